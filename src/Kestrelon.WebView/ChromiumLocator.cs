namespace Kestrelon.WebView;

/// <summary>Finds an installed Chromium (or a browser built on it): the configured path first, then the usual install paths.</summary>
public static class ChromiumLocator
{
    /// <summary>The usual install paths of this operating system, most specific first.</summary>
    public static IReadOnlyList<string> UsualPaths()
    {
        if (OperatingSystem.IsWindows())
        {
            var roots = new[]
            {
                Environment.GetFolderPath(Environment.SpecialFolder.ProgramFiles),
                Environment.GetFolderPath(Environment.SpecialFolder.ProgramFilesX86),
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData),
            };
            var list = new List<string>();
            foreach (var root in roots.Where(r => r.Length > 0))
            {
                list.Add(Path.Combine(root, "Chromium", "Application", "chrome.exe"));
                list.Add(Path.Combine(root, "Google", "Chrome", "Application", "chrome.exe"));
                list.Add(Path.Combine(root, "Microsoft", "Edge", "Application", "msedge.exe"));
            }

            return list;
        }

        if (OperatingSystem.IsMacOS())
        {
            return
            [
                "/Applications/Chromium.app/Contents/MacOS/Chromium",
                "/Applications/Google Chrome.app/Contents/MacOS/Google Chrome",
                "/Applications/Microsoft Edge.app/Contents/MacOS/Microsoft Edge",
            ];
        }

        return
        [
            "/usr/bin/chromium",
            "/usr/bin/chromium-browser",
            "/usr/lib/chromium/chromium",
            "/snap/bin/chromium",
            "/usr/bin/google-chrome",
            "/usr/bin/google-chrome-stable",
            "/opt/google/chrome/chrome",
            "/usr/bin/microsoft-edge",
        ];
    }

    /// <summary>
    /// The browser to run: <paramref name="configured"/> when given (null when that file does not exist,
    /// with the reason), else the first usual path that exists; null when there is none.
    /// </summary>
    public static string? Find(string? configured, out string why, IReadOnlyList<string>? candidates = null)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            var full = Path.GetFullPath(configured);
            if (File.Exists(full))
            {
                why = "configured";
                return full;
            }

            why = "the configured browser " + full + " does not exist";
            return null;
        }

        foreach (var path in candidates ?? UsualPaths())
        {
            if (File.Exists(path))
            {
                why = "found";
                return path;
            }
        }

        why = "no Chromium in the usual places";
        return null;
    }
}
