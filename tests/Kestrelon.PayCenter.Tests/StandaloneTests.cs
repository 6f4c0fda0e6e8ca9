/*
 * Starts the service with command-line settings and judges it by its exit code, its output and its
 * HTTP answers. Starts that must fail go through Standalone.Run, which waits for the process to
 * end, and AssertOneLineNaming then checks the result. Starts that must succeed go through
 * StartAsync, which returns once the service reports its address. Those tests dispose the service
 * before their finally block deletes the folder that holds its database.
 */
using System.Net;
using System.Net.Sockets;

namespace Kestrelon.PayCenter.Tests;

/// <summary>The service started as operators start it: its own process, from a folder that is not the project's.</summary>
public class StandaloneTests
{
    /// <summary>
    /// The random name keeps tests that run side by side apart. The folder has to exist before the
    /// start because it becomes the working directory of the process.
    /// </summary>
    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Holds the rule for a failed start: exit code 2 and a single non-blank line on stderr that
    /// opens with the setting to blame. The text " at " would point to a stack trace, while "fail:"
    /// and "crit:" are the console logger's prefixes for errors.
    /// </summary>
    private static void AssertOneLineNaming(string setting, (int Code, string Out, string Err) run)
    {
        // Assert.True is used for its message, which shows both output streams when the exit code
        // is wrong.
        Assert.True(run.Code == 2, $"exit {run.Code}\n{run.Out}\n{run.Err}");
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // The space after the setting ends the name, so a longer setting with the same beginning
        // does not match.
        Assert.StartsWith("Kestrelon.PayCenter cannot start: The setting " + setting + " ", line);
        Assert.DoesNotContain(" at ", run.Out + run.Err);
        Assert.DoesNotContain("fail:", run.Out);
        Assert.DoesNotContain("crit:", run.Out);
    }

