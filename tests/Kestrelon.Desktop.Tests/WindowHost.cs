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

        if (rest.Count > 0)
        {
            Console.Error.WriteLine("error: unknown option " + rest[0]);
            return 2;
        }

        options.Scene ??= "Gallery";
        return DesktopApp.Run(options, _ => Gallery.Register());
    }
}
