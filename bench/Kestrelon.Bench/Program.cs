/*
 * Finds the methods marked with BenchAttribute in this assembly by reflection, then lists them or
 * runs the one named by the first argument. The benchmark's return value becomes the process exit
 * code, and 2 stands for a missing or unknown name.
 */
using System.Reflection;

namespace Kestrelon.Bench;

/// <summary>Marks a static method <c>int Run(string[] args)</c> as a benchmark runnable by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class BenchAttribute(string name, string description) : Attribute
{
    public string Name { get; } = name;

    public string Description { get; } = description;
}

internal static class Program
{
    private static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            .Select(m => (Method: m, Info: m.GetCustomAttribute<BenchAttribute>()))
            .Where(x => x.Info is not null)
            .OrderBy(x => x.Info!.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/Kestrelon.Bench -- NAME [options]");
            foreach (var (_, info) in benches)
            {
                Console.WriteLine($"  {info!.Name,-12} {info.Description}");
            }

            return args.Length == 0 ? 2 : 0;
        }

        var chosen = benches.FirstOrDefault(b => b.Info!.Name == args[0]);
        // With no match FirstOrDefault returns a default tuple, so a null Method is the sign of an
        // unknown name.
        if (chosen.Method is null)
        {
            Console.Error.WriteLine($"unknown benchmark '{args[0]}' (try --help)");
            return 2;
        }

        // The remaining arguments travel as one string array inside the parameter array. An
        // exception from the benchmark arrives wrapped in a TargetInvocationException.
        return (int)chosen.Method.Invoke(null, [args[1..]])!;
    }
}
