using System.Net;
using System.Text;

namespace NetWork;

/// <summary>
/// One HTTP attempt. Sent from the main thread; the network work runs on the thread pool and the
/// completion is handed back through <see cref="MainThread.Post"/>, so it runs at the start of the next frame.
/// The time-out covers the whole attempt (connect, send, read).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "an attempt's cancellation source is disposed when the attempt ends")]
public sealed class WebExchange
{
    /// <summary>Largest body read into memory; a bigger answer fails the attempt.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    private static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxBodyBytes,
    };

    private CancellationTokenSource? cts;
    private volatile bool aborted;

    public WebExchange(string url, HttpMethod method)
    {
        this.url = url;
        this.method = method;
    }

    public readonly string url;
    public readonly HttpMethod method;
    public readonly List<KeyValuePair<string, string>> headers = [];
    public HttpContent? content;
    public int timeout = 15;

    public HTTPRequestStates State { get; private set; } = HTTPRequestStates.Initial;

    public Exception? Exception { get; private set; }

    public int StatusCode { get; private set; }

    public string StatusMessage { get; private set; } = "";

    public byte[] Body { get; private set; } = [];

    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>Finished with a 2xx status.</summary>
    public bool IsSuccess => State == HTTPRequestStates.Finished && StatusCode is >= 200 and <= 299;

    public void SetHeader(string name, string value) => headers.Add(new KeyValuePair<string, string>(name, value));

    /// <summary>
    /// Starts the attempt. An address that is neither https nor loopback http is refused: the exchange
    /// stays in its initial state and completes with the refusal as its error.
    /// </summary>
    public void Send(Action<WebExchange> onFinished)
    {
        if (!Kestrelon.Game.DepositSettings.IsAllowedBaseUrl(url, out var why))
        {
            Exception = new InvalidOperationException("refused address: " + why);
            MainThread.Post(() => onFinished(this));
            return;
        }
        State = HTTPRequestStates.Processing;
        cts = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeout)));
        var token = cts.Token;
        _ = Task.Run(async () =>
        {
            try
            {
                using var msg = new HttpRequestMessage(method, url) { Content = content };
                foreach (var (k, v) in headers)
                    msg.Headers.TryAddWithoutValidation(k, v);
                using var resp = await client.SendAsync(msg, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
                StatusCode = (int)resp.StatusCode;
                StatusMessage = resp.ReasonPhrase ?? "";
                Body = await resp.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
                State = HTTPRequestStates.Finished;
            }
            catch (OperationCanceledException e)
            {
                Exception = e;
                State = aborted ? HTTPRequestStates.Aborted : HTTPRequestStates.TimedOut;
            }
            catch (Exception e)
            {
                Exception = e;
                State = aborted ? HTTPRequestStates.Aborted
                    : HasTimeout(e) ? HTTPRequestStates.ConnectionTimedOut
                    : HTTPRequestStates.Error;
            }
            finally
            {
                content?.Dispose();
                cts.Dispose();
            }
            MainThread.Post(() => onFinished(this));
        }, CancellationToken.None);
    }

    /// <summary>Stops an attempt in flight; it completes in the aborted state.</summary>
    public void Abort()
    {
        aborted = true;
        try
        {
            cts?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // already finished
        }
    }

    private static bool HasTimeout(Exception? e)
    {
        for (; e != null; e = e.InnerException)
        {
            if (e is TimeoutException)
                return true;
        }
        return false;
    }
}
