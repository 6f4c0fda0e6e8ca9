using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Rendering;

/// <summary>
/// Something drawn in the world. Renderers are plain components: they cost nothing per frame until the
/// render list is built, and only while their object is active and they are enabled.
/// </summary>
public abstract class Renderer : Component, IDrawOrder
{
    private static readonly List<Renderer> Live = [];
    private static object? liveWorld;
    private static int nextSequence;
    private bool enabled = true;
    private bool registered;
    private int liveSlot = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            Sync();
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Greater is drawn later (on top); within one order, greater z is drawn first.</summary>
    public int SortingOrder { get; set; }

    internal int Sequence { get; private set; }

    /// <summary>Copies the live renderers into <paramref name="buffer"/> (grown as needed); returns how many.</summary>
    internal static int Collect(ref Renderer[] buffer)
    {
        CheckWorld();
        if (buffer.Length < Live.Count)
        {
            buffer = new Renderer[Math.Max(Live.Count, buffer.Length * 2)];
        }

        Live.CopyTo(buffer);
        return Live.Count;
    }

    internal abstract void Emit(RenderList list, in WorldView view);

    internal override void OnObjectActivated() => Sync();

    internal override void OnObjectDeactivated() => Sync();

    internal override void InternalDestroy()
    {
        base.InternalDestroy();
        Sync();
    }

    private void Sync()
    {
        CheckWorld();
        var want = enabled && !IsDestroyed && GameObject.ActiveInHierarchy;
        if (want == registered)
        {
            return;
        }

        registered = want;
        if (want)
        {
            Sequence = nextSequence++;
            liveSlot = Live.Count;
            Live.Add(this);
        }
        else
        {
            // Drawing order comes from the sort keys, not from this list, so the last one fills the gap:
            // a crowd of enemies leaving the road must not cost a search of every renderer each.
            var last = Live[^1];
            Live[liveSlot] = last;
            last.liveSlot = liveSlot;
            Live.RemoveAt(Live.Count - 1);
            liveSlot = -1;
        }
    }

    private static void CheckWorld()
    {
        // A new host starts a new world: renderers of the old one are gone.
        if (!ReferenceEquals(liveWorld, World.Current))
        {
            foreach (var r in Live)
            {
                r.registered = false;
            }

            Live.Clear();
            liveWorld = World.Current;
        }
    }
}

/// <summary>Draws a sprite at the object's transform: tint, flip, rotation and scale (a yaw of 180° mirrors it).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    internal override void Emit(RenderList list, in WorldView view)
    {
        var s = Sprite;
        if (s is null)
        {
            return;
        }

        var size = s.WorldSize;
        var x0 = -s.Pivot.X * size.X;
        var y0 = -s.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var m = Transform.WorldMatrix;
        var a = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0), m));
        var b = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0), m));
        var c = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0), m));
        var d = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0), m));
        var (u0, v0, u1, v1) = s.Uv;
        if (FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        list.Add(s.Atlas.Id, Color, new DrawVertex(a.X, a.Y, u0, v1), new DrawVertex(b.X, b.Y, u1, v1), new DrawVertex(c.X, c.Y, u1, v0), new DrawVertex(d.X, d.Y, u0, v0));
    }
}

public enum ShapeKind
{
    Circle,
    RoundedRect,
    Ring,
}

/// <summary>Placeholder shapes in world units: a circle (diameter = <see cref="Size"/>.X), a rounded box, or a ring.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind Shape { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    public float CornerRadius { get; set; } = 0.1f;

    /// <summary>Ring width in world units.</summary>
    public float Thickness { get; set; } = 0.1f;

    /// <summary>Share of a ring drawn, from the top clockwise (cooldowns, progress).</summary>
    public float Fill { get; set; } = 1f;

    internal override void Emit(RenderList list, in WorldView view)
    {
        var scale = Transform.LossyScale;
        var centre = view.ToScreen(Transform.Position);
        var w = Size.X * Math.Abs(scale.X) * view.PixelsPerUnit;
        var h = Size.Y * Math.Abs(scale.Y) * view.PixelsPerUnit;
        switch (Shape)
        {
            case ShapeKind.Circle:
                list.AddCircle(Color, centre, w / 2);
                break;
            case ShapeKind.Ring:
                list.AddRing(Color, centre, w / 2, Thickness * Math.Abs(scale.X) * view.PixelsPerUnit, Fill);
                break;
            default:
                list.AddRoundedRect(Color, centre.X - (w / 2), centre.Y - (h / 2), centre.X + (w / 2), centre.Y + (h / 2), CornerRadius * view.PixelsPerUnit);
                break;
        }
    }
}

