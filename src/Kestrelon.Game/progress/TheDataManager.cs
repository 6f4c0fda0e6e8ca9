using DATA_CONFIG;

namespace Kestrelon.Game;

/// <summary>
/// Owns the player record and its save file, and holds the designers' catalogues every screen reads.
/// One per process: it survives scene changes and a later copy destroys itself. The save file is
/// "/PlayerData.xml" in the persistent data folder; the catalogues come from <see cref="GameContent.Current"/>
/// (loaded from the content folder when the host has not loaded it already).
/// </summary>
public class TheDataManager : InstanceMonoBase<TheDataManager>
{
    /// <summary>The current player record; every screen reads and changes this one object.</summary>
    public static ThePlayerData THE_PLAYER_DATA = new();

    public string PATH_OF_PLAYER_DATA_XML = "";

    /// <summary>Gems for one watched rewarded video.</summary>
    public int iGemFormWatchingAds = 50;

    public TipManager TIP_MANAGER = new();
    public TowerDataManager TOWER_DATA_MANAGER = new();
    public EnemyDataManager ENEMY_DATA_MANAGER = new();
    public UpgradeDataManager UPGRADE_DATA_MANAGER = new();
    public SellingGempack SELLING_GEMPACK_MANAGER = new();
    public SellingCoinpack SELLING_COINPACK_MANAGER = new();
    public SellingTower SELLING_TOWER_MANAGER = new();
    public SellingSkill SELLING_SKILL_MANAGER = new();

    private PlayerDataFile? file;
    private bool started;
    private bool listening;
    private bool keepFile;
    private int holdSaves;
    private bool saveHeld;

    /// <summary>
    /// Why the last save did not reach the disk (a read-only folder, a full disk, ...), or null when it
    /// did. The game plays on; the executable reports unsaved progress when it ends.
    /// </summary>
    public static string? SaveFault { get; internal set; }

    internal static string? withoutSaving;

    /// <summary>For a data folder known to be unwritable: no save is tried, and the reason is said once, now.</summary>
    public static void PlayWithoutSaving(string reason)
    {
        withoutSaving = reason;
        SaveFault = null;
        ReportSaveFault(reason);
    }

    protected override void _Awake()
    {
        UseDataFolder(Application.PersistentDataPath);
        UseContent(GameContent.Current ??= GameContent.Load(Application.ContentPath));
        Application.Quitting += OnQuitting;
        listening = true;
    }

    protected override void Start()
    {
        // A later copy has destroyed itself but may still reach its first frame.
        if (!ReferenceEquals(Instance, this) || started)
        {
            return;
        }

        StartUp();
    }

    protected override void OnDestroy()
    {
        if (listening)
        {
            Application.Quitting -= OnQuitting;
            listening = false;
        }

        base.OnDestroy();
    }

    /// <summary>Where the save file lives: the data folder followed by "/PlayerData.xml".</summary>
    public void UseDataFolder(string dataFolder)
    {
        file = new PlayerDataFile(dataFolder);
        PATH_OF_PLAYER_DATA_XML = file.PATH;
    }

    /// <summary>Takes the catalogues of loaded content.</summary>
    public void UseContent(GameContent content)
    {
        TIP_MANAGER = content.Tips;
        TOWER_DATA_MANAGER = content.Towers;
        ENEMY_DATA_MANAGER = content.Enemies;
        UPGRADE_DATA_MANAGER = content.Upgrades;
        SELLING_GEMPACK_MANAGER = content.ShopGemPacks;
        SELLING_COINPACK_MANAGER = content.ShopCoinPacks;
        SELLING_TOWER_MANAGER = content.ShopTowers;
        SELLING_SKILL_MANAGER = content.ShopSkills;
    }

    /// <summary>
    /// Start of the process: a new record with a random player number; the saved one replaces it when the
    /// file exists (an unreadable file is set aside and the new record saved), otherwise the new one is
    /// saved; then the upgrade tree and the tower catalogue take their state from the record.
    /// </summary>
    public void StartUp()
    {
        // Reading the record back into the upgrade tree and the towers asks for a save per field; one write does.
        holdSaves++;
        try
        {
            StartUpHeld();
        }
        finally
        {
            ReleaseSaves();
        }
    }

