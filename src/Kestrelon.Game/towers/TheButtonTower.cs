/*
 * Sells, upgrades and removes towers through two boards that share static state. Start connects
 * the buttons and hides both boards; a caller then records a building spot or a tower through the
 * setters and opens the matching board with ShowBoard. A buy entry takes coins from the level and
 * swaps the recorded spot for a tower, while selling puts a new spot where the tower stood. The
 * upgrade board reads SELECTED_TOWER as it opens, so the tower must be set before ShowBoard is
 * called.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The build menu on the map: the buy board of an empty building spot (one button per kind, with its
/// price or a lock) and the upgrade-or-sell board of a built tower. Spends and refunds the level's coins.
/// </summary>
public class TheButtonTower : Behaviour
{
    public enum Board
    {
        BuyTower = 0,
        UpgradeOfSell = 1,
        HideAll = 2,
    }

    public enum Properties
    {
        Upgrade = 0,
        Sell = 1,
    }

    /// <summary>One buy button of the buy board.</summary>
    public class ClassBuyTowerUI
    {
        public Button? buButtonBuyTower;
        public TOWER eTowerKind;
        /// <summary>
        /// Null until Init finds data for eTowerKind; while it is null the entry neither repaints
        /// nor buys.
        /// </summary>
        public TowerData? TOWER_DATA;

        /// <summary>
        /// Each call adds another click listener, so call it once per entry, after eTowerKind is
        /// set.
        /// </summary>
        public void Init()
        {
            TOWER_DATA = TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(eTowerKind) ?? GameContent.Current?.Towers.Get(eTowerKind);
            // Comes before ShowInfo, which paints the button from bUNLOCK. The level is passed one
            // higher than stored: iCurrentLevel 0 gives 1.
            TOWER_DATA?.SetUnlockWithLevel(TheDataManager.THE_PLAYER_DATA.iCurrentLevel + 1);
            buButtonBuyTower?.OnClick.AddListener(BuyTower);
            ShowInfo();
        }

        /// <summary>Unlocked: white with the build price; locked: grey, no text, the lock shown.</summary>
        public void ShowInfo()
        {
            if (buButtonBuyTower is null || TOWER_DATA is null)
            {
                return;
            }

            var unlocked = TOWER_DATA.bUNLOCK;
            if (buButtonBuyTower.GameObject.GetComponent<Image>() is { } picture)
            {
                picture.Color = unlocked ? Color.White : Color.Grey;
            }

            if (buButtonBuyTower.GameObject.GetComponentInChildren<Text>(true) is { } text)
            {
                text.Content = unlocked ? NumberText.Of(TOWER_DATA.GetPriceToBuild(TOWER_LEVEL.level_1)) : "";
            }

            if (Lock() is { } lockPicture)
            {
                // Alpha 0 hides the lock while its object stays active and keeps its other colour
                // values.
                lockPicture.Color = unlocked ? lockPicture.Color.WithAlpha(0) : Color.White;
            }
        }

        /// <summary>
        /// The lock picture has to be the button's second child; with fewer than two children this
        /// gives null and ShowInfo leaves the lock out.
        /// </summary>
        private Image? Lock() =>
            buButtonBuyTower is { } b && b.Transform.ChildCount > 1 ? b.Transform.GetChild(1).GameObject.GetComponent<Image>() : null;

        /// <summary>
        /// Every check comes before the first change, so a refused click costs nothing: first the
        /// unlock state from the player data, then a level and a living spot, then the coins.
        /// </summary>
        public void BuyTower()
        {
            if (TOWER_DATA is null || !TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(eTowerKind))
            {
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
                return;
            }

            if (TheLevel.Instance is not { } level || OBJ_BUILD_POS is not { IsAlive: true } spot)
            {
                return;
            }

            var price = TOWER_DATA.GetPriceToBuild(TOWER_LEVEL.level_1);
            // Having exactly the price is enough: at a price of 70, 69 coins are refused and 70
            // leave 0.
            if (level.iOriginalCoin < price)
            {
                Tower.ShowNotEnoughCoin();
                return;
            }

            level.iOriginalCoin -= price;
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
            // Read before the spot is destroyed, because both the tower and the smoke are placed
            // here.
            var at = spot.Transform.Position;
            if (TheObjPoolingManager.Instance?.GetTowerPrefab(eTowerKind) is { } template)
            {
                var tower = GameObject.Instantiate(template, at);
                tower.SetActive(true);
            }

            TheObjPoolingManager.Spawn(ITEMS_POOLING.Smock, at);
            GameObject.Destroy(spot);
            // With the spot forgotten, another click stops at the guard above and spends nothing
            // until a new spot is set.
            OBJ_BUILD_POS = null;
            Instance?.ShowBoard(Board.HideAll);
            // ShowBoard does the same through Instance; going through the statics resets the
            // collider and the arrow even when Instance is null.
            BACKGROUND_COLLIDER?.SetActive(true);
            if (ARROW is not null)
            {
                ARROW.Transform.Position = new Vector3(1000, 1000, 0);
            }

            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.tower_build);
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }

        /// <summary>Grey when the coins fall short of the build price, white otherwise.</summary>
        public void CheckEnoughtCoinToBuy()
        {
            if (buButtonBuyTower?.GameObject.GetComponent<Image>() is not { } picture || TOWER_DATA is null)
            {
                return;
            }

            // Without a level the coins count as 0, so any positive price turns the button grey.
            // Only coins are compared here, not the unlock state.
            var coins = TheLevel.Instance?.iOriginalCoin ?? 0;
            picture.Color = coins < TOWER_DATA.GetPriceToBuild(TOWER_LEVEL.level_1) ? Color.Grey : Color.White;
        }
    }

    /// <summary>
    /// Buy entries hold no reference to the menu and reach it, the spot and the arrow through these
    /// statics.
    /// </summary>
    public static TheButtonTower? Instance;
    public static GameObject? BACKGROUND_COLLIDER;
    public static GameObject? BOARD_BUY_TOWER;
    public static GameObject? ARROW;
    public static Tower? SELECTED_TOWER;
    public static GameObject? OBJ_BUILD_POS;

    public List<ClassBuyTowerUI> LIST_BUY_TOWER_UI = [];
    public GameObject? AREA_NOT_ALLOW_PLAYER_INPUT;
    public Button? buUpgradeTower;
    public Button? buSellTower;
    public GameObject? objBoardBuyTower;
    public GameObject? objBoardUpradeTower;
    public GameObject? objBackgroundColliderForUI;

    /// <summary>The board last shown.</summary>
    public Board eCurrentBoard { get; private set; } = Board.HideAll;

    protected override void Awake()
    {
        // A rejected duplicate returns here, before it can clear the selection the live menu is
        // using.
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        SELECTED_TOWER = null;
        OBJ_BUILD_POS = null;
    }

    /// <summary>
    /// Paired with OnDisable, so only an enabled menu repaints; BuyTower posts this event after
    /// taking the coins.
    /// </summary>
    protected override void OnEnable() => TheEventManager.OnUpdateBoardInfo += UpdateBuyTowerUiInfo;

    protected override void OnDisable() => TheEventManager.OnUpdateBoardInfo -= UpdateBuyTowerUiInfo;

    protected override void OnDestroy()
    {
        // Only the menu that holds Instance clears the statics; a duplicate being destroyed must
        // not wipe those of the live one.
        if (Instance == this)
        {
            Instance = null;
            SELECTED_TOWER = null;
            OBJ_BUILD_POS = null;
            BACKGROUND_COLLIDER = null;
            BOARD_BUY_TOWER = null;
            ARROW = null;
        }
    }

    protected override void Start()
    {
        // The statics are filled first because the closing ShowBoard call moves ARROW away, which
        // it can do only once ARROW is set.
        BOARD_BUY_TOWER = objBoardBuyTower;
        ARROW = MainCode_Gameplay.Instance?.m_BoardMark;
        BACKGROUND_COLLIDER = objBackgroundColliderForUI;
        InitBuyTowerUi();
        buUpgradeTower?.OnClick.AddListener(UpgradeTowerButton);
        buSellTower?.OnClick.AddListener(SellTowerButton);
        ShowBoard(Board.HideAll);
        AREA_NOT_ALLOW_PLAYER_INPUT?.SetActive(false);
    }

    public void InitBuyTowerUi()
    {
        foreach (var entry in LIST_BUY_TOWER_UI)
        {
            entry.Init();
        }
    }

    public void UpdateBuyTowerUiInfo()
    {
        foreach (var entry in LIST_BUY_TOWER_UI)
        {
            entry.ShowInfo();
        }
    }

    /// <summary>
    /// Asks the board objects themselves rather than eCurrentBoard; a board that is not assigned
    /// counts as hidden.
    /// </summary>
    public bool IsShowing() => (objBoardBuyTower?.ActiveSelf ?? false) || (objBoardUpradeTower?.ActiveSelf ?? false);

    public void SetSelectedTower(Tower _tower) => SELECTED_TOWER = _tower;

    public void SetTowerPosToBuild(GameObject _objBuildPos) => OBJ_BUILD_POS = _objBuildPos;

    public void ShowBoard(Board _board)
    {
        // Any value other than the two named here opens the buy board, even one outside the enum.
        eCurrentBoard = _board is Board.UpgradeOfSell or Board.HideAll ? _board : Board.BuyTower;
        switch (eCurrentBoard)
        {
            case Board.UpgradeOfSell:
                AREA_NOT_ALLOW_PLAYER_INPUT?.SetActive(true);
                objBoardBuyTower?.SetActive(false);
                objBoardUpradeTower?.SetActive(true);
                // The background collider is on exactly when the no-input area is off: open boards
                // switch it off, HideAll switches it back on.
                objBackgroundColliderForUI?.SetActive(false);
                ShowUpgradeTexts();
                RecolourUpgradeButton();
                break;
            case Board.HideAll:
                AREA_NOT_ALLOW_PLAYER_INPUT?.SetActive(false);
                objBoardBuyTower?.SetActive(false);
                objBoardUpradeTower?.SetActive(false);
                objBackgroundColliderForUI?.SetActive(true);
                if (ARROW is not null)
                {
                    // The arrow is parked far away instead of being switched off, so whoever shows
                    // it again only has to move it.
                    ARROW.Transform.Position = new Vector3(1000, 1000, 0);
                }

                break;
            default:
                AREA_NOT_ALLOW_PLAYER_INPUT?.SetActive(true);
                objBoardBuyTower?.SetActive(true);
                objBoardUpradeTower?.SetActive(false);
                objBackgroundColliderForUI?.SetActive(false);
                break;
        }
    }

    public void UpgradeTowerButton() => UpgradeTower(Properties.Upgrade);

    public void SellTowerButton() => UpgradeTower(Properties.Sell);

    public void UpgradeTower(Properties _properties)
    {
        // A click after the tower was sold or destroyed does nothing.
        if (SELECTED_TOWER is not { IsAlive: true } tower)
        {
            return;
        }

        if (_properties == Properties.Upgrade)
        {
            if (tower.eTowerLevel < TOWER_LEVEL.level_4)
            {
                TheObjPoolingManager.Spawn(ITEMS_POOLING.Smock, tower.Transform.Position);
                tower.UpgradeTower();
                // Runs after the upgrade so that both prices are read for the tower's level as it
                // now stands.
                ShowUpgradeTexts();
            }

            RecolourUpgradeButton();
            MainCode_Gameplay.Instance?.m_boardInfoTower?.ShowContent(tower);
            return;
        }

        var kind = TheLevel.Instance?.eKindOfMap ?? KIND_OF_MAPS.GlassMap;
        if (TheObjPoolingManager.Instance?.GetTowerPosObj(kind) is { } spotTemplate)
        {
            var p = tower.Transform.Position;
            // Y is used for depth as well, the same rule Soldier.MoveTo follows. The spot is
            // placed before the sale, while the tower's position can still be read.
            var spot = GameObject.Instantiate(spotTemplate, new Vector3(p.X, p.Y, p.Y));
            spot.SetActive(true);
        }

        tower.SellTower();
        // Clearing the selection makes a second sell click stop at the guard, so no second spot
        // appears.
        SELECTED_TOWER = null;
        ShowBoard(Board.HideAll);
        MainCode_Gameplay.Instance?.m_boardInfoTower?.Hide();
    }

    private void ShowUpgradeTexts()
    {
        if (SELECTED_TOWER is not { TOWER_DATA: { } data } tower)
        {
            return;
        }

        if (buUpgradeTower?.GameObject.GetComponentInChildren<Text>(true) is { } up)
        {
            up.Content = tower.eTowerLevel >= TOWER_LEVEL.level_4 ? "" : NumberText.Of(data.GetPriceToUpgrade(tower.eTowerLevel));
        }

        if (buSellTower?.GameObject.GetComponentInChildren<Text>(true) is { } sell)
        {
            // Shows 45% of the build price for the current level, with the fraction cut off: a
            // price of 70 gives 31.5 and shows 31.
            sell.Content = NumberText.Of((int)(0.45f * data.GetPriceToBuild(tower.eTowerLevel)));
        }
    }

    private void RecolourUpgradeButton()
    {
        if (SELECTED_TOWER is not { } tower || buUpgradeTower?.GameObject.GetComponent<Image>() is not { } picture)
        {
            return;
        }

        var top = tower.eTowerLevel >= TOWER_LEVEL.level_4;
        // The colour follows the level alone, so white does not mean the coins suffice.
        picture.Color = top ? Color.Grey : Color.White;
        // Needs no TOWER_DATA, so the price is blanked at the top level even where
        // ShowUpgradeTexts returned early.
        if (top && buUpgradeTower.GameObject.GetComponentInChildren<Text>(true) is { } text)
        {
            text.Content = "";
        }
    }
}
