/*
 * Runs one art job per call, chosen by the first argument, and reports the outcome as an exit
 * code: 0 for done or help asked for, 1 when the art fails to load, 2 for a command line it can't
 * use. Most generating commands pass a folder to a writer class and print the file count it
 * returns. The contact sheet is the last case in Main: it reads its options, loads the whole art
 * folder, then writes one or more PNG files.
 */
using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Art;

/// <summary>Art tools: a contact sheet of every SVG sprite of content/art, with its name, to look at; the generated art files.</summary>
internal static class Program
{
    /// <summary>
    /// Shown only for help or an empty command line; errors just point to --help. The text is kept
    /// by hand, so a change to a command or option in Main or Enemies has to be made here too.
    /// </summary>
    private const string Usage = """
        usage: dotnet run --project tools/Kestrelon.Art -- contact-sheet OUT.png [--content DIR] [--match TEXT]
          renders every SVG under DIR/art (default: the game's content folder) and writes them all (or those
          whose name contains TEXT) with their names on OUT.png, then OUT-2.png, ... when they need more than
          one sheet
        dotnet run --project tools/Kestrelon.Art -- combat-art DIR
          writes the tower, soldier and projectile SVGs (every level and frame) into DIR/towers, DIR/soldiers
          and DIR/projectiles, from the parts drawn in this tool; DIR is normally content/art of the repository
        dotnet run --project tools/Kestrelon.Art -- ground-tiles DIR
          writes the ground tiles of the three map themes (content/art/ground) as SVG files into DIR
        dotnet run --project tools/Kestrelon.Art -- skin CONTENT_DIR
          writes the generated SVG families (buttons in every colour and state, boards, mode stars,
          upgrade icons, effect frames) under CONTENT_DIR/art/ui and CONTENT_DIR/art/effects/frames
        dotnet run --project tools/Kestrelon.Art -- pictures DIR
          writes the screens' pictures composed from the shipped sprites of DIR (tower icons, the tower
          panel's star strips, the level map's badges and marker, the call-wave mark, the logo, the
          tutorial pictures); DIR is normally content/art of the repository
        dotnet run --project tools/Kestrelon.Art -- enemies [--out DIR]
          writes every enemy's walk, attack and death frames and shadows under DIR/enemies and their
          portraits under DIR/screens/enemy-portraits, as SVG files (default DIR: content/art of this
          repository)
        """;

    private static int Main(string[] args)
    {
        // The length test comes first because args[0] would throw on an empty array. The same text
        // ends in 2 when nothing was asked for and in 0 when help was.
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }

        // The argument count is part of the match, here and for combat-art and pictures: "skin"
        // without a folder passes every branch and ends at the unknown command error.
        if (args[0] == "skin" && args.Length == 2)
        {
            // This command takes the content folder and appends "art" itself, while combat-art and
            // pictures use their folder as given.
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

        if (args[0] == "pictures" && args.Length == 2)
        {
            var written = Pictures.Write(args[1]);
            Console.WriteLine($"{args[1]}: {written} files");
            return 0;
        }

        // Matched by name alone; Run gets the full array, command name included, and its result
        // becomes the exit code.
        if (args[0] == "ground-tiles")
        {
            return GroundTiles.Run(args);
        }

        if (args[0] == "enemies")
        {
            return Enemies(args);
        }

        if (args[0] != "contact-sheet" || args.Length < 2)
        {
            Console.Error.WriteLine("error: unknown command (try --help)");
            return 2;
        }

        var content = Application.ContentPath;
        string? match = null;
        // Options start after the command and OUT. Taking a value moves i past it, so an option
        // that comes last with no value fails the length test and is reported as unknown. A
        // repeated option keeps its last value.
        for (var i = 2; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length)
            {
                content = args[++i];
            }
            else if (args[i] == "--match" && i + 1 < args.Length)
            {
                match = args[++i];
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
            // The whole folder is loaded even with --match, which only narrows what goes on the
            // sheets. Only SvgArtException becomes exit code 1; other exceptions leave Main.
            set = SvgArt.Load(Path.Combine(content, "art"), cacheFolder: null);
        }
        catch (SvgArtException e)
        {
            Console.Error.WriteLine("error: content/" + e.Message);
            return 1;
        }

        // The first sheet is OUT.png itself; more sprites than one sheet holds go on OUT-2.png, OUT-3.png, ...
        var sheets = ContactSheet.Pngs(set.Sprites.Values.Where(s => match is null || s.Name.Contains(match, StringComparison.Ordinal)));
        // Later sheets go beside the first: "out/all.png" gives a stem ending in "out/all", so the
        // second sheet, at i = 1, is "all-2.png". The first keeps the path exactly as typed.
        var stem = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(args[1]))!, Path.GetFileNameWithoutExtension(args[1]));
        for (var i = 0; i < sheets.Count; i++)
        {
            var path = i == 0 ? args[1] : $"{stem}-{i + 1}.png";
            File.WriteAllBytes(path, sheets[i]);
            Console.WriteLine($"{path}: sheet {i + 1} of {sheets.Count}");
        }

        // These totals describe the loaded set, not the sprites that --match let through.
        Console.WriteLine($"{set.Sprites.Count} sprites on {set.Pages.Count} atlas pages ({string.Join(", ", set.Pages.Select(p => $"{p.Name} {p.Width}x{p.Height}"))})");
        return 0;
    }

    private static int Enemies(string[] args)
    {
        // A null folder means that no usable --out was given. That is fine for a bare "enemies",
        // but with further arguments it is an error, as for "--out" without its value.
        var folder = args.Length >= 3 && args[1] == "--out" ? args[2] : null;
        if (folder is null && args.Length > 1)
        {
            Console.Error.WriteLine($"error: unknown option '{args[1]}' (try --help)");
            return 2;
        }

        // Outside a checkout the default becomes content/art under the current folder.
        folder ??= Path.Combine(RepositoryRoot() ?? ".", "content", "art");
        var n = EnemySheets.Write(folder);
        Console.WriteLine($"{folder}: {n} files");
        return 0;
    }

    /// <summary>The checkout this tool runs from: the first folder up that holds the solution.</summary>
    private static string? RepositoryRoot()
    {
        // The search starts at the working directory, not where the tool was built. Parent is null
        // at the drive's root, which ends the loop and leads to the null result.
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrelon.sln")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
