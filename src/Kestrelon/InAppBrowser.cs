using Kestrelon.Engine;
using Kestrelon.Engine.Web;
using Kestrelon.Game;
using Kestrelon.WebView;

namespace Kestrelon;

/// <summary>Picks how payment pages show: in the game through Chromium, or in the system browser.</summary>
internal static class InAppBrowser
{
    /// <summary>
    /// The browser for the game window, or null for the development path (--dev-webview, or no Chromium on
    /// the machine). A configured browser that does not exist is an error (false, with the message).
    /// </summary>
    public static bool TryStart(CommandLine options, DepositSettings settings, out ChromiumBrowser? browser, out string? error)
    {
        browser = null;
        error = null;
        if (options.DevWebView)
        {
            Log.Info("web view: --dev-webview: payment pages open in the system browser");
            return true;
        }

        var configured = options.Chromium ?? (settings.chromiumPath.Length > 0 ? settings.chromiumPath : null);
        var path = ChromiumLocator.Find(configured, out var why);
        if (path is null)
        {
            if (configured is not null)
            {
                error = (options.Chromium is not null ? "--chromium" : "chromiumPath") + ": " + why;
                return false;
            }

            Log.Warning("web view: " + why + "; payment pages open in the system browser");
            return true;
        }

        // The browser itself starts on the first payment, in the background.
        browser = new ChromiumBrowser(path);
        WebPages.Provider = browser;
        return true;
    }
}
