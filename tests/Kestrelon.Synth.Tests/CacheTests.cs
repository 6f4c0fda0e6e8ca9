/*
 * Checks how ClipLoader and ClipCache work together: a miss renders a clip and stores it, a hit
 * reads it back, and a damaged or unwritable cache still ends in a usable clip. Most tests load
 * the one Coin recipe and look at FromCache and at the files on disk; the last loads the whole
 * library twice.
 */
using Kestrelon.Synth;

namespace Kestrelon.Synth.Tests;

public sealed class CacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder
    /// of its own, which Dispose removes.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-audio-cache-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Single throws unless exactly one effect has this name.
    /// </summary>
    private static ClipRecipe Coin => Rendered.Library.Effects.Single(e => e.Name == "ui_coin");

    [Fact]
    public void A_miss_renders_and_stores_and_a_hit_reads_back_the_same_bytes()
    {
        var cache = new ClipCache(dir);
        var first = ClipLoader.Load(Coin, cache);
        Assert.False(first.FromCache);
        Assert.True(File.Exists(cache.PathOf(Coin)));

        var second = ClipLoader.Load(Coin, cache);
        Assert.True(second.FromCache);
        Assert.Equal(first.Wav, second.Wav);
        Assert.Equal(first.Seconds, second.Seconds, 3);
        // No partly written file may stay behind after a store.
        Assert.Empty(Directory.EnumerateFiles(dir, "*.part"));
    }

    /// <summary>
    /// 0 is an empty file, 30 ends inside the usual 44-byte WAV header, and 2000 lies beyond that
    /// header. The clip must be at least 2000 bytes long, or the slice throws.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(2000)]
    public void A_truncated_cache_file_is_thrown_away_and_rendered_again(int keep)
    {
        var cache = new ClipCache(dir);
        var whole = ClipLoader.Load(Coin, cache).Wav;
        File.WriteAllBytes(cache.PathOf(Coin), whole[..keep]);

        // Asked directly first, to show that the cache itself rejects the file by returning null
        // and does not throw.
        Assert.Null(cache.TryRead(Coin));
        var again = ClipLoader.Load(Coin, cache);
        Assert.False(again.FromCache);
        // Equal bytes show that the damaged file was replaced and that rendering the recipe again
        // gives the same result.
        Assert.Equal(whole, File.ReadAllBytes(cache.PathOf(Coin)));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_clip()
    {
        // A file where the folder should be: every write fails, as on a read-only or broken data folder.
        var blocked = Path.Combine(dir, "blocked");
        File.WriteAllBytes(blocked, [0]);
        var cache = new ClipCache(blocked);
        var loaded = ClipLoader.Load(Coin, cache);
        Assert.False(loaded.FromCache);
        Assert.True(ClipCache.IsWholeWav(loaded.Wav));
        Assert.Null(cache.TryRead(Coin));
    }

    [Fact]
    public void Storing_a_new_rendering_removes_the_clips_older_ones()
    {
        var cache = new ClipCache(dir);
        var stale = Path.Combine(dir, "ui_coin-0123456789abcdef.wav");
        // Shares the start "ui_coin" but belongs to another clip. A clean-up that matched on that
        // prefix alone would delete it too.
        var other = Path.Combine(dir, "ui_coin_big-0123456789abcdef.wav");
        File.WriteAllBytes(stale, [1, 2, 3]);
        File.WriteAllBytes(other, [1, 2, 3]);
        ClipLoader.Load(Coin, cache);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(other));
    }

    [Fact]
    public async Task Loading_everything_reports_each_clip_once_and_a_second_run_is_all_hits()
    {
        var cache = new ClipCache(dir);
        // Concurrent bags let the callbacks add from several threads at once. They keep no order,
        // so both name lists are sorted before comparing, and a clip reported twice would still
        // show.
        var names = new System.Collections.Concurrent.ConcurrentBag<(string, bool)>();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        await ClipLoader.LoadAllAsync(Rendered.Library, cache, c => names.Add((c.Recipe.Name, c.FromCache)), (c, _) => failures.Add(c.Name));
        Assert.Empty(failures);
        Assert.Equal(Rendered.Library.All.Select(c => c.Name).Order(), names.Select(n => n.Item1).Order());

        // Emptied so that the second run is judged only by its own reports.
        names.Clear();
        await ClipLoader.LoadAllAsync(Rendered.Library, cache, c => names.Add((c.Recipe.Name, c.FromCache)), (c, _) => failures.Add(c.Name));
        Assert.All(names, n => Assert.True(n.Item2, n.Item1 + " was rendered again"));
    }
}
