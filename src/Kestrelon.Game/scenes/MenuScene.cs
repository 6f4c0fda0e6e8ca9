using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the title screen: an evening sky over green hills with a keep on the skyline, a kestrel
/// gliding over it, the title on its ribbon, and the start, settings, more-games and quit buttons. The
/// scene is painted from SVG art once it is loaded; until then (and without it) flat shapes stand in, so
/// the first frame never waits for the art.
/// </summary>
public static class MenuScene
{
    /// <summary>The SVG sprites the title screen is painted with.</summary>
    public static readonly string[] ArtNames = ["title_backdrop", "title_kestrel", "title_ribbon"];

    public static void Register() => GameScenes.Define(SCENE.Menu, Build);

    public static void Build()
    {
        var camera = GameScenes.MainCamera();
        camera.BackgroundColor = Color.FromBytes(38, 52, 92);
        var root = ScreenCanvas("MenuCanvas", camera);
        root.GetComponent<RectTransform>()!.Stretch();
        var flat = new GameObject("Landscape", root.Transform);
        flat.AddComponent<RectTransform>().Stretch();
        Landscape(flat);
        var art = root.AddComponent<ArtWhenReady>();
        art.Fallback = flat;
        art.Add(Picture(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), null), ArtNames[0]);
        art.Add(Picture(root, "Kestrel", new Vector2(0.5f, 1), new Vector2(-640, -440), new Vector2(240, 140), null), ArtNames[1]);
        // The ribbon carries the motto; the name stands over its arch.
        art.Add(Picture(root, "Ribbon", new Vector2(0.5f, 1), new Vector2(0, -246), new Vector2(1240, 220), null), ArtNames[2]);

