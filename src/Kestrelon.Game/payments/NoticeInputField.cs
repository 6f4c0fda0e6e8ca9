/*
 * Binds to the InputField on the cell's game object: the constructor calls Init, which hooks
 * OnValueChanged and has InitMode choose a character filter for the kind. Each edit then reaches
 * OnValueChanged, which clears the old notice and, for card numbers and expiry dates, rewrites the
 * text. Both rewriters share lastLength, which carries the length from one edit to the next.
 * Checking is a separate path that editing does not start: a caller reads CheckModeValue or calls
 * one Check method, which reads Value and ends in Pass or Fail.
 */
using System.Globalization;
using System.Text;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A text input of the card form: filters the characters of its kind as they are typed, regroups card
/// numbers and steers expiry dates toward month "/" year, checks its value and shows the result in the
/// "Notice" child. Main thread only.
/// </summary>
public class NoticeInputField : BaseCell
{
    public const string MsgCardNumber = "Please enter the correct credit card number";
    public const string MsgDate = "Please enter the correct credit card date";
    public const string MsgYearDigits = "Please enter 2 or 4 digit year";
    public const string MsgYear = "Please enter the correct year";
    public const string MsgCVC = "Please enter the correct credit card CVC";
    public const string MsgFirstName = "Please enter the correct First Name";
    public const string MsgLastName = "Please enter the correct Last Name";
    public const string MsgEmail = "Email format is not correct";

    /// <summary>The calendar the expiry check reads; tests set a fixed day.</summary>
    public static Func<DateTime> Today = () => DateTime.Now;

    public InputField? inputField;
    public NoticePanel? noticePanel;
    public NIFType Mode;
    /// <summary>
    /// The length left by the previous edit, by which the rewriters tell typing from deleting; only
    /// the card number and expiry kinds update it.
    /// </summary>
    public int lastLength;
    public bool AlwaysCheckError;
    public bool InputClearNotice;
    public string temp_value;

    public NoticeInputField(Transform transform, string title, NIFType mode)
        : base(transform)
    {
        temp_value = "";
        if (!string.IsNullOrEmpty(title) && transform.Find("Title")?.GameObject.GetComponent<Text>() is { } label)
            label.Content = title;
        Init(mode);
    }

    /// <summary>
    /// Can run again to change the kind. The old listeners go first, or each run would add one more
    /// OnValueChanged call per edit; listeners added by others are dropped too. Mode must be set
    /// before InitMode, which reads it.
    /// </summary>
    public void Init(NIFType mode)
    {
        InputClearNotice = true;
        inputField = gameObject.GetComponent<InputField>();
        if (inputField != null)
        {
            inputField.OnValueChanged.RemoveAllListeners();
            inputField.OnValueChanged.AddListener(OnValueChanged);
        }
        if (transform.Find("Notice") is { } notice)
        {
            noticePanel = new NoticePanel(notice);
            noticePanel.Clear();
        }
        Mode = mode;
        InitMode();
    }

    public void InitMode()
    {
        if (inputField == null)
            return;
        inputField.ContentType = Mode == NIFType.ZipCodeUS ? ContentType.IntegerNumber : Mode == NIFType.Password ? ContentType.Password : ContentType.Standard;
        if (Mode == NIFType.ZipCodeUS)
            inputField.CharacterLimit = 5;
        // Kinds without an entry, such as Password and MMDDYYYY, get no character filter;
        // ZipCodeUS relies on its integer content type and limit of 5 instead.
        Func<string, char, bool>? accept = Mode switch
        {
            NIFType.Email => (_, c) => HelperFuncs.IsEmailChar(c),
            NIFType.CardNumber => (_, c) => HelperFuncs.IsCardNumberChar(c),
            NIFType.CreditDate => (_, c) => HelperFuncs.IsCreditDateChar(c),
            NIFType.EnName => (_, c) => char.IsAsciiLetter(c),
            NIFType.CVC or NIFType.Numbers => (_, c) => HelperFuncs.IsNumberChar(c),
            NIFType.Cash => HelperFuncs.IsCashChar,
            NIFType.CashNoMark => HelperFuncs.IsCashCharNoMark,
            NIFType.InviteCode or NIFType.ZipCode => (_, c) => HelperFuncs.IsLetterNumberChar(c),
            NIFType.PhoneNumber => (_, c) => HelperFuncs.IsPhoneNumberChar(c),
            NIFType.CountryCode => (_, c) => HelperFuncs.IsCountryCodeChar(c),
            NIFType.State => (_, c) => HelperFuncs.IsStateChar(c),
            NIFType.City => (_, c) => HelperFuncs.IsCityChar(c),
            _ => null,
        };
        // Returning '\0' drops the typed character. Assigning null matters too, as it removes the
        // filter of an earlier kind.
        inputField.OnValidateInput = accept == null ? null : (text, _, c) => accept(text, c) ? c : '\0';
    }

