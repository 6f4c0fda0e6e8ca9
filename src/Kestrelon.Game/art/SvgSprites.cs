using System.Diagnostics;
using System.Globalization;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// The sprites drawn from the SVG files under content/art. A file replaces the code-drawn sprite of the
/// same name, so art moves over one sprite at a time; names no file provides keep their recipe.
/// </summary>
public static class SvgSprites
{
    /// <summary>The cache folder inside the persistent data folder.</summary>
    public const string CACHE_FOLDER = "art-cache";

    private static SvgArtSet? current;

    /// <summary>The loaded art; read before any <see cref="Load"/> it is drawn from the content folder without a cache (tools and tests).</summary>
    public static SvgArtSet Current
    {
        get => current ??= SvgArt.Load(Path.Combine(Application.ContentPath, "art"), cacheFolder: null);
        set => current = value;
    }

    /// <summary>Renders or reads from the cache every SVG under <c>art/</c> of the content folder; a broken file is a <see cref="ContentException"/> naming it.</summary>
    public static void Load(string contentPath, string dataPath)
    {
        var sw = Stopwatch.StartNew();
        try
        {
            Current = SvgArt.Load(Path.Combine(contentPath, "art"), Path.Combine(dataPath, CACHE_FOLDER));
        }
        catch (SvgArtException e)
        {
            throw new ContentException("content/" + e.Message, e);
        }

        if (Current.Sprites.Count > 0)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"art: {Current.Sprites.Count} sprites ready ({Current.FromCache} from the cache, {Current.Rendered} rendered) in {sw.Elapsed.TotalSeconds:F2} s"));
        }
    }

    /// <summary>The SVG sprite of that name, or null when no file draws it.</summary>
    public static Sprite? Find(string name) => Current.Sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>A sprite the game cannot do without; a missing file is named in the error.</summary>
    public static Sprite Get(string name) => Find(name)
        ?? throw new ContentException($"content/art: no SVG draws the sprite '{name}' (a file {name}.svg is missing)");
}
