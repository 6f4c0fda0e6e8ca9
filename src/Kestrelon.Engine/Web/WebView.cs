using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Web;

/// <summary>
/// A browser page drawn in the rectangle of its UI element. The page is made by <see cref="WebPages.Provider"/>
/// on the first <see cref="Load"/>; its size follows the rectangle in device pixels; a press, the wheel,
/// and (while it has the keyboard) keys and typed text over the rectangle go to the page. Escape while it
/// has the keyboard asks to close it (<see cref="ShouldClose"/>). Events arrive on the main thread.
/// </summary>
public sealed class WebView : Behaviour, IPointerHandler, IScrollHandler
{
    private static readonly Key[] ForwardedKeys =
        [Key.Enter, Key.Backspace, Key.Delete, Key.Tab, Key.Left, Key.Right, Key.Up, Key.Down, Key.Home, Key.End];

    private readonly Action<string> onStarted;
    private readonly Action<int, string> onFinished;
    private readonly Action<int, string> onError;
    private readonly Action<WebPageEnded> onEnded;
    private IWebPage? page;
    private WebViewSurface? surface;
    private TextureAtlasSlot frame;
    private Vector2 lastPointer = new(float.NaN);
    private bool pressedInside;
    private int viewWidth;
    private int viewHeight;
    private float viewScale;

    public WebView()
    {
        onStarted = url => PageStarted?.Invoke(url);
        onFinished = (status, url) => PageFinished?.Invoke(status, url);
        onError = (code, message) => PageError?.Invoke(code, message);
        onEnded = ended =>
        {
            DropPage();
            Ended?.Invoke(ended);
        };
    }

    public event Action<string>? PageStarted;

    public event Action<int, string>? PageFinished;

    public event Action<int, string>? PageError;

    /// <summary>The page's browser went away (exit or crash); the view shows nothing until the next load.</summary>
    public event Action<WebPageEnded>? Ended;

    /// <summary>The user asked to leave the page (Escape while the page has the keyboard). Answer true to let the view close itself.</summary>
    public event Func<bool>? ShouldClose;

    /// <summary>The page's current address, or "" without a page.</summary>
    public string Url => page?.Url ?? "";

    public bool HasPage => page is not null;

    public bool IsLoading => page?.IsLoading ?? false;

    /// <summary>Whether keys and typed text go to the page (after a press on it, until a press elsewhere).</summary>
    public bool HasKeyboard { get; private set; }

    public bool ShowSpinner { get; set; } = true;

    public Color BackgroundColor { get; set; } = Color.White;

    /// <summary>The newest frame drawn, for the surface and for tests.</summary>
    public ref readonly TextureAtlasSlot Frame => ref frame;

    public bool AcceptsPointer => page is not null;

    public void Load(string url)
    {
        EnsurePage()?.Load(url);
    }

    public void AddJavaScript(string script, Action<WebResult>? done = null)
    {
        if (page is null)
        {
            done?.Invoke(WebResult.Error("-1", "no page"));
            return;
        }

        page.AddScript(script, done ?? (_ => { }));
    }

    public void EvaluateJavaScript(string script, Action<WebResult>? done = null)
    {
        if (page is null)
        {
            done?.Invoke(WebResult.Error("-1", "no page"));
            return;
        }

        page.Evaluate(script, done ?? (_ => { }));
    }

    public void GoBack() => page?.GoBack();

    public void Stop() => page?.Stop();

    public void CleanCache() => page?.ClearCache();

    /// <summary>Closes the page for good; a later <see cref="Load"/> opens a new one.</summary>
    public void Close() => DropPage();

    public void OnPointerEnter()
    {
    }

    public void OnPointerExit()
    {
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (page is null)
        {
            return;
        }

        pressedInside = true;
        HasKeyboard = true;
        page.PointerButton(ToPage(e.Position), down: true);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (page is null || !pressedInside)
        {
            return;
        }

        pressedInside = false;
        page.PointerButton(ToPage(e.Position), down: false);
    }

    public void OnPointerClick(PointerEvent e)
    {
    }

    public void OnScroll(float wheel) => page?.Wheel(ToPage(Input.MousePosition), wheel);

    protected override void Awake()
    {
        if (GameObject.GetComponent<RectTransform>() is null)
        {
            GameObject.AddComponent<RectTransform>();
        }

        surface = GameObject.GetComponent<WebViewSurface>() ?? GameObject.AddComponent<WebViewSurface>();
        surface.View = this;
    }

    protected override void Update()
    {
        if (page is null)
        {
            return;
        }

        SyncViewport();
        page.TryTakeFrame(ref frame);
        ForwardPointer();
        ForwardKeyboard();
    }

    protected override void OnDestroy() => DropPage();

    /// <summary>Where a point of the page (CSS pixels from its top left) is on the screen, for input sent to it.</summary>
    public Vector2 PageToScreen(Vector2 pagePoint)
    {
        var r = ScreenRect;
        var scale = viewScale > 0 ? viewScale : 1f;
        return new Vector2(r.X + (pagePoint.X * scale), r.YMax - (pagePoint.Y * scale));
    }

