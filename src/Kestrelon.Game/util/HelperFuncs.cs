/*
 * Turns prices, durations and numbers into display text, builds order ids and random ids, packs
 * text for the wire and decides which characters an input field accepts. Price text runs through
 * AutoDoubleCash, whether it is reached from the two CurrencyToString variants or from
 * DoubleCashUp, which parses the text back into a number. The long duration formats pick a day
 * form first and leave the clock part to Hms. Number formatting goes through the invariant culture
 * held in inv, so the device language does not change separators. The character rules look at one
 * typed character at a time; only the two cash rules also need the text entered so far.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrelon.Game;

/// <summary>Small helpers shared by the server clients and the deposit screens. Main thread only.</summary>
public static partial class HelperFuncs
{
    public const string DistinctIdTable = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>Draws from the game's one seeded generator, so ids and nonces replay with the seed.</summary>
    internal static int RandomInt(int min, int max) => RandomCenter.Instance.GetIntRange(min, max);

    public static readonly Regex mailReg = MailRegex();

    /// <summary>
    /// Holds 41 byte values: four symbols, the 32 control codes and five more symbols. IsValidChar
    /// searches it together with InvalidCustomChars.
    /// </summary>
    public static readonly byte[] InvalidFilePathNameChars = BuildInvalidFilePathNameChars();

    public static readonly char[] InvalidCustomChars =
    [
        ' ', '\r', '\n', '\'', '"', '~', '`', '!', '@', '#', '$', '%', '^', '&', '*', '(', ')', '+', '=', '>', '<', '|',
        '{', '}', '/', '\\', ':', ';', ',', '?', ',', '.', '\u3002', '\uFF0C',
    ];

    public static readonly float hour_sec = 3600f;
    public static readonly float day_sec = 86400f;

    /// <summary>
    /// An inflated answer larger than this is treated as broken rather than read into memory:
    /// the biggest real answer (a commodity list) is a few kilobytes.
    /// </summary>
    public const int MaxUnzippedBytes = 8 * 1024 * 1024;

    private static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    [GeneratedRegex(@"^([0-9A-Za-z\-_\.]+)@([0-9a-z]+\.[a-z]{2,3}(\.[a-z]{2})?)$", RegexOptions.Compiled)]
    private static partial Regex MailRegex();

    private static byte[] BuildInvalidFilePathNameChars()
    {
        var list = new List<byte> { (byte)'"', (byte)'<', (byte)'>', (byte)'|' };
        for (var i = 0; i < 32; i++)
            list.Add((byte)i);
        list.AddRange([(byte)':', (byte)'*', (byte)'?', (byte)'\\', (byte)'/']);
        return [.. list];
    }

    // ---- money ----

    /// <summary>Price text: cut to four decimals, rounded up to cents, trailing zero decimals dropped.</summary>
    public static string AutoDoubleCash(double cash)
    {
        // The floor drops whatever lies past the fourth decimal before the ceiling lifts the rest
        // to the next cent. 1.23004 becomes 12300, then 123, so 1.23; 1.23456 becomes 12345, then
        // 123.45, lifted to 124, so 1.24.
        var v = Math.Ceiling(Math.Floor(cash * 10000) / 100) / 100;
        var text = v.ToString("F2", inv);
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        var whole = text[..dot];
        var d1 = text[dot + 1];
        var d2 = text[dot + 2];
        // F2 guarantees two decimals here. 5.00 gives 5 and 2.50 gives 2.5, while 3.05 falls
        // through whole because its first zero still carries meaning.
        if (d1 == '0' && d2 == '0')
            return whole;
        if (d1 != '0' && d2 == '0')
            return whole + "." + d1;
        return text;
    }

    public static double DoubleCashUp(double cash) => double.Parse(AutoDoubleCash(cash), inv);

    /// <summary>
    /// Only a whole amount loses its decimal; anything else is rounded to one place, so 2.96 reads
    /// 3.0 and not 3.
    /// </summary>
    public static string AutoDoubleCashEx(double cash) =>
        Math.Abs(cash % 1) == 0 ? cash.ToString("F0", inv) : cash.ToString("F1", inv);

    public static string CurrencyToStringStart0(int type, double value) => CurrencyText(type, value, 0, 2);

    public static string CurrencyToStringStart1(int type, double value) => CurrencyText(type, value, 1, 3);

    /// <summary>
    /// The two public variants differ only in numbering: money is type 0 or 1, percent type 2 or 3.
    /// A percent is cut, not rounded (12.9 gives 12%), and another type yields the bare number.
    /// </summary>
    private static string CurrencyText(int type, double value, int moneyType, int percentType)
    {
        if (type == moneyType)
            return "$" + AutoDoubleCash(value);
        if (type == percentType)
            return string.Format(inv, "{0}%", (int)value);
        return value.ToString(inv);
    }

    // ---- ids ----

    /// <summary>Client order id: local date, local milliseconds since 1970, six random digits, user id.</summary>
    public static string GenerateOrderId(int userId) =>
        string.Format(inv, "{0}-{1}-{2}-{3}",
            DateTime.Now.ToString("yyyy-M-d", inv), GetTimeStamp(), RandomInt(100000, 999999), userId);

    /// <summary>The local wall clock (no conversion to UTC) in milliseconds since 1970-01-01 00:00.</summary>
    public static string GetTimeStamp()
    {
        // Subtracting DateTime values ignores their kind, so the result contains the local UTC
        // offset and jumps when the clock changes for daylight saving.
        var ms = (DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalMilliseconds;
        return ((long)Math.Round(ms, MidpointRounding.ToEven)).ToString(inv);
    }

    public static string CreateRandomIds(int count)
    {
        if (count < 1)
            return "";
        var sb = new StringBuilder(count);
        // The table length is passed as the upper bound, so that bound has to be exclusive for the
        // index to stay inside the table.
        for (var i = 0; i < count; i++)
            sb.Append(DistinctIdTable[RandomInt(0, DistinctIdTable.Length)]);
        return sb.ToString();
    }

    // ---- Base64 and packing ----

    public static string StringToBase64String(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Throws <see cref="FormatException"/> when the text is not Base64.</summary>
    public static string Base64StringToString(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    /// <summary>UTF-8 text packed into a zlib stream (RFC 1950), as Base64; "" for an empty text or a failure.</summary>
    public static string ZipCompress(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        try
        {
            using var ms = new MemoryStream();
            // The inner block closes the zlib stream before ToArray runs. Closing writes the last
            // block and the checksum; reading the buffer earlier would give a truncated stream.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                z.Write(bytes, 0, bytes.Length);
            }
            var compressed = ms.ToArray();
            DebugLog.Log(string.Format(inv, "ZipCompress compressedData.Length = {0}", compressed.Length));
            return Convert.ToBase64String(compressed);
        }
        catch (Exception e)
        {
            DebugLog.LogError("ZipCompress fail " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// Base64, then zlib inflate, then UTF-8; "" for an empty text or any failure, including a stream
    /// that inflates past <see cref="MaxUnzippedBytes"/>.
    /// </summary>
    public static string ZipDecompress(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        try
        {
            var packed = Convert.FromBase64String(text);
            using var z = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Checked before the write, so the output never grows past the limit. The
                // exception is caught below and ends as a logged failure and an empty result.
                if (output.Length + n > MaxUnzippedBytes)
                    throw new InvalidDataException("inflated text exceeds " + MaxUnzippedBytes + " bytes");
                output.Write(buffer, 0, n);
            }
            // GetBuffer avoids a copy but returns the whole backing array, so Length must bound
            // the decoding or unused bytes would end up in the text.
            return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
        }
        catch (Exception e)
        {
            DebugLog.LogError("ZipDecompress fail " + e.Message);
            return "";
        }
    }

    // ---- character rules of the input fields ----

    private static bool IsLetter(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z';

    private static bool IsDigit(char c) => c is >= '0' and <= '9';

    public static bool IsNumberChar(char c) => IsDigit(c);

    public static bool IsCardNumberChar(char c) => IsDigit(c) || c == ' ';

    public static bool IsCardDateChar(char c) => IsDigit(c) || c == '/';

    public static bool IsCreditDateChar(char c) => IsDigit(c) || c == '/';

    public static bool IsPhoneNumberChar(char c) => IsDigit(c) || c == '+';

    public static bool IsEnNameChar(char c) => IsLetter(c);

    public static bool IsCountryCodeChar(char c) => IsLetter(c);

    public static bool IsLetterNumberChar(char c) => IsLetter(c) || IsDigit(c);

    public static bool IsAccountChar(char c) => IsLetter(c) || IsDigit(c);

    public static bool IsStateChar(char c) => IsLetter(c) || c == ' ';

    public static bool IsCityChar(char c) => IsLetter(c) || c == ' ';

    public static bool IsLetterNameChar(char c) => IsLetter(c) || IsDigit(c) || c is ' ' or '_' or '.';

    public static bool IsEmailChar(char c) => IsLetter(c) || IsDigit(c) || c is '.' or '@' or '_' or '-';

    /// <summary>
    /// text is what the field already holds: a second point or dollar sign is refused, so after
    /// $1.5 only digits are accepted.
    /// </summary>
    public static bool IsCashChar(string text, char c) =>
        IsDigit(c) || (c == '.' && !text.Contains('.', StringComparison.Ordinal)) || (c == '$' && !text.Contains('$', StringComparison.Ordinal));

    public static bool IsCashCharNoMark(string text, char c) =>
        IsDigit(c) || (c == '.' && !text.Contains('.', StringComparison.Ordinal));

    /// <summary>
    /// The range test must come before the byte cast, which would wrap: U+013A would become 0x3A,
    /// the colon, and be refused by mistake. Wide characters still go through the custom list,
    /// which contains two of them.
    /// </summary>
    public static bool IsValidChar(char c) =>
        (c > 0xFF || Array.IndexOf(InvalidFilePathNameChars, (byte)c) < 0) && Array.IndexOf(InvalidCustomChars, c) < 0;

    public static bool IsChineseLetter(int code) => code is >= 0x4E00 and <= 0x9FFF;

    public static bool IsEmailString(string text) => mailReg.IsMatch(text.ToLower(CultureInfo.CurrentCulture));

    // ---- time and number formats ----

    public static string SecondsToTimeString(int sec)
    {
        // Minutes are not carried into hours: 3725 seconds gives 62:05.
        var m = sec / 60;
        var s = sec - (60 * m);
        return m.ToString("00", inv) + ":" + s.ToString("00", inv);
    }

    private static string Hms(float t)
    {
        // Hours are not wrapped at a day and fractions are dropped: 90061.7 gives 25:01:01.
        var hh = (int)Math.Floor(t / 3600f);
        var mm = (int)Math.Floor(t % 3600f / 60f);
        var ss = (int)Math.Floor(t % 60f);
        return hh.ToString("00", inv) + ":" + mm.ToString("00", inv) + ":" + ss.ToString("00", inv);
    }

    public static string TimeSpanToIn24Hour(float t) => Hms(t);

    public static string TimeSpanToDate(float t)
    {
        if (t >= 172800f)
            return string.Format(inv, "{0} Days", (int)Math.Floor(t / 86400f));
        // Between one and two days the hours past the first day are shown: 90000 gives 1Day1h and
        // 86401 gives 1 Day. Exactly 86400 goes to Hms and reads 24:00:00.
        if (t > 86400f)
        {
            var h = (int)Math.Floor(t / 3600f) - 24;
            return h >= 1 ? string.Format(inv, "1Day{0}h", h) : "1 Day";
        }
        return Hms(t);
    }

    public static string TimeSpanToFullDate(float t)
    {
        var d = (int)Math.Floor(t / 86400f);
        if (d >= 1)
        {
            // The whole days are taken off first so Hms shows only the remainder: 90061 gives
            // 1d:01:01:01.
            t -= d * 86400f;
            return string.Format(inv, "{0}d:{1}", d, Hms(t));
        }
        return Hms(t);
    }

    public static string NumberToDotNumber(int n)
    {
        var text = n.ToString(inv);
        // The bounds ensure four digits, so the comma never lands right after a minus sign: -1234
        // gives -1,234 and -999 stays as it is.
        return n >= 1000 || n <= -1000 ? text.Insert(text.Length - 3, ",") : text;
    }

    public static long GetDayBySeconds(long s) => s / 86400;

    /// <summary>
    /// Counts day boundaries crossed, not elapsed time: 86399 and 86400 are one second apart but
    /// lie in days 0 and 1, so the interval is 1 and IsSameDay is false.
    /// </summary>
    public static long GetDayInterval(long s1, long s2) => Math.Abs(GetDayBySeconds(s1) - GetDayBySeconds(s2));

    public static bool IsSameDay(long s1, long s2) => GetDayInterval(s1, s2) == 0;
}
