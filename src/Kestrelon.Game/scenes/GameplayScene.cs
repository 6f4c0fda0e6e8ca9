/*
 * Builds the battle scene in code and hooks it into the scene registry. Register puts Build in the
 * table that GameScenes.RegisterAll passes to the scene manager, and Build then makes the objects
 * in dependency order: overrides into the player record, camera, result popups, pools, combat
 * managers, overlay and finally the controller. The two overrides are static and are read at each
 * build. Objects whose components need their fields filled are kept inactive until that is done.
 * The result popups hang under the popup manager instead of the scene, so they are only added when
 * absent.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the gameplay scene: the main camera, the object pools, the enemy pooler, the controller
/// (which creates the level layout), the board mark, the build-menu and skill places of the combat
/// pieces, the overlay and the result popups on the popup manager.
/// </summary>
public static class GameplayScene
{
    /// <summary>A level to open in place of the record's (1-based; the --level option).</summary>
    public static int? LevelOverride { get; set; }

    /// <summary>A mode to play in place of the record's (the --mode option).</summary>
    public static DIFFICUFT? ModeOverride { get; set; }

    /// <summary>Registers the scene and the resources it reads (the level layouts and the enemy templates).</summary>
    public static void Register()
    {
        // Define only stores the builder under the scene's name, so this has to run before
        // RegisterAll reaches its loop; a scene with no stored builder gets nothing but a camera.
        GameScenes.Define(SCENE.Gameplay, Build);
        LevelTemplate.AddResourceProvider();
        EnemyArt.AddResourceProvider();
    }

    /// <summary>
    /// Order matters here: the camera comes before the overlay, whose canvas renders through it,
    /// and the controller comes last because it takes the board mark and the tower info board made
    /// earlier.
    /// </summary>
    public static void Build()
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        if (LevelOverride is { } level)
        {
            // The override counts from 1 and the record from 0, so --level 3 stores 2. It is
            // written into the player record itself, and again at each build until LevelOverride
            // is null, as GameState.Reset makes it.
            data.iCurrentLevel = level - 1;
        }

        if (ModeOverride is { } mode)
        {
            data.GAME_DIFFICUFT = mode;
        }

        var camera = GameScenes.MainCamera();
        EnsureResultPopups();

        var pools = new GameObject("ObjPoolingManager");
        // Inactive while the manager is added and its lists, sprites and templates are filled; it
        // is switched on below, so activation finds them complete. A new field of the manager
        // should be set before that point.
        pools.SetActive(false);
        var manager = pools.AddComponent<TheObjPoolingManager>();
        foreach (var kind in Enum.GetValues<ITEMS_POOLING>())
        {
            // One pool is made per ITEMS_POOLING value, so a value added to the enum also needs an
            // effect and a pool size from EffectArt.
            manager.LIST_OBJ_POOLING.Add(new OBJ_POOLING { eItem = kind, objPrefab = EffectArt.Effect(kind), iNumberOfArray = EffectArt.PoolSize(kind) });
        }

        // This clears the list and refills it with the kinds whose name does not contain "boss",
        // using the loaded resource template or, when there is none, the one EnemyArt draws. It
        // runs at each build of this scene, so a change made for the level tool reaches play too.
        LevelAuthoring.UpdateListEnemy(manager.LIST_ENEMY_PREFAB);
        manager.sprCallWave_Skull = LevelArt.CallWaveSkull;
        manager.sprCallWave_Empty = LevelArt.CallWaveEmpty;
        manager.objCoinGift = EffectArt.CoinGift();
        // The template holds a builder, not a finished object: BuildSpot runs with the parent
        // supplied when a copy is made. The glass and snow maps get their own template because the
        // map kind is fixed inside the lambda.
        manager.objTowerPos_OfGlassMaps = new Template("TowerPos_Glass", p => LevelTemplate.BuildSpot(p, Vector2.Zero, KIND_OF_MAPS.GlassMap));
        manager.objTowerPos_OfSnowMaps = new Template("TowerPos_Snow", p => LevelTemplate.BuildSpot(p, Vector2.Zero, KIND_OF_MAPS.SnowLand));
        CombatArt.Fill(manager);
        // The player record is static and usable without a data manager, but the tower data
        // belongs to the instance, so the icons are skipped when there is none.
        if (TheDataManager.Instance is { } dataManager)
        {
            CombatArt.FillIcons(dataManager.TOWER_DATA_MANAGER);
        }
        pools.SetActive(true);

        new GameObject("EnemyPooling").AddComponent<TheEnemyPooling>();
        var skills = new GameObject("SkillManager").AddComponent<TheSkillManager>();
        CombatUi.BuildBoards(new GameObject("ButtonTower").AddComponent<TheButtonTower>());

        var mark = new GameObject("BoardMark");
        var arrow = mark.AddComponent<ShapeRenderer>();
        arrow.Shape = ShapeKind.Circle;
        arrow.Size = new Vector2(0.35f, 0.35f);
        arrow.Color = Color.FromBytes(250, 220, 60);
        arrow.SortingOrder = 120;

        var ui = BuildOverlay(camera, out var infoTower);
        // Runs after BuildOverlay, which has by then made the skill board and its slots.
        CombatUi.BuildSkillButtons(skills);

        var controller = new GameObject("MainCode_Gameplay");
        // Kept inactive until the mark and the info board are assigned, so the controller does not
        // start with either one null.
        controller.SetActive(false);
        var main = controller.AddComponent<MainCode_Gameplay>();
        main.m_BoardMark = mark;
        main.m_boardInfoTower = infoTower;
        controller.SetActive(true);
        _ = ui;
    }

    /// <summary>Adds the Victory and Gameover popups to the popup manager once per run.</summary>
    public static void EnsureResultPopups()
    {
        // Without a popup manager the scene is still built, just with no result popups.
        if (ThePopupManager.Instance is not { } popups)
        {
            return;
        }

        // The popup manager outlives the scene, so a second visit finds the popup already there;
        // without this check each visit would add another.
        if (popups.Get(ThePopupManager.POP_UP.Victory) is null)
        {
            popups.LIST_POPUP.Add(BuildVictory(popups.Transform));
        }

        if (popups.Get(ThePopupManager.POP_UP.Gameover) is null)
        {
            popups.LIST_POPUP.Add(BuildGameover(popups.Transform));
        }
    }

    private static UIGameplay BuildOverlay(Camera camera, out BoardInfoTower infoTower)
    {
        var root = new GameObject("UIGameplay");
        // The whole overlay is assembled while inactive and switched on at the end, once the
        // fields of UIGameplay and BoardInfoTower are set.
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderThrough(camera, 10);
        var ui = root.AddComponent<UIGameplay>();

        // Placement comes from HudLayout, which the level check also reads: no road runs under these.
        var top = Panel(root, HudLayout.TopBar.Name, HudLayout.TopBar.Anchor, HudLayout.TopBar.Position, HudLayout.TopBar.Size, new Color(0.1f, 0.1f, 0.15f, 0.7f));
        Picture(top, "HeartIcon", new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(46, 46)).Sprite = SvgSprites.Get("icon_heart");
        ui.txtHeart = Label(top, "Heart", new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(120, 62), 42, TextAnchor.MiddleLeft);
        Picture(top, "CoinIcon", new Vector2(0, 0.5f), new Vector2(206, 0), new Vector2(46, 46)).Sprite = SvgSprites.Get("coin");
        ui.txtCoin = Label(top, "Coin", new Vector2(0, 0.5f), new Vector2(264, 0), new Vector2(170, 62), 42, TextAnchor.MiddleLeft);

        var wave = Panel(root, HudLayout.WaveBar.Name, HudLayout.WaveBar.Anchor, HudLayout.WaveBar.Position, HudLayout.WaveBar.Size, new Color(0.1f, 0.1f, 0.15f, 0.7f));
        ui.txtWave = Label(wave, "Wave", new Vector2(0.5f, 0.5f), Vector2.Zero, HudLayout.WaveBar.Size - new Vector2(16, 4), 34, TextAnchor.MiddleCenter);

        ui.buAddCoin = RoundButton(root, "AddCoin", HudLayout.Buttons.Anchor, HudLayout.ButtonPosition(0), "+", Color.FromBytes(250, 205, 50), HudLayout.BUTTON);
        ui.buFaster = RoundButton(root, "Faster", HudLayout.Buttons.Anchor, HudLayout.ButtonPosition(1), ">>", Color.Grey, HudLayout.BUTTON);
        ui.buSetting = RoundButton(root, "Setting", HudLayout.Buttons.Anchor, HudLayout.ButtonPosition(2), "II", Color.FromBytes(120, 170, 230), HudLayout.BUTTON);

        ui.buShowBoardSkill = RoundButton(root, HudLayout.SkillButton.Name, HudLayout.SkillButton.Anchor, HudLayout.SkillButton.Position, "*", Color.FromBytes(170, 120, 230), HudLayout.BUTTON);
        // The skill manager swaps this button's picture for the armed skill's, so it keeps one picture of
        // its own (the bolt) and shows its states by tint.
        ui.buShowBoardSkill.Sprites = null;
        ui.buShowBoardSkill.Colors = ButtonStates;
        ui.buShowBoardSkill.GetComponent<Image>()!.Sprite = SvgSprites.Get("round_skills");
        // The round picture replaces the "*" the button was made with, so the label is emptied but
        // kept as a child. A button without a label would throw here.
        MetaUi.LabelOf(ui.buShowBoardSkill)!.Content = string.Empty;
        // Alpha 0 keeps the disc invisible until something changes its colour. It is created after
        // the label, hence the reordering below.
        var armed = Disc(ui.buShowBoardSkill.GameObject, "Armed", new Vector2(0.5f, 0.5f), Vector2.Zero, 50, new Color(1, 1, 1, 0));
        // The armed-skill picture is the button's first child; the label goes on top of it.
        ui.buShowBoardSkill.Transform.Find("Label")?.SetAsLastSibling();
        _ = armed;
        var board = Panel(root, HudLayout.SkillBoard.Name, HudLayout.SkillBoard.Anchor, HudLayout.SkillBoard.Position, HudLayout.SkillBoard.Size, new Color(0.1f, 0.1f, 0.15f, 0.75f));
        for (var i = 0; i < 5; i++)
        {
            // Slots run left to right: slot 0 starts one gap in, and each next one is a slot plus
            // a gap further. The object's name comes from casting i to POWER_UP, so reordering
            // that enum renames the slots.
            Picture(board, "Skill_" + (POWER_UP)i, new Vector2(0, 0.5f), new Vector2(HudLayout.SKILL_GAP + (i * (HudLayout.SKILL_SLOT + HudLayout.SKILL_GAP)), 0), new Vector2(HudLayout.SKILL_SLOT, HudLayout.SKILL_SLOT)).Sprite = SvgSprites.Get("star_slot");
        }

        ui.objBoardSkill = board;

        var last = Panel(root, "LastWave", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(620, 110), new Color(0.6f, 0.1f, 0.1f, 0.8f));
        Label(last, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100), 64, TextAnchor.MiddleCenter).Content = "LAST WAVE!";
        ui.objLastWave = last;

        var info = Panel(root, "BoardInfoTower", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(460, 310), new Color(0.1f, 0.1f, 0.15f, 0.85f));
        infoTower = info.AddComponent<BoardInfoTower>();
        // Picture centres vertically on its position, unlike what a top anchor suggests: at y -65
        // and 96 high, the icon spans 17 to 113 below the panel's top edge.
        infoTower.iImageIconTower = Picture(info, "Icon", new Vector2(0, 1), new Vector2(20, -65), new Vector2(96, 96));
        infoTower.txtTowerName = Label(info, "Name", new Vector2(0, 1), new Vector2(130, -20), new Vector2(310, 60), 40, TextAnchor.MiddleLeft);
        infoTower.txtRange = Label(info, "Range", new Vector2(0, 1), new Vector2(130, -90), new Vector2(310, 44), 32, TextAnchor.MiddleLeft);
        infoTower.txtSpeedAttack = Label(info, "Speed", new Vector2(0, 1), new Vector2(130, -140), new Vector2(310, 44), 32, TextAnchor.MiddleLeft);
        infoTower.txtDamage = Label(info, "Damage", new Vector2(0, 1), new Vector2(130, -190), new Vector2(310, 44), 32, TextAnchor.MiddleLeft);
        infoTower.imaStarLevel = Picture(info, "Stars", new Vector2(0, 0), new Vector2(24, 44), new Vector2(224, 56));
        infoTower.LIST_STAR.AddRange(CombatArt.LevelStars());
        // Only the info board is hidden here; the controller receives it through the out
        // parameter.
        info.SetActive(false);

        root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// The star sprites for each difficulty are handed over as a set, while the three pictures
    /// start empty and go into LIST_STAR in order, Star_1 at index 0. The gem label is left without
    /// text here.
    /// </summary>
    private static Victory BuildVictory(Transform parent)
    {
        var root = PopupRoot(parent, "Victory", Color.FromBytes(40, 90, 50), out var panel);
        var victory = root.AddComponent<Victory>();
        victory.ePopUp = ThePopupManager.POP_UP.Victory;
        victory.sprStar_Empty = MetaArt.EmptyStar;
        victory.sprStar_Normal = MetaArt.Star(STAR_TYPE.white);
        victory.sprStar_Hard = MetaArt.Star(STAR_TYPE.blue);
        victory.sprStar_Nightmate = MetaArt.Star(STAR_TYPE.yellow);
        Title(panel, "VICTORY!");
        for (var i = 0; i < 3; i++)
        {
            var star = Picture(panel, "Star_" + (i + 1), new Vector2(0.5f, 0.5f), new Vector2(-170 + (i * 170) - 60, 40), new Vector2(120, 120));
            star.Sprite = MetaArt.EmptyStar;
            victory.LIST_STAR.Add(star);
        }

        victory.txtGem = Label(panel, "Gem", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(400, 70), 56, TextAnchor.MiddleCenter);
        victory.buReplay = TextButton(panel, "Replay", new Vector2(0.5f, 0), new Vector2(-170, 40), "REPLAY", Color.FromBytes(120, 170, 230));
        victory.buContinue = TextButton(panel, "Continue", new Vector2(0.5f, 0), new Vector2(170, 40), "CONTINUE", Color.FromBytes(90, 200, 90));
        return victory;
    }

    /// <summary>
    /// Follows the same pattern as BuildVictory, but its message is fixed here. ePopUp has to carry
    /// the same kind that EnsureResultPopups asks for.
    /// </summary>
    private static Gameover BuildGameover(Transform parent)
    {
        var root = PopupRoot(parent, "Gameover", Color.FromBytes(100, 40, 40), out var panel);
        var gameover = root.AddComponent<Gameover>();
        gameover.ePopUp = ThePopupManager.POP_UP.Gameover;
        Title(panel, "DEFEAT");
        Label(panel, "Text", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(700, 90), 44, TextAnchor.MiddleCenter).Content = "The enemies broke through.";
        gameover.buReplay = TextButton(panel, "Replay", new Vector2(0.5f, 0), new Vector2(-170, 40), "REPLAY", Color.FromBytes(120, 170, 230));
        gameover.buNext = TextButton(panel, "Next", new Vector2(0.5f, 0), new Vector2(170, 40), "LEVELS", Color.FromBytes(230, 170, 90));
        return gameover;
    }

    /// <summary>
    /// Gives both result popups one size, 820 by 560. Being a member of this class, it hides the
    /// UiKit method of the same name brought in by the static using, so the call to that one must
    /// be qualified.
    /// </summary>
    private static GameObject PopupRoot(Transform parent, string name, Color colour, out GameObject panel) =>
        UiKit.PopupRoot(parent, name, colour, new Vector2(820, 560), out panel);

    /// <summary>
    /// The horizontal pivot follows the anchor, so with anchor x 0 the position gives the left
    /// edge: the heart icon at x 16, 46 wide, ends at 62, before its label at 74. The sprite keeps
    /// its proportions within the size, and pointer hits pass through to what lies behind.
    /// </summary>
    private static Image Picture(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(anchor.X, 0.5f));
        var image = o.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A square whose corner radius is half its side is drawn as a circle: size 50 gives radius 25.
    /// It takes no pointer hits, so the armed disc does not block the button it sits on.
    /// </summary>
    private static Image Disc(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Color colour)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size), new Vector2(anchor.X, 0.5f));
        var image = o.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = size / 2;
        image.RaycastTarget = false;
        return image;
    }

}
