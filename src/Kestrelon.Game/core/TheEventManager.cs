using System.Numerics;

namespace Kestrelon.Game;

public delegate void EnemyEvent(Enemy _enemy);

public delegate void EventOfWeapon(Vector2 _pos, int _damage);

public delegate void GameEvent();

public delegate void EventOfWaveMark(TheStartingWaveMark _wavemark);

public delegate void EVENT_OF_GAMESTATUS(int _star);

/// <summary>
/// The static event bus of gameplay. Consumers subscribe when enabled and unsubscribe when disabled;
/// handlers run synchronously in subscription order, and raising with no subscriber does nothing.
/// </summary>
public static class TheEventManager
{
    public static event EnemyEvent? OnEnemyIsDetroyOnRoad;

    public static event EnemyEvent? OnEnemyCompletedRoad;

    public static event EnemyEvent? OnEnemyIsBorn;

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event EnemyEvent? OnEnemyHitRocket;

    public static event EventOfWeapon? OnRocketHit;

    public static event GameEvent? OnStartWave;

    public static event GameEvent? OnUpdateBoardInfo;

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event GameEvent? OnUpdateSkillBoard;

    public static event GameEvent? OnOpenUIPopup;

    public static event GameEvent? OnCloseUIPopup;

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event GameEvent? OnBuyHeroes;

    public static event GameEvent? OnUnlockTower;

    public static event EventOfWaveMark? OnTouchWaveMark;

    public static event EVENT_OF_GAMESTATUS? OnGameWinning;

    public static event EVENT_OF_GAMESTATUS? OnGameDefeat;

    public static event EVENT_OF_GAMESTATUS? OnGameStart;

    public static void PostEvent_OnEnemyIsDetroyOnRoad(Enemy _enemy) => OnEnemyIsDetroyOnRoad?.Invoke(_enemy);

    public static void PostEvent_OnEnemyCompletedRoad(Enemy _enemy) => OnEnemyCompletedRoad?.Invoke(_enemy);

    public static void PostEvent_OnEnemyIsBorn(Enemy _enemy) => OnEnemyIsBorn?.Invoke(_enemy);

    public static void PostEvent_OnEnemyHitRocket(Enemy _enemy) => OnEnemyHitRocket?.Invoke(_enemy);

    public static void PostEvent_RocketHit(Vector2 _pos, int _damage) => OnRocketHit?.Invoke(_pos, _damage);

    public static void PostGameEvent_OnStartWave() => OnStartWave?.Invoke();

    public static void PostGameEvent_OnUpdateBoardInfo() => OnUpdateBoardInfo?.Invoke();

    public static void PostGameEvent_OnUpdateSkillBoard() => OnUpdateSkillBoard?.Invoke();

    public static void PostGameEvent_OnOpenUIPopup() => OnOpenUIPopup?.Invoke();

    public static void PostGameEvent_OnCloseUIPopup() => OnCloseUIPopup?.Invoke();

    public static void PostGameEvent_OnBuyHeroes() => OnBuyHeroes?.Invoke();

    public static void PostGameEvent_OnUnlockTower() => OnUnlockTower?.Invoke();

    public static void PostGameEvent_OnTouchWaveMark(TheStartingWaveMark _wavemark) => OnTouchWaveMark?.Invoke(_wavemark);

    public static void EventGameWinning(int _star) => OnGameWinning?.Invoke(_star);

    public static void EventGameDefeat(int _star) => OnGameDefeat?.Invoke(_star);

    public static void EventGameStart(int _star) => OnGameStart?.Invoke(_star);

    /// <summary>Drops every subscription (a fresh game in tests; the components re-subscribe when enabled).</summary>
    public static void ClearAll()
    {
        OnEnemyIsDetroyOnRoad = null;
        OnEnemyCompletedRoad = null;
        OnEnemyIsBorn = null;
        OnEnemyHitRocket = null;
        OnRocketHit = null;
        OnStartWave = null;
        OnUpdateBoardInfo = null;
        OnUpdateSkillBoard = null;
        OnOpenUIPopup = null;
        OnCloseUIPopup = null;
        OnBuyHeroes = null;
        OnUnlockTower = null;
        OnTouchWaveMark = null;
        OnGameWinning = null;
        OnGameDefeat = null;
        OnGameStart = null;
    }
}
