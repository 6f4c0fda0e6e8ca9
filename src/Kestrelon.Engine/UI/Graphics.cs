using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

/// <summary>Something a canvas draws in an element's rectangle; a raycast target also receives the pointer.</summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses on it are caught (and passed up to the nearest handler among its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The transition tint a selectable applies on top of <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public RectTransform? RectTransform => GameObject.GetComponent<RectTransform>();

    internal abstract void Emit(RenderList list, RectTransform rt, float alpha);

    private protected Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }
}

public enum ImageType
{
    Simple,
    Filled,

    /// <summary>A 9-slice: the sprite's border stays at its size in canvas units, edges and middle stretch.</summary>
    Sliced,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A sprite, or without one a rounded panel (or a ring when <see cref="RingThickness"/> is set), tinted by
/// its colour. A filled image shows <see cref="FillAmount"/> of itself: from the left, from the bottom, or
/// clockwise from the top for cooldown rings.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius of the panel in canvas units (no sprite).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws a ring of this width in canvas units instead of a panel (no sprite).</summary>
    public float RingThickness { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    internal override void Emit(RenderList list, RectTransform rt, float alpha)
    {
        var color = DrawColor(alpha);
        var fill = Type == ImageType.Filled ? Math.Clamp(FillAmount, 0, 1) : 1f;
        if (fill <= 0)
        {
            return;
        }

        var r = rt.LayoutRect;
        var m = rt.ToScreen;
        var p0 = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var p2 = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        var x0 = Math.Min(p0.X, p2.X);
        var x1 = Math.Max(p0.X, p2.X);
        var y0 = Math.Min(p0.Y, p2.Y);
        var y1 = Math.Max(p0.Y, p2.Y);
        if (Sprite is { } s && PreserveAspect && s.Height > 0 && y1 > y0)
        {
            var aspect = s.Width / (float)s.Height;
            var w = x1 - x0;
            var h = y1 - y0;
            if (w / h > aspect)
            {
                var nw = h * aspect;
                x0 += (w - nw) / 2;
                x1 = x0 + nw;
            }
            else
            {
                var nh = w / aspect;
                y0 += (h - nh) / 2;
                y1 = y0 + nh;
            }
        }

        var scale = Vector2.TransformNormal(Vector2.UnitX, m).Length();
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            EmitRadial(list, color, x0, y0, x1, y1, fill, scale);
            return;
        }

        if (Type == ImageType.Filled)
        {
            if (FillMethod == FillMethod.Horizontal)
            {
                x1 = x0 + ((x1 - x0) * fill);
            }
            else
            {
                y1 = y0 + ((y1 - y0) * fill);
            }
        }

        if (Type == ImageType.Sliced && Sprite is { Border.IsEmpty: false } sliced)
        {
            EmitSliced(list, color, sliced, x0, y0, x1, y1, scale);
            return;
        }

        if (Sprite is { } sprite)
        {
            var (u0, v0, u1, v1) = sprite.Uv;
            if (Type == ImageType.Filled && FillMethod == FillMethod.Horizontal)
            {
                u1 = u0 + ((u1 - u0) * fill);
            }
            else if (Type == ImageType.Filled)
            {
                v0 = v1 - ((v1 - v0) * fill);
            }

            list.AddRect(sprite.Atlas.Id, color, x0, y0, x1, y1, u0, v0, u1, v1);
        }
        else if (RingThickness > 0)
        {
            list.AddRing(color, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), Math.Min(x1 - x0, y1 - y0) / 2, RingThickness * scale);
        }
        else
        {
            list.AddRoundedRect(color, x0, y0, x1, y1, CornerRadius * scale);
        }
    }

    /// <summary>Nine quads; margins shrink together only when the rectangle is smaller than they are.</summary>
    private static void EmitSliced(RenderList list, Color color, Sprite sprite, float x0, float y0, float x1, float y1, float scale)
    {
        var b = sprite.Border;
        var (u0, v0, u1, v1) = sprite.Uv;
        // Margins are in pixels of the art at 1×; a sprite rendered finer has more texels per pixel.
        var texels = sprite.PixelsPerUnit / Sprite.DefaultPixelsPerUnit;
        var du = (u1 - u0) / sprite.Width * texels;
        var dv = (v1 - v0) / sprite.Height * texels;
        var fitX = Math.Min(1, (x1 - x0) / Math.Max(1e-3f, (b.Left + b.Right) * scale));
        var fitY = Math.Min(1, (y1 - y0) / Math.Max(1e-3f, (b.Top + b.Bottom) * scale));
        var k = Math.Min(fitX, fitY) * scale;

        // Screen y grows upwards while texture v grows downwards: the sprite's top row is at y1.
        Span<float> xs = [x0, x0 + (b.Left * k), x1 - (b.Right * k), x1];
        Span<float> ys = [y1, y1 - (b.Top * k), y0 + (b.Bottom * k), y0];
        Span<float> us = [u0, u0 + (b.Left * du), u1 - (b.Right * du), u1];
        Span<float> vs = [v0, v0 + (b.Top * dv), v1 - (b.Bottom * dv), v1];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0 || ys[row] - ys[row + 1] <= 0)
                {
                    continue;
                }

                list.AddRect(sprite.Atlas.Id, color, xs[col], ys[row + 1], xs[col + 1], ys[row], us[col], vs[row], us[col + 1], vs[row + 1]);
            }
        }
    }

    private void EmitRadial(RenderList list, Color color, float x0, float y0, float x1, float y1, float fill, float scale)
    {
        var centre = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
        if (Sprite is null && RingThickness > 0)
        {
            list.AddRing(color, centre, Math.Min(x1 - x0, y1 - y0) / 2, RingThickness * scale, fill);
            return;
        }

        // A pie from the top, clockwise, over the whole rectangle; each slice is a triangle whose far
        // corner is pushed out to the rectangle's edge.
        var half = new Vector2((x1 - x0) / 2, (y1 - y0) / 2);
        var steps = Math.Max(1, (int)MathF.Ceiling(64 * fill));
        var sweep = MathF.Tau * fill;
        var (u0, v0, u1, v1) = Sprite?.Uv ?? (BuiltinArt.WhiteUv.X, BuiltinArt.WhiteUv.Y, BuiltinArt.WhiteUv.X, BuiltinArt.WhiteUv.Y);
        var tex = Sprite?.Atlas.Id ?? BuiltinArt.Atlas.Id;
        DrawVertex V(Vector2 p)
        {
            var tx = (p.X - x0) / Math.Max(1e-3f, x1 - x0);
            var ty = (p.Y - y0) / Math.Max(1e-3f, y1 - y0);
            return new DrawVertex(p.X, p.Y, u0 + ((u1 - u0) * tx), v1 + ((v0 - v1) * ty));
        }

        Vector2 Edge(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var k = 1 / Math.Max(Math.Abs(d.X), Math.Abs(d.Y));
            return centre + (d * k * half);
        }

        for (var i = 0; i < steps; i++)
        {
            var a = Edge((MathF.PI / 2) - (sweep * i / steps));
            var b = Edge((MathF.PI / 2) - (sweep * (i + 1) / steps));
            var vc = V(centre);
            list.Add(tex, color, vc, V(a), V(b), V(b));
        }
    }
}

