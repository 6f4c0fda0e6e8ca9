/*
 * Creates the fight's buttons and boards as game objects and hands the finished references to
 * their owners; apart from one constant, nothing is stored here. BuildBoards fills in the fields
 * of the menu it is given, and BuildSkillButtons adds entries to its skill manager's list. Both
 * append, so a second call for the same owner would double its entries. They share IconButton,
 * while TextButton serves the upgrade board and Counter and Ring the skills. The HUD has to exist
 * before BuildSkillButtons runs, or the skills get a canvas of their own.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The screen pieces of the fight: the buy board and the upgrade-or-sell board with the blocker behind
/// them, and the five skill buttons with their counters and cooldown rings.
/// </summary>
public static class CombatUi
{
    /// <summary>
    /// Sets more than the buy buttons: both boards are this plus 70 high (220), and the upgrade and
    /// sell buttons are this plus 60 wide (210), so a change resizes the whole build menu.
    /// </summary>
    public const float BUY_BUTTON = 150;

    /// <summary>Lays out the two boards of the build menu on their own canvas over the HUD.</summary>
    public static void BuildBoards(TheButtonTower _menu)
    {
        var root = new GameObject("BuildMenuCanvas", _menu.Transform);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        // The pattern fails both when no such object exists and when it has no camera; either way
        // the menu gets order 20, above the 15 used for the skill canvas.
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } camera)
        {
            canvas.RenderThrough(camera, 20);
        }
        else
        {
            canvas.SortingOrder = 20;
        }

        // Taps beside an open board land on the blocker, which closes the boards.
        var blocker = new GameObject("Blocker", root.Transform);
        // Made before the boards under the same root, so the boards come later in sibling order
        // and lie over it.
        blocker.AddComponent<RectTransform>().Stretch();
        var shade = blocker.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.01f);
        var close = blocker.AddComponent<Button>();
        close.TargetGraphic = shade;
        // All four state colours are equal and the fade time is 0, so pressing the blocker shows
        // no flash across the screen.
        close.Colors = new ColorBlock(new Color(0, 0, 0, 0.01f), new Color(0, 0, 0, 0.01f), new Color(0, 0, 0, 0.01f), new Color(0, 0, 0, 0.01f), 0);
        close.OnClick.AddListener(() =>
        {
            _menu.ShowBoard(TheButtonTower.Board.HideAll);
            // The tower info board is not part of this menu, so it has to be hidden separately;
            // without a gameplay instance this step is skipped.
            MainCode_Gameplay.Instance?.m_boardInfoTower?.Hide();
        });
        _menu.AREA_NOT_ALLOW_PLAYER_INPUT = blocker;

        var kinds = CombatArt.BUILDABLE;
        // Each button takes 150 plus a gap of 16, with one more 16 for the far edge: four kinds
        // would give 4 * 166 + 16 = 680, with buttons at 16, 182, 348 and 514.
        var width = (kinds.Length * (BUY_BUTTON + 16)) + 16;
        var buy = UiKit.Panel(root, "BoardBuyTower", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(width, BUY_BUTTON + 70), new Color(0.1f, 0.1f, 0.15f, 0.85f));
        for (var i = 0; i < kinds.Length; i++)
        {
            var button = IconButton(buy, "Buy_" + kinds[i], new Vector2(0, 0.5f), new Vector2(16 + (i * (BUY_BUTTON + 16)), 0), BUY_BUTTON, CombatArt.Get("icon_" + kinds[i]), true);
            _menu.LIST_BUY_TOWER_UI.Add(new TheButtonTower.ClassBuyTowerUI { buButtonBuyTower = button, eTowerKind = kinds[i] });
        }

        _menu.objBoardBuyTower = buy;

        // Takes the same spot as the buy board, so the two would overlap if shown together. Its
        // width, 2 * 210 + 40 = 460, holds both buttons with 20 at each outer edge and no gap
        // between them.
        var up = UiKit.Panel(root, "BoardUpgradeTower", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(2 * (BUY_BUTTON + 60) + 40, BUY_BUTTON + 70), new Color(0.1f, 0.1f, 0.15f, 0.85f));
        _menu.buUpgradeTower = TextButton(up, "Upgrade", new Vector2(0, 0.5f), new Vector2(20, 0), "UP", Color.FromBytes(90, 200, 90));
        _menu.buSellTower = TextButton(up, "Sell", new Vector2(1, 0.5f), new Vector2(-20, 0), "SELL", Color.FromBytes(230, 170, 90));
        _menu.objBoardUpradeTower = up;
        // Everything is built active and switched off last, the blocker included, since an active
        // blocker would catch taps with no board open.
        buy.SetActive(false);
        up.SetActive(false);
        blocker.SetActive(false);
    }

    /// <summary>
    /// One button per skill, in skill order: on the HUD's skill board when there is one (its places are
    /// named "Skill_" + the skill), else along the bottom of a canvas of their own.
    /// </summary>
    public static void BuildSkillButtons(TheSkillManager _skills)
    {
        var board = UIGameplay.Instance?.objBoardSkill;
        GameObject? own = null;
        if (board is null)
        {
            own = new GameObject("SkillCanvas", _skills.Transform);
            own.AddComponent<RectTransform>();
            var canvas = own.AddComponent<Canvas>();
            if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } camera)
            {
                canvas.RenderThrough(camera, 15);
            }

            board = UiKit.Panel(own, "BoardSkill", new Vector2(0, 0), new Vector2(160, 24), new Vector2(640, 120), new Color(0.1f, 0.1f, 0.15f, 0.75f));
        }

        for (var i = 0; i < 5; i++)
        {
            // The number is the enum value, and its name picks both the place on the board and the
            // picture, so renaming a skill value breaks both lookups.
            var skill = (POWER_UP)i;
            var place = board.Transform.Find("Skill_" + skill)?.GameObject;
            Button button;
            // A place without an Image counts as missing, and a new button is then made on the
            // same board.
            if (place is not null && place.GetComponent<Image>() is { } image)
            {
                image.Sprite = CombatArt.Get("skill_" + skill);
                image.Color = Color.White;
                image.RaycastTarget = true;
                button = place.AddComponent<Button>();
                button.TargetGraphic = image;
                var size = place.GetComponent<RectTransform>()!.SizeDelta.X;
                // Added before the ring, so the ring's shade is drawn over the number. The other
                // branch needs no counter because IconButton already makes a text.
                Counter(place, size);
                Ring(place, size);
            }
            else
            {
                // Steps of 124 put the buttons at 20, 144, 268, 392 and 516; the last ends at 616,
                // inside the 640 wide panel made above.
                button = IconButton(board, "Skill_" + skill, new Vector2(0, 0.5f), new Vector2(20 + (i * 124), 0), 100, CombatArt.Get("skill_" + skill), false);
                Ring(button.GameObject, 100);
            }

            _skills.POWER_UI_MANAGER.MY_LIST.Add(new PowerUpUI { ePowerUp = skill, buCall = button, objEffect = EffectArt.SkillCast(skill) });
        }
    }

    private static void Counter(GameObject parent, float size)
    {
        var o = new GameObject("Count", parent.Transform);
        // Anchor and pivot are both the lower right corner, so the box grows inwards: a size of
        // 100 gives a box of 50 by 40 with text of 34.
        o.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(0, 0), new Vector2(size * 0.5f, size * 0.4f), new Vector2(1, 0));
        var t = o.AddComponent<Text>();
        t.FontSize = size * 0.34f;
        t.Alignment = TextAnchor.MiddleRight;
        t.Color = Color.White;
        t.Wrap = false;
        t.RaycastTarget = false;
    }

    private static void Ring(GameObject parent, float size)
    {
        var o = new GameObject("CircleTime", parent.Transform);
        o.AddComponent<RectTransform>().Stretch();
        var image = o.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.55f);
        // A disc, so the cooldown's pie stays inside the round skill button.
        image.Sprite = Kestrelon.Engine.Rendering.BuiltinArt.Disc;
        image.CornerRadius = size / 2;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // Starts empty, so a fresh button shows no shade until the fill is raised.
        image.FillAmount = 0;
        image.RaycastTarget = false;
        o.AddComponent<CircleTime>().m_Image = image;
    }

    /// <summary>A square button with a picture, its text as first child and, for buy buttons, a lock as second.</summary>
    private static Button IconButton(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Kestrelon.Engine.Rendering.Sprite icon, bool withLock)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = icon;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = new GameObject("Price", o.Transform);
        // The label's lower edge hangs 34 below the button and it is 40 high, so it overlaps the
        // picture by 6. On a buy board 35 is free below each button, so it just fits.
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, -34), new Vector2(size, 40), new Vector2(0.5f, 0));
        var text = label.AddComponent<Text>();
        text.FontSize = 34;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.FromBytes(255, 220, 80);
        text.Wrap = false;
        text.RaycastTarget = false;
        if (withLock)
        {
            // Created active whatever the tower's state; nothing in this method checks whether the
            // tower is open.
            var lockObject = new GameObject("Lock", o.Transform);
            lockObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f), new Vector2(0.5f, 0.5f));
            var lockImage = lockObject.AddComponent<Image>();
            lockImage.Sprite = CombatArt.Get("lock");
            lockImage.RaycastTarget = false;
        }

        return button;
    }

    private static Button TextButton(GameObject parent, string name, Vector2 anchor, Vector2 position, string label, Color colour)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(BUY_BUTTON + 60, BUY_BUTTON));
        var image = o.AddComponent<Image>();
        image.CornerRadius = 24;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        UiSkin.Dress(button, image, colour, round: false);
        // Made before the caption so that it stays the first child, as in IconButton. It is left
        // without content here; only the caption gets its words now.
        var text = new GameObject("Price", o.Transform);
        text.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BUY_BUTTON + 60, BUY_BUTTON), new Vector2(0.5f, 0.5f));
        var t = text.AddComponent<Text>();
        t.FontSize = 44;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.White;
        t.Wrap = false;
        t.RaycastTarget = false;
        var caption = new GameObject("Caption", o.Transform);
        // Hung from its top edge 36 above the button and 36 high, so it ends exactly where the
        // button begins.
        caption.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, 36), new Vector2(BUY_BUTTON + 60, 36), new Vector2(0.5f, 1));
        var c = caption.AddComponent<Text>();
        c.FontSize = 30;
        c.Alignment = TextAnchor.MiddleCenter;
        c.Color = Color.White;
        c.Wrap = false;
        c.RaycastTarget = false;
        c.Content = label;
        return button;
    }
}
