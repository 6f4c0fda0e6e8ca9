/*
 * Runs the built game, and once the level tool, as separate processes against damaged folders,
 * files, options, displays and disks, then checks the exit code, the error output and the save
 * file. The constructor gives every test case its own root folder with a good save in it, and
 * Dispose removes the root afterwards. Most faults are set up by name in one switch; those needing
 * a display, a link or a special disk have their own tests. Tmpfs mounts a small file system for
 * the disk tests, and MountFactAttribute skips them where its probe finds that mounting does not
 * work.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Kestrelon.Tests;

/// <summary>
/// The executable against faults of its data folder and bad inputs: each case prints one line saying
/// what is wrong, ends with its exit code, and leaves the player's record as it was.
/// </summary>
public sealed class BadInputTests : IDisposable
{
    // A record a player would have: a distinct player number and gems, so a replaced file shows.
    private const string Record = """
        <?xml version="1.0" encoding="utf-8"?>
        <ThePlayerData>
          <userId>31337</userId>
          <LIST_STAR_NORMAL><int>3</int></LIST_STAR_NORMAL>
          <LIST_STAR_HARD><int>0</int></LIST_STAR_HARD>
          <LIST_STAR_NIGHTMATE><int>0</int></LIST_STAR_NIGHTMATE>
          <GEM>777</GEM>
        </ThePlayerData>
        """;

    /// <summary>
    /// Holds the data folder and whatever else a case needs beside it, such as copied content or
    /// mount points, so one recursive delete clears it all.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("kestrelon-bad-").FullName;

    public BadInputTests()
    {
        Data = Path.Combine(root, "data");
        Directory.CreateDirectory(Data);
        File.WriteAllText(SaveFile, Record);
    }

    private string Data { get; }

    private string SaveFile => Path.Combine(Data, "PlayerData.xml");

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Each row is the fault's name, the exit code and a part of the message. The name must match a
    /// case of the switch below, or the test throws. In these rows 0 means the game played on, 1
    /// that the data folder or content stopped it, and 2 that the configuration or an option was
    /// refused.
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        // The data folder.
        { "data folder is a file", 1, "is a file, not a folder" },
        { "data folder under a file", 1, "which is a file" },
        { "save file is a folder", 1, "PlayerData.xml is a folder, not a file" },
        { "settings file is a folder", 1, "settings.json is a folder, not a file" },
        { "temporary name is a folder", 1, "PlayerData.xml.tmp is a folder, not a file" },
        { "save file is a pipe", 1, "PlayerData.xml is a pipe or a device, not a file" },
        { "second game on the folder", 1, "another game is using the data folder" },

        // Save, settings, configuration.
        { "save with one bad field", 0, "GEM: 'lots' cannot be read" },
        { "save out of range", 0, "iSkillFreeze: -4 is out of range, set to 0" },
        { "settings unreadable", 0, "unreadable settings, using defaults" },
        { "configuration not json", 2, "kestrelon.json: not valid JSON" },

        // Content and levels.
        { "level missing in the numbering", 1, "content/levels/LEVEL_7.json: missing, but content/levels/LEVEL_8.json exists" },
        { "tower range out of bounds", 1, "content/towers.json: towers[0].LIST_RANGE[0]: must be from 0 to 20" },
        { "level without building spots", 1, "content/levels/LEVEL_4.json: TowerPos: no building spots" },

        // Options.
        { "headless screenshot", 2, "--screenshot draws the window, which --headless does not open" },
        { "screenshot not png", 2, "must end in .png" },
        { "level beyond the last", 2, "--level: there are 20 levels, got 21" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_says_what_is_wrong_in_one_line_exits_with_its_code_and_keeps_the_record(string fault, int code, string message)
    {
        // The data folder must stay the last argument here, because one case replaces args[^1];
        // other options are appended after it.
        string[] args = ["--headless", "--frames", "5", "--data-dir", Data];
        FileStream? otherGame = null;
        switch (fault)
        {
            case "data folder is a file":
                File.Delete(SaveFile);
                // This delete is not recursive, so the save has to go first. The save's path then
                // lies under a file and no longer exists, which makes the later comparison null
                // against null.
                Directory.Delete(Data);
                File.WriteAllText(Data, Record);
                break;
            case "data folder under a file":
                // The parent of this path is the save itself, a regular file, so the folder cannot
                // be created.
                args[^1] = Path.Combine(SaveFile, "inner");
                break;
            case "save file is a folder":
                File.Delete(SaveFile);
                Directory.CreateDirectory(SaveFile);
                break;
            case "settings file is a folder":
                Directory.CreateDirectory(Path.Combine(Data, "settings.json"));
                break;
            case "temporary name is a folder":
                // Takes the name PlayerData.xml.tmp with a folder, so no file can be written
                // there.
                Directory.CreateDirectory(SaveFile + ".tmp");
                break;
            case "save file is a pipe":
                File.Delete(SaveFile);
                Run("mkfifo", SaveFile);
                break;
            case "second game on the folder":
                // FileShare.None keeps the lock file held by the test, which plays the part of the
                // other game until the stream is disposed.
                otherGame = new FileStream(Path.Combine(Data, "kestrelon.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                break;
            case "save with one bad field":
                File.WriteAllText(SaveFile, Record.Replace("<GEM>777</GEM>", "<GEM>lots</GEM>", StringComparison.Ordinal));
                break;
            case "save out of range":
                // Puts a new element in front of the gems; the search text matches only the
                // opening tag, so the GEM value stays 777.
                File.WriteAllText(SaveFile, Record.Replace("<GEM>", "<iSkillFreeze>-4</iSkillFreeze><GEM>", StringComparison.Ordinal));
                break;
            case "settings unreadable":
                File.WriteAllText(Path.Combine(Data, "settings.json"), "{ \"music\": ");
                break;
            case "configuration not json":
                File.WriteAllText(Path.Combine(Data, "kestrelon.json"), "{ isPayCenter: ");
                break;
            case "level missing in the numbering":
                // LEVEL_8 stays in place, so the missing file is a gap in the numbering and not
                // simply the end of the levels.
                args = [.. args, "--content", CopyContent(c => File.Delete(Path.Combine(c, "levels", "LEVEL_7.json")))];
                break;
            case "tower range out of bounds":
                // The value 1e30 is valid JSON and a valid number, so only the range check from 0
                // to 20 can refuse it.
                args = [.. args, "--content", CopyContent(c => EditJson(Path.Combine(c, "towers.json"), j => j["towers"]![0]!["LIST_RANGE"]![0] = 1e30))];
                break;
            case "level without building spots":
                args = [.. args, "--content", CopyContent(c => EditJson(Path.Combine(c, "levels", "LEVEL_4.json"), j => j["TowerPos"] = new JsonArray()))];
                break;
            case "headless screenshot":
                args = [.. args, "--screenshot", Path.Combine(root, "shot.png")];
                break;
            case "screenshot not png":
                // Built without --headless, which is refused together with --screenshot, so that
                // the complaint is about the .jpg ending.
                args = ["--screenshot", Path.Combine(root, "shot.jpg"), "--data-dir", Data];
                break;
            case "level beyond the last":
                args = [.. args, "--level", "21"];
                break;
            default:
                throw new ArgumentException("no such case: " + fault);
        }

        // A pipe is never read here either: it would wait for a writer.
        var pipe = fault == "save file is a pipe";
        // Null stands for a save that is missing, a folder or a pipe. After a failed run the same
        // expression is evaluated again, so null must still be null and a real file must have the
        // same bytes.
        var before = File.Exists(SaveFile) && !pipe ? File.ReadAllBytes(SaveFile) : null;
        int exit;
        string err;
        // A using statement accepts null, so the cases without a lock need no branch. In the lock
        // case the stream is closed only after the game has ended.
        using (otherGame)
        {
            (exit, _, err) = ExecutableTests.Run(args);
        }

        // Exactly one line may hold the message: none means the fault went unreported, two that it
        // was reported twice.
        var said = err.Split('\n').Where(l => l.Contains(message, StringComparison.Ordinal)).ToList();
        Assert.True(said.Count == 1, $"expected one line with \"{message}\" in:\n{err}");
        Assert.Equal(code, exit);
        // Lines of a .NET stack trace start this way, so an unhandled exception fails here even if
        // its text holds the message.
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
        if (code != 0)
        {
            Assert.Equal(before, File.Exists(SaveFile) && !pipe ? File.ReadAllBytes(SaveFile) : null);
            // File.Exists is false for a folder, so the case that puts a folder at this name
            // passes too.
            Assert.False(File.Exists(SaveFile + ".tmp"));
        }
        else
        {
            // The game played on the record it read, and kept the file as it was beside it.
            var saved = XDocument.Load(SaveFile).Root!;
            // The number and the star come from Record, so finding them shows that the game read
            // the old save and did not start a new one. The gems are not checked, since one case
            // makes them unreadable.
            Assert.Equal("31337", saved.Element("userId")!.Value);
            Assert.Equal("3", saved.Element("LIST_STAR_NORMAL")!.Element("int")!.Value);
            // Of the cases that exit with 0, this prefix picks the two with a damaged save; the
            // settings case starts with "settings" and has no copy set aside.
            if (fault.StartsWith("save", StringComparison.Ordinal))
            {
                var aside = Assert.Single(Directory.GetFiles(Data, "PlayerData.xml.unreadable-*"));
                Assert.Equal(before, File.ReadAllBytes(aside));
            }
        }
    }

    /// <summary>
    /// Null leaves both display variables unset; :97 names a display that is expected to have no
    /// server behind it. The reason given in the message must differ accordingly.
    /// </summary>
    [Theory]
    [InlineData(null, "no display (DISPLAY and WAYLAND_DISPLAY are not set)")]
    [InlineData(":97", "the display :97 cannot be reached")]
    public async Task Without_a_display_the_game_says_how_to_run_headless_and_exits_1(string? display, string why)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll"), "--frames", "5", "--data-dir", Data })
        {
            psi.ArgumentList.Add(a);
        }

        // Both variables are removed first, or a display inherited from the developer's session
        // would let the window open or change the reason.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }

        using var p = Process.Start(psi)!;
        // Reading of stderr starts before stdout is awaited. If only one pipe were drained, the
        // game could block on the other once it was full, and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        _ = await p.StandardOutput.ReadToEndAsync();
        // If the game has not exited within a minute of this point, the wait throws and the test
        // fails instead of hanging.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await p.WaitForExitAsync(timeout.Token);

        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single((await err).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("Kestrelon: no window can be opened: " + why + ". Run with --headless, or in a virtual display: xvfb-run -a dotnet run --project src/Kestrelon", line);
        Assert.Equal(Record, File.ReadAllText(SaveFile));
    }

    [XvfbFact]
    public void A_display_without_OpenGL_is_said_in_one_line_and_exits_1()
    {
        // The game's own exit code is echoed from inside the display: xvfb-run's comes from its clean-up too.
        (int Code, string Out, string Err) run = (0, string.Empty, string.Empty);
        // Tries up to three times, and only for a failed start of the virtual display. After a
        // third such failure the checks below judge that last run.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // The option "-extension GLX" starts the X server without OpenGL support. After sh -c,
            // the first argument after the script becomes $0, the game's dll, and the next $1, the
            // data folder; the quotes keep paths with spaces whole.
            run = ExecutableTests.RunCommand("xvfb-run", [.. Xvfb.Display, "-s", "-extension GLX -screen 0 1280x720x24",
                "sh", "-c", "dotnet \"$0\" --frames 5 --data-dir \"$1\"; echo \"game-exit=$?\"",
                Path.Combine(AppContext.BaseDirectory, "Kestrelon.dll"), Data]);

            // On a busy machine the virtual display itself may lose the race for its number; that is not the game's answer.
            if (!run.Err.Contains("Xvfb failed to start", StringComparison.Ordinal))
            {
                break;
            }
        }

        Assert.Contains("game-exit=1", run.Out, StringComparison.Ordinal);
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("Kestrelon:", StringComparison.Ordinal));
        Assert.Matches(@"^Kestrelon: no window can be opened: the display :\d+ has no OpenGL \(GLX\)\. Run with --headless", line);
        // Every other line of stderr must come from the game or from xvfb-run, so stray library
        // output or a stack trace fails the test.
        Assert.DoesNotContain(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => !l.StartsWith("Kestrelon:", StringComparison.Ordinal) && !l.StartsWith("xvfb-run:", StringComparison.Ordinal));
        Assert.Equal(Record, File.ReadAllText(SaveFile));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_never_written_through()
    {
        var victim = Path.Combine(root, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // The link has the name of the game's temporary file but leads out of the data folder.
        // Opening it for writing would follow it and overwrite the victim.
        File.CreateSymbolicLink(SaveFile + ".tmp", victim);

        var (code, _, err) = ExecutableTests.Run("--headless", "--frames", "5", "--data-dir", Data);

        Assert.True(code == 0, err);
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal("31337", XDocument.Load(SaveFile).Root!.Element("userId")!.Value);
    }

    [MountFact]
    public void A_full_disk_keeps_the_record_says_so_once_and_the_run_ends_with_exit_1()
    {
        using var disk = Tmpfs.Mount(Path.Combine(root, "small"), "size=64k");
        File.WriteAllText(Path.Combine(disk.Path, "PlayerData.xml"), Record);
        var before = File.ReadAllBytes(Path.Combine(disk.Path, "PlayerData.xml"));
        // The disk is filled only after the record is on it and its bytes are read, so the game
        // finds a good save but no room to write another.
        Fill(disk.Path);

        var (code, _, err) = ExecutableTests.Run("--headless", "--frames", "5", "--data-dir", disk.Path);

        Assert.Equal(1, code);
        // The closing line about the session's progress is left out of the count, so this counts
        // only the notice given while playing. The next check looks for the closing line.
        Assert.Single(err.Split('\n'), l => l.Contains("playing on without saving", StringComparison.Ordinal) && !l.StartsWith("Kestrelon: the progress", StringComparison.Ordinal));
        Assert.Contains("Kestrelon: the progress of this session was not saved", err, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(disk.Path, "PlayerData.xml")));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
    }

    [MountFact]
    public void A_read_only_folder_plays_without_saving_and_says_so_once()
    {
        using var disk = Tmpfs.Mount(Path.Combine(root, "ro"), "size=1m");
        File.WriteAllText(Path.Combine(disk.Path, "PlayerData.xml"), Record);
        // Made read-only last, because the record could not be written to the disk afterwards.
        disk.Remount("ro");

        var (code, _, err) = ExecutableTests.Run("--headless", "--frames", "5", "--data-dir", disk.Path);

        Assert.Equal(1, code);
        Assert.Single(err.Split('\n'), l => l.Contains("is read-only: the game runs without saving", StringComparison.Ordinal) && !l.StartsWith("Kestrelon: the progress", StringComparison.Ordinal));
        Assert.Equal(Record, File.ReadAllText(Path.Combine(disk.Path, "PlayerData.xml")));
    }

    [MountFact]
    public void The_level_tool_reports_a_read_only_folder_in_one_line()
    {
        using var disk = Tmpfs.Mount(Path.Combine(root, "content-ro"), "size=64m");
        CopyContentTo(disk.Path);
        var before = File.ReadAllText(Path.Combine(disk.Path, "levels", "LEVEL_1.json"));
        disk.Remount("ro");

        var tool = Path.Combine(AppContext.BaseDirectory, "Kestrelon.Levels.dll");
        var (code, _, err) = ExecutableTests.RunCommand("dotnet", tool, "SetEnemyForAllLevel", "--content", disk.Path, "--seed", "1");

        Assert.Equal(1, code);
        // Compares the text before the first " (", leaving out the detail in parentheses. Without
        // a parenthesis IndexOf gives -1 and the range throws, so the test fails then too.
        Assert.Equal($"Kestrelon.Levels: cannot write the level files in {Path.Combine(disk.Path, "levels")}", err.Trim()[..(err.Trim().IndexOf(" (", StringComparison.Ordinal))]);
        Assert.Equal(before, File.ReadAllText(Path.Combine(disk.Path, "levels", "LEVEL_1.json")));
    }

    /// <summary>
    /// Writes blocks of 4096 bytes until the disk has no room. The IOException is the expected way
    /// out of the endless loop, so it is swallowed, and the flush makes each block reach the disk
    /// inside the try.
    /// </summary>
    private static void Fill(string folder)
    {
        using var fill = new FileStream(Path.Combine(folder, "fill"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fill.Write(block);
                fill.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The edit changes the parsed tree in place, and the whole file is then written back from it.
    /// A path missing from the tree makes the edit throw, so a changed content format shows up
    /// here.
    /// </summary>
    private static void EditJson(string path, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        edit(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Breaks a copy, so the content beside the test binaries stays whole for other tests. Call it
    /// once per test: a second call would copy onto existing files, which File.Copy refuses.
    /// </summary>
    private string CopyContent(Action<string> breakIt)
    {
        var copy = Path.Combine(root, "content");
        CopyContentTo(copy);
        breakIt(copy);
        return copy;
    }

    private static void CopyContentTo(string copy)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}

/// <summary>Needs mounting a small tmpfs (root with the right to mount, as on CI); skipped, saying why, elsewhere.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip is not null, so setting it here decides for each test that
    /// carries the attribute.
    /// </summary>
    public MountFactAttribute()
    {
        if (!Tmpfs.CanMount)
        {
            Skip = "cannot mount a tmpfs here (needs root and the right to mount): the full-disk and read-only cases need one";
        }
    }
}

/// <summary>A small tmpfs for a test, unmounted when disposed.</summary>
internal sealed class Tmpfs : IDisposable
{
    /// <summary>
    /// The probe mounts a disk for real, so its answer is kept for the rest of the process.
    /// </summary>
    private static readonly Lazy<bool> canMount = new(Probe);

    private Tmpfs(string path) => Path = path;

    public static bool CanMount => canMount.Value;

    public string Path { get; }

    public static Tmpfs Mount(string path, string options)
    {
        Directory.CreateDirectory(path);
        var (code, _, err) = ExecutableTests.RunCommand("mount", "-t", "tmpfs", "-o", options, "tmpfs", path);
        // A failed mount stops the test here; otherwise it would go on in an ordinary folder that
        // is neither small nor read-only.
        Assert.True(code == 0, err);
        return new Tmpfs(path);
    }

    public void Remount(string options)
    {
        // Remounting changes the options of the mounted disk and keeps its files, so a test can
        // fill it first and then pass "ro".
        var (code, _, err) = ExecutableTests.RunCommand("mount", "-o", "remount," + options, Path);
        Assert.True(code == 0, err);
    }

    /// <summary>
    /// Tests hold the mount in a using variable, so it is released before the class's Dispose
    /// deletes the root folder around it.
    /// </summary>
    public void Dispose() => ExecutableTests.RunCommand("umount", Path);

    private static bool Probe()
    {
        // && binds tighter than ||, so this gives up when the system is not Linux, the user is not
        // root, or mount is at neither path.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/mount") && !File.Exists("/bin/mount"))
        {
            return false;
        }

        var dir = Directory.CreateTempSubdirectory("kestrelon-mount-").FullName;
        try
        {
            // Being root is not enough in some containers, so a trial mount of 16k gives the real
            // answer.
            var (code, _, _) = ExecutableTests.RunCommand("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", dir);
            if (code != 0)
            {
                return false;
            }

            // Unmounted before the finally block, whose delete is not recursive and cannot remove
            // a folder in use as a mount point.
            ExecutableTests.RunCommand("umount", dir);
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when a program cannot be started, which counts as being
            // unable to mount.
            return false;
        }
        finally
        {
            Directory.Delete(dir);
        }
    }
}
