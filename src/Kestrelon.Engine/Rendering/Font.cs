using SkiaSharp;
using HbBlob = HarfBuzzSharp.Blob;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFace = HarfBuzzSharp.Face;
using HbFont = HarfBuzzSharp.Font;

namespace Kestrelon.Engine.Rendering;

/// <summary>The faces of a family, as the &lt;b&gt; and &lt;i&gt; tags choose them.</summary>
[Flags]
public enum FontStyle : byte
{
    Regular = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = Bold | Italic,
}

/// <summary>One glyph of shaped text: the face's glyph id, the character it starts at, and its pen movement in em units.</summary>
public readonly record struct ShapedGlyph(int Glyph, int Cluster, float Advance, float OffsetX, float OffsetY);

/// <summary>
/// One font file: HarfBuzz shapes with it (kerning, ligatures, marks) and Skia draws its glyph outlines.
/// Both read the same bytes, so what is measured is what is drawn, with or without a window.
/// </summary>
public sealed class FontFace
{
    private readonly HbFont? shaper;
    private readonly HbBuffer? buffer;
    private readonly object gate = new();

    private FontFace(string name, string? path, int unitsPerEm, int ascent, int descent, int lineGap, HbFont? shaper, SKTypeface? typeface)
    {
        Name = name;
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.shaper = shaper;
        Typeface = typeface;
        buffer = shaper is null ? null : new HbBuffer();
    }

    public string Name { get; }

    /// <summary>The file it came from; null for the fixed-width stand-in.</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }

    public int Ascent { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>The outlines the glyph atlas draws (null for the fixed-width stand-in, which draws nothing).</summary>
    internal SKTypeface? Typeface { get; }

    /// <summary>Reads a TrueType or OpenType file; a damaged one is a clear error naming it.</summary>
    public static FontFace Parse(string name, string? path, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var typeface = data.Length < 12 ? null : SKTypeface.FromData(SKData.CreateCopy(data));
        HbFace face;
        using (var blob = CopyToBlob(data))
        {
            face = new HbFace(blob, 0);
        }

        if (typeface is null || face.GlyphCount == 0 || face.UnitsPerEm <= 0)
        {
            typeface?.Dispose();
            face.Dispose();
            throw new InvalidDataException($"font '{name}' is truncated or damaged");
        }

        var font = new HbFont(face);
        font.SetFunctionsOpenType();
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        if (!font.TryGetHorizontalFontExtents(out var extents) || extents.Ascender <= 0)
        {
            throw new InvalidDataException($"font '{name}' has no horizontal metrics");
        }

        return new FontFace(name, path, face.UnitsPerEm, extents.Ascender, extents.Descender, extents.LineGap, font, typeface);
    }

    /// <summary>Metrics of a face every character of which is half an em wide (when the file is missing).</summary>
    public static FontFace Fixed() => new("fixed", null, 1000, 800, -200, 0, null, null);

    /// <summary>
    /// Shapes one run of a single face and size, left to right. Clusters are indices into <paramref name="text"/>;
    /// advances and offsets are em units (multiply by the size). Thread-safe; allocates nothing once warm.
    /// </summary>
    public void Shape(ReadOnlySpan<char> text, List<ShapedGlyph> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (shaper is null)
        {
            for (var i = 0; i < text.Length; i++)
            {
                into.Add(new ShapedGlyph(0, i, 0.5f, 0, 0));
            }

            return;
        }

        var em = (float)UnitsPerEm;
        lock (gate)
        {
            buffer!.ClearContents();
            buffer.AddUtf16(text);
            buffer.Direction = HarfBuzzSharp.Direction.LeftToRight;
            buffer.Script = HarfBuzzSharp.Script.Latin;
            buffer.ClusterLevel = HarfBuzzSharp.ClusterLevel.MonotoneCharacters;
            shaper.Shape(buffer);
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            for (var i = 0; i < infos.Length; i++)
            {
                into.Add(new ShapedGlyph((int)infos[i].Codepoint, (int)infos[i].Cluster, positions[i].XAdvance / em, positions[i].XOffset / em, positions[i].YOffset / em));
            }
        }
    }

    private static HbBlob CopyToBlob(byte[] data)
    {
        var copy = System.Runtime.InteropServices.Marshal.AllocHGlobal(Math.Max(1, data.Length));
        System.Runtime.InteropServices.Marshal.Copy(data, 0, copy, data.Length);
        return new HbBlob(copy, data.Length, HarfBuzzSharp.MemoryMode.ReadOnly, () => System.Runtime.InteropServices.Marshal.FreeHGlobal(copy));
    }
}

/// <summary>
/// A family of up to four faces (regular, bold, italic, bold italic) with one glyph atlas for all of them.
/// Layout (shaping, advances, line breaks) happens in managed code on the faces' own data, so text wraps
/// and measures the same with and without a window; glyphs are drawn into the atlas by Skia the first time
/// a size needs them, and the backend uploads the atlas like any other.
/// Sizes are em sizes in the caller's units (canvas units or world units).
/// </summary>
public sealed class Font
{
    private static readonly object DefaultGate = new();
    private static Font? defaultFont;
    private readonly FontFace[] faces;

