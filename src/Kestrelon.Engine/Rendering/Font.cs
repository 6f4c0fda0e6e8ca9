using System.Buffers.Binary;

namespace Kestrelon.Engine.Rendering;

/// <summary>Where one glyph sits in a font's texture, as the backend rasterised it at <see cref="Font.AtlasBaseSize"/>.</summary>
public readonly record struct GlyphBox(int X, int Y, int Width, int Height, float OffsetX, float OffsetY);

/// <summary>
/// A TrueType font. Advance widths and vertical metrics are read from the file in managed code, so text
/// wraps and measures the same with and without a window. The backend rasterises the glyphs and binds
/// their boxes here; until then text is laid out but draws nothing.
/// Sizes are em sizes in the caller's units (canvas units or world units).
/// </summary>
public sealed class Font
{
    private static Font? defaultFont;

    private readonly ushort[] advanceOfChar;
    private readonly Dictionary<int, GlyphBox> boxes = [];

    private Font(string name, string? path, int unitsPerEm, int ascent, int descent, int lineGap, ushort[] advanceOfChar)
    {
        Name = name;
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.advanceOfChar = advanceOfChar;
    }

    /// <summary>The game's font: "fonts/DejaVuSans.ttf" in the content folder, or fixed metrics when it is missing.</summary>
    public static Font Default
    {
        get
        {
            if (defaultFont is null)
            {
                var path = System.IO.Path.Combine(Application.ContentPath, "fonts", "DejaVuSans.ttf");
                if (File.Exists(path))
                {
                    defaultFont = Load(path);
                }
                else
                {
                    Log.Warning("font file " + path + " is missing; text uses fixed-width metrics");
                    defaultFont = Fixed();
                }
            }

            return defaultFont;
        }

        set => defaultFont = value;
    }

    public string Name { get; }

    /// <summary>The file the metrics came from (the backend rasterises the same file); null for the fixed font.</summary>
    public string? Path { get; }

    public int UnitsPerEm { get; }

    public int Ascent { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Height of one line per unit of em size.</summary>
    public float LineHeight => (Ascent - Descent + LineGap) / (float)UnitsPerEm;

    /// <summary>Distance from the top of a line to its baseline per unit of em size.</summary>
    public float AscentPerEm => Ascent / (float)UnitsPerEm;

    /// <summary>Texture of the rasterised glyphs (0 while unbound).</summary>
    public int TextureId { get; private set; }

    /// <summary>Pixel height (ascent − descent) at which the backend rasterised the glyphs.</summary>
    public float AtlasBaseSize { get; private set; }

    /// <summary>Horizontal advance of a character for an em size of 1.</summary>
    public float Advance(char c) => advanceOfChar[c] / (float)UnitsPerEm;

    public bool TryGetBox(int codepoint, out GlyphBox box) => boxes.TryGetValue(codepoint, out box);

    /// <summary>Width of a plain string (no tags) at an em size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Advance(c);
        }

        return w * size;
    }

    /// <summary>Called by the backend once it rasterised the glyphs into a texture.</summary>
    public void BindAtlas(int textureId, float baseSize, IEnumerable<(int Codepoint, GlyphBox Box)> glyphs)
    {
        TextureId = textureId;
        AtlasBaseSize = baseSize;
        boxes.Clear();
        foreach (var (cp, box) in glyphs)
        {
            boxes[cp] = box;
        }
    }

    public static Font Load(string path) => Parse(System.IO.Path.GetFileNameWithoutExtension(path), path, File.ReadAllBytes(path));

    /// <summary>Reads the metric tables of a TrueType or OpenType file. A damaged file is a clear error.</summary>
    public static Font Parse(string name, string? path, ReadOnlySpan<byte> data)
    {
        try
        {
            return ParseTables(name, path, data);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"font '{name}' is truncated or damaged", e);
        }
    }

    /// <summary>Metrics of a font every character of which is half an em wide (used when the file is missing).</summary>
    public static Font Fixed()
    {
        var adv = new ushort[65536];
        Array.Fill(adv, (ushort)500);
        return new Font("fixed", null, 1000, 800, -200, 0, adv);
    }

    private static Font ParseTables(string name, string? path, ReadOnlySpan<byte> data)
    {
        int numTables = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException($"font '{name}' lacks a head, hhea, hmtx or cmap table");
        }

        int unitsPerEm = U16(data, head + 18);
        int ascent = S16(data, hhea + 4);
        int descent = S16(data, hhea + 6);
        int lineGap = S16(data, hhea + 8);
        int numHMetrics = U16(data, hhea + 34);
        if (unitsPerEm == 0 || numHMetrics == 0)
        {
            throw new InvalidDataException($"font '{name}' has no em size or no horizontal metrics");
        }

        var adv = new ushort[65536];
        Array.Fill(adv, AdvanceOfGlyph(data, hmtx, numHMetrics, 0));
        var sub = FindUnicodeBmpSubtable(data, cmap) ?? throw new InvalidDataException($"font '{name}' has no Unicode character map");
        int segX2 = U16(data, sub + 6);
        var ends = sub + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(data, ends + (2 * s));
            int start = U16(data, starts + (2 * s));
            int delta = S16(data, deltas + (2 * s));
            var roAt = rangeOffsets + (2 * s);
            int ro = U16(data, roAt);
            for (var c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    var g = U16(data, roAt + ro + (2 * (c - start)));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    adv[c] = AdvanceOfGlyph(data, hmtx, numHMetrics, glyph);
                }
            }
        }

        return new Font(name, path, unitsPerEm, ascent, descent, lineGap, adv);
    }

    private static ushort AdvanceOfGlyph(ReadOnlySpan<byte> data, int hmtx, int numHMetrics, int glyph) =>
        (ushort)U16(data, hmtx + (4 * Math.Min(glyph, numHMetrics - 1)));

    private static int? FindUnicodeBmpSubtable(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + (i * 8);
            int platform = U16(data, rec);
            int encoding = U16(data, rec + 2);
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 4)..]);
            if ((platform == 3 && encoding == 1) || platform == 0)
            {
                if (U16(data, sub) == 4)
                {
                    return sub;
                }
            }
        }

        return null;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
