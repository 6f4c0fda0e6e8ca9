using System.Runtime.ExceptionServices;
using Kestrelon.Engine;
using NetWork;

namespace Kestrelon.Game;

/// <summary>How a run of the game begins, as the executable's command line and settings decided it.</summary>
public sealed class GameStart
{
    public required string ContentPath { get; init; }

    public required string DataPath { get; init; }

    public required DepositSettings Deposit { get; init; }

    /// <summary>Seeds the random generator so a run can be replayed; null draws a fresh seed.</summary>
    public int? Seed { get; init; }

    /// <summary>The level opened first (1-based), played whether or not the map would open it.</summary>
    public int? Level { get; init; }

    public TheEnumManager.DIFFICUFT? Mode { get; init; }

    public bool TestMode { get; init; }

    /// <summary>The scene loaded first; null picks the menu, the level map for a purchase, the level for <see cref="Level"/>.</summary>
    public string? Scene { get; init; }

    /// <summary>The run buys from the shop, which it reaches from the level map.</summary>
    public bool StartsOnLevelMap { get; init; }

    /// <summary>
    /// No server is configured, so the sandbox inside the process serves: the transports hold their
    /// requests and the deposit panel says "sandbox" until its address arrives.
    /// </summary>
    public bool SandboxServes { get; init; }

    /// <summary>Why nothing may be saved in this run (a read-only data folder), said once at the start; null to save.</summary>
    public string? WithoutSaving { get; init; }

    /// <summary>Told the name of each set-up step as it ends (start-up breakdowns).</summary>
    public Action<string>? Trace { get; init; }
}

/// <summary>
/// The designers' data, the levels, the SVG art and the save file's reader, prepared on worker threads
/// while the window opens. Touches no engine state: <see cref="GameComposition.Compose"/> takes the
/// results on the main thread.
/// </summary>
public sealed class GamePreload
{
    private readonly Task<(GameContent Content, LevelLibrary Levels)> data;
    private readonly Task record;
    private readonly Task<bool> settings;
    private readonly Task<bool> text;
    private readonly string contentPath;
    private readonly string dataPath;
    private float artScale;

    private GamePreload(string contentPath, string dataPath, int screenHeight, Task? recordReader)
    {
        this.contentPath = contentPath;
        this.dataPath = dataPath;
        data = OnThread("content", () =>
        {
            var content = GameContent.Load(contentPath);
            return (content, LevelLibrary.Load(contentPath, content.Enemies));
        });
        artScale = SvgSprites.ScaleFor(screenHeight);
        SvgSprites.StartLoading(contentPath, dataPath, artScale);

        // The record's and the settings' serialisers are built on first use, the font's faces are read and
        // the shaper starts on the first label: doing it here keeps all three off the first frame, each on
        // a thread of its own (each is tens of milliseconds, and the first frame waits for the last).
        record = recordReader ?? OnThread("record", () =>
        {
            WarmRecordReader();
            return true;
        });
        settings = OnThread("settings", () =>
        {
            StoredSettings.PrepareReader();
            return true;
        });
        text = OnThread("text", () =>
        {
            new Kestrelon.Engine.UI.TextLayout().Layout("<b>Kestrelon</b> <i>0123456789</i>", Kestrelon.Engine.Rendering.Font.Default, 48, Color.White, 800, 100, Kestrelon.Engine.UI.TextAnchor.MiddleCenter, wrap: false);
            return true;
        });
    }

    /// <summary>
    /// Builds the record's XML serialiser (generated at run time): the longest of the warm-ups, so a start
    /// may run it on a thread of its own before anything else and hand the task to <see cref="Start"/>.
    /// </summary>
    public static void WarmRecordReader() => PlayerDataFile.FromXml(PlayerDataFile.ToXml(new ThePlayerData()));

    /// <summary>
    /// Starts the work on the main thread, before the host; nothing waits for it until
    /// <see cref="GameComposition.Compose"/>. The art is drawn for a framebuffer of
    /// <paramref name="screenHeight"/> rows (the window asked for), again if the window came out denser.
    /// </summary>
    /// <param name="recordReader">The record's serialiser, if <see cref="WarmRecordReader"/> was started already.</param>
    public static GamePreload Start(string contentPath, string dataPath, int screenHeight, Task? recordReader = null) => new(contentPath, dataPath, screenHeight, recordReader);