    public Font(FontFace regular, FontFace? bold = null, FontFace? italic = null, FontFace? boldItalic = null)
    {
        ArgumentNullException.ThrowIfNull(regular);
        // A missing face falls back to the nearest one there is, so a tag never loses its text.
        faces = [regular, bold ?? regular, italic ?? regular, boldItalic ?? bold ?? italic ?? regular];
        Glyphs = new GlyphAtlas(this);
    }

    /// <summary>The game's font: "fonts/DejaVuSans.ttf" and its bold and oblique faces in the content folder, or fixed metrics when it is missing.</summary>
    public static Font Default
    {
        get
        {
            if (Volatile.Read(ref defaultFont) is { } loaded)
            {
                return loaded;
            }

            // Start-up may reach it first on a worker (glyphs drawn while the window opens): it is made once.
            lock (DefaultGate)
            {
                return defaultFont ??= LoadDefault();
            }
        }

        set
        {
            lock (DefaultGate)
            {
                defaultFont = value;
            }
        }
    }

    /// <summary>The next use of <see cref="Default"/> reads the font files again.</summary>
    public static void ForgetDefault() => defaultFont = null;

    public string Name => faces[0].Name;

    /// <summary>The regular face's file; null for the fixed font.</summary>
    public string? Path => faces[0].Path;

    public int UnitsPerEm => faces[0].UnitsPerEm;

    public int Ascent => faces[0].Ascent;

    /// <summary>Negative: below the baseline.</summary>
    public int Descent => faces[0].Descent;

    public int LineGap => faces[0].LineGap;

    /// <summary>Height of one line per unit of em size (the regular face's, so a bold word never shifts its line).</summary>
    public float LineHeight => (Ascent - Descent + LineGap) / (float)UnitsPerEm;

    /// <summary>Distance from the top of a line to its baseline per unit of em size.</summary>
    public float AscentPerEm => Ascent / (float)UnitsPerEm;

    /// <summary>The drawn glyphs of every face and size.</summary>
    public GlyphAtlas Glyphs { get; }

    public FontFace Face(FontStyle style) => faces[(int)style & 3];

    /// <summary>
    /// Loads a regular face and, beside it, its "-Bold", "-Oblique" (or "-Italic") and "-BoldOblique" (or
    /// "-BoldItalic") files where they exist.
    /// </summary>
    public static Font Load(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(path) ?? ".";
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        var ext = System.IO.Path.GetExtension(path);
        FontFace? Sibling(params string[] suffixes)
        {
            foreach (var s in suffixes)
            {
                var p = System.IO.Path.Combine(dir, stem + s + ext);
                if (File.Exists(p))
                {
                    return LoadFace(p);
                }
            }

            return null;
        }

        return new Font(LoadFace(path), Sibling("-Bold"), Sibling("-Oblique", "-Italic"), Sibling("-BoldOblique", "-BoldItalic"));
    }

    public static FontFace LoadFace(string path) => FontFace.Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, File.ReadAllBytes(path));

    /// <summary>A one-face font from bytes; a damaged file is a clear error.</summary>
    public static Font Parse(string name, string? path, byte[] data) => new(FontFace.Parse(name, path, data));

    /// <summary>A font every character of which is half an em wide (used when the file is missing).</summary>
    public static Font Fixed() => new(FontFace.Fixed());

    private static Font LoadDefault()
    {
        var path = System.IO.Path.Combine(Application.ContentPath, "fonts", "DejaVuSans.ttf");
        if (File.Exists(path))
        {
            return Load(path);
        }

        Log.Warning("font file " + path + " is missing; text uses fixed-width metrics");
        return Fixed();
    }

    /// <summary>Width of a plain string (no tags) in one style at an em size, shaped (so kerned).</summary>
    public float Measure(ReadOnlySpan<char> text, float size, FontStyle style = FontStyle.Regular)
    {
        var shaped = new List<ShapedGlyph>(text.Length);
        Face(style).Shape(text, shaped);
        var w = 0f;
        foreach (var g in shaped)
        {
            w += g.Advance;
        }

        return w * size;
    }
}
