using System.Globalization;
using System.Numerics;

namespace Kestrelon.Engine.Web;

/// <summary>
/// A page without a browser, for headless hosts and tests. A load reports started and finished at the
/// next frame; a test navigates it (as a page's own link or redirect would), answers its scripts,
/// shows frames and ends it as a crashed browser would. Everything it was asked to do is recorded.
/// </summary>
public sealed class ScriptedWebPage : IWebPage
{
    private readonly WebFrameBuffer frames = new("scripted web view");
    private readonly List<string> history = [];
    private bool ended;

    public event Action<string>? PageStarted;

    public event Action<int, string>? PageFinished;

    public event Action<int, string>? PageError;

    public event Action<WebPageEnded>? Ended;

    public string Url { get; private set; } = "";

    public bool IsLoading { get; private set; }

    public bool Disposed { get; private set; }

    /// <summary>The addresses loaded or navigated to, in order.</summary>
    public List<string> Visited { get; } = [];

    /// <summary>Scripts added to a page, with the address of the page they went into.</summary>
    public List<(string Url, string Script)> AddedScripts { get; } = [];

    public List<(string Url, string Script)> Evaluated { get; } = [];

    /// <summary>Pointer, wheel and key input as text ("down 10,20", "key Enter", "text a").</summary>
    public List<string> Inputs { get; } = [];

    public (int Width, int Height, float Scale) Viewport { get; private set; }

    /// <summary>How an added script answers (success by default).</summary>
    public Func<string, WebResult> AddScriptResult { get; set; } = _ => WebResult.Done("");

    /// <summary>How an evaluation answers (success by default).</summary>
    public Func<string, WebResult> EvaluateResult { get; set; } = _ => WebResult.Done("");

    /// <summary>When set, a load finishes only when the test calls <see cref="Finish"/>.</summary>
    public bool HoldLoads { get; set; }

    public int StopCount { get; private set; }

    public int ClearCacheCount { get; private set; }

    public void Load(string url) => Navigate(url);

    /// <summary>The page moves to an address by itself (a link, a form, a redirect): started now, finished at the next frame.</summary>
    public void Navigate(string url, int status = 200)
    {
        if (ended)
        {
            return;
        }

        Url = url;
        IsLoading = true;
        Visited.Add(url);
        history.Add(url);
        Post(() => PageStarted?.Invoke(url));
        if (!HoldLoads)
        {
            Finish(status);
        }
    }

    /// <summary>Finishes the current load one frame after it started.</summary>
    public void Finish(int status = 200)
    {
        var url = Url;
        Post(() => Post(() =>
        {
            IsLoading = false;
            PageFinished?.Invoke(status, url);
        }));
    }

    public void Fail(int code, string message) => Post(() =>
    {
        IsLoading = false;
        PageError?.Invoke(code, message);
    });

    /// <summary>The browser goes away, as a crash or an exit would end it.</summary>
    public void End(string reason)
    {
        Post(() =>
        {
            if (ended)
            {
                return;
            }

            ended = true;
            Ended?.Invoke(new WebPageEnded(reason));
        });
    }

    /// <summary>Publishes a solid frame of the given size, as a screencast would.</summary>
    public void ShowFrame(int width, int height, uint rgba)
    {
        var px = frames.Rent(width, height);
        for (var i = 0; i < width * height; i++)
        {
            px[i * 4] = (byte)(rgba >> 24);
            px[(i * 4) + 1] = (byte)(rgba >> 16);
            px[(i * 4) + 2] = (byte)(rgba >> 8);
            px[(i * 4) + 3] = (byte)rgba;
        }

        frames.Publish(px, width, height);
    }

    public void AddScript(string script, Action<WebResult> done)
    {
        AddedScripts.Add((Url, script));
        var result = AddScriptResult(script);
        Post(() => done(result));
    }

    public void Evaluate(string script, Action<WebResult> done)
    {
        Evaluated.Add((Url, script));
        var result = EvaluateResult(script);
        Post(() => done(result));
    }

    public void GoBack()
    {
        if (history.Count < 2)
        {
            return;
        }

        history.RemoveAt(history.Count - 1);
        var back = history[^1];
        history.RemoveAt(history.Count - 1);
        Navigate(back);
    }

    public void Stop()
    {
        StopCount++;
        IsLoading = false;
    }

    public void ClearCache() => ClearCacheCount++;

    public void SetViewport(int width, int height, float deviceScale) => Viewport = (width, height, deviceScale);

    public void PointerMove(Vector2 position) => Inputs.Add("move " + Xy(position));

    public void PointerButton(Vector2 position, bool down) => Inputs.Add((down ? "down " : "up ") + Xy(position));

    public void Wheel(Vector2 position, float notches) => Inputs.Add("wheel " + notches.ToString(CultureInfo.InvariantCulture));

    public void KeyPress(Key key) => Inputs.Add("key " + key);

    public void TypeText(char c) => Inputs.Add("text " + c);

    public bool TryTakeFrame(ref TextureAtlasSlot texture) => frames.TryCopyTo(ref texture);

    public void Dispose() => Disposed = true;

    private static string Xy(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture) + "," + ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    private static void Post(Action a) => MainThread.Post(a);
}

/// <summary>Makes <see cref="ScriptedWebPage"/>s and keeps them, newest last.</summary>
public sealed class ScriptedWebPageProvider : IWebPageProvider
{
    public string Name => "scripted";

    public List<ScriptedWebPage> Pages { get; } = [];

    public ScriptedWebPage? Last => Pages.Count == 0 ? null : Pages[^1];

    /// <summary>Runs on every new page before it is handed out (a test's answers for its scripts).</summary>
    public Action<ScriptedWebPage>? Configure { get; set; }

    public IWebPage Open()
    {
        var p = new ScriptedWebPage();
        Configure?.Invoke(p);
        Pages.Add(p);
        return p;
    }
}
