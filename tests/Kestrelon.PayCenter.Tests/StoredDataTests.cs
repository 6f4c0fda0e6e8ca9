/*
 * Runs card purchases against a live sandbox service and then searches the raw bytes of its
 * database folder for values that must not be there. TestSandbox owns the service, its keys and
 * its folder, WireClient decrypts what the service sends back, and FilesHolding does the byte
 * search. The tests cover a fresh database, one built by hand with an older schema, and a restart
 * in the middle of a code check. In each, the code from the 3-D Secure page is read with
 * CodeOnPage and posted back as a form.
 */
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Kestrelon.PayCenter.Tests;

/// <summary>What the database files hold after real purchases: no card number, no one-time code, no key.</summary>
public partial class StoredDataTests
{
    /// <summary>Like strings(1) over every file of the folder: is the text anywhere in their bytes, as UTF-8 or UTF-16?</summary>
    private static List<string> FilesHolding(string folder, string text)
    {
        // The search compares exact bytes, so case matters. Each text is encoded once, ahead of
        // the loop over the files.
        var utf8 = Encoding.UTF8.GetBytes(text);
        var utf16 = Encoding.Unicode.GetBytes(text);
        // Only the folder's own files are listed, which takes in the log files SQLite keeps beside
        // the database. Names are returned rather than a flag, so a failed Assert.Empty shows
        // which file held the text.
        return Directory.EnumerateFiles(folder)
            .Where(f =>
            {
                var bytes = File.ReadAllBytes(f);
                return bytes.AsSpan().IndexOf(utf8) >= 0 || bytes.AsSpan().IndexOf(utf16) >= 0;
            })
            .Select(Path.GetFileName)
            .ToList()!;
    }

    [Fact]
    public async Task After_card_purchases_the_database_files_hold_no_card_number_code_or_key()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var cards = new[] { "4242424242424242", "5555555555554444", "4000000000003220", "4000000000000002" };
        var codes = new List<string>();
        var identifiers = new List<string>();
        foreach (var card in cards)
        {
            var appOrderId = TestSandbox.NewAppOrderId();
            var launch = await sandbox.SendJson(sandbox.CardLaunch(appOrderId, card).Post());
            // Kept to filter the codes further down: a code such as 123456 that also occurs inside
            // one of these identifiers would be found in the files without having been stored as a
            // code.
            identifiers.AddRange([appOrderId, (string)launch["data"]!["order_no"]!]);
            // Of the four cards, only this one is taken through the code page. For the others the
            // launch alone is enough, and SendJson checks that it is answered with 200.
            if (card == "4000000000003220")
            {
                var orderNo = (string)launch["data"]!["order_no"]!;
                var code = CodeOnPage().Match(await sandbox.Http.GetStringAsync((string)launch["data"]!["url"]!)).Groups[1].Value;
                codes.Add(code);
                // Using the code matters as much as receiving it, because the search then also
                // covers whatever confirming and settling the order writes.
                Assert.EndsWith("result=paid", await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", code)]));
            }
        }

        // Six digits may by chance sit inside an order number or a client order id, which are stored in clear.
        var secrets = cards.Concat(codes.Where(c => !identifiers.Any(id => id.Contains(c, StringComparison.Ordinal)))).Concat([sandbox.Keys.AppKey, sandbox.Keys.AppSecret, sandbox.Keys.AuthKey, sandbox.Keys.MessageEncryptKey]).ToList();
        // While it runs (the write-ahead log holds the latest pages) and after it stopped.
        foreach (var secret in secrets)
        {
            Assert.Empty(FilesHolding(sandbox.Folder, secret));
        }

        // Stopping can move pages from the write-ahead log into the main file, so the search is
        // repeated over the files as the next run has them.
        await sandbox.RestartAsync();
        foreach (var secret in secrets)
        {
            Assert.Empty(FilesHolding(sandbox.Folder, secret));
        }

        Assert.NotEmpty(FilesHolding(sandbox.Folder, "credit_card")); // the search does find what is stored
    }

