/*
 * Sends both buttons of the defeat popup through SetButton, which runs the base handling, asks for
 * a full ad and then loads the gameplay or the level selection scene; showing the popup raises the
 * defeat event.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The defeat popup: replay the level or go back to the level selection.</summary>
public class Gameover : PopUp
{
    public Button? buReplay;
    public Button? buNext;

    protected override void StartWiring()
    {
        buReplay?.OnClick.AddListener(() => SetButton(buReplay));
        buNext?.OnClick.AddListener(() => SetButton(buNext));
    }

    /// <summary>
    /// The sender is matched by reference against the two button fields, so any other object gets
    /// the base handling only.
    /// </summary>
    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var scenes = ThePopupManager.Instance?.SCENE_MANAGER;
        if (ReferenceEquals(_bu, buReplay))
        {
            TheAdsManager.Instance?.ShowFullAds();
            scenes?.LoadScene(SCENE.Gameplay, false);
        }
        else if (ReferenceEquals(_bu, buNext))
        {
            TheAdsManager.Instance?.ShowFullAds();
            scenes?.LoadScene(SCENE.LevelSelection, false);
        }
    }

    protected override void OnShown() => TheEventManager.EventGameDefeat(0);
}
