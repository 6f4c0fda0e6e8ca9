using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Art;

/// <summary>Art tools: a contact sheet of every SVG sprite of content/art, with its name, to look at; the skin's generated files.</summary>
internal static class Program
{
    private const string Usage = """
        usage: dotnet run --project tools/Kestrelon.Art -- contact-sheet OUT.png [--content DIR]
          renders every SVG under DIR/art (default: the game's content folder) and writes them all with their
          names on OUT.png, then OUT-2.png, ... when they need more than one sheet
        dotnet run --project tools/Kestrelon.Art -- combat-art DIR
          writes the tower, soldier and projectile SVGs (every level and frame) into DIR/towers, DIR/soldiers
          and DIR/projectiles, from the parts drawn in this tool; DIR is normally content/art of the repository
        dotnet run --project tools/Kestrelon.Art -- ground-tiles DIR
          writes the ground tiles of the three map themes (content/art/ground) as SVG files into DIR
        dotnet run --project tools/Kestrelon.Art -- skin CONTENT_DIR
          writes the generated SVG families (buttons in every colour and state, boards, mode stars,
          upgrade icons, effect frames) under CONTENT_DIR/art/ui and CONTENT_DIR/art/effects/frames
        """;

    private static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        if (args[0] == "skin" && args.Length == 2)
        {
            var written = SkinGenerator.Write(Path.Combine(args[1], "art"));
            Console.WriteLine($"{written} files written under {Path.Combine(args[1], "art")}");
            return 0;
        }

        if (args[0] == "combat-art" && args.Length == 2)
        {
            var written = CombatArtFiles.Write(args[1]);
            Console.WriteLine($"{args[1]}: {written} files");
            return 0;
        }

        if (args[0] == "ground-tiles")
        {
            return GroundTiles.Run(args);
        }

        if (args[0] != "contact-sheet" || args.Length < 2)
        {
            Console.Error.WriteLine("error: unknown command (try --help)");
            return 2;
        }

        var content = Application.ContentPath;
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                content = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"error: unknown option '{args[i]}' (try --help)");
                return 2;
            }
        }

        SvgArtSet set;
        try
        {
            set = SvgArt.Load(Path.Combine(content, "art"), cacheFolder: null);
        }
        catch (SvgArtException e)
        {
            Console.Error.WriteLine("error: content/" + e.Message);
            return 1;
        }

        // The first sheet is OUT.png itself; more sprites than one sheet holds go on OUT-2.png, OUT-3.png, ...
        var sheets = ContactSheet.Pngs(set.Sprites.Values);
        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args[1]))!, Path.GetFileNameWithoutExtension(args[1]));
        for (var i = 0; i < sheets.Count; i++)
        {
            var path = i == 0 ? args[1] : $"{stem}-{i + 1}.png";
            File.WriteAllBytes(path, sheets[i]);
            Console.WriteLine($"{path}: sheet {i + 1} of {sheets.Count}");
        }

        Console.WriteLine($"{set.Sprites.Count} sprites on {set.Pages.Count} atlas pages ({string.Join(", ", set.Pages.Select(p => $"{p.Name} {p.Width}x{p.Height}"))})");
        return 0;
    }
}
