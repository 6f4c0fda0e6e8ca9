/*
 * Each test opens an order while storage works, breaks the storage from outside, and checks the
 * refusals and the health answer. Recovery depends on the fault: a deleted file needs a restart,
 * while a read-only or full disk recovers in the running service once the cause is gone. The order
 * opened first is the one pressed during the fault; where it is paid afterwards, that shows the
 * refused presses did not change it. The exception is the nonce test, which removes the seen
 * nonces and looks at old requests after restarts. Tests that mount file systems are marked
 * MountFact.
 */
using System.Net;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Tests;

/// <summary>
/// The database pulled from under a running service: deleted, made read-only, out of space. Every
/// payment request is then refused with the ordinary envelope, the fault is logged once, and
/// "/healthz" says why; nothing is acknowledged that would be lost.
/// </summary>
public class StorageFaultTests
{
    /// <summary>
    /// Returns the body along with the status because the reason for a fault is in the body, and
    /// GetStringAsync would throw on a 503 before it could be read.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> Health(TestSandbox sandbox)
    {
        using var response = await sandbox.Http.GetAsync("/healthz");
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A launch, a game-server create and a press on a checkout page: all refused, none acknowledged.</summary>
    private static async Task AssertEverythingRefused(TestSandbox sandbox, string openOrderNo)
    {
        // A new order id each time means the refusal cannot come from a repeated launch.
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        Assert.Equal(0, (int)launch["status"]!);
        Assert.Equal("request refused", (string)launch["error"]!["error_msg"]!);
        Assert.Null(launch["data"]);

        var create = await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form());
        Assert.Equal(1099, (int)create["code"]!);
        Assert.Null(create["data"]);

        // The checkout page answers a browser, not an API client, so the refusal is a 503 with
        // text instead of a JSON envelope.
        using var pay = await sandbox.Http.PostAsync($"/sandbox/checkout/{openOrderNo}/pay", new FormUrlEncodedContent([]));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, pay.StatusCode);
        Assert.Contains("nothing was charged", await pay.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Checks the launch itself, so tests also call it after a recovery to show that payments are
    /// accepted again.
    /// </summary>
    private static async Task<string> OpenOrder(TestSandbox sandbox)
    {
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        Assert.Equal(1, (int)launch["status"]!);
        return (string)launch["data"]!["order_no"]!;
    }

    /// <summary>
    /// Counts Error and above, so a fault logged as critical is not missed.
    /// </summary>
    private static int ErrorLines(LogCapture log) => log.Lines.Count(l => l.Level >= LogLevel.Error);

    [Theory]
    [InlineData("paycenter.db")]
    [InlineData("paycenter.nonces.db")]
    public async Task A_database_file_deleted_under_the_service_refuses_every_payment_until_a_restart(string file)
    {
        var log = new LogCapture();
        await using var sandbox = await TestSandbox.StartAsync(log.Attach);
        var orderNo = await OpenOrder(sandbox);

        // On Unix an open file can be deleted and still be written through its handle, so write
        // errors alone would not show the loss.
        File.Delete(Path.Combine(sandbox.Folder, file));

        await AssertEverythingRefused(sandbox, orderNo);
        // The second round shows that the refusals go on, and that the repeated fault adds no
        // second error line to the log checked below.
        await AssertEverythingRefused(sandbox, orderNo);
        var (status, body) = await Health(sandbox);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        Assert.Contains(file + " was deleted", body);
        var fault = Assert.Single(log.Lines, l => l.Level >= LogLevel.Error);
        Assert.Contains("was deleted", fault.Text);
        Assert.DoesNotContain(" at ", fault.Text);

        // A new file is opened at the next start; the service works again.
        await sandbox.RestartAsync();
        Assert.Equal("ok", (await Health(sandbox)).Body);
        await OpenOrder(sandbox);
    }

    [Fact]
    public async Task A_replaced_database_file_is_not_taken_for_the_one_the_service_opened()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var orderNo = await OpenOrder(sandbox);
        var path = Path.Combine(sandbox.Folder, "paycenter.db");
        // The copy has the same name and content in the end but is a different file. The service
        // still holds the old one, and anything written there would be missing from the file at
        // the path.
        File.Copy(path, path + ".copy");
        File.Move(path + ".copy", path, overwrite: true);

        await AssertEverythingRefused(sandbox, orderNo);
        Assert.Contains("was replaced", (await Health(sandbox)).Body);
    }