    /// <summary>
    /// Without an InputField this reads as "" and the setter does nothing, so the checks see an
    /// empty text instead of throwing.
    /// </summary>
    public string Value
    {
        get => inputField?.Text ?? "";
        set
        {
            if (inputField != null)
                inputField.Text = value;
        }
    }

    /// <summary>
    /// Setting the text without notifying keeps the rewriters from triggering OnValueChanged with
    /// their own result. The caret goes to the end because added spaces or slashes lengthen the
    /// text.
    /// </summary>
    public string ValueNoNotify
    {
        set
        {
            if (inputField == null)
                return;
            inputField.SetTextWithoutNotify(value);
            inputField.CaretPosition = value.Length;
        }
    }

    public int LimitLength
    {
        get => inputField?.CharacterLimit ?? 0;
        set
        {
            if (inputField != null)
                inputField.CharacterLimit = value;
        }
    }

    public bool ReadOnly
    {
        get => inputField?.ReadOnly ?? false;
        set
        {
            if (inputField != null)
                inputField.ReadOnly = value;
        }
    }

    /// <summary>The check of the field's kind, with the right mark shown on success.</summary>
    public bool CheckModeValue => Mode switch
    {
        NIFType.CardNumber => CheckCardNumber(true),
        NIFType.CreditDate => CheckDateLen7(true),
        NIFType.CVC => CheckCVC(true),
        NIFType.Email => CheckEmail(true),
        NIFType.EnName => CheckDefault(true),
        NIFType.Cash or NIFType.CashNoMark => CheckCash(true, double.MaxValue),
        NIFType.ZipCode or NIFType.ZipCodeUS => CheckZipCode(true),
        NIFType.PhoneNumber => CheckPhoneNumber(true),
        NIFType.CountryCode => CheckCountry(true),
        NIFType.State => CheckProvince(true),
        NIFType.City => CheckCity(true),
        NIFType.MMDDYYYY => CheckBirthday(true),
        NIFType.InviteCode => CheckInviteCode(true),
        NIFType.Password => CheckPassword(true),
        _ => CheckDefault(true),
    };

    /// <summary>The text with every space removed: the digits of a card number.</summary>
    public string ToCardNumber => Value.Replace(" ", "", StringComparison.Ordinal);

    public string Base64Number => CreditCard.Encrypt(ToCardNumber);

    public void OnValueChanged(string text)
    {
        if (InputClearNotice)
            ClearNotice();
        switch (Mode)
        {
            case NIFType.CardNumber:
                UpdateCardNumber(text);
                break;
            case NIFType.CreditDate:
                UpdateCardDate7Len(text);
                break;
        }
    }

    public void ClearNotice() => noticePanel?.Clear();

    /// <summary>Groups of four digits, each complete group followed by a space; only when the text grew.</summary>
    public void UpdateCardNumber(string text)
    {
        // Shrinking text is left alone so that the space after a group can be deleted. From "123",
        // typing 4 gives "1234 " and lastLength 5; deleting the space leaves "1234", and typing 5
        // then gives "1234 5".
        if (text.Length > lastLength)
        {
            var digits = text.Replace(" ", "", StringComparison.Ordinal);
            var sb = new StringBuilder(digits.Length + (digits.Length / 4));
            for (var i = 0; i < digits.Length; i++)
            {
                sb.Append(digits[i]);
                if (i % 4 == 3)
                    sb.Append(' ');
            }
            text = sb.ToString();
            ValueNoNotify = text;
        }
        lastLength = text.Length;
    }

    /// <summary>Steers the expiry toward month "/" year by its length after the change.</summary>
    public void UpdateCardDate7Len(string text)
    {
        if (text.Length == 0)
            return;
        var result = text;
        switch (text.Length)
        {
            // No month starts with 2 to 9, so "5" becomes "05/" at once, while "0" and "1" wait
            // for a second digit. A lone slash is removed.
            case 1:
                if (text == "/")
                    result = "";
                else if (text[0] is >= '2' and <= '9')
                    result = "0" + text + "/";
                break;
            // A slash typed after one digit completes the month: "1/" becomes "01/", but "0/"
            // falls back to "0".
            case 2 when text[1] == '/':
                result = text[0] == '0' ? "0" : "0" + text[0] + "/";
                break;
            case 2 when char.IsAsciiDigit(text[0]) && char.IsAsciiDigit(text[1]):
                // Only growth from one character completes the month: "12" becomes "12/" and "13"
                // falls back to "1". When the slash of "12/" is deleted, lastLength is 3 and "12"
                // stays; otherwise the slash would come straight back.
                if (lastLength == 1)
                {
                    var month = ((text[0] - '0') * 10) + (text[1] - '0');
                    result = month < 13 ? text + "/" : text[..1];
                }
                break;
            // Puts the slash back when typing goes on after it was deleted: "123" becomes "12/3".
            case 3 when text[2] != '/':
                result = text[..2] + "/" + text[2..];
                break;
        }
        if (result != text)
            ValueNoNotify = result;
        // Stores the rewritten length, since the next edit starts from that text: "5" shown as
        // "05/" stores 3.
        lastLength = result.Length;
    }