/// <summary>Text in the world (damage numbers, labels on the map), with the rich tags; sizes in world units.</summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextLayout layout = new();

    public string Text { get; set; } = string.Empty;

    /// <summary>Em size in world units.</summary>
    public float FontSize { get; set; } = 0.4f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrapping width in world units (0: no wrapping).</summary>
    public float Width { get; set; }

    public Font? Font { get; set; }

    public TextLayout Layout
    {
        get
        {
            Relayout();
            return layout;
        }
    }

    internal override void Emit(RenderList list, in WorldView view)
    {
        Relayout();
        var p = Transform.Position;
        var s = Math.Abs(Transform.LossyScale.Y);
        // The block is centred on the object by its alignment: the rectangle is Width × text height.
        var column = (int)Alignment % 3;
        var row = (int)Alignment / 3;
        var w = Width > 0 ? Width : 0;
        var left = p.X - (column switch { 0 => 0, 1 => w / 2, _ => w } * s);
        var top = p.Y + (row switch { 0 => 0, 1 => layout.Height / 2, _ => layout.Height } * s);
        var origin = view.ToScreen(new Vector3(left, top, 0));
        list.AddText(layout, Font ?? Font.Default, origin, view.PixelsPerUnit * s);
    }

    private void Relayout() => layout.Layout(Text, Font ?? Font.Default, FontSize, Color, Width, 0, Alignment, Width > 0);
}

/// <summary>A polyline through points in world units (or local to the object), drawn as solid quads.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> positions = [];

    public float Width { get; set; } = 0.05f;

    public bool Loop { get; set; }

    /// <summary>
    /// Mitred corners for opaque lines too (translucent ones always have them): one quad per segment and
    /// nothing drawn over the joints, for a line whose points already round its corners.
    /// </summary>
    public bool MiterJoins { get; set; }

    /// <summary>When true the points are in world units; otherwise relative to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public int PositionCount => positions.Count;

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positions.Clear();
        foreach (var p in points)
        {
            positions.Add(p);
        }
    }

    public void SetPosition(int index, Vector3 p) => positions[index] = p;

    public Vector3 GetPosition(int index) => positions[index];

    internal override void Emit(RenderList list, in WorldView view)
    {
        var n = positions.Count;
        if (n < 2)
        {
            return;
        }

        var half = Width * view.PixelsPerUnit / 2;
        if (MiterJoins || Color.A < 0.999f)
        {
            EmitMitered(list, in view, n, half);
            return;
        }

        // Opaque lines get round joints and caps: discs over the segment ends, which overlap unseen.
        var segments = Loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = Point(i, in view);
            var b = Point((i + 1) % n, in view);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-6f)
            {
                continue;
            }

            var normal = Vector2.Normalize(new Vector2(-dir.Y, dir.X)) * half;
            list.AddSolidQuad(Color, a - normal, b - normal, b + normal, a + normal);
            list.AddCircle(Color, b, half);
        }

        if (!Loop)
        {
            list.AddCircle(Color, Point(0, in view), half);
        }
    }

    /// <summary>
    /// Translucent lines must not overlap themselves (overlaps would show darker): one quad per segment,
    /// neighbours sharing their mitred corners, the mitre limited to four half-widths.
    /// </summary>
    private void EmitMitered(RenderList list, in WorldView view, int n, float half)
    {
        var segments = Loop ? n : n - 1;
        Vector2 Offset(int i, in WorldView v)
        {
            var hasPrev = Loop || i > 0;
            var hasNext = Loop || i < n - 1;
            var p = Point(i, in v);
            var prev = hasPrev ? Normal(Point((i - 1 + n) % n, in v), p) : Vector2.Zero;
            var next = hasNext ? Normal(p, Point((i + 1) % n, in v)) : Vector2.Zero;
            if (!hasPrev || prev == Vector2.Zero)
            {
                return next * half;
            }

            if (!hasNext || next == Vector2.Zero)
            {
                return prev * half;
            }

            var m = prev + next;
            if (m.LengthSquared() < 1e-6f)
            {
                return next * half;
            }

            m = Vector2.Normalize(m);
            var len = Math.Min(half / Math.Max(Vector2.Dot(m, next), 1e-3f), half * 4);
            return m * len;
        }

        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % n;
            var a = Point(i, in view);
            var b = Point(j, in view);
            if (Vector2.DistanceSquared(a, b) < 1e-6f)
            {
                continue;
            }

            var oa = Offset(i, in view);
            var ob = Offset(j, in view);
            list.AddSolidQuad(Color, a - oa, b - ob, b + ob, a + oa);
        }
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(new Vector2(-d.Y, d.X));
    }

    private Vector2 Point(int i, in WorldView view) => view.ToScreen(UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]));
}
