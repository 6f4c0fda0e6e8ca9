using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

/// <summary>
/// A rectangle laid out in its parent's rectangle: anchors (0..1 of the parent), a pivot (0..1 of itself),
/// a position of the pivot from the anchors and a size added to the anchors' span. Units are canvas
/// units (the 1920 × 1080 reference). The object's transform scale scales it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>The laid-out rectangle relative to the pivot (as of the last layout).</summary>
    public Rect Rect => new(-Pivot.X * LayoutRect.Width, -Pivot.Y * LayoutRect.Height, LayoutRect.Width, LayoutRect.Height);

    /// <summary>Laid-out width and height in canvas units.</summary>
    public Vector2 Size => new(LayoutRect.Width, LayoutRect.Height);

    /// <summary>The rectangle in the parent's space, from the last layout.</summary>
    internal Rect LayoutRect { get; set; }

    /// <summary>Maps this element's space (the parent's space before this element's scale) to screen pixels.</summary>
    internal Matrix3x2 ToScreen { get; set; } = Matrix3x2.Identity;

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1) with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The laid-out rectangle's corners in screen pixels: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = LayoutRect;
        var m = ToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>Whether a screen point (origin bottom-left) lies inside, as of the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inv))
        {
            return false;
        }

        return LayoutRect.Contains(Vector2.Transform(screen, inv));
    }

    internal void Compute(Rect parent)
    {
        var min = new Vector2(parent.X, parent.Y) + (new Vector2(parent.Width, parent.Height) * AnchorMin);
        var max = new Vector2(parent.X, parent.Y) + (new Vector2(parent.Width, parent.Height) * AnchorMax);
        var size = max - min + SizeDelta;
        size = Vector2.Max(size, Vector2.Zero);
        var pivotAt = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        var bl = pivotAt - (size * Pivot);
        LayoutRect = new Rect(bl.X, bl.Y, size.X, size.Y);
    }

    internal Vector2 PivotPoint => new(LayoutRect.X + (Pivot.X * LayoutRect.Width), LayoutRect.Y + (Pivot.Y * LayoutRect.Height));
}

/// <summary>Fades and switches off interaction for a whole branch of the UI.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the element's descendants to its rectangle (the viewport of a scroll view).</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}

public enum RenderMode
{
    /// <summary>Over the whole window, after every camera.</summary>
    ScreenSpaceOverlay,

    /// <summary>Inside a camera's viewport, after that camera's world.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a UI tree. Its rectangle is the reference resolution scaled to the screen (or the camera's
/// viewport): the scale blends the width and height ratios by <see cref="MatchWidthOrHeight"/> in log space,
/// so a 16:9 viewport of any size shows the same layout.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = [];
    private static object? liveWorld;
    private static int nextSequence;
    private int sequence;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;

    public Camera? WorldCamera { get; set; }

    /// <summary>Greater draws later (on top) and is hit first.</summary>
    public int SortingOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The pixels the canvas covers, as of the last layout.</summary>
    public Rect PixelRect { get; private set; }

    /// <summary>The canvas's size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; }

    internal Camera? EffectiveCamera => RenderMode == RenderMode.ScreenSpaceCamera && WorldCamera is { IsActiveAndEnabled: true } c ? c : null;

    /// <summary>Configures this canvas to draw through a camera, as the popup canvas does.</summary>
    public void RenderThrough(Camera camera, int sortingOrder)
    {
        RenderMode = RenderMode.ScreenSpaceCamera;
        WorldCamera = camera;
        SortingOrder = sortingOrder;
    }

    /// <summary>Canvases in drawing order (camera depth, then sorting order, then creation).</summary>
    internal static int Collect(ref Canvas[] buffer)
    {
        CheckWorld();
        if (buffer.Length < Live.Count)
        {
            buffer = new Canvas[Math.Max(Live.Count, buffer.Length * 2)];
        }

        Live.CopyTo(buffer);
        var n = Live.Count;
        // Insertion sort: few canvases, no allocation.
        for (var i = 1; i < n; i++)
        {
            var c = buffer[i];
            var j = i - 1;
            while (j >= 0 && Compare(buffer[j], c) > 0)
            {
                buffer[j + 1] = buffer[j];
                j--;
            }

            buffer[j + 1] = c;
        }

        return n;
    }

