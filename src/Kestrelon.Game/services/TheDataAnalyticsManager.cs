/*
 * Keeps win and defeat counters in the shared player record and derives a balance step for each
 * mode from them. Win and defeat events reach GameWinning and GameDefeat, which raise the counters
 * of the record's current mode, save, and then call Calculation. Calculation copies the record
 * into this object's fields, works out the win ratios, passes each through Balance, and writes the
 * steps back with a second save. The record is the source of truth, and the instance fields are a
 * snapshot refreshed by each Calculation. Event handlers are attached only on the object that
 * holds Instance, so Awake has to claim it before OnEnable runs.
 */
namespace Kestrelon.Game;

/// <summary>
/// Play statistics kept in the player record: games per mode, wins per mode and star count, defeats per
/// mode, and a per-mode balance step that climbs when the player wins often and falls when the player
/// loses often. The first manager survives scene changes; a later copy destroys its own object.
/// </summary>
public class TheDataAnalyticsManager : Behaviour
{
    public static TheDataAnalyticsManager? Instance;

    /// <summary>Ratio thresholds per mode: step up above the first, down below the second.</summary>
    public static readonly (float Up, float Down) THRESHOLD_NORMAL = (0.5f, 0.25f);
    public static readonly (float Up, float Down) THRESHOLD_HARD = (0.4f, 0.2f);
    public static readonly (float Up, float Down) THRESHOLD_NIGHTMATE = (0.3f, 0.2f);

    /// <summary>
    /// Copies of the record's counters as of the last Calculation. A value set here is overwritten
    /// by the next one and never flows back to the record.
    /// </summary>
    public int iNumberOfTimePlayed_ModeNormal;
    public int iNumberOfTimePlayed_ModeHard;
    public int iNumberOfTimePlayed_ModeNightmate;

    public int iNumberOfWinning_1star_ModeNormal;
    public int iNumberOfWinning_2star_ModeNormal;
    public int iNumberOfWinning_3star_ModeNormal;
    public int iNumberOfWinning_1star_ModeHard;
    public int iNumberOfWinning_2star_ModeHard;
    public int iNumberOfWinning_3star_ModeHard;
    public int iNumberOfWinning_1star_ModeNightmate;
    public int iNumberOfWinning_2star_ModeNightmate;
    public int iNumberOfWinning_3star_ModeNightmate;

    /// <summary>
    /// Unlike the counters, these steps travel both ways: Calculation loads them from the record,
    /// moves them and stores them back.
    /// </summary>
    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_NORMAL;
    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_HARD;
    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_NIGHTMATE;

    /// <summary>
    /// NaN until the mode has a counted game, so test with float.IsNaN before showing or comparing
    /// a ratio.
    /// </summary>
    public float fRatioOfVictory_ModeNormal;
    public float fRatioOfVictory_ModeHard;
    public float fRatioOfVictory_ModeNightmate;

    /// <summary>Counts a win of <paramref name="_star"/> stars in the record's mode, saves, then balances.</summary>
    public void GameWinning(int _star)
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        switch (data.GAME_DIFFICUFT)
        {
            case DIFFICUFT.Normal:
                data.iNumberOfTimePlayed_ModeNormal = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeNormal, 1);
                // A star count outside 1 to 3 matches no case: the game still counts as played, so
                // it lowers the ratio just as a defeat does.
                switch (_star)
                {
                    case 1: data.iNumberOfWinning_1star_ModeNormal = ThePlayerData.Plus(data.iNumberOfWinning_1star_ModeNormal, 1); break;
                    case 2: data.iNumberOfWinning_2star_ModeNormal = ThePlayerData.Plus(data.iNumberOfWinning_2star_ModeNormal, 1); break;
                    case 3: data.iNumberOfWinning_3star_ModeNormal = ThePlayerData.Plus(data.iNumberOfWinning_3star_ModeNormal, 1); break;
                }

