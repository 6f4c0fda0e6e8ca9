/*
 * Checks editing in an input field through the key presses, typed text and taps that a user would
 * make. UiFixture supplies the field and the input, and Run turns a short script into calls of its
 * Type and Key methods. A field from AddField already has the focus, so tests type straight away.
 * The results are read from the field's text and selection, the clipboard and the change events.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Each case starts from a text and caret, runs a script of edits and checks text, caret and selection.
    /// Steps: "t:abc" types, a key name presses it, "S+Key" with shift, "C+Key" with control.
    /// </summary>
    [Theory]
    [InlineData("hello", 5, "t:!", "hello!", 6, 6)]
    [InlineData("hello", 0, "t:>", ">hello", 1, 1)]
    [InlineData("hello", 5, "Backspace", "hell", 4, 4)]
    [InlineData("hello", 0, "Backspace", "hello", 0, 0)]
    [InlineData("hello", 0, "Delete", "ello", 0, 0)]
    [InlineData("hello", 5, "Delete", "hello", 5, 5)]
    [InlineData("hello", 5, "Left Left t:X", "helXlo", 4, 4)]
    [InlineData("hello", 2, "Right Right Right Right", "hello", 5, 5)]
    [InlineData("hello", 3, "Home t:A End t:Z", "AhelloZ", 7, 7)]
    [InlineData("hello", 5, "S+Left S+Left", "hello", 3, 5)]
    [InlineData("hello", 5, "S+Left S+Left Backspace", "hel", 3, 3)]
    [InlineData("hello", 1, "S+End Delete", "h", 1, 1)]
    [InlineData("hello", 4, "S+Home t:J", "Jo", 1, 1)]
    [InlineData("hello", 5, "S+Left S+Left Left", "hello", 3, 3)]
    [InlineData("hello", 0, "S+Right S+Right Right", "hello", 2, 2)]
    [InlineData("hello", 2, "C+A t:bye", "bye", 3, 3)]
    public void Editing_operations(string start, int caret, string script, string text, int selStart, int selEnd)
    {
        var ui = new UiFixture();
        var field = ui.AddField(start);
        field.CaretPosition = caret;
        Run(ui, script);
        Assert.Equal(text, field.Text);
        // The pair is ordered by position and not by direction: from caret 5, two S+Left steps
        // give (3, 5). A plain Left then collapses the selection to its near edge, 3, without
        // moving one further to 2.
        Assert.Equal((selStart, selEnd), (field.SelectionStart, field.SelectionEnd));
    }

    [Fact]
    public void The_filter_refuses_a_character_and_can_replace_one()
    {
        var ui = new UiFixture();
        var field = ui.AddField();
        var seen = new List<(string, int, char)>();
        field.OnValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            // Returning '\0' refuses the character, and returning a different one inserts that
            // instead.
            return char.IsAsciiDigit(c) ? c : c == '-' ? '/' : '\0';
        };
        ui.Type("1a2-3");
        Assert.Equal("12/3", field.Text);
        // This is the fourth call, after '1', 'a' and '2'. The 'a' was refused, so the filter sees
        // "12" and index 2, the state before the new character goes in.
        Assert.Equal(("12", 2, '-'), seen[3]);
    }

    [Fact]
    public void The_limit_holds_for_typing_paste_and_setting()
    {
        var ui = new UiFixture();
        var field = ui.AddField("ab", limit: 5);
        field.CaretPosition = 2;
        // Two of the five places are taken, so c, d and e go in while f and g are dropped.
        ui.Type("cdefg");
        Assert.Equal("abcde", field.Text);

        // A selection replaced by paste frees its characters first.
        field.CaretPosition = 5;
        // Anchor 3 and caret 5 select "de". Removing it leaves "abc" with room for two, so only
        // "XY" of the four pasted characters fits.
        field.SelectionAnchor = 3;
        ui.Script.SetClipboard("XYZW");
        Run(ui, "C+V");
        Assert.Equal("abcXY", field.Text);

        field.Text = "0123456789";
        Assert.Equal("01234", field.Text);
    }

    [Fact]
    public void Paste_goes_through_the_filter_and_drops_line_breaks()
    {
        var ui = new UiFixture();
        var field = ui.AddField(limit: 6);
        field.OnValidateInput = (_, _, c) => char.IsAsciiDigit(c) ? c : '\0';
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        ui.Script.SetClipboard("12 34\n5x6789");
        Run(ui, "C+V");
        // Refused characters do not use up the limit: the space, the line break and the x are
        // dropped, 1 to 6 fill the six places, and 789 is cut off.
        Assert.Equal("123456", field.Text);
        // The whole paste raises one event, not one for each character.
        Assert.Equal(["123456"], changes);
    }

    [Fact]
    public void Change_events_fire_once_per_change_and_never_without_notify()
    {
        var ui = new UiFixture();
        var field = ui.AddField("a");
        field.CaretPosition = 1;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);

        ui.Type("bc");
        Run(ui, "Backspace Left");
        field.SetTextWithoutNotify("quiet");
        field.Text = "quiet";
        field.Text = "loud";

        // Typing "bc" in one call reports only "abc". Backspace reports "ab", and Left changes no
        // text. The silent set reports nothing, nor does assigning the same "quiet" again, so
        // "loud" comes last.
        Assert.Equal(["abc", "ab", "loud"], changes);
    }

    [Fact]
    public void Copy_and_cut_use_the_clipboard_but_a_password_never_leaves()
    {
        var ui = new UiFixture();
        var field = ui.AddField("secret");
        Run(ui, "C+A C+C");
        Assert.Equal("secret", ui.Script.GetClipboard());
        Run(ui, "C+A C+X");
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal("secret", ui.Script.GetClipboard());

        field.ContentType = ContentType.Password;
        field.Text = "hunter2";
        // The mask has one star for each of the seven characters, while Text keeps the real value.
        Assert.Equal("*******", field.DisplayText);
        Run(ui, "C+A C+C C+X");
        // The clipboard still holds the word from the earlier cut, so neither key wrote to it. The
        // text is intact as well, which means that cutting a password does not delete it either.
        Assert.Equal("secret", ui.Script.GetClipboard());
        Assert.Equal("hunter2", field.Text);
    }

    [Fact]
    public void Typing_reaches_only_the_focused_field()
    {
        var ui = new UiFixture();
        var field = ui.AddField("x");
        field.DeactivateInputField();
        ui.Type("yz");
        Assert.Equal("x", field.Text);

        // A tap on the field gives it the keyboard, with the caret where it landed (past the end here).
        ui.Tap(new System.Numerics.Vector2(960 + 250, 540));
        Assert.True(field.IsFocused);
        ui.Type("yz");
        Assert.Equal("xyz", field.Text);

        // A tap away from the field takes the focus from it.
        ui.Tap(new System.Numerics.Vector2(50, 50));
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// An integer takes a minus sign only at the start, so "-1a2-.3" loses the a, the second minus
    /// and the point. A decimal takes one point, so "1.2.3x" becomes "1.23".
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "-1a2-.3", "-123")]
    [InlineData(ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(ContentType.Alphanumeric, "a-b c_1", "abc1")]
    public void Content_types_filter_before_the_callback(ContentType type, string typed, string expected)
    {
        var ui = new UiFixture();
        var field = ui.AddField();
        field.ContentType = type;
        ui.Type(typed);
        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// Steps are split at spaces, so text after "t:" cannot contain one; tests that need a space
    /// call ui.Type directly.
    /// </summary>
    private static void Run(UiFixture ui, string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:", StringComparison.Ordinal))
            {
                ui.Type(step[2..]);
            }
            else if (step.StartsWith("S+", StringComparison.Ordinal))
            {
                ui.Key(Enum.Parse<Key>(step[2..]), Key.LeftShift);
            }
            else if (step.StartsWith("C+", StringComparison.Ordinal))
            {
                ui.Key(Enum.Parse<Key>(step[2..]), Key.LeftControl);
            }
            else
            {
                // Enum.Parse is case-sensitive and throws on an unknown name, so a misspelt key
                // fails the test instead of being skipped.
                ui.Key(Enum.Parse<Key>(step));
            }
        }
    }
}