    [Fact]
    public async Task Requests_signed_before_the_seen_nonces_were_lost_are_refused_after_the_restart()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var call = sandbox.PaypalLaunch(TestSandbox.NewAppOrderId());
        // Five seconds back places the signing clearly before the restart but well inside the
        // accepted age, so the later refusal cannot be put down to an old timestamp.
        call.FixedTimestamp = WireClient.Now - 5;
        var pairs = call.Render(out var signature);
        pairs.Add(new("signature", signature));
        HttpRequestMessage Replay() => new(HttpMethod.Post, "api/v1/payments/paypal") { Content = new FormUrlEncodedContent(pairs) };
        Assert.Equal(1, (int)(await sandbox.SendJson(Replay()))["status"]!);

        File.Delete(Path.Combine(sandbox.Folder, "paycenter.nonces.db"));
        // SQLite's write-ahead log can hold rows not yet moved into the main file, so both are
        // removed to lose the nonces for certain.
        File.Delete(Path.Combine(sandbox.Folder, "paycenter.nonces.db-wal"));
        await sandbox.RestartAsync();

        var replay = await sandbox.SendJson(Replay());
        // With the nonces gone the service cannot tell whether it has seen this request, so one
        // signed before the loss is refused. The launch after it is signed later and passes.
        Assert.Equal("request refused", (string)replay["error"]!["error_msg"]!);
        await OpenOrder(sandbox);

        // The mark is kept: another restart does not forget it.
        await sandbox.RestartAsync();
        Assert.Equal(0, (int)(await sandbox.SendJson(Replay()))["status"]!);
    }

    [MountFact]
    public async Task A_database_made_read_only_under_the_service_refuses_payments_until_it_is_writable_again()
    {
        var log = new LogCapture();
        await using var sandbox = await TestSandbox.StartAsync(log.Attach);
        var orderNo = await OpenOrder(sandbox);

        // The mount covers the folder at its own path, so the service keeps the same files and
        // only its writes begin to fail.
        Mounts.BindReadOnly(sandbox.Folder);
        try
        {
            await AssertEverythingRefused(sandbox, orderNo);
            var (status, body) = await Health(sandbox);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Contains("read-only", body);
            // Three payment requests were refused by now, but the fault behind them is one and is
            // logged once.
            Assert.Equal(1, ErrorLines(log));
        }
        finally
        {
            // The sandbox was declared outside the try, so it is disposed only after this, when
            // its folder is writable again.
            Mounts.Unmount(sandbox.Folder);
        }

        Assert.Equal("ok", (await Health(sandbox)).Body);
        // The press refused during the fault left the order open, so it can still be paid now,
        // without a restart.
        Assert.Equal($"/sandbox/return/{orderNo}?result=paid", await sandbox.Press($"/sandbox/checkout/{orderNo}/pay"));
        Assert.Equal(3, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
    }

    [MountFact]
    public async Task A_full_disk_refuses_payments_with_the_ordinary_answer_and_they_resume_when_space_returns()
    {
        var disk = Mounts.NewFolder();
        // A small disk of its own fills quickly and leaves the machine's real disk alone.
        Mounts.Tmpfs(disk, "size=256k");
        try
        {
            var log = new LogCapture();
            await using var sandbox = await TestSandbox.StartAsync(o =>
            {
                log.Attach(o);
                o.DatabasePath = Path.Combine(disk, "paycenter.db");
            });
            var orderNo = await OpenOrder(sandbox);

            var filler = Path.Combine(disk, "filler");
            Fill(filler);

            for (var i = 0; i < 3; i++)
            {
                await AssertEverythingRefused(sandbox, orderNo);
            }

            var (status, body) = await Health(sandbox);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Contains("disk is full", body);
            // Three rounds of three refused requests still give a single error line.
            Assert.Equal(1, ErrorLines(log));

            File.Delete(filler);
            // Status 1 means the order is still open: none of the three refused presses settled
            // it.
            Assert.Equal(1, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
            Assert.Equal("ok", (await Health(sandbox)).Body);
            Assert.Equal($"/sandbox/return/{orderNo}?result=paid", await sandbox.Press($"/sandbox/checkout/{orderNo}/pay"));
            Assert.Equal(3, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
        }
        finally
        {
            // The sandbox was declared inside the try, so it is already disposed here. While it
            // had files open on the disk, the mount would be busy.
            Mounts.Unmount(disk);
            Directory.Delete(disk);
        }
    }

    /// <summary>Writes until the file system has no byte left.</summary>
    private static void Fill(string path)
    {
        // A buffer size of 1 turns off the stream's own buffering, so each write goes straight to
        // the file system and a full disk shows up at that write.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                // Blocks of 4096 bytes fill most of the space quickly. The loop has no other way
                // out than the exception, which here is the expected end.
                stream.Write(block);
            }
        }
        catch (IOException)
        {
        }

        try
        {
            while (true)
            {
                // A block can fail while a smaller gap is still free, so single bytes use up what
                // is left.
                stream.WriteByte(0);
            }
        }
        catch (IOException)
        {
        }
    }
}
