/*
 * Keeps the in-level counters current and routes the overlay's button clicks. Start remembers
 * where the skill board sits, hides it, wires the buttons to SetButton and posts the update event
 * that first fills the counters. After that the static events of TheEventManager drive
 * UpdateBoardLevelInfo, OpenUiPopup and CloseUIPopup, subscribed while the component is enabled.
 * Time.TimeScale is shared state: the speed button switches it between 1 and 2, and the popup
 * handlers save it, set it to 0 and restore it.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The in-level overlay: coin, heart and wave counters, the speed, settings and add-coin buttons, the
/// skill board and its toggle, the last-wave banner; it freezes game time while a popup is open.
/// </summary>
public class UIGameplay : Behaviour, IButton
{
    public static UIGameplay? Instance;

    public static readonly Color SPEED_NORMAL = Color.Grey;
    public static readonly Color SPEED_DOUBLE = Color.White;

    public Button? buFaster;
    public Button? buSetting;
    public Button? buAddCoin;
    public Button? buShowBoardSkill;
    public Text? txtHeart;
    public Text? txtCoin;
    public Text? txtWave;
    public GameObject? objBoardSkill;
    /// <summary>
    /// The board's on-screen anchored position, read once in Start. The board counts as shown when
    /// its position equals this value exactly.
    /// </summary>
    public Vector3 vBoardSkillPos;
    /// <summary>
    /// The speed to return to when the last popup closes; OpenUiPopup stores it before freezing
    /// time.
    /// </summary>
    public float fCurrentTimeScale;
    public GameObject? objLastWave;

    // The parking place for hidden things is (1000, 1000) in world units; the board lives in canvas
    // pixels, where that point is on screen, so it parks as far outside the canvas.
    private static readonly Vector3 Hidden = new(100_000, 100_000, 1000);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }

    /// <summary>
    /// The events are static, so each subscription here needs its counterpart in OnDisable;
    /// otherwise a disabled overlay would still be called and kept alive.
    /// </summary>
    protected override void OnEnable()
    {
        TheEventManager.OnOpenUIPopup += OpenUiPopup;
        TheEventManager.OnCloseUIPopup += CloseUIPopup;
        TheEventManager.OnUpdateBoardInfo += UpdateBoardLevelInfo;
    }

    protected override void OnDisable()
    {
        TheEventManager.OnOpenUIPopup -= OpenUiPopup;
        TheEventManager.OnCloseUIPopup -= CloseUIPopup;
        TheEventManager.OnUpdateBoardInfo -= UpdateBoardLevelInfo;
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    protected override void Start()
    {
        // Must come before ShowBoardSkill, which compares against this position. Because the two
        // are equal at this point, the toggle below hides the board.
        vBoardSkillPos = GetBoardSkillPos();
        Tint(buFaster, SPEED_NORMAL);
        objLastWave?.SetActive(false);
        ShowBoardSkill();
        Wire(buFaster);
        Wire(buSetting);
        Wire(buAddCoin);
        Wire(buShowBoardSkill);
        // OnEnable has already subscribed, so this post reaches UpdateBoardLevelInfo and fills the
        // counters.
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
        {
            // Escape acts as a click on the settings button; an unassigned button arrives as null
            // and SetButton returns at once.
            SetButton(buSetting!);
        }
    }

    /// <summary>
    /// Finds the action by comparing references with the button fields, so a button that is in none
    /// of them does nothing.
    /// </summary>
    public void SetButton(Button _bu)
    {
        if (_bu is null)
        {
            return;
        }

        if (ReferenceEquals(_bu, buFaster))
        {
            // The exact comparisons work because the speeds are assigned as exactly 1 and 2. At 0,
            // while a popup freezes the game, neither branch matches and the click changes
            // nothing.
            if (Time.TimeScale == 1f)
            {
                Tint(buFaster, SPEED_DOUBLE);
                Time.TimeScale = 2f;
            }
            else if (Time.TimeScale == 2f)
            {
                Tint(buFaster, SPEED_NORMAL);
                Time.TimeScale = 1f;
            }
        }
        else if (ReferenceEquals(_bu, buSetting))
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Setting);
        }
        else if (ReferenceEquals(_bu, buAddCoin))
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Shop);
            // The shop popup is requested first, then its coin panel is chosen.
            Shop.Instane?.ShowPanel(Shop.PANEL.Coins);
        }
        else if (ReferenceEquals(_bu, buShowBoardSkill))
        {
            // With a skill selected, the click first cancels it: the mark on the button's first
            // child turns transparent, input returns to Normal and the main icon comes back. The
            // board is toggled in either case.
            if (TheSkillManager.Instance is { } skills && skills.eCURRENT_SKILL != POWER_UP.Null)
            {
                if (_bu.Transform.ChildCount > 0 && _bu.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } mark)
                {
                    mark.Color = mark.Color.WithAlpha(0);
                }

                skills.eCURRENT_SKILL = POWER_UP.Null;
                MainCode_Gameplay.Instance?.SetInput(MainCode_Gameplay.INPUT_PLAYER.Normal);
                if (_bu.GameObject.GetComponent<Image>() is { } icon && skills.sprMainIcon is not null)
                {
                    icon.Sprite = skills.sprMainIcon;
                }
            }

            ShowBoardSkill();
        }
    }

    /// <summary>Toggles the skill board between its place and out of sight.</summary>
    public void ShowBoardSkill()
    {
        if (objBoardSkill?.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        // Exact equality holds because showing the board writes back the very X and Y that were
        // saved. Any other position counts as hidden, so the next call shows the board.
        if (new Vector3(rect.AnchoredPosition, 0) == vBoardSkillPos)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
            rect.AnchoredPosition = new Vector2(Hidden.X, Hidden.Y);
        }
        else
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
            rect.AnchoredPosition = new Vector2(vBoardSkillPos.X, vBoardSkillPos.Y);
        }
    }

    /// <summary>
    /// Gives zero when there is no board or it has no RectTransform.
    /// </summary>
    public Vector3 GetBoardSkillPos() => objBoardSkill?.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.AnchoredPosition, 0) : Vector3.Zero;

    /// <summary>Whether the skill board is on screen.</summary>
    public bool IsBoardSkillShown => objBoardSkill?.GetComponent<RectTransform>() is { } rect && new Vector3(rect.AnchoredPosition, 0) == vBoardSkillPos;

    public void OpenUiPopup()
    {
        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing)
        {
            return;
        }

        // A second popup opens with the scale already 0; skipping the save keeps the real speed.
        // At double speed, two opens store 2 once, and the last close restores 2.
        if (Time.TimeScale != 0)
        {
            fCurrentTimeScale = Time.TimeScale;
        }

        Time.TimeScale = 0;
    }

    public void CloseUIPopup()
    {
        // While another popup is still showing, time stays frozen; the close that leaves none open
        // restores the speed.
        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing || (ThePopupManager.Instance is { } popups && popups.IsShowing()))
        {
            return;
        }

        Time.TimeScale = fCurrentTimeScale;
    }

    public void UpdateBoardLevelInfo()
    {
        if (TheLevel.Instance is not { } level)
        {
            return;
        }

        if (txtCoin is not null)
        {
            txtCoin.SetNumber(level.iOriginalCoin);
        }

        if (txtWave is not null)
        {
            // The wave text changes once a wave; keep the last one instead of building it on every kill.
            if (level.iCurrentWave != shownWave || level.iMAX_WAVE_CONFIG != shownMaxWave)
            {
                shownWave = level.iCurrentWave;
                shownMaxWave = level.iMAX_WAVE_CONFIG;
                txtWave.Content = WaveText(shownWave, shownMaxWave);
            }
        }

        if (txtHeart is not null)
        {
            // Damage beyond the last heart shows as 0, so a count of -2 is not displayed.
            txtHeart.SetNumber(Math.Max(0, level.iCurrentHeart));
        }
    }

    /// <summary>"WAVE:    3/12" during the third of twelve waves; 0 before the first.</summary>
    private int shownWave = -1;
    /// <summary>
    /// Starts at -1 so that a level with a real wave maximum differs from it and the first update
    /// writes the text, even while the current wave is still -1.
    /// </summary>
    private int shownMaxWave = -1;

    /// <summary>
    /// The wave index counts from 0, hence the added 1: (2, 12) gives 3/12 and (-1, 12) gives 0/12.
    /// </summary>
    public static string WaveText(int _currentWave, int _maxWave) =>
        "WAVE:    " + (_currentWave + 1).ToString(CultureInfo.InvariantCulture) + "/" + _maxWave.ToString(CultureInfo.InvariantCulture);

    public void ShowLastWaveText() => objLastWave?.SetActive(true);

    /// <summary>
    /// The listener captures the same button object that the field holds, which is what SetButton's
    /// reference checks need.
    /// </summary>
    private void Wire(Button? button)
    {
        if (button is not null)
        {
            button.OnClick.AddListener(() => SetButton(button));
        }
    }

    private static void Tint(Button? button, Color color)
    {
        if (button?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
