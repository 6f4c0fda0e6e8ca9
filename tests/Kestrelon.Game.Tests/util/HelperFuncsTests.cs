/*
 * Pins the exact results of the static HelperFuncs: money and time texts, generated ids, zlib
 * packing, the e-mail pattern and the character rules. Each test calls the helpers directly and
 * shares no state with the others. Many expected values sit on a boundary, so a change of
 * rounding, separator or limit shows up here first.
 */
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrelon.Game.Tests.Net;

public class HelperFuncsTests
{
    /// <summary>
    /// Amounts are rounded up to the cent and trailing zeros are dropped: 1.234 becomes 1.24 and
    /// 0.001 becomes 0.01. The 4.99 and 19.99 cases make sure binary rounding error does not add a
    /// cent.
    /// </summary>
    [Theory]
    [InlineData(4.99, "4.99")]
    [InlineData(5, "5")]
    [InlineData(5.5, "5.5")]
    [InlineData(5.05, "5.05")]
    [InlineData(1.234, "1.24")]
    [InlineData(0.12345, "0.13")]
    [InlineData(19.99, "19.99")]
    [InlineData(0, "0")]
    [InlineData(0.001, "0.01")]
    public void Money_text(double cash, string text) => Assert.Equal(text, HelperFuncs.AutoDoubleCash(cash));

    [Fact]
    public void Order_id_is_date_millis_six_digits_and_user()
    {
        var id = HelperFuncs.GenerateOrderId(4242);
        // Month and day carry no leading zero, so the third of May reads 5-3 and not 05-03.
        var m = Regex.Match(id, @"^(\d{4})-([1-9]\d?)-([1-9]\d?)-(\d+)-(\d{6})-4242$");
        Assert.True(m.Success, id);
        var r = int.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(r, 100000, 999998);
        var ms = long.Parse(m.Groups[4].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The milliseconds count from 1970 in local time, so DateTime.Now is the right yardstick
        // and UtcNow would be off by the zone's offset.
        var local = (DateTime.Now - new DateTime(1970, 1, 1)).TotalMilliseconds;
        Assert.InRange(local - ms, -5, 60_000);
    }

    [Fact]
    public void Random_ids_use_the_table()
    {
        var id = HelperFuncs.CreateRandomIds(32);
        Assert.Equal(32, id.Length);
        Assert.All(id, c => Assert.Contains(c, HelperFuncs.DistinctIdTable));
        // A length of zero or below gives empty text and does not throw.
        Assert.Equal("", HelperFuncs.CreateRandomIds(0));
        Assert.Equal("", HelperFuncs.CreateRandomIds(-3));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("{\"k\":\"v\"} ünïcödé 中文")]
    public void Zip_round_trips_as_zlib(string text)
    {
        var packed = HelperFuncs.ZipCompress(text);
        Assert.Equal(text, HelperFuncs.ZipDecompress(packed));
        if (text.Length > 0)
        {
            var bytes = Convert.FromBase64String(packed);
            Assert.Equal(0x78, bytes[0]);
            // In zlib the first two bytes, read as one big-endian number, must divide by 31; 0x78
            // 0x9C is 30876 = 31 x 996.
            Assert.Equal(0, ((bytes[0] << 8) | bytes[1]) % 31);
        }
    }

    [Fact]
    public void Zip_failures_give_empty_text()
    {
        // Bad Base64, good Base64 without a zlib stream, and null all end in empty text. A caller
        // cannot tell such a failure from a packed empty string.
        Assert.Equal("", HelperFuncs.ZipDecompress("not base64!"));
        Assert.Equal("", HelperFuncs.ZipDecompress(Convert.ToBase64String(Encoding.UTF8.GetBytes("plain, not zlib"))));
        Assert.Equal("", HelperFuncs.ZipDecompress(null));
    }

    [Fact]
    public void Zip_bomb_is_a_failure_not_a_memory_grab()
    {
        using var ms = new MemoryStream();
        // The inner stream must be disposed before ToArray, since that writes the end of the zlib
        // data; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            // Writes one mebibyte more than the limit holds, so a limit of 16 would mean 17
            // blocks.
            for (var i = 0; i < (HelperFuncs.MaxUnzippedBytes >> 20) + 1; i++)
                z.Write(zeros);
        }
        Assert.Equal("", HelperFuncs.ZipDecompress(Convert.ToBase64String(ms.ToArray())));
    }

