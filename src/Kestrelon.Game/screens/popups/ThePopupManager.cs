namespace Kestrelon.Game;

/// <summary>
/// Owns every popup, the scene switcher and the loading curtain. The first manager survives scene
/// changes; a later copy destroys its own object. Screens ask it for popups by identifier.
/// </summary>
public class ThePopupManager : Behaviour, IPopupHost
{
    public enum POP_UP
    {
        Setting = 0,
        Note = 1,
        Gameover = 2,
        Victory = 3,
        Shop = 4,
        Quit = 5,
        AboutUs = 6,
        Rate = 7,
        CheckIn = 8,
        Ready = 9,
        RewardedVideo = 10,
        Tutorial = 11,
    }

    public static ThePopupManager? Instance;

    public GameObject? TEXT_TEST_MODE;
    public MySceneManager SCENE_MANAGER;
    /// <summary>The canvas of the popups that have no canvas of their own (each popup here carries one).</summary>
    public Kestrelon.Engine.UI.Canvas? m_CanvasOfPopup;
    public Template? m_BlackCamera;
    public List<PopUp> LIST_POPUP = [];
    public bool bHadBlackCamera;

    /// <summary>Plays the open sound, then activates the first popup of that identifier that is not showing.</summary>
    public void Show(POP_UP _popup)
    {
        if (_popup == POP_UP.Gameover)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_defeat);
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        }
        else if (_popup != POP_UP.Victory)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        }

        BuildDeferred(_popup);
        foreach (var p in LIST_POPUP)
        {
            if (p.ePopUp == _popup && !p.IS_SHOWING)
            {
                p.Active(true);
                p.Transform.SetAsLastSibling();
                TheEventManager.PostGameEvent_OnOpenUIPopup();
                return;
            }
        }
    }

    /// <summary>Plays "ui_click_next" now, then shows the popup after a real-time delay.</summary>
    public void Show(POP_UP _popup, float _delay)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        StartCoroutine(ShowLater(_popup, _delay));
    }

    public void Hide(POP_UP _popup)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
        foreach (var p in LIST_POPUP)
        {
            if (p.ePopUp == _popup && p.IS_SHOWING)
            {
                p.Active(false);
                TheEventManager.PostGameEvent_OnCloseUIPopup();
                return;
            }
        }
    }

    /// <summary>Deactivates every showing popup, without sound or event.</summary>
    public void HideAllPopup()
    {
        foreach (var p in LIST_POPUP)
        {
            if (p.IS_SHOWING)
            {
                p.Active(false);
            }
        }
    }

    public PopUp? Get(POP_UP _popup)
    {
        BuildDeferred(_popup);
        return LIST_POPUP.Find(p => p.ePopUp == _popup);
    }

    /// <summary>
    /// Builds a popup the first time it is shown or asked for, and puts it at the end of the list: a popup
    /// with many pictures then costs nothing before the first frame.
    /// </summary>
    public void Defer(POP_UP _popup, Func<Transform, PopUp> _build) => deferred[_popup] = _build;

    private readonly Dictionary<POP_UP, Func<Transform, PopUp>> deferred = [];

    private void BuildDeferred(POP_UP popup)
    {
        if (deferred.Count == 0 || !deferred.Remove(popup, out var build))
        {
            return;
        }

        var p = build(Transform);
        LIST_POPUP.Add(p);
        if (PopupCanvasCamera is { } camera)
        {
            p.GetComponent<Kestrelon.Engine.UI.Canvas>()?.RenderThrough(camera, PopupCanvasSortingOrder);
        }
    }

    public bool IsShowing()
    {
        foreach (var p in LIST_POPUP)
        {
            if (p.IS_SHOWING)
            {
                return true;
            }
        }

        return false;
    }

    public void OpenLink(string _link) => Application.OpenUrl(_link);

    /// <summary>The bug-report e-mail, joined without percent-encoding as mail clients expect here.</summary>
    public void SentBugEmail()
    {
        var to = ThePlatformManager.Instance?.GAME_INFO?.strEmailReport ?? string.Empty;
        Application.OpenUrl(BugEmailLink(to, Application.Version));
    }

    public static string BugEmailLink(string emailReport, string version) =>
        "mailto:" + emailReport + "?subject=" + "[Kestrelon -v" + version + "] Bug Report" + "&body=" + "Hi! \n Continue your email...";

    /// <summary>
    /// Fits the popup canvas to a centred 16:9 area of the camera's screen and makes the bar camera once.
    /// </summary>
    public void SetCameraForPopupCanvas(Camera _camera)
    {
        PopupCanvasCamera = _camera;
        m_CanvasOfPopup?.RenderThrough(_camera, PopupCanvasSortingOrder);
        foreach (var p in LIST_POPUP)
        {
            p.GetComponent<Kestrelon.Engine.UI.Canvas>()?.RenderThrough(_camera, PopupCanvasSortingOrder);
        }

        TEXT_TEST_MODE?.GetComponent<Kestrelon.Engine.UI.Canvas>()?.RenderThrough(_camera, TestModeSortingOrder);

        // The viewport keeps the centred 16:9 area on later resizes too (the engine re-fits it).
        _camera.KeepAspect = PictureShape.Aspect;
        if (!Screen.IsAspect(PictureShape.Aspect))
        {
            MakeBlackCamera();
        }
    }

    /// <summary>The camera the popup canvas renders through (sorting order 200).</summary>
    public Camera? PopupCanvasCamera { get; private set; }

    public const int PopupCanvasSortingOrder = 200;

    /// <summary>The test-mode marker stands above every popup.</summary>
    public const int TestModeSortingOrder = 900;

    public void ShowTextTestMode() => TEXT_TEST_MODE?.SetActive(TheDataManager.THE_PLAYER_DATA.TESTING_MODE);

    public ThePopupManager() => SCENE_MANAGER = new MySceneManager(this);

    public void PlaySceneSwitchSound(bool back) =>
        TheSound.Instance?.PlaySoundInGame(back ? TheSound.SOUND_IN_GAME.ui_click_back : TheSound.SOUND_IN_GAME.ui_click_next);

    public void ShowResult(TheGameStatusManager.GAME_STATUS result, float delay) =>
        Show(result == TheGameStatusManager.GAME_STATUS.Gameover ? POP_UP.Gameover : POP_UP.Victory, delay);

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        TheGameStatusManager.PopupHost = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        TEXT_TEST_MODE?.SetActive(false);
        Invoke(nameof(ShowTextTestMode), 1f);
    }

    // A window made wider or taller in the middle of a scene needs the bars it did not have at the start.
    protected override void LateUpdate()
    {
        if (!bHadBlackCamera && PopupCanvasCamera is { IsActiveAndEnabled: true } && !Screen.IsAspect(PictureShape.Aspect))
        {
            MakeBlackCamera();
        }
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
        if (ReferenceEquals(TheGameStatusManager.PopupHost, this))
        {
            TheGameStatusManager.PopupHost = null;
        }
    }

    private System.Collections.IEnumerator ShowLater(POP_UP popup, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        Show(popup);
    }

    private void MakeBlackCamera()
    {
        if (bHadBlackCamera)
        {
            return;
        }

        bHadBlackCamera = true;
        if (m_BlackCamera is not null)
        {
            var cam = GameObject.Instantiate(m_BlackCamera);
            GameObject.DontDestroyOnLoad(cam);
        }
    }
}
