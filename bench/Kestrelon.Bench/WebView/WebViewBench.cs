/*
 * Brings up a sandbox pay server, a Raylib window, the game host and a Chromium page provider in
 * one process, loads the menu, and then either times frames or writes screenshots. Both paths move
 * the game only through Frame, so every wait for a page is a loop that keeps stepping and drawing.
 * Frame keeps running tick counters for the parts of its work. Measure reads them by difference
 * around each step and gathers whole-frame times in two Side objects. The window must be open
 * before the host is made, because the host takes its size from it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kestrelon.Desktop;
using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.Web;
using Kestrelon.Game;
using Kestrelon.PayCenter;
using Kestrelon.WebView;
using NetWork;
using NetWorkPayC;
using Raylib_cs;
using EFont = Kestrelon.Engine.Rendering.Font;

namespace Kestrelon.Bench.WebView;

/// <summary>
/// The game's main-thread frame (step, draw list, vertex data, submission) on the menu with the payment
/// web view shown over it and a page animating in it, against the same menu without the web view, in
/// interleaved blocks (ABBA), paced at 60 Hz as the game runs. Also counts what the main thread allocates
/// on frames where no new browser frame arrived. With --screenshot DIR it instead writes the game window
/// with the sandbox's checkout page and its 3-D Secure page in the panel.
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrelon.Bench -- webview
/// </summary>
internal static class WebViewBench
{
    /// <summary>
    /// The box sweeps 600 px in 2400 ms: at 600 ms x is 150, so it stands at left 190 px, turned 90
    /// degrees. Measure makes the static variant by cutting the requestAnimationFrame call that is
    /// directly followed by a closing brace, so that exact text has to survive any edit here. The
    /// last call, outside the function, stays and draws the box once.
    /// </summary>
    private const string AnimatedPage = "<!doctype html><html><body style='margin:0;font:24px sans-serif;background:#f4f6fb'>"
        + "<h1 style='margin:24px'>Sandbox checkout</h1><div id='b' style='position:absolute;top:120px;width:120px;height:120px;background:#1f6feb;border-radius:16px'></div>"
        + "<script>var t0=performance.now();function f(t){var x=(t-t0)/4%600;document.getElementById('b').style.left=(40+x)+'px';"
        + "document.getElementById('b').style.transform='rotate('+(x*0.6)+'deg)';requestAnimationFrame(f);}requestAnimationFrame(f);</script></body></html>";

    [Bench("webview", "menu frame with the payment web view animating vs without [--blocks N] [--frames F] [--size WxH] [--static] [--chromium PATH] [--screenshot DIR]")]
    private static int Run(string[] args)
    {
        // With the defaults, Measure runs 12 counted and 2 warm-up blocks of 2 x 120 frames: 3360
        // frames, or 56 seconds at 60 Hz.
        var blocks = IntOption(args, "--blocks", 12);
        var perBlock = IntOption(args, "--frames", 120);
        var (width, height) = SizeOption(args, 1280, 720);
        var shots = StringOption(args, "--screenshot");
        var chromium = ChromiumLocator.Find(StringOption(args, "--chromium"), out var why);
        if (chromium is null)
        {
            Console.Error.WriteLine("error: " + why);
            return 1;
        }

        // The process id in the name keeps runs going on at the same time out of each other's
        // folders.
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-webview-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Application.SetPersistentDataPath(Path.Combine(folder, "data"));
        var options = SandboxOptions.ForDataFolder(Path.Combine(folder, "sandbox"));
        // Blocking here, instead of awaiting, keeps the window calls below on the thread that
        // entered Run.
        var sandbox = SandboxHost.StartAsync(options).GetAwaiter().GetResult();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "Kestrelon web view bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: no window (run under xvfb-run)");
            return 1;
        }

        // The host gets the render size, not the window size, since on a high-DPI display the two
        // differ.
        var host = GameHost.Create(new ScriptedInput(), new RecordingAudio(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var renderer = new RaylibRenderer();
        var list = new RenderList();
        using var browser = new ChromiumBrowser(chromium);
        // Set before the menu loads, so the provider is in place before anything can open a page.
        WebPages.Provider = browser;
        StartGame(options, sandbox.PayCenterUrl);
        var frame = new Frame(host, renderer, list);
        // Two seconds of game time for the menu to come up; both paths below rely on
        // PayViewCanvas.Instance being there.
        frame.Run(120);

        // A screenshot folder takes precedence: the block, frame and static options then have no
        // effect.
        var code = shots is not null ? Screenshots(frame, shots) : Measure(frame, blocks, perBlock, animated: Array.IndexOf(args, "--static") < 0);

        // The renderer is released while the window is still open, because its graphics resources
        // belong to the window's context.
        host.Shutdown();
        renderer.Dispose();
        Raylib.CloseWindow();
        sandbox.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // A folder that can't be removed is left behind without changing the exit code.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }

        return code;
    }

    /// <summary>
    /// Enemies are loaded first because the level library is built from them. The pay centre
    /// settings take their keys from the same options the sandbox was started with, so both ends
    /// agree, and the server time comes from this machine's clock.
    /// </summary>
    private static void StartGame(SandboxOptions options, string url)
    {
        GameContent.Current = GameContent.Load(Application.ContentPath);
        LevelLibrary.Current = LevelLibrary.Load(Application.ContentPath, GameContent.Current.Enemies);
        GameScenes.RegisterAll();
        GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
        FunctionDefine.ServersArrived(new DepositSettings
        {
            payCenterUrl = url,
            payCenterAppKey = options.AppKey,
            payCenterAppSecret = options.AppSecret,
            authKey = options.AuthKey,
            messageEncryptKey = options.MessageEncryptKey,
            isPayCenter = true,
        });
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        SceneManager.LoadScene(TheEnumManager.SCENE.Menu.ToString());
    }

    /// <summary>
    /// Opens the page once and then only switches the view's object on and off, so page loading
    /// stays out of the comparison. Returns 1 if the page has not appeared within 30 seconds.
    /// </summary>
    private static int Measure(Frame frame, int blocks, int perBlock, bool animated)
    {
        var view = PayViewCanvas.Instance!;
        // A base64 data URL carries the whole page, so no server is involved and its quotes and
        // markup need no escaping.
        var page = new PayViewParams
        {
            deposite_type = "paypal",
            order_no = "BENCH",
            url = "data:text/html;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(animated ? AnimatedPage : AnimatedPage.Replace("requestAnimationFrame(f);}", "}", StringComparison.Ordinal))),
        };
        view.Show(new ChargeMallResponse.Commodity { id = 1, amount = 4.99 }, page);
        if (!frame.RunUntil(() => view.webView is { } w && w.Frame.HasFrame && !w.IsLoading, 30))
        {
            Console.Error.WriteLine("error: the page did not show");
            return 1;
        }

        // Set only now, so the loading frames above are not held to 60 Hz by this call.
        Raylib.SetTargetFPS(60);
        var shown = new Side();
        var hidden = new Side();
        var ratios = new List<double>();
        long recordShown = 0, recordHidden = 0, stepShown = 0, stepHidden = 0, buildShown = 0, buildHidden = 0;
        long quietFrames = 0, quietAlloc = 0, newFrames = 0, newAlloc = 0;
        const int warmup = 2;
        var wall = Stopwatch.StartNew();
        for (var b = 0; b < blocks + warmup; b++)
        {
            for (var half = 0; half < 2; half++)
            {
                // Block 0 runs with the view, then without; block 1 runs without, then with. Over
                // each pair neither side always goes first, which evens out a steady drift in
                // machine speed.
                var withView = (half == 0) == (b % 2 == 0);
                view.GameObject.SetActive(withView);
                var side = withView ? shown : hidden;
                side.BeginBlock();
                for (var f = 0; f < perBlock; f++)
                {
                    // Read before the step: if the atlas version differs afterwards, this frame
                    // took in a new browser frame. A missing atlas counts as version 0.
                    var version = view.webView!.Frame.Atlas?.Version ?? 0;
                    // Frame's counters only ever grow, so the cost of one step is the difference
                    // from these values.
                    var (r0, s0, b0) = (frame.RecordTicks, frame.StepTicks, frame.BuildTicks);
                    var (ticks, alloc) = frame.Step();
                    if (withView)
                    {
                        recordShown += frame.RecordTicks - r0;
                        stepShown += frame.StepTicks - s0;
                        buildShown += frame.BuildTicks - b0;
                    }
                    else
                    {
                        recordHidden += frame.RecordTicks - r0;
                        stepHidden += frame.StepTicks - s0;
                        buildHidden += frame.BuildTicks - b0;
                    }

                    side.Add(ticks);
                    // Allocations are counted after the warm-up blocks only. The time sums and the
                    // Side frame counts both start at block 0, so the averages divide matching
                    // figures.
                    if (withView && b >= warmup)
                    {
                        if ((view.webView.Frame.Atlas?.Version ?? 0) == version)
                        {
                            quietFrames++;
                            quietAlloc += alloc;
                        }
                        else
                        {
                            newFrames++;
                            newAlloc += alloc;
                        }
                    }
                }
            }

            if (b >= warmup)
            {
                // Both halves have the same number of frames, so their sums compare directly: 264
                // ms against 240 ms gives 1.10.
                ratios.Add(shown.BlockTicks / (double)hidden.BlockTicks);
            }
        }

        // Submission has no line of its own; it is what remains of this total after the three
        // parts below.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main-thread frame  with web view {Ms(shown.Ticks, shown.Frames),8:F3} ms   without {Ms(hidden.Ticks, hidden.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which the game's step        {Ms(stepShown, shown.Frames),8:F3} ms   without {Ms(stepHidden, hidden.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which the draw list          {Ms(buildShown, shown.Frames),8:F3} ms   without {Ms(buildHidden, hidden.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which vertex data and texture uploads {Ms(recordShown, shown.Frames),8:F3} ms   without {Ms(recordHidden, hidden.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median block ratio               {Median(ratios),8:F3}   (target <= 1.15)"));
        // The clock started before the warm-up and these counts include it, so the rate covers the
        // same span.
        var fps = (shown.Frames + hidden.Frames) / wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"browser frames taken             {newFrames,8} of {newFrames + quietFrames} game frames with the web view (game at {fps:F1} frames a second)"));
        // The floor of 1 makes this print 0.0, not NaN, when every frame brought a new browser
        // frame.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated B/frame, no new frame  {quietAlloc / (double)Math.Max(1, quietFrames),8:F1}   (target 0)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated B/frame, new frame     {newAlloc / (double)Math.Max(1, newFrames),8:F1}"));
        view.OnClose(true);
        return 0;
    }

    /// <summary>
    /// Writes three images in order and returns 1 at the first wait that runs out, leaving those
    /// already written.
    /// </summary>
    private static int Screenshots(Frame frame, string dir)
    {
        Directory.CreateDirectory(dir);
        var commodity = new ChargeMallResponse.Commodity { id = 0, amount = 4.99, extra_items = new() { ["2"] = 500 } };
        var view = PayViewCanvas.Instance!;

        // The player's road: the deposit panel, then PayPal.
        DepositInfoUI.Instance!.Show(commodity);
        frame.Run(30);
        DepositInfoUI.Instance.OnCharge(DepositInfoUI.channel_key_paypal);
        // A finished URL alone doesn't mean there are pixels to show, so a browser frame is
        // required too.
        if (!frame.RunUntil(() => view.currPageFinishedUrl.Contains("/sandbox/checkout/", StringComparison.Ordinal) && view.webView is { Frame.HasFrame: true }, 30))
        {
            Console.Error.WriteLine("error: the checkout page did not show");
            return 1;
        }

        frame.RunFor(0.5);
        frame.Capture(Path.Combine(dir, "checkout.png"));
        view.OnClose(true);
        DepositInfoUI.Instance.ClosePanel();
        // Lets the closed panels settle before the card payment starts.
        frame.Run(120);

        // Filled by the request's callback; the wait below keeps the game stepping until it is no
        // longer null.
        string? text = null;
        var launch = new LaunchCreditCardRequest(t => text = t) { waitName = "CreditCardUI" };
        foreach (var (k, v) in (ReadOnlySpan<(string, object)>)[("app_order_id", HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId())), ("amount", 9.99), ("callback_url", "http://"),
            ("currency", "USD"), ("country", "US"), ("card_number", "4000000000003220"), ("cvc", "123"), ("year", "2030"), ("month", "12"),
            ("first_name", "Ada"), ("last_name", "Lovelace"), ("email", "ada@example.com"), ("white_list", "")])
        {
            launch.AddParam(k, v);
        }

        launch.Post();
        if (!frame.RunUntil(() => text is not null, 30))
        {
            Console.Error.WriteLine("error: no card launch answer");
            return 1;
        }

        var data = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text!).data!;
        // The address, the text to watch for and the scripts all come from the launch answer, so
        // this page belongs to the order just created.
        view.Show(commodity, new PayViewParams
        {
            deposite_type = "credit_card",
            order_no = data.order_no!,
            order_id = data.app_order_id!,
            url = data.url!,
            sub_string = data.monitor!.sub_string!,
            javascripts = data.HelperToJavaScript(),
        });
        if (!frame.RunUntil(() => view.currPageFinishedUrl.Contains("/sandbox/3ds/", StringComparison.Ordinal) && view.webView is { Frame.HasFrame: true }, 30))
        {
            Console.Error.WriteLine("error: the 3-D Secure page did not show");
            return 1;
        }

        // The helper fills in the code a second after the page finished.
        frame.RunFor(2.0);
        frame.Capture(Path.Combine(dir, "3ds.png"));
        view.OnClose(true);
        frame.Run(120);

        // A desktop without Chromium: the system browser (not opened here) and the developer panel.
        WebPages.Provider = null;
        Application.UrlOpener = _ => { };
        // Shows the same order again; the only change is that no page provider is set.
        view.Show(commodity, new PayViewParams
        {
            deposite_type = "credit_card",
            order_no = data.order_no!,
            order_id = data.app_order_id!,
            url = data.url!,
            sub_string = data.monitor!.sub_string!,
            javascripts = data.HelperToJavaScript(),
        });
        frame.Run(30);
        frame.Capture(Path.Combine(dir, "developer.png"));
        view.OnClose(true);
        frame.Run(10);
        return 0;
    }

    /// <summary>
    /// Stopwatch ticks to milliseconds per frame: at a frequency of 1,000,000,000, 240,000,000
    /// ticks over 120 frames give 2.0. Zero frames are divided as one.
    /// </summary>
    private static double Ms(long ticks, long frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    /// <summary>
    /// Sorts the caller's list in place, so its block order is lost. An even count averages the
    /// middle two: 1.0, 1.1, 1.2, 1.3 gives 1.15.
    /// </summary>
    private static double Median(List<double> v)
    {
        if (v.Count == 0)
        {
            return double.NaN;
        }

        v.Sort();
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[(v.Count / 2) - 1] + v[v.Count / 2]) / 2;
    }

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback without an error.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    private static string? StringOption(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Needs two integers around a lower-case x: 1920x1080 is taken, while 1920 or 1920X1080 gives
    /// the default size.
    /// </summary>
    private static (int, int) SizeOption(string[] args, int w, int h)
    {
        var s = StringOption(args, "--size")?.Split('x');
        return s is { Length: 2 } && int.TryParse(s[0], CultureInfo.InvariantCulture, out var a) && int.TryParse(s[1], CultureInfo.InvariantCulture, out var b) ? (a, b) : (w, h);
    }

    /// <summary>One window frame of the game: the main-thread work is timed and its allocations counted.</summary>
    private sealed class Frame(GameHost host, RaylibRenderer renderer, RenderList list)
    {
        /// <summary>Time spent turning the list into vertex data and uploading changed textures.</summary>
        public long RecordTicks;

        /// <summary>
        /// Running total of host.Step since this object was made.
        /// </summary>
        public long StepTicks;

        /// <summary>
        /// Running total of building the draw list, BeginDrawing included.
        /// </summary>
        public long BuildTicks;

        /// <summary>
        /// The returned time runs from the game's step to the end of submission. EndDrawing is left
        /// out because it swaps buffers and waits for the target frame rate, which would hide the
        /// real cost.
        /// </summary>
        public (long Ticks, long Alloc) Step()
        {
            host.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            // Render pixels per window unit, such as 2560 / 1280 = 2; the floor of 1 avoids
            // dividing by zero.
            WebPages.DeviceScale = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
            // Counts this thread only, so allocations made by workers don't show up in the result.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            var ts = Stopwatch.GetTimestamp();
            StepTicks += ts - t0;
            list.Build();
            Raylib.BeginDrawing();
            var tr = Stopwatch.GetTimestamp();
            BuildTicks += tr - ts;
            renderer.Record(list);
            RecordTicks += Stopwatch.GetTimestamp() - tr;
            renderer.Submit();
            var t1 = Stopwatch.GetTimestamp();
            var a1 = GC.GetAllocatedBytesForCurrentThread();
            Raylib.EndDrawing();
            return (t1 - t0, a1 - a0);
        }

        /// <summary>
        /// Counts frames, each worth 1/60 s of game time however long it really takes.
        /// </summary>
        public void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Step();
            }
        }

        /// <summary>
        /// Goes by the wall clock, for waits on the browser, which doesn't follow the game's fixed
        /// step.
        /// </summary>
        public void RunFor(double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                Step();
            }
        }

        /// <summary>
        /// Tests the condition before stepping, so one that already holds costs no frame. The time
        /// limit is checked between steps, and a slow step can overrun it.
        /// </summary>
        public bool RunUntil(Func<bool> condition, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                if (clock.Elapsed.TotalSeconds > seconds)
                {
                    return false;
                }

                Step();
            }

            return true;
        }

        /// <summary>
        /// Draws a frame of its own without touching the tick counters.
        /// </summary>
        public void Capture(string path)
        {
            host.Step(1f / 60f);
            list.Build();
            Raylib.BeginDrawing();
            renderer.Draw(list);
            // Flushes the vertices still queued in the batch, so the screen read below includes
            // them. The read has to come before EndDrawing swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
            Console.WriteLine("wrote " + path);
        }
    }

    /// <summary>
    /// Sums for one variant: Ticks and Frames cover the whole run, while BlockTicks restarts with
    /// each half and is read for the ratio once both halves are done.
    /// </summary>
    private sealed class Side
    {
        public long Ticks;
        public long Frames;
        public long BlockTicks;

        public void BeginBlock() => BlockTicks = 0;

        public void Add(long ticks)
        {
            Ticks += ticks;
            BlockTicks += ticks;
            Frames++;
        }
    }
}
