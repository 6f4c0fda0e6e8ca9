/*
 * Draws the closing screen from simple shapes and sprites, then connects its controller. Build
 * works from back to front, with fireworks first, then the hill, the keep and the texts, so the
 * order of the calls is also the layering. MainCode_EndGame sits on an object of its own that
 * stays inactive until its text and button fields are set.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the end screen: a night of fireworks over the keep, the thanks, the star total and three buttons.</summary>
public static class EndGameScene
{
    public static void Register() => GameScenes.Define(SCENE.EndGame, Build);

    public static void Build()
    {
        var camera = GameScenes.MainCamera();
        camera.BackgroundColor = Color.FromBytes(20, 24, 52);
        var root = ScreenCanvas("EndGameCanvas", camera);
        root.GetComponent<RectTransform>()!.Stretch();

        Color[] sparks = [FrontDoorArt.NormalColour, FrontDoorArt.HardColour, FrontDoorArt.NightmateColour, Color.FromBytes(120, 220, 250)];
        var burst = new[] { new Vector2(-760, 700), new Vector2(-430, 500), new Vector2(470, 700), new Vector2(800, 520), new Vector2(-830, 470) };
        for (var b = 0; b < burst.Length; b++)
        {
            // There are five bursts but four colours, so the modulo gives the fifth burst the
            // first colour again.
            var colour = sparks[b % sparks.Length];
            for (var i = 0; i < 12; i++)
            {
                // Twelve steps of 30 degrees make a full ring. Odd bursts have radius 90 and even
                // ones 60: for b = 1 and i = 3 the spark lies straight above the centre, at (-430,
                // 590).
                var a = i * MathF.PI / 6;
                var r = 60 + (b % 2 * 30);
                Blob(root, "Spark", new Vector2(0.5f, 0), burst[b] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r), new Vector2(18, 18), colour);
            }

            Blob(root, "Core", new Vector2(0.5f, 0), burst[b], new Vector2(30, 30), Color.White);
        }

        Blob(root, "Hill", new Vector2(0.5f, 0), new Vector2(0, -420), new Vector2(2600, 760), Color.FromBytes(40, 70, 60));
        // Without castle art the keep is left out and the rest of the screen is still built.
        if (FrontDoorArt.Decoration("castle") is { } castle)
        {
            // World size times pixels per unit gives the size in pixels, enlarged by 1.3: a sprite
            // 200 pixels wide at the default density is drawn 260 wide.
            Picture(root, "Keep", new Vector2(0.5f, 0), new Vector2(0, 250), castle.WorldSize * Kestrelon.Engine.Rendering.Sprite.DefaultPixelsPerUnit * 1.3f, castle, new Vector2(0.5f, 0));
        }

        var title = Label(root, "Title", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1700, 180), 140, TextAnchor.MiddleCenter);
        title.Content = "THE REALM IS SAFE!";
        title.Color = Color.FromBytes(255, 214, 90);
        Label(root, "Thanks", new Vector2(0.5f, 1), new Vector2(0, -280), new Vector2(1500, 70), 48, TextAnchor.MiddleCenter).Content = "Every land is held. Thank you for playing!";

        var controller = new GameObject("MainCode_EndGame");
        // Switched off before the component is added, so its start-up callbacks wait until the
        // fields below are assigned.
        controller.SetActive(false);
        var main = controller.AddComponent<MainCode_EndGame>();
        var stars = Panel(root, "TotalStar", new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(340, 100), new Color(0, 0, 0, 0.45f), 30);
        stars.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        Picture(stars, "Star", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(84, 84), FrontDoorArt.Star(DIFFICUFT.Normal));
        // The star ends at 20 + 84 = 104, so starting the number at 124 leaves a gap of 20.
        main.txtTotalStar = Label(stars, "Value", new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(200, 84), 60, TextAnchor.MiddleLeft);
        main.buRateUs = TextButton(root, "RateUs", new Vector2(0.5f, 0), new Vector2(-400, 60), "RATE US", Orange, 340);
        main.buMenu = TextButton(root, "Menu", new Vector2(0.5f, 0), new Vector2(0, 60), "MENU", Green, 340);
        main.buMoreGame = TextButton(root, "MoreGame", new Vector2(0.5f, 0), new Vector2(400, 60), "MORE GAMES", Blue, 340);
        controller.SetActive(true);
    }
}
