using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kestrelon.PayCenter.Tests;

/// <summary>The standalone service as a process of its own, started from a folder of the test's (never the project folder).</summary>
internal sealed partial class Standalone : IAsyncDisposable
{
    private static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly ConcurrentQueue<string> lines = new();
    private readonly SemaphoreSlim arrived = new(0);

    private Standalone(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri Address { get; private set; } = null!;

    /// <summary>Everything it wrote so far, stdout and stderr.</summary>
    public string Output => string.Join("\n", lines);

    /// <summary>The settings every start needs: the four keys and a database.</summary>
    public static string[] Settings(SandboxKeys keys, string database) =>
    [
        "--PayCenter:AppKey=" + keys.AppKey, "--PayCenter:AppSecret=" + keys.AppSecret,
        "--GameServer:AuthKey=" + keys.AuthKey, "--GameServer:MessageEncryptKey=" + keys.MessageEncryptKey,
        "--Storage:Database=" + database,
    ];

    /// <summary>Runs it to its end: exit code, stdout, stderr.</summary>
    public static (int Code, string Out, string Err) Run(string folder, params string[] args)
    {
        using var p = Process.Start(Info(folder, args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(MaxWait))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the service did not stop: " + string.Join(' ', args));
        }

        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>Starts it and returns once it says where it listens.</summary>
    public static async Task<Standalone> StartAsync(string folder, params string[] args)
    {
        var service = new Standalone(Process.Start(Info(folder, args))!);
        var line = await service.WaitFor(l => l.Contains("Now listening on: ", StringComparison.Ordinal));
        var url = ListeningOn().Match(line).Groups[1].Value;
        // A wildcard address is reached on loopback.
        service.Address = new Uri(url.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
        return service;
    }

    /// <summary>Waits for a line that matches; fails the test after a minute.</summary>
    public async Task<string> WaitFor(Func<string, bool> match)
    {
        var deadline = DateTime.UtcNow + MaxWait;
        while (true)
        {
            var found = lines.FirstOrDefault(match);
            if (found is not null)
            {
                return found;
            }

            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("no such line; the service wrote:\n" + Output);
            }

            if (!await arrived.WaitAsync(TimeSpan.FromSeconds(1)) && process.HasExited)
            {
                // Lets the last of its output arrive before the final look.
                await process.WaitForExitAsync();
                return lines.FirstOrDefault(match) ?? throw new InvalidOperationException("the service ended; it wrote:\n" + Output);
            }
        }
    }

    private static ProcessStartInfo Info(string folder, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrelon.PayCenter.dll"));
        foreach (var arg in args)
        {
            psi.ArgumentList.Add(arg);
        }

        // Nothing from the test's own environment decides how it logs or where it listens.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("ASPNETCORE_", StringComparison.Ordinal)
            || k.StartsWith("DOTNET_URLS", StringComparison.Ordinal) || k.StartsWith("Logging__", StringComparison.Ordinal)).ToList())
        {
            psi.Environment.Remove(key);
        }

        return psi;
    }

    private void Add(string? line)
    {
        if (line is not null)
        {
            lines.Enqueue(line);
            arrived.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        process.Dispose();
        arrived.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (\S+)")]
    private static partial Regex ListeningOn();
}