    private void StartUpHeld()
    {
        started = true;
        SaveFault = withoutSaving;
        keepFile = withoutSaving is not null;
        THE_PLAYER_DATA = NewRecord();
        var store = File();
        try
        {
            if (store.Exists)
            {
                try
                {
                    THE_PLAYER_DATA = DeserialzerPlayerData() ?? THE_PLAYER_DATA;
                }
                catch (PlayerDataUnreadableException e)
                {
                    store.KeepAside(e.Message);
                    SerialzerPlayerData();
                }
            }
            else
            {
                SerialzerPlayerData();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file cannot be read or set aside: play on a new record, and never replace what is there.
            keepFile = true;
            ReportSaveFault("cannot read " + store.PATH + " (" + e.Message + "): playing without saving, the file is left as it is");
        }

        UPGRADE_DATA_MANAGER.Init();
        TOWER_DATA_MANAGER.Init();
    }

    /// <summary>
    /// Writes the whole current record to the save file, atomically. A failure (read-only folder, full
    /// disk) leaves the file as it was and the game playing on; it is said once, not at every save.
    /// </summary>
    public void SerialzerPlayerData()
    {
        var store = File();
        if (keepFile)
        {
            return;
        }

        if (holdSaves > 0)
        {
            saveHeld = true;
            return;
        }

        try
        {
            store.Save(THE_PLAYER_DATA);
            if (SaveFault is not null)
            {
                DebugLog.Log("SERIALZER: SAVING AGAIN IN " + store.Folder);
            }

            SaveFault = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFault("cannot save the progress to " + store.PATH + " (" + e.Message + "): playing on without saving");
        }
    }

    /// <summary>The saved record, or null when there is no file; never writes the file.</summary>
    public ThePlayerData? DeserialzerPlayerData() => File().Load();

    /// <summary>
    /// Erases all progress: a new record and player number, saved; the catalogues reset; back to the menu.
    /// Nothing happens when there is no save file.
    /// </summary>
    public void ResetGame()
    {
        var store = File();
        if (!store.Exists)
        {
            return;
        }

        if (keepFile)
        {
            return;
        }

        try
        {
            System.IO.File.Delete(store.PATH);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFault("cannot reset the progress in " + store.PATH + " (" + e.Message + ")");
            return;
        }

        THE_PLAYER_DATA = NewRecord();
        SerialzerPlayerData();
        UPGRADE_DATA_MANAGER.Reset();
        TOWER_DATA_MANAGER.Reset();
        if (ThePopupManager.Instance is { } popups)
        {
            popups.SCENE_MANAGER.LoadScene(SCENE.Menu, false);
        }

        UPGRADE_DATA_MANAGER.Init();
        TOWER_DATA_MANAGER.Init();
    }

    /// <summary>A new record with a player number from 10000 to 49999.</summary>
    internal static ThePlayerData NewRecord() => new() { userId = RandomCenter.Instance.GetIntRange(10000, 50000) };

    /// <summary>Ends a run of changes that each asked for a save: the record is written once if any did.</summary>
    private void ReleaseSaves()
    {
        if (--holdSaves == 0 && saveHeld)
        {
            saveHeld = false;
            SerialzerPlayerData();
        }
    }

    // Closing the window, Quit and the end of a --frames run all arrive here.
    private void OnQuitting()
    {
        if (file is not null && ReferenceEquals(Instance, this))
        {
            SerialzerPlayerData();
        }
    }

    private static void ReportSaveFault(string line)
    {
        if (SaveFault is null)
        {
            DebugLog.LogError(line);
        }

        SaveFault = line;
    }

    private PlayerDataFile File() =>
        file ?? throw new InvalidOperationException("The data manager has no data folder yet.");
}
