using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Bench.Render;

/// <summary>
/// Time from starting a process to its first presented frame: the game executable opening its title
/// screen (<c>--startup-trace --frames 1</c>), against a bare Raylib-cs program that opens a window and
/// draws one texture, all in one run with the sides alternating. Each game is started on an empty data
/// folder (a first start: no record, no art or sound cache) and on a full one (a returning player).
/// Every program prints "startup: STEP MS" as its steps end; the breakdown is the median time of each step
/// on the main thread, and for a step done on a worker ("worker-...") the time it ended.
///
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrelon.Bench -- startup
///     [--runs N] [--bare PATH]... [--game PATH]...
/// A PATH is an executable or a .dll (run with dotnet); by default the bare program and the game's
/// build of the same configuration as this benchmark's.
/// </summary>
internal static class StartupBench
{
    private const string Prefix = "startup: ";
    private const string Last = "frame1-present";

    [Bench("startup", "process start to first drawn frame, the game vs a bare Raylib program [--runs N] [--bare PATH]... [--game PATH]... (run under xvfb-run)")]
    private static int Run(string[] args)
    {
        var runs = RenderBench.IntOption(args, "--runs", 7);
        var bares = PathOptions(args, "--bare");
        var games = PathOptions(args, "--game");
        if (bares.Count == 0)
        {
            bares.Add(Built("bench", "Kestrelon.Bench.Bare"));
        }

        if (games.Count == 0)
        {
            games.Add(Built("src", "Kestrelon"));
        }

        foreach (var p in bares.Concat(games))
        {
            if (!File.Exists(p))
            {
                Console.Error.WriteLine($"error: no program at {p} (build or publish it first)");
                return 2;
            }
        }

        var root = Directory.CreateTempSubdirectory("kestrelon-startup-").FullName;
        var sides = new List<Side>();
        sides.AddRange(bares.Select(b => new Side("bare " + b, b, null)));
        foreach (var g in games)
        {
            sides.Add(new Side("game " + g + " (empty data folder)", g, () => Path.Combine(root, "empty-" + Guid.NewGuid().ToString("N"))));
            var full = Path.Combine(root, "full-" + sides.Count.ToString(CultureInfo.InvariantCulture));
            sides.Add(new Side("game " + g + " (full data folder)", g, () => full));
            FillDataFolder(g, full);
        }

        try
        {
            // One of each first, not counted, so the disk caches are warm for every side.
            foreach (var s in sides)
            {
                s.Measure(count: false);
            }

            for (var i = 0; i < runs; i++)
            {
                for (var k = 0; k < sides.Count; k++)
                {
                    sides[(i + k) % sides.Count].Measure(count: true);
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        if (sides.Any(s => s.Totals.Contains(double.NaN)))
        {
            Console.Error.WriteLine("error: a program never drew its first frame (run under xvfb-run)");
            return 1;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup to first frame, median of {runs} runs a side, target <= 1.5 x bare; LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}"));
        foreach (var s in sides)
        {
            var ratios = s.Data is null ? string.Empty
                : string.Join(", ", sides.Where(b => b.Data is null).Select(b => string.Create(CultureInfo.InvariantCulture, $"{Median(s.Totals) / Median(b.Totals):F2} x {Path.GetFileName(Path.GetDirectoryName(b.Program))}/{Path.GetFileName(b.Program)}")));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Median(s.Totals),6:F0} ms  {s.Name}{(ratios.Length > 0 ? "  ratio " + ratios : string.Empty)}"));
        }

        Console.WriteLine("where the time went (median ms of each step; 'process start' is the runtime before Main):");
        foreach (var s in sides)
        {
            Console.WriteLine("  " + s.Name);
            Console.WriteLine("    " + string.Join("  ", s.Steps.Select(kv => string.Create(CultureInfo.InvariantCulture, $"{kv.Key} {Median(kv.Value):F0}"))));
        }

        return 0;
    }

    /// <summary>A returning player's folder: a record and the art cache from one start, the whole sound cache made here.</summary>
    private static void FillDataFolder(string game, string data)
    {
        var library = Kestrelon.Synth.AudioLibrary.Load(Path.Combine(Application.ContentPath, "audio"));
        var cache = new Kestrelon.Synth.ClipCache(Path.Combine(data, GameAudio.CACHE_FOLDER));
        foreach (var clip in library.All.AsParallel())
        {
            Kestrelon.Synth.ClipLoader.Load(clip, cache);
        }

        new Side("fill", game, () => data).Measure(count: false);
    }

    /// <summary>A project's build in the same configuration as this benchmark's (the project file builds both with it).</summary>
    private static string Built(string folder, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kestrelon.sln")))
        {
            dir = dir.Parent;
        }

        var configuration = Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)));
        var output = Path.Combine(dir?.FullName ?? ".", folder, name, "bin", configuration ?? "Release", "net10.0");
        var exe = Path.Combine(output, name);
        return File.Exists(exe) ? exe : Path.Combine(output, name + ".dll");
    }

    private static List<string> PathOptions(string[] args, string name)
    {
        var list = new List<string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == name)
            {
                list.Add(Path.GetFullPath(args[++i]));
            }
        }

        return list;
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0)
        {
            return double.NaN;
        }

        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>One program started one way: its first-frame times and each step's times.</summary>
    private sealed class Side(string name, string program, Func<string>? data)
    {
        public string Name { get; } = name;

        public string Program { get; } = program;

        public Func<string>? Data { get; } = data;

        public List<double> Totals { get; } = [];

        /// <summary>Step name to the time it took after the step before, in the order the program reports them.</summary>
        public Dictionary<string, List<double>> Steps { get; } = [];

        public void Measure(bool count)
        {
            var psi = new ProcessStartInfo(Program.EndsWith(".dll", StringComparison.Ordinal) ? "dotnet" : Program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            if (Program.EndsWith(".dll", StringComparison.Ordinal))
            {
                psi.ArgumentList.Add(Program);
            }

            if (Data is not null)
            {
                foreach (var a in new[] { "--startup-trace", "--frames", "1", "--data-dir", Data() })
                {
                    psi.ArgumentList.Add(a);
                }
            }

            var sw = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            var total = double.NaN;
            var steps = new List<(string Step, double Ms)>();
            for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
            {
                if (!line.StartsWith(Prefix, StringComparison.Ordinal) || !double.IsNaN(total))
                {
                    continue;
                }

                var parts = line[Prefix.Length..].Split(' ');
                if (parts.Length != 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                {
                    continue;
                }

                if (steps.Count == 0)
                {
                    // Main's own clock starts at zero: what came before it is the runtime starting.
                    steps.Add(("process start", sw.Elapsed.TotalMilliseconds - ms));
                }

                steps.Add((parts[0], ms));
                if (parts[0] == Last)
                {
                    total = sw.Elapsed.TotalMilliseconds;
                }
            }

            p.WaitForExit();
            if (!count)
            {
                return;
            }

            Totals.Add(total);
            var before = 0.0;
            for (var i = 0; i < steps.Count; i++)
            {
                var (step, at) = steps[i];
                // A worker's step is shown as the time it ended (since Main); the main thread's as the time it took.
                var worker = step.StartsWith("worker-", StringComparison.Ordinal);
                var took = i == 0 || worker ? at : at - before;
                if (i > 0 && !worker)
                {
                    before = at;
                }

                if (!Steps.TryGetValue(step, out var list))
                {
                    Steps[step] = list = [];
                }

                list.Add(took);
            }
        }
    }
}
