using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// Registers the game's scenes by their <see cref="TheEnumManager.SCENE"/> names and builds the objects
/// that live for the whole run (popup manager with the curtain and the scene switcher, music, sound,
/// platform and data managers).
/// </summary>
public static class GameScenes
{
    internal static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>Lets a subsystem supply the builder of a scene (the screens add theirs as they are written).</summary>
    public static void Define(TheEnumManager.SCENE scene, Action builder) => Builders[scene.ToString()] = builder;

    public static void Define(string developerScene, Action builder) => Builders[developerScene] = builder;

    /// <summary>Registers every scene; one without a builder yet is a scene with only its camera.</summary>
    public static void RegisterAll()
    {
        GameplayScene.Register();
        PopupPreview.Register();
        CastPreview.Register();
        MenuScene.Register();
        LevelSelectionScene.Register();
        EndGameScene.Register();
        FrontDoorPreview.Register();
        UpgradeScene.Register();
        EncyclopediaScene.Register();
        MetaPreview.Register();
        DepositPreview.Register();
        CombatPreview.Register();
        PanelPreview.Register();
        EnemyPreview.Register();
        foreach (var scene in Enum.GetValues<TheEnumManager.SCENE>())
        {
            var name = scene.ToString();
            SceneManager.Register(name, Builders.TryGetValue(name, out var b) ? b : () => MainCamera());
        }

        foreach (var (name, builder) in Builders)
        {
            if (!SceneManager.Exists(name))
            {
                SceneManager.Register(name, builder);
            }
        }
    }

    /// <summary>
    /// The scene camera every controller looks up by the name "Main Camera"; it shows a 16:9 picture,
    /// letter-boxed on any other window shape.
    /// </summary>
    public static Camera MainCamera()
    {
        var o = new GameObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Depth = 0;
        cam.BackgroundColor = Color.FromBytes(24, 28, 36);
        o.AddComponent<FixScreen>();
        o.AddComponent<FixScreenOfCamera>();
        return cam;
    }

    /// <summary>Builds the objects that survive every scene change. Safe to call once per run.</summary>
    public static void CreatePersistentObjects(ThePlatformManager.MODE mode)
    {
        var content = GameContent.Current ??= GameContent.Load(Application.ContentPath);
        new GameObject("DataManager").AddComponent<TheDataManager>();
        new GameObject("CheckInGifts").AddComponent<TheCheckInGiftManager>();
        new GameObject("AdsManager").AddComponent<TheAdsManager>();
        new GameObject("DataAnalytics").AddComponent<TheDataAnalyticsManager>();

        var audio = new GameObject("Audio");
        audio.AddComponent<AudioSource>();
        audio.AddComponent<TheSound>();
        var music = new GameObject("Music");
        music.AddComponent<AudioSource>();
        music.AddComponent<TheMusic>();

        var platform = new GameObject("PlatformManager");
        GameObject.DontDestroyOnLoad(platform);
        platform.SetActive(false);
        var pm = platform.AddComponent<ThePlatformManager>();
        pm.CHOOSING_MODE = mode;
        pm.INFO_MANAGER = content.Platforms;
        platform.SetActive(true);

        var popups = new GameObject("PopupManager");
        popups.SetActive(false);
        var manager = popups.AddComponent<ThePopupManager>();
        BuildCurtain(popups.Transform);
        manager.m_BlackCamera = new Template("BlackCamera", parent =>
        {
            // Behind every other camera, it paints the bars black and draws nothing of the world.
            var o = new GameObject("BlackCamera", parent);
            var c = o.AddComponent<Camera>();
            c.Depth = -100;
            c.BackgroundColor = Color.Black;
            c.CullingMask = 0;
            o.AddComponent<CameraBlack>();
            return o;
        });
        manager.LIST_POPUP.Add(BuildNote(popups.Transform));
        manager.Defer(ThePopupManager.POP_UP.Setting, SettingPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.Quit, QuitPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.AboutUs, AboutUsPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.Rate, RatePopup.Build);
        manager.Defer(ThePopupManager.POP_UP.RewardedVideo, RewardedVideoPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.Tutorial, TutorialPopup.Build);
        manager.TEXT_TEST_MODE = TestModeMarker.Build(popups.Transform);
        // The shop's, Ready's and the check-in's pictures are drawn when they are first asked for, not
        // before the first frame (the menu asks for the check-in a second after it opens).
        manager.Defer(ThePopupManager.POP_UP.Shop, ShopPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.Ready, ReadyPopup.Build);
        manager.Defer(ThePopupManager.POP_UP.CheckIn, CheckInPopup.Build);
        popups.SetActive(true);
        DepositScreens.Create();
        GameObject.DontDestroyOnLoad(PayViewScene.Build().GameObject);
    }

    /// <summary>The loading curtain: a full-screen panel above everything that fades in and out in real time.</summary>
    private static void BuildCurtain(Transform parent)
    {
        var o = new GameObject("Loading", parent);
        o.AddComponent<RectTransform>().Stretch();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = 1000;
        var group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        var image = o.AddComponent<Image>();
        image.Color = UiKit.Night;
        UiKit.Label(o, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 120), 64, TextAnchor.MiddleCenter).Content = "Loading…";
        var animator = o.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.AddState("LoadingIn", 1f, t =>
        {
            group.Alpha = t;
            group.BlocksRaycasts = true;
        });
        animator.AddState("LoadingOut", 1f, t =>
        {
            group.Alpha = 1 - t;
            group.BlocksRaycasts = t < 1;
        });
        o.AddComponent<Loading>().m_animator = animator;
    }

    private static Note BuildNote(Transform parent)
    {
        var root = UiKit.PopupRoot(parent, "Note", UiKit.Night, new Vector2(900, 520), out var panel);
        var note = root.AddComponent<Note>();
        note.ePopUp = ThePopupManager.POP_UP.Note;
        note.m_txtContent = UiKit.Label(panel, "Content", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(780, 260), 48, TextAnchor.MiddleCenter, wrap: true);
        note.buOk = UiKit.TextButton(panel, "Ok", new Vector2(0.5f, 0), new Vector2(0, 40), "OK", UiKit.Green);
        note.buClose = UiKit.RoundButton(panel, "Close", new Vector2(1, 1), new Vector2(-20, -20), "x", UiKit.Orange, 80);
        return note;
    }
}
