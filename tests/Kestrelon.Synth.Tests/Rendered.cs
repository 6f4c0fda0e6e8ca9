/*
 * Loads the game's audio recipes and renders their clips on first use, then shares the results
 * between tests through static Lazy fields. The name lists need only the library; the first call
 * to Clip renders every clip in parallel, and later calls are lookups by name.
 */
using Kestrelon.Synth;

namespace Kestrelon.Synth.Tests;

/// <summary>The game's own recipes, each rendered once for every test that looks at it.</summary>
internal static class Rendered
{
    private static readonly Lazy<AudioLibrary> LazyLibrary = new(() => AudioLibrary.Load(Path.Combine(ContentFolder(), "audio")));
    private static readonly Lazy<Dictionary<string, Kestrelon.Synth.Rendered>> LazyClips = new(() =>
        Library.All.AsParallel().ToDictionary(c => c.Name, c => c.Render()));

    public static AudioLibrary Library => LazyLibrary.Value;

    public static Kestrelon.Synth.Rendered Clip(string name) => LazyClips.Value[name];

    public static TheoryData<string> EffectNames() => [.. Library.Effects.Select(e => e.Name)];

    public static TheoryData<string> MusicNames() => [.. Library.Music.Select(e => e.Name)];

    public static TheoryData<string> AllNames() => [.. Library.All.Select(e => e.Name)];

    public static string ContentFolder()
    {
        // Climbs from the test binaries towards the root until a content folder that has an audio
        // folder turns up.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "audio")))
            {
                return c;
            }
        }

        throw new DirectoryNotFoundException("content/audio not found above " + AppContext.BaseDirectory);
    }
}
