/*
 * Drives a level from its first wave to victory or defeat. Start prepares pools, hearts and coins,
 * then ConfigAllWave builds the waves and CheckNextWave shows the first marks. A touched mark
 * leads through HandleTouchWaveMark to StarNewWave, which advances iCurrentWave and starts one
 * IeStartUnitWave coroutine per stream. Kills and escapes come back as events that lower
 * iTotalNumberEnemyOfWave; at zero CheckNextWave shows the next marks or ends the level, so an
 * enemy that is counted must report its death or escape once.
 */
using System.Collections;
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// The running level on the root of its layout: hearts and coins, the generated waves, the call-wave
/// marks of the next wave, the spawning of each wave's streams and the end of the level.
/// </summary>
public class TheLevel : Behaviour
{
    public static TheLevel? Instance;

    public KIND_OF_MAPS eKindOfMap;
    public int iOriginalHeart = 10;
    /// <summary>
    /// Serves as the running balance, not just the opening sum: Start replaces 220 with the result
    /// of CalculationCoinForLevel, and rewards are added to it.
    /// </summary>
    public int iOriginalCoin = 220;
    public int iMAX_WAVE_CONFIG;
    public int iBasePriceForTowerPos = 25;
    public Template? OBJ_BOSS;
    public List<ENEMY> LIST_CONFIG_ENEMY_FOR_LEVEL = [];
    public Transform? GROUP_ROADS;
    public int iCurrentHeart;
    public int iCurrentWave = -1;
    public List<TheRoad> LIST_THE_ROAD = [];
    public Transform? GROUP_STARTING_MARK;
    public List<TheStartingWaveMark> LIST_STARTING_MARK = [];
    public List<Wave> LIST_WAVE = [];
    public int iTotalNumberEnemyOfWave;

    // Tallies of the level's enemies, for the result line of a played-out level.
    public int iNumberOfEnemyBorn;
    public int iNumberOfEnemyKilled;
    public int iNumberOfEnemyEscaped;

