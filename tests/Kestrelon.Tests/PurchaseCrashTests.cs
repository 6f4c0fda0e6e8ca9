/*
 * Kills a buying child process again and again, and checks after each restart that the gems equal
 * the starting amount plus one pack per paid order. A round starts the child in "buy" mode,
 * follows its printed lines through a queue, kills it, counts the orders left open in the ledger,
 * then runs a "verify" child and compares its gems with the sandbox database. All rounds share one
 * data folder, so paid orders add up and the amount read in the first round stays the base
 * throughout.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kestrelon.Tests;

public sealed class PurchaseCrashTests : IDisposable
{
    /// <summary>
    /// Rounds 1, 3, 5 and 7 aim at a kill point and pick entries 0, 1, 2 and 0 of KillPoints; fewer
    /// than six rounds would leave one of them untried.
    /// </summary>
    private const int Kills = 8;
    private const int PackGems = 700;
    /// <summary>
    /// Compared with whole lines printed by the child, so the texts must match its output exactly;
    /// otherwise the round waits until ReadLine times out.
    /// </summary>
    private static readonly string[] KillPoints = ["order launched", "order launched numbered", "order granting"];
    private readonly string data = Directory.CreateTempSubdirectory("kestrelon-buycrash-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try
        {
            // A file still in use raises IOException here; a leftover temporary folder should not
            // fail the test.
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_game_killed_at_any_moment_of_a_purchase_grants_every_paid_order_exactly_once_after_restart()
    {
        // The fixed seed repeats the planned waits and counts, though not the exact instant at
        // which a kill lands.
        var random = new Random(16);
        int? startGems = null;
        var purchasesSeen = 0;
        var leftOpen = 0;
        // Counts as well as tests: each paid purchase line raises purchasesSeen, so a line must be
        // passed here once only. A null line, from a wait that ran out, is no purchase.
        bool IsPurchase(string? line)
        {
            if (line?.StartsWith("purchase:", StringComparison.Ordinal) != true)
                return false;
            purchasesSeen++;
            Assert.Contains("status=paid", line, StringComparison.Ordinal);
            return true;
        }

        // Every round runs: each step waits on what the child prints, with its own bound, so a loaded
        // machine makes the test slower, never thinner.
        for (var kill = 0; kill < Kills; kill++)
        {
            var (buyer, lines) = StartChild("buy");
            using (buyer)
            {
                try
                {
                    var settled = ReadLine(lines, TimeSpan.FromSeconds(60));
                    Assert.StartsWith("settled gems=", settled, StringComparison.Ordinal);
                    startGems ??= Gems(settled!);

                    // Kill at a random moment in even rounds; in odd ones right at a step of a purchase: just
                    // launched (maybe not sent), launch answered (the card is charged, nothing granted yet),
                    // or inside the grant. Even rounds first let a random number of purchases finish (the
                    // first round at least one), so the random moment falls in the buying loop however
                    // slowly the machine runs it.
                    var target = kill % 2 == 1 ? KillPoints[(kill / 2) % KillPoints.Length] : null;
                    // The upper bound of Next is exclusive: round 0 gets 1 or 2 purchases, later
                    // even rounds 0 to 2.
                    var finish = target == null ? random.Next(kill == 0 ? 1 : 0, 3) : 0;
                    while (finish > 0)
                    {
                        if (IsPurchase(ReadLine(lines, TimeSpan.FromSeconds(60))))
                        {
                            finish--;
                        }
                    }

                    var until = Stopwatch.StartNew();
                    var wait = TimeSpan.FromMilliseconds(random.Next(300, 3000));
                    while (target != null || until.Elapsed < wait)
                    {
                        var line = ReadLine(lines, target != null ? TimeSpan.FromSeconds(30) : wait - until.Elapsed, throwOnTimeout: target != null);
                        // IsPurchase stands first so that purchase lines are counted in both kinds
                        // of round. In a random round target is null, and a timed-out read returns
                        // null too, so the two match and the loop ends; a printed line never
                        // equals null.
                        if (!IsPurchase(line) && line == target)
                        {
                            break;
                        }
                    }
                }
                finally
                {
                    // In the finally block so that a failed assertion leaves no child running. The
                    // exit is awaited because the ledger is read next and the restart uses the
                    // same folder.
                    buyer.Kill(entireProcessTree: true);
                    await buyer.WaitForExitAsync();
                }
            }

            // Counted before the verify child starts, because that run may settle the open orders
            // and change the ledger.
            leftOpen += OpenOrders();
            var (restart, restartLines) = StartChild("verify");
            using var restarted = restart;
            var after = ReadLine(restartLines, TimeSpan.FromSeconds(60));
            await restart.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, restart.ExitCode);
            var paid = PaidOrders();
            // Both sides cover all rounds so far: with 100 gems at the start and 3 paid orders,
            // the child must report 100 + 700 * 3 = 2200. Less means a lost grant, more a double
            // one.
            Assert.True(Gems(after!) == startGems + (PackGems * paid), $"kill {kill}: {paid} paid orders, gems {startGems} -> {after}");
        }

        // The kills must have landed inside purchases, or this proves nothing.
        Assert.True(purchasesSeen > 0, "no purchase was paid before the kills");
        Assert.True(leftOpen > 0, "no kill left an order between its launch and its grant");
    }

    /// <summary>Orders the ledger holds as launched or half granted.</summary>
    private int OpenOrders()
    {
        var path = Path.Combine(data, "purchases.json");
        // A kill can come before the ledger was first written, which counts as no open orders.
        if (!File.Exists(path))
            return 0;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("orders").EnumerateArray().Count(o => o.GetProperty("state").GetString() is "launched" or "granting");
    }

    private int PaidOrders()
    {
        var db = Path.Combine(data, "sandbox", "paycenter.db");
        // Opened read-only and outside the pool, so the check neither changes the database nor
        // keeps it open after the method returns.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM orders WHERE status = 3;";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Everything after the prefix must be a whole number: "settled gems=800" gives 800, and any
    /// further text on the line throws.
    /// </summary>
    private static int Gems(string line) => int.Parse(line["settled gems=".Length..], System.Globalization.CultureInfo.InvariantCulture);

    private (Process Child, BlockingCollection<string> Lines) StartChild(string mode)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kestrelon.PurchaseCrashChild.dll");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable; using it runs the
        // child on the same host as the tests. Without it, dotnet is looked up on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(data);
        info.ArgumentList.Add(mode);
        // Output events arrive on other threads; the queue hands the lines over in order and lets
        // the test wait for one with a time limit.
        var lines = new BlockingCollection<string>();
        var child = Process.Start(info)!;
        child.OutputDataReceived += (_, e) =>
        {
            // Data is null once, at the end of the stream. It is not queued, so a reader notices
            // an ended child only through its timeout.
            if (e.Data is { } line)
                lines.Add(line);
        };
        // Error output is read and dropped, since a full pipe would stall the child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        return (child, lines);
    }

    private static string? ReadLine(BlockingCollection<string> lines, TimeSpan timeout, bool throwOnTimeout = true)
    {
        // The remaining wait can come out negative, which TryTake rejects or, at -1 ms, takes as
        // endless. Zero still returns a line that is already queued.
        if (lines.TryTake(out var line, timeout > TimeSpan.Zero ? timeout : TimeSpan.Zero))
            return line;
        return throwOnTimeout ? throw new TimeoutException("the child printed nothing in " + timeout) : null;
    }
}
