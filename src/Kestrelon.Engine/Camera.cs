using System.Numerics;

namespace Kestrelon.Engine;

/// <summary>A rectangle; for viewports, in normalized screen units with the origin at the bottom-left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static readonly Rect Unit = new(0, 0, 1, 1);

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// The largest centred viewport of the given aspect (width / height) on a screen of that size, in
    /// normalized units: bars left and right on a wider screen, above and below on a taller one.
    /// </summary>
    public static Rect LetterBox(int screenWidth, int screenHeight, float aspect)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || aspect <= 0)
        {
            return Unit;
        }

        var a = (float)screenWidth / screenHeight;
        if (a > aspect)
        {
            var w = screenHeight * aspect / screenWidth;
            return new Rect((1 - w) / 2, 0, w, 1);
        }

        if (a < aspect)
        {
            var h = screenWidth / aspect / screenHeight;
            return new Rect(0, (1 - h) / 2, 1, h);
        }

        return Unit;
    }
}

/// <summary>The window's size in pixels (a headless host has a fixed size).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static float Aspect => Height == 0 ? 1 : (float)Width / Height;

    /// <summary>Whether the screen is exactly of that shape (width / height), as letter-boxing decides it.</summary>
    public static bool IsAspect(float aspect) => (float)Width / Height == aspect;
}

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units and
/// <see cref="Rect"/> the part of the screen it draws into. Cameras draw in ascending <see cref="Depth"/>
/// (equal depths in the order they were enabled), re-sorted whenever a depth changes. A camera with a
/// <see cref="KeepAspect"/> letter-boxes itself to that shape and follows every change of the window's size.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = [];
    private static long nextSequence;
    private long sequence;
    private float depth;
    private Rect rect = Rect.Unit;
    private float keepAspect;
    private int fittedWidth;
    private int fittedHeight;

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>The viewport; setting it by hand stops <see cref="KeepAspect"/>.</summary>
    public Rect Rect
    {
        get
        {
            if (keepAspect > 0 && (fittedWidth != Screen.Width || fittedHeight != Screen.Height))
            {
                Refit();
            }

            return rect;
        }

        set
        {
            keepAspect = 0;
            rect = value;
        }
    }

    /// <summary>
    /// When positive, the viewport is the largest centred area of this aspect (width / height), recomputed
    /// whenever the screen changes size; 0 leaves <see cref="Rect"/> as set.
    /// </summary>
    public float KeepAspect
    {
        get => keepAspect;
        set
        {
            keepAspect = Math.Max(0, value);
            if (keepAspect > 0)
            {
                Refit();
            }
        }
    }

    public float Depth
    {
        get => depth;
        set
        {
            if (depth == value)
            {
                return;
            }

            depth = value;
            if (All.Contains(this))
            {
                SortAll();
            }
        }
    }
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Whether the camera fills its viewport with the background colour before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Objects on these layers are drawn (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The enabled camera on an object tagged "MainCamera" (or named "Main Camera").</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in All)
            {
                if (c.IsActiveAndEnabled && (c.GameObject.Tag == "MainCamera" || c.GameObject.Name == "Main Camera"))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => All;

    /// <summary>Viewport in pixels.</summary>
    public Rect PixelRect => new(Rect.X * Screen.Width, Rect.Y * Screen.Height, Rect.Width * Screen.Width, Rect.Height * Screen.Height);

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height <= 0 ? 1 : p.Width / p.Height;
        }
    }

    /// <summary>Half of the visible width and height in world units.</summary>
    public Vector2 HalfExtents => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>Screen pixels (origin bottom-left) to world; z is kept from the input.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = PixelRect;
        var nx = p.Width <= 0 ? 0 : ((screen.X - p.X) / p.Width * 2) - 1;
        var ny = p.Height <= 0 ? 0 : ((screen.Y - p.Y) / p.Height * 2) - 1;
        var h = HalfExtents;
        var c = Transform.Position;
        return new Vector3(c.X + (nx * h.X), c.Y + (ny * h.Y), screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var p = PixelRect;
        var h = HalfExtents;
        var c = Transform.Position;
        var nx = (world.X - c.X) / h.X;
        var ny = (world.Y - c.Y) / h.Y;
        return new Vector2(p.X + ((nx + 1) / 2 * p.Width), p.Y + ((ny + 1) / 2 * p.Height));
    }

    internal static void ResetAll() => All.Clear();

    protected override void OnEnable()
    {
        sequence = nextSequence++;
        All.Add(this);
        SortAll();
    }

    protected override void OnDisable() => All.Remove(this);

    // Insertion sort: stable (equal depths keep their enabling order), few cameras, no allocation.
    private static void SortAll()
    {
        for (var i = 1; i < All.Count; i++)
        {
            var c = All[i];
            var j = i - 1;
            while (j >= 0 && Compare(All[j], c) > 0)
            {
                All[j + 1] = All[j];
                j--;
            }

            All[j + 1] = c;
        }
    }

    private static int Compare(Camera a, Camera b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.sequence.CompareTo(b.sequence);

    private void Refit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        rect = Rect.LetterBox(fittedWidth, fittedHeight, keepAspect);
    }
}