    [Fact]
    public async Task A_database_of_the_first_schema_is_brought_up_with_its_open_code_hashed_and_no_key_left()
    {
        var keys = SandboxKeys.Generate();
        // The folder is made here and not by StartAsync, because the old database has to exist
        // before the service first opens it.
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Must be the same file name as in TestSandbox.Options, or the service would start on a
        // new database and the old one would go untouched.
        var path = Path.Combine(folder, "paycenter.db");
        // Without pooling, disposing the connection really closes the file. A pooled one would
        // stay open while the service starts on the same database.
        using (var old = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            old.Open();
            using var command = old.CreateCommand();
            // Builds one open order, PC1, with its code 864219 in the otp column and the app key
            // in app_key, both as plain text.
            command.CommandText = """
                PRAGMA journal_mode=WAL;
                CREATE TABLE orders (order_no TEXT NOT NULL PRIMARY KEY, route TEXT NOT NULL, channel TEXT NOT NULL, app_key TEXT,
                    app_order_id TEXT, app_user_id TEXT NOT NULL, charge_id INTEGER NOT NULL, amount TEXT NOT NULL, currency TEXT NOT NULL,
                    step TEXT NOT NULL, status INTEGER NOT NULL, otp TEXT, request_digest TEXT, risk_end_time INTEGER,
                    created_at INTEGER NOT NULL, pay_at INTEGER);
                CREATE UNIQUE INDEX orders_app_order ON orders (app_key, app_order_id) WHERE app_order_id IS NOT NULL;
                CREATE TABLE order_events (id INTEGER PRIMARY KEY AUTOINCREMENT, order_no TEXT NOT NULL REFERENCES orders (order_no),
                    from_status INTEGER NOT NULL, to_status INTEGER NOT NULL, at INTEGER NOT NULL);
                INSERT INTO orders VALUES ('PC1', 'paycenter', 'credit_card', $key, 'app-1', '7', 0, '4.99', 'USD', 'webview', 1, '864219', NULL, NULL, 1, NULL);
                """;
            // The same key is handed to the service below, so the search looks for a value known
            // to have been in the file.
            command.Parameters.AddWithValue("$key", keys.AppKey);
            command.ExecuteNonQuery();
        }

        await using var sandbox = await TestSandbox.StartInAsync(folder, keys);
        // Checked before any request, so starting up must have done the clearing. Since raw bytes
        // are searched, changing the row is not enough if the old text lingers in free pages or in
        // the log.
        Assert.Empty(FilesHolding(folder, keys.AppKey));
        Assert.Empty(FilesHolding(folder, "864219"));

        // The open order still settles by the code it was given, and only by it.
        var wrong = await sandbox.Http.PostAsync("/sandbox/3ds/PC1/confirm", new FormUrlEncodedContent([new("code", "111111")]));
        // The wrong code uses up one try and leaves four. It is posted directly because Press
        // demands a redirect, while here the text of the page is wanted.
        Assert.Contains("4 tries left", await wrong.Content.ReadAsStringAsync());
        Assert.Equal("/sandbox/return/PC1?result=paid", await sandbox.Press("/sandbox/3ds/PC1/confirm", [new("code", "864219")]));
    }

    [Fact]
    public async Task After_a_restart_the_3ds_page_offers_a_new_code_and_a_repeated_launch_carries_one()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var appOrderId = TestSandbox.NewAppOrderId();
        var launch = await sandbox.SendJson(sandbox.CardLaunch(appOrderId, "4000000000003220").Post());
        var orderNo = (string)launch["data"]!["order_no"]!;
        var url = (string)launch["data"]!["url"]!;
        var first = CodeOnPage().Match(await sandbox.Http.GetStringAsync(url)).Groups[1].Value;

        await sandbox.RestartAsync();
        // The url names the address of the run that answered the launch, and the new run may
        // listen on another port. Only the path is kept, and Http resolves it against its new base
        // address.
        var page = await sandbox.Http.GetStringAsync(new Uri(url).AbsolutePath);
        Assert.DoesNotMatch(CodeOnPage(), page);
        Assert.Contains("id=\"resend\"", page);

        // The code given before the restart still pays; a new one replaces it.
        Assert.Equal(new Uri(url).AbsolutePath, await sandbox.Press($"/sandbox/3ds/{orderNo}/resend"));
        var second = CodeOnPage().Match(await sandbox.Http.GetStringAsync(new Uri(url).AbsolutePath)).Groups[1].Value;
        // A page without a code would give a group of length 0, so this also proves that the
        // resend put a code back on the page.
        Assert.Equal(6, second.Length);

        // The client's repeated launch answers the same order with a helper that carries the code the page shows.
        var repeat = await sandbox.SendJson(sandbox.CardLaunch(appOrderId, "4000000000003220").Post());
        Assert.Equal(orderNo, (string)repeat["data"]!["order_no"]!);
        var script = WireClient.HelperToScript((string)repeat["data"]!["helpers"]![0]!["content"]!, sandbox.Keys.AppSecret)!;
        // The quotes make sure the code stands as a whole literal in the script, not as part of a
        // longer number.
        Assert.Contains("'" + second + "'", script);
        // Two six-digit codes can come out equal. Then the first would be the right one, and
        // posting it would settle the order before the last step.
        if (first != second)
        {
            using var stale = await sandbox.Http.PostAsync($"/sandbox/3ds/{orderNo}/confirm", new FormUrlEncodedContent([new("code", first)]));
            Assert.Contains("not right", await stale.Content.ReadAsStringAsync());
        }

        // Also shows that the stale try above did not close the order.
        Assert.EndsWith("result=paid", await sandbox.Press($"/sandbox/3ds/{orderNo}/confirm", [new("code", second)]));
    }

    /// <summary>
    /// Matches exactly six digits between the id attribute and the next tag, with the digits alone
    /// in group 1. It serves both to read the code and to prove that a page shows none.
    /// </summary>
    [GeneratedRegex("id=\"code\">(\\d{6})<")]
    private static partial Regex CodeOnPage();
}
