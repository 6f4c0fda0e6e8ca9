using Kestrelon.Desktop;
using Kestrelon.Engine;
using Kestrelon.Game;
using Kestrelon.WebView;
using NetWork;

namespace Kestrelon;

internal static class Program
{
    private static readonly System.Diagnostics.Stopwatch Clock = System.Diagnostics.Stopwatch.StartNew();
    private static Action<string>? trace;
    private static Task? recordReader;

    private static void Trace(string step) => trace?.Invoke(step);

    private static int Main(string[] args)
    {
        // The record's serialiser takes longest of all that comes before the first frame: it begins first,
        // on a thread that also loads the game's code (this one goes on to the window).
        var warm = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        recordReader = warm.Task;
        new Thread(() =>
        {
            try
            {
                GamePreload.WarmRecordReader();
                warm.SetResult();
            }
            catch (Exception e)
            {
                warm.SetException(e);
            }
        })
        { IsBackground = true, Name = "record reader" }.Start();
        var options = CommandLine.Parse(args, out var error);
        if (options is { Headless: false, Help: false, CheckServers: false })
        {
            // Whether a window can open is asked while the data folder and settings are read.
            DisplayProbe.Start();
        }

        if (options?.StartupTrace == true)
        {
            // Steps that end on another thread than this one are named "worker-...": the breakdown times
            // the main thread's steps one after the other and shows when each worker step ended.
            var main = Environment.CurrentManagedThreadId;
            trace = s => Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"startup: {(Environment.CurrentManagedThreadId == main ? string.Empty : "worker-")}{s} {Clock.Elapsed.TotalMilliseconds:F1}"));
            Trace("main");
        }

        if (options is null)
        {
            Console.Error.WriteLine("Kestrelon: " + error);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.DataDir is not null)
        {
            Application.SetPersistentDataPath(options.DataDir);
        }

        if (options.Content is not null)
        {
            Application.ContentPath = Path.GetFullPath(options.Content);
        }

        if (options.Headless || options.CheckServers)
        {
            var ready = Prepare(options);
            if (ready.Code != 0)
            {
                return ready.Code;
            }

            if (options.CheckServers)
            {
                return ServerCheck.Run(ready.Settings!, Console.Out);
            }

            using (ready.FolderLock)
            {
                return GameDataFolder.Finish(RunHeadless(options, ready.Start!, ready.Preload!));
            }
        }

        // The window opens on this thread while a worker checks the data folder, reads the settings and
        // starts the content; a fault there closes the window with its one line.
        var preparing = Task.Factory.StartNew(() => Prepare(options), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            return RunWindowed(options, preparing);
        }
        finally
        {
            preparing.GetAwaiter().GetResult().FolderLock?.Dispose();
        }
    }

    /// <summary>What a run needs before its first scene, or the exit code after one line on standard error.</summary>
    private sealed record Prepared(int Code, DepositSettings? Settings = null, IDisposable? FolderLock = null, GameStart? Start = null, GamePreload? Preload = null);

    /// <summary>Checks the data folder, reads the deposit settings, takes the folder and starts reading content, levels and art.</summary>
    private static Prepared Prepare(CommandLine options)
    {
        if (GameDataFolder.Check() is { } badFolder)
        {
            return new(badFolder);
        }

        DepositSettings settings;
        try
        {
            settings = DepositSettings.Load(Application.PersistentDataPath, options.DepositArgs);
        }
        catch (DepositSettingsException e)
        {
            Console.Error.WriteLine("Kestrelon: " + e.Message);
            return new(2);
        }

        if (options.CheckServers)
        {
            return new(0, settings);
        }

        if (GameDataFolder.Claim(out var folderLock, out var withoutSaving) is { } inUse)
        {
            return new(inUse);
        }

        Trace("settings");
        // Content, levels and art are read on workers while the window opens.
        var preload = GamePreload.Start(Application.ContentPath, Application.PersistentDataPath, options.Headless ? 720 : options.Window.Height, recordReader);
        var start = new GameStart
        {
            ContentPath = Application.ContentPath,
            DataPath = Application.PersistentDataPath,
            Deposit = settings,
            Seed = options.Seed,
            Level = options.Level,
            Mode = options.Mode,
            TestMode = options.TestMode,
            Scene = options.Scene,
            StartsOnLevelMap = options.Purchase is not null,
            SandboxServes = EmbeddedSandbox.Serves(settings),
            WithoutSaving = withoutSaving,
            Trace = trace,
        };
        return new(0, settings, folderLock, start, preload);
    }

    private static int RunHeadless(CommandLine options, GameStart start, GamePreload preload)
    {
        var host = GameHost.CreateHeadless();
        var refused = GameComposition.Compose(start, preload, Console.Error);
        if (refused != 0)
        {
            return refused;
        }

        if (start.SandboxServes)
        {
            EmbeddedSandbox.Start(start.Deposit, start.DataPath);
        }

        const float step = 1f / 60f;
        if (options.Purchase is { } product)
        {
            var buyer = PurchaseBot.Play(host, product, options.Card, step);
            return EndPurchase(buyer, host);
        }

        if (options.Campaign)
        {
            host.Step(step);
            // Headless, a day passes between levels, so the daily gift comes round as in weeks of play.
            var days = new MetaStages.DayClock(DateTimeOffset.UtcNow);
            CheckIn.Clock = days;
            var campaign = CampaignBot.Run(host, Console.WriteLine, LevelLibrary.Current!.LEVELS.Count, step, b => MetaStages.AddTo(b, !options.NoUpgrades, days));
            Application.Quit();
            host.Shutdown();
            return campaign.Succeeded ? 0 : 1;
        }

        if (options.Level is { } level)
        {
            return PlayLevelHeadless(host, level, options.Mode ?? TheEnumManager.DIFFICUFT.Normal, step, options.Bot);
        }

        var frames = options.Frames ?? int.MaxValue;
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Step(step);
        }

        // The end of --frames quits the ordinary way, so the quit handlers (the save) run.
        Application.Quit();
        host.Shutdown();
        return 0;
    }

    /// <summary>Plays the level to its result popup and prints the one result line.</summary>
    private static int PlayLevelHeadless(GameHost host, int level, TheEnumManager.DIFFICUFT mode, float step, bool bot)
    {
        // The first frame starts the long-lived objects, which loads the player record.
        host.Step(step);
        var result = bot ? LevelBot.Play(host, level, mode, step) : LevelAutoPlay.Play(host, level, mode, step);
        if (result is null)
        {
            Console.Error.WriteLine($"Kestrelon: level {level} did not come to an end");
        }
        else
        {
            Console.WriteLine(result.Line);
        }

        Application.Quit();
        host.Shutdown();
        return result is null ? 1 : 0;
    }

    private static int RunWindowed(CommandLine options, Task<Prepared> preparing)
    {
        var window = options.Window;
        // The game loads its first scene itself (after the long-lived objects exist).
        window.Scene = null;
        window.Trace = trace;
        GameStart? start = null;
        ChromiumBrowser? browser = null;

        // Sound is made (or read from the cache) on worker threads, and the sandbox servers start, once
        // the first frame is up: nothing on the first screen needs them.
        window.FirstFrameDrawn = () =>
        {
            GameAudio.StartLoading(start!.DataPath);
            if (start.SandboxServes)
            {
                EmbeddedSandbox.Start(start.Deposit, start.DataPath);
            }
        };
        var campaignCode = 0;
        try
        {
            var code = DesktopApp.Run(window, host =>
            {
                var ready = preparing.GetAwaiter().GetResult();
                if (ready.Code != 0)
                {
                    return ready.Code;
                }

                if (!InAppBrowser.TryStart(options, ready.Settings!, out browser, out var browserError))
                {
                    Console.Error.WriteLine("Kestrelon: " + browserError);
                    return 2;
                }

                Trace("browser");
                start = ready.Start!;
                var refused = GameComposition.Compose(start, ready.Preload!, Console.Error);
                if (refused == 0 && options.Campaign)
                {
                    var bot = new CampaignBot(host, Console.WriteLine, LevelLibrary.Current!.LEVELS.Count);
                    MetaStages.AddTo(bot, !options.NoUpgrades);
                    host.AddSystem(new CampaignBot.Driver(bot, b =>
                    {
                        campaignCode = b.Succeeded ? 0 : 1;
                        Application.Quit();
                    }));
                }
                else if (refused == 0 && options.Purchase is { } product)
                {
                    var buyer = new PurchaseBot(host, product, options.Card);
                    host.AddSystem(new PurchaseBot.Driver(buyer, b =>
                    {
                        campaignCode = EndPurchase(b, null);
                        Application.Quit();
                    }));
                }
                else if (refused == 0 && options.Bot)
                {
                    // Watching the bot: it taps through the window's scripted pointer, frame by frame.
                    host.AddSystem(new LevelBot.Driver(new LevelBot(host)));
                }

                return refused;
            });
            return GameDataFolder.Finish(code != 0 ? code : campaignCode);
        }
        finally
        {
            browser?.Dispose();
        }
    }

    /// <summary>Prints the purchase line; 0 when the outcome is the one the sandbox's test-card table promises.</summary>
    private static int EndPurchase(PurchaseBot buyer, GameHost? host)
    {
        Console.WriteLine(buyer.Line ?? "purchase: product=? status=cancelled (the shop or the deposit panel did not come up)");
        if (host is not null)
        {
            Application.Quit();
            host.Shutdown();
        }

        return buyer.Line is not null && buyer.Matches ? 0 : 1;
    }
}
