/*
 * Turns calls from the game into DevTools commands for one tab, and the tab's events and
 * screencast into callbacks and pixels. RunAsync opens the tab, hooks its events, starts the
 * screencast and then runs the queued commands one at a time. Frames reach OnMessage, which hands
 * the image to DecodeAsync and has AckAsync acknowledge it at a paced moment; a failed
 * acknowledgement, or a load without a frame, leads to RestartScreencast. Commands queued before
 * the tab is open wait in the channel, and Dispose or BrowserGone closes that channel. Several
 * threads meet here, so counters and one-time flags go through Interlocked or Volatile.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Threading.Channels;
using Kestrelon.Engine;
using Kestrelon.Engine.Web;
using PuppeteerSharp;
using SkiaSharp;

namespace Kestrelon.WebView;

/// <summary>
/// One browser tab. Calls from the main thread become commands that a worker sends to the browser in
/// order; page events and script results are posted back to the main thread. The screencast's JPEG
/// frames are decoded on a worker of their own, newest first (a frame that arrives while one decodes
/// replaces any waiting one).
/// </summary>
internal sealed class ChromiumPage : IWebPage
{
    /// <summary>
    /// Chromium scales a larger page down to fit this size, so a frame can have fewer pixels than
    /// the viewport.
    /// </summary>
    private const int ScreencastMaxSide = 4096;

    /// <summary>
    /// Chromium sends a frame only after the one before was acknowledged, so pacing the acknowledgements
    /// caps the frame rate: 30 a second is smooth for a payment page and halves what encoding, decoding
    /// and texture uploads cost next to the game.
    /// </summary>
    private static readonly TimeSpan FrameInterval = TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>
    /// Chromium sends a frame as soon as a loaded page has painted. A page that loaded without one after
    /// this long has a stalled screencast (a frame or its acknowledgement went missing), and would stay
    /// frozen: the screencast is started again, which sends the page as it is now.
    /// </summary>
    private static readonly TimeSpan StallTime = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The moment, in Stopwatch ticks, for which the latest acknowledgement was planned. It can lie
    /// slightly in the future.
    /// </summary>
    private long lastFrameTicks;

    private readonly ChromiumBrowser browser;
    /// <summary>
    /// Unbounded, so a write fails only once the channel is completed. RunAsync is the one reader
    /// that SingleReader promises.
    /// </summary>
    private readonly Channel<Func<Task>> commands = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Holds one frame. A newer one pushes out the one waiting, so OnMessage never blocks on a slow
    /// decoder.
    /// </summary>
    private readonly Channel<string> encoded = Channel.CreateBounded<string>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    private readonly WebFrameBuffer frames = new("web view");
    private IPage? page;
    private ICDPSession? session;
    private volatile string url = "";
    private volatile bool loading;
    private volatile bool disposed;
    private int lastStatus;
    /// <summary>
    /// Set to 1 by the first caller of BrowserGone; later callers see it and return.
    /// </summary>
    private int ended;
    private Vector2 pendingMove;
    /// <summary>
    /// 1 while a move command waits in the queue, 0 once the worker has picked it up.
    /// </summary>
    private int movePending;
    private int framesReceived;
    /// <summary>
    /// The value of framesReceived when the latest main-frame navigation began, the baseline for
    /// spotting a stall.
    /// </summary>
    private int framesAtNavigation;
    /// <summary>
    /// 1 from the moment a screencast restart is requested until its command has finished.
    /// </summary>
    private int restarting;

    public ChromiumPage(ChromiumBrowser browser, ChromiumBrowser.Generation owner)
    {
        this.browser = browser;
        Owner = owner;
        // Neither loop is awaited, so the constructor returns before the tab exists and calls made
        // meanwhile simply queue up.
        _ = Task.Run(() => RunAsync(owner.Browser));
        _ = Task.Run(DecodeAsync);
    }

    public event Action<string>? PageStarted;

    public event Action<int, string>? PageFinished;

    public event Action<int, string>? PageError;

    public event Action<WebPageEnded>? Ended;

    internal ChromiumBrowser.Generation Owner { get; }

    public string Url => url;

    public bool IsLoading => loading;

    public void Load(string address)
    {
        // Set on the caller's thread, so IsLoading is already true when Load returns, even if the
        // browser is still starting.
        loading = true;
        Send(async () =>
        {
            // Page.navigate answers normally even when the navigation fails, for example on an
            // unknown host, and puts the reason in errorText. The code -1 marks a failure that has
            // no HTTP status.
            var answer = await Session.SendAsync<JsonElement>("Page.navigate", new Dictionary<string, object> { ["url"] = address }).ConfigureAwait(false);
            if (answer.ValueKind == JsonValueKind.Object && answer.TryGetProperty("errorText", out var error) && error.GetString() is { Length: > 0 } text)
            {
                loading = false;
                Post(() => PageError?.Invoke(-1, text + " (" + address + ")"));
            }
        });
    }

    /// <summary>
    /// Runs the script once in the current document, just as Evaluate does. It is not registered
    /// for pages loaded later.
    /// </summary>
    public void AddScript(string script, Action<WebResult> done) => Run(script, done);

    public void Evaluate(string script, Action<WebResult> done) => Run(script, done);

    public void GoBack() => Run("history.back()", _ => { });

    public void Stop() => Send(() => Session.SendAsync("Page.stopLoading"));

    public void ClearCache() => Send(() => Session.SendAsync("Network.clearBrowserCache"));

    public void SetViewport(int width, int height, float deviceScale) => Send(() => Page.SetViewportAsync(new ViewPortOptions
    {
        Width = width,
        Height = height,
        DeviceScaleFactor = deviceScale,
    }));

    public void PointerMove(Vector2 position)
    {
        // Moves come every frame the mouse moves; only the newest one waiting is worth sending.
        pendingMove = position;
        // Only the first move since the last one sent queues a command; later ones just replace
        // pendingMove. Three moves while the worker is busy lead to one command, carrying the
        // third position.
        if (Interlocked.Exchange(ref movePending, 1) == 0)
        {
            Send(() =>
            {
                // Cleared before the position is read. A move that arrives after this point queues
                // a command of its own; if the flag were cleared afterwards, that last position
                // could be lost.
                Interlocked.Exchange(ref movePending, 0);
                return Page.Mouse.MoveAsync((decimal)pendingMove.X, (decimal)pendingMove.Y);
            });
        }
    }

    public void PointerButton(Vector2 position, bool down) => Send(async () =>
    {
        // DownAsync and UpAsync act where the mouse is, so it has to be moved there first.
        await Page.Mouse.MoveAsync((decimal)position.X, (decimal)position.Y).ConfigureAwait(false);
        if (down)
        {
            await Page.Mouse.DownAsync().ConfigureAwait(false);
        }
        else
        {
            await Page.Mouse.UpAsync().ConfigureAwait(false);
        }
    });

    public void Wheel(Vector2 position, float notches) => Send(async () =>
    {
        await Page.Mouse.MoveAsync((decimal)position.X, (decimal)position.Y).ConfigureAwait(false);
        // The sign flips because a positive delta scrolls down in the browser: one notch up
        // becomes -100.
        await Page.Mouse.WheelAsync(0, (decimal)(-notches * 100)).ConfigureAwait(false);
    });

    public void KeyPress(Key key)
    {
        // Keys without a name here are ignored. Ordinary characters arrive through TypeText
        // instead.
        if (KeyName(key) is { } name)
        {
            Send(() => Page.Keyboard.PressAsync(name));
        }
    }

    public void TypeText(char c) => Send(() => Page.Keyboard.SendCharacterAsync(c.ToString()));

    public bool TryTakeFrame(ref TextureAtlasSlot texture) => frames.TryCopyTo(ref texture);

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before the channels complete, so when the command loop wakes it finds the flag,
        // skips what is still queued and goes on to close the tab.
        disposed = true;
        commands.Writer.TryComplete();
        encoded.Writer.TryComplete();
        browser.Forget(this);
    }

    /// <summary>The browser went away: the page ends once (on the main thread).</summary>
    internal void BrowserGone(string reason)
    {
        // A failed opening, a page crash and the end of the browser can all arrive here, even at
        // the same time. Only the first one reports its reason.
        if (Interlocked.Exchange(ref ended, 1) != 0)
        {
            return;
        }

        loading = false;
        // From here on Run answers with error 4 and Send drops its command.
        commands.Writer.TryComplete();
        Post(() => Ended?.Invoke(new WebPageEnded(reason)));
    }

    internal static string? KeyName(Key key) => key switch
    {
        Key.Enter => "Enter",
        Key.Backspace => "Backspace",
        Key.Delete => "Delete",
        Key.Tab => "Tab",
        Key.Left => "ArrowLeft",
        Key.Right => "ArrowRight",
        Key.Up => "ArrowUp",
        Key.Down => "ArrowDown",
        Key.Home => "Home",
        Key.End => "End",
        Key.Escape => "Escape",
        Key.Space => "Space",
        _ => null,
    };

    /// <summary>Turns a Runtime.evaluate answer into a result: "0" and the value's text, or "1" and the exception's.</summary>
    internal static WebResult ToResult(JsonElement answer)
    {
        if (answer.ValueKind != JsonValueKind.Object)
        {
            return WebResult.Error("2", "no answer");
        }

        // Checked before the result, because an answer for a script that threw can carry both.
        if (answer.TryGetProperty("exceptionDetails", out var ex))
        {
            // Prefers the exception's description, which for an Error object includes its message.
            // A thrown plain string has no description, so the general text is used.
            var text = ex.TryGetProperty("exception", out var e) && e.TryGetProperty("description", out var d) ? d.GetString()
                : ex.TryGetProperty("text", out var t) ? t.GetString() : null;
            return WebResult.Error("1", text ?? "script error");
        }

        // A script that ends in undefined has no value in its answer. That counts as success with
        // an empty text.
        if (!answer.TryGetProperty("result", out var result) || !result.TryGetProperty("value", out var value))
        {
            return WebResult.Done("");
        }

        // Strings come back without quotes and null as empty text. Everything else stays JSON: 1 +
        // 1 gives 2, and an array gives its JSON text.
        return WebResult.Done(value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null or JsonValueKind.Undefined => "",
            _ => value.GetRawText(),
        });
    }

    /// <summary>
    /// Null until RunAsync has opened the tab. Commands read it when they run, not when they are
    /// queued, so a call made early still finds the page.
    /// </summary>
    private IPage Page => page ?? throw new InvalidOperationException("the page is not open");

    private ICDPSession Session => session ?? throw new InvalidOperationException("the page is not open");

    /// <summary>
    /// Unlike Send, this reports failures to the caller: a browser or JSON error becomes result 3,
    /// and a closed queue becomes result 4. The callback goes through Post, so it runs on the main
    /// thread and is dropped after Dispose.
    /// </summary>
    private void Run(string script, Action<WebResult> done)
    {
        var queued = commands.Writer.TryWrite(async () =>
        {
            WebResult result;
            try
            {
                var answer = await Session.SendAsync<JsonElement>("Runtime.evaluate", new Dictionary<string, object>
                {
                    ["expression"] = script,
                    ["returnByValue"] = true,
                }).ConfigureAwait(false);
                result = ToResult(answer);
            }
            catch (Exception e) when (e is PuppeteerException or InvalidOperationException or JsonException)
            {
                result = WebResult.Error("3", e.Message);
            }

            Post(() => done(result));
        });
        if (!queued)
        {
            Post(() => done(WebResult.Error("4", "the page is closed")));
        }
    }

    /// <summary>
    /// The result of TryWrite is ignored, so a command sent after the page has ended disappears
    /// without an error.
    /// </summary>
    private void Send(Func<Task> command) => commands.Writer.TryWrite(command);

    /// <summary>
    /// The flag is tested when the action runs, not when it is posted. A callback already waiting
    /// when Dispose is called is therefore dropped too.
    /// </summary>
    private void Post(Action action) => MainThread.Post(() =>
    {
        if (!disposed)
        {
            action();
        }
    });

    private async Task RunAsync(Task<IBrowser> launching)
    {
        try
        {
            // Pages of the same generation await the same launch, so a failed start ends each of
            // them through the catch below.
            var b = await launching.ConfigureAwait(false);
            page = await b.NewPageAsync().ConfigureAwait(false);
            // Hooked before the command loop starts, so no queued Load can run before its events
            // are listened for.
            Hook(page);
            session = await page.CreateCDPSessionAsync().ConfigureAwait(false);
            // The handler is attached before the screencast starts; otherwise the first frame
            // could go by unseen and unacknowledged.
            if (session is CDPSession cdp)
            {
                cdp.MessageReceived += OnMessage;
            }

            await session.SendAsync("Page.enable").ConfigureAwait(false);
            await StartScreencastAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            if (!disposed)
            {
                BrowserGone("the page could not open: " + e.Message);
            }

            return;
        }

        // One command finishes before the next begins, which keeps a click behind the move that
        // was queued before it. The loop ends when the channel is completed and empty, or at the
        // first command after Dispose.
        await foreach (var command in commands.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (disposed)
            {
                break;
            }

            try
            {
                await command().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // A failing command does not end the loop. Failures after Dispose or after the
                // browser has gone are expected, so they are not logged.
                if (!disposed && !Owner.Gone)
                {
                    Log.Warning("web view: " + e.Message);
                }
            }
        }

        try
        {
            // Reached after Dispose or a page crash. When the whole browser is gone there is no
            // tab left to close.
            if (!page.IsClosed && !Owner.Gone)
            {
                await page.CloseAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is PuppeteerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// No frames are skipped by count (everyNthFrame is 1); the rate is held down by the timing of
    /// the acknowledgements.
    /// </summary>
    private Task<JsonElement?> StartScreencastAsync() => Session.SendAsync("Page.startScreencast", new Dictionary<string, object>
    {
        ["format"] = "jpeg",
        ["quality"] = 85,
        ["maxWidth"] = ScreencastMaxSide,
        ["maxHeight"] = ScreencastMaxSide,
        ["everyNthFrame"] = 1,
    });

    /// <summary>Stops and starts the screencast (once at a time), so Chromium sends the current frame and keeps sending.</summary>
    private void RestartScreencast(string why)
    {
        // The flag is claimed last, so a call that stops at one of the first two tests does not
        // leave it set. A failed acknowledgement and a stall noticed together cause a single
        // restart.
        if (disposed || Owner.Gone || Interlocked.Exchange(ref restarting, 1) != 0)
        {
            return;
        }

        Log.Info("web view: screencast restarted (" + why + ")");

        // The lost frames were the stalled screencast's; the new one's first frame must not be one of them
        // when the page painted fewer frames than the fault was set for.
        Interlocked.Exchange(ref browser.FramesToLose, 0);
        // Goes through the command queue, so the stop and start pair is not mixed with other
        // commands.
        Send(async () =>
        {
            try
            {
                await Session.SendAsync("Page.stopScreencast").ConfigureAwait(false);
                await StartScreencastAsync().ConfigureAwait(false);
            }
            finally
            {
                // Released even when the stop or start fails, since otherwise no later restart
                // could begin.
                Interlocked.Exchange(ref restarting, 0);
            }
        });
    }

    /// <summary>After a load: restarts the screencast when no frame came since the navigation began.</summary>
    private async Task WatchForStallAsync(int framesAtStart)
    {
        await Task.Delay(StallTime).ConfigureAwait(false);
        // An unchanged count means nothing arrived: with 12 at the start of the navigation, 12 now
        // leads to a restart and 13 does not.
        if (Volatile.Read(ref framesReceived) == framesAtStart)
        {
            RestartScreencast("no frame since the page began to load");
        }
    }

    private void Hook(IPage p)
    {
        p.Request += (_, e) =>
        {
            // Requests from inner frames, and for images or scripts, do not count as a page load.
            if (e.Request.IsNavigationRequest && e.Request.Frame == p.MainFrame)
            {
                // Taken at the request rather than at the load event, so frames painted while the
                // page was still loading count as a sign of life.
                Volatile.Write(ref framesAtNavigation, Volatile.Read(ref framesReceived));
                loading = true;
                var started = e.Request.Url;
                Post(() => PageStarted?.Invoke(started));
            }
        };
        p.Response += (_, e) =>
        {
            if (e.Response.Request.IsNavigationRequest && e.Response.Frame == p.MainFrame)
            {
                Volatile.Write(ref lastStatus, (int)e.Response.Status);
            }
        };
        p.RequestFailed += (_, e) =>
        {
            if (e.Request.IsNavigationRequest && e.Request.Frame == p.MainFrame)
            {
                loading = false;
                var failed = e.Request.Url + ": " + e.Request.FailureText;
                Post(() => PageError?.Invoke(-1, failed));
            }
        };
        p.FrameNavigated += (_, e) =>
        {
            if (e.Frame == p.MainFrame)
            {
                url = e.Frame.Url;
            }
        };
        p.Load += (_, _) =>
        {
            // The baseline is passed as a value, so a navigation that begins during the wait does
            // not change what this check compares with.
            _ = WatchForStallAsync(Volatile.Read(ref framesAtNavigation));
            loading = false;
            var finished = p.Url;
            url = finished;
            var status = Volatile.Read(ref lastStatus);
            Post(() => PageFinished?.Invoke(status, finished));
        };
        // Ends this page only; the browser and its other tabs go on.
        p.Error += (_, e) => BrowserGone("the page crashed: " + e.Error);
    }

    private void OnMessage(object? sender, MessageEventArgs e)
    {
        if (e.MessageID != "Page.screencastFrame" || disposed)
        {
            return;
        }

        // Testing the decremented value keeps two threads from both using up the last fault. The
        // frame is neither counted nor acknowledged, so it looks just like a lost one.
        if (Volatile.Read(ref browser.FramesToLose) > 0 && Interlocked.Decrement(ref browser.FramesToLose) >= 0)
        {
            return;
        }

        // Counted on arrival, before decoding, so a slow decoder is not mistaken for a stalled
        // screencast.
        Interlocked.Increment(ref framesReceived);
        var data = e.MessageData;
        if (data.TryGetProperty("sessionId", out var id))
        {
            var now = Stopwatch.GetTimestamp();
            // Measured from the last planned slot: a frame 10 ms after it waits about 23 ms, and
            // one 50 ms after it is acknowledged at once. The new slot is now plus that wait,
            // which keeps the spacing even.
            var wait = FrameInterval - Stopwatch.GetElapsedTime(Interlocked.Read(ref lastFrameTicks), now);
            Interlocked.Exchange(ref lastFrameTicks, now + (wait > TimeSpan.Zero ? (long)(wait.TotalSeconds * Stopwatch.Frequency) : 0));
            // Not awaited, so the image goes to the decoder at once while the acknowledgement
            // waits its turn.
            _ = AckAsync(id.GetInt32(), wait);
        }

        if (data.TryGetProperty("data", out var jpeg) && jpeg.GetString() is { } text)
        {
            encoded.Writer.TryWrite(text);
        }
    }

    private async Task AckAsync(int frame, TimeSpan wait)
    {
        try
        {
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait).ConfigureAwait(false);
            }

            if (Volatile.Read(ref browser.AcksToLose) > 0 && Interlocked.Decrement(ref browser.AcksToLose) >= 0)
            {
                // Thrown here so that the simulated loss takes the same path through the catch as
                // a real failure.
                throw new PuppeteerException("the acknowledgement was lost");
            }

            // In this message sessionId is the number that came with the frame, not the DevTools
            // session.
            await Session.SendAsync("Page.screencastFrameAck", new Dictionary<string, object> { ["sessionId"] = frame }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or InvalidOperationException or ObjectDisposedException)
        {
            // Without the acknowledgement Chromium sends no further frame.
            RestartScreencast("a frame acknowledgement failed: " + e.Message);
        }
    }

    private async Task DecodeAsync()
    {
        await foreach (var text in encoded.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                Decode(Convert.FromBase64String(text));
            }
            catch (FormatException e)
            {
                Log.Warning("web view: a frame that is not Base64: " + e.Message);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // One bad frame must not end the decoding for good (the page would freeze).
                Log.Warning("web view: a frame failed to decode: " + e.Message);
            }

            // Frames that arrive meanwhile replace each other; only the newest is decoded next.
            var rest = FrameInterval - Stopwatch.GetElapsedTime(started);
            // Decoding keeps to the frame interval as well: after 10 ms of work the loop rests for
            // about 23 ms.
            if (rest > TimeSpan.Zero)
            {
                await Task.Delay(rest).ConfigureAwait(false);
            }
        }
    }

    private void Decode(byte[] jpeg)
    {
        using var data = SKData.CreateCopy(jpeg);
        using var codec = SKCodec.Create(data);
        if (codec is null)
        {
            Log.Warning("web view: a frame that does not decode");
            return;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = frames.Rent(info.Width, info.Height);
        // GetPixels writes through a raw pointer, so the array must not be moved by the garbage
        // collector meanwhile. The finally block unpins it even if decoding throws.
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        SKCodecResult result;
        try
        {
            result = codec.GetPixels(info, handle.AddrOfPinnedObject());
        }
        finally
        {
            handle.Free();
        }

        // A cut-off JPEG is still published, with the rows that were decoded. After any other
        // result the buffer is not published.
        if (result is SKCodecResult.Success or SKCodecResult.IncompleteInput)
        {
            frames.Publish(pixels, info.Width, info.Height);
        }
        else
        {
            Log.Warning("web view: a frame failed to decode (" + result.ToString() + ")");
        }
    }

    public override string ToString() => "chromium page " + url;
}
