using System.Numerics;

namespace Kestrelon.Engine.UI;

/// <summary>
/// Routes the pointer to the UI before the behaviours update: finds the topmost raycast target over
/// every canvas (through anchors and canvas scaling), drives hover, press, click, drag and wheel, keeps
/// the keyboard focus, and marks a press that lands on an interactable element as consumed so the
/// map's tap handling never sees it. Installed on the running host when the first canvas is enabled.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>Pixels the pointer must travel while pressed before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private Canvas[] canvases = new Canvas[16];
    private IPointerHandler? hovered;
    private IPointerHandler? pressed;
    private IDragHandler? dragCandidate;
    private IDragHandler? dragging;
    private bool eligibleForClick;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    /// <summary>The event system of the running host, if a canvas installed one.</summary>
    public static EventSystem? Current => GameHost.Current?.GetSystem<EventSystem>();

    /// <summary>The element that has the keyboard (an input field being edited).</summary>
    public InputField? Focused { get; private set; }

    /// <summary>The raycast target under the pointer this frame.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>Whether the pointer is over any raycast target of the UI.</summary>
    public bool IsPointerOverUi => PointerTarget is not null;

    /// <summary>Adds the event system and the tween runner to the running host once.</summary>
    public static void Ensure()
    {
        var host = GameHost.Current;
        if (host is null)
        {
            return;
        }

        if (host.GetSystem<EventSystem>() is null)
        {
            host.AddSystem(new EventSystem());
        }

        TweenRunner.Ensure();
    }

    public void SetFocus(InputField? field)
    {
        if (Focused == field)
        {
            return;
        }

        var old = Focused;
        Focused = field;
        old?.OnFocusLost();
        field?.OnFocusGained();
    }

    /// <summary>The topmost raycast target under a screen point, over every live canvas.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var n = Canvas.Collect(ref canvases);
        for (var i = n - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Layout();
            var hit = c.Raycast(screen);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void BeforeUpdate()
    {
        if (Focused is { } f && (!f.IsActiveAndEnabled || f.IsDestroyed))
        {
            SetFocus(null);
        }

        var pos = Input.MousePosition;
        var delta = pos - lastPosition;
        lastPosition = pos;
        PointerTarget = Raycast(pos);
        var handler = Find<IPointerHandler>(PointerTarget);
        if (!ReferenceEquals(handler, hovered))
        {
            if (IsLive(hovered))
            {
                hovered!.OnPointerExit();
            }

            hovered = handler;
            hovered?.OnPointerEnter();
        }

        var ev = new PointerEvent(pos, delta, pressPosition);
        if (Input.GetMouseButtonDownRaw(0))
        {
            pressPosition = pos;
            ev = ev with { PressPosition = pos };
            pressed = handler is { AcceptsPointer: true } ? handler : null;
            dragCandidate = Find<IDragHandler>(PointerTarget);
            eligibleForClick = pressed is not null;
            if (pressed is not null || dragCandidate is not null)
            {
                Input.PressConsumedByUi = true;
            }

            pressed?.OnPointerDown(ev);
            SetFocus(pressed as InputField);
        }
        else if (Input.GetMouseButton(0))
        {
            if (dragging is null && dragCandidate is not null && Vector2.Distance(pos, pressPosition) >= DragThreshold)
            {
                dragging = dragCandidate;
                eligibleForClick = false;
                if (IsLive(dragging))
                {
                    dragging.OnBeginDrag(ev);
                }
            }

            if (dragging is not null && delta != Vector2.Zero && IsLive(dragging))
            {
                dragging.OnDrag(ev);
            }
        }

        if (Input.GetMouseButtonUp(0))
        {
            if (pressed is not null && IsLive(pressed))
            {
                pressed.OnPointerUp(ev);
                if (eligibleForClick && ReferenceEquals(handler, pressed))
                {
                    pressed.OnPointerClick(ev);
                }
            }

            if (dragging is not null && IsLive(dragging))
            {
                dragging.OnEndDrag(ev);
            }

            pressed = null;
            dragging = null;
            dragCandidate = null;
            eligibleForClick = false;
        }

        if (Input.MouseWheel != 0 && Find<IScrollHandler>(PointerTarget) is { } scroller)
        {
            scroller.OnScroll(Input.MouseWheel);
        }

        if (Focused is { } focus)
        {
            focus.ProcessKeyboard();
        }
    }

    private static bool IsLive(object? o) => o is Behaviour b ? b.IsAlive && b.IsActiveAndEnabled : o is not null;

    private static T? Find<T>(Graphic? from)
        where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }
}
