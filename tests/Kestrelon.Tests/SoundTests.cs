/*
 * Plays the game in a virtual window and measures the sound it really puts out. PulseSink runs a
 * private sound daemon and records its output while an action runs, Heard turns the recorded bytes
 * into levels, and WarmSoundCache renders the clips once for the whole class. A test that listens
 * creates the sink, prepares a data folder with the warm cache, and passes PlayLevel to Record, so
 * that the game starts only when recording is under way. The last test uses no sink and points the
 * game at a socket that does not exist.
 */
using System.Diagnostics;
using System.Text;
using Kestrelon.Synth;

namespace Kestrelon.Tests;

/// <summary>Needs xvfb-run, a PulseAudio daemon and its recorder; skipped, saying why, where they are missing.</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        // On CI the tools are installed by .ci/run: missing there, the tests fail rather than skip.
        var ci = Environment.GetEnvironmentVariable("CI") == "true";
        if (!ci && (!File.Exists("/usr/bin/xvfb-run") || PulseSink.Daemon is null || PulseSink.Recorder is null))
        {
            Skip = "needs xvfb-run, pulseaudio and parec (.ci/run installs xvfb, pulseaudio and pulseaudio-utils)";
        }
    }
}

/// <summary>
/// A private PulseAudio daemon with one null sink, for this test run only: the game plays into it as into
/// any sound card, and its monitor is recorded in real time.
/// </summary>
internal sealed class PulseSink : IDisposable
{
    /// <summary>
    /// Looked up once per process; null means not installed, which the skip attribute and the
    /// constructor both check.
    /// </summary>
    public static readonly string? Daemon = Which("pulseaudio");
    public static readonly string? Recorder = Which("parec");

    private readonly Process daemon;

    /// <summary>
    /// Returns only when the daemon accepts clients. If it ends before saying so, the constructor
    /// cleans up and throws with the log it read.
    /// </summary>
    public PulseSink(string dir)
    {
        if (Daemon is null || Recorder is null)
        {
            throw new InvalidOperationException("pulseaudio and parec are not installed (apt-get install pulseaudio pulseaudio-utils)");
        }

        // Must be set first: Socket, and through Aim every process started here, take their paths
        // from it.
        Dir = dir;
        Directory.CreateDirectory(Path.Combine(dir, "run"));
        // With -n the daemon skips its default script and loads only this one. The sink has the
        // rate and channel count that Record asks for, and its name gives the "rec.monitor" source
        // recorded there.
        var config = Path.Combine(dir, "sink.pa");
        File.WriteAllText(config, $"""
            load-module module-native-protocol-unix auth-anonymous=1 socket={Socket}
            load-module module-null-sink sink_name=rec rate=44100 channels=2
            set-default-sink rec
            """);
        // It also leaves by itself a minute after its last client, should this process die first.
        var psi = Start(Daemon!, "-n", "-F", config, "--daemonize=no", "--exit-idle-time=60", "--disallow-exit", "--use-pid-file=no", "--log-target=stderr", "--log-level=info");
        daemon = Process.Start(psi)!;

        // Ready once it says so; its log is read line by line, with no polling.
        var seen = new StringBuilder();
        // ReadLine gives null once the daemon has closed its log, which is how a failed start
        // leaves the loop.
        for (var line = daemon.StandardError.ReadLine(); line is not null; line = daemon.StandardError.ReadLine())
        {
            seen.AppendLine(line);
            if (line.Contains("Daemon startup complete", StringComparison.Ordinal))
            {
                // Keep draining its log so it never blocks on a full pipe.
                _ = Task.Run(daemon.StandardError.ReadToEnd);
                // Standard output is redirected as well, so it needs a reader for the same reason.
                _ = Task.Run(daemon.StandardOutput.ReadToEnd);
                return;
            }
        }

        // The caller gets no object to dispose when a constructor throws, so the process is
        // released here.
        Dispose();
        throw new InvalidOperationException("pulseaudio did not start:\n" + seen);
    }

    public string Dir { get; }

    public string Socket => Path.Combine(Dir, "native");

    public string Server => "unix:" + Socket;

    /// <summary>Environment that points a client at this daemon only.</summary>
    public void Aim(ProcessStartInfo psi)
    {
        // Applied to the daemon, the recorder and the game alike. Moving HOME and the runtime
        // folder keeps the user's own sound settings and running daemon out of the test.
        psi.Environment["PULSE_SERVER"] = Server;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(Dir, "run");
        psi.Environment["HOME"] = Dir;
    }

