using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// The sprites drawn from the SVG files under content/art: every sprite of the game but the few pictures
/// that data decides at run time (the level map's small maps).
/// The art can be started on a worker thread early (<see cref="StartLoading"/>) and is waited for where
/// it is first needed (the first <see cref="Find"/>, or <see cref="Current"/>).
/// </summary>
public static class SvgSprites
{
    /// <summary>The cache folder inside the persistent data folder.</summary>
    public const string CACHE_FOLDER = "art-cache";

    private static SvgArtSet? current;

    // The art of the content folder when nothing was loaded (tools and tests), through the data folder's
    // cache; made once per content folder, as the files do not change under a running process.
    private static SvgArtSet? unloaded;
    private static string? unloadedFrom;
    private static Task<SvgArtSet>? pending;
    private static string? contentFolder;
    private static Stopwatch? started;

    /// <summary>The loaded art (waits for a load started on a worker; a broken file is a <see cref="ContentException"/> then).</summary>
    public static SvgArtSet Current
    {
        get
        {
            if (pending is not null)
            {
                Complete();
            }

            if (current is not null)
            {
                return current;
            }

            var art = Path.Combine(Application.ContentPath, "art");
            if (unloaded is null || unloadedFrom != art)
            {
                unloaded = SvgArt.Load(art, Path.Combine(Application.PersistentDataPath, CACHE_FOLDER));
                unloadedFrom = art;
            }

            return unloaded;
        }

        set
        {
            pending = null;
            current = value;
        }
    }

    /// <summary>Called with each name <see cref="Find"/> has no SVG sprite for (tests list who asked; null in the game).</summary>
    public static Action<string>? Missed { get; set; }

    /// <summary>Renders or reads from the cache every SVG under <c>art/</c> of the content folder; a broken file is a <see cref="ContentException"/> naming it.</summary>
    public static void Load(string contentPath, string dataPath, float scale = 1f)
    {
        StartLoading(contentPath, dataPath, scale);
        Complete();
    }

    /// <summary>Starts the art on a worker thread and returns at once; the first use waits for it.</summary>
    public static void StartLoading(string contentPath, string dataPath, float scale = 1f)
    {
        contentFolder = contentPath;
        started = Stopwatch.StartNew();
        pending = SvgArt.LoadAsync(Path.Combine(contentPath, "art"), Path.Combine(dataPath, CACHE_FOLDER), scale: scale);
    }

    /// <summary>True when no load is running (what it made, or its error, is then ready at once).</summary>
    public static bool IsReady => pending is null || pending.IsCompleted;

    /// <summary>The render scale for a framebuffer: 1 up to 1080 rows, more on taller (high-DPI) screens, in quarter steps up to 2.</summary>
    public static float ScaleFor(int framebufferHeight) => Math.Clamp(MathF.Ceiling(framebufferHeight / 1080f * 4) / 4, 1f, 2f);

    /// <summary>The SVG sprite of that name, or null when no file draws it.</summary>
    public static Sprite? Find(string name)
    {
        if (Current.Sprites.TryGetValue(name, out var s))
        {
            return s;
        }

        Missed?.Invoke(name);
        return null;
    }

    /// <summary>A sprite the game cannot do without; a missing file is named in the error.</summary>
    public static Sprite Get(string name) => Find(name)
        ?? throw new ContentException($"content/art: no SVG draws the sprite '{name}' (a file {name}.svg is missing)");

    /// <summary>Resets to the art of the content folder as it stands (the game's reset between hosts).</summary>
    public static void Reset()
    {
        pending = null;
        current = null;
        unloaded = null;
        unloadedFrom = null;
        contentFolder = null;
        started = null;
        Missed = null;
    }

    private static void Complete()
    {
        var task = pending!;
        pending = null;
        try
        {
            // Waiting here is the point: this is where the art is first needed.
            current = task.GetAwaiter().GetResult();
        }
        catch (SvgArtException e)
        {
            current = SvgArtSet.Empty;
            throw new ContentException("content/" + e.Message, e);
        }

        if (current.Sprites.Count > 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"art: {current.Sprites.Count} sprites on {current.Pages.Count} pages ready ({current.FromCache} from the cache, {current.Rendered} rendered) in {started?.Elapsed.TotalSeconds ?? 0:F2} s from {contentFolder}"));
        }
    }
}
