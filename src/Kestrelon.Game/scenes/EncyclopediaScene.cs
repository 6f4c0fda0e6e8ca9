/*
 * Builds the encyclopedia screen in code and hands its parts to one MainCode_Encyclopedia
 * component, which is called main throughout. Build makes the canvas and tabs, then calls one
 * method per page, then Board and TipsScreen; each of these creates objects and stores the ones
 * the controller needs in main's fields. Tower and skill buttons also carry a small info component
 * that says which entry they stand for. The root is activated as the final step, when those fields
 * are filled. Sibling order matters as well, since later children lie above earlier ones.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the encyclopedia: three tabs of picture buttons on the left (each tower kind at its four
/// levels, a grid of enemy portraits with room for more kinds, the five power-ups), the detail board on
/// the right and the tips screen over everything.
/// </summary>
public static class EncyclopediaScene
{
    /// <summary>Enemy portraits per row; the grid is filled to whole rows and the cells past the last kind hide.</summary>
    public const int EnemyColumns = 11;

    public static void Register() => GameScenes.Define(SCENE.Encyclopedia, Build);

    public static void Build()
    {
        var root = MetaUi.ScreenCanvas("UIEncyclopedia", Color.FromBytes(32, 40, 52));
        // Added before the contents because every helper below writes into it.
        var main = root.AddComponent<MainCode_Encyclopedia>();
        main.buBack = RoundButton(root, "Back", new Vector2(0, 1), new Vector2(30, -24), "<", Orange, 100);
        Label(root, "Title", new Vector2(0, 1), new Vector2(150, -74), new Vector2(700, 100), 72, TextAnchor.MiddleLeft).Content = "ENCYCLOPEDIA";
        main.buScreenTips = TextButton(root, "Tips", new Vector2(1, 1), new Vector2(-180, -124), "TIPS", Color.White, 260);
        UiSkin.Recolour(main.buScreenTips, "orange");

        string[] tabs = ["TOWERS", "ENEMIES", "POWER-UPS"];
        var left = Panel(root, "Book", new Vector2(0, 1), new Vector2(30, -270), new Vector2(1210, 780), MetaUi.Board);
        for (var i = 0; i < tabs.Length; i++)
        {
            // Tabs sit at 190, 520 and 850; with a width of 310 that leaves 20 between them. They
            // are made after the book, so they lie over its top edge.
            var tab = TextButton(root, "Tab_" + tabs[i], new Vector2(0, 1), new Vector2(190 + (i * 330), -250), tabs[i], Color.White, 310);
            UiSkin.Recolour(tab, "blue");
            main.LIST_BUTTON_GROUP.Add(tab);
        }

        // Pages are added in the order of the tabs array, so button i and panel i of the two lists
        // belong together. A new tab needs its page at the same index.
        main.LIST_PANEL_GROUP.Add(TowersPage(left, main));
        main.LIST_PANEL_GROUP.Add(EnemiesPage(left, main));
        main.LIST_PANEL_GROUP.Add(SkillsPage(left, main));
        Board(root, main);
        // Comes after all other children so that the tips cover the whole screen, board and tabs
        // included.
        TipsScreen(root, main);
        // Activation stays last, so whatever runs when the screen comes on finds main's references
        // set.
        root.SetActive(true);
    }

    /// <summary>
    /// Makes an empty page that fills the book and starts hidden. All three pages overlap, so only
    /// one should be shown at a time.
    /// </summary>
    private static GameObject Page(GameObject book, string name)
    {
        var page = new GameObject(name, book.Transform);
        page.AddComponent<RectTransform>().Stretch();
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Makes one column per buildable tower kind, with a name on top and four level buttons below.
    /// The headers hang on the page itself, so the children of tranParent_ButtonTower are the
    /// buttons alone.
    /// </summary>
    private static GameObject TowersPage(GameObject book, MainCode_Encyclopedia main)
    {
        var page = Page(book, "Page_Towers");
        var buttons = new GameObject("Buttons", page.Transform);
        buttons.AddComponent<RectTransform>().Stretch();
        main.tranParent_ButtonTower = buttons.Transform;
        var kinds = CombatArt.BUILDABLE;
        for (var k = 0; k < kinds.Length; k++)
        {
            // Columns are 165 apart: the first is at 110 and a seventh at 1100, inside the book's
            // width of 1210. An eighth would fall outside it.
            var x = 110 + (k * 165);
            // Drops " Tower" and uses capitals to fit the narrow column, so "Ice Tower" would
            // become "ICE". Without a data manager or a record for the kind, the enum name is
            // shown unchanged.
            var name = TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(kinds[k])?.strTowerName.Replace(" Tower", "", StringComparison.Ordinal).ToUpperInvariant() ?? kinds[k].ToString();
            var header = Label(page, "Header_" + kinds[k], new Vector2(0, 1), new Vector2(x, -50), new Vector2(160, 40), 28, TextAnchor.MiddleCenter);
            header.Content = name;
            header.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
            for (var l = 0; l < 4; l++)
            {
                // All four levels of a kind share one icon; only the "LV" label and the TowerInfo
                // level tell them apart.
                var bu = MetaUi.PictureButton(buttons, kinds[k] + "_" + (l + 1), new Vector2(0, 1), new Vector2(x, -140 - (l * 165)), 120, CombatArt.Get("icon_" + kinds[k]));
                var level = Label(bu.GameObject, "Level", new Vector2(0.5f, 0), new Vector2(0, -6), new Vector2(120, 40), 28, TextAnchor.MiddleCenter);
                level.Content = "LV " + (l + 1);
                level.RaycastTarget = false;
                var info = bu.GameObject.AddComponent<TowerInfo>();
                info.eTower = kinds[k];
                // The cast relies on TOWER_LEVEL counting from 0, so l = 0 is the button labelled
                // "LV 1".
                info.eTowerLevel = (TOWER_LEVEL)l;
            }
        }

        return page;
    }

    /// <summary>
    /// Lays out one cell per ENEMY value in enum order and pads the last row with picture-less
    /// cells.
    /// </summary>
    private static GameObject EnemiesPage(GameObject book, MainCode_Encyclopedia main)
    {
        var page = Page(book, "Page_Enemies");
        var group = new GameObject("EnemyInfoData", page.Transform);
        group.AddComponent<RectTransform>().Stretch();
        var buttons = new GameObject("Buttons", group.Transform);
        buttons.AddComponent<RectTransform>().Stretch();
        main.GROUP_ENEMY_INFO_DATA = group.Transform;
        main.tranParent_ButtonEnemy = buttons.Transform;
        var kinds = Enum.GetValues<ENEMY>();
        // Integer division rounds up to whole rows: 25 kinds give (25 + 10) / 11 = 3 rows, so 33
        // cells, while exactly 22 kinds give 2 rows and no padding.
        var cells = (kinds.Length + EnemyColumns - 1) / EnemyColumns * EnemyColumns;
        for (var j = 0; j < cells; j++)
        {
            // The remainder picks the column and the quotient the row: j = 12 gives column 1 and
            // row 1, at (181, -230).
            var at = new Vector2(75 + (j % EnemyColumns * 106), -90 - (j / EnemyColumns * 140));
            var bu = MetaUi.PictureButton(buttons, j < kinds.Length ? kinds[j].ToString() : "Empty_" + j, new Vector2(0, 1), at, 96, j < kinds.Length ? MetaArt.Enemy(kinds[j]) : null);
            // No enemy is set on the component here, unlike on the tower and skill buttons.
            // Padding cells get one too, so code that walks the buttons must expect more cells
            // than kinds.
            bu.GameObject.AddComponent<EnemyInfo>();
        }

        return page;
    }

    private static GameObject SkillsPage(GameObject book, MainCode_Encyclopedia main)
    {
        var page = Page(book, "Page_PowerUps");
        var buttons = new GameObject("Buttons", page.Transform);
        buttons.AddComponent<RectTransform>().Stretch();
        main.tranParent_ButtonSkill = buttons.Transform;
        // Index and enum value are the same thing here, so POWER_UP must keep its five power-ups
        // at 0 to 4. A sixth button would stand at 1275, beyond the book's 1210.
        for (var i = 0; i < 5; i++)
        {
            var skill = (POWER_UP)i;
            var bu = MetaUi.PictureButton(buttons, "Skill_" + skill, new Vector2(0, 1), new Vector2(150 + (i * 225), -200), 170, CombatArt.Get("skill_" + skill));
            var name = Label(bu.GameObject, "Name", new Vector2(0.5f, 0), new Vector2(0, -30), new Vector2(220, 44), 30, TextAnchor.MiddleCenter);
            // Falls back to the enum name when the manager or the record for this skill is
            // missing.
            name.Content = TheDataManager.Instance?.SELLING_SKILL_MANAGER.Get(skill)?.strName ?? skill.ToString();
            name.RaycastTarget = false;
            bu.GameObject.AddComponent<SkillInfo>().eSkill = skill;
        }

        return page;
    }

    /// <summary>
    /// Builds the detail board with empty texts and no picture, and stores them in main so that the
    /// chosen entry can be filled in.
    /// </summary>
    private static void Board(GameObject root, MainCode_Encyclopedia main)
    {
        var board = Panel(root, "Board", new Vector2(1, 1), new Vector2(-30, -190), new Vector2(620, 860), MetaUi.Board);
        main.imgMainIcon = MetaUi.Picture(board, "MainIcon", new Vector2(0.5f, 1), new Vector2(0, -120), 170, null);
        main.txtName = Label(board, "Name", new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(580, 64), 46, TextAnchor.MiddleCenter);
        main.txtContent = Label(board, "Content", new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(570, 130), 30, TextAnchor.UpperCenter, wrap: true);
        var stats = new GameObject("BoardInfo", board.Transform);
        stats.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(560, 380), new Vector2(0.5f, 0));
        // The order of these names fixes which index of values each field takes below, so insert
        // or move a name only together with those assignments.
        string[] names = ["DAMAGE", "ATTACK SPEED", "RANGE", "MOVE SPEED", "DEFENSE", "HP"];
        var values = new Text[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var y = -30 - (i * 60);
            // A key of 300, a value of 240 and a margin of 10 at each side add up to the full 560
            // of the row.
            var key = Label(stats, "Key_" + i, new Vector2(0, 1), new Vector2(10, y), new Vector2(300, 50), 32, TextAnchor.MiddleLeft);
            key.Content = names[i];
            key.Color = Color.FromBytes(180, 195, 225);
            values[i] = Label(stats, "Value_" + i, new Vector2(1, 1), new Vector2(-10, y), new Vector2(240, 50), 34, TextAnchor.MiddleRight);
        }

        main.txtDamage = values[0];
        main.txtAttackSpeed = values[1];
        main.txtRange = values[2];
        main.txtMoveSpeed = values[3];
        main.txtDefense = values[4];
        main.txtHP = values[5];
        main.objBoardInfo = stats;
    }

    /// <summary>
    /// Builds the tips box on a full-screen dark layer and leaves it switched off, so it stays
    /// hidden when Build activates the root.
    /// </summary>
    private static void TipsScreen(GameObject root, MainCode_Encyclopedia main)
    {
        var screen = new GameObject("TipsScreen", root.Transform);
        screen.AddComponent<RectTransform>().Stretch();
        screen.AddComponent<Image>().Color = new Color(0, 0, 0, 0.7f);
        var box = Panel(screen, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1300, 560), Night);
        box.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Label(box, "Title", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(600, 80), 56, TextAnchor.MiddleCenter).Content = "TIPS";
        main.txtTipsContent = Label(box, "Content", new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1000, 240), 42, TextAnchor.MiddleCenter, wrap: true);
        main.buBackTips = RoundButton(box, "BackTip", new Vector2(0, 0.5f), new Vector2(40, -55), "<", Blue, 110);
        main.buNextTips = RoundButton(box, "NextTip", new Vector2(1, 0.5f), new Vector2(-40, -55), ">", Blue, 110);
        main.buGotIt = TextButton(box, "GotIt", new Vector2(0.5f, 0), new Vector2(0, 40), "GOT IT", Color.White, 300);
        UiSkin.Recolour(main.buGotIt, "green");
        main.objTipsScreen = screen;
        screen.SetActive(false);
    }
}
