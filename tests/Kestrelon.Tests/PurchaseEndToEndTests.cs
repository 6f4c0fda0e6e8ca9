/*
 * Runs the game as a child process that buys a product by itself, then compares three sources: the
 * "purchase:" line it prints, the gems or tower in PlayerData.xml, and the rest of its output and
 * files. Buy writes the optional setting, starts the headless run through ExecutableTests.Run and
 * picks out the result line, which LineShape takes apart. One test pays in a real window instead,
 * and another searches the output and the data folder for card data and secrets. Each test has its
 * own data folder, and the files are read only after the process has ended.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Kestrelon.Tests;

/// <summary>
/// The game buys through its real screens against the sandbox it starts in its own process: the
/// executable runs the purchase bot headless, and the saved record shows what was granted.
/// </summary>
public sealed partial class PurchaseEndToEndTests : IDisposable
{
    /// <summary>
    /// The product number passed to --purchase; PackGems has to be the amount this product grants.
    /// </summary>
    private const int Pack = 2;
    private const int PackGems = 700;
    private readonly string data = Directory.CreateTempSubdirectory("kestrelon-buy-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The payment is either the word "paypal" or a card number. Line is empty when the game
    /// printed no result, so that the caller's match fails with a plain assertion.
    /// </summary>
    private (int Code, string Line, string All) Buy(int product, string payment, bool payCenter)
    {
        if (payCenter)
        {
            // Must be in the data folder before the game starts. Without the file the setting
            // keeps its default, which the PayPal case with the gameserver route relies on.
            File.WriteAllText(Path.Combine(data, "kestrelon.json"), "{\"isPayCenter\": true}");
        }

        string[] how = payment == "paypal" ? ["--paypal"] : ["--card", payment];
        var (code, stdout, stderr) = ExecutableTests.Run(["--headless", "--bot", "--purchase", product.ToString(System.Globalization.CultureInfo.InvariantCulture), .. how, "--data-dir", data]);
        // The last matching line wins, and Trim removes a carriage return that would keep
        // LineShape from matching up to its end anchor.
        var line = stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("purchase:", StringComparison.Ordinal)) ?? "";
        return (code, line, stdout + stderr);
    }

    private int SavedGems() => int.Parse(XDocument.Load(Path.Combine(data, "PlayerData.xml")).Root!.Element("GEM")!.Value, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// PayPal follows the isPayCenter setting, while cards take the paycenter route even with it
    /// unset. Two of the card numbers must end as failed.
    /// </summary>
    [Theory]
    [InlineData("paypal", true, "paycenter", "paid")]
    [InlineData("paypal", false, "gameserver", "paid")]
    [InlineData("4242424242424242", false, "paycenter", "paid")]
    [InlineData("4000000000003220", false, "paycenter", "paid")]
    [InlineData("4000000000000002", false, "paycenter", "failed")]
    [InlineData("4000000000009995", false, "paycenter", "failed")]
    [InlineData("4000000000000077", false, "paycenter", "paid")]
    public void A_gem_pack_bought_through_the_screens_ends_as_the_sandbox_promises(string payment, bool payCenter, string route, string status)
    {
        var (code, line, all) = Buy(Pack, payment, payCenter);

        // A declined payment is a normal outcome for the game, so the exit code is 0 in the failed
        // cases too.
        Assert.True(code == 0, all);
        var m = LineShape().Match(line);
        Assert.True(m.Success, line);
        Assert.Equal((Pack.ToString(System.Globalization.CultureInfo.InvariantCulture), route, status), (m.Groups["product"].Value, m.Groups["route"].Value, m.Groups["status"].Value));
        var before = int.Parse(m.Groups["a"].Value, System.Globalization.CultureInfo.InvariantCulture);
        // With 100 gems before, a paid pack must give 800 and a failed one leave 100. The printed
        // balance and the saved one are both checked, so a grant that was shown but not saved is
        // caught.
        var expected = status == "paid" ? before + PackGems : before;
        Assert.Equal(expected, int.Parse(m.Groups["b"].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, SavedGems());
        if (status == "failed")
        {
            // The spelling in this text is the one the game logs; the two must change together.
            Assert.Contains("OnChargeFailed commondity id = " + Pack.ToString(System.Globalization.CultureInfo.InvariantCulture), all, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_cash_tower_bought_by_paypal_is_unlocked_in_the_saved_record()
    {
        var (code, line, all) = Buy(100, "paypal", payCenter: true);
        Assert.True(code == 0, all);
        Assert.Contains("status=paid", line, StringComparison.Ordinal);
        Assert.Equal("true", XDocument.Load(Path.Combine(data, "PlayerData.xml")).Root!.Element("UnlockTower_Mage")!.Value);
    }

    [Fact]
    public void No_card_number_code_or_secret_reaches_a_log_line_the_save_the_ledger_or_the_sandbox_files()
    {
        const string number = "4000000000003220";
        var (code, _, all) = Buy(Pack, number, payCenter: false);
        Assert.True(code == 0, all);

        // Read after the purchase, when the sandbox has written its keys, so the search below uses
        // the values that were in force during this run.
        var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "sandbox", "paycenter-keys.json"))).RootElement;
        var secrets = new[] { "AppSecret", "AuthKey", "MessageEncryptKey" }.Select(k => keys.GetProperty(k).GetString()!).ToList();
        // The same number in groups of four, the way a card form may display it; a search for the
        // plain digits would miss it.
        var grouped = "4000 0000 0000 3220";
        Assert.DoesNotContain(number, all, StringComparison.Ordinal);
        Assert.DoesNotContain(grouped, all, StringComparison.Ordinal);
        Assert.DoesNotMatch(CvcInText(), all);
        Assert.All(secrets, s => Assert.DoesNotContain(s, all, StringComparison.Ordinal));

        // The keys file is left out because it is where the secrets are kept and were just read
        // from; every other file under the data folder is searched, binary ones included.
        foreach (var file in Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith("paycenter-keys.json", StringComparison.Ordinal)))
        {
            var bytes = File.ReadAllBytes(file);
            // Latin1 turns each byte into one character, so ASCII text shows up even inside a
            // binary file; the second decoding brings out text stored as UTF-16.
            var text = Encoding.Latin1.GetString(bytes) + Encoding.Unicode.GetString(bytes);
            Assert.False(text.Contains(number, StringComparison.Ordinal), file + " holds the card number");
            Assert.False(text.Contains(grouped, StringComparison.Ordinal), file + " holds the card number");
            Assert.False(CvcInText().IsMatch(text), file + " holds the security code");
            Assert.All(secrets, s => Assert.False(text.Contains(s, StringComparison.Ordinal), file + " holds a secret"));
        }
    }

    /// <summary>In the window the provider page is a real Chromium page, pressed through the web view's forwarded pointer.</summary>
    [ChromiumWindowTheory]
    [InlineData("paypal")]
    [InlineData("4000000000003220")]
    public void In_the_window_the_bot_pays_on_the_real_page_in_the_game(string payment)
    {
        File.WriteAllText(Path.Combine(data, "kestrelon.json"), "{\"isPayCenter\": true}");
        string[] how = payment == "paypal" ? ["--paypal"] : ["--card", payment];
        var exe = Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll");
        // There is no --headless here, so the game opens a window on the virtual screen, which is
        // larger than the 1280x720 asked for.
        var (code, stdout, stderr) = ExecutableTests.RunCommand("xvfb-run", [.. Xvfb.Display, "-s", "-screen 0 1920x1080x24", "dotnet", exe,
            "--bot", "--purchase", "2", .. how, "--size", "1280x720", "--data-dir", data]);
        Assert.True(code == 0, stdout + stderr);
        // Shows that the browser really ran, which the paid status alone would not prove.
        Assert.Contains("chromium: started", stdout + stderr, StringComparison.Ordinal);
        Assert.Matches("purchase: product=2 route=paycenter status=paid gems=(\\d+)->", stdout);
        var before = int.Parse(Regex.Match(stdout, "gems=(\\d+)->").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(before + PackGems, SavedGems());
    }

    /// <summary>
    /// Matches a whole line such as "purchase: product=2 route=paycenter status=paid
    /// gems=100-&gt;800 towers=3", where a is the balance before and b the one after. An unknown
    /// route or status makes the match fail.
    /// </summary>
    [GeneratedRegex(@"^purchase: product=(?<product>\d+) route=(?<route>paycenter|gameserver) status=(?<status>paid|failed|cancelled) gems=(?<a>\d+)->(?<b>\d+) towers=\d+$")]
    private static partial Regex LineShape();

    /// <summary>
    /// Allows up to three non-word characters between the name and the digits, so both cvc=123 and
    /// cvc":"123 are found. The bare digits would turn up by chance in unrelated numbers.
    /// </summary>
    [GeneratedRegex("cvc\\W{0,3}123")]
    private static partial Regex CvcInText();
}

/// <summary>Needs xvfb-run and the distribution's Chromium; skipped, saying why, where either is missing.</summary>
public sealed class ChromiumWindowTheoryAttribute : TheoryAttribute
{
    public ChromiumWindowTheoryAttribute()
    {
        // A Skip text makes xUnit report the test as skipped; left null, the test runs.
        if (!File.Exists("/usr/bin/xvfb-run") || !File.Exists("/usr/bin/chromium"))
        {
            Skip = "xvfb-run or /usr/bin/chromium is not installed (.ci/run installs both)";
        }
    }
}
