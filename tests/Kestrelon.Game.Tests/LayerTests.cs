/*
 * Holds the game's source tree to the folder order in GameLayers, and tests the checker that does
 * so. The tests of the real tree filter one shared list of cross-folder uses, or compare folder
 * names on disk and in the README with the order. The planted cases run LayerChecker on small
 * sources held in strings, against the three-layer order Small, so they show what the checker
 * reports whatever state the game is in.
 */
using System.Text.RegularExpressions;
using Kestrelon.Game.Tests.Progress;
using Microsoft.CodeAnalysis;

namespace Kestrelon.Game.Tests;

public class LayerTests
{
    private static readonly string GameDir = Path.Combine(RepoPaths.Root, "src", "Kestrelon.Game");

    /// <summary>
    /// Leaves out the built game assembly, because the game's types are compiled here from source
    /// and must resolve to those files. The planted cases use the same references without paying
    /// for a compilation of the game.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<MetadataReference>> References =
        new(() => LayerChecker.ReferencesOfThisProcess("Kestrelon.Game"));

    // One compilation of the game serves every test of the real tree.
    private static readonly Lazy<IReadOnlyList<LayerUse>> GameUses = new(() => LayerChecker.CrossFolderUses(
        LayerChecker.ReadProject(GameDir),
        References.Value,
        LayerChecker.GlobalUsingsOf(Path.Combine(GameDir, "Kestrelon.Game.csproj")),
        GameLayers.Order));

    [Fact]
    public void The_game_uses_no_folder_above_its_own_but_the_listed_exceptions()
    {
        // Uses within one folder are already left out of the list. If the game's sources do not
        // compile, reading the list throws, so this test cannot pass on an empty result.
        var violations = GameUses.Value.Where(u => !GameLayers.Order.Permits(u)).ToList();

        Assert.True(violations.Count == 0, "upward uses:\n" + string.Join("\n", violations));
    }

    // Buying goes through the purchase manager and the support mail through the settings; the scene builders
    // lay the panels out and the bots drive them. Nothing else of the game reaches into the deposit module.
    [Fact]
    public void The_deposit_module_is_reached_only_at_its_entry_points()
    {
        string[] entryPoints = ["services/InAppPurchaseManager.cs", "screens/Setting.cs"];
        // This rule is stricter than the order. A use of payments from screens/Shop.cs points
        // downward and is permitted there, but is reported here, since only the two named files
        // may reach in from outside the four excepted folders.
        var others = GameUses.Value
            .Where(u => u.To is "net" or "payments" && u.From is not ("net" or "payments" or "scenes" or "bot"))
            .Where(u => !entryPoints.Contains(u.File))
            .ToList();

        Assert.True(others.Count == 0, "uses of the deposit module:\n" + string.Join("\n", others));
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_order()
    {
        // A file at the project root has no folder and so also gets the highest rank. The use
        // check skips such files, which makes this the test that catches them.
        var folders = LayerChecker.ReadProject(GameDir)
            .Select(s => GameLayers.Order.FolderOf(s.Path))
            .Distinct()
            .Where(f => GameLayers.Order.RankOf(f) == int.MaxValue)
            .ToList();

        Assert.Empty(folders);
    }

    [Fact]
    public void The_readme_lists_the_layers_in_the_order_the_test_holds()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        // The search covers everything from the heading to the end of the README, so a later table
        // with rows of the same shape would be counted too. A missing heading gives -1, and the
        // slice throws.
        var table = readme[readme.IndexOf("### Layers of the game", StringComparison.Ordinal)..];
        // Folders are compared in the order their rows appear. The row number must be present but
        // its value is not checked.
        var listed = Regex.Matches(table, @"^\| (\d+) \| `([a-z/]+)/` \|", RegexOptions.Multiline)
            .Select(m => m.Groups[2].Value)
            .ToList();

        Assert.Equal(GameLayers.Order.BottomUp, listed);
    }

    [Fact]
    public void Every_test_folder_mirrors_a_source_folder()
    {
        // The rule runs one way: each test folder, at any depth, needs a source folder of the same
        // relative path, while a source folder without tests passes.
        var tests = Path.Combine(RepoPaths.Root, "tests", "Kestrelon.Game.Tests");
        var strays = Directory.EnumerateDirectories(tests, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(tests, d).Replace('\\', '/'))
            .Where(d => d.Split('/')[0] is not ("bin" or "obj"))
            .Where(d => !Directory.Exists(Path.Combine(GameDir, d)))
            .ToList();

        Assert.Empty(strays);
    }

