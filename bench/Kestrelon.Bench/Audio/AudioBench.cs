/*
 * Times loading the whole audio library twice per round, first into an empty cache folder and then
 * from the folder that load filled, and sets both beside plain file writes and reads of the same
 * WAV bytes. Run does one round more than asked for, keeps the times of all but the first, and
 * prints the medians that Median takes. The order within a round matters: the second load needs
 * what the first one stored, and the plain files are made from the clips the second load returned.
 * The temporary root is deleted on success, on the early error return and on an exception alike.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Synth;

namespace Kestrelon.Bench.Audio;

/// <summary>
/// Every clip of content/audio on a cache miss (rendered on the game's worker threads and stored) and on a
/// hit (read back), in one run, against plain reads and writes of the same bytes.
/// dotnet run -c Release --project bench/Kestrelon.Bench -- audio [--runs N]
/// </summary>
internal static class AudioBench
{
    [Bench("audio", "all clips rendered on a cache miss and loaded on a hit, against plain file writes and reads [--runs N]")]
    private static int Run(string[] args)
    {
        var runs = Render.RenderBench.IntOption(args, "--runs", 3);
        var library = AudioLibrary.Load(Path.Combine(Application.ContentPath, "audio"));
        var root = Directory.CreateTempSubdirectory("kestrelon-audio-bench-").FullName;
        try
        {
            var miss = new List<double>();
            var hit = new List<double>();
            var plainWrite = new List<double>();
            var plainRead = new List<double>();
            long bytes = 0;
            double seconds = 0;
            for (var r = 0; r < runs + 1; r++)
            {
                // A folder of its own for each round keeps the first load from finding clips that
                // an earlier round stored.
                var folder = Path.Combine(root, "cache-" + r.ToString(CultureInfo.InvariantCulture));
                var loaded = new System.Collections.Concurrent.ConcurrentBag<LoadedClip>();
                var sw = Stopwatch.StartNew();
                ClipLoader.LoadAllAsync(library, new ClipCache(folder), loaded.Add, (c, e) => Console.Error.WriteLine($"{c.Name}: {e.Message}")).GetAwaiter().GetResult();
                var missMs = sw.Elapsed.TotalMilliseconds;

                // Only clips of the second load may be in the bag from here on; those of the first
                // would trip the FromCache check and count twice in the sums.
                loaded.Clear();
                sw.Restart();
                ClipLoader.LoadAllAsync(library, new ClipCache(folder), loaded.Add, (c, e) => Console.Error.WriteLine($"{c.Name}: {e.Message}")).GetAwaiter().GetResult();
                var hitMs = sw.Elapsed.TotalMilliseconds;
                if (loaded.Any(l => !l.FromCache))
                {
                    Console.Error.WriteLine("error: a clip was rendered again on the second load");
                    return 1;
                }

                // Baselines: the same bytes written to and read from plain files, one thread.
                var plain = Path.Combine(root, "plain-" + r.ToString(CultureInfo.InvariantCulture));
                Directory.CreateDirectory(plain);
                var wavs = loaded.Select(l => (l.Recipe.Name, l.Wav)).ToArray();
                sw.Restart();
                foreach (var (name, wav) in wavs)
                {
                    File.WriteAllBytes(Path.Combine(plain, name + ".wav"), wav);
                }

                var writeMs = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                foreach (var (name, _) in wavs)
                {
                    _ = File.ReadAllBytes(Path.Combine(plain, name + ".wav"));
                }

                var readMs = sw.Elapsed.TotalMilliseconds;
                // The cast makes the sum a long, so large libraries do not overflow an int. Both
                // totals are overwritten each round, and the report uses those of the last one.
                bytes = wavs.Sum(w => (long)w.Wav.Length);
                seconds = loaded.Sum(l => l.Seconds);
                if (r > 0)
                {
                    // The first round warms the JIT and the disk cache; it is not counted.
                    miss.Add(missMs);
                    hit.Add(hitMs);
                    plainWrite.Add(writeMs);
                    plainRead.Add(readMs);
                }
            }

            var m = Median(miss);
            var h = Median(hit);
            var w = Median(plainWrite);
            var rd = Median(plainRead);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"audio: {library.All.Count()} clips, {seconds:F0} s of sound, {bytes / 1e6:F1} MB; {runs} runs, medians"));
            // The speed is sound length over load time: 120 s of sound in a median of 2000 ms
            // prints as 60x.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  miss (render + store) {m,8:F1} ms  = {seconds / (m / 1000):F0}x real time; plain write of the same bytes {w:F1} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  hit  (read + check)   {h,8:F1} ms  plain read of the same bytes {rd:F1} ms, ratio {h / rd:F2}"));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Sorts a copy and takes the middle, or the mean of the two middle values: 3 values give s[1],
    /// 4 give (s[1] + s[2]) / 2. The list must not be empty, which holds here because IntOption
    /// returns only positive run counts or the fallback of 3.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }
}