    /// <summary>Records the sink while <paramref name="during"/> runs; returns what it heard.</summary>
    public Heard Record(Action during)
    {
        // Raw 16-bit little-endian stereo without a header, which is the layout Heard.Add decodes;
        // change the two together.
        var psi = Start(Recorder!, "-d", "rec.monitor", "--format=s16le", "--rate=44100", "--channels=2", "--raw", "--latency-msec=50");
        using var rec = Process.Start(psi)!;
        var said = new StringBuilder();
        rec.ErrorDataReceived += (_, e) =>
        {
            // The error lines arrive on another thread while the failure path below may be reading
            // the builder.
            lock (said)
            {
                said.AppendLine(e.Data);
            }
        };
        rec.BeginErrorReadLine();
        var heard = new Heard();
        using var live = new ManualResetEventSlim();
        // Reads on a task of its own, because the action blocks this thread while the recorder
        // keeps filling the pipe.
        var reader = Task.Run(() =>
        {
            var buffer = new byte[8192];
            var stream = rec.StandardOutput.BaseStream;
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                heard.Add(buffer.AsSpan(0, n & ~1));
                live.Set();
            }
        });
        try
        {
            // The recorder connects in its own time; on a loaded machine that can outlast a short run, so the
            // run starts once the first samples have come in.
            if (!live.Wait(TimeSpan.FromSeconds(60)))
            {
                lock (said)
                {
                    throw new InvalidOperationException("parec recorded nothing in 60 s: " + said);
                }
            }

            during();
        }
        finally
        {
            // The recorder would go on forever. Killing it closes its pipe, so the reader's next
            // empty read returns 0 and its loop ends.
            rec.Kill();
            rec.WaitForExit();
        }

        // Waits for the bytes still in the pipe, so the result is complete and no longer changing
        // when returned; a failure in the reader surfaces here.
        reader.GetAwaiter().GetResult();
        return heard;
    }

    public void Dispose()
    {
        try
        {
            // Waiting for the exit matters, since the test's folder, with the daemon's socket and
            // files in it, is deleted afterwards.
            daemon.Kill();
            daemon.WaitForExit();
        }
        catch (InvalidOperationException)
        {
        }

        daemon.Dispose();
    }

    /// <summary>
    /// Only prepares the start, already aimed at this daemon; both outputs are redirected, so
    /// whoever starts the process must read them.
    /// </summary>
    private ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        Aim(psi);
        return psi;
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the file or PATH is unset.
    /// </summary>
    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>Levels of a recording of 16-bit stereo.</summary>
internal sealed class Heard
{
    /// <summary>
    /// Sum of the squared samples, from which RmsDb takes the mean and the root.
    /// </summary>
    private double sum;

    /// <summary>
    /// Counts left and right separately: one second of stereo at 44100 Hz is 88200 samples.
    /// </summary>
    public long Samples { get; private set; }

    public int Peak { get; private set; }

    /// <summary>Samples louder than −60 dBFS.</summary>
    public long Audible { get; private set; }

    /// <summary>
    /// Relative to full scale: a peak of 16384 is a ratio of 0.5, about -6 dB.
    /// </summary>
    public double PeakDb => Master.ToDb(Peak / 32768.0);

    /// <summary>
    /// An empty recording would divide zero by zero; -180 reports it as silence instead.
    /// </summary>
    public double RmsDb => Samples == 0 ? -180 : Master.ToDb(Math.Sqrt(sum / Samples) / 32768.0);

    public void Add(ReadOnlySpan<byte> pcm)
    {
        for (var i = 0; i + 1 < pcm.Length; i += 2)
        {
            // Low byte first. The cast restores the sign: bytes FF FF give 65535, which becomes
            // -1.
            var s = (short)(pcm[i] | (pcm[i + 1] << 8));
            // Widened to int first, because Math.Abs on the short -32768 throws; as an int it
            // gives 32768.
            var a = Math.Abs((int)s);
            Peak = Math.Max(Peak, a);
            sum += s * (double)s;
            // -60 dB is a factor of 0.001, and 32768 * 0.001 is about 32.8, hence the limit of 33.
            if (a > 33)
            {
                Audible++;
            }

            Samples++;
        }
    }

    /// <summary>
    /// Halved for the two channels, then divided by the rate: 882000 samples are 10.0 s.
    /// </summary>
    public override string ToString() => $"{Samples / 2 / 44100.0:F1} s, peak {PeakDb:F1} dBFS, rms {RmsDb:F1} dBFS, {Audible} audible samples";
}

/// <summary>Every clip rendered once into a cache folder that the runs copy, so each run hears its sounds from the first frames.</summary>
public sealed class WarmSoundCache : IDisposable
{
    /// <summary>
    /// Rendered on first use, so a run in which every test is skipped does no rendering.
    /// </summary>
    private readonly Lazy<string> folder = new(Render);

    public string Folder => folder.Value;

    public void Dispose()
    {
        // Reading Value unconditionally would render all the clips just to delete them.
        if (folder.IsValueCreated)
        {
            Directory.Delete(folder.Value, recursive: true);
        }
    }

