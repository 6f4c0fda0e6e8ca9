/*
 * Kills a saving process again and again and checks that the save file still loads and has not
 * gone backwards. StartChild launches a helper that saves repeatedly and prints a number for each
 * save; the test reads some of those lines through ReadLine, kills the helper and loads the file
 * it left. The highest finished save seen so far is carried from one child to the next, so an
 * older file is noticed as well as a broken one.
 */
using System.Diagnostics;

namespace Kestrelon.Game.Tests.Progress;

// Child processes do the saving; this process only reads their files.
[Collection("independent: save crashes")]
public class SaveCrashTests
{
    private const int KILLS = 15;
    /// <summary>
    /// The time limit is checked between kills, so a slow machine does fewer rounds instead of
    /// failing.
    /// </summary>
    private static readonly TimeSpan budget = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task A_process_killed_in_the_middle_of_saving_always_leaves_a_file_that_loads()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        // The fixed seed repeats the same line counts in each run; where exactly a kill lands
        // still varies with timing.
        var random = new Random(4);
        var clock = Stopwatch.StartNew();
        var killsMidSave = 0;
        var lastComplete = 0;

        for (var kill = 0; kill < KILLS && clock.Elapsed < budget; kill++)
        {
            using var child = StartChild(folder.Path);
            try
            {
                Assert.Equal("ready", await ReadLine(child));

                // Each printed number n means the save before it finished and save n has begun.
                var lines = random.Next(0, 60);
                for (var i = 0; i < lines; i++)
                {
                    var n = int.Parse((await ReadLine(child))!, System.Globalization.CultureInfo.InvariantCulture);
                    // Reading 12 proves that save 11 finished. The child may be further ahead than
                    // the lines read, so the file is later required to hold at least this number,
                    // not exactly it.
                    lastComplete = Math.Max(lastComplete, n - 1);
                }
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                // Waiting for the exit makes sure nothing is still writing when the files are
                // examined.
                await child.WaitForExitAsync();
            }

            // The temporary file goes away with the rename, so finding it means that a save was
            // interrupted.
            if (File.Exists(file.TempPath))
            {
                killsMidSave++;
            }

            var loaded = file.Load();
            Assert.NotNull(loaded);
            // The full list lengths show that the whole record survived, not merely XML that
            // parses.
            Assert.Equal(20, loaded.LIST_STAR_NIGHTMATE.Count);
            Assert.Equal(35, loaded.LIST_ID_OF_UPGRADE_SYSTEM.Count);
            Assert.True(loaded.iPlayerScore >= lastComplete, $"kill {kill}: file has save {loaded.iPlayerScore}, save {lastComplete} had finished");
            lastComplete = loaded.iPlayerScore;
        }

        // The kills must really have landed inside saves, or this test proves nothing.
        Assert.True(killsMidSave > 0, "no kill landed between writing the temporary file and the rename");
    }

    private static Process StartChild(string dataDir)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Kestrelon.Game.SaveCrashChild.dll");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(dataDir);
        var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        // Standard error is redirected, so it has to be drained, or a child that writes much of it
        // would block on a full pipe.
        child.BeginErrorReadLine();
        return child;
    }

    /// <summary>
    /// Gives null when the child has closed its output, and throws after ten seconds of silence, so
    /// a stuck child fails the test instead of hanging it.
    /// </summary>
    private static async Task<string?> ReadLine(Process child) =>
        await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
}
