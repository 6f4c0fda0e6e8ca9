/*
 * Measures what the engine adds to a trivial update by stepping a headless host full of Walker
 * components and running Baseline, the same arithmetic, over an array of Mover structs. After a
 * warm-up, Run times the two in alternating blocks and keeps one ratio per pair, so a slowdown of
 * the machine that lasts longer than a pair hardly shifts the median ratio. A separate pass of
 * steps then counts allocated bytes and gen0 collections, apart from the timing and its growing
 * lists.
 */
using System.Diagnostics;
using Kestrelon.Engine;

namespace Kestrelon.Bench.Engine;

/// <summary>
/// Cost of one frame with many updating components, against a plain loop doing the same work over a
/// struct array in the same run, and the bytes a steady frame allocates.
/// </summary>
internal static class FrameBench
{
    private struct Mover
    {
        public float X;
        public float Speed;
    }

    private sealed class Walker : Behaviour
    {
        public float X;
        public float Speed = 1f;

        /// <summary>
        /// Baseline repeats this expression; a change to one side alone would make the ratio
        /// compare different work.
        /// </summary>
        protected override void Update() => X += Speed * Time.DeltaTime;
    }

    [Bench("frame", "one engine frame with 10,000 updating components vs a struct-array loop; bytes per frame")]
    public static int Run(string[] args)
    {
        // The count is the first argument itself, not a named option, and text that is not an
        // integer makes int.Parse throw.
        var count = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
        const int blocks = 21;
        const int framesPerBlock = 200;
        var host = GameHost.CreateHeadless();
        for (var i = 0; i < count; i++)
        {
            new GameObject("w" + i).AddComponent<Walker>();
        }

        var movers = new Mover[count];
        for (var i = 0; i < count; i++)
        {
            movers[i].Speed = 1f;
        }

        // Warm up: starts, JIT, list capacities.
        for (var i = 0; i < 200; i++)
        {
            host.Step(1f / 60f);
            Baseline(movers, 1f / 60f);
        }

        var engine = new List<double>();
        var plain = new List<double>();
        var ratios = new List<double>();
        var sw = new Stopwatch();
        for (var b = 0; b < blocks; b++)
        {
            sw.Restart();
            for (var f = 0; f < framesPerBlock; f++)
            {
                host.Step(1f / 60f);
            }

            // Each entry is the mean time of one frame within a block: 40,000 us over 200 frames
            // is stored as 200 us.
            var e = sw.Elapsed.TotalMicroseconds / framesPerBlock;
            sw.Restart();
            for (var f = 0; f < framesPerBlock; f++)
            {
                Baseline(movers, 1f / 60f);
            }

            var p = sw.Elapsed.TotalMicroseconds / framesPerBlock;
            engine.Add(e);
            plain.Add(p);
            ratios.Add(e / p);
        }

        // This counter covers the calling thread only, so bytes that other threads allocate during
        // a step are not in the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var gcs = GC.CollectionCount(0);
        const int measured = 1000;
        for (var f = 0; f < measured; f++)
        {
            host.Step(1f / 60f);
        }

        var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)measured;
        Console.WriteLine($"components: {count}, updating: {host.UpdatingBehaviours}");
        Console.WriteLine($"engine frame:   median {Median(engine):F1} us (min {engine.Min():F1}, max {engine.Max():F1})");
        Console.WriteLine($"struct loop:    median {Median(plain):F1} us (min {plain.Min():F1}, max {plain.Max():F1})");
        Console.WriteLine($"ratio engine/struct per block: median {Median(ratios):F2} (min {ratios.Min():F2}, max {ratios.Max():F2})");
        Console.WriteLine($"allocated per steady frame: {bytesPerFrame:F1} B; gen0 collections during {measured} frames: {GC.CollectionCount(0) - gcs}");
        return 0;
    }

    private static void Baseline(Mover[] movers, float dt)
    {
        for (var i = 0; i < movers.Length; i++)
        {
            movers[i].X += movers[i].Speed * dt;
        }
    }

    /// <summary>
    /// Takes the element at Count / 2 of the sorted values. With the 21 blocks used here that is
    /// s[10], the exact middle; an even count would give the upper of the two middle values.
    /// </summary>
    private static double Median(List<double> values)
    {
        var s = values.Order().ToList();
        return s[s.Count / 2];
    }
}
