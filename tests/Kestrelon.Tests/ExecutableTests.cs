/*
 * Starts the built game in child processes and checks its exit code, its output and the files it
 * leaves on disk. Run and RunIn only put the command line together and pass it to RunCommand,
 * which starts the process, drains its output and limits its time; other test classes here start
 * their programs through it as well. The two tests that damage content work inside
 * InACopyOfTheGame, because the folder the tests run from is shared by all of them.
 */
using System.Diagnostics;

namespace Kestrelon.Tests;

/// <summary>Runs the built executable as a person would, in a child process.</summary>
public class ExecutableTests
{
    internal static (int Code, string Out, string Err) Run(params string[] args) => RunIn(AppContext.BaseDirectory, args);

    internal static (int Code, string Out, string Err) RunIn(string folder, params string[] args) =>
        RunCommand("dotnet", [Path.Combine(folder, "Kestrelon.dll"), .. args]);

    /// <summary>
    /// Throws TimeoutException when the program outlives two minutes; any exit code, zero or not,
    /// is returned for the caller to judge.
    /// </summary>
    internal static (int Code, string Out, string Err) RunCommand(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            // ArgumentList quotes each entry by itself, so a path with spaces reaches the child as
            // one argument.
            psi.ArgumentList.Add(a);
        }

        // A run without --data-dir would use the user's own data folder, which is locked by one game at a
        // time: give each run a folder of its own so runs in parallel never turn each other away.
        var home = Directory.CreateTempSubdirectory("kestrelon-xdg-").FullName;
        psi.Environment["XDG_DATA_HOME"] = home;
        try
        {
            using var p = Process.Start(psi)!;
            // Both reads start before the wait. A child that fills a pipe nobody reads would block
            // on its next write and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                // The whole tree is killed because the program may be a wrapper such as xvfb-run,
                // with the game running as its child.
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("Kestrelon " + string.Join(' ', args) + " did not exit");
            }

            return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
        }
        finally
        {
            Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public void Headless_run_of_600_frames_exits_cleanly_and_creates_the_data_folder()
    {
        // Neither "nested" nor its parent exists yet, so the game has to create both levels; the
        // cleanup removes the parent and everything in it.
        var dir = Path.Combine(Path.GetTempPath(), "kestrelon-exe-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            var (code, _, err) = Run("--headless", "--frames", "600", "--data-dir", dir, "--seed", "1");
            Assert.True(code == 0, err);
            Assert.True(Directory.Exists(dir));
            var save = File.ReadAllText(Path.Combine(dir, "PlayerData.xml"));
            Assert.StartsWith("<?xml", save);
            Assert.Contains("<ThePlayerData", save);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(dir)!, recursive: true);
        }
    }

    /// <summary>
    /// Each case pairs a command line with the text its error must contain. The cases cover an
    /// unknown option, a malformed or missing value, an unknown scene, and --campaign without --bot
    /// or joined with --level or --test-mode.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    [InlineData(new[] { "--frames", "ten" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--seed", "x" }, "--seed")]
    [InlineData(new[] { "--size", "100x100" }, "--size")]
    [InlineData(new[] { "--resize-at", "60" }, "--resize-at")]
    [InlineData(new[] { "--headless", "--scene", "Nowhere", "--frames", "1" }, "Nowhere")]
    [InlineData(new[] { "--headless", "--campaign" }, "--campaign")]
    [InlineData(new[] { "--headless", "--campaign", "--bot", "--level", "3" }, "--campaign")]
    [InlineData(new[] { "--headless", "--campaign", "--bot", "--test-mode" }, "--campaign")]
    public void A_wrong_option_prints_one_line_naming_it_and_exits_2(string[] args, string named)
    {
        var (code, stdout, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(stdout);
        // Dropping empty entries keeps the final newline from counting as a second line:
        // "message\n" splits into one entry.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--scene", "--data-dir", "--seed", "--test-mode" })
        {
            Assert.Contains(option, stdout);
        }
    }

    [Fact]
    public void Broken_content_stops_the_start_with_the_file_and_the_field()
    {
        InACopyOfTheGame(copy =>
        {
            var enemies = Path.Combine(copy, "content", "enemies.json");
            var text = File.ReadAllText(enemies);
            var at = text.IndexOf("\"fConfig_MoveSpeed\"", StringComparison.Ordinal);
            Assert.True(at >= 0, "the enemy file has no speed field to break");
            var colon = text.IndexOf(':', at);
            // The value runs from the colon to the nearest comma, line end or brace. So
            // "fConfig_MoveSpeed": 2.5, becomes "fConfig_MoveSpeed": -1, and the file stays
            // well-formed JSON, with only the first such field out of range.
            var end = text.IndexOfAny([',', '\n', '}'], colon);
            File.WriteAllText(enemies, text[..(colon + 1)] + " -1" + text[end..]);

            var (code, _, err) = RunIn(copy, "--headless", "--frames", "1", "--data-dir", Path.Combine(copy, "data"));
            Assert.Equal(1, code);
            Assert.Contains("enemies.json", err);
            Assert.Contains("fConfig_MoveSpeed", err);
            // A refused start must not leave a save behind, so the content has to be checked
            // before the first save is written.
            Assert.False(File.Exists(Path.Combine(copy, "data", "PlayerData.xml")));
        });
    }

    [Fact]
    public void A_broken_svg_stops_the_start_naming_the_file()
    {
        InACopyOfTheGame(copy =>
        {
            var tree = Directory.GetFiles(Path.Combine(copy, "content", "art"), "tree.svg", SearchOption.AllDirectories).Single();
            // Keeping only the first 200 characters cuts the file off before its closing tags.
            // Single above fails the test if there is not exactly one tree.svg under the art
            // folder.
            File.WriteAllText(tree, File.ReadAllText(tree)[..200]);

            var (code, _, err) = RunIn(copy, "--headless", "--frames", "1", "--data-dir", Path.Combine(copy, "data"));
            Assert.Equal(1, code);
            Assert.Contains("content/art/", err);
            Assert.Contains("tree.svg: not well-formed SVG", err);
        });
    }

    /// <summary>
    /// Copies the whole output folder, executable and content together, so that RunIn can start the
    /// copy against its own content. The copy is deleted even when the test body throws.
    /// </summary>
    private static void InACopyOfTheGame(Action<string> test)
    {
        var copy = Directory.CreateTempSubdirectory("kestrelon-content-").FullName;
        try
        {
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(AppContext.BaseDirectory, file));
                // The enumeration yields files only, so the folder of each one must be made before
                // the copy; creating one that exists does nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            test(copy);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }
}
