using Kestrelon.Desktop;
using Kestrelon.Engine;
using Kestrelon.Game;
using NetWork;

namespace Kestrelon;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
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

        if (GameDataFolder.Check() is { } badFolder)
        {
            return badFolder;
        }

        DepositSettings settings;
        try
        {
            settings = DepositSettings.Load(Application.PersistentDataPath, options.DepositArgs);
        }
        catch (DepositSettingsException e)
        {
            Console.Error.WriteLine("Kestrelon: " + e.Message);
            return 2;
        }

        if (options.CheckServers)
        {
            return ServerCheck.Run(settings, Console.Out);
        }

        if (GameDataFolder.Claim(out var folderLock) is { } inUse)
        {
            return inUse;
        }

        using (folderLock)
        {
            FunctionDefine.Apply(settings);
            ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            EmbeddedSandbox.StartIfNeeded(settings, Application.PersistentDataPath);
            if (options.Headless)
            {
                return GameDataFolder.Finish(RunHeadless(options));
            }

            if (!InAppBrowser.TryStart(options, settings, out var browser, out var browserError))
            {
                Console.Error.WriteLine("Kestrelon: " + browserError);
                return 2;
            }

            try
            {
                return GameDataFolder.Finish(RunWindowed(options));
            }
            finally
            {
                browser?.Dispose();
            }
        }
    }

    private static int RunHeadless(CommandLine options)
    {
        var host = GameHost.CreateHeadless();
        var refused = SetUp(options);
        if (refused != 0)
        {
            return refused;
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
        var result = bot ? TheBot.Play(host, level, mode, step) : LevelAutoPlay.Play(host, level, mode, step);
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

    private static int RunWindowed(CommandLine options)
    {
        var windowArgs = new List<string>();
        if (options.Screenshot is not null)
        {
            windowArgs.AddRange(["--screenshot", options.Screenshot]);
        }

        if (options.Size is not null)
        {
            windowArgs.AddRange(["--size", options.Size]);
        }

        if (options.ResizeAt is not null)
        {
            windowArgs.AddRange(["--resize-at", options.ResizeAt]);
        }

        if (options.Frames is { } frames)
        {
            windowArgs.AddRange(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }

        if (!DesktopOptions.TryParse(windowArgs, out var window, out _, out var error))
        {
            Console.Error.WriteLine("Kestrelon: " + error);
            return 2;
        }

        // The game loads its first scene itself (after the long-lived objects exist).
        window.Scene = null;
        window.ScriptedInput = options.Bot;

        // Sound is made (or read from the cache) on worker threads once the first frame is up.
        window.FirstFrameDrawn = () => GameAudio.StartLoading(Application.PersistentDataPath);
        var campaignCode = 0;
        var code = DesktopApp.Run(window, host =>
        {
            var refused = SetUp(options);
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
                host.AddSystem(new TheBot.Driver(new TheBot(host)));
            }

            return refused;
        });
        return code != 0 ? code : campaignCode;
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

    /// <summary>
    /// Wires the game into the current host. Non-zero (after one line on standard error) when it cannot
    /// start: 2 for a wrong option, 1 for broken content.
    /// </summary>
    private static int SetUp(CommandLine options)
    {
        try
        {
            GameContent.Current = GameContent.Load(Application.ContentPath);
            LevelLibrary.Current = LevelLibrary.Load(Application.ContentPath, GameContent.Current.ENEMY_DATA_MANAGER);
            GameAudio.Load(Application.ContentPath);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Kestrelon: " + e.Message);
            return 1;
        }

        Rng.FixedSeed = options.Seed;
        if (options.Seed is { } seed)
        {
            Rng.InitState(seed);
        }

        if (options.Level is { } level && level > LevelLibrary.Current.LEVELS.Count)
        {
            Console.Error.WriteLine($"Kestrelon: --level: there are {LevelLibrary.Current.LEVELS.Count} levels, got {level}");
            return 2;
        }

        GameplayScene.LevelOverride = options.Level;
        GameplayScene.ModeOverride = options.Mode;
        GameScenes.RegisterAll();
        Gallery.Register();
        var first = options.Scene ?? (options.Purchase is not null ? TheEnumManager.SCENE.LevelSelection
            : options.Level is null ? TheEnumManager.SCENE.Menu : TheEnumManager.SCENE.Gameplay).ToString();
        if (!SceneManager.Exists(first))
        {
            Console.Error.WriteLine($"Kestrelon: --scene: no scene named '{first}' (scenes: {string.Join(", ", SceneManager.SceneNames)})");
            return 2;
        }

        try
        {
            // Drawn at the framebuffer's density, so a high-DPI window gets sharp sprites, not stretched ones.
            SvgSprites.Load(Application.ContentPath, Application.PersistentDataPath, SvgSprites.ScaleFor(Screen.Height));
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Kestrelon: " + e.Message);
            return 1;
        }

        GameScenes.CreatePersistentObjects(options.TestMode ? ThePlatformManager.MODE.Testting : ThePlatformManager.MODE.Release);
        SceneManager.LoadScene(first);
        return 0;
    }
}
