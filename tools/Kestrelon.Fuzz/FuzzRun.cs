using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Kestrelon.Fuzz;

/// <summary>What one run did: executions, time, and the inputs that crashed (with the exception each threw).</summary>
public sealed record FuzzReport(string Target, long Executions, TimeSpan Elapsed, IReadOnlyList<(byte[] Input, Exception Error)> Crashes)
{
    public double PerSecond => Elapsed.TotalSeconds > 0 ? Executions / Elapsed.TotalSeconds : 0;

    public override string ToString() =>
        $"{Target}: {Executions} executions in {Elapsed.TotalSeconds:0.0} s ({PerSecond:0} per second), {Crashes.Count} crash(es)";
}

/// <summary>Set by a target when an input got all the way through its reader (not refused).</summary>
public static class FuzzFeedback
{
    [ThreadStatic]
    private static bool accepted;

    public static bool Accepted
    {
        get => accepted;
        set => accepted = value;
    }
}

/// <summary>
/// An in-process mutational fuzzer for runs without an outside fuzzing engine: it mutates the seeds and
/// what grew from them (bit flips, byte changes, cuts, copies, splices, tokens of the formats), feeds each
/// input to the target and keeps the inputs that crash. A seed makes a run repeatable.
/// </summary>
public static class FuzzRun
{
    private static readonly byte[][] Tokens =
    [
        .. new[]
        {
            "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "-1", "0", "1e30", "1e-9", "NaN", "-2147483648", "2147483647",
            "99999999999999999999", "\\u0000", "<", ">", "</", "/>", "<int>", "</int>", "<!DOCTYPE x>", "&amp;", "&#0;", "<?xml version=\"1.0\"?>",
            "<GEM>", "</GEM>", "\"ROADS\"", "\"TowerPos\"", "\"LIST_RANGE\"", "\"code\"", "\"data\"", "\"error\"", "eJw", "==",
        }.Select(Encoding.UTF8.GetBytes),
    ];

    private static readonly byte[][] Numbers =
    [
        .. new[] { "0", "-1", "-0", "1e30", "-1e30", "1e-9", "1e309", "2147483647", "2147483648", "-2147483649", "0.0001", "999999", "3.4028235E+38", "4.9E-324" }
            .Select(Encoding.UTF8.GetBytes),
    ];

    /// <summary>Runs until <paramref name="executions"/> inputs were fed or <paramref name="time"/> is up, whichever first.</summary>
    public static FuzzReport Run(FuzzTarget target, int seed, long executions = long.MaxValue, TimeSpan? time = null, int maxCrashes = 20)
    {
        ArgumentNullException.ThrowIfNull(target);
        var random = new Random(seed);
        var pool = target.Seeds.Select(s => s.ToArray()).ToList();
        var crashes = new List<(byte[], Exception)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        var limit = time ?? TimeSpan.MaxValue;
        long n = 0;
        for (; n < executions && clock.Elapsed < limit && crashes.Count < maxCrashes; n++)
        {
            var input = n < target.Seeds.Count ? pool[(int)n] : Mutate(pool[random.Next(pool.Count)], pool, random);
            FuzzFeedback.Accepted = false;
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                // One crash per place it happened, so a run reports different faults, not one many times.
                var where = e.GetType().FullName + " " + new StackTrace(e).GetFrame(0)?.GetMethod()?.Name;
                if (seen.Add(where))
                {
                    crashes.Add((input, e));
                }

                continue;
            }

            // Inputs the reader took carry on mutating, so the run goes deep into the formats, not only
            // into their first refusals; the seeds stay, the rest of a full pool is replaced at random.
            if (FuzzFeedback.Accepted && random.Next(4) == 0)
            {
                if (pool.Count < 256)
                {
                    pool.Add(input);
                }
                else
                {
                    pool[target.Seeds.Count + random.Next(pool.Count - target.Seeds.Count)] = input;
                }
            }
        }

        return new FuzzReport(target.Name, n, clock.Elapsed, crashes);
    }

    /// <summary>Writes each crashing input to DIR/TARGET-HASH.bin and returns the paths.</summary>
    public static List<string> Keep(FuzzReport report, string dir)
    {
        ArgumentNullException.ThrowIfNull(report);
        Directory.CreateDirectory(dir);
        var paths = new List<string>();
        foreach (var (input, _) in report.Crashes)
        {
            var path = Path.Combine(dir, report.Target + "-" + Convert.ToHexString(SHA256.HashData(input))[..16].ToLowerInvariant() + ".bin");
            File.WriteAllBytes(path, input);
            paths.Add(path);
        }

        return paths;
    }

    public static byte[] Mutate(byte[] input, IReadOnlyList<byte[]> pool, Random random)
    {
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(random);
        var data = new List<byte>(input);
        var rounds = 1 + random.Next(2);
        for (var r = 0; r < rounds; r++)
        {
            var at = data.Count == 0 ? 0 : random.Next(data.Count);
            switch (random.Next(8))
            {
                case 0 when data.Count > 0:
                    data[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = (byte)random.Next(256);
                    break;
                case 2 when data.Count > 1:
                    data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(16)));
                    break;
                case 3:
                    data.InsertRange(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 4 when data.Count > 1:
                    {
                        var from = random.Next(data.Count);
                        var length = Math.Min(data.Count - from, 1 + random.Next(32));
                        data.InsertRange(at, data.GetRange(from, length));
                        break;
                    }

                case 5:
                    {
                        var other = pool[random.Next(pool.Count)];
                        if (other.Length > 0)
                        {
                            var from = random.Next(other.Length);
                            data.InsertRange(at, other.Skip(from).Take(1 + random.Next(64)));
                        }

                        break;
                    }

                case 6 when data.Count > 0:
                    {
                        // A number swapped for an extreme one: numbers are where the readers draw their lines.
                        var start = data.FindIndex(at, b => b is >= (byte)'0' and <= (byte)'9');
                        if (start < 0)
                        {
                            break;
                        }

                        var end = start;
                        while (end < data.Count && (data[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-' or (byte)'e'))
                        {
                            end++;
                        }

                        data.RemoveRange(start, end - start);
                        data.InsertRange(start, Numbers[random.Next(Numbers.Length)]);
                        break;
                    }
                default:
                    // Cut short now and then: a file that ends in the middle.
                    if (data.Count > at + 1 && random.Next(8) == 0)
                    {
                        data.RemoveRange(at, data.Count - at);
                    }

                    break;
            }
        }

        return [.. data];
    }
}
