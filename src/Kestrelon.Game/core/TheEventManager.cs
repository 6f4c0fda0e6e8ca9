/*
 * Carries gameplay notifications from the code that raises them to subscribers that the raiser
 * need not know. Each event pairs a private handler list with add and remove accessors, and a
 * matching Post or Event method raises it. That method takes a snapshot of the list with a count,
 * calls that many handlers one by one, and releases the snapshot even when a handler throws. The
 * lists are static, so subscriptions outlast a scene change until they are removed or ClearAll
 * runs.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Shared by the four enemy events; changing its parameters means changing their four raising
/// methods and every subscriber.
/// </summary>
public delegate void EnemyEvent(Enemy _enemy);

/// <summary>
/// Both values are passed by copy, so a handler that alters its parameters doesn't affect what the
/// next handler receives.
/// </summary>
public delegate void EventOfWeapon(Vector2 _pos, int _damage);

/// <summary>
/// Carries no data, so a handler has to read whatever changed from the game's state itself.
/// </summary>
public delegate void GameEvent();

public delegate void EventOfWaveMark(TheStartingWaveMark _wavemark);

/// <summary>
/// Winning, defeat and start share this signature, so a handler subscribed to more than one of them
/// can't tell from the argument which was raised.
/// </summary>
public delegate void EVENT_OF_GAMESTATUS(int _star);

/// <summary>
/// The static event bus of gameplay. Consumers subscribe when enabled and unsubscribe when disabled;
/// handlers run synchronously in subscription order, and raising with no subscriber does nothing.
/// </summary>
public static class TheEventManager
{
    /// <summary>
    /// Custom accessors give the event no delegate field of its own, so it can't be invoked by name
    /// even inside this class; raising has to go through this list. The other events are built the
    /// same way.
    /// </summary>
    private static readonly HandlerList<EnemyEvent> OnEnemyIsDetroyOnRoadHandlers = new();

    /// <summary>
    /// Subscribing and unsubscribing only forward to the list. A subscriber has to undo its own
    /// subscription, since the static list would otherwise keep a reference to it.
    /// </summary>
    public static event EnemyEvent? OnEnemyIsDetroyOnRoad
    {
        add => OnEnemyIsDetroyOnRoadHandlers.Add(value);
        remove => OnEnemyIsDetroyOnRoadHandlers.Remove(value);
    }

    private static readonly HandlerList<EnemyEvent> OnEnemyCompletedRoadHandlers = new();

    public static event EnemyEvent? OnEnemyCompletedRoad
    {
        add => OnEnemyCompletedRoadHandlers.Add(value);
        remove => OnEnemyCompletedRoadHandlers.Remove(value);
    }

    private static readonly HandlerList<EnemyEvent> OnEnemyIsBornHandlers = new();

    public static event EnemyEvent? OnEnemyIsBorn
    {
        add => OnEnemyIsBornHandlers.Add(value);
        remove => OnEnemyIsBornHandlers.Remove(value);
    }

    private static readonly HandlerList<EnemyEvent> OnEnemyHitRocketHandlers = new();

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event EnemyEvent? OnEnemyHitRocket
    {
        add => OnEnemyHitRocketHandlers.Add(value);
        remove => OnEnemyHitRocketHandlers.Remove(value);
    }

    /// <summary>
    /// The only list whose handlers take two arguments, the position and the damage.
    /// </summary>
    private static readonly HandlerList<EventOfWeapon> OnRocketHitHandlers = new();

    public static event EventOfWeapon? OnRocketHit
    {
        add => OnRocketHitHandlers.Add(value);
        remove => OnRocketHitHandlers.Remove(value);
    }

    private static readonly HandlerList<GameEvent> OnStartWaveHandlers = new();

    public static event GameEvent? OnStartWave
    {
        add => OnStartWaveHandlers.Add(value);
        remove => OnStartWaveHandlers.Remove(value);
    }

    /// <summary>
    /// Subscribers get no hint of which figure changed, so each has to refresh all that it shows.
    /// </summary>
    private static readonly HandlerList<GameEvent> OnUpdateBoardInfoHandlers = new();

    public static event GameEvent? OnUpdateBoardInfo
    {
        add => OnUpdateBoardInfoHandlers.Add(value);
        remove => OnUpdateBoardInfoHandlers.Remove(value);
    }

    private static readonly HandlerList<GameEvent> OnUpdateSkillBoardHandlers = new();

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event GameEvent? OnUpdateSkillBoard
    {
        add => OnUpdateSkillBoardHandlers.Add(value);
        remove => OnUpdateSkillBoardHandlers.Remove(value);
    }

    /// <summary>
    /// Opening and closing are separate events with separate lists; a subscriber that tracks
    /// whether a popup is open needs both.
    /// </summary>
    private static readonly HandlerList<GameEvent> OnOpenUIPopupHandlers = new();

    public static event GameEvent? OnOpenUIPopup
    {
        add => OnOpenUIPopupHandlers.Add(value);
        remove => OnOpenUIPopupHandlers.Remove(value);
    }

    private static readonly HandlerList<GameEvent> OnCloseUIPopupHandlers = new();

    public static event GameEvent? OnCloseUIPopup
    {
        add => OnCloseUIPopupHandlers.Add(value);
        remove => OnCloseUIPopupHandlers.Remove(value);
    }

    private static readonly HandlerList<GameEvent> OnBuyHeroesHandlers = new();

    /// <summary>Declared for the content's sake; nothing raises it.</summary>
    public static event GameEvent? OnBuyHeroes
    {
        add => OnBuyHeroesHandlers.Add(value);
        remove => OnBuyHeroesHandlers.Remove(value);
    }

    private static readonly HandlerList<GameEvent> OnUnlockTowerHandlers = new();

    public static event GameEvent? OnUnlockTower
    {
        add => OnUnlockTowerHandlers.Add(value);
        remove => OnUnlockTowerHandlers.Remove(value);
    }

    private static readonly HandlerList<EventOfWaveMark> OnTouchWaveMarkHandlers = new();

    public static event EventOfWaveMark? OnTouchWaveMark
    {
        add => OnTouchWaveMarkHandlers.Add(value);
        remove => OnTouchWaveMarkHandlers.Remove(value);
    }

    /// <summary>
    /// Winning and defeat have their own lists, so a subscriber that handles the end of a level in
    /// general must subscribe to both.
    /// </summary>
    private static readonly HandlerList<EVENT_OF_GAMESTATUS> OnGameWinningHandlers = new();

    public static event EVENT_OF_GAMESTATUS? OnGameWinning
    {
        add => OnGameWinningHandlers.Add(value);
        remove => OnGameWinningHandlers.Remove(value);
    }

    private static readonly HandlerList<EVENT_OF_GAMESTATUS> OnGameDefeatHandlers = new();

    public static event EVENT_OF_GAMESTATUS? OnGameDefeat
    {
        add => OnGameDefeatHandlers.Add(value);
        remove => OnGameDefeatHandlers.Remove(value);
    }

    private static readonly HandlerList<EVENT_OF_GAMESTATUS> OnGameStartHandlers = new();

    public static event EVENT_OF_GAMESTATUS? OnGameStart
    {
        add => OnGameStartHandlers.Add(value);
        remove => OnGameStartHandlers.Remove(value);
    }

    /// <summary>
    /// Returns only after the last handler has returned, so slow work in a handler delays the code
    /// that raised the event. The other raising methods follow the same steps with their own list
    /// and arguments.
    /// </summary>
    public static void PostEvent_OnEnemyIsDetroyOnRoad(Enemy _enemy)
    {
        // The count is taken once, before the first call, so a handler that subscribes or
        // unsubscribes doesn't change how many calls this loop makes.
        var handlers = OnEnemyIsDetroyOnRoadHandlers.Snapshot(out var n);
        // There is no catch: when a handler throws, the handlers after it are skipped and the
        // exception reaches the caller, but the snapshot is still released.
        try
        {
            // Runs to n, the count that came with the snapshot, and not to the size of the
            // snapshot itself.
            for (var i = 0; i < n; i++)
            {
                handlers[i](_enemy);
            }
        }
        finally
        {
            // Needs the same snapshot and count that Snapshot gave, and must come after the last
            // use of handlers.
            OnEnemyIsDetroyOnRoadHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Separate from the event for an enemy destroyed on the road; raising one doesn't raise the
    /// other, so code that counts enemies leaving play has to listen to both.
    /// </summary>
    public static void PostEvent_OnEnemyCompletedRoad(Enemy _enemy)
    {
        var handlers = OnEnemyCompletedRoadHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_enemy);
            }
        }
        finally
        {
            OnEnemyCompletedRoadHandlers.Release(handlers, n);
        }
    }

    public static void PostEvent_OnEnemyIsBorn(Enemy _enemy)
    {
        // Snapshot stands before the try, so Release runs only for a snapshot that was actually
        // obtained.
        var handlers = OnEnemyIsBornHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_enemy);
            }
        }
        finally
        {
            OnEnemyIsBornHandlers.Release(handlers, n);
        }
    }

    public static void PostEvent_OnEnemyHitRocket(Enemy _enemy)
    {
        var handlers = OnEnemyHitRocketHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_enemy);
            }
        }
        finally
        {
            OnEnemyHitRocketHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Reports a point and a damage value but no enemy; working out who is affected is left to the
    /// handlers.
    /// </summary>
    public static void PostEvent_RocketHit(Vector2 _pos, int _damage)
    {
        var handlers = OnRocketHitHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_pos, _damage);
            }
        }
        finally
        {
            OnRocketHitHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Subscribers learn only that a wave started; the wave number isn't passed.
    /// </summary>
    public static void PostGameEvent_OnStartWave()
    {
        var handlers = OnStartWaveHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnStartWaveHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// A handler may raise an event in turn, even this one: the inner call takes its own snapshot
    /// and finishes before the outer loop goes on. A handler that raises this event unconditionally
    /// would therefore recurse without end.
    /// </summary>
    public static void PostGameEvent_OnUpdateBoardInfo()
    {
        var handlers = OnUpdateBoardInfoHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnUpdateBoardInfoHandlers.Release(handlers, n);
        }
    }

    public static void PostGameEvent_OnUpdateSkillBoard()
    {
        var handlers = OnUpdateSkillBoardHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnUpdateSkillBoardHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Only notifies; it neither opens a popup nor changes the game status, and nothing here pairs
    /// it with a later close.
    /// </summary>
    public static void PostGameEvent_OnOpenUIPopup()
    {
        var handlers = OnOpenUIPopupHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnOpenUIPopupHandlers.Release(handlers, n);
        }
    }

    public static void PostGameEvent_OnCloseUIPopup()
    {
        var handlers = OnCloseUIPopupHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnCloseUIPopupHandlers.Release(handlers, n);
        }
    }

    public static void PostGameEvent_OnBuyHeroes()
    {
        var handlers = OnBuyHeroesHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnBuyHeroesHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Doesn't say which tower was unlocked, so handlers have to look that up.
    /// </summary>
    public static void PostGameEvent_OnUnlockTower()
    {
        var handlers = OnUnlockTowerHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            OnUnlockTowerHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Hands the touched mark to each handler, so one subscription can serve several marks by
    /// checking which one arrived.
    /// </summary>
    public static void PostGameEvent_OnTouchWaveMark(TheStartingWaveMark _wavemark)
    {
        var handlers = OnTouchWaveMarkHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_wavemark);
            }
        }
        finally
        {
            OnTouchWaveMarkHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Doesn't set TheGameStatusManager.CURRENT_STATUS, and SetGameStatus doesn't raise this event,
    /// so the status and the notification are separate steps.
    /// </summary>
    public static void EventGameWinning(int _star)
    {
        var handlers = OnGameWinningHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_star);
            }
        }
        finally
        {
            OnGameWinningHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Takes a star value like the winning event because both share a delegate; the value is passed
    /// on unchecked.
    /// </summary>
    public static void EventGameDefeat(int _star)
    {
        var handlers = OnGameDefeatHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_star);
            }
        }
        finally
        {
            OnGameDefeatHandlers.Release(handlers, n);
        }
    }

    /// <summary>
    /// Passes the number on as given, with no check that a level is ready or that the status is
    /// Playing.
    /// </summary>
    public static void EventGameStart(int _star)
    {
        var handlers = OnGameStartHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_star);
            }
        }
        finally
        {
            OnGameStartHandlers.Release(handlers, n);
        }
    }

    /// <summary>Drops every subscription (a fresh game in tests; the components re-subscribe when enabled).</summary>
    public static void ClearAll()
    {
        // Each of the sixteen lists is cleared by name. A new event needs its own line here, or
        // its subscribers would carry over into the next game.
        OnEnemyIsDetroyOnRoadHandlers.Clear();
        OnEnemyCompletedRoadHandlers.Clear();
        OnEnemyIsBornHandlers.Clear();
        OnEnemyHitRocketHandlers.Clear();
        OnRocketHitHandlers.Clear();
        OnStartWaveHandlers.Clear();
        OnUpdateBoardInfoHandlers.Clear();
        OnUpdateSkillBoardHandlers.Clear();
        OnOpenUIPopupHandlers.Clear();
        OnCloseUIPopupHandlers.Clear();
        OnBuyHeroesHandlers.Clear();
        OnUnlockTowerHandlers.Clear();
        OnTouchWaveMarkHandlers.Clear();
        OnGameWinningHandlers.Clear();
        OnGameDefeatHandlers.Clear();
        // Clearing tells the subscribers nothing: a component that stays enabled throughout hears
        // no more events until it subscribes again.
        OnGameStartHandlers.Clear();
    }
}
