namespace Kestrelon.Game;

/// <summary>Per-platform game information and the build's test or release mode.</summary>
public class ThePlatformManager : Behaviour
{
    public enum MODE
    {
        Testting = 0,
        Release = 1,
    }

    public static ThePlatformManager? Instance;

    public MyGeneric_Platform INFO_MANAGER = new();
    public InfoGame? thisGameInfo;
    public MODE CHOOSING_MODE = MODE.Release;
    public int TOTAL_LEVEL_IN_GAME;

    public InfoGame? GAME_INFO => thisGameInfo;

    /// <summary>Copies the build mode into the player record.</summary>
    public void Init()
    {
        TheDataManager.THE_PLAYER_DATA.TESTING_MODE = CHOOSING_MODE == MODE.Testting;
    }

    /// <summary>Counts the level layouts 1, 2, … up to the first one missing (at most 999).</summary>
    public void CountTotalLevel()
    {
        var last = 0;
        for (var n = 1; n <= 999; n++)
        {
            if (Resources.Load<Template>("Levels/LEVEL_" + n) is null)
            {
                break;
            }

            last = n;
        }

        TOTAL_LEVEL_IN_GAME = last;
    }

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        // The android record serves every platform.
        thisGameInfo = INFO_MANAGER.Get(TheEnumManager.PLATFORM.android);
    }

    protected override void Start()
    {
        Invoke(nameof(Init), 0.2f);
        CountTotalLevel();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
