using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using Kestrelon.Game;

namespace Kestrelon.Bench.Render;

/// <summary>
/// How fast the art and the text are ready in a fresh process: every SVG of content/art on its atlas pages
/// and the font's four faces loaded with the glyphs of a title screen drawn, on an empty art cache (a miss:
/// everything rendered; target within 2 s) and on a full one (a hit: a few page files read). Each run is
/// a child process, so nothing is warm but the disk. The baseline is a plain read of the same page files.
/// dotnet run -c Release --project bench/Kestrelon.Bench -- startup-art [--runs N]
/// </summary>
internal static class ArtStartupBench
{
    private const string Marker = "art-ready-ms";

    [Bench("startup-art", "SVG art and text ready in a fresh process on an art-cache miss and hit, against reading the page files [--runs N] [--content DIR]")]
    private static int Run(string[] args)
    {
        var runs = RenderBench.IntOption(args, "--runs", 5);
        var at = Array.IndexOf(args, "--content");
        var content = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : Application.ContentPath;
        var root = Directory.CreateTempSubdirectory("kestrelon-art-startup-").FullName;
        var warm = Path.Combine(root, "warm");
        var miss = new List<(double Process, double Inside)>();
        var hit = new List<(double Process, double Inside)>();
        var read = new List<double>();
        try
        {
            Child("warm-up", warm, content);
            for (var i = 0; i < runs; i++)
            {
                miss.Add(Child("miss", Path.Combine(root, $"cold-{i}"), content));
                hit.Add(Child("hit", warm, content));
                read.Add(ReadPages(warm));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }

        if (miss.Concat(hit).Any(r => double.IsNaN(r.Inside)))
        {
            Console.Error.WriteLine("error: a child did not report its art ready");
            return 1;
        }

        var art = SvgArt.Load(Path.Combine(content, "art"), cacheFolder: null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"art and text ready: {art.Sprites.Count} sprites on {art.Pages.Count} pages, {runs} runs a side (medians)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  cache miss  {Median(miss.Select(r => r.Inside)),8:F1} ms in the process ({Median(miss.Select(r => r.Process)),6:F0} ms from its launch); target <= 2000 ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  cache hit   {Median(hit.Select(r => r.Inside)),8:F1} ms in the process ({Median(hit.Select(r => r.Process)),6:F0} ms from its launch)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  baseline: a plain read of the same page files {Median(read),8:F1} ms (hit ratio {Median(hit.Select(r => r.Inside)) / Math.Max(0.01, Median(read)):F2})"));
        return 0;
    }

    [Bench("startup-art-child", "one run of startup-art: miss | hit | warm-up DATA CONTENT")]
    private static int ChildMain(string[] args)
    {
        var data = args.Length > 1 ? args[1] : Path.Combine(Path.GetTempPath(), "kestrelon-art-startup-child");
        var sw = Stopwatch.StartNew();
        Log.MinimumLevel = LogLevel.Warning;
        var textMs = 0.0;
        var text = Task.Run(() =>
        {
            PrepareText();
            textMs = sw.Elapsed.TotalMilliseconds;
        });
        SvgSprites.Load(args.Length > 2 ? args[2] : Application.ContentPath, data);
        var artMs = sw.Elapsed.TotalMilliseconds;
        text.GetAwaiter().GetResult();
        if (args.Contains("--trace"))
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"art {artMs:F1} ms, text {textMs:F1} ms"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Marker} {sw.Elapsed.TotalMilliseconds:F2}"));
        return 0;
    }

    /// <summary>The faces loaded, and the glyphs of a title screen's labels drawn at its sizes.</summary>
    private static void PrepareText()
    {
        var font = Font.Default;
        var layout = new TextLayout();
        var list = new RenderList();
        layout.Layout("KESTRELON <b>START</b> SETTINGS QUIT <i>More games</i> 0123456789 Wave Daily gifts", font, 1, Color.White, 0, 0, TextAnchor.UpperLeft, wrap: false);
        foreach (var pixels in new[] { 24f, 36f, 56f, 96f })
        {
            list.AddText(layout, font, new System.Numerics.Vector2(0, 500), pixels);
        }
    }

    private static (double Process, double Inside) Child(string mode, string data, string content)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // The collector the game runs with (its project turns the background one off).
        psi.Environment["DOTNET_gcConcurrent"] = "0";
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(ArtStartupBench).Assembly.Location);
        }

        psi.ArgumentList.Add("startup-art-child");
        psi.ArgumentList.Add(mode);
        psi.ArgumentList.Add(data);
        psi.ArgumentList.Add(content);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        (double, double) result = (double.NaN, double.NaN);
        for (var line = p.StandardOutput.ReadLine(); line is not null; line = p.StandardOutput.ReadLine())
        {
            if (line.StartsWith(Marker + " ", StringComparison.Ordinal))
            {
                result = (sw.Elapsed.TotalMilliseconds, double.Parse(line[(Marker.Length + 1)..], CultureInfo.InvariantCulture));
            }
        }

        p.WaitForExit();
        return result;
    }

    private static double ReadPages(string data)
    {
        var sw = Stopwatch.StartNew();
        var files = Directory.GetFiles(Path.Combine(data, SvgSprites.CACHE_FOLDER, "pages"));
        Parallel.ForEach(files, f => File.ReadAllBytes(f));
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }
}