/// <summary>A label: font size in canvas units, alignment, wrapping and the rich tags.</summary>
public sealed class Text : Graphic
{
    private readonly TextLayout layout = new();

    public Text()
    {
        RaycastTarget = false;
    }

    private string content = string.Empty;

    // A number shown through SetNumber lives here as digits; its string is only made when Content is read.
    private readonly char[] digits = new char[11];
    private int digitCount = -1;
    private int number;
    private string? numberText;

    public string Content
    {
        get => digitCount < 0 ? content : numberText ??= new string(digits, 0, digitCount);
        set
        {
            content = value ?? string.Empty;
            digitCount = -1;
            numberText = null;
        }
    }

    /// <summary>Shows a whole number without making a string for it: counters that change on every kill.</summary>
    public void SetNumber(int value)
    {
        if (digitCount >= 0 && value == number)
        {
            return;
        }

        value.TryFormat(digits, out digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        number = value;
        numberText = null;
    }

    public float FontSize { get; set; } = 36f;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines overflow it.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    public Font? Font { get; set; }

    /// <summary>The layout for the element's current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var rt = RectTransform;
            Relayout(rt?.LayoutRect.Width ?? 0, rt?.LayoutRect.Height ?? 0, null);
            return layout;
        }
    }

    public float PreferredWidth
    {
        get
        {
            var probe = new TextLayout();
            probe.Layout(Content, Font ?? Font.Default, FontSize, Color, 0, 0, Alignment, false, RichText, LineSpacing);
            return probe.Width;
        }
    }

    public float PreferredHeight => Layout.Height;

    /// <summary>Lays out <paramref name="shown"/> in place of the content (an input field's display text).</summary>
    internal TextLayout LayoutOf(string shown)
    {
        var rt = RectTransform;
        Relayout(rt?.LayoutRect.Width ?? 0, rt?.LayoutRect.Height ?? 0, shown);
        return layout;
    }

    internal string? DisplayOverride { get; set; }

    internal override void Emit(RenderList list, RectTransform rt, float alpha)
    {
        var r = rt.LayoutRect;
        Relayout(r.Width, r.Height, DisplayOverride);
        var m = rt.ToScreen;
        var origin = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var scale = Vector2.TransformNormal(Vector2.UnitY, m).Length();
        var tint = Tint;
        list.AddText(layout, Font ?? Font.Default, origin, scale, alpha * tint.A);
    }

    /// <summary>Lays out <paramref name="shown"/>, or the element's own content when null.</summary>
    private void Relayout(float width, float height, string? shown)
    {
        if (shown is null && digitCount >= 0)
        {
            layout.LayoutNumber(digits.AsSpan(0, digitCount), number, Font ?? Font.Default, FontSize, Color, width, height, Alignment, Wrap, LineSpacing);
            return;
        }

        layout.Layout(shown ?? content, Font ?? Font.Default, FontSize, Color, width, height, Alignment, Wrap, RichText && DisplayOverride is null, LineSpacing);
    }
}
