using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine;
using Kestrelon.Game;
using static Kestrelon.Game.TheEnumManager;

namespace Kestrelon.Bench.Save;

/// <summary>
/// One save (serialize, write a temporary file, flush to disk, rename, flush the folder) and one load of a
/// full player record, as medians over many runs after a warm-up. Options: --dir FOLDER (defaults to a
/// fresh folder under the system temp path; the disk behind it decides the flush cost), --runs N.
/// </summary>
internal static class SaveBench
{
    [Bench("save", "one save and one load of a full player record (medians)")]
    public static int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrelon-save-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var runs = 400;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--dir" when i + 1 < args.Length: dir = args[++i]; break;
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: save [--dir FOLDER] [--runs N]");
                    return 2;
            }
        }

        Log.Sink = new QuietSink();
        Directory.CreateDirectory(dir);
        var file = new PlayerDataFile(dir);
        var data = FullRecord();

        // Warm-up: the serializer builds its reader and writer on first use.
        for (var i = 0; i < 50; i++)
        {
            file.Save(data);
            _ = file.Load();
        }

        var serialize = Measure(runs, () => PlayerDataFile.ToBytes(data));
        var save = Measure(runs, () => file.Save(data));
        var load = Measure(runs, () => file.Load());
        var size = new FileInfo(file.PATH).Length;

        Console.WriteLine($"save bench: {runs} runs, record {size} bytes, folder {dir}");
        Console.WriteLine($"  serialize only      median {serialize:F3} ms");
        Console.WriteLine($"  save (atomic, sync) median {save:F3} ms  (target <= 2 ms)");
        Console.WriteLine($"  load                median {load:F3} ms");
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }

        return 0;
    }

    /// <summary>Every star list 20 long, every upgrade stored, every counter set.</summary>
    private static ThePlayerData FullRecord()
    {
        var data = new ThePlayerData { userId = 31337, iCurrentLevel = 19, TESTING_MODE = false };
        for (var level = 0; level < 20; level++)
        {
            data.SetStar(level, 3, DIFFICUFT.Normal);
            data.SetStar(level, 2, DIFFICUFT.Hard);
            data.SetStar(level, 1, DIFFICUFT.Nightmate);
        }

        foreach (var upgrade in Enum.GetValues<UPGRADE>())
        {
            data.SetActiveOfUpgradeSystem(upgrade.ToString(), (int)upgrade % 2 == 0);
        }

        foreach (var tower in Enum.GetValues<TOWER>())
        {
            data.SetUnlockTower(tower, true);
        }

        data.iNumberOfGiftsReceived = 35;
        data.iCurrentYear = 2026;
        data.iCurrentDayOfYear = 200;
        data.iNumberOfTimePlayed_ModeNormal = 123;
        data.iNumberOfWinning_3star_ModeNightmate = 45;
        return data;
    }

    private static double Measure(int runs, Action action)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(times);
        return times[runs / 2];
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
        }
    }
}