    /// <summary>Lays out every element from the current screen size.</summary>
    public void Layout()
    {
        var cam = EffectiveCamera;
        PixelRect = cam is null ? new Rect(0, 0, Screen.Width, Screen.Height) : cam.PixelRect;
        var rw = PixelRect.Width / Math.Max(1, ReferenceResolution.X);
        var rh = PixelRect.Height / Math.Max(1, ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0, 1);
        ScaleFactor = rw <= 0 || rh <= 0 ? 1 : MathF.Pow(2, (MathF.Log2(rw) * (1 - match)) + (MathF.Log2(rh) * match));
        Size = new Vector2(PixelRect.Width / ScaleFactor, PixelRect.Height / ScaleFactor);
        var root = new Rect(0, 0, Size.X, Size.Y);
        var toScreen = Matrix3x2.CreateScale(ScaleFactor) * Matrix3x2.CreateTranslation(PixelRect.X, PixelRect.Y);
        var own = GameObject.GetComponent<RectTransform>();
        if (own is not null)
        {
            own.LayoutRect = root;
            own.ToScreen = toScreen;
        }

        LayoutChildren(Transform, root, toScreen);
    }

    internal void Emit(RenderList list)
    {
        Layout();
        EmitNode(list, Transform, 1f, PixelRect);
    }

    /// <summary>The topmost raycast target under the screen point, or null.</summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        if (!PixelRect.Contains(screen))
        {
            return null;
        }

        Graphic? hit = null;
        RaycastNode(Transform, screen, ref hit);
        return hit;
    }

    protected override void OnEnable()
    {
        CheckWorld();
        sequence = nextSequence++;
        Live.Add(this);
        EventSystem.Ensure();
    }

    protected override void OnDisable() => Live.Remove(this);

    private static int Compare(Canvas a, Canvas b)
    {
        // Camera canvases first, by their camera's depth; overlays after all of them.
        var da = a.EffectiveCamera is { } ca ? ca.Depth : float.PositiveInfinity;
        var db = b.EffectiveCamera is { } cb ? cb.Depth : float.PositiveInfinity;
        if (da != db)
        {
            return da.CompareTo(db);
        }

        return a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.sequence.CompareTo(b.sequence);
    }

    private static void CheckWorld()
    {
        if (!ReferenceEquals(liveWorld, World.Current))
        {
            Live.Clear();
            liveWorld = World.Current;
        }
    }

    private static void LayoutChildren(Transform parent, Rect parentRect, Matrix3x2 parentToScreen)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveSelf)
            {
                continue;
            }

            var rt = go.GetComponent<RectTransform>();
            if (rt is null)
            {
                LayoutChildren(child, parentRect, parentToScreen);
                continue;
            }

            rt.Compute(parentRect);
            var s = child.LocalScale;
            var pivot = rt.PivotPoint;
            var local = Matrix3x2.CreateScale(s.X, s.Y, pivot);
            if (child.LocalEulerAngles.Z != 0)
            {
                local *= Matrix3x2.CreateRotation(child.LocalEulerAngles.Z * (MathF.PI / 180f), pivot);
            }

            var toScreen = local * parentToScreen;
            rt.ToScreen = toScreen;
            LayoutChildren(child, rt.LayoutRect, toScreen);
        }
    }

    private static void EmitNode(RenderList list, Transform node, float alpha, Rect parentClip)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveSelf)
            {
                continue;
            }

            var a = alpha;
            var group = go.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                a *= Math.Clamp(group.Alpha, 0, 1);
            }

            if (a <= 0)
            {
                continue;
            }

            var rt = go.GetComponent<RectTransform>();
            var graphic = go.GetComponent<Graphic>();
            if (graphic is { Enabled: true } && rt is not null)
            {
                graphic.Emit(list, rt, a);
            }

            var mask = go.GetComponent<RectMask>();
            if (mask is { Enabled: true } && rt is not null)
            {
                var r = ScreenBounds(rt);
                list.PushClip(r, out var saved, out var was);
                EmitNode(list, child, a, r);
                list.PopClip(saved, was);
            }
            else
            {
                EmitNode(list, child, a, parentClip);
            }
        }
    }

    private static void RaycastNode(Transform node, Vector2 screen, ref Graphic? hit)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            var go = child.GameObject;
            if (!go.ActiveSelf)
            {
                continue;
            }

            var group = go.GetComponent<CanvasGroup>();
            if (group is { BlocksRaycasts: false })
            {
                continue;
            }

            var rt = go.GetComponent<RectTransform>();
            var graphic = go.GetComponent<Graphic>();
            if (graphic is { Enabled: true, RaycastTarget: true } && rt is not null && rt.ContainsScreenPoint(screen))
            {
                // Later siblings and descendants draw on top, so the last hit wins.
                hit = graphic;
            }

            var mask = go.GetComponent<RectMask>();
            if (mask is { Enabled: true } && rt is not null && !rt.ContainsScreenPoint(screen))
            {
                continue;
            }

            RaycastNode(child, screen, ref hit);
        }
    }

    internal static Rect ScreenBounds(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetScreenCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
