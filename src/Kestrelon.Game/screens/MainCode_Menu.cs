using System.Collections;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The title screen: start, settings, quit and more games; the back key asks to quit; once the check-in
/// popup and its gift table exist, today's gift is offered a second after the screen opens.
/// </summary>
public class MainCode_Menu : Behaviour
{
    public Text? txtPlayerName;
    public Button? buQuit;
    public Button? buSetting;
    public Button? buMoreGame;
    public Button? buStart;
    public Button? buArchivement;
    public Button? buLeaderboard;

    public static MainCode_Menu? Instance;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        SceneSingleton.Claim(ref Instance, this);
        if (txtPlayerName is not null)
        {
            txtPlayerName.Content = "";
        }
    }

    protected override void Start()
    {
        var popups = ThePopupManager.Instance;
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } cam)
        {
            popups?.SetCameraForPopupCanvas(cam);
        }

        buQuit?.OnClick.AddListener(() => ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Quit));
        buSetting?.OnClick.AddListener(() => ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Setting));
        buMoreGame?.OnClick.AddListener(() =>
        {
            if (ThePlatformManager.Instance?.GAME_INFO?.strLinkMoreGame is { Length: > 0 } link)
            {
                ThePopupManager.Instance?.OpenLink(link);
            }
        });
        buStart?.OnClick.AddListener(() => ThePopupManager.Instance?.SCENE_MANAGER.LoadScene(SCENE.LevelSelection, false));
        // Opens the curtain when a switch left it closed; on the first start it is open already, and
        // playing the opening again would flash it over the first frame.
        if (Loading.Instance is { } curtain && curtain.CurrentState == curtain.aniLoadingIn)
        {
            curtain.PlayLoading(false);
        }

        buArchivement?.GameObject.SetActive(false);
        buLeaderboard?.GameObject.SetActive(false);
        StartCoroutine(IeCheckIn());
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Quit);
        }
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    /// <summary>Offers today's check-in gift; until the check-in popup exists it waits and does nothing.</summary>
    private static IEnumerator IeCheckIn()
    {
        yield return new WaitUntil(() => ThePopupManager.Instance is not null);
        yield return new WaitUntil(() => TheCheckInGiftManager.Instance is not null);
        yield return new WaitForSecondsRealtime(1f);
        yield return new WaitUntil(() => ThePopupManager.Instance?.Get(ThePopupManager.POP_UP.CheckIn) is ICheckInPopup);
        if (ThePopupManager.Instance?.Get(ThePopupManager.POP_UP.CheckIn) is ICheckInPopup checkIn
            && checkIn.CheckToShowCheckInPopup()
            && TheDataManager.THE_PLAYER_DATA.iNumberOfGiftsReceived < TheCheckInGiftManager.Instance!.LIST_GIFT.Count)
        {
            ThePopupManager.Instance.Show(ThePopupManager.POP_UP.CheckIn);
        }
    }
}
