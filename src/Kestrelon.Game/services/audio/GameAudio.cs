using System.Diagnostics;
using System.Globalization;
using Kestrelon.Synth;

namespace Kestrelon.Game;

/// <summary>
/// The game's sounds, made from the recipes in content/audio. <see cref="Load"/> gives every effect and
/// soundtrack a clip at once (pending, silent) and reads the recipes on a worker; <see cref="StartLoading"/>
/// fills the clips on worker threads from the cache in the data folder, rendering what the cache lacks,
/// and hands each one to the main thread as it is ready.
/// </summary>
public static class GameAudio
{
    /// <summary>The cache folder inside the persistent data folder.</summary>
    public const string CACHE_FOLDER = "audio-cache";

    /// <summary>Clips the game plays besides <see cref="TheSound.SOUND_IN_GAME"/>: deaths, set on the enemy and soldier templates.</summary>
    public static readonly string[] DEATH_SOUNDS = ["enemy_die", "enemy_die_air", "enemy_die_boss", "soldier_die"];

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static Task<AudioLibrary>? parsing;
    private static Task? loading;

    /// <summary>The recipes, once read and checked (set on the main thread).</summary>
    public static AudioLibrary? Library { get; private set; }

    /// <summary>Soundtrack clip names in content order; the first is the start-up track.</summary>
    public static IReadOnlyList<string> SoundtrackNames { get; private set; } = [];

    /// <summary>The clips still waiting for their sound.</summary>
    public static int PendingCount => Clips.Values.Count(c => c.Pending);

    /// <summary>
    /// Gives every effect and soundtrack a pending clip and registers the resources "Audio/NAME" (call it after
    /// the host is created: a new host forgets its resources); reads only
    /// the soundtrack names now (throws <see cref="ContentException"/> naming the file and field) and starts
    /// reading and checking the full recipes on a worker, so the first frame does not wait for them.
    /// </summary>
    public static void Load(string contentPath)
    {
        var audioDir = Path.Combine(contentPath, "audio");
        try
        {
            SoundtrackNames = AudioLibrary.ReadSoundtrackNames(audioDir);
        }
        catch (RecipeException e)
        {
            throw new ContentException(e.Message, e);
        }

        Clips.Clear();
        foreach (var name in EffectNames().Concat(SoundtrackNames))
        {
            Clips[name] = new AudioClip(name) { Pending = true };
        }

        Library = null;
        loading = null;
        // A thread of its own: the first use of the thread pool would cost the first frame more than this.
        var read = new TaskCompletionSource<AudioLibrary>(TaskCreationOptions.RunContinuationsAsynchronously);
        parsing = read.Task;
        new Thread(() =>
        {
            try
            {
                read.SetResult(Check(AudioLibrary.Load(audioDir)));
            }
#pragma warning disable CA1031 // Whatever goes wrong is reported once, through the task, after the first frame.
            catch (Exception e)
#pragma warning restore CA1031
            {
                read.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "audio recipes",
            Priority = ThreadPriority.BelowNormal,
        }.Start();
        foreach (var (name, clip) in Clips)
        {
            Resources.Register("Audio/" + name, clip);
        }
    }

    /// <summary>
    /// Once the recipes are read (on a worker), fills every clip from the cache in <paramref name="dataPath"/>,
    /// rendering (and storing) what it lacks, and returns at once. Each clip is handed over on the main
    /// thread; one log line says when all are ready, or why there is no sound.
    /// </summary>
    public static Task StartLoading(string dataPath)
    {
        if (parsing is not { } parse)
        {
            return Task.CompletedTask;
        }

        return loading ??= FillWhenRead(parse, new ClipCache(Path.Combine(dataPath, CACHE_FOLDER)));
    }

    private static async Task FillWhenRead(Task<AudioLibrary> parse, ClipCache cache)
    {
        AudioLibrary library;
        try
        {
            library = await parse.ConfigureAwait(false);
        }
        catch (Exception e) when (e is RecipeException or ContentException)
        {
            MainThread.Post(() => Log.Error("audio: the game runs silently: " + e.Message));
            return;
        }
#pragma warning disable CA1031 // A fault in the synthesiser must not take the game down: it plays silently and says why.
        catch (Exception e)
#pragma warning restore CA1031
        {
            MainThread.Post(() => Log.Error("audio: the game runs silently: " + e));
            return;
        }

        MainThread.Post(() => Library = library);
        await Fill(library, cache).ConfigureAwait(false);
    }

    private static AudioLibrary Check(AudioLibrary library)
    {
        var names = library.Effects.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var s in EffectNames())
        {
            if (!names.Contains(s))
            {
                throw new ContentException($"content/audio/effects.json: clips.{s}: missing (every sound the game plays needs a recipe)");
            }
        }

        return library;
    }

    private static IEnumerable<string> EffectNames() => Enum.GetValues<TheSound.SOUND_IN_GAME>().Select(s => s.ToString()).Concat(DEATH_SOUNDS);

    private static Task Fill(AudioLibrary library, ClipCache cache)
    {
        var sw = Stopwatch.StartNew();
        var hits = 0;
        var rendered = 0;
        var failures = 0;
        var all = ClipLoader.LoadAllAsync(
            library,
            cache,
            ready =>
            {
                Interlocked.Increment(ref ready.FromCache ? ref hits : ref rendered);
                MainThread.Post(() =>
                {
                    if (Clips.TryGetValue(ready.Recipe.Name, out var clip))
                    {
                        clip.Fill(ready.Wav, (float)ready.Seconds);
                    }
                });
            },
            (clip, e) =>
            {
                Interlocked.Increment(ref failures);
                MainThread.Post(() => Log.Error($"audio: clip '{clip.Name}' could not be made: {e.Message}"));
            });
        return all.ContinueWith(
            _ => MainThread.Post(() => Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"audio: {hits + rendered} clips ready ({hits} from the cache, {rendered} rendered{(failures > 0 ? $", {failures} failed" : string.Empty)}) in {sw.Elapsed.TotalSeconds:F1} s"))),
            TaskScheduler.Default);
    }

    /// <summary>Forgets the clips (tests and a second host start clean).</summary>
    internal static void Reset()
    {
        Clips.Clear();
        Library = null;
        SoundtrackNames = [];
        parsing = null;
        loading = null;
    }
}
