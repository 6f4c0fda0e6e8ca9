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
        TIP_MANAGER = content.TIP_MANAGER;
        TOWER_DATA_MANAGER = content.TOWER_DATA_MANAGER;
        ENEMY_DATA_MANAGER = content.ENEMY_DATA_MANAGER;
        UPGRADE_DATA_MANAGER = content.UPGRADE_DATA_MANAGER;
        SELLING_GEMPACK_MANAGER = content.SELLING_GEMPACK_MANAGER;
        SELLING_COINPACK_MANAGER = content.SELLING_COINPACK_MANAGER;
        SELLING_TOWER_MANAGER = content.SELLING_TOWER_MANAGER;
        SELLING_SKILL_MANAGER = content.SELLING_SKILL_MANAGER;
    }

    /// <summary>
    /// Start of the process: a new record with a random player number; the saved one replaces it when the
    /// file exists (an unreadable file is set aside and the new record saved), otherwise the new one is
    /// saved; then the upgrade tree and the tower catalogue take their state from the record.
    /// </summary>
    public void StartUp()
    {
        started = true;
        THE_PLAYER_DATA = NewRecord();
        var store = File();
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

        UPGRADE_DATA_MANAGER.Init();
        TOWER_DATA_MANAGER.Init();
    }

    /// <summary>Writes the whole current record to the save file, atomically.</summary>
    public void SerialzerPlayerData() => File().Save(THE_PLAYER_DATA);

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

        System.IO.File.Delete(store.PATH);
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

    // Closing the window, Quit and the end of a --frames run all arrive here.
    private void OnQuitting()
    {
        if (file is not null && ReferenceEquals(Instance, this))
        {
            SerialzerPlayerData();
        }
    }

    private PlayerDataFile File() =>
        file ?? throw new InvalidOperationException("The data manager has no data folder yet.");
}
