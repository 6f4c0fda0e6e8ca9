using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

/// <summary>
/// A list of listeners. A listener that throws is logged and the others still run; listeners added or
/// removed while the event runs take effect from the next call.
/// </summary>
public class UiEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        listeners.Remove(listener);
        dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }

        foreach (var l in snapshot)
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error("UI listener failed: " + e);
            }
        }
    }
}

/// <summary>A list of listeners that take an argument (an input field's text).</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error("UI listener failed: " + e);
            }
        }
    }
}

/// <summary>What the event system tells the element under the pointer.</summary>
public interface IPointerHandler
{
    /// <summary>Whether a press here belongs to the UI (and is kept from the map beneath).</summary>
    bool AcceptsPointer { get; }

    void OnPointerEnter();

    void OnPointerExit();

    void OnPointerDown(PointerEvent e);

    void OnPointerUp(PointerEvent e);

    void OnPointerClick(PointerEvent e);
}

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);

    void OnDrag(PointerEvent e);

    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler
{
    void OnScroll(float wheel);
}

/// <summary>The pointer as an element sees it: screen position, the move since last frame and where the press began.</summary>
public readonly record struct PointerEvent(System.Numerics.Vector2 Position, System.Numerics.Vector2 Delta, System.Numerics.Vector2 PressPosition);

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>The tints of a selectable's states, multiplied over its graphic's own colour.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        0.1f);
}

/// <summary>The pictures of a selectable's states; a state left null shows the normal one.</summary>
public sealed record SpriteState(Sprite Normal, Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled)
{
    public Sprite For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted ?? Normal,
        SelectionState.Pressed => Pressed ?? Normal,
        SelectionState.Disabled => Disabled ?? Normal,
        _ => Normal,
    };
}

/// <summary>
/// An element with states (normal, hover, pressed, disabled) shown by tinting its target graphic and, when
/// it has <see cref="Sprites"/>, by showing that state's picture on its target image.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    private Color fromTint = Color.White;
    private float fadeElapsed;
    private SelectionState shownState = (SelectionState)(-1);
    private float fromScale = 1f;
    private float shownScale = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// How much the element grows under the pointer and shrinks while pressed (1: not at all), about its
    /// pivot and on top of its own scale; a tint alone is hard to see on a bright button.
    /// </summary>
    public float HighlightedScale { get; set; } = 1f;

    public float PressedScale { get; set; } = 1f;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Pictures swapped onto the target image with the state (at once; the tint still fades).</summary>
    public SpriteState? Sprites { get; set; }

    /// <summary>The graphic that is tinted (its own image or text when not set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable here and not switched off by a canvas group above.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled)
            {
                return false;
            }

            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is { Interactable: false })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Shows this state whatever the pointer does (toolkit previews and screenshots).</summary>
    public SelectionState? PreviewState { get; set; }

    public SelectionState CurrentState =>
        PreviewState is { } preview ? preview
        : !IsInteractable ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual bool AcceptsPointer => IsInteractable;

    public virtual void OnPointerEnter() => IsPointerInside = true;

    public virtual void OnPointerExit() => IsPointerInside = false;

    public virtual void OnPointerDown(PointerEvent e) => IsPointerDown = true;

    public virtual void OnPointerUp(PointerEvent e) => IsPointerDown = false;

    public virtual void OnPointerClick(PointerEvent e)
    {
    }

    protected override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    protected override void OnEnable() => ApplyTint(instant: true);

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        shownState = (SelectionState)(-1);
    }

    protected override void Update() => ApplyTint(instant: false);

    private void ApplyTint(bool instant)
    {
        var g = TargetGraphic;
        if (g is null)
        {
            return;
        }

        var state = CurrentState;
        if (Sprites is { } sprites && g is Image image)
        {
            image.Sprite = sprites.For(state);
        }

        var target = state switch
        {
            SelectionState.Highlighted => Colors.Highlighted,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Disabled => Colors.Disabled,
            _ => Colors.Normal,
        };
        if (state != shownState)
        {
            shownState = state;
            fromTint = g.Tint;
            fromScale = shownScale;
            fadeElapsed = 0;
        }

        // Fades run on real time: a paused game still shows its buttons react.
        fadeElapsed += Time.UnscaledDeltaTime;
        var t = instant || Colors.FadeDuration <= 0 ? 1 : fadeElapsed / Colors.FadeDuration;
        g.Tint = Color.Lerp(fromTint, target, t);
        if (HighlightedScale != 1f || PressedScale != 1f || shownScale != 1f)
        {
            var goal = state switch
            {
                SelectionState.Highlighted => HighlightedScale,
                SelectionState.Pressed => PressedScale,
                _ => 1f,
            };
            var scale = fromScale + ((goal - fromScale) * Math.Clamp(t, 0, 1));
            if (scale != shownScale)
            {
                // Divides out the last factor, so a scale the element had of its own is kept.
                Transform.LocalScale *= scale / shownScale;
                shownScale = scale;
            }
        }
    }
}

/// <summary>A button: a click is a press and a release over it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    public override void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }
}