    internal Rect ScreenRect => GameObject.GetComponent<RectTransform>() is { } rt ? Canvas.ScreenBounds(rt) : default;

    private IWebPage? EnsurePage()
    {
        if (page is not null)
        {
            return page;
        }

        var provider = WebPages.Provider;
        if (provider is null)
        {
            Log.Warning("web view: no in-app browser on this platform");
            return null;
        }

        page = provider.Open();
        page.PageStarted += onStarted;
        page.PageFinished += onFinished;
        page.PageError += onError;
        page.Ended += onEnded;
        viewWidth = viewHeight = 0;
        SyncViewport();
        return page;
    }

    private void DropPage()
    {
        var p = page;
        if (p is null)
        {
            return;
        }

        page = null;
        p.PageStarted -= onStarted;
        p.PageFinished -= onFinished;
        p.PageError -= onError;
        p.Ended -= onEnded;
        HasKeyboard = false;
        pressedInside = false;
        frame.Width = frame.Height = 0;
        p.Dispose();
    }

    private void SyncViewport()
    {
        var r = ScreenRect;
        var scale = Math.Max(0.5f, WebPages.DeviceScale);
        var w = (int)MathF.Round(r.Width / scale);
        var h = (int)MathF.Round(r.Height / scale);
        if (w <= 0 || h <= 0 || (w == viewWidth && h == viewHeight && scale == viewScale))
        {
            return;
        }

        viewWidth = w;
        viewHeight = h;
        viewScale = scale;
        page!.SetViewport(w, h, scale);
    }

    private Vector2 ToPage(Vector2 screen)
    {
        var r = ScreenRect;
        var scale = viewScale > 0 ? viewScale : 1f;
        return new Vector2((screen.X - r.X) / scale, (r.YMax - screen.Y) / scale);
    }

    private void ForwardPointer()
    {
        var pos = Input.MousePosition;
        if (pos == lastPointer)
        {
            return;
        }

        lastPointer = pos;
        if (pressedInside || ScreenRect.Contains(pos))
        {
            page!.PointerMove(ToPage(pos));
        }
    }

    private void ForwardKeyboard()
    {
        if (Input.GetMouseButtonDownRaw(0) && !ScreenRect.Contains(Input.MousePosition))
        {
            HasKeyboard = false;
        }

        if (!HasKeyboard || EventSystem.Current?.Focused is not null)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Escape))
        {
            var close = ShouldClose?.Invoke() ?? false;
            if (close)
            {
                DropPage();
                GameObject.SetActive(false);
            }

            return;
        }

        foreach (var k in ForwardedKeys)
        {
            if (Input.GetKeyDown(k))
            {
                page!.KeyPress(k);
            }
        }

        foreach (var c in Input.InputChars)
        {
            if (!char.IsControl(c))
            {
                page!.TypeText(c);
            }
        }
    }
}

/// <summary>Draws a <see cref="WebView"/>: its background, the page's newest frame, and a spinner while it loads.</summary>
public sealed class WebViewSurface : Graphic
{
    private const int SpinnerDots = 10;

    internal WebView? View { get; set; }

    internal override void Emit(RenderList list, RectTransform rt, float alpha)
    {
        var view = View;
        if (view is null)
        {
            return;
        }

        var r = Canvas.ScreenBounds(rt);
        var bg = view.BackgroundColor;
        list.AddSolid(bg with { A = bg.A * alpha }, r.X, r.Y, r.XMax, r.YMax);
        ref readonly var frame = ref view.Frame;
        if (frame.HasFrame && view.HasPage)
        {
            var atlas = frame.Atlas!;
            // The frame fills the rectangle; the texture may be larger than the frame.
            list.AddRect(atlas.Id, new Color(1, 1, 1, alpha), r.X, r.Y, r.XMax, r.YMax, 0, 0, frame.Width / (float)atlas.Width, frame.Height / (float)atlas.Height);
        }

        if (view.ShowSpinner && view.IsLoading)
        {
            EmitSpinner(list, new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)), Math.Clamp(Math.Min(r.Width, r.Height) * 0.06f, 10f, 36f), alpha);
        }
    }

    private static void EmitSpinner(RenderList list, Vector2 center, float radius, float alpha)
    {
        // Dots round a circle, the brightest one walking clockwise about once a second.
        var head = (float)(Time.RealtimeSinceStartup * SpinnerDots % SpinnerDots);
        for (var i = 0; i < SpinnerDots; i++)
        {
            var angle = (MathF.PI / 2) - (MathF.Tau * i / SpinnerDots);
            var behind = (head - i + SpinnerDots) % SpinnerDots;
            var a = 0.2f + (0.8f * (1 - (behind / SpinnerDots)));
            var p = center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            list.AddCircle(new Color(0.12f, 0.43f, 0.92f, a * alpha), p, radius * 0.18f);
        }
    }
}
