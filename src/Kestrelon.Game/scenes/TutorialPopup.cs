/*
 * Builds the tutorial popup in one pass and returns its Tutorial component. The component goes on
 * the popup root first, then receives its content from PopupArt and a reference to each picture,
 * text and button as it is made. No listener is added here, so paging and closing depend on what
 * Tutorial does with those references.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the tutorial: a big picture between left and right arrows, its caption and page number.</summary>
public static class TutorialPopup
{
    public static Tutorial Build(Transform parent)
    {
        var root = PopupRoot(parent, "Tutorial", Night, new Vector2(1500, 960), out var panel);
        var tutorial = root.AddComponent<Tutorial>();
        tutorial.ePopUp = ThePopupManager.POP_UP.Tutorial;
        tutorial.PictureSource = PopupArt.TutorialPictures;
        tutorial.LIST_CAPTION.AddRange(PopupArt.TutorialCaptions);
        Title(panel, "HOW TO PLAY");

        // A width of 1104 in the 1500 panel leaves 198 on either side, room for the 130 wide
        // arrows.
        var frame = Panel(panel, "Frame", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1104, 624), Color.FromBytes(245, 235, 210), 20);
        // With the pivot on the top edge, the -150 offset places that edge: the frame runs from
        // 150 to 774 below the panel's top, leaving 186 of the 960 for caption and page number.
        frame.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        frame.GetComponent<Image>()!.RaycastTarget = false;
        var picture = new GameObject("Picture", frame.Transform);
        picture.AddComponent<RectTransform>().Stretch(12);
        tutorial.imgPicture = picture.AddComponent<Image>();
        tutorial.imgPicture.RaycastTarget = false;
        tutorial.imgPicture.CornerRadius = 12;

        tutorial.txtCaption = Label(panel, "Caption", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(1200, 120), 42, TextAnchor.MiddleCenter, wrap: true);
        tutorial.txtPage = Label(panel, "Page", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(300, 50), 34, TextAnchor.MiddleCenter);
        tutorial.txtPage.Color = new Color(1, 1, 1, 0.6f);
        tutorial.buLeft = RoundButton(panel, "Left", new Vector2(0, 0.5f), new Vector2(40, 60), "<", Blue, 130);
        tutorial.buRight = RoundButton(panel, "Right", new Vector2(1, 0.5f), new Vector2(-40, 60), ">", Blue, 130);
        tutorial.buClose = CloseButton(panel);
        return tutorial;
    }
}