    private static string Render()
    {
        var dir = Directory.CreateTempSubdirectory("kestrelon-sound-cache-").FullName;
        var library = AudioLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "audio"));
        var cache = new ClipCache(dir);
        foreach (var clip in library.All.AsParallel())
        {
            // Called for what it leaves in the cache folder; the loaded clip itself is not needed.
            ClipLoader.Load(clip, cache);
        }

        return dir;
    }
}

/// <summary>The game in a real window playing through a real (recorded) sound device.</summary>
public sealed class SoundTests(WarmSoundCache warm) : IDisposable, IClassFixture<WarmSoundCache>
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own, while
    /// the warm cache is shared by the class.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SoundDeviceFact]
    public void A_level_played_by_the_bot_is_heard_and_never_goes_above_minus_1_dBFS()
    {
        // Disposed when the method ends, before the class's Dispose deletes the folder the daemon
        // works in.
        using var sink = new PulseSink(Path.Combine(dir, "pulse"));
        var data = DataFolder(settings: null);
        string output = string.Empty;
        // Record returns only the levels, so the game's text comes out through the captured
        // variable.
        var heard = sink.Record(() => output = PlayLevel(sink, data));
        var clips = AudioLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content", "audio")).All.Count();
        // Proves that the copied cache was used in full; clips rendered during play could come too
        // late to be heard.
        Assert.Contains($"clips ready ({clips} from the cache, 0 rendered)", output, StringComparison.Ordinal);
        Assert.DoesNotContain("no sound device", output, StringComparison.Ordinal);
        // 44100 audible samples are half a second of stereo, enough to rule out a stray click.
        Assert.True(heard.RmsDb > -50 && heard.Audible > 44100, "the recording is (nearly) silent: " + heard);
        // Allows a tenth of a decibel over the -1 dBFS limit.
        Assert.True(heard.PeakDb <= -0.9, "the mix went above -1 dBFS: " + heard);
    }

    [SoundDeviceFact]
    public void With_music_and_sound_muted_in_the_settings_the_level_is_silent()
    {
        using var sink = new PulseSink(Path.Combine(dir, "pulse"));
        var data = DataFolder(settings: """{"music":"mute","sound":"mute"}""");
        string output = string.Empty;
        var heard = sink.Record(() => output = PlayLevel(sink, data));
        Assert.Contains("clips ready", output, StringComparison.Ordinal);
        // Silence counts only if something was recorded; an empty recording would pass the next
        // check too.
        Assert.True(heard.Samples > 44100, "nothing was recorded: " + heard);
        Assert.True(heard.Audible == 0, "muted, yet something was heard: " + heard);
    }

    [SoundDeviceFact]
    public void Without_a_sound_device_the_game_says_so_once_and_the_sound_library_stays_quiet()
    {
        var data = DataFolder(settings: null);
        var psi = Game(data, "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "30", "--size", "1280x720");
        // Nothing listens on this path, so the game finds no device even on a machine that has
        // one.
        psi.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-such-socket");
        var (code, output) = Run(psi);
        Assert.True(code == 0, output);
        Assert.Single(output.Split('\n'), l => l.Contains("audio: no sound device found, the game runs silently", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);
        Assert.DoesNotContain("WARNING: AUDIO", output, StringComparison.Ordinal);
    }

    private string PlayLevel(PulseSink sink, string data)
    {
        // About seven seconds at 60 frames a second: the level's music and the first fights.
        var psi = Game(data, "--level", "3", "--bot", "--frames", "420", "--size", "1280x720", "--seed", "3");
        // Has to come before Run, since a process takes its environment when it starts.
        sink.Aim(psi);
        var (code, output) = Run(psi);
        Assert.True(code == 0, output);
        return output;
    }

    /// <summary>
    /// Call it once per test: File.Copy refuses to overwrite, so a second call would throw. With
    /// null settings no file is written and the game uses its defaults.
    /// </summary>
    private string DataFolder(string? settings)
    {
        var data = Path.Combine(dir, "data");
        var cache = Path.Combine(data, "audio-cache");
        Directory.CreateDirectory(cache);
        foreach (var f in Directory.EnumerateFiles(warm.Folder))
        {
            File.Copy(f, Path.Combine(cache, Path.GetFileName(f)));
        }

        if (settings is not null)
        {
            File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        }

        return data;
    }

    /// <summary>
    /// The order counts: xvfb-run's own options, then the command it runs, then the game's options,
    /// with the caller's last.
    /// </summary>
    private static ProcessStartInfo Game(string data, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])[.. Xvfb.Display, "-s", "-screen 0 1920x1080x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll"), "--data-dir", data])
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        return psi;
    }

    private static (int Code, string Output) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            // Returned rather than thrown, so the caller's exit code assertion fails with this
            // text as its message.
            return (-1, "the game did not exit within two minutes");
        }

        // Error output follows all of standard output, so the order of lines across the two
        // streams says nothing about time.
        return (p.ExitCode, stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult());
    }
}
