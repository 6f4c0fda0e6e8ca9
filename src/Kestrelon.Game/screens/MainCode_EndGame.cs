/*
 * Drives the end screen of the campaign. Awake claims the shared Instance and OnDestroy releases
 * it, while Start points the popup canvas at this scene's camera, starts the music, wires the
 * three buttons and fills the star total. The two link buttons go through Open.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The screen after the last level is won: music, back to the menu, rate us, more games.</summary>
public class MainCode_EndGame : Behaviour
{
    public static MainCode_EndGame? Instance;

    public Button? buRateUs;
    public Button? buMoreGame;
    public Button? buMenu;

    /// <summary>Shows the Normal stars won over the whole campaign (optional).</summary>
    public Text? txtTotalStar;

    protected override void Awake() => SceneSingleton.Claim(ref Instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref Instance, this);

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        // Popups draw through a camera that belongs to the scene, so each screen hands over its
        // own; without one this step is skipped.
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } cam)
        {
            ThePopupManager.Instance?.SetCameraForPopupCanvas(cam);
        }

        TheMusic.Instance?.Play();
        buMenu?.OnClick.AddListener(() => ThePopupManager.Instance?.SCENE_MANAGER.LoadScene(SCENE.Menu, false));
        // The link is read at the tap, not here, so game info that arrives after Start still
        // counts.
        buRateUs?.OnClick.AddListener(() => Open(ThePlatformManager.Instance?.GAME_INFO?.strLinkLike));
        buMoreGame?.OnClick.AddListener(() => Open(ThePlatformManager.Instance?.GAME_INFO?.strLinkMoreGame));
        txtTotalStar?.SetNumber(TheDataManager.THE_PLAYER_DATA.GetTotalStar(DIFFICUFT.Normal));
    }

    private static void Open(string? link)
    {
        // A missing manager, missing game info or an empty link all end here, and the tap does
        // nothing.
        if (!string.IsNullOrEmpty(link))
        {
            ThePopupManager.Instance?.OpenLink(link);
        }
    }
}
