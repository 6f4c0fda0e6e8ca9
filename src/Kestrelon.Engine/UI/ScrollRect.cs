using System.Numerics;

namespace Kestrelon.Engine.UI;

/// <summary>
/// A scroll view: the content (a child of the viewport) moves by dragging and by the wheel and never
/// leaves the viewport's edges. <see cref="NormalizedPosition"/> is 0 at the left/bottom end and 1 at the
/// right/top end, clamped.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    /// <summary>The visible window (the scroll view's own rectangle when not set).</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved by one wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Measure(out var view, out var content))
            {
                return Vector2.Zero;
            }

            return new Vector2(Normalized(view.X, view.Width, content.X, content.Width), Normalized(view.Y, view.Height, content.Y, content.Height));
        }

        set
        {
            if (!Measure(out var view, out var content))
            {
                return;
            }

            var n = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            var dx = Horizontal ? view.X - (n.X * Math.Max(0, content.Width - view.Width)) - content.X : 0;
            var dy = Vertical ? view.Y - (n.Y * Math.Max(0, content.Height - view.Height)) - content.Y : 0;
            MoveContent(new Vector2(dx, dy));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    public void OnBeginDrag(PointerEvent e) => IsDragging = true;

    public void OnDrag(PointerEvent e)
    {
        if (Content is null)
        {
            return;
        }

        var scale = Vector2.TransformNormal(Vector2.One, Content.ToScreen);
        var d = new Vector2(scale.X == 0 ? 0 : e.Delta.X / scale.X, scale.Y == 0 ? 0 : e.Delta.Y / scale.Y);
        MoveBy(d);
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    public void OnScroll(float wheel) => MoveBy(Vertical ? new Vector2(0, -wheel * ScrollSensitivity) : new Vector2(wheel * ScrollSensitivity, 0));

    /// <summary>Moves the content by canvas units, then clamps it to the viewport.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (!Measure(out _, out _))
        {
            return;
        }

        MoveContent(new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0));
        Clamp();
    }

    private static float Normalized(float viewMin, float viewSize, float contentMin, float contentSize)
    {
        var range = contentSize - viewSize;
        return range <= 0 ? 0 : Math.Clamp((viewMin - contentMin) / range, 0, 1);
    }

    private void Clamp()
    {
        if (!Measure(out var view, out var content))
        {
            return;
        }

        float Fix(float viewMin, float viewSize, float contentMin, float contentSize)
        {
            // Content smaller than the view sits at its top/left end; larger content keeps both edges outside.
            if (contentSize <= viewSize)
            {
                return 0;
            }

            if (contentMin > viewMin)
            {
                return viewMin - contentMin;
            }

            var contentMax = contentMin + contentSize;
            var viewMax = viewMin + viewSize;
            return contentMax < viewMax ? viewMax - contentMax : 0;
        }

        var dx = Horizontal ? Fix(view.X, view.Width, content.X, content.Width) : 0;
        var dy = Vertical ? Fix(view.Y, view.Height, content.Y, content.Height) : 0;
        if (dx != 0 || dy != 0)
        {
            MoveContent(new Vector2(dx, dy));
        }
    }

    private void MoveContent(Vector2 d)
    {
        if (Content is null || d == Vector2.Zero)
        {
            return;
        }

        var before = NormalizedPosition;
        Content.AnchoredPosition += d;
        // Keep the cached rectangle current so several moves in one frame add up.
        var r = Content.LayoutRect;
        Content.LayoutRect = r with { X = r.X + d.X, Y = r.Y + d.Y };
        var after = NormalizedPosition;
        if (after != before)
        {
            OnValueChanged.Invoke(after);
        }
    }

    /// <summary>The viewport's and the content's rectangles in the viewport's space.</summary>
    private bool Measure(out Rect view, out Rect content)
    {
        var vp = Viewport ?? GameObject.GetComponent<RectTransform>();
        view = default;
        content = default;
        if (Content is null || vp is null)
        {
            return false;
        }

        var canvas = GameObject.GetComponentInParent<Canvas>();
        canvas?.Layout();
        view = new Rect(0, 0, vp.LayoutRect.Width, vp.LayoutRect.Height);
        // The content is laid out in the viewport's rectangle, whose corner is the origin here.
        var c = Content.LayoutRect;
        content = new Rect(c.X - vp.LayoutRect.X, c.Y - vp.LayoutRect.Y, c.Width, c.Height);
        return true;
    }
}
