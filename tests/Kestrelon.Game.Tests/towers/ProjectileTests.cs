/*
 * Tests what is in flight or on a timer in the fight: arcs, arrows, stones, rockets, poison
 * shells, timed effects and the cooldown ring. A projectile test places an enemy with 100000 hit
 * points and a tower, stops the tower's own shooting, takes a projectile from its pool, calls Shot
 * and then switches the object on. It then steps game time and reads the enemy's hit points and
 * whether the pooled objects are active. Seasoned prepares a projectile whose landing is meant to
 * count.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class ProjectileTests
{
    /// <summary>
    /// The midpoint of (0, 0) and (4, 0) is (2, 0); half of the height 2 lifts it to (2, 1).
    /// </summary>
    [Fact]
    public void The_arc_point_halfway_is_raised_by_half_the_height() =>
        Assert.Equal(new Vector2(2, 1), Bezier.GetBezier(new Vector2(0, 0), new Vector2(4, 0), 0.5f, 2));

    /// <summary>
    /// Angles are in degrees from the positive x axis, and downwards is negative. Straight left
    /// must come out as 180, since -180 would fall outside the tolerance.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, -90f)]
    public void An_arrow_turns_along_its_path(float x, float y, float degrees)
    {
        using var g = new CombatGame();
        var arrow = new GameObject("Arrow").AddComponent<BulletArcher>();
        arrow.Rotation(Vector2.Zero, new Vector2(x, y));
        Assert.InRange(Math.Abs(arrow.alphal - degrees), 0f, 0.1f);
    }

    /// <summary>A projectile of the kind, taken from its pool, switched on once a while ago so its landing counts.</summary>
    private static T Seasoned<T>(CombatGame g, ITEMS_POOLING kind)
        where T : Behaviour
    {
        var o = TheObjPoolingManager.Instance!.GetObj(kind).GetItem()!;
        // A landing within the first second of a projectile's life has no effect, so it is
        // switched on and off once and then left for 1.05 seconds before the test uses it.
        o.SetActive(true);
        o.SetActive(false);
        g.Game.Seconds(1.05);
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void An_arc_with_speed_2_lasts_half_a_second_whatever_the_distance()
    {
        // The flight time is 1 / fSpeed, here 0.5 seconds, for 1 unit as for 6. The check allows
        // two frames more, up to about 0.533 seconds.
        foreach (var distance in new[] { 1f, 6f })
        {
            using var g = new CombatGame();
            var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(distance, 0));
            var tower = g.Place<TowerStone>(TOWER.tower_cannonner, Vector2.Zero);
            // Stops the tower's scheduled calls, so the damage measured below comes from this one
            // stone.
            tower.CancelInvoke();
            var stone = Seasoned<BulletStone>(g, ITEMS_POOLING.Bullet_TowerStone);
            stone.fSpeed = 2;
            stone.Shot(Vector2.Zero, enemy, tower);
            stone.GameObject.SetActive(true);
            var start = Time.GameTime;
            Assert.True(g.Game.Host.RunUntil(() => !stone.GameObject.ActiveSelf, 120));
            Assert.InRange(Time.GameTime - start, 0.5, 0.5 + (2 * TestGame_Dt));
            Assert.Equal(100000 - tower.iCurrentDamage, enemy.HEALTH.iCurrentHp);
        }
    }

    private const double TestGame_Dt = 1.0 / 60;

    [Fact]
    public void A_rocket_of_a_sold_tower_bursts_without_damage()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(2, 0));
        var tower = g.Place<TowerRocketLaucher>(TOWER.tower_rocket_laucher, Vector2.Zero);
        tower.CancelInvoke();
        var rocket = Seasoned<BulletArcher>(g, ITEMS_POOLING.Bullet_RocketLaucher);
        rocket.Shot(Vector2.Zero, enemy, tower);
        rocket.GameObject.SetActive(true);
        // The tower is sold while the rocket is in the air. The rocket still flies on and bursts,
        // but the enemy's hit points must stay as they were.
        tower.SellTower();
        // Explosions already active are counted first, so that the test can ask for exactly one
        // more.
        var blasts = TheObjPoolingManager.Instance!.GetObj(ITEMS_POOLING.Explosion_of_Rocket).Array.Count(o => o.ActiveSelf);
        Assert.True(g.Game.Host.RunUntil(() => !rocket.GameObject.ActiveSelf, 200));
        Assert.Equal(blasts + 1, TheObjPoolingManager.Instance.GetObj(ITEMS_POOLING.Explosion_of_Rocket).Array.Count(o => o.ActiveSelf));
        Assert.Equal(100000, enemy.HEALTH.iCurrentHp);
    }

    [Fact]
    public void A_poison_shell_waits_on_the_ground_before_it_bursts_and_hurts()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(2, 0));
        var tower = g.Place<TowerPoision>(TOWER.tower_poison, Vector2.Zero);
        tower.CancelInvoke();
        var shell = Seasoned<BulletArcher>(g, ITEMS_POOLING.Bullet_Posion);
        shell.fSpeed = 2;
        shell.Shot(Vector2.Zero, enemy, tower);
        shell.GameObject.SetActive(true);
        var start = Time.GameTime;
        // With speed 2 the shell lands after 0.5 seconds, so at 0.55 it is already lying there: no
        // longer in flight, still active, and without damage so far.
        g.Until(start + 0.55);
        Assert.False(shell.bShot);
        Assert.True(shell.GameObject.ActiveSelf);
        Assert.Equal(100000, enemy.HEALTH.iCurrentHp);
        // Flight time plus pause, with 0.05 seconds to spare for the frame steps.
        g.Until(start + 0.5 + BulletBezier.POISON_PAUSE + 0.05);
        Assert.False(shell.GameObject.ActiveSelf);
        Assert.Equal(100000 - tower.iCurrentDamage, enemy.HEALTH.iCurrentHp);
    }

    [Fact]
    public void A_stone_switched_off_in_its_first_second_deals_nothing_and_leaves_no_mark()
    {
        using var g = new CombatGame();
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(1, 0));
        var tower = g.Place<TowerStone>(TOWER.tower_cannonner, Vector2.Zero);
        tower.CancelInvoke();
        // Taken straight from the pool without Seasoned, because here the stone has to be in its
        // first second when it is switched off.
        var stone = TheObjPoolingManager.Instance!.GetObj(ITEMS_POOLING.Bullet_TowerStone).GetItem()!.GetComponent<BulletStone>()!;
        stone.Shot(Vector2.Zero, enemy, tower);
        stone.GameObject.SetActive(true);
        g.Game.Seconds(0.3);
        stone.GameObject.SetActive(false);
        Assert.Equal(100000, enemy.HEALTH.iCurrentHp);
        Assert.DoesNotContain(TheObjPoolingManager.Instance.GetObj(ITEMS_POOLING.CrackHole).Array, o => o.ActiveSelf);
    }

    [Fact]
    public void A_life_in_real_time_lasts_its_seconds_at_the_speed_of_its_start()
    {
        using var g = new CombatGame();
        var o = new GameObject("Effect");
        // Switched off before the component is added, so its fields and the time scale are set by
        // the time its life starts.
        o.SetActive(false);
        var life = o.AddComponent<TimeLife>();
        life.fTimelife = 2;
        life.bUnscaleTime = true;
        Time.TimeScale = 2;
        o.SetActive(true);
        var start = Time.GameTime;
        // Two real seconds at double speed are four seconds of game time, so the effect is still
        // on at 3.9 and gone at 4.05.
        g.Until(start + 3.9);
        Assert.True(o.ActiveSelf);
        g.Until(start + 4.05);
        Assert.False(o.ActiveSelf);
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_cooldown_ring_is_full_and_not_ready_after_start_and_empty_and_ready_after_its_time()
    {
        using var g = new CombatGame();
        var o = new GameObject("Ring");
        var image = o.AddComponent<Kestrelon.Engine.UI.Image>();
        var ring = o.AddComponent<CircleTime>();
        ring.m_Image = image;
        g.Game.Frames(1);
        ring.StartCount();
        g.Game.Frames(1);
        Assert.False(ring.IsReady());
        // One frame has already drained a little from the ring, so the fill may lie just under 1.
        Assert.InRange(image.FillAmount, 0.98f, 1f);
        g.Game.Seconds(3.02);
        Assert.True(ring.IsReady());
        Assert.Equal(0f, image.FillAmount);
    }
}
