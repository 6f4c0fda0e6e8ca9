using Kestrelon.Engine;
using Kestrelon.Fuzz;

namespace Kestrelon.Tests;

[CollectionDefinition(nameof(FuzzTests), DisableParallelization = true)]
public sealed class FuzzCollection;

/// <summary>
/// A short, repeatable fuzzing run of every reader of outside input (a longer one is in the README), and
/// the harness itself: it must find and keep a crash when there is one.
/// </summary>
[Collection(nameof(FuzzTests))]
public sealed class FuzzTests : IDisposable
{
    private readonly ILogSink sink = Log.Sink;

    public FuzzTests() => Log.Sink = new MemoryLogSink();

    public static TheoryData<string> Targets => new() { "save", "level", "content", "gameserver", "paycenter" };

    public void Dispose() => Log.Sink = sink;

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_short_run_of_each_reader_finds_no_crash(string name)
    {
        var target = FuzzTargets.All(Path.Combine(AppContext.BaseDirectory, "content")).Single(t => t.Name == name);
        var report = FuzzRun.Run(target, seed: 20261225, executions: name == "content" ? 600 : 4000);
        Assert.True(report.Crashes.Count == 0, report + "\n" + string.Join("\n", report.Crashes.Select(c => c.Error.ToString())));
        Assert.Equal(name == "content" ? 600 : 4000, report.Executions);
    }

    [Fact]
    public void The_harness_finds_keeps_and_tells_apart_the_crashes_of_a_faulty_reader()
    {
        // A reader that fails on an input two mutations from its seed, in two different places.
        var faulty = new FuzzTarget("faulty", [[(byte)'{', (byte)'}']], input =>
        {
            if (input.IndexOf("]"u8) >= 0)
            {
#pragma warning disable CA2201 // stands for a reader's own crash, which is what the fuzzer must catch
                throw new IndexOutOfRangeException("a bracket");
#pragma warning restore CA2201
            }

            if (input.Length > 40)
            {
                throw new InvalidOperationException("too long");
            }
        });

        var report = FuzzRun.Run(faulty, seed: 7, executions: 20000);
        Assert.Equal(2, report.Crashes.Count);
        Assert.Contains(report.Crashes, c => c.Error is IndexOutOfRangeException && c.Input.AsSpan().IndexOf("]"u8) >= 0);

        var dir = Directory.CreateTempSubdirectory("kestrelon-crashes-").FullName;
        try
        {
            var kept = FuzzRun.Keep(report, dir);
            Assert.Equal(2, kept.Count);
            Assert.All(kept, p => Assert.StartsWith("faulty-", Path.GetFileName(p), StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
