using System.Text;

namespace Kestrelon.Game;

/// <summary>Card-number helpers: the Luhn check and a reversible number scrambler.</summary>
public static class CreditCard
{
    /// <summary>Well-known public test numbers of the card networks; nothing consults the list.</summary>
    public static readonly IReadOnlyList<string> TestCardNums =
    [
        "4242424242424242", "4000056655665556", "4111111111111111", "4012888888881881", "4222222222222",
        "4000000000000002", "4000000000009995", "4000000000000077", "4000000000003220", "4000000000000069",
        "5555555555554444", "2223003122003222", "5200828282828210", "5105105105105100", "5431111111111111",
        "2221000000000009", "378282246310005", "371449635398431", "378734493671000", "340000000000009",
        "3056930009020004", "36227206271667", "30569309025904", "38520000023237", "3566002020360505",
        "6011111111111117", "6011000990139424", "6011981111111113", "6445644564456445", "6011000000000004",
        "3530111333300000", "3566111111111113", "3569990010095841", "3528000000000007", "6200000000000005",
    ];

    // Base64 alphabet in the program's own order; Encrypt maps position p to (p * 29 + 17) mod 64.
    private const string Alphabet = "QWERTYUIOPASDFGHJKLZXCVBNMqwertyuiopasdfghjklzxcvbnm0123456789+/";

    /// <summary>
    /// True when the digits pass the Luhn sum; an empty text is valid. A character that is not a digit
    /// is an error (<see cref="FormatException"/>).
    /// </summary>
    public static bool IsLuhnValid(string number)
    {
        var sum = 0;
        var second = false;
        for (var i = number.Length - 1; i >= 0; i--)
        {
            var c = number[i];
            if (c is < '0' or > '9')
                throw new FormatException("not a digit at " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var d = c - '0';
            if (second)
            {
                d *= 2;
                if (d >= 10)
                    d -= 9;
            }
            sum += d;
            second = !second;
        }
        return sum % 10 == 0;
    }

    /// <summary>Base64 of the text through a fixed substitution of its alphabet, "=" written ".".</summary>
    public static string Encrypt(string text)
    {
        var b64 = Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        var sb = new StringBuilder(b64.Length);
        foreach (var c in b64)
        {
            var p = Alphabet.IndexOf(c, StringComparison.Ordinal);
            sb.Append(p < 0 ? '.' : Alphabet[((p * 29) + 17) % 64]);
        }
        return sb.ToString();
    }
}
