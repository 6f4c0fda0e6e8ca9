/*
 * Builds the popup shown before a level and returns its Ready component with every label, button,
 * picture and sprite it works with assigned. Build only lays things out: the title, land name, map
 * and tip start empty, and all modes and stars start in their plain look. ModeButton makes the
 * three difficulty buttons, which differ in caption, emblem and height on the panel.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the Ready popup: title and land name, the level's map, the mode buttons, the stars, a tip and Play.</summary>
public static class ReadyPopup
{
    public static Ready Build(Transform parent)
    {
        var root = PopupRoot(parent, "Ready", Night, new Vector2(1320, 820), out var panel);
        var ready = root.AddComponent<Ready>();
        ready.ePopUp = ThePopupManager.POP_UP.Ready;
        ready.txtTitle = Label(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 110), 84, TextAnchor.MiddleCenter);
        ready.txtName = Label(panel, "Name", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 60), 44, TextAnchor.MiddleCenter);
        ready.txtName.Color = FrontDoorArt.NormalColour;
        ready.buClose = RoundButton(panel, "Close", new Vector2(1, 1), new Vector2(-20, -20), "x", Orange, 80);

        // The frame is 660 by 380 and the map 640 by 360, shifted by 10 both ways, so a border of
        // 10 shows all round. Move or resize them together.
        Panel(panel, "MapFrame", new Vector2(0, 1), new Vector2(50, -200), new Vector2(660, 380), Color.FromBytes(18, 26, 48), 22);
        ready.imaMapIcon = Picture(panel, "MapIcon", new Vector2(0, 1), new Vector2(60, -210), new Vector2(640, 360), null);

        // Set before the buttons because they are created with sprNormalButton; none of the three
        // starts as chosen.
        ready.sprNormalButton = FrontDoorArt.ModeButton;
        ready.sprChosenButton = FrontDoorArt.ModeButtonChosen;
        ready.buMode_Normal = ModeButton(panel, "Mode_Normal", "NORMAL", DIFFICUFT.Normal, -200, ready.sprNormalButton);
        ready.buMode_Hard = ModeButton(panel, "Mode_Hard", "HARD", DIFFICUFT.Hard, -320, ready.sprNormalButton);
        ready.buMore_Nightmate = ModeButton(panel, "Mode_Nightmate", "NIGHTMARE", DIFFICUFT.Nightmate, -440, ready.sprNormalButton);

        ready.sprStar_Empty = FrontDoorArt.StarEmpty;
        ready.sprStar_Normal = FrontDoorArt.Star(DIFFICUFT.Normal);
        ready.sprStar_Hard = FrontDoorArt.Star(DIFFICUFT.Hard);
        ready.sprStar_Nightmate = FrontDoorArt.Star(DIFFICUFT.Nightmate);
        for (var i = 0; i < 3; i++)
        {
            // Added from left to right at -440, -330 and -220, so an index in the list is also the
            // star's place in the row. The empty sprite must be set before this loop.
            ready.LIST_IMAGE_STAR.Add(Picture(panel, "Star_" + (i + 1), new Vector2(1, 1), new Vector2(-440 + (i * 110), -590), new Vector2(96, 96), ready.sprStar_Empty, new Vector2(0.5f, 0.5f)));
        }

        var tip = Label(panel, "Tip", new Vector2(0, 0), new Vector2(60, 100), new Vector2(860, 120), 34, TextAnchor.MiddleLeft, wrap: true);
        tip.Color = Color.FromBytes(200, 214, 240);
        ready.txtTip = tip;
        ready.buPlay = TextButton(panel, "Play", new Vector2(1, 0), new Vector2(-200, 40), "PLAY", Green, 320);
        return ready;
    }

    private static Button ModeButton(GameObject panel, string name, string label, DIFFICUFT mode, float y, Kestrelon.Engine.Rendering.Sprite sprite)
    {
        var o = new GameObject(name, panel.Transform);
        // Anchor and pivot are both the top right corner, so y is the top edge. Steps of 120 with
        // a height of 104 leave 16 between buttons.
        o.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-50, y), new Vector2(500, 104), new Vector2(1, 1));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing keeps the sprite's corners undistorted at this wide size.
        image.Type = ImageType.Sliced;
        var button = Lively(o.AddComponent<Button>());
        button.TargetGraphic = image;
        // The picture keys are written out because they do not match the enum's spelling; a mode
        // without its own case gets the normal emblem.
        var shield = mode switch
        {
            DIFFICUFT.Hard => "mode_hard",
            DIFFICUFT.Nightmate => "mode_nightmare",
            _ => "mode_normal",
        };
        Picture(o, "Mode", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(80, 80), SvgSprites.Get(shield), new Vector2(0, 0.5f)).PreserveAspect = true;
        Label(o, "Label", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(370, 90), 46, TextAnchor.MiddleLeft).Content = label;
        return button;
    }
}
