using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The level map: one <see cref="ButtonLevel"/> per level on a scrolling map, opened and drawn from the
/// player record, the you-are-here marker over the next level to play, the total of Normal stars, and
/// the ways to the upgrade tree, the encyclopedia, the shop, the settings and the free-gem offers.
/// </summary>
public class MainCode_LevelSelection : Behaviour
{
    /// <summary>Canvas units per world unit: the canvas is 1080 units tall where the camera shows 10.</summary>
    public const float CANVAS_UNITS_PER_WORLD_UNIT = 108f;

    public static MainCode_LevelSelection? Instance;

    public Transform? GroupButtonLevel;
    public ScrollRect? m_ScrollRectLevel;
    public Button? buBack;
    public Button? buSetting;
    public Button? buShop;
    public Button? buUpgrade;
    public Button? buBook;
    public Button? buRewardedVideo;
    public Text? txtTotalStar;
    public List<Sprite> LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL = [];
    public List<Sprite> LIST_SPRITE_OF_BUTTON_LEVEL_HARD = [];
    public List<Sprite> LIST_SPRITE_OF_BUTTON_LEVEL_NIGHTMATE = [];
    public List<Sprite> LIST_SPRITE_ICON_MAP = [];
    public GameObject? objBoardYouAreHere;

    /// <summary>Raised once the screen has wired its buttons and built the map (the campaign driver's cue).</summary>
    public static event Action<MainCode_LevelSelection>? Ready;

    /// <summary>Drops every handler of <see cref="Ready"/> (the game's reset between hosts).</summary>
    internal static void ForgetReadyHandlers() => Ready = null;

    /// <summary>The level buttons in level order.</summary>
    public IEnumerable<ButtonLevel> Buttons
    {
        get
        {
            if (GroupButtonLevel is null)
            {
                yield break;
            }

            foreach (var child in GroupButtonLevel.Children)
            {
                if (child.GameObject.GetComponent<ButtonLevel>() is { } b)
                {
                    yield return b;
                }
            }
        }
    }

    public ButtonLevel? GetButton(int _level) => Buttons.ElementAtOrDefault(_level);

    public Sprite? GetSpriteIconMap(int _level) => _level >= 0 && _level < LIST_SPRITE_ICON_MAP.Count ? LIST_SPRITE_ICON_MAP[_level] : null;

    public void SetButton(Button _bu)
    {
        var popups = ThePopupManager.Instance;
        if (_bu == buBack)
        {
            popups?.SCENE_MANAGER.LoadScene(SCENE.Menu, true);
        }
        else if (_bu == buSetting)
        {
            popups?.Show(ThePopupManager.POP_UP.Setting);
        }
        else if (_bu == buShop)
        {
            popups?.Show(ThePopupManager.POP_UP.Shop);
            Shop.Instane?.ShowPanel(Shop.PANEL.PowerUps);
        }
        else if (_bu == buUpgrade)
        {
            popups?.SCENE_MANAGER.LoadScene(SCENE.Upgrade, false);
        }
        else if (_bu == buBook)
        {
            popups?.SCENE_MANAGER.LoadScene(SCENE.Encyclopedia, false);
        }
        else if (_bu == buRewardedVideo)
        {
            popups?.Show(ThePopupManager.POP_UP.RewardedVideo);
        }
    }

    /// <summary>Opens, draws and locks every level button from the record and places the marker.</summary>
    public void BuildLevelMap()
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        var k = 0;
        foreach (var button in Buttons)
        {
            var n = data.GetStar(k, DIFFICUFT.Normal);
            var h = data.GetStar(k, DIFFICUFT.Hard);
            var m = data.GetStar(k, DIFFICUFT.Nightmate);
            if (k == 0 && n < 0)
            {
                button.Init(0, n, DIFFICUFT.Normal, false);
                PlaceMarker(button, 1, 0.3f);
            }
            else if (k == 0 || n >= 1)
            {
                if (m >= 1)
                {
                    button.Init(k, m, DIFFICUFT.Nightmate, false);
                }
                else if (h >= 1)
                {
                    button.Init(k, h, DIFFICUFT.Hard, false);
                }
                else if (n >= 1)
                {
                    button.Init(k, n, DIFFICUFT.Normal, false);
                }
            }
            else if (n != 0 && data.GetStar(k - 1, DIFFICUFT.Normal) < 1)
            {
                button.Hide(k);
            }
            else
            {
                button.Init(k, n, DIFFICUFT.Normal, false);
                PlaceMarker(button, k + 1, 0.55f);
            }

            k++;
        }
    }

    /// <summary>Whether the map opens the level (zero-based) for this record, test mode aside.</summary>
    public static bool IsOpenOnMap(ThePlayerData _data, int _level) =>
        _level == 0 || (_level > 0 && (_data.GetStar(_level, DIFFICUFT.Normal) >= 0 || _data.GetStar(_level - 1, DIFFICUFT.Normal) >= 1));

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } cam)
        {
            ThePopupManager.Instance?.SetCameraForPopupCanvas(cam);
        }

        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void Start()
    {
        if (m_ScrollRectLevel is not null)
        {
            m_ScrollRectLevel.NormalizedPosition = new Vector2(0, 1);
        }

        if (txtTotalStar is not null)
        {
            txtTotalStar.SetNumber(TheDataManager.THE_PLAYER_DATA.GetTotalStar(DIFFICUFT.Normal));
        }

        foreach (var b in new[] { buBack, buSetting, buShop, buUpgrade, buBook, buRewardedVideo })
        {
            if (b is not null)
            {
                b.OnClick.AddListener(() => SetButton(b));
            }
        }

        BuildLevelMap();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheAdsManager.Instance?.ShowFullAdsOneTimeInGame();
        Ready?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    private void PlaceMarker(ButtonLevel button, int number, float worldUp)
    {
        if (objBoardYouAreHere is null || button.GameObject.GetComponent<RectTransform>() is not { } at
            || objBoardYouAreHere.GetComponent<RectTransform>() is not { } marker)
        {
            return;
        }

        marker.AnchorMin = at.AnchorMin;
        marker.AnchorMax = at.AnchorMax;
        marker.AnchoredPosition = at.AnchoredPosition + new Vector2(0, worldUp * CANVAS_UNITS_PER_WORLD_UNIT);
        if (objBoardYouAreHere.Transform.ChildCount > 0 && objBoardYouAreHere.Transform.GetChild(0).GameObject.GetComponent<Text>() is { } label)
        {
            label.SetNumber(number);
        }
    }
}
