using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The few shapes every screen of the game is built from, in one look.</summary>
public static class UiKit
{
    public static readonly Color Ink = Color.White;
    public static readonly Color Blue = Color.FromBytes(120, 170, 230);
    public static readonly Color Green = Color.FromBytes(90, 200, 90);
    public static readonly Color Orange = Color.FromBytes(230, 170, 90);
    public static readonly Color Night = Color.FromBytes(29, 43, 74);

    /// <summary>
    /// How a kit button answers the pointer: lighter under it, darker while held, dim when switched off.
    /// Tints above 1 lighten the flat colours of the kit (the drawn colour is clamped at white).
    /// </summary>
    public static readonly ColorBlock ButtonStates = new(
        Color.White,
        new Color(1.18f, 1.18f, 1.18f),
        new Color(0.72f, 0.72f, 0.72f),
        new Color(0.6f, 0.6f, 0.6f, 0.6f),
        0.08f);

    /// <summary>
    /// A switched-off popup root: its own canvas above the scene, a dim shade that takes every press, and a
    /// centred rounded panel.
    /// </summary>
    public static GameObject PopupRoot(Transform parent, string name, Color colour, Vector2 size, out GameObject panel)
    {
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = ThePopupManager.PopupCanvasSortingOrder;
        var shade = root.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.55f);
        root.GetComponent<RectTransform>()!.Stretch();
        panel = Panel(root, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, size, colour);
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return root;
    }

    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float radius = 18)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size);
        var image = o.AddComponent<Image>();
        image.CornerRadius = radius;
        UiSkin.Board(image, colour);
        return o;
    }

    public static Text Label(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment, bool wrap = false)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(anchor.X, 0.5f));
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = Ink;
        text.Wrap = wrap;
        return text;
    }

    public static Button TextButton(GameObject parent, string name, Vector2 anchor, Vector2 position, string label, Color colour, float width = 300, float height = 100, float fontSize = 44)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(width, height), new Vector2(0.5f, 0));
        var image = o.AddComponent<Image>();
        image.CornerRadius = height * 0.24f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Lively(button);
        UiSkin.Dress(button, image, colour, round: false);
        var text = Label(o, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, height), fontSize, TextAnchor.MiddleCenter);
        text.Content = label;
        FitLabel(text, width - (2 * LabelMargin(height)));
        return button;
    }

    /// <summary>What a pill button's label keeps clear of its rounded ends on either side.</summary>
    public static float LabelMargin(float height) => height * 0.2f;

    /// <summary>A label too long for <paramref name="room"/> is set smaller, so it stays on its button.</summary>
    private static void FitLabel(Text text, float room)
    {
        var wide = text.PreferredWidth;
        if (wide > room && wide > 0)
        {
            text.FontSize *= room / wide;
        }
    }

    /// <summary>
    /// A round button. The usual one-sign labels ("x", "II", ">>", "+", "i", "<", ">") are shown as the skin's
    /// icons; any other label is written on it.
    /// </summary>
    public static Button RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position, string label, Color colour, float size = 110)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.CornerRadius = size / 2;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Lively(button);
        var icon = IconFor(label);
        // A close button is red in the skin, whatever colour the screen asked for.
        UiSkin.Dress(button, image, icon == "icon_close" ? Red : colour, round: true);
        if (icon is not null)
        {
            Picture(o, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f), SvgSprites.Get(icon), new Vector2(0.5f, 0.5f)).PreserveAspect = true;
        }

        Label(o, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), size * 0.47f, TextAnchor.MiddleCenter).Content = icon is null ? label : string.Empty;
        return button;
    }

    /// <summary>The skin's red, for closing and for what cannot be undone.</summary>
    public static readonly Color Red = Color.FromBytes(220, 90, 80);

    private static string? IconFor(string label) => label switch
    {
        "x" => "icon_close",
        "II" or "||" => "icon_pause",
        ">>" => "icon_speed",
        "+" => "icon_plus",
        "i" => "icon_info",
        "<" => "icon_back",
        ">" => "icon_next",
        _ => null,
    };

    /// <summary>The popup's heading across the top of its panel.</summary>
    public static Text Title(GameObject panel, string text)
    {
        var width = Math.Min(820, (panel.GetComponent<RectTransform>()?.SizeDelta.X ?? 900) - 60);
        var ribbon = Picture(panel, "Ribbon", new Vector2(0.5f, 1), new Vector2(0, -84), new Vector2(width, 124), SvgSprites.Get("ribbon"), new Vector2(0.5f, 0.5f));
        ribbon.Type = ImageType.Sliced;
        var title = Label(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(900, 110), 80, TextAnchor.MiddleCenter);
        title.Content = text;
        return title;
    }

    /// <summary>The round "x" in the panel's top right corner.</summary>
    public static Button CloseButton(GameObject panel) => RoundButton(panel, "Close", new Vector2(1, 1), new Vector2(-20, -20), "x", Orange, 80);

    /// <summary>A picture that takes no presses (decorations, icons, stars).</summary>
    public static Image Picture(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Vector2? pivot = null)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size, pivot);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A flat disc or rounded block that takes no presses (the painted parts of a screen).</summary>
    public static Image Blob(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color colour, float? radius = null, Vector2? pivot = null)
    {
        var image = Picture(parent, name, anchor, position, size, null, pivot);
        image.Color = colour;
        image.CornerRadius = radius ?? (Math.Min(size.X, size.Y) / 2);
        return image;
    }

    /// <summary>A full-screen canvas drawn through the scene camera, under the popups.</summary>
    public static GameObject ScreenCanvas(string name, Camera camera, int sortingOrder = 10)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().RenderThrough(camera, sortingOrder);
        return root;
    }

    /// <summary>The kit's button states: the tints above, and a little growth under the pointer and give when pressed.</summary>
    public static Button Lively(Button button)
    {
        button.Colors = ButtonStates;
        button.HighlightedScale = 1.05f;
        button.PressedScale = 0.94f;
        return button;
    }
}