                break;
            case DIFFICUFT.Hard:
                data.iNumberOfTimePlayed_ModeHard = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeHard, 1);
                switch (_star)
                {
                    case 1: data.iNumberOfWinning_1star_ModeHard = ThePlayerData.Plus(data.iNumberOfWinning_1star_ModeHard, 1); break;
                    case 2: data.iNumberOfWinning_2star_ModeHard = ThePlayerData.Plus(data.iNumberOfWinning_2star_ModeHard, 1); break;
                    case 3: data.iNumberOfWinning_3star_ModeHard = ThePlayerData.Plus(data.iNumberOfWinning_3star_ModeHard, 1); break;
                }

                break;
            case DIFFICUFT.Nightmate:
                data.iNumberOfTimePlayed_ModeNightmate = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeNightmate, 1);
                switch (_star)
                {
                    case 1: data.iNumberOfWinning_1star_ModeNightmate = ThePlayerData.Plus(data.iNumberOfWinning_1star_ModeNightmate, 1); break;
                    case 2: data.iNumberOfWinning_2star_ModeNightmate = ThePlayerData.Plus(data.iNumberOfWinning_2star_ModeNightmate, 1); break;
                    case 3: data.iNumberOfWinning_3star_ModeNightmate = ThePlayerData.Plus(data.iNumberOfWinning_3star_ModeNightmate, 1); break;
                }

                break;
        }

        // Stores the new counters before balancing; Calculation then reads them from the same
        // record and saves again with the moved steps. An unlisted mode counts nothing but still
        // reaches both calls.
        Save();
        Calculation();
    }

    /// <summary>Counts a defeat in the record's mode (the stars are ignored), saves, then balances.</summary>
    public void GameDefeat(int _star)
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        switch (data.GAME_DIFFICUFT)
        {
            case DIFFICUFT.Normal:
                data.iNumberOfTimePlayed_ModeNormal = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeNormal, 1);
                // The ratio never reads the defeat counter; a defeat pulls it down through the
                // played counter raised on the line above.
                data.iNumberOfDefeat_ModeNormal = ThePlayerData.Plus(data.iNumberOfDefeat_ModeNormal, 1);
                break;
            case DIFFICUFT.Hard:
                data.iNumberOfTimePlayed_ModeHard = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeHard, 1);
                data.iNumberOfDefeat_ModeHard = ThePlayerData.Plus(data.iNumberOfDefeat_ModeHard, 1);
                break;
            case DIFFICUFT.Nightmate:
                data.iNumberOfTimePlayed_ModeNightmate = ThePlayerData.Plus(data.iNumberOfTimePlayed_ModeNightmate, 1);
                data.iNumberOfDefeat_ModeNightmate = ThePlayerData.Plus(data.iNumberOfDefeat_ModeNightmate, 1);
                break;
        }

        Save();
        Calculation();
    }

    /// <summary>
    /// Subscribed in OnEnable but counts nothing: a game enters the played counter when it is won
    /// or lost, so an abandoned one leaves the ratio alone.
    /// </summary>
    public void GameStart(int _star)
    {
    }

    /// <summary>Reloads the counters from the record, computes the win ratios and moves each mode's step.</summary>
    public void Calculation()
    {
        // Not idempotent: each call can move all three modes by one step, including modes not just
        // played and the call scheduled by Start. With a Normal ratio of 0.6, two calls in a row
        // take Level_3 to Level_5.
        var data = TheDataManager.THE_PLAYER_DATA;
        iNumberOfTimePlayed_ModeNormal = data.iNumberOfTimePlayed_ModeNormal;
        iNumberOfTimePlayed_ModeHard = data.iNumberOfTimePlayed_ModeHard;
        iNumberOfTimePlayed_ModeNightmate = data.iNumberOfTimePlayed_ModeNightmate;
        iNumberOfWinning_1star_ModeNormal = data.iNumberOfWinning_1star_ModeNormal;
        iNumberOfWinning_2star_ModeNormal = data.iNumberOfWinning_2star_ModeNormal;
        iNumberOfWinning_3star_ModeNormal = data.iNumberOfWinning_3star_ModeNormal;
        iNumberOfWinning_1star_ModeHard = data.iNumberOfWinning_1star_ModeHard;
        iNumberOfWinning_2star_ModeHard = data.iNumberOfWinning_2star_ModeHard;
        iNumberOfWinning_3star_ModeHard = data.iNumberOfWinning_3star_ModeHard;
        iNumberOfWinning_1star_ModeNightmate = data.iNumberOfWinning_1star_ModeNightmate;
        iNumberOfWinning_2star_ModeNightmate = data.iNumberOfWinning_2star_ModeNightmate;
        iNumberOfWinning_3star_ModeNightmate = data.iNumberOfWinning_3star_ModeNightmate;
        CURRENT_LEVEL_DIFFICUFT_NORMAL = data.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL;
        CURRENT_LEVEL_DIFFICUFT_HARD = data.CURRENT_LEVEL_DIFFICUFT_MODE_HARD;
        CURRENT_LEVEL_DIFFICUFT_NIGHTMATE = data.CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE;

        // Stars carry no weight here: a one-star win counts as much as a three-star win. These
        // lines need the counters copied above.
        fRatioOfVictory_ModeNormal = Ratio(iNumberOfWinning_1star_ModeNormal + iNumberOfWinning_2star_ModeNormal + iNumberOfWinning_3star_ModeNormal, iNumberOfTimePlayed_ModeNormal);
        fRatioOfVictory_ModeHard = Ratio(iNumberOfWinning_1star_ModeHard + iNumberOfWinning_2star_ModeHard + iNumberOfWinning_3star_ModeHard, iNumberOfTimePlayed_ModeHard);
        fRatioOfVictory_ModeNightmate = Ratio(iNumberOfWinning_1star_ModeNightmate + iNumberOfWinning_2star_ModeNightmate + iNumberOfWinning_3star_ModeNightmate, iNumberOfTimePlayed_ModeNightmate);

        CURRENT_LEVEL_DIFFICUFT_NORMAL = Balance(CURRENT_LEVEL_DIFFICUFT_NORMAL, fRatioOfVictory_ModeNormal, THRESHOLD_NORMAL);
        CURRENT_LEVEL_DIFFICUFT_HARD = Balance(CURRENT_LEVEL_DIFFICUFT_HARD, fRatioOfVictory_ModeHard, THRESHOLD_HARD);
        CURRENT_LEVEL_DIFFICUFT_NIGHTMATE = Balance(CURRENT_LEVEL_DIFFICUFT_NIGHTMATE, fRatioOfVictory_ModeNightmate, THRESHOLD_NIGHTMATE);

        // Without this write-back the next call would reload the old steps and lose the move.
        data.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL = CURRENT_LEVEL_DIFFICUFT_NORMAL;
        data.CURRENT_LEVEL_DIFFICUFT_MODE_HARD = CURRENT_LEVEL_DIFFICUFT_HARD;
        data.CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE = CURRENT_LEVEL_DIFFICUFT_NIGHTMATE;
        Save();
    }

    /// <summary>Wins over games played; NaN with no game played, which moves no step.</summary>
    public static float Ratio(int _wins, int _played) => _played == 0 ? float.NaN : (float)_wins / _played;

    /// <summary>One step up above the upper threshold, one down below the lower, kept within Level_1..Level_10.</summary>
    public static LEVEL_DIFFICIFT Balance(LEVEL_DIFFICIFT _step, float _ratio, (float Up, float Down) _threshold)
    {
        // Both comparisons are strict, so a ratio equal to a threshold keeps the step, and NaN
        // fails both. In Normal, 3 wins in 5 games (0.6) step up, 2 in 5 (0.4) stay, and 1 in 5
        // (0.2) steps down. The level checks stop the step at either end, and adding 1 relies on
        // the levels having consecutive values.
        if (_ratio > _threshold.Up && _step < LEVEL_DIFFICIFT.Level_10)
        {
            return _step + 1;
        }

        if (_ratio < _threshold.Down && _step > LEVEL_DIFFICIFT.Level_1)
        {
            return _step - 1;
        }

        return _step;
    }

    /// <summary>
    /// Only the object that wins the claim is kept across scene loads; a refused copy returns
    /// before that call.
    /// </summary>
    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        // A later copy is on its way out and must not count the same game twice.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        TheEventManager.OnGameWinning += GameWinning;
        TheEventManager.OnGameDefeat += GameDefeat;
        TheEventManager.OnGameStart += GameStart;
    }

    /// <summary>
    /// Mirrors OnEnable so the static events don't keep calling a disabled object. A copy that
    /// never subscribed can run this too, since removing an absent handler does nothing.
    /// </summary>
    protected override void OnDisable()
    {
        TheEventManager.OnGameWinning -= GameWinning;
        TheEventManager.OnGameDefeat -= GameDefeat;
        TheEventManager.OnGameStart -= GameStart;
    }

    /// <summary>
    /// The delayed run fills the fields from the record before any game ends, and it also balances
    /// and saves.
    /// </summary>
    protected override void Start() => Invoke(nameof(Calculation), 2f);

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    /// <summary>
    /// With no data manager present nothing is written, and the changes stay only in the in-memory
    /// record.
    /// </summary>
    private static void Save() => TheDataManager.Instance?.SerialzerPlayerData();
}
