/*
 * Answers real HTTP requests on a free loopback port, so that network code can be tested over
 * actual sockets. A background task takes one request at a time, reads it whole, adds it to
 * Requests, asks Handler for the answer and writes it back. Handler therefore runs off the test's
 * thread, and a request is visible in the queue before its answer exists. Tests call Pump to step
 * the game on their own thread until the effect they wait for appears.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestrelon.Engine;

namespace Kestrelon.Game.Tests.Net;

/// <summary>A real HTTP listener on 127.0.0.1 that answers every request through <see cref="Handler"/>.</summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Seen(string Method, string Path, string Query, string Body, NameValueCollectionCopy Headers);

    public sealed class NameValueCollectionCopy(Dictionary<string, string> values)
    {
        /// <summary>
        /// A missing header gives null. The names are matched by exact case here, although HTTP
        /// itself ignores case.
        /// </summary>
        public string? this[string name] => values.TryGetValue(name, out var v) ? v : null;
    }

    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>Status and body for a request; a null result leaves the request hanging.</summary>
    public Func<Seen, (int Status, string Body)?> Handler { get; set; } = _ => (200, "{\"code\":0}");

    public string BaseUrl { get; private set; } = "";

    public LoopbackServer()
    {
        // A free port is probed and then bound; another test process may take it in between, so try again.
        for (var attempt = 0; ; attempt++)
        {
            // Port 0 lets the system choose a free port. The probe must be stopped before the
            // listener can bind the same one.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            BaseUrl = "http://127.0.0.1:" + port;
            listener.Prefixes.Clear();
            listener.Prefixes.Add(BaseUrl + "/");
            try
            {
                // Attempts 0 to 4 swallow a failed start and probe a new port; a failure on
                // attempt 5 leaves the constructor as an exception.
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }

        _ = Task.Run(Loop);
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                // Closing the listener makes this wait throw, and that is how the task ends.
                ctx = await listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var headers = new Dictionary<string, string>();
            foreach (var key in ctx.Request.Headers.AllKeys)
                headers[key!] = ctx.Request.Headers[key] ?? "";
            var seen = new Seen(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, ctx.Request.Url.Query, body, new NameValueCollectionCopy(headers));
            Requests.Enqueue(seen);
            // Handler is read afresh for each request, so a test may replace it while the server
            // runs.
            var answer = Handler(seen);
            // The response is neither written nor closed, so the client waits until its own
            // time-out or abort, while the loop goes on to the next request.
            if (answer is not { } a)
                continue;
            var bytes = Encoding.UTF8.GetBytes(a.Body);
            ctx.Response.StatusCode = a.Status;
            // The length counts UTF-8 bytes, which can be more than the characters of the body.
            ctx.Response.ContentLength64 = bytes.Length;
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Cancelling alone would not wake a loop that is waiting for a request; Close does that.
        stop.Cancel();
        listener.Close();
    }

    /// <summary>Steps the game until the condition holds; the network is real, so this is bounded by wall time.</summary>
    public static bool Pump(GameHost host, Func<bool> condition, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            // Game time moves on by a sixtieth of a second per step however long the step really
            // takes, so game delays can pass much faster than the time limit above.
            host.Step(1f / 60f);
            Thread.Yield();
        }
        return true;
    }
}
