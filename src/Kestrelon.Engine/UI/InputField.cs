using System.Numerics;
using System.Text;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.UI;

public enum ContentType
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    Password,
}

/// <summary>
/// A one-line text input. While focused it takes typed characters (each through the content type, the
/// character limit and <see cref="OnValidateInput"/>, which refuses a character by returning '\0'),
/// backspace, delete, left/right, home/end (with shift to select), Ctrl+A, and Ctrl+C/X/V with the
/// clipboard. Every change of the text raises <see cref="OnValueChanged"/> once, except
/// <see cref="SetTextWithoutNotify"/>.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = string.Empty;
    private int caret;
    private int anchor;
    private float blinkStart;

    /// <summary>Decides each typed or pasted character: return it (or another) to insert, '\0' to refuse.</summary>
    public delegate char ValidateInput(string text, int charIndex, char addedChar);

    /// <summary>The label that shows the text (its content is managed by the field).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>At most this many characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public ContentType ContentType { get; set; }

    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '*';

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public ValidateInput? OnValidateInput { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing ends (Enter, or the focus moving away).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused => EventSystem.Current?.Focused == this;

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
        }
    }

    /// <summary>The fixed end of the selection; the caret is the moving end.</summary>
    public int SelectionAnchor
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>What the label shows: the text, or one asterisk per character for a password.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string(AsteriskChar, text.Length) : text;

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/> (a reformat from a change handler).</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard.</summary>
    public void ActivateInputField()
    {
        EventSystem.Ensure();
        EventSystem.Current?.SetFocus(this);
    }

    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            EventSystem.Current!.SetFocus(null);
        }
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (TextComponent?.RectTransform is { } rt && Matrix3x2.Invert(rt.ToScreen, out var inv))
        {
            var local = Vector2.Transform(e.Position, inv);
            var layout = TextComponent.LayoutOf(DisplayText);
            CaretPosition = layout.SourceAt(local.X - rt.LayoutRect.X, text.Length);
        }
        else
        {
            CaretPosition = text.Length;
        }
    }

    internal void OnFocusGained() => blinkStart = (float)Time.UnscaledTime;

    internal void OnFocusLost()
    {
        anchor = caret;
        OnEndEdit.Invoke(text);
    }

    /// <summary>Applies this frame's keys and characters; the event system calls it for the focused field.</summary>
    internal void ProcessKeyboard()
    {
        if (!IsInteractable)
        {
            return;
        }

        var before = text;
        var shift = Input.Shift;
        if (Input.Control)
        {
            if (Input.GetKeyDown(Key.A))
            {
                SelectAll();
            }

            if (Input.GetKeyDown(Key.C) && ContentType != ContentType.Password && SelectionEnd > SelectionStart)
            {
                Input.Clipboard = SelectedText;
            }

            if (Input.GetKeyDown(Key.X) && !ReadOnly && ContentType != ContentType.Password && SelectionEnd > SelectionStart)
            {
                Input.Clipboard = SelectedText;
                DeleteSelection();
            }

            if (Input.GetKeyDown(Key.V) && !ReadOnly)
            {
                Insert(Input.Clipboard);
            }
        }

        if (Input.GetKeyDown(Key.Left))
        {
            Move(SelectionEnd > SelectionStart && !shift ? SelectionStart : caret - 1, shift);
        }

        if (Input.GetKeyDown(Key.Right))
        {
            Move(SelectionEnd > SelectionStart && !shift ? SelectionEnd : caret + 1, shift);
        }

        if (Input.GetKeyDown(Key.Home))
        {
            Move(0, shift);
        }

        if (Input.GetKeyDown(Key.End))
        {
            Move(text.Length, shift);
        }

        if (!ReadOnly && Input.GetKeyDown(Key.Backspace))
        {
            if (SelectionEnd > SelectionStart)
            {
                DeleteSelection();
            }
            else if (caret > 0)
            {
                text = text.Remove(caret - 1, 1);
                caret--;
                anchor = caret;
            }
        }

        if (!ReadOnly && Input.GetKeyDown(Key.Delete))
        {
            if (SelectionEnd > SelectionStart)
            {
                DeleteSelection();
            }
            else if (caret < text.Length)
            {
                text = text.Remove(caret, 1);
            }
        }

        if (!ReadOnly && !Input.Control && Input.InputChars.Length > 0)
        {
            Insert(Input.InputChars);
        }

        if (!ReferenceEquals(before, text) && before != text)
        {
            blinkStart = (float)Time.UnscaledTime;
            SyncLabel();
            OnValueChanged.Invoke(text);
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        SyncLabel();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        SyncLabel();
        UpdateCaretGraphic();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        var changed = value != text;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        SyncLabel();
        if (changed && notify)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void Move(int to, bool extend)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend)
        {
            anchor = caret;
        }

        blinkStart = (float)Time.UnscaledTime;
    }

    private void DeleteSelection()
    {
        var s = SelectionStart;
        text = text.Remove(s, SelectionEnd - s);
        caret = anchor = s;
    }

    private void Insert(ReadOnlySpan<char> chars)
    {
        foreach (var raw in chars)
        {
            // One line: breaks and control characters are not text.
            if (raw < ' ' || raw == '\u007f')
            {
                continue;
            }

            var selected = SelectionEnd - SelectionStart;
            if (CharacterLimit > 0 && text.Length - selected >= CharacterLimit)
            {
                break;
            }

            var at = SelectionStart;
            var ch = Accepts(raw, at) ? raw : '\0';
            if (ch != '\0' && OnValidateInput is { } validate)
            {
                var probe = selected > 0 ? text.Remove(at, selected) : text;
                ch = validate(probe, at, ch);
            }

            if (ch == '\0')
            {
                continue;
            }

            if (selected > 0)
            {
                DeleteSelection();
            }

            text = text.Insert(caret, ch.ToString());
            caret++;
            anchor = caret;
        }
    }

    private bool Accepts(char c, int at) => ContentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && !text.Contains('-')) || (c == '.' && !text.Contains('.')),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void SyncLabel()
    {
        if (TextComponent is not null)
        {
            // A read-only field shows what it is given, tags and all drawn (a log, a script listing); an
            // editable one shows the characters typed, so a '<' typed stays a '<'.
            var showRich = ReadOnly && ContentType != ContentType.Password;
            TextComponent.Content = text;
            TextComponent.DisplayOverride = ContentType == ContentType.Password ? DisplayText : showRich ? null : text;
            TextComponent.RichText = showRich;
        }

        if (Placeholder is not null)
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }

    private void UpdateCaretGraphic()
    {
        var label = TextComponent;
        var caretGraphic = CaretObject();
        if (label is null || caretGraphic is null)
        {
            return;
        }

        var focused = IsFocused;
        var layout = label.LayoutOf(DisplayText);
        var x0 = layout.CaretX(SelectionStart);
        var x1 = layout.CaretX(SelectionEnd);
        var top = layout.FirstLineTop;
        var h = layout.FirstLineHeight;
        var caretRt = caretGraphic.RectTransform!;
        caretRt.AnchorMin = new Vector2(0, 1);
        caretRt.AnchorMax = new Vector2(0, 1);
        caretRt.Pivot = new Vector2(0, 1);
        var blinkOn = ((Time.UnscaledTime - blinkStart) % 1.0) < 0.53;
        if (SelectionEnd > SelectionStart)
        {
            caretRt.AnchoredPosition = new Vector2(x0, -top);
            caretRt.SizeDelta = new Vector2(x1 - x0, h);
            caretGraphic.Color = SelectionColor;
            caretGraphic.Enabled = focused;
        }
        else
        {
            caretRt.AnchoredPosition = new Vector2(x0 - 1, -top);
            caretRt.SizeDelta = new Vector2(3, h);
            caretGraphic.Color = CaretColor;
            caretGraphic.Enabled = focused && blinkOn;
        }
    }

    private Image? caretImage;

    /// <summary>The caret and selection highlight: an image made under the label on first use.</summary>
    private Image? CaretObject()
    {
        if (caretImage is { IsAlive: true })
        {
            return caretImage;
        }

        if (TextComponent is null)
        {
            return null;
        }

        var go = new GameObject("Caret", TextComponent.Transform);
        go.AddComponent<RectTransform>();
        caretImage = go.AddComponent<Image>();
        caretImage.RaycastTarget = false;
        caretImage.Enabled = false;
        // Drawn over the glyphs (a child draws after its parent), so the selection colour is translucent.
        return caretImage;
    }

    public override string ToString() => new StringBuilder("InputField(").Append(text).Append(')').ToString();
}
