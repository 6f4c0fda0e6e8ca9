/*
 * Parses the command line, picks targets from `FuzzTargets.All` and runs them in one of three
 * ways, tried in a fixed order: a single `--once` input, then libFuzzer, then the built-in fuzzer.
 * The first two use only the first chosen target, while the built-in fuzzer walks through the
 * whole selection. Logging is turned down before the targets are built, so the setting covers all
 * three ways. The built-in loop gathers crashes from its reports and turns them into the exit
 * code.
 */
using Kestrelon.Engine;
using SharpFuzz;

namespace Kestrelon.Fuzz;

/// <summary>
/// Fuzzes the readers of outside input. Under libFuzzer (libfuzzer-dotnet, with the assemblies
/// instrumented by sharpfuzz) it hands the target to <see cref="Fuzzer.LibFuzzer"/>; otherwise it runs the
/// in-process mutational fuzzer for the given time and writes the crashing inputs to a folder.
/// </summary>
public static class Program
{
    /// <summary>
    /// The target names in this text are typed by hand, while the accepted ones come from
    /// `FuzzTargets.All`, so a change there has to be repeated here.
    /// </summary>
    private const string Usage = """
        usage: Kestrelon.Fuzz TARGET|all [--seconds N] [--seed S] [--crashes DIR] [--content DIR]
               Kestrelon.Fuzz TARGET --once FILE      feed one input (a crash file) to the target

        targets: save, level, content, gameserver, paycenter
        Under libfuzzer-dotnet (the __LIBFUZZER_SHM_ID variable set) the target runs as libFuzzer's.
        Exit code 0 when nothing crashed, 1 when something did, 2 for a wrong option.
        """;

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var seconds = 10.0;
        var seed = Environment.TickCount;
        string? crashes = null;
        string? once = null;
        var content = Application.ContentPath;
        string? name = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves `i` on to the value, so the loop's own `i++` then lands on the next option.
            // When no value follows, `i` stays put and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            try
            {
                switch (args[i])
                {
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--seconds":
                        // Invariant culture makes `2.5` mean two and a half on a machine whose
                        // decimal sign is a comma.
                        seconds = double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--seed":
                        seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--crashes":
                        crashes = Next();
                        break;
                    case "--once":
                        once = Next();
                        break;
                    case "--content":
                        content = Next();
                        break;
                    default:
                        // Only one bare word is accepted: a second one, or an unknown option
                        // starting with a dash, throws and ends in exit code 2 through the catch
                        // below.
                        name = name is null && !args[i].StartsWith('-') ? args[i] : throw new ArgumentException("unexpected '" + args[i] + "'");
                        break;
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine("Kestrelon.Fuzz: " + e.Message + " (see --help)");
                return 2;
            }
        }

        // The readers log what they refuse; thousands of such lines a second would drown the report.
        Log.MinimumLevel = LogLevel.Error;
        Log.Sink = new MemoryLogSink();
        var all = FuzzTargets.All(content);
        // A missing or misspelt name matches no target, so both cases end in the message below
        // that lists the valid names.
        var chosen = name == "all" ? all : all.Where(t => t.Name == name).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine("Kestrelon.Fuzz: name a target: " + string.Join(", ", all.Select(t => t.Name)) + " or all (see --help)");
            return 2;
        }

        if (once is not null)
        {
            // The success line is reached only if `Run` returns; an exception from the target is
            // not caught here.
            chosen[0].Run(File.ReadAllBytes(once));
            Console.WriteLine(chosen[0].Name + ": no crash on " + once);
            return 0;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("__LIBFUZZER_SHM_ID")))
        {
            Fuzzer.LibFuzzer.Run(chosen[0].Run);
            return 0;
        }

        var crashed = false;
        foreach (var target in chosen)
        {
            // The time is shared out, not given to each target: `--seconds 10` over five targets
            // gives 2 seconds apiece. They all start from the same seed.
            var report = FuzzRun.Run(target, seed, time: TimeSpan.FromSeconds(seconds / chosen.Count));
            // The default seed comes from the clock, so it is printed to let a later run pass it
            // back with `--seed`.
            Console.WriteLine(report + " (seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")");
            foreach (var (_, error) in report.Crashes)
            {
                Console.WriteLine("  crash: " + error.GetType().Name + ": " + error.Message.Split('\n')[0]);
                Console.WriteLine("    at " + error.StackTrace?.Split('\n').FirstOrDefault()?.Trim());
            }

            if (crashes is not null)
            {
                foreach (var path in FuzzRun.Keep(report, crashes))
                {
                    Console.WriteLine("  kept " + path);
                }
            }

            // Accumulates with `|=` so that a clean target cannot hide a crash in an earlier one.
            crashed |= report.Crashes.Count > 0;
        }

        return crashed ? 1 : 0;
    }
}
