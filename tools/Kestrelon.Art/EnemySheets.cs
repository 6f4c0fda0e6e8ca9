using System.Globalization;

namespace Kestrelon.Art;

/// <summary>
/// Writes the enemies' SVG files: for every kind its walk (or fly), attack and death frames, a portrait
/// for the encyclopedia, and the ground shadows they share. The files are composed from the hand-drawn
/// parts in <see cref="EnemyParts"/> and each kind's look in <see cref="EnemyLooks"/>.
/// </summary>
internal static class EnemySheets
{
    /// <summary>
    /// Writes the frames and shadows under <paramref name="artFolder"/>/enemies and the portraits, which the
    /// screens draw, under <paramref name="artFolder"/>/screens/enemy-portraits (old files there are
    /// replaced); returns how many.
    /// </summary>
    public static int Write(string artFolder)
    {
        var folder = Path.Combine(artFolder, "enemies");
        var portraits = Path.Combine(artFolder, "screens", "enemy-portraits");
        foreach (var mine in new[] { folder, portraits })
        {
            if (Directory.Exists(mine))
            {
                foreach (var old in Directory.EnumerateFiles(mine, "*.svg", SearchOption.AllDirectories))
                {
                    File.Delete(old);
                }
            }
        }

        var count = 0;
        foreach (var look in EnemyLooks.All)
        {
            var dir = Path.Combine(folder, look.Name);
            Directory.CreateDirectory(dir);
            foreach (var (clip, frames) in Clips(look))
            {
                for (var i = 0; i < frames; i++)
                {
                    File.WriteAllText(Path.Combine(dir, $"{look.Name}_{clip}_{i}.svg"), FrameSvg(look, new Frame(clip, i)));
                    count++;
                }
            }
        }

        Directory.CreateDirectory(portraits);
        foreach (var look in EnemyLooks.All)
        {
            File.WriteAllText(Path.Combine(portraits, $"enemy_{look.Name}.svg"), PortraitSvg(look));
            count++;
        }

        foreach (var (name, rx) in Shadows)
        {
            File.WriteAllText(Path.Combine(folder, name + ".svg"), ShadowSvg(rx));
            count++;
        }

        return count;
    }

    /// <summary>
    /// The shared ground shadows, by width: a solid dark core that fades out at the rim. The game draws them
    /// at the strength the style asks (about 45 %, a quarter under fliers), so one file serves both.
    /// </summary>
    public static readonly (string Name, int Rx)[] Shadows =
    [
        ("enemy_shadow_small", 24),
        ("enemy_shadow_large", 34),
        ("enemy_shadow_boss", 56),
    ];

    public static IEnumerable<(string Clip, int Frames)> Clips(Look look)
    {
        yield return (look.Flies ? "fly" : "walk", EnemyParts.WalkFrames);
        yield return ("attack", EnemyParts.AttackFrames);
        yield return ("die", EnemyParts.DieFrames);
    }

    /// <summary>Small and large enemies are drawn this much over their look's scale (bosses as they are).</summary>
    private const float Troops = 1.15f;

    private static float ScaleOf(Look look) => look.Boss ? look.Scale : look.Scale * Troops * (look.Flies ? 1.1f : 1f);

    private static float LineFor(float scale) => 2.7f * MathF.Max(1f, MathF.Pow(scale, 0.4f)) / scale;

    public static string FrameSvg(Look look, Frame frame)
    {
        var (l, t, r, b) = EnemyParts.Box(look);
        var scale = ScaleOf(look);
        var w = (int)MathF.Ceiling((r - l) * scale);
        var h = (int)MathF.Ceiling((b - t) * scale);
        var s = new SvgWriter { Line = LineFor(scale) };
        EnemyParts.Draw(s, look, frame);
        return s.Build(w, h, -l * scale, -t * scale, scale, $"{look.Name}: {frame.Clip} frame {frame.Index} (made by tools/Kestrelon.Art enemies)");
    }

    private static string PortraitSvg(Look look)
    {
        const int size = 64;
        var (l, t, r, b) = EnemyParts.PortraitBox(look);
        var fit = MathF.Min(52f / (r - l), 52f / (b - t));
        var s = new SvgWriter { Line = LineFor(fit) * 0.9f };
        EnemyParts.Draw(s, look, new Frame(look.Flies ? "fly" : "walk", 0));
        var picture = s.Build(size, size, 32 - ((l + r) / 2 * fit), 32 - ((t + b) / 2 * fit), fit, $"{look.Name}: portrait");

        // A dark disc behind the figure, as the encyclopedia's cells expect.
        var disc = "<circle cx=\"32\" cy=\"32\" r=\"31\" fill=\"#243050\"/>\n<circle cx=\"32\" cy=\"32\" r=\"29.5\" fill=\"none\" stroke=\"#4a5a80\" stroke-width=\"2\"/>\n";
        var at = picture.IndexOf("<g transform", StringComparison.Ordinal);
        return picture[..at] + disc + picture[at..];
    }

    private static string ShadowSvg(int rx)
    {
        // The ellipse sits a little to the lower right of the pivot: light comes from the top left.
        var w = (rx * 2) + 12;
        var ry = MathF.Max(6, rx * 0.3f);
        var h = (int)MathF.Ceiling((ry * 2) + 6);
        var cx = rx + 9f;
        var cy = h / 2f;
        var px = (cx - 6) / w;
        var py = 1 - ((cy - 2) / h);
        return string.Create(CultureInfo.InvariantCulture, $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{w}" height="{h}" viewBox="0 0 {w} {h}" data-pivot="{SvgWriter.N(px)} {SvgWriter.N(py)}">
              <!-- Soft ground shadow under an enemy (made by tools/Kestrelon.Art enemies). -->
              <defs>
                <radialGradient id="s" cx="0.5" cy="0.5" r="0.5">
                  <stop offset="0" stop-color="#1c1a14"/>
                  <stop offset="0.6" stop-color="#1c1a14" stop-opacity="0.85"/>
                  <stop offset="1" stop-color="#1c1a14" stop-opacity="0"/>
                </radialGradient>
              </defs>
              <ellipse cx="{SvgWriter.N(cx)}" cy="{SvgWriter.N(cy)}" rx="{rx + 2}" ry="{SvgWriter.N(ry + 1)}" fill="url(#s)"/>
            </svg>

            """);
    }
}
