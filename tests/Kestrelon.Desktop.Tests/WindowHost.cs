using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Desktop.Tests;

/// <summary>
/// Entry point of this assembly when it is run as a program: opens the real window on the scenes the
/// toolkit ships (the Gallery) with the desktop options, e.g. --screenshot out.png --scene Gallery --frames 30.
/// </summary>
public static class WindowHost
{
    /// <summary>Held by a test that builds a scene headless in this process (the engine's world is one per process).</summary>
    public static readonly object HeadlessGate = new();

    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var rest, out var error))
        {
            Console.Error.WriteLine("error: " + error);
            return 2;
        }

        // --dump-text FILE: after the first frame, every label's laid-out glyphs (to compare with headless).
        var dump = rest.IndexOf("--dump-text");
        if (dump >= 0 && dump + 1 < rest.Count)
        {
            var file = rest[dump + 1];
            rest.RemoveRange(dump, 2);
            options.FirstFrameDrawn = () => File.WriteAllText(file, TextDump());
        }

        // --report-textures: an atlas no scene draws is made too, and the last frame says which atlases reached the GPU.
        var report = rest.Remove("--report-textures");
        if (rest.Count > 0)
        {
            Console.Error.WriteLine("error: unknown option " + rest[0]);
            return 2;
        }

        options.Scene ??= "Gallery";
        Kestrelon.Engine.Rendering.TextureAtlas? unused = null;
        var frame = 0;
        if (report)
        {
            options.AfterDraw = renderer =>
            {
                if (++frame == options.Frames)
                {
                    var drawn = Kestrelon.Engine.Rendering.TextureAtlas.All.Where(a => a != unused && renderer.TextureOf(a.Id).Id != 0).Select(a => a.Name);
                    Console.WriteLine("uploaded: " + string.Join(",", drawn) + "; unused uploaded: " + (renderer.TextureOf(unused!.Id).Id != 0));
                }
            };
        }

        return DesktopApp.Run(options, _ =>
        {
            Gallery.Register();
            if (report)
            {
                unused = new Kestrelon.Engine.Rendering.TextureAtlas("never-drawn", 256, 256);
            }
        });
    }

    /// <summary>Every active label of the scene by path, with each glyph's id, style, position and line.</summary>
    public static string TextDump()
    {
        var lines = new List<string>();
        foreach (var go in Kestrelon.Engine.World.Current.AllObjects())
        {
            if (!go.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var layout in Layouts(go))
            {
                var glyphs = string.Join(' ', layout.Glyphs.Select(g => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{g.Glyph}/{(int)g.Style}@{g.X:F3},{g.Top:F3}#{g.Line}")));
                lines.Add($"{Path(go)}: {glyphs}");
            }
        }

        lines.Sort(StringComparer.Ordinal);
        return string.Join('\n', lines);
    }

    private static IEnumerable<Kestrelon.Engine.UI.TextLayout> Layouts(GameObject go)
    {
        if (go.GetComponent<Kestrelon.Engine.UI.Text>() is { } text)
        {
            yield return text.Layout;
        }

        if (go.GetComponent<Kestrelon.Engine.Rendering.TextRenderer>() is { } world)
        {
            yield return world.Layout;
        }
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