    [Theory]
    [InlineData("under /proc", "cannot be opened")]
    [InlineData("a folder", "it is a folder")]
    [InlineData("a text file", "not a SQLite database")]
    public void A_database_path_that_cannot_be_used_stops_the_start_with_one_line_and_exit_2(string kind, string why)
    {
        var folder = NewFolder();
        try
        {
            var database = kind switch
            {
                "under /proc" => "/proc/kestrelon-paycenter.db",
                "a folder" => folder,
                _ => Path.Combine(folder, "notes.txt"),
            };
            if (kind == "a text file")
            {
                // The file needs content, because SQLite accepts an empty file as a new database.
                File.WriteAllText(database, "Not a database: a page of notes that happens to sit where the orders should.\n");
            }

            var run = Standalone.Run(folder, Standalone.Settings(SandboxKeys.Generate(), database));
            AssertOneLineNaming("Storage:Database", run);
            Assert.Contains(why, run.Err);
            if (kind == "a text file")
            {
                // The refused start must leave the user's file as it was, not write a database
                // over it.
                Assert.StartsWith("Not a database", File.ReadAllText(database));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [MountFact]
    public void A_database_in_a_read_only_folder_stops_the_start_with_one_line_and_exit_2()
    {
        var folder = Mounts.NewFolder();
        // A read-only mount stops writes even for root, whom folder permissions would not stop.
        Mounts.Tmpfs(folder, "ro,size=64k");
        try
        {
            var run = Standalone.Run(Path.GetTempPath(), Standalone.Settings(SandboxKeys.Generate(), Path.Combine(folder, "paycenter.db")));
            AssertOneLineNaming("Storage:Database", run);
            Assert.Contains("read-only", run.Err);
        }
        finally
        {
            // The folder is a mount point until this call and cannot be deleted before it.
            Mounts.Unmount(folder);
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void A_port_in_use_stops_the_start_with_one_line_and_exit_2()
    {
        var folder = NewFolder();
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the conflict is certain.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var url = "http://127.0.0.1:" + ((IPEndPoint)taken.LocalEndpoint).Port;
            var run = Standalone.Run(folder, [.. Standalone.Settings(SandboxKeys.Generate(), Path.Combine(folder, "pc.db")), "--urls", url]);
            AssertOneLineNaming("urls", run);
            Assert.Contains(url, run.Err);
            Assert.Contains("already in use", run.Err);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Started_from_another_folder_it_logs_no_request_line_with_its_query_at_any_level(bool trace)
    {
        var folder = NewFolder();
        var keys = SandboxKeys.Generate();
        // A category's own level wins over Default, so both are raised to make sure the
        // framework's request logging is at its most talkative.
        string[] levels = trace ? ["--Logging:LogLevel:Default=Trace", "--Logging:LogLevel:Microsoft.AspNetCore=Trace"] : [];
        try
        {
            await using var service = await Standalone.StartAsync(folder,
                [.. Standalone.Settings(keys, Path.Combine(folder, "pc.db")), "--urls", "http://127.0.0.1:0", .. levels]);
            using var http = new HttpClient { BaseAddress = service.Address };

            // A launch with the card in its query string: refused, and the number goes nowhere.
            var refused = WireClient.Parse(await http.GetStringAsync(
                TestSandbox.CardLaunch(keys, TestSandbox.NewAppOrderId(), "4242424242424242").Get().RequestUri));
            // GetStringAsync throws on an error status, so the refusal came with a success status
            // and the error in its body.
            Assert.Equal("request refused", (string)refused["error"]!["error_msg"]!);

            // The same card by POST pays; its query (a GET with a query string) is answered.
            using var launched = await http.SendAsync(TestSandbox.CardLaunch(keys, TestSandbox.NewAppOrderId(), "5555555555554444").Post());
            var orderNo = (string)WireClient.Parse(await launched.Content.ReadAsStringAsync())["data"]!["order_no"]!;
            var query = new PayCenterCall("client/orders/query", keys.AppKey, keys.AppSecret).Add("order_no", orderNo).Add("pay_status", "1");
            var answer = WireClient.Parse(await (await http.SendAsync(query.Get())).Content.ReadAsStringAsync());
            Assert.Equal(3, (int)answer["data"]!["status"]!);

            if (trace)
            {
                // The service's own request line, at Debug, is the last thing the query logs.
                await service.WaitFor(l => l.Contains("GET /api/v1/client/orders/query answered 200", StringComparison.Ordinal));
            }

            var log = service.Output;
            // The question mark is the widest check: a URL logged with its query would contain
            // one, whatever its parameters are called.
            foreach (var secret in new[] { "4242424242424242", "5555555555554444", "card_number", "signature=", "order_no=", "?", keys.AppSecret, keys.AuthKey })
            {
                Assert.DoesNotContain(secret, log);
            }

            Assert.DoesNotContain("Request starting", log);
            // The debug prefix must appear in the trace run, or that run would not have tested the
            // verbose levels, and must be absent from the other.
            Assert.Equal(trace, log.Contains("dbug:", StringComparison.Ordinal));
            // Guards against an empty log, in which the checks for missing text would pass without
            // proving anything.
            Assert.Contains("Pay center sandbox ready", log);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Listening_beyond_loopback_is_warned_about_and_only_this_machine_names_are_served()
    {
        var folder = NewFolder();
        var keys = SandboxKeys.Generate();
        try
        {
            await using var service = await Standalone.StartAsync(folder,
                [.. Standalone.Settings(keys, Path.Combine(folder, "pc.db")), "--urls", "http://0.0.0.0:0"]);
            var warning = await service.WaitFor(l => l.Contains("Listening beyond loopback on http://0.0.0.0:", StringComparison.Ordinal));
            // The request was for port 0, so the warning has to name the port that was really
            // bound.
            Assert.Contains(service.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), warning);

            using var http = new HttpClient { BaseAddress = service.Address };
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("healthz")).StatusCode);
            // Binding to all interfaces does not widen the accepted host names: the same path that
            // just answered OK gives 400 under a foreign name.
            using var foreign = new HttpRequestMessage(HttpMethod.Get, "healthz");
            foreign.Headers.Host = "pay.attacker.example";
            Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(foreign)).StatusCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