    /// <summary>
    /// Allows core to use Mark from level and nothing else upward, enough to tell a covered use
    /// from one that is not.
    /// </summary>
    private static readonly LayerOrder Small = new(
        ["core", "level", "screens"],
        [new("core", "level", ["Mark"], "the event carries the mark")]);

    /// <summary>
    /// Each row holds a description, the planted sources and the exact reports expected, with lines
    /// counted from 1 inside the planted text. Every name in an expression is resolved by itself,
    /// so Level.Current.Coins gives three reports on one line: the type, Current and Coins. In the
    /// last row the use points at the bottom layer and is still reported, because a folder without
    /// a rank is permitted nothing outside itself.
    /// </summary>
    public static TheoryData<string, LayerSource[], string[]> Plantings => new()
    {
        {
            "an upward use by name",
            [
                new("core/Bus.cs", "namespace Kestrelon.Game;\npublic static class Bus\n{\n    public static void Raise() => Popups.Show();\n}\n"),
                new("screens/Popups.cs", "namespace Kestrelon.Game;\npublic static class Popups { public static void Show() { } }\n"),
            ],
            ["core/Bus.cs:4: core/ uses Popups from screens/", "core/Bus.cs:4: core/ uses Popups.Show from screens/"]
        },
        {
            "an upward use through a variable never names the type, and is still seen",
            [
                new("core/Bus.cs", "namespace Kestrelon.Game;\npublic static class Bus\n{\n    public static int Coins() => Level.Current.Coins;\n}\n"),
                new("level/Level.cs", "namespace Kestrelon.Game;\npublic class Level\n{\n    public static Level Current = new();\n    public int Coins;\n}\n"),
            ],
            ["core/Bus.cs:4: core/ uses Level from level/", "core/Bus.cs:4: core/ uses Level.Current from level/", "core/Bus.cs:4: core/ uses Level.Coins from level/"]
        },
        {
            "a listed exception covers its own type and nothing else of that folder",
            [
                new("core/Bus.cs", "namespace Kestrelon.Game;\npublic static class Bus\n{\n    public static System.Action<Mark>? OnMark;\n    public static Level? Running;\n}\n"),
                new("level/Mark.cs", "namespace Kestrelon.Game;\npublic class Mark { }\npublic class Level { }\n"),
            ],
            ["core/Bus.cs:5: core/ uses Level from level/"]
        },
        {
            "downward uses and uses inside a folder are fine",
            [
                new("screens/Hud.cs", "namespace Kestrelon.Game;\npublic class Hud\n{\n    public Mark? M;\n    public Bus2 B = new();\n}\n"),
                new("core/Bus2.cs", "namespace Kestrelon.Game;\npublic class Bus2 { }\n"),
                new("level/Mark.cs", "namespace Kestrelon.Game;\npublic class Mark { public Mark Self => this; }\n"),
            ],
            []
        },
        {
            "a folder the order does not name is a fault of its own",
            [
                new("extras/Tool.cs", "namespace Kestrelon.Game;\npublic static class Tool\n{\n    public static Bus3? B;\n}\n"),
                new("core/Bus3.cs", "namespace Kestrelon.Game;\npublic class Bus3 { }\n"),
            ],
            ["extras/Tool.cs:4: extras/ uses Bus3 from core/"]
        },
    };

    [Theory]
    [MemberData(nameof(Plantings))]
    public void A_planted_use_is_reported_with_its_file_line_and_type(string because, LayerSource[] sources, string[] expected)
    {
        // System is the only global using here, so planted code must spell out any other namespace
        // it needs.
        var found = LayerChecker.Check(sources, References.Value, ["System"], Small).Select(v => v.ToString()).ToList();

        // Both sides are sorted, so the order of reports does not matter, but a missing, extra or
        // repeated one fails.
        Assert.True(expected.Order().SequenceEqual(found.Order()), because + ":\n" + string.Join("\n", found));
    }

    [Fact]
    public void Sources_that_do_not_compile_stop_the_check_rather_than_pass_it()
    {
        // Nothing is declared nowhere. It has no symbol, so the walk over names would pass it by
        // and report no use; the check of compiler errors has to stop first, with a message that
        // names the file.
        LayerSource[] broken = [new("core/Bus.cs", "namespace Kestrelon.Game;\npublic static class Bus { public static Nothing? N; }\n")];

        var error = Assert.Throws<InvalidOperationException>(() => LayerChecker.Check(broken, References.Value, ["System"], Small));
        Assert.Contains("core/Bus.cs", error.Message, StringComparison.Ordinal);
    }
}
