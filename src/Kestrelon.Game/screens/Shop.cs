using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The shop popup: gem packs for real money, power-ups, coins for the running level and tower unlocks for
/// gems (or real money). Callers show it, then choose the tab.
/// </summary>
public class Shop : PopUp
{
    public enum PANEL
    {
        Gems = 0,
        PowerUps = 1,
        Coins = 2,
        Towers = 3,
    }

    /// <summary>What a money row says while this build has no way to take real money.</summary>
    public const string PURCHASES_UNAVAILABLE = "Purchases are not available in this version.";

    public static Shop? Instane;

    public Button? buFreeGem;
    public GameObject? objBoardCoin;
    public PanelManager PANEL_MANAGER = new();
    public List<GemTrackUI> GEMPACK_UI_MANAGER = [];
    public List<PowerUpTrackUI> POWERUP_UI_MANAGER = [];
    public List<CoinTrackUI> COINPACK_UI_MANAGER = [];
    public TowerUIManager TOWER_UI_MANAGER = new();

    private GameEvent? unlockHandler;
    private System.Numerics.Vector2[]? tabSlots;

    /// <summary>The tab whose page shows.</summary>
    public PANEL CurrentPanel { get; private set; }

    public void ShowPanel(PANEL _panel)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        CurrentPanel = _panel;
        foreach (var element in PANEL_MANAGER.MY_LIST)
        {
            element.Active(element.ePanel == _panel);
        }

        buFreeGem?.GameObject.SetActive(false);
        objBoardCoin?.SetActive(_panel == PANEL.Coins);
    }

    /// <summary>Shows the note over the shop with a message of that kind.</summary>
    public static void ShowNote(Note.NOTE _note)
    {
        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
        Note.Instance?.ShowPopupNote(_note);
    }

    /// <summary>A gem pack is paid with real money in the deposit panel; the gems arrive with the pack's grant.</summary>
    public static void BuyProductID(GEM_PACK _pack)
    {
        if (InAppPurchaseManager.Instance is { } purchases)
            purchases.BuyProductID(_pack);
        else
            MoneyUnavailable();
    }

    /// <summary>A tower paid with real money in the deposit panel; the unlock event refreshes the rows.</summary>
    public static void BuyProductID(TOWER _tower)
    {
        if (InAppPurchaseManager.Instance is { } purchases)
            purchases.BuyProductID(_tower);
        else
            MoneyUnavailable();
    }

    private static void MoneyUnavailable()
    {
        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
        Note.Instance?.ShowPopupNote(PURCHASES_UNAVAILABLE);
    }

    protected override void Awake()
    {
        if (Instane is null)
        {
            Instane = this;
        }

        // The note's panels carry the names of the shop's tabs.
        Note.ShopRequested = panel =>
        {
            if (Enum.TryParse<PANEL>(panel.ToString(), out var tab))
            {
                Instane?.ShowPanel(tab);
            }
        };
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instane, this))
        {
            Instane = null;
        }
    }

    protected override void StartWiring()
    {
        foreach (var element in PANEL_MANAGER.MY_LIST)
        {
            var panel = element.ePanel;
            element.buButton?.OnClick.AddListener(() => ShowPanel(panel));
        }

        foreach (var row in GEMPACK_UI_MANAGER)
        {
            row.Init();
        }

        foreach (var row in POWERUP_UI_MANAGER)
        {
            row.Init();
        }

        foreach (var row in COINPACK_UI_MANAGER)
        {
            row.Init();
        }

        TOWER_UI_MANAGER.Init();
    }

    protected override void OnShown()
    {
        if (buFreeGem?.GameObject.GetComponent<Image>() is { } free)
        {
            free.Color = Color.Grey;
        }

        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        var inLevel = ThePopupManager.Instance?.SCENE_MANAGER.isLoadingScene(SCENE.Gameplay) == true;
        PANEL_MANAGER.Get(2)?.ShowCallButton(inLevel);
        CloseTabGaps();
        foreach (var row in POWERUP_UI_MANAGER)
        {
            row.Refresh();
        }

        // Rows refresh on every show: a tower unlocked by reaching its level while the shop was closed shows ready.
        TOWER_UI_MANAGER.OnUnlockTower();
        unlockHandler ??= TOWER_UI_MANAGER.OnUnlockTower;
        TheEventManager.OnUnlockTower += unlockHandler;
    }

    /// <summary>The visible tabs take the places the tabs were built at, in order, so a hidden tab leaves no hole in the row.</summary>
    private void CloseTabGaps()
    {
        var tabs = PANEL_MANAGER.MY_LIST;
        if (tabSlots is null)
        {
            tabSlots = new System.Numerics.Vector2[tabs.Count];
            for (var i = 0; i < tabs.Count; i++)
            {
                tabSlots[i] = tabs[i].buButton?.GameObject.GetComponent<RectTransform>()?.AnchoredPosition ?? default;
            }
        }

        var slot = 0;
        foreach (var tab in tabs)
        {
            if (tab.buButton?.GameObject is { ActiveSelf: true } button && button.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchoredPosition = tabSlots[slot++];
            }
        }
    }

    protected override void OnHidden()
    {
        if (unlockHandler is not null)
        {
            TheEventManager.OnUnlockTower -= unlockHandler;
        }
    }
}