    internal (GameContent Content, LevelLibrary Levels) Data => Join(data);

    /// <summary>Waits for the warm-ups, so that a fault in one is not lost (what uses them waits for them anyway).</summary>
    internal void WaitForWarmUp()
    {
        Join(record);
        Join(settings);
        Join(text);
    }

    /// <summary>The art at the density of the framebuffer the host has (a high-DPI window needs more pixels than were asked for).</summary>
    internal void WaitForArt(int screenHeight)
    {
        var scale = SvgSprites.ScaleFor(screenHeight);
        if (scale != artScale)
        {
            artScale = scale;
            SvgSprites.StartLoading(contentPath, dataPath, scale);
        }

        _ = SvgSprites.Current;
    }

    private static void Join(Task task)
    {
        try
        {
            task.GetAwaiter().GetResult();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
            throw;
        }
    }

    private static T Join<T>(Task<T> task)
    {
        Join((Task)task);
        return task.GetAwaiter().GetResult();
    }

    // A thread of its own rather than the pool: the pool's first use costs more than the thread.
    private static Task<T> OnThread<T>(string name, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "preload " + name }.Start();
        return done.Task;
    }
}

/// <summary>The one place the game is wired into a host: content, levels, sound, art, scenes and the long-lived objects.</summary>
public static class GameComposition
{
    /// <summary>
    /// Composes the game in the host just made (after putting every game static back, as the host did
    /// the engine's) and loads its first scene. Non-zero (after one line on <paramref name="errors"/>)
    /// when it cannot start: 2 for a wrong option, 1 for broken content.
    /// </summary>
    public static int Compose(GameStart start, GamePreload preload, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(preload);
        ArgumentNullException.ThrowIfNull(errors);
        var trace = start.Trace;
        GameState.Reset();
        if (start.WithoutSaving is { } why)
        {
            TheDataManager.PlayWithoutSaving(why);
        }

        try
        {
            (GameContent.Current, LevelLibrary.Current) = preload.Data;
            trace?.Invoke("content");
            GameAudio.Load(start.ContentPath);
            trace?.Invoke("sound-recipes");
        }
        catch (ContentException e)
        {
            errors.WriteLine("Kestrelon: " + e.Message);
            return 1;
        }

        FunctionDefine.Apply(start.Deposit);
        if (start.SandboxServes)
        {
            FunctionDefine.ServersPending();
            DepositScreens.SandboxInUse = true;
        }

        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Rng.FixedSeed = start.Seed;
        if (start.Seed is { } seed)
        {
            Rng.InitState(seed);
        }

        var levels = LevelLibrary.Current.LEVELS.Count;
        if (start.Level is { } level && level > levels)
        {
            errors.WriteLine($"Kestrelon: --level: there are {levels} levels, got {level}");
            return 2;
        }

        GameplayScene.LevelOverride = start.Level;
        GameplayScene.ModeOverride = start.Mode;
        GameScenes.RegisterAll();
        Gallery.Register();
        var first = start.Scene ?? (start.StartsOnLevelMap ? TheEnumManager.SCENE.LevelSelection
            : start.Level is null ? TheEnumManager.SCENE.Menu : TheEnumManager.SCENE.Gameplay).ToString();
        if (!SceneManager.Exists(first))
        {
            errors.WriteLine($"Kestrelon: --scene: no scene named '{first}' (scenes: {string.Join(", ", SceneManager.SceneNames)})");
            return 2;
        }

        trace?.Invoke("scenes");
        try
        {
            preload.WaitForArt(Screen.Height);
        }
        catch (ContentException e)
        {
            errors.WriteLine("Kestrelon: " + e.Message);
            return 1;
        }

        trace?.Invoke("svg-art");
        // The long-lived objects do not wait for the warm-ups as a whole: the record's reader, the settings'
        // and the shaper are each waited for where first used (their type initialisers run once).
        GameScenes.CreatePersistentObjects(start.TestMode ? ThePlatformManager.MODE.Testting : ThePlatformManager.MODE.Release);
        trace?.Invoke("persistent-objects");
        preload.WaitForWarmUp();
        SceneManager.LoadScene(first);
        trace?.Invoke("first-scene");
        return 0;
    }
}
