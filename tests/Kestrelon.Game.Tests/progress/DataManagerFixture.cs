namespace Kestrelon.Game.Tests.Progress;

/// <summary>
/// A headless host with a data manager over a temp data folder and a fresh copy of the repository's content.
/// With <c>start</c> the first frame runs, which starts the manager (the start-up sequence).
/// </summary>
public sealed class DataManagerFixture : IDisposable
{
    private readonly TempFolder folder = new();

    public DataManagerFixture(bool start = true)
    {
        Host = GameHosts.Fresh();
        Application.SetPersistentDataPath(folder.Path);
        Content = GameContent.Load(RepoPaths.ContentDir);
        GameContent.Current = Content;
        Manager = new GameObject("DataManager").AddComponent<TheDataManager>();
        if (start)
        {
            Host.Step(1f / 60f);
        }
    }

    public GameHost Host { get; }

    public GameContent Content { get; }

    public TheDataManager Manager { get; }

    public string DataFolder => folder.Path;

    public string SaveFile => folder.SaveFile;

    public ThePlayerData ReadFile() => PlayerDataFile.FromXml(File.ReadAllText(SaveFile));

    public void Dispose()
    {
        Host.Shutdown();
        TheEventManager.ClearAll();
        GameContent.Current = null;
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData();
        folder.Dispose();
    }
}

public static class RepoPaths
{
    /// <summary>The repository's folder, found from the test assembly up to the folder holding Kestrelon.sln.</summary>
    public static string Root { get; } = Find();

    /// <summary>The repository's content folder.</summary>
    public static string ContentDir { get; } = Path.Combine(Root, "content");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrelon.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Kestrelon.sln above " + AppContext.BaseDirectory);
    }
}
