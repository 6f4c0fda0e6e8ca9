/*
 * Hands a test a TheDataManager that works in a temporary folder, on the repository's content or
 * on content the caller passes in. The constructor publishes the manager as the static Instance,
 * points it at the folder and the content, and starts it unless start is false. Instance and
 * THE_PLAYER_DATA are static, so two fixtures alive at once would overwrite each other; Dispose
 * resets both before it drops the folder.
 */
namespace Kestrelon.Game.Tests.Progress;

/// <summary>A started data manager over a temp data folder and the repository's content.</summary>
public sealed class DataManagerFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public DataManagerFixture(bool start = true, GameContent? content = null)
    {
        Content = content ?? GameContent.Load(RepoPaths.ContentDir);
        Manager = new TheDataManager();
        TheDataManager.Instance = Manager;
        Manager.UseDataFolder(folder.Path);
        Manager.UseContent(Content);
        if (start)
        {
            Manager.StartUp();
        }
    }

    public GameContent Content { get; }

    public TheDataManager Manager { get; }

    public string DataFolder => folder.Path;

    public string SaveFile => folder.SaveFile;

    public ThePlayerData ReadFile() => PlayerDataFile.FromXml(File.ReadAllText(SaveFile));

    public void Dispose()
    {
        TheDataManager.Instance = null;
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData();
        folder.Dispose();
    }
}

public static class RepoPaths
{
    /// <summary>The repository's content folder, found from the test assembly up to the folder holding Kestrelon.sln.</summary>
    public static string ContentDir { get; } = Find();

    /// <summary>
    /// Climbs one parent at a time; at the drive root Parent is null and the loop ends in the
    /// throw. ContentDir calls this from a static initializer, so a failure reaches the caller
    /// wrapped in a TypeInitializationException.
    /// </summary>
    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrelon.sln")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("no Kestrelon.sln above " + AppContext.BaseDirectory);
    }
}