        var shadow = Label(root, "TitleShadow", new Vector2(0.5f, 1), new Vector2(6, -196), new Vector2(1600, 220), 190, TextAnchor.MiddleCenter);
        shadow.Content = "KESTRELON";
        shadow.Color = Color.FromBytes(20, 22, 40, 200);
        var title = Label(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -188), new Vector2(1600, 220), 190, TextAnchor.MiddleCenter);
        title.Content = "KESTRELON";
        title.Color = Color.FromBytes(255, 214, 90);
        Label(root, "Subtitle", new Vector2(0.5f, 1), new Vector2(0, -352), new Vector2(1400, 70), 50, TextAnchor.MiddleCenter).Content = "Hold the roads. Guard the realm.";

        var menu = new GameObject("MainCode_Menu");
        menu.SetActive(false);
        var main = menu.AddComponent<MainCode_Menu>();
        main.txtPlayerName = Label(root, "PlayerName", new Vector2(0, 1), new Vector2(40, -40), new Vector2(600, 60), 40, TextAnchor.MiddleLeft);
        main.buStart = TextButton(root, "Start", new Vector2(0.5f, 0.5f), new Vector2(0, -110), "START", Green, 560);
        main.buStart.GetComponent<RectTransform>()!.SizeDelta = new Vector2(560, 150);
        main.buStart.GetComponentInChildren<Text>()!.FontSize = 76;
        main.buStart.GetComponentInChildren<Text>()!.GetComponent<RectTransform>()!.SizeDelta = new Vector2(560, 150);
        main.buSetting = TextButton(root, "Setting", new Vector2(0.5f, 0.5f), new Vector2(-380, -290), "SETTINGS", Blue, 340);
        main.buMoreGame = TextButton(root, "MoreGame", new Vector2(0.5f, 0.5f), new Vector2(0, -290), "MORE GAMES", Orange, 340);
        main.buQuit = TextButton(root, "Quit", new Vector2(0.5f, 0.5f), new Vector2(380, -290), "QUIT", Color.FromBytes(220, 90, 80), 340);
        main.buArchivement = RoundButton(root, "Archivement", new Vector2(1, 1), new Vector2(-180, -30), "A", Orange);
        main.buLeaderboard = RoundButton(root, "Leaderboard", new Vector2(1, 1), new Vector2(-40, -30), "L", Orange);
        var version = Label(root, "Version", new Vector2(1, 0), new Vector2(-30, 40), new Vector2(400, 50), 30, TextAnchor.MiddleRight);
        version.Content = "v" + Application.Version;
        version.Color = new Color(1, 1, 1, 0.6f);
        menu.SetActive(true);
    }

    /// <summary>Sky bands, a low sun, clouds, two rows of round hills, a keep and a road winding to it.</summary>
    private static void Landscape(GameObject root)
    {
        Color[] sky = [Color.FromBytes(38, 52, 92), Color.FromBytes(58, 70, 118), Color.FromBytes(98, 88, 136), Color.FromBytes(170, 110, 130), Color.FromBytes(226, 140, 110)];
        for (var i = 0; i < sky.Length; i++)
        {
            var band = Blob(root, "Sky_" + i, new Vector2(0.5f, 1), new Vector2(0, -(i * 150)), new Vector2(1920, 154), sky[i], 0);
            band.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        }

        Blob(root, "SunGlow", new Vector2(0.5f, 0), new Vector2(-420, 330), new Vector2(420, 420), Color.FromBytes(255, 200, 110, 70));
        Blob(root, "Sun", new Vector2(0.5f, 0), new Vector2(-420, 390), new Vector2(300, 300), Color.FromBytes(255, 206, 120));
        foreach (var (x, y, w) in new[] { (-640f, 640f, 360f), (-500f, 672f, 240f), (560f, 700f, 300f), (690f, 680f, 220f) })
        {
            Blob(root, "Cloud", new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(w, w * 0.3f), Color.FromBytes(240, 226, 236, 190));
        }

        Hill(root, "HillFar_L", -640, 2400, 560, Color.FromBytes(62, 112, 84));
        Hill(root, "HillFar_R", 760, 2400, 520, Color.FromBytes(56, 102, 78));
        // The keep on the far hill: a hall between two towers, battlements, a lit window and a pennant.
        var keep = Color.FromBytes(40, 46, 70);
        Blob(root, "Keep", new Vector2(0.5f, 0), new Vector2(700, 500), new Vector2(200, 140), keep, 4);
        for (var i = 0; i < 4; i++)
        {
            Blob(root, "Merlon", new Vector2(0.5f, 0), new Vector2(640 + (i * 40), 636), new Vector2(24, 26), keep, 3);
        }

        foreach (var x in new[] { 590f, 810f })
        {
            Blob(root, "Tower", new Vector2(0.5f, 0), new Vector2(x, 500), new Vector2(70, 230), keep, 4);
            Blob(root, "Cap", new Vector2(0.5f, 0), new Vector2(x, 722), new Vector2(90, 30), keep, 8);
            Blob(root, "TowerWindow", new Vector2(0.5f, 0), new Vector2(x, 640), new Vector2(18, 34), Color.FromBytes(255, 210, 120), 9);
        }

        Blob(root, "Pole", new Vector2(0.5f, 0), new Vector2(810, 750), new Vector2(6, 70), keep, 2);
        Blob(root, "Pennant", new Vector2(0.5f, 0), new Vector2(838, 790), new Vector2(52, 26), Color.FromBytes(230, 80, 70), 8);
        Blob(root, "Gate", new Vector2(0.5f, 0), new Vector2(700, 500), new Vector2(56, 80), Color.FromBytes(255, 210, 120), 26);
        Hill(root, "Hill_L", -820, 3200, 330, Color.FromBytes(88, 152, 80));
        Hill(root, "Hill_R", 960, 3200, 380, Color.FromBytes(100, 166, 86));
        // A dotted road climbing to the keep.
        for (var i = 0; i < 16; i++)
        {
            var t = i / 15f;
            var x = -900 + (t * 1560) + (MathF.Sin(t * 5) * 80);
            var y = 40 + (t * t * 420);
            var size = 50 - (t * 30);
            Blob(root, "Road_" + i, new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(size * 1.7f, size), Color.FromBytes(226, 196, 136));
        }
    }

    /// <summary>A round hill whose top stands at the given height above the bottom of the screen.</summary>
    private static void Hill(GameObject root, string name, float x, float diameter, float top, Color colour)
    {
        // Drawn as a filled ring (triangles), which keeps its edge sharp at this size.
        var hill = Blob(root, name, new Vector2(0.5f, 0), new Vector2(x, top - diameter), new Vector2(diameter, diameter), colour);
        hill.RingThickness = diameter / 2;
    }
}
