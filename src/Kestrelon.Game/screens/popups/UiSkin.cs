using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The drawn UI skin: which board and which button family a colour asked for by a screen maps to. The
/// skin's own colours have pictures of their own; any other colour tints the neutral white family.
/// </summary>
public static class UiSkin
{
    private static readonly (string Family, Color Colour)[] Families =
    [
        ("green", Color.FromBytes(90, 200, 90)), ("blue", Color.FromBytes(120, 170, 230)),
        ("orange", Color.FromBytes(230, 170, 90)), ("red", Color.FromBytes(220, 90, 80)),
        ("purple", Color.FromBytes(190, 115, 225)), ("gold", Color.FromBytes(250, 205, 50)),
        ("grey", Color.FromBytes(128, 128, 128)), ("white", Color.White),
    ];

    /// <summary>Sprite buttons show their state in the picture; the tint only fades a switched-off one.</summary>
    public static readonly ColorBlock PictureStates = new(Color.White, Color.White, Color.White, new Color(1, 1, 1, 0.6f), 0.08f);

    /// <summary>The button family nearest a colour, and the tint that keeps an unlisted colour.</summary>
    public static (string Family, Color Tint) Family(Color colour)
    {
        var best = Families[^1];
        var bestDistance = float.MaxValue;
        foreach (var f in Families)
        {
            var d = Distance(f.Colour, colour);
            if (d < bestDistance)
            {
                best = f;
                bestDistance = d;
            }
        }

        // Far from every skin colour: the neutral family in the asked colour.
        return bestDistance <= 0.2f ? (best.Family, Color.White with { A = colour.A }) : ("white", colour);
    }

    /// <summary>A pill button's four pictures in the family's colour.</summary>
    public static SpriteState Pill(string family) => States("button_" + family, "button_disabled");

    /// <summary>A round button's four pictures in the family's colour.</summary>
    public static SpriteState Round(string family) => States("round_" + family, "round_disabled");

    /// <summary>The 9-slice board for a panel colour: navy for the dark boards, green and red for results, else white tinted.</summary>
    public static (Sprite Board, Color Tint) Panel(Color colour)
    {
        var (r, g, b) = (colour.R, colour.G, colour.B);
        var alpha = Math.Min(1f, colour.A + 0.12f);
        var name = g > r * 1.3f && g > b ? "panel_green"
            : r > g * 1.6f && r > b * 1.6f ? "panel_red"
            : (0.3f * r) + (0.59f * g) + (0.11f * b) > 0.55f ? "panel_white"
            : "panel_navy";
        var tint = name == "panel_white" ? colour : Color.White with { A = alpha };
        return (SvgSprites.Get(name), tint);
    }

    /// <summary>Puts a board on an image: sliced, so its corners keep their size however it stretches.</summary>
    public static void Board(Image image, Color colour)
    {
        var (board, tint) = Panel(colour);
        image.Sprite = board;
        image.Type = ImageType.Sliced;
        image.Color = tint;
    }

    /// <summary>Makes a kit button show the family's pictures for its states.</summary>
    public static void Dress(Button button, Image image, Color colour, bool round)
    {
        var (family, tint) = Family(colour);
        var states = round ? Round(family) : Pill(family);
        button.Sprites = states;
        button.Colors = PictureStates;
        image.Sprite = states.Normal;
        image.Type = round ? ImageType.Simple : ImageType.Sliced;
        image.PreserveAspect = round;
        image.Color = tint;
    }

    /// <summary>Gives a built pill button another family's pictures (a white kit button made green).</summary>
    public static void Recolour(Button button, string family)
    {
        if (button.TargetGraphic is Image image)
        {
            Dress(button, image, Families.First(f => f.Family == family).Colour, round: false);
        }
    }

    private static SpriteState States(string prefix, string disabled) => new(
        SvgSprites.Get(prefix + "_normal"), SvgSprites.Get(prefix + "_hover"), SvgSprites.Get(prefix + "_pressed"), SvgSprites.Get(disabled));

    private static float Distance(Color a, Color b)
    {
        var dr = a.R - b.R;
        var dg = a.G - b.G;
        var db = a.B - b.B;
        return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db));
    }
}
