using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Desktop.Tests;

/// <summary>
/// Entry point of this assembly when it is run as a program: opens the real window on the scenes the
/// toolkit ships (the Gallery) with the desktop options, e.g. --screenshot out.png --scene Gallery --frames 30.
/// </summary>
public static class WindowHost
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var rest, out var error))
        {
            Console.Error.WriteLine("error: " + error);
            return 2;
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
}
