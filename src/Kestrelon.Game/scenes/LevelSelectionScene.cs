/*
 * Builds the level map in code and fills the fields of MainCode_LevelSelection, which takes over
 * from there. Build makes a scroll view with one wide map in it, paints the lands and then the
 * road, adds the level buttons and the marker, and last puts a fixed frame on the canvas outside
 * the scroll view. LevelPoint is the shared source of positions: road, stones, buttons, keep and
 * the test that holds decorations off the road all call it, so a change there moves them together.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the level map: a wide picture of four lands (meadows, red canyons, frost peaks, the crown
/// woods with the keep at the end) that scrolls sideways, a dotted road linking the 20 level stones in
/// order, the level buttons on the stones, the you-are-here board, and a fixed frame of buttons: back,
/// settings, the star total and the gem board on top; upgrades, the book, the shop and free gems below.
/// </summary>
public static class LevelSelectionScene
{
    public const float MAP_WIDTH = 5760;
    public const float MAP_HEIGHT = 1080;
    public const int LEVELS_ON_MAP = 20;

    /// <summary>
    /// Array order is the order from left to right, and FlatLand picks its landmark by the same
    /// index. A name repeated in Props is chosen more often: "tree" fills two of the six meadow
    /// entries.
    /// </summary>
    private static readonly (string Name, string Art, Color Ground, Color Patch, string[] Props)[] Lands =
    [
        ("MEADOWS", "map_land_meadows", Color.FromBytes(104, 172, 84), Color.FromBytes(124, 190, 98), ["tree", "bush", "oak", "tree", "flowerbush", "rock"]),
        ("RED CANYONS", "map_land_canyons", Color.FromBytes(196, 120, 76), Color.FromBytes(214, 146, 96), ["redrock", "cactus", "barrel_cactus", "boulders_canyon", "cactus"]),
        ("FROST PEAKS", "map_land_frost", Color.FromBytes(214, 230, 242), Color.FromBytes(236, 244, 250), ["snowpine", "snowpine_small", "snowpine", "snowrock", "ice"]),
        ("CROWN WOODS", "map_land_woods", Color.FromBytes(62, 120, 76), Color.FromBytes(78, 140, 88), ["pine", "oak", "pine", "tree", "bush"]),
    ];

    /// <summary>Every sprite the level map asks for by name (its lands, path stones and decorations).</summary>
    public static IEnumerable<string> SpriteNames() =>
        Lands.SelectMany(l => l.Props.Append(l.Art)).Concat(["map_step", "map_pad", "castle"]).Distinct();

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Register() => GameScenes.Define(SCENE.LevelSelection, Build);

    /// <summary>Where level k's stone stands on the map (canvas units from the map's bottom-left).</summary>
    public static Vector2 LevelPoint(int k)
    {
        // Spreads the levels evenly with 220 units free at both ends: 5320 / 19 = 280 per level,
        // so k = 0 stands at 220 and k = 19 at 5540.
        var x = 220 + (k * ((MAP_WIDTH - 440) / (LEVELS_ON_MAP - 1)));
        // The two waves add up to at most 270 either way, so y stays between 200 and 740 on the
        // 1080-high map; k = 0 gives about 552.
        var y = 470 + (MathF.Sin((k * 1.1f) + 0.4f) * 210) + (MathF.Sin(k * 0.37f) * 60);
        return new Vector2(x, y);
    }

    public static void Build()
    {
        var camera = GameScenes.MainCamera();
        var root = ScreenCanvas("LevelSelectionCanvas", camera);
        root.GetComponent<RectTransform>()!.Stretch();

        var view = new GameObject("ScrollLevel", root.Transform);
        view.AddComponent<RectTransform>().Stretch();
        var viewImage = view.AddComponent<Image>();
        viewImage.Color = Lands[0].Ground;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        // Sideways only, so the wheel walks the map.
        scroll.Vertical = false;
        scroll.ScrollSensitivity = 160;

        var map = new GameObject("Map", view.Transform);
        map.AddComponent<RectTransform>().Place(new Vector2(0, 0), Vector2.Zero, new Vector2(MAP_WIDTH, MAP_HEIGHT), new Vector2(0, 0));
        scroll.Content = map.GetComponent<RectTransform>();
        PaintLands(map);
        PaintRoad(map);

        var controller = new GameObject("MainCode_LevelSelection");
        // Stays inactive until the end of Build, so the controller does not go live while its
        // buttons, lists and marker are still unset.
        controller.SetActive(false);
        var main = controller.AddComponent<MainCode_LevelSelection>();
        main.m_ScrollRectLevel = scroll;
        main.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL = FrontDoorArt.LevelButtons(DIFFICUFT.Normal);
        main.LIST_SPRITE_OF_BUTTON_LEVEL_HARD = FrontDoorArt.LevelButtons(DIFFICUFT.Hard);
        main.LIST_SPRITE_OF_BUTTON_LEVEL_NIGHTMATE = FrontDoorArt.LevelButtons(DIFFICUFT.Nightmate);
        for (var k = 0; k < LEVELS_ON_MAP; k++)
        {
            // MapIcon counts levels from 1. A missing icon is skipped, not stored as null, so a
            // list position equals k only while no earlier icon is missing.
            if (FrontDoorArt.MapIcon(k + 1) is { } icon)
            {
                main.LIST_SPRITE_ICON_MAP.Add(icon);
            }
        }

        var group = new GameObject("GroupButtonLevel", map.Transform);
        group.AddComponent<RectTransform>().Stretch();
        for (var k = 0; k < LEVELS_ON_MAP; k++)
        {
            LevelButton(group, k, LevelPoint(k));
        }

        main.GroupButtonLevel = group.Transform;
        main.objBoardYouAreHere = Marker(map);
        BuildFrame(root, main);
        controller.SetActive(true);
    }

    /// <summary>
    /// Paints each land with its sign and decorations, then the keep. All draws come from one
    /// running hash, so adding or removing a draw, as the flat fallback does, changes every
    /// decoration after it.
    /// </summary>
    private static void PaintLands(GameObject map)
    {
        var width = MAP_WIDTH / Lands.Length;
        // Decorations are placed from a fixed hash, so the map is the same picture on every run and the
        // game's seeded random stays untouched.
        uint hash = 2166136261;
        // One xorshift round, then the low 24 bits divided by 2^24. A float holds 24 bits exactly,
        // so the result is at least 0 and below 1. The seed must not be zero, or every draw would
        // be zero.
        float Next()
        {
            hash ^= hash << 13;
            hash ^= hash >> 17;
            hash ^= hash << 5;
            return (hash & 0xFFFFFF) / (float)0x1000000;
        }

        for (var i = 0; i < Lands.Length; i++)
        {
            var (name, art, ground, patch, props) = Lands[i];
            if (SvgSprites.Find(art) is { } painted)
            {
                // The land's painting is drawn at a third of its size on screen: soft terrain keeps the
                // atlas small, and the crisp things (trees, rocks, stones) are sprites of their own on top.
                // Each land reaches a little under the one before, so no seam shows where they meet.
                var overlap = i == 0 ? 0 : 8;
                // With lands 1440 wide, land 1 starts at 1440 - 8 = 1432 and is 1450 wide, so it
                // ends at 2882, two units past its border.
                Picture(map, "Land_" + name, new Vector2(0, 0), new Vector2((i * width) - overlap, 0), new Vector2(width + overlap + 2, MAP_HEIGHT), painted, Vector2.Zero);
            }
            else
            {
                FlatLand(map, i, width, ground, patch, Next);
            }

            var sign = Panel(map, "Sign_" + name, new Vector2(0, 1), new Vector2((i * width) + (width / 2) - 230, -150), new Vector2(460, 84), Color.FromBytes(92, 62, 40, 230), 20);
            Label(sign, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 80), 48, TextAnchor.MiddleCenter).Content = name;

            for (var d = 0; d < 22; d++)
            {
                var at = new Vector2((i * width) + (Next() * width), 60 + (Next() * (MAP_HEIGHT - 200)));
                // A spot near the road is dropped, not tried again, so a land can end with fewer
                // than 22 decorations.
                if (NearRoad(at, 150))
                {
                    continue;
                }

                var prop = props[(int)(Next() * props.Length) % props.Length];
                var scale = 0.8f + (Next() * 0.5f);
                if (FrontDoorArt.Decoration(prop) is { } sprite)
                {
                    // The pivot at the bottom middle puts the foot at the chosen point, so a
                    // larger scale grows upwards.
                    Picture(map, "Prop_" + prop, new Vector2(0, 0), at, Pixels(sprite) * scale, sprite, new Vector2(0.5f, 0));
                }
            }
        }

        if (FrontDoorArt.Decoration("castle") is { } castle)
        {
            Picture(map, "Keep", new Vector2(0, 0), LevelPoint(LEVELS_ON_MAP - 1) + new Vector2(170, 40), Pixels(castle) * 1.1f, castle, new Vector2(0.5f, 0));
        }
    }

    /// <summary>The land as flat shapes, for a run without the SVG art.</summary>
    private static void FlatLand(GameObject map, int i, float width, Color ground, Color patch, Func<float> next)
    {
        var land = Blob(map, "Land_" + Lands[i].Name, new Vector2(0, 0), new Vector2(i * width, 0), new Vector2(width + 2, MAP_HEIGHT), ground, 0);
        land.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        for (var p = 0; p < 7; p++)
        {
            var size = 220 + (next() * 260);
            Blob(map, "Patch", new Vector2(0, 0), new Vector2((i * width) + (next() * width), next() * MAP_HEIGHT), new Vector2(size * 1.6f, size * 0.7f), patch, pivot: Centre);
        }

        if (i == 1)
        {
            Blob(map, "Canyon", new Vector2(0, 0), new Vector2((i * width) + (width * 0.55f), 90), new Vector2(width * 0.8f, 70), Color.FromBytes(150, 80, 50), 35);
        }
        else if (i == 2)
        {
            Blob(map, "Lake", new Vector2(0, 0), new Vector2((i * width) + (width * 0.45f), 130), new Vector2(440, 150), Color.FromBytes(150, 196, 230), pivot: Centre);
        }
        else if (i == 0)
        {
            Blob(map, "Pond", new Vector2(0, 0), new Vector2(width * 0.62f, 140), new Vector2(380, 130), Color.FromBytes(90, 150, 210), pivot: Centre);
        }
    }

    private static bool NearRoad(Vector2 at, float distance)
    {
        for (var k = 0; k < LEVELS_ON_MAP; k++)
        {
            var a = LevelPoint(k);
            var b = k + 1 < LEVELS_ON_MAP ? LevelPoint(k + 1) : a;
            var ab = b - a;
            // Projects the point onto the stretch and clamps to its ends. For a = (0, 0), b =
            // (280, 0) and at = (140, 100), t = 39200 / 78400 = 0.5 and the distance is 100. The
            // last level is paired with itself, and the zero test avoids dividing by that
            // stretch's length of 0.
            var t = ab == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(at - a, ab) / ab.LengthSquared(), 0, 1);
            if (Vector2.Distance(at, a + (ab * t)) < distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stepping stones along a smooth path from each level's platform to the next.</summary>
    private static void PaintRoad(GameObject map)
    {
        var step = SvgSprites.Find("map_step");
        var pad = SvgSprites.Find("map_pad");
        for (var k = 0; k + 1 < LEVELS_ON_MAP; k++)
        {
            var a = LevelPoint(k);
            var b = LevelPoint(k + 1);
            // The curve needs a neighbour on both sides, so the first and last stretches repeat
            // their own end point.
            var before = LevelPoint(Math.Max(0, k - 1));
            var after = LevelPoint(Math.Min(LEVELS_ON_MAP - 1, k + 2));
            // About one stone per 42 units, rounded down. A gap of 300 gives 7 steps, and the loop
            // places s = 2 to 5, leaving both ends free for the level stones. Levels are at least
            // 280 apart, so steps is never below 6.
            var steps = (int)(Vector2.Distance(a, b) / 42);
            for (var s = 2; s < steps - 1; s++)
            {
                var t = s / (float)steps;
                var p = CatmullRom(before, a, b, after, t);
                if (step is null)
                {
                    Blob(map, "Dot", new Vector2(0, 0), p, new Vector2(22, 16), Color.FromBytes(250, 236, 200, 230), pivot: Centre);
                    continue;
                }

                // Stones a little to either side in turn, as steps fall.
                var along = Vector2.Normalize(CatmullRom(before, a, b, after, Math.Min(1, t + 0.01f)) - p);
                // Turning the direction of travel by 90 degrees gives the sideways one; even
                // stones shift 5 units to the left of travel and odd ones to the right.
                var side = new Vector2(-along.Y, along.X) * ((s % 2 == 0) ? 5 : -5);
                var size = (s % 3 == 0) ? 0.86f : 1f;
                Picture(map, "Step", new Vector2(0, 0), p + side, Pixels(step) * size, step, Centre);
            }
        }

        for (var k = 0; k < LEVELS_ON_MAP; k++)
        {
            if (pad is null)
            {
                Blob(map, "Stone_" + (k + 1), new Vector2(0, 0), LevelPoint(k) + new Vector2(0, 8), new Vector2(150, 54), Color.FromBytes(60, 50, 50, 110), pivot: Centre);
                continue;
            }

            Picture(map, "Stone_" + (k + 1), new Vector2(0, 0), LevelPoint(k) + new Vector2(0, 4), Pixels(pad), pad, Centre);
        }
    }

    /// <summary>A sprite's size in canvas units: its authored pixels, whatever density it was rendered at.</summary>
    private static Vector2 Pixels(Kestrelon.Engine.Rendering.Sprite sprite) => sprite.WorldSize * Kestrelon.Engine.Rendering.Sprite.DefaultPixelsPerUnit;

    /// <summary>
    /// Catmull-Rom spline from p1 (t = 0) to p2 (t = 1). The slope at p1 is half of p2 - p0, and at
    /// p2 half of p3 - p1, so neighbouring stretches meet at a level without a kink.
    /// </summary>
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2 * p1) + ((p2 - p0) * t) + (((2 * p0) - (5 * p1) + (4 * p2) - p3) * t2) + (((3 * p1) - p0 - (3 * p2) + p3) * t3));
    }

    /// <summary>A level button: a hit area with one picture per mode and the number over the badge.</summary>
    private static ButtonLevel LevelButton(GameObject group, int k, Vector2 at)
    {
        var o = new GameObject("ButtonLevel_" + (k + 1), group.Transform);
        // Hangs from its top edge 170 above the level's point, so the 200-high button reaches 30
        // below it.
        o.AddComponent<RectTransform>().Place(new Vector2(0, 0), at + new Vector2(0, 170), new Vector2(160, 200), new Vector2(0.5f, 1));
        var hit = o.AddComponent<Image>();
        // Alpha 0 hides this image; it is there to give the button an area to hit.
        hit.Color = new Color(1, 1, 1, 0);
        Lively(o.AddComponent<Button>());
        var button = o.AddComponent<ButtonLevel>();
        var size = new Vector2(160, 200);
        button.imaRenderNomarl = Picture(o, "Normal", new Vector2(0.5f, 0.5f), Vector2.Zero, size, FrontDoorArt.LevelButton(DIFFICUFT.Normal, 0));
        button.imaRenderHard = Picture(o, "Hard", new Vector2(0.5f, 0.5f), Vector2.Zero, size, FrontDoorArt.LevelButton(DIFFICUFT.Hard, 0));
        button.imaRenderNightmate = Picture(o, "Nightmate", new Vector2(0.5f, 0.5f), Vector2.Zero, size, FrontDoorArt.LevelButton(DIFFICUFT.Nightmate, 0));
        // The three mode pictures lie on one another at the same size, so only Normal is left
        // active at first.
        button.imaRenderHard.GameObject.SetActive(false);
        button.imaRenderNightmate.GameObject.SetActive(false);
        button.txtText = Label(o, "Text", new Vector2(0.5f, 1), new Vector2(0, -66), new Vector2(140, 80), 64, TextAnchor.MiddleCenter);
        button.txtText.Content = (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return button;
    }

    private static GameObject Marker(GameObject map)
    {
        var marker = FrontDoorArt.Marker;
        var o = new GameObject("BoardYouAreHere", map.Transform);
        // Starts far outside the map, so it stays out of view until its position is set. The
        // bottom-middle pivot makes that position the point the board stands on.
        o.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(-1000, -1000), new Vector2(130, 150), new Vector2(0.5f, 0));
        var label = Label(o, "Text", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(120, 90), 64, TextAnchor.MiddleCenter);
        var image = o.AddComponent<Image>();
        image.Sprite = marker;
        // Lets taps pass through to the level button beneath the board.
        image.RaycastTarget = false;
        o.AddComponent<Bob>();
        _ = label;
        return o;
    }

    /// <summary>
    /// Attaches everything to the canvas root, not the map, so the frame stays put while the map
    /// scrolls; it is made after the scroll view so that it is drawn over it.
    /// </summary>
    private static void BuildFrame(GameObject root, MainCode_LevelSelection main)
    {
        main.buBack = RoundButton(root, "Back", new Vector2(0, 1), new Vector2(24, -24), "<", Orange);
        main.txtTotalStar = MetaUi.NumberBoard(root, "TotalStar", new Vector2(0, 1), new Vector2(160, -38), BOARD_INFO.TotalStarBoard_Normal, FrontDoorArt.Star(DIFFICUFT.Normal), 270).txtValue;
        MetaUi.NumberBoard(root, "GemBoard", new Vector2(0, 1), new Vector2(450, -38), BOARD_INFO.GemBoard, MetaArt.Gem, 270);
        main.buSetting = RoundButton(root, "Setting", new Vector2(1, 1), new Vector2(-24, -24), "||", Blue);

        main.buUpgrade = TextButton(root, "Upgrade", new Vector2(1, 0), new Vector2(-1130, 28), "UPGRADES", Green, 290);
        main.buBook = TextButton(root, "Book", new Vector2(1, 0), new Vector2(-820, 28), "HEROES", Blue, 290);
        main.buShop = TextButton(root, "Shop", new Vector2(1, 0), new Vector2(-510, 28), "SHOP", Orange, 290);
        main.buRewardedVideo = TextButton(root, "RewardedVideo", new Vector2(1, 0), new Vector2(-180, 28), "FREE GEMS", Color.FromBytes(200, 110, 220), 310);
    }

    /// <summary>Lets the you-are-here board bob gently, in real time.</summary>
    private sealed class Bob : Behaviour
    {
        protected override void LateUpdate()
        {
            // Swings between -0.03 and 0.03 about every 2.1 seconds, even while game time is
            // stopped. Width and height change in opposite ways: at 0.03 the scale is 0.97 by
            // 1.03.
            var s = MathF.Sin((float)Time.UnscaledTime * 3f) * 0.03f;
            Transform.LocalScale = new Vector3(1 - s, 1 + s, 1);
        }
    }
}
