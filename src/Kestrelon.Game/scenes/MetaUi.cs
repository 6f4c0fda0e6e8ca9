using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Pieces the screens between levels share: pictures, picture buttons, number boards and the screen canvas.</summary>
public static class MetaUi
{
    public static readonly Color Board = new(0.08f, 0.1f, 0.16f, 0.82f);

    /// <summary>The scene's camera and a full-screen canvas drawn through it, with a dark backdrop.</summary>
    public static GameObject ScreenCanvas(string name, Color backdrop)
    {
        var camera = GameScenes.MainCamera();
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().RenderThrough(camera, 10);
        var back = new GameObject("Backdrop", root.Transform);
        back.AddComponent<RectTransform>().Stretch();
        var image = back.AddComponent<Image>();
        image.Color = backdrop;
        image.RaycastTarget = false;
        return root;
    }

    /// <summary>A picture centred on its position (pivot in the middle).</summary>
    public static Image Picture(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite? sprite)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A button showing a picture, centred on its position.</summary>
    public static Button PictureButton(GameObject parent, string name, Vector2 anchor, Vector2 position, float size, Sprite? sprite)
    {
        var image = Picture(parent, name, anchor, position, size, sprite);
        image.RaycastTarget = true;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// A rounded board with an icon and a number label that a <see cref="TheBoardInfo"/> keeps up to date; a gem
    /// board is also a button that opens the shop on its gems.
    /// </summary>
    public static TheBoardInfo NumberBoard(GameObject parent, string name, Vector2 anchor, Vector2 position, BOARD_INFO kind, Sprite icon, float width = 240, bool tapOpensShop = true)
    {
        var o = UiKit.Panel(parent, name, anchor, position, new Vector2(width, 80), Board, 40);
        o.SetActive(false);
        Picture(o, "Icon", new Vector2(0, 0.5f), new Vector2(42, 0), 56, icon);
        var text = UiKit.Label(o, "Value", new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(width - 96, 70), 42, TextAnchor.MiddleLeft);
        text.RaycastTarget = false;
        if (kind == BOARD_INFO.GemBoard && tapOpensShop)
        {
            o.AddComponent<Button>().TargetGraphic = o.GetComponent<Image>();
        }

        var board = o.AddComponent<TheBoardInfo>();
        board.eBoardInfo = kind;
        board.txtValue = text;
        o.SetActive(true);
        return board;
    }

    /// <summary>The text inside a button made by <see cref="UiKit.TextButton"/>.</summary>
    public static Text? LabelOf(Button button) => button.Transform.Find("Label")?.GameObject.GetComponent<Text>();
}
