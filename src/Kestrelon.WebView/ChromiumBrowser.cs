using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrelon.Engine;
using Kestrelon.Engine.Web;
using PuppeteerSharp;

namespace Kestrelon.WebView;

/// <summary>
/// The game's one Chromium, driven through the DevTools protocol. It starts in the background on the
/// first page, headless, with a fresh profile folder that is removed when the process is gone. When it
/// exits or crashes, every page it held ends, and the next page starts a new browser.
/// </summary>
public sealed partial class ChromiumBrowser : IWebPageProvider, IDisposable
{
    /// <summary>Flags that keep a headless browser on a closed network from reaching out to other hosts.</summary>
    public static readonly string[] QuietFlags =
    [
        "--headless", "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking",
        "--disable-component-update", "--disable-sync", "--disable-default-apps", "--disable-extensions",
        "--metrics-recording-only", "--no-default-browser-check", "--mute-audio", "--disable-crash-reporter",
        "--disable-breakpad",
    ];

    private readonly Lock gate = new();
    private readonly List<ChromiumPage> pages = [];
    private Generation? current;
    private bool disposed;

    public ChromiumBrowser(string executablePath)
    {
        ExecutablePath = executablePath;
    }

    public string Name => "chromium";

    public string ExecutablePath { get; }

    /// <summary>The running browser's process id, or 0 (for diagnostics and tests).</summary>
    public int ProcessId
    {
        get
        {
            lock (gate)
            {
                return current?.Launched?.Process?.Id ?? 0;
            }
        }
    }

    /// <summary>Test fault: this many of the next frame acknowledgements fail as a dropped message would.</summary>
    internal int AcksToLose;

    /// <summary>Test fault: this many of the running screencast's next frames go missing (neither shown nor acknowledged); a restart of the screencast ends it.</summary>
    internal int FramesToLose;

    /// <summary>Browsers started so far.</summary>
    public int Launches { get; private set; }

    /// <summary>The command-line flags a launch adds to PuppeteerSharp's own.</summary>
    public static List<string> LaunchFlags(bool root)
    {
        var flags = new List<string>(QuietFlags);
        // Chromium refuses to run as root with its sandbox on; only then is it switched off.
        if (root)
        {
            flags.Add("--no-sandbox");
        }

        return flags;
    }

    public static bool RunningAsRoot => !OperatingSystem.IsWindows() && geteuid() == 0;

    public IWebPage Open()
    {
        Generation gen;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (current is null || current.Gone)
            {
                current = new Generation(this);
                Launches++;
            }

            gen = current;
        }

        var page = new ChromiumPage(this, gen);
        lock (gate)
        {
            pages.Add(page);
        }

        if (gen.Gone)
        {
            page.BrowserGone(gen.Reason);
        }

        return page;
    }

    /// <summary>Kills the browser (the game is ending) and removes its profile.</summary>
    public void Dispose()
    {
        Generation? gen;
        lock (gate)
        {
            disposed = true;
            gen = current;
            current = null;
        }

        gen?.Kill();
    }

    internal void Forget(ChromiumPage page)
    {
        lock (gate)
        {
            pages.Remove(page);
        }
    }

    private void Ended(Generation gen, string reason)
    {
        ChromiumPage[] gone;
        lock (gate)
        {
            if (ReferenceEquals(current, gen))
            {
                current = null;
            }

            gone = [.. pages.Where(p => p.Owner == gen)];
        }

        Log.Warning("chromium: " + reason);
        foreach (var p in gone)
        {
            p.BrowserGone(reason);
        }
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

    /// <summary>One browser process and its profile folder.</summary>
    internal sealed class Generation
    {
        private readonly ChromiumBrowser owner;
        private readonly string profile;
        private int gone;

        public Generation(ChromiumBrowser owner)
        {
            this.owner = owner;
            profile = Path.Combine(Path.GetTempPath(), "kestrelon-chromium-" + Guid.NewGuid().ToString("N"));
            Browser = Task.Run(LaunchAsync);
        }

        public Task<IBrowser> Browser { get; }

        /// <summary>The browser once it runs.</summary>
        public IBrowser? Launched { get; private set; }

        public bool Gone => Volatile.Read(ref gone) != 0;

        public string Reason { get; private set; } = "";

        /// <summary>Ends the browser now (the game is closing, so this may wait a moment) and removes its profile.</summary>
        public void Kill()
        {
            MarkGone("the game closed the browser");
            if (Launched is { } b)
            {
                KillNow(b.Process);
            }

            // A launch still under way kills its browser itself when it sees the generation gone.
        }

        private async Task<IBrowser> LaunchAsync()
        {
            Directory.CreateDirectory(profile);
            var options = new LaunchOptions
            {
                ExecutablePath = owner.ExecutablePath,
                Headless = true,
                UserDataDir = profile,
                Args = [.. LaunchFlags(RunningAsRoot)],
                DefaultViewport = null,
                Timeout = 30_000,
                ProtocolTimeout = 30_000,
            };
            IBrowser browser;
            try
            {
                browser = await Puppeteer.LaunchAsync(options).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                DeleteProfile();
                var reason = "could not start " + owner.ExecutablePath + ": " + e.Message;
                MarkGone(reason);
                owner.Ended(this, reason);
                throw;
            }

            Launched = browser;
            Log.Info("chromium: started " + owner.ExecutablePath + " (process " + (browser.Process?.Id ?? 0) + ")");
            browser.Disconnected += (_, _) => OnExit(browser, "the browser exited");
            if (browser.Process is { } process)
            {
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => OnExit(browser, "the browser exited (code " + SafeExitCode(process) + ")");
                if (process.HasExited)
                {
                    OnExit(browser, "the browser exited at once");
                }
            }

            if (Gone)
            {
                KillProcess(browser.Process);
            }

            return browser;
        }

        private void OnExit(IBrowser browser, string reason)
        {
            if (!MarkGone(reason))
            {
                return;
            }

            owner.Ended(this, reason);
            KillProcess(browser.Process);
        }

        private bool MarkGone(string reason)
        {
            if (Interlocked.Exchange(ref gone, 1) != 0)
            {
                return false;
            }

            Reason = reason;
            return true;
        }

        private void KillProcess(Process? process) => _ = Task.Run(() => KillNow(process));

        private void KillNow(Process? process)
        {
            try
            {
                if (process is { HasExited: false })
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            catch (System.ComponentModel.Win32Exception)
            {
            }

            DeleteProfile();
        }

        private void DeleteProfile()
        {
            // The browser's helpers may hold files a moment after it exits.
            for (var attempt = 0; attempt < 20 && Directory.Exists(profile); attempt++)
            {
                try
                {
                    Directory.Delete(profile, recursive: true);
                }
                catch (IOException)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(100));
                }
                catch (UnauthorizedAccessException)
                {
                    Thread.Sleep(TimeSpan.FromMilliseconds(100));
                }
            }
        }

        private static string SafeExitCode(Process p)
        {
            try
            {
                return p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (InvalidOperationException)
            {
                return "?";
            }
        }
    }
}
