/*
 * Builds the upgrade screen from the numeric order of UPGRADE, which decides both place and
 * connection. Cell turns a number into column and row, At turns that into a point in the tree
 * panel, and Next says which upgrade a line runs to. Build lays down headers, lines, the selection
 * ring and then the buttons, and hands MainCode_Upgrade the objects it drives. A change to the
 * enum's order must be matched in Cell, Next and the column titles.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the upgrade screen: the 35 upgrades as a tree of branches on the left (skills, soldiers,
/// enemies, all towers, then one column per tower kind), the description board on the right, the star
/// boards of the three colours on top.
/// </summary>
public static class UpgradeScene
{
    /// <summary>
    /// Buttons of 112 on columns 168 apart leave 56 free between neighbours, where the branch line
    /// shows.
    /// </summary>
    public const float ButtonSize = 112;
    private const float ColumnGap = 168;
    private const float Left = 100;

    public static void Register() => GameScenes.Define(SCENE.Upgrade, Build);

    /// <summary>Where upgrade i sits in the tree: its column and row.</summary>
    public static (int Column, int Row) Cell(UPGRADE upgrade)
    {
        var i = (int)upgrade;
        // The third arm fills tower columns downwards, three upgrades to a column: upgrade 16
        // gives column (16 - 12) / 3 = 1 and row 2 + 4 % 3 = 3. Upgrades 33 and 34 return to row
        // 1, in columns 5 and 6 beside upgrades 7 to 11.
        return i switch
        {
            <= 6 => (i, 0),
            <= 11 => (i - 7, 1),
            <= 32 => ((i - 12) / 3, 2 + ((i - 12) % 3)),
            _ => (5 + (i - 33), 1),
        };
    }

    /// <summary>The upgrade a branch line leads to from this one, if any.</summary>
    public static UPGRADE? Next(UPGRADE upgrade)
    {
        var i = (int)upgrade;
        // A branch ends where the following number starts another group: 2, 6, 11 and 34 close the
        // groups in the upper rows, and the remainder test closes each tower column, so 14 ends
        // one and 15 begins the next. Elsewhere the next number is the neighbouring cell, which
        // keeps the lines straight.
        var last = i is 2 or 6 or 11 or 34 || (i >= 12 && i <= 32 && (i - 12) % 3 == 2);
        return last ? null : (UPGRADE)(i + 1);
    }

    /// <summary>
    /// The point is relative to the panel's top left corner, with y negative downwards. Upgrade 16,
    /// in column 1 and row 3, gives x = 100 + 168 = 268 and y = -505 - 145 = -650.
    /// </summary>
    private static Vector2 At(UPGRADE upgrade)
    {
        var (c, r) = Cell(upgrade);
        var y = r switch { 0 => -110f, 1 => -310f, _ => -505f - ((r - 2) * 145f) };
        return new Vector2(Left + (c * ColumnGap), y);
    }

    public static void Build()
    {
        var root = MetaUi.ScreenCanvas("UIUpgrade", Color.FromBytes(28, 36, 58));
        var controller = root.AddComponent<MainCode_Upgrade>();
        // White, blue and yellow stand for Normal, Hard and Nightmate; the star boards below
        // repeat this pairing, so change both together.
        controller.sprStar_Normal = MetaArt.Star(STAR_TYPE.white);
        controller.sprStar_Hard = MetaArt.Star(STAR_TYPE.blue);
        controller.sprStar_Nightmate = MetaArt.Star(STAR_TYPE.yellow);

        controller.buBack = RoundButton(root, "Back", new Vector2(0, 1), new Vector2(30, -24), "<", Orange, 100);
        Label(root, "Title", new Vector2(0, 1), new Vector2(150, -74), new Vector2(600, 100), 72, TextAnchor.MiddleLeft).Content = "UPGRADES";
        MetaUi.NumberBoard(root, "StarBoard_Normal", new Vector2(1, 1), new Vector2(-660, -34), BOARD_INFO.StarToUpgradeBoard_Normal, MetaArt.Star(STAR_TYPE.white), 220);
        MetaUi.NumberBoard(root, "StarBoard_Hard", new Vector2(1, 1), new Vector2(-430, -34), BOARD_INFO.StarToUpgradeBoard_Hard, MetaArt.Star(STAR_TYPE.blue), 220);
        MetaUi.NumberBoard(root, "StarBoard_Nightmate", new Vector2(1, 1), new Vector2(-200, -34), BOARD_INFO.StarToUpgradeBoard_Nightmate, MetaArt.Star(STAR_TYPE.yellow), 220);
        MetaUi.NumberBoard(root, "GemBoard", new Vector2(1, 1), new Vector2(-20, -34), BOARD_INFO.GemBoard, MetaArt.Gem, 170);

        var tree = Panel(root, "Tree", new Vector2(0, 1), new Vector2(30, -150), new Vector2(1230, 900), MetaUi.Board);
        Header(tree, "SKILLS", 0, 2, -110);
        Header(tree, "SOLDIERS", 3, 6, -110);
        Header(tree, "ENEMIES", 0, 4, -310);
        Header(tree, "ALL TOWERS", 5, 6, -310);
        // The order must follow the enum's groups of three from upgrade 12 on, because a title is
        // matched to its column by index alone. An eighth column would start at x = 1276, outside
        // the 1230 wide panel.
        string[] kinds = ["ARCHER", "THUNDER", "GUNNER", "WITCH", "POISON", "ROCKET", "STONE"];
        for (var c = 0; c < kinds.Length; c++)
        {
            Header(tree, kinds[c], c, c, -505);
        }

        // Branch lines first, so the buttons are drawn over them.
        foreach (var u in Enum.GetValues<UPGRADE>())
        {
            if (Next(u) is { } next)
            {
                Branch(tree, At(u), At(next));
            }
        }

        // Made after the lines and before the buttons, so the ring lies over the former and under
        // the latter. At 140 across it is 28 wider than a button, and half its size as corner
        // radius makes it a circle. It stays hidden until something activates it.
        var mark = new GameObject("Mark", tree.Transform);
        mark.AddComponent<RectTransform>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(ButtonSize + 28, ButtonSize + 28), new Vector2(0.5f, 0.5f));
        var ring = mark.AddComponent<Image>();
        ring.Color = Color.FromBytes(255, 230, 90);
        ring.CornerRadius = (ButtonSize + 28) / 2;
        ring.RingThickness = 8;
        ring.RaycastTarget = false;
        mark.SetActive(false);
        controller.objMark = mark;

        foreach (var u in Enum.GetValues<UPGRADE>())
        {
            UpgradeButton(tree, u);
        }

        var board = Panel(root, "Description", new Vector2(1, 1), new Vector2(-30, -150), new Vector2(600, 900), MetaUi.Board);
        // Starts without a picture; the button of upgrade 0 selects itself 0.1 seconds after its
        // Start, which passes the first upgrade to the controller.
        controller.imaMainIcon = MetaUi.Picture(board, "MainIcon", new Vector2(0.5f, 1), new Vector2(0, -140), 200, null);
        controller.txtName = Label(board, "Name", new Vector2(0.5f, 1), new Vector2(0, -290), new Vector2(560, 70), 46, TextAnchor.MiddleCenter);
        controller.txtContent = Label(board, "Content", new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(540, 170), 36, TextAnchor.UpperCenter, wrap: true);
        Label(board, "PriceTitle", new Vector2(0.5f, 0), new Vector2(-90, 230), new Vector2(200, 70), 40, TextAnchor.MiddleRight).Content = "PRICE";
        controller.imaPriceStar = MetaUi.Picture(board, "PriceStar", new Vector2(0.5f, 0), new Vector2(40, 230), 72, MetaArt.Star(STAR_TYPE.white));
        var priceText = Label(controller.imaPriceStar.GameObject, "Price", new Vector2(1, 0.5f), new Vector2(16, 0), new Vector2(120, 70), 52, TextAnchor.MiddleLeft);
        // The price hangs on the star picture and grows rightwards from a point 16 past its right
        // edge, so longer numbers do not run over the star.
        priceText.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        controller.buUpgrade = TextButton(board, "Upgrade", new Vector2(0.5f, 0), new Vector2(-140, 50), "UPGRADE", Color.White, 250);
        UiSkin.Recolour(controller.buUpgrade, "green");
        controller.buReset = TextButton(board, "Reset", new Vector2(0.5f, 0), new Vector2(140, 50), "RESET", Color.White, 250);
        UiSkin.Recolour(controller.buReset, "orange");
        root.SetActive(true);
    }

    private static void UpgradeButton(GameObject tree, UPGRADE u)
    {
        var config = TheDataManager.Instance?.UPGRADE_DATA_MANAGER.Get(u);
        // The button must begin with the coloured picture: ButtonUpgrade.Start keeps the sprite it
        // finds as the bought look, then switches to the grey one if the upgrade is not bought.
        var bu = MetaUi.PictureButton(tree, u.ToString().ToLowerInvariant(), new Vector2(0, 1), At(u), ButtonSize, MetaArt.Upgrade(u, true));
        // Price must be added before Star, since ButtonUpgrade reads the text from child 0 and the
        // star image from child 1.
        var price = Label(bu.GameObject, "Price", new Vector2(0.5f, 0), new Vector2(44, -8), new Vector2(72, 48), 36, TextAnchor.MiddleLeft);
        price.RaycastTarget = false;
        MetaUi.Picture(bu.GameObject, "Star", new Vector2(0.5f, 0), new Vector2(-14, -8), 40, MetaArt.Star(config?.eStarType ?? STAR_TYPE.white));
        var button = bu.GameObject.AddComponent<ButtonUpgrade>();
        button.eUpgrade = u;
        button.sprIconImageGray = MetaArt.Upgrade(u, false);
    }

    private static void Header(GameObject tree, string text, int from, int to, float y)
    {
        // The title is centred over its span of columns: from 0 to 2 gives x = 100 + 2 * 168 / 2 =
        // 268 and a width of 2 * 168 + 160 = 496. It sits 80 above the row's y.
        var x = Left + ((from + to) * ColumnGap / 2);
        var label = Label(tree, "Header_" + text, new Vector2(0, 1), new Vector2(x, y + 80), new Vector2(((to - from) * ColumnGap) + 160, 40), 28, TextAnchor.MiddleCenter);
        label.Content = text;
        label.Color = Color.FromBytes(190, 200, 225);
        label.RaycastTarget = false;
        label.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static void Branch(GameObject tree, Vector2 a, Vector2 b)
    {
        var o = new GameObject("Branch", tree.Transform);
        // Points less than 1 apart in y count as one row; otherwise the line is vertical, which
        // assumes both ends share a column. Upgrades 0 and 1 give a bar of 168 by 10 centred at
        // (184, -110), whose ends the buttons cover.
        var horizontal = MathF.Abs(a.Y - b.Y) < 1;
        var size = horizontal ? new Vector2(MathF.Abs(b.X - a.X), 10) : new Vector2(10, MathF.Abs(b.Y - a.Y));
        o.AddComponent<RectTransform>().Place(new Vector2(0, 1), (a + b) / 2, size, new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Color = Color.FromBytes(90, 105, 140);
        image.RaycastTarget = false;
    }
}
