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

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var scenes = ThePopupManager.Instance?.SCENE_MANAGER;
        // Interstitial ads are only initialised in this build, so the request shows nothing.
        if (ReferenceEquals(_bu, buReplay))
        {
            scenes?.LoadScene(SCENE.Gameplay, false);
        }
        else if (ReferenceEquals(_bu, buNext))
        {
            scenes?.LoadScene(SCENE.LevelSelection, false);
        }
    }

    protected override void OnShown() => TheEventManager.EventGameDefeat(0);
}
