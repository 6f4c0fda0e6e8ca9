/*
 * Renders the audio library to WAV files, prints the levels of each clip and draws them all on one
 * sheet. Main checks the arguments, loads the recipes, renders them in parallel, and then writes
 * the files one by one. The rendered clips stay in memory until the end, because Sheet needs the
 * whole list to lay out its grid.
 */
using System.Diagnostics;
using System.Globalization;
using Kestrelon.Synth;

namespace Kestrelon.Audio;

/// <summary>Sound tools: renders every clip of content/audio as WAV files and one sheet to look at.</summary>
internal static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/Kestrelon.Audio -- audio OUT_DIR [--content DIR]
          writes every clip as OUT_DIR/<name>.wav and OUT_DIR/sheet.png (waveform and spectrogram of each)
        """;

    /// <summary>
    /// Exit codes: 0 for success or requested help, 1 when the recipes can't be loaded, 2 for wrong
    /// usage.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        if (args[0] != "audio" || args.Length < 2)
        {
            Console.Error.WriteLine("error: unknown command (try --help)");
            return 2;
        }

        var outDir = args[1];
        var content = FindContent();
        for (var i = 2; i < args.Length; i++)
        {
            // A trailing --content without a value fails this test and is reported as an unknown
            // option; if it is given twice, the last one wins.
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                content = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"error: unknown option '{args[i]}' (try --help)");
                return 2;
            }
        }

        AudioLibrary library;
        try
        {
            // Loaded before the output folder is created, so a recipe error leaves nothing behind
            // on disk.
            library = AudioLibrary.Load(Path.Combine(content, "audio"));
        }
        catch (RecipeException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }

        Directory.CreateDirectory(outDir);
        var sw = Stopwatch.StartNew();
        // AsOrdered keeps the library's order despite the parallel rendering, so the printed list
        // and the sheet come out the same on each run. ToList makes the rendering happen here,
        // before the first file is written.
        var clips = library.All.AsParallel().AsOrdered().Select(c => (Recipe: c, Sound: c.Render())).ToList();
        foreach (var (recipe, sound) in clips)
        {
            File.WriteAllBytes(Path.Combine(outDir, recipe.Name + ".wav"), Master.ToWav(sound));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{recipe.Name,-24} {recipe.Group,-7} {sound.Seconds,6:F2} s  peak {Master.PeakDb(sound.Samples),6:F1} dBFS  loudness {Master.LoudnessDb(sound.Samples, sound.Channels, sound.SampleRate),6:F1} dBFS  rms {Master.RmsDb(sound.Samples),6:F1}"));
        }

        var sheet = Path.Combine(outDir, "sheet.png");
        Sheet.Write(sheet, clips);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clips.Count} clips and {sheet} in {sw.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    /// <summary>
    /// Climbs from the program's own folder to the nearest parent that has content/audio, so the
    /// tool works from any current directory. If none is found, the result is relative to the
    /// current directory.
    /// </summary>
    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "audio")))
            {
                return c;
            }
        }

        return "content";
    }
}
