using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The upgrade screen: a tap on an upgrade describes it on the board; the upgrade button buys it with the
/// stars of its colour (any order, no balance: stars of a colour are those earned minus those in bought
/// upgrades), the reset button gives it back.
/// </summary>
public class MainCode_Upgrade : Behaviour
{
    /// <summary>White at half strength, alpha included: a button that does nothing now.</summary>
    public static readonly Color Dimmed = new(0.5f, 0.5f, 0.5f, 0.5f);

    public static MainCode_Upgrade? Instance;

    public Button? buBack;
    public Button? buReset;
    public Button? buUpgrade;
    public ButtonUpgrade? m_ButtonUpgrade;
    public GameObject? objMark;
    public Text? txtName;
    public Text? txtContent;
    public Image? imaPriceStar;
    public Image? imaMainIcon;
    public Sprite? sprStar_Normal;
    public Sprite? sprStar_Hard;
    public Sprite? sprStar_Nightmate;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } camera)
        {
            ThePopupManager.Instance?.SetCameraForPopupCanvas(camera);
        }

        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref Instance, this);

    protected override void Start()
    {
        buBack?.OnClick.AddListener(() => ThePopupManager.Instance?.SCENE_MANAGER.LoadScene(SCENE.LevelSelection, true));
        buReset?.OnClick.AddListener(ButtonReset);
        buUpgrade?.OnClick.AddListener(ButtonUpgrade);
        if (txtName is not null)
        {
            txtName.Content = "";
        }

        if (txtContent is not null)
        {
            txtContent.Content = "";
        }

        if (PriceText() is { } price)
        {
            price.Content = "";
        }

        SetStatus();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    public Sprite? StarSprite(STAR_TYPE _star) => _star switch
    {
        STAR_TYPE.white => sprStar_Normal,
        STAR_TYPE.blue => sprStar_Hard,
        STAR_TYPE.yellow => sprStar_Nightmate,
        _ => null,
    };

    /// <summary>A tap on an upgrade: selects it and describes it.</summary>
    public void SetUpgrade(ButtonUpgrade _button)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        m_ButtonUpgrade = _button;
        SetStatus();
        if (objMark?.GetComponent<RectTransform>() is { } mark && _button.GetComponent<RectTransform>() is { } at)
        {
            mark.AnchorMin = at.AnchorMin;
            mark.AnchorMax = at.AnchorMax;
            mark.AnchoredPosition = at.AnchoredPosition + new Vector2(0, 5);
            objMark.SetActive(true);
        }

        if (_button.m_UpgradeConfig is not { } config)
        {
            return;
        }

        if (txtName is not null)
        {
            txtName.Content = config.strName.ToUpperInvariant();
        }

        if (txtContent is not null)
        {
            txtContent.Content = config.strContent;
        }

        PriceText()?.SetNumber(config.iStarPrice);
        if (imaPriceStar is not null)
        {
            imaPriceStar.Sprite = StarSprite(config.eStarType);
        }
    }

    /// <summary>Buys the selected upgrade when the stars of its colour suffice (always in test builds).</summary>
    public void ButtonUpgrade()
    {
        if (m_ButtonUpgrade?.m_UpgradeConfig is not { } config || TheDataManager.Instance is not { } data)
        {
            return;
        }

        var available = data.UPGRADE_DATA_MANAGER.GetStarAvailable(config.eStarType, TheDataManager.THE_PLAYER_DATA);
        var testing = ThePlatformManager.Instance?.CHOOSING_MODE == ThePlatformManager.MODE.Testting;
        if (available < config.iStarPrice && !testing)
        {
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_upgrade_upgrade);
        config.ACTIVED = true;
        m_ButtonUpgrade.Upgrade(true);
        SetStatus();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    /// <summary>Gives the selected upgrade back; its stars are available again at once.</summary>
    public void ButtonReset()
    {
        if (m_ButtonUpgrade?.m_UpgradeConfig is not { bActived: true })
        {
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_upgrade_reset);
        m_ButtonUpgrade.Upgrade(false);
        SetStatus();
        TheDataManager.Instance?.SerialzerPlayerData();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    /// <summary>Brightens the one of the two buttons that can act on the selection and dims the other.</summary>
    public void SetStatus()
    {
        var selected = m_ButtonUpgrade;
        var active = selected?.m_UpgradeConfig is { bActived: true };
        Tint(buReset, selected is not null && active);
        Tint(buUpgrade, selected is not null && !active);
        if (selected is not null && imaMainIcon is not null)
        {
            imaMainIcon.Sprite = selected.CurrentSprite;
        }
    }

    private Text? PriceText() => imaPriceStar is { } star && star.Transform.ChildCount > 0 ? star.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;

    private static void Tint(Button? button, bool bright)
    {
        if (button?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = bright ? Color.White : Dimmed;
        }
    }
}
