/*
 * Rasterises anti-aliased shapes in software into one rectangular region of a texture atlas. Most
 * shape methods hand Cover a bounding box and a signed distance function, negative inside the
 * shape; Cover samples it at pixel centres and turns distance into coverage. Blend then mixes the
 * colour with the stored pixel, read through Get and written back through Set, which maps sprite
 * coordinates to atlas bytes. Pixels change at once, so the order of calls decides what lies on
 * top.
 */
using System.Numerics;

namespace Kestrelon.Engine.Rendering;

/// <summary>
/// The drawing surface of one sprite recipe: anti-aliased shapes blended over what is there. Coordinates
/// are pixels from the top-left corner of the sprite, y down, like the image they end up in.
/// Shapes are clipped to the sprite's own region.
/// </summary>
public sealed class PixelCanvas
{
    private readonly TextureAtlas atlas;
    /// <summary>
    /// Region's top-left corner in atlas pixels, added to each coordinate when a byte index is
    /// computed.
    /// </summary>
    private readonly int ox;
    private readonly int oy;

    internal PixelCanvas(TextureAtlas atlas, int ox, int oy, int width, int height)
    {
        this.atlas = atlas;
        this.ox = ox;
        this.oy = oy;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Overwrites through Set instead of blending, so a transparent colour really erases what was
    /// there.
    /// </summary>
    public void Clear(Color c)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                Set(x, y, c);
            }
        }
    }

    public void FillRect(float x, float y, float w, float h, Color c) => FillRoundedRect(x, y, w, h, 0, c);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Color c)
    {
        var half = new Vector2(w / 2, h / 2);
        var center = new Vector2(x, y) + half;
        // A 10 by 4 box asked for radius 9 gets 2. Width and height must not be negative, since
        // Math.Clamp throws when its upper limit is below zero.
        radius = Math.Clamp(radius, 0, Math.Min(half.X, half.Y));
        Cover(x, y, x + w, y + h, c, p =>
        {
            // For a 10 by 10 box with radius 2, the middle of a side gives q = (2, -3) and
            // distance 0, while the square corner gives q = (2, 2) and about 0.83, outside the
            // rounding.
            var q = Vector2.Abs(p - center) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
        });
    }

    public void FillCircle(float cx, float cy, float r, Color c) => FillEllipse(cx, cy, r, r, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
    {
        var k = Math.Min(rx, ry);
        Cover(cx - rx, cy - ry, cx + rx, cy + ry, c, p =>
        {
            var d = new Vector2((p.X - cx) / rx, (p.Y - cy) / ry);
            // Exact for circles only: with radii 10 and 5, a point 1 pixel past the long end
            // yields 0.5, so that edge is softer.
            return (d.Length() - 1) * k;
        });
    }

    /// <summary>A ring whose outer radius is <paramref name="r"/>.</summary>
    public void Ring(float cx, float cy, float r, float thickness, Color c)
    {
        // Radius 10 and thickness 4 give a centre line at 8, so the band runs from 6 to 10.
        var mid = r - (thickness / 2);
        Cover(cx - r, cy - r, cx + r, cy + r, c, p => Math.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - mid) - (thickness / 2));
    }

    /// <summary>A line with round caps.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Color c)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        var r = width / 2;
        Cover(Math.Min(x0, x1) - r, Math.Min(y0, y1) - r, Math.Max(x0, x1) + r, Math.Max(y0, y1) + r, c, p =>
        {
            var ab = b - a;
            // Position of the nearest point on the segment, clamped to its ends, which makes the
            // caps round. Equal end points would divide zero by zero; t = 0 draws a dot instead.
            var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return Vector2.Distance(p, a + (ab * t)) - r;
        });
    }

    /// <summary>A filled polygon (even-odd rule) with anti-aliased edges.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3)
        {
            return;
        }

        // A lambda cannot capture a span, hence the array copy.
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts)
        {
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
        }

        Cover(minX, minY, maxX, maxY, c, p =>
        {
            var inside = false;
            var best = float.MaxValue;
            // Starting j at the last point closes the outline without repeating the first.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                // The strict and non-strict comparisons count a shared vertex once, and skip
                // horizontal edges before the division by their height.
                if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X)
                {
                    inside = !inside;
                }

                var ab = b - a;
                var t = ab.LengthSquared() == 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
                best = Math.Min(best, Vector2.Distance(p, a + (ab * t)));
            }

            return inside ? -best : best;
        });
    }

    /// <summary>Top-to-bottom colour gradient over a rectangle (no blending at the edges).</summary>
    public void VerticalGradient(float x, float y, float w, float h, Color top, Color bottom)
    {
        for (var py = (int)y; py < (int)(y + h); py++)
        {
            // Four rows from y = 0 get t = 0, 1/3, 2/3 and 1, so both end colours are reached.
            var t = h <= 1 ? 0 : (py - y) / (h - 1);
            var c = Color.Lerp(top, bottom, t);
            for (var px = (int)x; px < (int)(x + w); px++)
            {
                Blend(px, py, c, 1);
            }
        }
    }

    public void Set(int x, int y, Color c)
    {
        // A negative value cast to uint becomes huge, so one comparison rejects both sides and
        // keeps writes out of neighbouring atlas regions.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = (((oy + y) * atlas.Width) + ox + x) * 4;
        var px = atlas.Pixels;
        px[i] = ToByte(c.R);
        px[i + 1] = ToByte(c.G);
        px[i + 2] = ToByte(c.B);
        px[i + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Unlike Set, this does not check bounds: the caller must pass coordinates inside the region,
    /// as Blend does.
    /// </summary>
    public Color Get(int x, int y)
    {
        var i = (((oy + y) * atlas.Width) + ox + x) * 4;
        var px = atlas.Pixels;
        return Color.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    /// <summary>Source-over blend with a coverage from 0 to 1.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || coverage <= 0)
        {
            return;
        }

        var sa = c.A * Math.Min(coverage, 1);
        var d = Get(x, y);
        var oa = sa + (d.A * (1 - sa));
        if (oa <= 0)
        {
            Set(x, y, Color.Clear);
            return;
        }

        // Colours are stored unmultiplied, hence the division by oa: half-opaque red over an empty
        // pixel stays full red with alpha 0.5.
        Set(x, y, new Color(
            ((c.R * sa) + (d.R * d.A * (1 - sa))) / oa,
            ((c.G * sa) + (d.G * d.A * (1 - sa))) / oa,
            ((c.B * sa) + (d.B * d.A * (1 - sa))) / oa,
            oa));
    }

    private void Cover(float x0, float y0, float x1, float y1, Color c, Func<Vector2, float> distance)
    {
        // The box grows by a pixel because soft edges reach half a pixel past the outline.
        var ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var ix1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1);
        var iy1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        for (var y = iy0; y <= iy1; y++)
        {
            for (var x = ix0; x <= ix1; x++)
            {
                var d = distance(new Vector2(x + 0.5f, y + 0.5f));
                // Distance 0 gives half coverage, -0.5 or less gives full, and 0.5 or more gives
                // none.
                Blend(x, y, c, Math.Clamp(0.5f - d, 0, 1));
            }
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