    /// <summary>
    /// A second suffix passes as in com.cn, but mail.example.com does not. A hyphen is accepted
    /// before the @ and refused after it.
    /// </summary>
    [Theory]
    [InlineData("John.Doe_1@Example.COM", true)]
    [InlineData("a-b@mail.com.cn", true)]
    [InlineData("a@gmail.co", true)]
    [InlineData("a@mail.example.com", false)]
    [InlineData("a@my-mail.com", false)]
    [InlineData("a@mail.info", false)]
    [InlineData("a@mail.com.cn.x", false)]
    [InlineData("no-at.com", false)]
    public void Email_pattern(string text, bool ok) => Assert.Equal(ok, HelperFuncs.IsEmailString(text));

    /// <summary>
    /// Exactly one day still prints as 24:00:00. Above that, 90000 is a day plus 3600 seconds and
    /// shows the hour, while 88000 leaves only 1600 seconds and drops it.
    /// </summary>
    [Theory]
    [InlineData(86400f, "24:00:00")]
    [InlineData(90000f, "1Day1h")]
    [InlineData(88000f, "1 Day")]
    [InlineData(172800f, "2 Days")]
    [InlineData(3725f, "01:02:05")]
    public void Time_span_to_date(float t, string text) => Assert.Equal(text, HelperFuncs.TimeSpanToDate(t));

    [Fact]
    public void Other_formats()
    {
        Assert.Equal("02:05", HelperFuncs.SecondsToTimeString(125));
        // Minutes do not roll over into hours.
        Assert.Equal("60:00", HelperFuncs.SecondsToTimeString(3600));
        Assert.Equal("1d:01:01:01", HelperFuncs.TimeSpanToFullDate(90061f));
        Assert.Equal("25:00:00", HelperFuncs.TimeSpanToIn24Hour(90000f));
        // Only the last three digits are split off, so a seven-digit number gets one comma.
        Assert.Equal("1234,567", HelperFuncs.NumberToDotNumber(1234567));
        Assert.Equal("-1,000", HelperFuncs.NumberToDotNumber(-1000));
        Assert.Equal("999", HelperFuncs.NumberToDotNumber(999));
        Assert.Equal("$4.99", HelperFuncs.CurrencyToStringStart0(0, 4.99));
        // A first argument of 3 selects a percentage and cuts the fraction, turning 15.7 into 15.
        Assert.Equal("15%", HelperFuncs.CurrencyToStringStart1(3, 15.7));
        Assert.Equal("$5.5", HelperFuncs.CurrencyToStringStart1(1, 5.5));
        Assert.Equal("3", HelperFuncs.AutoDoubleCashEx(3));
        Assert.Equal("3.5", HelperFuncs.AutoDoubleCashEx(3.46));
        // These are the first and last second of the same day.
        Assert.True(HelperFuncs.IsSameDay(86400, 172799));
        Assert.Equal(2, HelperFuncs.GetDayInterval(0, 2 * 86400));
    }

    [Fact]
    public void Character_rules()
    {
        // The verdict depends on the text already present: a point is refused once there is one,
        // and so is a second currency sign.
        Assert.True(HelperFuncs.IsCashChar("12", '.'));
        Assert.False(HelperFuncs.IsCashChar("1.2", '.'));
        Assert.True(HelperFuncs.IsCashChar("12", '$'));
        Assert.False(HelperFuncs.IsCashChar("$12", '$'));
        Assert.False(HelperFuncs.IsCashCharNoMark("12", '$'));
        Assert.True(HelperFuncs.IsCardNumberChar(' '));
        Assert.False(HelperFuncs.IsEnNameChar('é'));
        Assert.True(HelperFuncs.IsLetterNameChar('_'));
        Assert.False(HelperFuncs.IsValidChar('\u3002'));
        Assert.False(HelperFuncs.IsValidChar('\t'));
        Assert.True(HelperFuncs.IsValidChar('a'));
        Assert.Equal(41, HelperFuncs.InvalidFilePathNameChars.Length);
        Assert.Equal(34, HelperFuncs.InvalidCustomChars.Length);
        Assert.True(HelperFuncs.IsChineseLetter(0x4E2D));
        Assert.False(HelperFuncs.IsChineseLetter(0xA000));
    }
}
