/*
 * Holds a colour as an immutable value and makes new ones from it by changing alpha, blending,
 * multiplying or parsing text. Components are stored as given, so keeping them within 0 to 1 is up
 * to the caller. Parsing maps names to the constants and sends hex digits through the byte
 * conversion, where 255 becomes 1.
 */
using System.Globalization;

namespace Kestrelon.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    public static readonly Color Orange = new(1, 0.5f, 0);
    public static readonly Color Purple = new(0.5f, 0, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Holds t between the two ends, so 1.5 gives exactly b's side of the blend instead of
        // overshooting it.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
    }

    /// <summary>
    /// Multiplies channel by channel, alpha included: white leaves the other colour unchanged, and
    /// half grey halves its red, green and blue.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name (red, yellow, ...).</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A false return leaves white in the out value.
        color = White;
        var t = text.Trim().Trim('"');
        if (t.StartsWith('#'))
        {
            var hex = t[1..];
            if (hex.Length == 3)
            {
                // Doubles each digit, so "F80" becomes "FF8800".
                hex = string.Concat(hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]);
            }

            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            if (hex.Length == 6)
            {
                // Makes room for an opaque alpha byte: FF8800 becomes FF8800FF, so both lengths
                // share the unpacking below.
                v = (v << 8) | 0xFF;
            }

            // Red is the top byte and alpha the lowest; each cast keeps the low eight bits after
            // its shift.
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }

        Color? named = t.ToLowerInvariant() switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "cyan" => Cyan,
            "magenta" => Magenta,
            "grey" or "gray" => Grey,
            "orange" => Orange,
            "purple" => Purple,
            "clear" => Clear,
            _ => null,
        };
        if (named is { } n)
        {
            color = n;
            return true;
        }

        return false;
    }
}