    /// <summary>
    /// The message is shown even when the check was called with show false; that flag only decides
    /// whether Pass marks success.
    /// </summary>
    private bool Fail(string message)
    {
        noticePanel?.SetW(message);
        return false;
    }

    private bool Pass(bool show)
    {
        if (show)
            noticePanel?.SetR("");
        return true;
    }

    public bool CheckCardNumber(bool show)
    {
        var digits = ToCardNumber;
        bool ok;
        try
        {
            // Fewer than 14 characters fail before the Luhn check runs, and a FormatException from
            // it counts as a wrong number.
            ok = digits.Length >= 14 && CreditCard.IsLuhnValid(digits);
        }
        catch (FormatException)
        {
            ok = false;
        }
        return ok ? Pass(show) : Fail(MsgCardNumber);
    }

    public bool CheckDateLen7(bool show)
    {
        var text = Value;
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (text.Length < 4 || slash < 0)
            return Fail(MsgDate);
        // With a two-digit month, "12/27" has 5 characters and "12/2027" has 7; a length of 4, 6
        // or more than 7 gets the year digits message.
        if (text.Length is not (5 or 7))
            return Fail(MsgYearDigits);
        // NumberStyles.None refuses signs and spaces, so only plain digits may follow the slash.
        if (!int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var year))
            return Fail(MsgYear);
        // A short year is taken as 20xx: "27" becomes 2027, which must then lie between the
        // current year and 2099.
        if (year <= 99)
            year += 2000;
        return year >= Today().Year && year <= 2099 ? Pass(show) : Fail(MsgYear);
    }

    public bool CheckDateLen5(bool show) =>
        Value.Length >= 5 && Value.Contains('/', StringComparison.Ordinal) ? Pass(show) : Fail(MsgDate);

    public bool CheckCVC(bool show) => Value.Length >= 3 ? Pass(show) : Fail(MsgCVC);

    public bool CheckFirstName(bool show) => Value.Length > 0 ? Pass(show) : Fail(MsgFirstName);

    public bool CheckLastName(bool show) => Value.Length > 0 ? Pass(show) : Fail(MsgLastName);

    public bool CheckEmail(bool show) => HelperFuncs.IsEmailString(Value) ? Pass(show) : Fail(MsgEmail);

    /// <summary>
    /// Leading dollar signs are ignored, so "$12.50" is read as 12.5. Zero fails, and so does
    /// "1,000", because NumberStyles.Float allows no thousands separator. The limit itself is
    /// accepted; CheckModeValue passes double.MaxValue to set no practical limit.
    /// </summary>
    public bool CheckCash(bool show, double limit) =>
        double.TryParse(Value.TrimStart('$'), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= limit
            ? Pass(show) : Fail("Please enter the correct amount");

    public bool CheckCountry(bool show) => Value.Length == 2 ? Pass(show) : Fail("Please enter the correct country code");

    public bool CheckProvince(bool show) => Value.Trim().Length > 0 ? Pass(show) : Fail("Please enter the correct state");

    public bool CheckCity(bool show) => Value.Trim().Length > 0 ? Pass(show) : Fail("Please enter the correct city");

    public bool CheckAddress(bool show) => Value.Trim().Length > 0 ? Pass(show) : Fail("Please enter the correct address");

    /// <summary>
    /// The US kind needs exactly five ASCII digits, so "-1234" fails despite its length; other
    /// kinds need at least three characters.
    /// </summary>
    public bool CheckZipCode(bool show) =>
        (Mode == NIFType.ZipCodeUS ? Value.Length == 5 && Value.All(char.IsAsciiDigit) : Value.Length >= 3) ? Pass(show) : Fail("Please enter the correct zip code");

    /// <summary>
    /// Month and day need two digits and must form a real date, so "2/3/2000" and "02/30/2000"
    /// fail. Today passes, since the parsed date is at midnight.
    /// </summary>
    public bool CheckBirthday(bool show) =>
        DateTime.TryParseExact(Value, "MM/dd/yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) && d <= Today()
            ? Pass(show) : Fail("Please enter the correct birthday");

    public bool CheckInviteCode(bool show) => Value.Length > 0 ? Pass(show) : Fail("Please enter the correct invite code");

    /// <summary>
    /// Counts digits only, so separators do not help to reach seven: "555-1234" passes and
    /// "555-123" does not.
    /// </summary>
    public bool CheckPhoneNumber(bool show) => Value.Count(char.IsAsciiDigit) >= 7 ? Pass(show) : Fail("Please enter the correct phone number");

    public bool CheckPassword(bool show) => Value.Length >= 6 ? Pass(show) : Fail("Please enter at least 6 characters");

    public bool CheckDefault(bool show) => Value.Length > 0 ? Pass(show) : Fail("Please fill in this field");
}
