/*
 * Measures the sandbox server end to end from the same process. Main creates fresh keys and a
 * temporary database folder, starts the server, and launches one PayPal order, because the signed
 * queries need an existing order number. Run then drives each load twice, a short pass whose
 * result is dropped and a measured one, and Sign builds the parameters for both the launch and the
 * queries. The exit code is 0 whether or not the printed target is met.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Kestrelon.PayCenter;

namespace Kestrelon.PayCenter.Bench;

/// <summary>
/// Starts the sandbox in-process on loopback and runs a bounded load at a fixed number of
/// connections: GET /healthz, then signed "client/orders/query" GETs (fresh nonce, timestamp and
/// MD5 signature per request, as the client sends them). Prints requests per second, p50 and p99.
/// Arguments: [seconds=10] [connections=8].
/// </summary>
internal static class Program
{
    private const string NonceChars = "abcdefghijklmnopqrstuvwxyz0123456789";

    private static async Task<int> Main(string[] args)
    {
        // Both arguments are parsed before the folder exists, so a malformed number throws with
        // nothing to clean up.
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var connections = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var keys = SandboxKeys.Generate();
        var options = new SandboxOptions
        {
            AppKey = keys.AppKey,
            AppSecret = keys.AppSecret,
            AuthKey = keys.AuthKey,
            MessageEncryptKey = keys.MessageEncryptKey,
            DatabasePath = Path.Combine(folder, "paycenter.db"),
            PayPalStep = "complete",
        };

        try
        {
            await using var server = await SandboxHost.StartAsync(options);
            // The connection limit equals the number of workers in Run, so no request queues for a
            // free connection inside the handler.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false };
            using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress };

            var launch = Sign(keys, "payments/paypal",
                [new("app_order_id", "bench-" + Guid.NewGuid().ToString("N")), new("amount", "4.98999977111816"),
                 new("callback_url", "http://"), new("currency", "USD")]);
            using var launchResponse = await http.PostAsync("api/v1/payments/paypal", new FormUrlEncodedContent(launch));
            var launchBody = await launchResponse.Content.ReadAsStringAsync();
            var orderNo = System.Text.Json.JsonDocument.Parse(launchBody).RootElement.GetProperty("data").GetProperty("order_no").GetString()!;

            Func<HttpRequestMessage> health = () => new HttpRequestMessage(HttpMethod.Get, "healthz");
            Func<HttpRequestMessage> query = () =>
            {
                var pairs = Sign(keys, "client/orders/query", [new("order_no", orderNo), new("pay_status", "1")]);
                // Sign leaves the signature last, so pairs[^1] picks it out to lead the query; the
                // rest follow in ordinal order: app_key, app_user_id, nonce, order_no, pay_status,
                // timestamp.
                var q = "signature=" + pairs[^1].Value + string.Concat(pairs.Take(pairs.Count - 1)
                    .OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => "&" + p.Key + "=" + p.Value.Replace("&", "%26", StringComparison.Ordinal)));
                return new HttpRequestMessage(HttpMethod.Get, "api/v1/client/orders/query?" + q);
            };

            Console.WriteLine($"Kestrelon.PayCenter benchmark: {connections} connections, {seconds} s per load, loopback {server.BaseAddress}");
            // Two seconds of warm-up keep JIT compilation and connection set-up out of the
            // measured pass.
            await Run(http, health, 2, connections, null);
            var healthResult = await Run(http, health, seconds, connections, "ok");
            await Run(http, query, 2, connections, "\"status\":3");
            var queryResult = await Run(http, query, seconds, connections, "\"status\":3");

            Console.WriteLine();
            Console.WriteLine("| load | requests | errors | req/s | p50 ms | p99 ms |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|");
            Print("GET /healthz", healthResult);
            Print("signed GET client/orders/query", queryResult);
            var pass = queryResult.PerSecond >= 2000 && queryResult.P99 <= 25 && queryResult.Errors == 0;
            Console.WriteLine();
            Console.WriteLine($"target (signed queries >= 2000 req/s, p99 <= 25 ms, no errors): {(pass ? "met" : "NOT met")}");
            return 0;
        }
        finally
        {
            // The server is already disposed here, but pooled SQLite connections can still hold
            // the database file open, which would make the delete fail on Windows. If it fails
            // with an IOException anyway, the folder is left behind.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Print(string name, Result r) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {r.Count} | {r.Errors} | {r.PerSecond:F0} | {r.P50:F2} | {r.P99:F2} |"));

    /// <summary>
    /// Count covers responses read to the end, including those with a wrong status or body; a
    /// request that threw HttpRequestException appears in Errors alone.
    /// </summary>
    private sealed record Result(long Count, long Errors, double PerSecond, double P50, double P99);

    private static async Task<Result> Run(HttpClient http, Func<HttpRequestMessage> make, int seconds, int connections, string? expect)
    {
        // The deadline is tested only before a request is sent, so the last ones may finish after
        // it; the rate therefore divides by the time really elapsed.
        var until = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var errors = 0L;
        // Each worker waits for its response before sending again, so at most one request per
        // worker is in flight. Latencies stay in a list per worker and need no lock, while the
        // shared error count needs Interlocked.
        var workers = Enumerable.Range(0, connections).Select(async _ =>
        {
            var latencies = new List<double>(200_000);
            while (Stopwatch.GetTimestamp() < until)
            {
                using var request = make();
                // Timing starts after make(), so signing is not part of the latency, though it
                // does lower the requests per second.
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await http.SendAsync(request);
                    var body = await response.Content.ReadAsStringAsync();
                    latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    if (response.StatusCode != HttpStatusCode.OK || (expect is not null && !body.Contains(expect, StringComparison.Ordinal)))
                    {
                        Interlocked.Increment(ref errors);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
            }

            return latencies;
        }).ToArray();
        var all = (await Task.WhenAll(workers)).SelectMany(l => l).ToArray();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Array.Sort(all);
        // Nearest rank over the sorted array: with 150 samples, p99 gives ceil(148.5) - 1 = index
        // 148. An empty run yields 0.
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
        return new Result(all.Length, errors, all.Length / elapsed, Percentile(0.50), Percentile(0.99));
    }

    /// <summary>A pay-center request as the client renders it: nonce, app_key, app_user_id, the call's pairs, timestamp, signature last.</summary>
    private static List<KeyValuePair<string, string>> Sign(SandboxKeys keys, string api, List<KeyValuePair<string, string>> extra)
    {
        _ = api;
        var pairs = new List<KeyValuePair<string, string>>
        {
            new("nonce", RandomNumberGenerator.GetString(NonceChars, 16)),
            new("app_key", keys.AppKey),
            new("app_user_id", "7"),
        };
        pairs.AddRange(extra);
        pairs.Add(new("timestamp", DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture)));
        var sb = new StringBuilder();
        // Signing needs one fixed order regardless of how the pairs were added. Each becomes
        // base64(key), base64(value) and '&', so app_user_id=7 adds "YXBwX3VzZXJfaWQ=Nw==&".
        foreach (var (key, value) in pairs.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(key))).Append(Convert.ToBase64String(Encoding.UTF8.GetBytes(value))).Append('&');
        }

        // The secret enters only the hashed text, after the final '&', and is never added to the
        // pairs that are sent.
        sb.Append(keys.AppSecret);
        // Added after hashing, so the signature does not cover itself, and last, which the query
        // builder relies on.
        pairs.Add(new("signature", Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString())))));
        return pairs;
    }
}
