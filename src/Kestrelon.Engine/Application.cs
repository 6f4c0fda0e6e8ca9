using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Kestrelon.Engine;

/// <summary>Application information and services of the platform.</summary>
public static class Application
{
    private static string? persistentDataPath;
    private static string? contentPath;

    /// <summary>Raised once when the application quits the ordinary way (window closed, Quit, end of --frames).</summary>
    public static event Action? Quitting;

    /// <summary>
    /// Where the game keeps its files; created when missing. A folder that cannot be made is still
    /// returned (the writes into it fail and say so; <see cref="DataFolder.Problem"/> checks it at start).
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            persistentDataPath ??= DefaultDataPath();
            try
            {
                Directory.CreateDirectory(persistentDataPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            return persistentDataPath;
        }
    }

    /// <summary>The designers' data folder: "content" beside the executable, else found up the folder tree.</summary>
    public static string ContentPath
    {
        get => contentPath ??= FindContent();
        set => contentPath = value;
    }

    public static string Version { get; set; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0.0";

    public static string ProductName { get; set; } = "Kestrelon";

    public static string Platform =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>
    /// A description of the kind of device ("Linux desktop x64"), never the computer's network name, which
    /// often carries its owner's name and is sent to the servers.
    /// </summary>
    public static string DeviceModel =>
        (OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Unknown")
        + " desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public static string OperatingSystemText => RuntimeInformation.OSDescription;

    public static string DeviceUniqueIdentifier { get; set; } = Environment.MachineName;

    /// <summary>The frame rate the game asks for; the desktop backend paces to it.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsQuitting { get; private set; }

    /// <summary>Whether the window has the input focus (always true for headless hosts unless a test says otherwise).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised on the main thread when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's focus; a change raises <see cref="FocusChanged"/> once.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        try
        {
            FocusChanged?.Invoke(focused);
        }
        catch (Exception e)
        {
            Log.Error("focus handler failed: " + e);
        }
    }

    /// <summary>Set by the host: opens a URL (https:, mailto:) in the system's handler. Headless hosts record it.</summary>
    public static Action<string> UrlOpener { get; set; } = OpenWithSystem;

    public static List<string> OpenedUrls { get; } = [];

    public static void SetPersistentDataPath(string path) => persistentDataPath = Path.GetFullPath(path);

    public static void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        try
        {
            UrlOpener(url);
        }
        catch (Exception e)
        {
            Log.Warning("could not open " + url + ": " + e.Message);
        }
    }

    /// <summary>Asks the host to stop after this frame; the quit event runs once.</summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("quit handler failed: " + e);
        }
    }

    internal static void Reset()
    {
        IsQuitting = false;
        Quitting = null;
        IsFocused = true;
        FocusChanged = null;
        OpenedUrls.Clear();
        UrlOpener = OpenWithSystem;
        TargetFrameRate = 60;
    }

    private static void OpenWithSystem(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        using var p = Process.Start(new ProcessStartInfo(opener) { ArgumentList = { url }, UseShellExecute = false });
    }

    private static string DefaultDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), ProductName);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", ProductName);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, ProductName);
    }

    private static string FindContent()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Kestrelon.sln")))
            {
                return candidate;
            }
        }

        return beside;
    }
}
