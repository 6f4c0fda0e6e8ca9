using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Rendering;

/// <summary>A corner of a quad: screen pixels (origin bottom-left, y up) and texture coordinates (v down).</summary>
public struct DrawVertex
{
    public float X;
    public float Y;
    public float U;
    public float V;

    public DrawVertex(float x, float y, float u, float v)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
    }
}

/// <summary>One textured quad: corners bottom-left, bottom-right, top-right, top-left (a triangle repeats a corner).</summary>
public struct DrawItem
{
    public int Texture;

    /// <summary>Tint as 0xRRGGBBAA.</summary>
    public uint Color;
    public DrawVertex V0;
    public DrawVertex V1;
    public DrawVertex V2;
    public DrawVertex V3;
}

/// <summary>A camera's share of the frame: its viewport in pixels and the range of items drawn into it.</summary>
public struct RenderPass
{
    public Rect Viewport;
    public bool Clear;
    public Color Background;
    public int First;
    public int Count;
}

/// <summary>
/// What to draw this frame, built by the engine after the frame step: one pass per camera in depth
/// order (world renderers sorted by sorting order, then greater z first, then creation order; then the
/// canvases that render through that camera), then the overlay canvases. Arrays are reused frame to frame.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] items = new DrawItem[4096];
    private RenderPass[] passes = new RenderPass[8];
    private RenderKey[] keys = new RenderKey[1024];
    private Renderer[] candidates = new Renderer[1024];
    private Canvas[] canvasBuffer = new Canvas[32];
    private Rect clip;
    private bool clipping;

    public int Count { get; private set; }

    public int PassCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public ReadOnlySpan<RenderPass> Passes => passes.AsSpan(0, PassCount);

    /// <summary>Rebuilds the list from the live cameras, renderers and canvases.</summary>
    public void Build()
    {
        Count = 0;
        PassCount = 0;
        var cams = Camera.AllCameras;
        var canvasCount = Canvas.Collect(ref canvasBuffer);
        for (var ci = 0; ci < cams.Count; ci++)
        {
            var cam = cams[ci];
            if (!cam.IsActiveAndEnabled)
            {
                continue;
            }

            BeginPass(cam.PixelRect, cam.ClearsBackground, cam.BackgroundColor);
            EmitWorld(cam);
            for (var k = 0; k < canvasCount; k++)
            {
                var cv = canvasBuffer[k];
                if (cv.RenderMode == RenderMode.ScreenSpaceCamera && cv.WorldCamera == cam)
                {
                    cv.Emit(this);
                }
            }

            EndPass();
        }

        BeginPass(new Rect(0, 0, Screen.Width, Screen.Height), false, Color.Black);
        for (var k = 0; k < canvasCount; k++)
        {
            var cv = canvasBuffer[k];
            if (cv.RenderMode == RenderMode.ScreenSpaceOverlay || cv.WorldCamera is not { IsActiveAndEnabled: true })
            {
                cv.Emit(this);
            }
        }

        EndPass();
    }

    /// <summary>Limits the following quads to a screen rectangle (axis-aligned quads are cut; others pass whole).</summary>
    public void PushClip(Rect r, out Rect saved, out bool wasClipping)
    {
        saved = clip;
        wasClipping = clipping;
        clip = clipping ? Intersect(clip, r) : r;
        clipping = true;
    }

    public void PopClip(Rect saved, bool wasClipping)
    {
        clip = saved;
        clipping = wasClipping;
    }

    public bool IsClipped(Vector2 screen) => clipping && !clip.Contains(screen);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int texture, Color color, DrawVertex v0, DrawVertex v1, DrawVertex v2, DrawVertex v3)
    {
        if (color.A <= 0)
        {
            return;
        }

        if (clipping && !ClipQuad(ref v0, ref v1, ref v2, ref v3))
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        ref var it = ref items[Count++];
        it.Texture = texture;
        it.Color = Pack(color);
        it.V0 = v0;
        it.V1 = v1;
        it.V2 = v2;
        it.V3 = v3;
    }

    /// <summary>An axis-aligned rectangle in screen pixels with a sub-rectangle of a texture.</summary>
    public void AddRect(int texture, Color color, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) =>
        Add(texture, color, new DrawVertex(x0, y0, u0, v1), new DrawVertex(x1, y0, u1, v1), new DrawVertex(x1, y1, u1, v0), new DrawVertex(x0, y1, u0, v0));

    /// <summary>A solid rectangle (the engine atlas's white texel).</summary>
    public void AddSolid(Color color, float x0, float y0, float x1, float y1)
    {
        var w = BuiltinArt.WhiteUv;
        AddRect(BuiltinArt.Atlas.Id, color, x0, y0, x1, y1, w.X, w.Y, w.X, w.Y);
    }

    /// <summary>A solid triangle.</summary>
    public void AddTriangle(Color color, Vector2 a, Vector2 b, Vector2 c)
    {
        var w = BuiltinArt.WhiteUv;
        Add(BuiltinArt.Atlas.Id, color, new DrawVertex(a.X, a.Y, w.X, w.Y), new DrawVertex(b.X, b.Y, w.X, w.Y), new DrawVertex(c.X, c.Y, w.X, w.Y), new DrawVertex(c.X, c.Y, w.X, w.Y));
    }

    /// <summary>A solid quad with any corners (line segments, rotated boxes).</summary>
    public void AddSolidQuad(Color color, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var w = BuiltinArt.WhiteUv;
        Add(BuiltinArt.Atlas.Id, color, new DrawVertex(a.X, a.Y, w.X, w.Y), new DrawVertex(b.X, b.Y, w.X, w.Y), new DrawVertex(c.X, c.Y, w.X, w.Y), new DrawVertex(d.X, d.Y, w.X, w.Y));
    }

    /// <summary>An anti-aliased filled circle (the engine atlas's disc), axis-aligned in screen pixels.</summary>
    public void AddCircle(Color color, Vector2 center, float radius)
    {
        var (u0, v0, u1, v1) = BuiltinArt.Disc.Uv;
        AddRect(BuiltinArt.Atlas.Id, color, center.X - radius, center.Y - radius, center.X + radius, center.Y + radius, u0, v0, u1, v1);
    }

    /// <summary>A rounded rectangle in screen pixels: disc quarters in the corners, solid elsewhere.</summary>
    public void AddRoundedRect(Color color, float x0, float y0, float x1, float y1, float radius)
    {
        radius = Math.Clamp(radius, 0, Math.Min((x1 - x0) / 2, (y1 - y0) / 2));
        if (radius < 0.5f)
        {
            AddSolid(color, x0, y0, x1, y1);
            return;
        }

        var id = BuiltinArt.Atlas.Id;
        var (u0, v0, u1, v1) = BuiltinArt.Disc.Uv;
        var um = (u0 + u1) / 2;
        var vm = (v0 + v1) / 2;
        AddSolid(color, x0 + radius, y0, x1 - radius, y1);
        AddSolid(color, x0, y0 + radius, x0 + radius, y1 - radius);
        AddSolid(color, x1 - radius, y0 + radius, x1, y1 - radius);
        AddRect(id, color, x0, y1 - radius, x0 + radius, y1, u0, v0, um, vm);
        AddRect(id, color, x1 - radius, y1 - radius, x1, y1, um, v0, u1, vm);
        AddRect(id, color, x0, y0, x0 + radius, y0 + radius, u0, vm, um, v1);
        AddRect(id, color, x1 - radius, y0, x1, y0 + radius, um, vm, u1, v1);
    }

    /// <summary>A ring (or, with <paramref name="fill"/> below 1, the arc of it from the top, clockwise).</summary>
    public void AddRing(Color color, Vector2 center, float outer, float thickness, float fill = 1f, int segments = 48)
    {
        var inner = Math.Max(0, outer - thickness);
        var steps = Math.Max(1, (int)MathF.Ceiling(segments * Math.Clamp(fill, 0, 1)));
        var sweep = MathF.Tau * Math.Clamp(fill, 0, 1);
        for (var s = 0; s < steps; s++)
        {
            var a0 = (MathF.PI / 2) - (sweep * s / steps);
            var a1 = (MathF.PI / 2) - (sweep * (s + 1) / steps);
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            AddSolidQuad(color, center + (d0 * inner), center + (d0 * outer), center + (d1 * outer), center + (d1 * inner));
        }
    }

    /// <summary>Draws laid-out text whose rectangle's top-left corner maps to <paramref name="origin"/>, <paramref name="scale"/> pixels a unit.</summary>
    public void AddText(TextLayout layout, Font font, Vector2 origin, float scale, float alpha = 1f)
    {
        var glyphs = layout.Glyphs;
        var atlas = font.Glyphs;
        var ascent = font.AscentPerEm;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var pixels = g.Size * scale;
            if (g.Char is ' ' or '\n' or '\t' || !atlas.TryGet(g.Style, g.Glyph, pixels, out var box))
            {
                continue;
            }

            // Atlas pixels at the drawn size → screen pixels; the baseline sits on a whole pixel so small text stays crisp.
            var k = pixels / box.Size;
            var baseline = MathF.Round(origin.Y - ((g.Top + (g.Size * ascent)) * scale));
            var x0 = origin.X + (g.X * scale) + (box.OffsetX * k);
            var yTop = baseline - (box.OffsetY * k);
            var x1 = x0 + (box.Width * k);
            var y0 = yTop - (box.Height * k);
            var c = g.Color;
            var page = box.Atlas;
            AddRect(page.Id, c with { A = c.A * alpha }, x0, y0, x1, yTop, box.X / (float)page.Width, box.Y / (float)page.Height, (box.X + box.Width) / (float)page.Width, (box.Y + box.Height) / (float)page.Height);
        }
    }

    public static uint Pack(Color c) =>
        ((uint)Math.Clamp((int)((c.R * 255) + 0.5f), 0, 255) << 24) | ((uint)Math.Clamp((int)((c.G * 255) + 0.5f), 0, 255) << 16)
        | ((uint)Math.Clamp((int)((c.B * 255) + 0.5f), 0, 255) << 8) | (uint)Math.Clamp((int)((c.A * 255) + 0.5f), 0, 255);

    private void BeginPass(Rect viewport, bool clear, Color background)
    {
        if (PassCount == passes.Length)
        {
            Array.Resize(ref passes, passes.Length * 2);
        }

        ref var p = ref passes[PassCount];
        p.Viewport = viewport;
        p.Clear = clear;
        p.Background = background;
        p.First = Count;
        p.Count = 0;
        clipping = true;
        clip = viewport;
    }

    private void EndPass()
    {
        ref var p = ref passes[PassCount++];
        p.Count = Count - p.First;
        clipping = false;
    }

    private void EmitWorld(Camera cam)
    {
        var n = Renderer.Collect(ref candidates);
        if (keys.Length < n)
        {
            keys = new RenderKey[candidates.Length];
        }

        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var r = candidates[i];
            if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0)
            {
                continue;
            }

            keys[k++] = new RenderKey(r.SortingOrder, r.Transform.Position.Z, r.Sequence, i);
        }

        Array.Sort(keys, 0, k);
        var view = new WorldView(cam);
        for (var i = 0; i < k; i++)
        {
            candidates[keys[i].Index].Emit(this, in view);
        }
    }

    private bool ClipQuad(ref DrawVertex v0, ref DrawVertex v1, ref DrawVertex v2, ref DrawVertex v3)
    {
        // Only rectangles aligned to the screen are cut exactly; anything else is kept or dropped whole.
        var aligned = v0.Y == v1.Y && v2.Y == v3.Y && v0.X == v3.X && v1.X == v2.X;
        var minX = Math.Min(Math.Min(v0.X, v1.X), Math.Min(v2.X, v3.X));
        var maxX = Math.Max(Math.Max(v0.X, v1.X), Math.Max(v2.X, v3.X));
        var minY = Math.Min(Math.Min(v0.Y, v1.Y), Math.Min(v2.Y, v3.Y));
        var maxY = Math.Max(Math.Max(v0.Y, v1.Y), Math.Max(v2.Y, v3.Y));
        if (maxX <= clip.X || minX >= clip.XMax || maxY <= clip.Y || minY >= clip.YMax)
        {
            return false;
        }

        if (!aligned || (minX >= clip.X && maxX <= clip.XMax && minY >= clip.Y && maxY <= clip.YMax) || v0.X >= v1.X || v3.Y <= v0.Y)
        {
            return true;
        }

        var nx0 = Math.Max(v0.X, clip.X);
        var nx1 = Math.Min(v1.X, clip.XMax);
        var ny0 = Math.Max(v0.Y, clip.Y);
        var ny1 = Math.Min(v3.Y, clip.YMax);
        var tx0 = (nx0 - v0.X) / (v1.X - v0.X);
        var tx1 = (nx1 - v0.X) / (v1.X - v0.X);
        var ty0 = (ny0 - v0.Y) / (v3.Y - v0.Y);
        var ty1 = (ny1 - v0.Y) / (v3.Y - v0.Y);
        var bu = v0.U;
        var du = v1.U - v0.U;
        var bv = v0.V;
        var dv = v3.V - v0.V;
        float Lu(float t) => bu + (du * t);
        float Lv(float t) => bv + (dv * t);
        v0 = new DrawVertex(nx0, ny0, Lu(tx0), Lv(ty0));
        v1 = new DrawVertex(nx1, ny0, Lu(tx1), Lv(ty0));
        v2 = new DrawVertex(nx1, ny1, Lu(tx1), Lv(ty1));
        v3 = new DrawVertex(nx0, ny1, Lu(tx0), Lv(ty1));
        return true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private readonly struct RenderKey(int order, float z, int sequence, int index) : IComparable<RenderKey>
    {
        public readonly int Order = order;
        public readonly float Z = z;
        public readonly int Sequence = sequence;
        public readonly int Index = index;

        public int CompareTo(RenderKey other)
        {
            if (Order != other.Order)
            {
                return Order.CompareTo(other.Order);
            }

            // Greater z first: with z = y, lower objects are drawn in front.
            if (Z != other.Z)
            {
                return other.Z.CompareTo(Z);
            }

            return Sequence.CompareTo(other.Sequence);
        }
    }
}

/// <summary>World units to screen pixels for one camera.</summary>
public readonly struct WorldView
{
    public readonly float PixelsPerUnit;
    public readonly Vector2 Offset;

    public WorldView(Camera cam)
    {
        var p = cam.PixelRect;
        PixelsPerUnit = cam.OrthographicSize <= 0 ? 0 : p.Height / (2 * cam.OrthographicSize);
        var c = cam.Transform.Position;
        Offset = new Vector2(p.X + (p.Width / 2) - (c.X * PixelsPerUnit), p.Y + (p.Height / 2) - (c.Y * PixelsPerUnit));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ToScreen(Vector3 world) => new((world.X * PixelsPerUnit) + Offset.X, (world.Y * PixelsPerUnit) + Offset.Y);
}
