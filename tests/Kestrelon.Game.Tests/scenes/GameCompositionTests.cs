/*
 * Calls GameComposition.Compose on a headless host and checks its exit code, the statics it leaves
 * and the lines it writes to the error writer. Each test builds a GameStart with Start, varying
 * only the options it is about, and passes it to Compose, which steps the host once if the start
 * succeeded. The persistent data path is process-wide, so the constructor points it at a temporary
 * folder and Dispose puts it back.
 */
using Kestrelon.Game.Tests.Progress;

namespace Kestrelon.Game.Tests.Scenes;

/// <summary>The one call that wires the game into a new host: what it sets up, and what it refuses with one line.</summary>
public sealed class GameCompositionTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly StringWriter errors = new();
    /// <summary>
    /// Read by the field initializer, which runs ahead of the constructor body, so it holds the
    /// path from before the test changed it.
    /// </summary>
    private readonly string before = Application.PersistentDataPath;

    public GameCompositionTests()
    {
        Application.SetPersistentDataPath(data.Path);
    }

    public void Dispose()
    {
        // The path is restored before the folder is deleted, so the static does not point at a
        // directory that is gone.
        Application.SetPersistentDataPath(before);
        data.Dispose();
    }

    private GameStart Start(int? level = null, string? scene = null, bool sandbox = false, string? withoutSaving = null) => new()
    {
        ContentPath = RepoPaths.ContentDir,
        DataPath = data.Path,
        Deposit = DepositSettings.Load(data.Path, new Dictionary<string, string>(), []),
        Level = level,
        Scene = scene,
        SandboxServes = sandbox,
        WithoutSaving = withoutSaving,
    };

    private int Compose(GameStart start)
    {
        var host = GameHost.CreateHeadless();
        // The preload gets the same content and data paths as the start itself, so both work on
        // the same folders.
        var code = GameComposition.Compose(start, GamePreload.Start(start.ContentPath, start.DataPath, 720), errors);
        // Only an accepted start is stepped, by one frame of 1/60 s; a refused one goes straight
        // back with its code.
        if (code == 0)
        {
            host.Step(1f / 60f);
        }

        return code;
    }

    [Fact]
    public void A_start_loads_the_menu_with_the_content_the_preload_read_and_saves_the_new_record()
    {
        Assert.Equal(0, Compose(Start()));
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Equal(20, LevelLibrary.Current!.LEVELS.Count);
        Assert.NotNull(TheDataManager.Instance);
        Assert.True(File.Exists(Path.Combine(data.Path, PlayerDataFile.FILE_NAME)));
        Assert.True(FunctionDefine.ServersReady);
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void The_sandbox_marks_the_transports_waiting_after_the_reset()
    {
        // Left over from an earlier run in this process: the reset puts it back before the start applies its own.
        DepositScreens.SandboxInUse = false;
        Assert.Equal(0, Compose(Start(sandbox: true)));
        Assert.False(FunctionDefine.ServersReady);
        Assert.True(DepositScreens.SandboxInUse);
    }

    [Fact]
    public void A_read_only_folder_plays_without_saving_though_the_statics_were_reset()
    {
        Assert.Equal(0, Compose(Start(withoutSaving: "the data folder is read-only")));
        Assert.False(File.Exists(Path.Combine(data.Path, PlayerDataFile.FILE_NAME)));
        Assert.Equal("the data folder is read-only", TheDataManager.SaveFault);
    }

    [Theory]
    [InlineData(21, null, "Kestrelon: --level: there are 20 levels, got 21")]
    [InlineData(null, "Nowhere", "Kestrelon: --scene: no scene named 'Nowhere'")]
    public void A_start_that_cannot_be_made_is_one_line_and_exit_2(int? level, string? scene, string line)
    {
        // The content holds 20 levels, as the first test asserts, so 21 is the smallest number
        // past the end.
        Assert.Equal(2, Compose(Start(level, scene)));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single fails on a second line as well as on none. Only the beginning is compared,
        // so the message may go on after the expected text.
        Assert.StartsWith(line, Assert.Single(lines), StringComparison.Ordinal);
    }
}
