using System.Numerics;
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

/// <summary>A fresh game on the gameplay scene of one level, with helpers to tap the map and the boards.</summary>
internal sealed class CombatGame : IDisposable
{
    public CombatGame(int level = 1, DIFFICUFT mode = DIFFICUFT.Normal)
    {
        Game = new TestGame();
        Game.OpenLevel(level, mode);
        Game.Frames(3);
    }

    public TestGame Game { get; }

    public TheLevel Level => TheLevel.Instance!;

    public TheButtonTower Menu => TheButtonTower.Instance!;

    public ScriptedInput Script => Game.Host.Script!;

    public List<GameObject> Spots() =>
        [.. Level.Transform.Find("TowerPos")!.Children.Select(c => c.GameObject).Where(o => o.IsAlive)];

    public void TapWorld(Vector3 world)
    {
        Script.Tap(Camera.Main!.WorldToScreenPoint(world));
        Game.Frames(3);
    }

    public void TapButton(Button button) => Game.Tap(button);

    public Button BuyButton(TOWER kind) => Menu.LIST_BUY_TOWER_UI.Find(e => e.eTowerKind == kind)!.buButtonBuyTower!;

    /// <summary>Taps a free spot and the buy button of the kind; returns the tower that stands there.</summary>
    public Tower Build(TOWER kind, GameObject? spot = null)
    {
        spot ??= Spots()[0];
        var at = spot.Transform.Position;
        TapWorld(at);
        Assert.True(Menu.objBoardBuyTower!.ActiveSelf);
        TapButton(BuyButton(kind));
        return TowerAt(at) ?? throw new Xunit.Sdk.XunitException("no tower was built at " + at);
    }

    public Tower? TowerAt(Vector3 at) =>
        Game.Host.RootObjects.Select(o => o.GetComponent<Tower>()).FirstOrDefault(t => t is not null && t.IsAlive && Vector2.Distance(t.GetCurrentPos(), new Vector2(at.X, at.Y)) < 0.01f);

    /// <summary>A tower of the kind and level standing at the point, started (its Init has run).</summary>
    public T Place<T>(TOWER kind, Vector2 at, TOWER_LEVEL level = TOWER_LEVEL.level_1)
        where T : Tower
    {
        var o = GameObject.Instantiate(CombatArt.Tower(kind), new Vector3(at, 0));
        var tower = o.GetComponent<T>()!;
        tower.eTowerLevel = level;
        o.SetActive(true);
        Game.Frames(1);
        return tower;
    }

    /// <summary>An enemy of the kind put into play at the point and held there, with plenty of hit points.</summary>
    public Enemy Standing(ENEMY kind, Vector2 at, int hp = 100000)
    {
        var pooling = TheEnemyPooling.Instance!;
        var pool = pooling.GetZombiePool(kind);
        if (pool is null)
        {
            pool = new ClassUnitPool { eEnemy = kind };
            pool.Init(1);
            pooling.LIST_ENEMY_POOL.Add(pool);
            pooling.iTotalKindOfEnemy = pooling.LIST_ENEMY_POOL.Count;
        }

        var enemy = pool.GetEnemy()!;
        enemy.GameObject.SetActive(true);
        enemy.m_EnemyMove!.SetRoad(Level.LIST_THE_ROAD[0]);
        enemy.SetStatus(STATUS.Init);

        // Its first frame puts a new enemy at the start of its road.
        Game.Frames(1);
        Hold(enemy, at);
        enemy.HEALTH.iOriginalHp = enemy.HEALTH.iCurrentHp = hp;
        return enemy;
    }

    public static void Hold(Enemy enemy, Vector2 at)
    {
        // Only a walking enemy moves: holding it in another status keeps it where it is put.
        enemy.eStatus = STATUS.Attacking;
        enemy.Transform.Position = new Vector3(at, at.Y);
    }

    public int Sounds(string name) => Game.Audio.Played.Count(p => p.Clip.EndsWith(name, StringComparison.Ordinal));

    /// <summary>Steps until the game clock has passed the time.</summary>
    public void Until(double gameTime)
    {
        while (Time.GameTime < gameTime)
        {
            Game.Host.Step(TestGame.Dt);
        }
    }

    public void Dispose()
    {
        GameplayScene.LevelOverride = null;
        GameplayScene.ModeOverride = null;
        Game.Dispose();
    }
}