    /// <summary>
    /// Levels with more waves open with more coins: 20 waves at 25 give 500.
    /// </summary>
    public int CalculationCoinForLevel() => iMAX_WAVE_CONFIG * iBasePriceForTowerPos;

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        // Roads and marks must be added after this Awake, because entries made earlier are dropped
        // with the old lists.
        LIST_THE_ROAD = [];
        LIST_STARTING_MARK = [];
    }

    protected override void OnEnable()
    {
        TheEventManager.OnTouchWaveMark += HandleTouchWaveMark;
        TheEventManager.OnEnemyIsDetroyOnRoad += HandleEnemyWasDetroyed;
        TheEventManager.OnEnemyCompletedRoad += HandleEnemyCompleted;
    }

    protected override void OnDisable()
    {
        TheEventManager.OnTouchWaveMark -= HandleTouchWaveMark;
        TheEventManager.OnEnemyIsDetroyOnRoad -= HandleEnemyWasDetroyed;
        TheEventManager.OnEnemyCompletedRoad -= HandleEnemyCompleted;
        SceneSingleton.Release(ref Instance, this);
    }

    protected override void Start()
    {
        TheEnemyPooling.Instance?.Init(LIST_CONFIG_ENEMY_FOR_LEVEL);
        iCurrentHeart = iOriginalHeart;
        iOriginalCoin = CalculationCoinForLevel();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheEventManager.PostGameEvent_OnStartWave();
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        TheEventManager.EventGameStart(0);
        TheGameStatusManager.CURRENT_STATUS = TheGameStatusManager.GAME_STATUS.Playing;
        // CheckNextWave must not run before the waves are built: an empty LIST_WAVE has no next
        // wave, which it takes as a finished level and, with hearts left, a victory.
        Invoke(nameof(ConfigAllWave), 0.5f);
    }

    /// <summary>Builds every wave by the composition table and shows the marks of the first.</summary>
    public void ConfigAllWave()
    {
        LIST_WAVE = [];
        for (var i = 0; i < iMAX_WAVE_CONFIG; i++)
        {
            var wave = new Wave { iIndexOfWave = i };
            // The steps lie between indexes 4 and 5, 8 and 9, and 18 and 19: index 4 gives (1, 4,
            // 5), index 5 gives (2, 4, 5) and index 19 gives (3, 5, 6).
            var (roads, groups, each) = Composition(i);
            wave.Init(roads, groups, each);
            LIST_WAVE.Add(wave);
        }

        CheckNextWave();
    }

    /// <summary>Streams at once, groups per stream and enemies per group of the wave at a 0-based index.</summary>
    public static (int Roads, int Groups, int Each) Composition(int i) =>
        i < 5 ? (1, 4, 5) : i < 9 ? (2, 4, 5) : i <= 18 ? (3, 4, 5) : (3, 5, 6);

    public Wave? GetWave(int _currentWave) => _currentWave >= 0 && _currentWave < LIST_WAVE.Count ? LIST_WAVE[_currentWave] : null;

    public void CheckNextWave()
    {
        if (iTotalNumberEnemyOfWave > 0)
        {
            return;
        }

        iTotalNumberEnemyOfWave = 0;
        var next = GetWave(iCurrentWave + 1);
        if (next is not null)
        {
            next.ShowWaveMark();
            return;
        }

        TheGameStatusManager.SetGameStatus(iCurrentHeart >= 1 ? TheGameStatusManager.GAME_STATUS.Victory : TheGameStatusManager.GAME_STATUS.Gameover);
    }

    public void StarNewWave()
    {
        iCurrentWave++;
        var wave = GetWave(iCurrentWave);
        if (wave is null)
        {
            // Never past the last index: the counter reads against the number of waves.
            iCurrentWave = Math.Max(-1, LIST_WAVE.Count - 1);
            return;
        }

        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        HideAllRoadMark();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.battle_last_wave);
        // The full size is set before the streams start; counting enemies as they appear would let
        // a quick kill reach zero and bring up the next marks in mid-wave.
        iTotalNumberEnemyOfWave = wave.GetTotalZombieInWave();
        if (wave.IsLastWave() && UIGameplay.Instance is { } ui)
        {
            ui.ShowLastWaveText();
        }

        for (var i = 0; i < wave.iTotalRoadSameTime && i < wave.LIST_UNIT_WAVE.Count; i++)
        {
            StartCoroutine(IeStartUnitWave(wave.LIST_UNIT_WAVE[i]));
        }

        if (OBJ_BOSS is not null && wave.IsLastWave())
        {
            // Added on top of the wave's own total so that the level stays open until the boss too
            // is killed or escapes. The boss walks the first stream's road, so the last wave needs
            // at least one stream.
            iTotalNumberEnemyOfWave++;
            var boss = GameObject.Instantiate(OBJ_BOSS, new Vector3(1000, 1000, 0));
            boss.GetComponent<EnemyMove>()?.SetRoad(wave.LIST_UNIT_WAVE[0].m_TheRoad);
            iNumberOfEnemyBorn++;
        }
    }

    public void HideAllRoadMark()
    {
        var count = GROUP_STARTING_MARK?.ChildCount ?? LIST_STARTING_MARK.Count;
        for (var i = 0; i < count && i < LIST_STARTING_MARK.Count; i++)
        {
            LIST_STARTING_MARK[i].GameObject.SetActive(false);
        }
    }

    /// <summary>The registered mark nearest to the point and closer than 5.0 (the first on a tie), or null.</summary>
    public TheStartingWaveMark? FindNeasestWaveMark(Vector2 _fromPos)
    {
        var limit = LevelValidator.MARK_RANGE;
        TheStartingWaveMark? found = null;
        foreach (var mark in LIST_STARTING_MARK)
        {
            var p = mark.Transform.Position;
            var d = Vector2.Distance(new Vector2(p.X, p.Y), _fromPos);
            // A hit narrows the limit: distances 4, 3 and 3 pick the second mark, since the third
            // is not strictly nearer.
            if (d < limit)
            {
                limit = d;
                found = mark;
            }
        }

        return found;
    }

    public IEnumerator IeStartUnitWave(UnitWave _unitWave)
    {
        var pool = TheEnemyPooling.Instance?.GetZombiePool(_unitWave.eEnemy);
        for (var g = 0; g < _unitWave.iNumberOfGroup; g++)
        {
            for (var e = 0; e < _unitWave.iNumberZombieOfEachGroup; e++)
            {
                var enemy = pool?.GetEnemy();
                if (enemy is not null)
                {
                    // Activated right after being taken, with no yield between, so another stream
                    // drawing on the same pool cannot be given this enemy.
                    enemy.GameObject.SetActive(true);
                    enemy.m_EnemyMove?.SetRoad(_unitWave.m_TheRoad);
                    enemy.SetStatus(STATUS.Init);
                    iNumberOfEnemyBorn++;
                }

                yield return new WaitForSeconds(RandomCenter.Instance.GetFloatRange(0.5f, 2.0f));
            }

            // Comes on top of the wait after the group's last enemy, so groups are about 4.5 to 6
            // seconds apart.
            yield return WaitAfterGroup;
        }
    }

    private static readonly WaitForSeconds WaitAfterGroup = new(4.0f);

    public void HandleTouchWaveMark(TheStartingWaveMark _wavemark)
    {
        // The bonus is for calling the wave before the mark's countdown is complete.
        if (!_wavemark.IsCountComplete)
        {
            iOriginalCoin += 30;
            if (TheObjPoolingManager.Instance?.objCoinGift is { } gift)
            {
                GameObject.Instantiate(gift, _wavemark.Transform.Position);
            }

            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_coin);
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }

        // Hidden at once, not when the wave starts: a second touch during the half second would
        // queue another StarNewWave and move on two waves.
        HideAllRoadMark();
        Invoke(nameof(StarNewWave), 0.5f);
    }

    public void HandleEnemyWasDetroyed(Enemy _enemy)
    {
        iNumberOfEnemyKilled++;
        iOriginalCoin += _enemy.DATA?.iConfigCoin ?? 0;
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        iTotalNumberEnemyOfWave--;
        CheckNextWave();
    }

    public void HandleEnemyCompleted(Enemy _enemy)
    {
        iNumberOfEnemyEscaped++;
        iCurrentHeart -= _enemy.DATA?.iHeart ?? 0;
        // Clamped before the boards are updated: 2 hearts less 5 would leave -3, which becomes 0.
        if (iCurrentHeart <= 0)
        {
            iCurrentHeart = 0;
            TheGameStatusManager.SetGameStatus(TheGameStatusManager.GAME_STATUS.Gameover);
        }

        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        iTotalNumberEnemyOfWave--;
        CheckNextWave();
    }
}
