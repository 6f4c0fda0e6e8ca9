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
}

/// <summary>The window's size in pixels (a headless host has a fixed size).</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 1280;

    public static int Height { get; internal set; } = 720;

    public static float Aspect => Height == 0 ? 1 : (float)Width / Height;
}

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the visible height in world units and
/// <see cref="Rect"/> the part of the screen it draws into. Cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = [];

    public float OrthographicSize { get; set; } = 5f;

    public Rect Rect { get; set; } = Rect.Unit;

    /// <summary>Draw order; changing it on a live camera re-sorts, so a camera set up after it is enabled keeps its place.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            if (All.Contains(this))
            {
                SortAll();
            }
        }
    }

    private float depth;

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
        All.Add(this);
        SortAll();
    }

    protected override void OnDisable() => All.Remove(this);

    // A stable sort: cameras of equal depth keep the order they were enabled in.
    private static void SortAll()
    {
        var sorted = All.OrderBy(c => c.depth).ToList();
        All.Clear();
        All.AddRange(sorted);
    }
}
