using System.Diagnostics;
using System.Globalization;
using Kestrelon.Desktop;
using Kestrelon.Engine;
using Kestrelon.Game;
using Raylib_cs;

namespace Kestrelon.Bench.Render;

/// <summary>
/// Time from starting a process to its first presented frame: the game opening its title screen as the
/// executable does (content and levels read, sound set up, the long-lived objects made, the menu loaded;
/// the clips are made on workers after the first frame), on an empty sound cache and on a full one,
/// against a bare Raylib-cs program that opens a window and draws one texture. Runs alternate.
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrelon.Bench -- startup
/// </summary>
internal static class StartupBench
{
    private const string Marker = "first-frame";
    private const string AudioMarker = "audio-set-up-ms";

    [Bench("startup", "process start to first drawn frame, ours vs bare Raylib [--runs N] (run under xvfb-run)")]
    private static int Run(string[] args)
    {
        var runs = RenderBench.IntOption(args, "--runs", 7);
        var ours = new List<double>();
        var hit = new List<double>();
        var bare = new List<double>();
        var root = Directory.CreateTempSubdirectory("kestrelon-startup-").FullName;
        var warm = Path.Combine(root, "warm");
        try
        {
            // The full cache, made here; then one of each, not counted, so disk caches are warm for all.
            var library = Kestrelon.Synth.AudioLibrary.Load(Path.Combine(Application.ContentPath, "audio"));
            var cache = new Kestrelon.Synth.ClipCache(Path.Combine(warm, GameAudio.CACHE_FOLDER));
            foreach (var clip in library.All.AsParallel())
            {
                Kestrelon.Synth.ClipLoader.Load(clip, cache);
            }

            Measure("ours", Path.Combine(root, "cold-warmup"));
            Measure("bare", root);
            for (var i = 0; i < runs; i++)
            {
                var sides = new[] { "ours", "hit", "bare" };
                for (var k = 0; k < 3; k++)
                {
                    var side = sides[(i + k) % 3];
                    var data = side == "hit" ? warm : Path.Combine(root, $"cold-{i}");
                    (side == "ours" ? ours : side == "hit" ? hit : bare).Add(Measure(side == "hit" ? "ours" : side, data));
                }
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        if (ours.Contains(double.NaN) || hit.Contains(double.NaN) || bare.Contains(double.NaN))
        {
            Console.Error.WriteLine("error: a child never drew its first frame (run under xvfb-run)");
            return 1;
        }

        var mo = Median(ours);
        var mh = Median(hit);
        var mb = Median(bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup to first frame: bare Raylib {mb:F0} ms; ours {mo:F0} ms on an empty sound cache (ratio {mo / mb:F2}), {mh:F0} ms on a full one (ratio {mh / mb:F2}); target <= 1.5, {runs} runs a side"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which the sound set-up on the main thread: median {Median(AudioSetUp):F1} ms (the rest of the sound is made after the first frame)"));
        return 0;
    }

    [Bench("startup-child", "one start-up run of the startup benchmark: ours | bare")]
    private static int Child(string[] args)
    {
        if (args.Length > 0 && args[0] == "bare")
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(1280, 720, "bare");
            var image = Raylib.GenImageColor(256, 256, Raylib_cs.Color.Orange);
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexture(tex, 100, 100, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            Console.WriteLine(Marker);
            Raylib.UnloadTexture(tex);
            Raylib.CloseWindow();
            return 0;
        }

        // The sound as the game sets it up: recipes read before the window, clips made on workers after the first frame.
        var data = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "kestrelon-startup-child");
        Application.SetPersistentDataPath(data);
        var options = new DesktopOptions
        {
            Frames = 1,
            FixedStep = true,
            FirstFrameDrawn = () =>
            {
                // The frame is on screen when this runs; the sound is made after it.
                Console.WriteLine(Marker);
                GameAudio.StartLoading(data);
            },
        };
        Log.MinimumLevel = LogLevel.Warning;
        return DesktopApp.Run(options, _ =>
        {
            GameContent.Current = GameContent.Load(Application.ContentPath);
            LevelLibrary.Current = LevelLibrary.Load(Application.ContentPath, GameContent.Current.Enemies);

            // As the game does it: after the host exists (a new host forgets its resources), before the scenes.
            var setUp = Stopwatch.StartNew();
            GameAudio.Load(Application.ContentPath);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{AudioMarker} {setUp.Elapsed.TotalMilliseconds:F2}"));
            GameScenes.RegisterAll();
            GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
            SceneManager.LoadScene(TheEnumManager.SCENE.Menu.ToString());
        });
    }

    /// <summary>Main-thread time of the sound set-up before the first frame, as each "ours" child reports it.</summary>
    private static readonly List<double> AudioSetUp = [];

    private static double Measure(string side, string data)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        }

        psi.ArgumentList.Add("startup-child");
        psi.ArgumentList.Add(side);
        psi.ArgumentList.Add(data);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        double at = double.NaN;
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
        {
            if (line == Marker && double.IsNaN(at))
            {
                at = sw.Elapsed.TotalMilliseconds;
            }
            else if (line.StartsWith(AudioMarker + " ", StringComparison.Ordinal))
            {
                AudioSetUp.Add(double.Parse(line[(AudioMarker.Length + 1)..], CultureInfo.InvariantCulture));
            }
        }

        p.WaitForExit();
        return at;
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }
}
