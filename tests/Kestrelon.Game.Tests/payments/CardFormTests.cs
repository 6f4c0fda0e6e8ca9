/*
 * Drives the credit card form as a player would, typing and deleting through scripted input, or
 * puts text straight into a field when only its check matters. The constructor fixes the calendar,
 * starts a game and shows the form for a 4.99 commodity, so the tests begin from one ready form.
 * Typed keys and the state of the confirm button need frames to run before they can be read, while
 * the check methods answer at once. The Luhn and Encrypt tests call CreditCard directly.
 */
using Kestrelon.Engine;
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;

namespace Kestrelon.Game.Tests.Payments;

public sealed class CardFormTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly CreditCardUI form;

    public CardFormTests()
    {
        // Today is static, so it is pinned here to give the expiry cases fixed answers, and
        // Dispose puts the wall clock back for later tests.
        NoticeInputField.Today = () => new DateTime(2025, 6, 1);
        game.Frames(2);
        form = CreditCardUI.Instance!;
        form.Show(new NetWork.ChargeMallResponse.Commodity { id = 2, amount = 4.99 });
        game.Frames(1);
    }

    public void Dispose()
    {
        NoticeInputField.Today = () => DateTime.Now;
        PurchaseLedger.Current = null;
        game.Dispose();
    }

    private void Type(NoticeInputField field, string text)
    {
        field.inputField!.ActivateInputField();
        foreach (var c in text)
        {
            // One character per frame lets the field rework its text between keys, as it does for
            // a player.
            game.Host.Script!.Type(c.ToString());
            game.Frames(1);
        }
    }

    private void Backspace(NoticeInputField field, int times)
    {
        field.inputField!.ActivateInputField();
        for (var i = 0; i < times; i++)
        {
            game.Host.Script!.PressKey(Key.Backspace);
            game.Frames(2);
        }
    }

    [Fact]
    public void Sixteen_typed_digits_group_in_fours_with_a_trailing_space_and_deleting_does_not_regroup()
    {
        var number = form.if_cardnumber!;
        // The x and the hyphen are dropped. The 16 digits then become four groups with a space
        // after each, 20 characters, and two deletions leave 18: the last space goes, then the
        // last digit.
        Type(number, "4242x4242-42424242");
        Assert.Equal("4242 4242 4242 4242 ", number.Value);
        Assert.Equal("4242424242424242", number.ToCardNumber);
        Backspace(number, 2);
        Assert.Equal("4242 4242 4242 424", number.Value);
    }

    /// <summary>
    /// A 5 cannot begin a two-digit month, so it is padded to 05/. A 1 may still become 10 to 12,
    /// so it waits; 13 loses its 3, and 1/ is padded to 01/. Since 12 already brings its own slash,
    /// typing another one yields 12//.
    /// </summary>
    [Theory]
    [InlineData("5", "05/")]
    [InlineData("/", "")]
    [InlineData("1", "1")]
    [InlineData("12", "12/")]
    [InlineData("13", "1")]
    [InlineData("1/", "01/")]
    [InlineData("0/", "0")]
    [InlineData("122025", "12/2025")]
    [InlineData("12/", "12//")]
    public void The_expiry_is_steered_toward_month_and_year_as_it_is_typed(string typed, string shown)
    {
        var date = form.if_carddate!;
        Type(date, typed);
        Assert.Equal(shown, date.Value);
    }

    [Fact]
    public void Deleting_back_over_the_slash_does_not_bring_it_back_and_a_third_digit_gets_one()
    {
        var date = form.if_carddate!;
        Type(date, "12");
        Assert.Equal("12/", date.Value);
        Backspace(date, 1);
        Assert.Equal("12", date.Value);
        // The text is cleared without notification and lastLength set to 2, so the direct call
        // sees 123 as a third digit arriving after two.
        date.ValueNoNotify = "";
        date.lastLength = 2;
        date.UpdateCardDate7Len("123");
        Assert.Equal("12/3", date.Value);
    }

    /// <summary>
    /// With today at June 2025, 12/24 is past and 12/25 still passes. 2099 is accepted and 2100
    /// refused, 202 has the wrong count of year digits, and 122 and 1225 fail for want of a slash.
    /// </summary>
    [Theory]
    [InlineData("12/2025", null)]
    [InlineData("12/25", null)]
    [InlineData("01/2099", null)]
    [InlineData("12/202", NoticeInputField.MsgYearDigits)]
    [InlineData("12/2100", NoticeInputField.MsgYear)]
    [InlineData("12/24", NoticeInputField.MsgYear)]
    [InlineData("122", NoticeInputField.MsgDate)]
    [InlineData("1225", NoticeInputField.MsgDate)]
    public void The_expiry_check_gives_its_message(string text, string? message)
    {
        var date = form.if_carddate!;
        date.ValueNoNotify = text;
        Assert.Equal(message == null, date.CheckDateLen7(true));
        Assert.Equal(message ?? "", date.noticePanel!.Message);
        Assert.Equal(message != null, date.noticePanel.IsWrong);
    }

    /// <summary>
    /// In 4242 4242 4242 4242 each 4 doubles to 8, so a pair adds 10 and the sum is 80. Ending in 1
    /// makes it 79, which ten does not divide. The last row has only 10 digits.
    /// </summary>
    [Theory]
    [InlineData("4242 4242 4242 4242", true)]
    [InlineData("378282246310005", true)]
    [InlineData("4242 4242 4242 4241", false)]
    [InlineData("4242 4242 42", false)]
    public void The_card_number_needs_fourteen_digits_and_the_luhn_sum(string text, bool ok)
    {
        var number = form.if_cardnumber!;
        number.ValueNoNotify = text;
        Assert.Equal(ok, number.CheckCardNumber(false));
        if (!ok)
            Assert.Equal(NoticeInputField.MsgCardNumber, number.noticePanel!.Message);
    }

    [Fact]
    public void Luhn_treats_an_empty_text_as_valid_and_a_letter_as_an_error()
    {
        Assert.True(CreditCard.IsLuhnValid(""));
        Assert.True(CreditCard.IsLuhnValid("79927398713"));
        Assert.False(CreditCard.IsLuhnValid("79927398710"));
        Assert.Throws<FormatException>(() => CreditCard.IsLuhnValid("4242a"));
    }

    [Theory]
    [InlineData(NIFType.CVC, "12", NoticeInputField.MsgCVC)]
    [InlineData(NIFType.Email, "ada@", NoticeInputField.MsgEmail)]
    public void Short_codes_and_bad_emails_get_their_messages(NIFType kind, string text, string message)
    {
        // Any kind other than CVC falls to the email field, so a new row for another kind needs
        // its own branch here.
        var field = kind == NIFType.CVC ? form.if_cardcvc! : form.if_email!;
        field.ValueNoNotify = text;
        Assert.False(field.CheckModeValue);
        Assert.Equal(message, field.noticePanel!.Message);
    }

    [Fact]
    public void Names_take_only_letters()
    {
        Type(form.if_firstname!, "Jo3 e-");
        Assert.Equal("Joe", form.if_firstname!.Value);
    }

    [Fact]
    public void Confirm_is_enabled_only_while_all_six_fields_pass_and_an_empty_field_shows_no_notice()
    {
        form.if_cardnumber!.ValueNoNotify = "4242 4242 4242 4242 ";
        form.if_carddate!.ValueNoNotify = "12/2030";
        form.if_cardcvc!.ValueNoNotify = "123";
        form.if_firstname!.ValueNoNotify = "Ada";
        form.if_lastname!.ValueNoNotify = "Lovelace";
        // The form recounts the passing fields as frames run; the five valid ones give checkCount
        // 5, and the empty email blocks the button without a notice.
        game.Frames(1);
        Assert.False(form.btn_confirm!.Interactable);
        Assert.Equal(5, form.checkCount);
        Assert.False(form.if_email!.noticePanel!.IsWrong);
        Assert.False(form.if_email.noticePanel.gob_r!.ActiveInHierarchy);

        form.if_email.ValueNoNotify = "ada@example.com";
        game.Frames(1);
        Assert.True(form.btn_confirm.Interactable);

        form.if_cardnumber.ValueNoNotify = "4242 4242 4242 4241";
        game.Frames(1);
        Assert.False(form.btn_confirm.Interactable);
        Assert.True(form.if_cardnumber.noticePanel!.IsWrong);
    }

    [Fact]
    public void The_cvc_hint_opens_and_its_catcher_closes_it()
    {
        form.ShowFloatCVC();
        // Twenty frames give the hint time to finish opening, so its scale can be compared with 1
        // to three decimals.
        game.Frames(20);
        Assert.True(form.tf_floatCVC!.GameObject.ActiveSelf);
        Assert.Equal(1f, form.tf_floatCVC.LocalScale.Y, 3);
        form.gob_ClickCVC!.GetComponent<Button>()!.OnClick.Invoke();
        game.Frames(20);
        Assert.False(form.tf_floatCVC.GameObject.ActiveSelf);
        Assert.False(form.gob_ClickCVC.ActiveSelf);
    }

    [Fact]
    public void The_scrambled_number_is_stable_and_hides_the_digits()
    {
        var a = CreditCard.Encrypt("4242424242424242");
        Assert.Equal(a, CreditCard.Encrypt("4242424242424242"));
        Assert.DoesNotContain("4242", a, StringComparison.Ordinal);
        Assert.DoesNotContain("=", a, StringComparison.Ordinal);
    }
}
