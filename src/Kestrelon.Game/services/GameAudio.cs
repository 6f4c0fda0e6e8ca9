using System.Diagnostics;
using System.Globalization;
using Kestrelon.Synth;

namespace Kestrelon.Game;

/// <summary>
/// The game's sounds, made from the recipes in content/audio. <see cref="Load"/> reads and checks the
/// recipes and gives every effect and soundtrack a clip at once (pending, silent); <see cref="StartLoading"/>
/// fills them on worker threads from the cache in the data folder, rendering what the cache lacks, and
/// hands each one to the main thread as it is ready.
/// </summary>
public static class GameAudio
{
    /// <summary>The cache folder inside the persistent data folder.</summary>
    public const string CACHE_FOLDER = "audio-cache";

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private static bool providerAdded;
    private static Task? loading;

    public static AudioLibrary? Library { get; private set; }

    /// <summary>Soundtrack clip names in content order; the first is the start-up track.</summary>
    public static IReadOnlyList<string> SoundtrackNames { get; private set; } = [];

    /// <summary>The clips still waiting for their sound.</summary>
    public static int PendingCount => Clips.Values.Count(c => c.Pending);

    /// <summary>
    /// Reads the recipes under <paramref name="contentPath"/>/audio and registers the resources "Audio/NAME".
    /// Throws <see cref="ContentException"/> naming the file and the field.
    /// </summary>
    public static void Load(string contentPath)
    {
        AudioLibrary library;
        try
        {
            library = AudioLibrary.Load(Path.Combine(contentPath, "audio"));
        }
        catch (RecipeException e)
        {
            throw new ContentException(e.Message, e);
        }

        var names = library.Effects.Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var s in Enum.GetValues<TheSound.SOUND_IN_GAME>())
        {
            if (!names.Contains(s.ToString()))
            {
                throw new ContentException($"content/audio/effects.json: clips.{s}: missing (every sound the game plays needs a recipe)");
            }
        }

        Clips.Clear();
        foreach (var c in library.All)
        {
            Clips[c.Name] = new AudioClip(c.Name, null, (float)c.EstimatedSeconds) { Pending = true };
        }

        Library = library;
        SoundtrackNames = [.. library.Music.Select(m => m.Name)];
        if (!providerAdded)
        {
            Resources.AddProvider(static (path, type) =>
                type == typeof(AudioClip) && path.StartsWith("Audio/", StringComparison.Ordinal) && Clips.TryGetValue(path[6..], out var clip) ? clip : null);
            providerAdded = true;
        }
    }

    /// <summary>
    /// Fills every clip on worker threads (cache hits are a file read; misses are rendered and stored) and
    /// returns at once. Each clip is handed over on the main thread; one log line says when all are ready.
    /// </summary>
    public static Task StartLoading(string dataPath)
    {
        if (Library is not { } library)
        {
            return Task.CompletedTask;
        }

        if (loading is not null)
        {
            return loading;
        }

        var cache = new ClipCache(Path.Combine(dataPath, CACHE_FOLDER));
        var sw = Stopwatch.StartNew();
        var hits = 0;
        var rendered = 0;
        var failures = 0;
        loading = ClipLoader.LoadAllAsync(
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
        loading.ContinueWith(
            _ => MainThread.Post(() => Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"audio: {hits + rendered} clips ready ({hits} from the cache, {rendered} rendered{(failures > 0 ? $", {failures} failed" : string.Empty)}) in {sw.Elapsed.TotalSeconds:F1} s"))),
            TaskScheduler.Default);
        return loading;
    }

    /// <summary>Forgets the clips (tests and a second host start clean).</summary>
    internal static void Reset()
    {
        Clips.Clear();
        Library = null;
        SoundtrackNames = [];
        loading = null;
    }
}
