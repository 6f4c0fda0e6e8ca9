using System.Numerics;

namespace Kestrelon.Engine.Web;

/// <summary>The answer of a script run in a page: result code "0" is success, anything else an error; data is the value or the message.</summary>
public readonly record struct WebResult(string ResultCode, string Data)
{
    public const string Success = "0";

    public bool Ok => ResultCode == Success;

    public static WebResult Done(string data) => new(Success, data);

    public static WebResult Error(string code, string message) => new(code, message);
}

/// <summary>Why a page stopped for good: its browser exited or crashed, or it could not start.</summary>
public readonly record struct WebPageEnded(string Reason);

/// <summary>
/// One page of the platform's browser, driven from the main thread. Every event and every completion is
/// raised on the main thread (implementations post them through <see cref="MainThread"/>). Positions are
/// CSS pixels of the page from its top-left corner.
/// </summary>
public interface IWebPage : IDisposable
{
    /// <summary>A navigation of the main frame began (redirects report each address).</summary>
    event Action<string>? PageStarted;

    /// <summary>The main frame finished loading: the HTTP status (0 when unknown) and the address.</summary>
    event Action<int, string>? PageFinished;

    /// <summary>A load failed: a code and a message.</summary>
    event Action<int, string>? PageError;

    /// <summary>The page is gone for good (browser exit or crash); nothing else is raised after it.</summary>
    event Action<WebPageEnded>? Ended;

    /// <summary>The address of the main frame, as of the last event ("" before the first load).</summary>
    string Url { get; }

    bool IsLoading { get; }

    void Load(string url);

    /// <summary>Adds a script to the current page (functions it declares become the page's).</summary>
    void AddScript(string script, Action<WebResult> done);

    /// <summary>Evaluates an expression in the page and reports its value as text.</summary>
    void Evaluate(string script, Action<WebResult> done);

    void GoBack();

    void Stop();

    void ClearCache();

    /// <summary>The page's size in CSS pixels and the device pixels per CSS pixel its frames are drawn at.</summary>
    void SetViewport(int width, int height, float deviceScale);

    void PointerMove(Vector2 position);

    void PointerButton(Vector2 position, bool down);

    /// <summary>Wheel notches: positive scrolls up, as the engine's wheel does.</summary>
    void Wheel(Vector2 position, float notches);

    /// <summary>A key that edits or moves (Enter, Backspace, arrows, ...), pressed and released.</summary>
    void KeyPress(Key key);

    void TypeText(char c);

    /// <summary>Copies the newest frame into the texture when one arrived since the last call (growing it when too small).</summary>
    bool TryTakeFrame(ref TextureAtlasSlot texture);
}

/// <summary>Makes pages. The desktop's is a browser process shared by the game's pages.</summary>
public interface IWebPageProvider
{
    /// <summary>A short name for logs ("chromium", "scripted").</summary>
    string Name { get; }

    IWebPage Open();
}

/// <summary>The platform's in-app browser, set by the host. Without one, pages open in the system browser.</summary>
public static class WebPages
{
    /// <summary>Null when the platform has no in-app browser (or the host asked for the development path).</summary>
    public static IWebPageProvider? Provider { get; set; }

    /// <summary>Device pixels per window unit (2 on a high-DPI screen), set by the host.</summary>
    public static float DeviceScale { get; set; } = 1f;

    public static bool InApp => Provider is not null;
}
