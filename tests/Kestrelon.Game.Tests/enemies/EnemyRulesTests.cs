/*
 * Checks the rules of enemies and of the level result at their limits: road points, the walking
 * pass, pooling, target search, damage, poison, blast and freeze ranges, stars and gems. Tests on
 * live enemies open a LevelGame, spawn from its pools, put enemies at exact points and then either
 * call a rule directly or step frames. The pools and the event bus are reached through static
 * members, so handlers and list contents set by a test affect the running level too.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

public class EnemyRulesTests
{
    /// <summary>
    /// Repeats y in z, the same form the walking test gives to vTargetPos.
    /// </summary>
    private static void Place(Enemy e, float x, float y) => e.Transform.Position = new Vector3(x, y, y);

    /// <summary>
    /// An index past the end counts as the last point and a negative one as the first. The offset
    /// is random, so 200 draws are checked against ±0.4 in x and ±1.0 in y.
    /// </summary>
    [Fact]
    public void GetPos_clamps_the_index_and_jitters_more_across_than_along()
    {
        using var g = new LevelGame(1);
        var road = g.Level.LIST_THE_ROAD[0];
        var last = road.LIST_POS[^1];
        var first = road.LIST_POS[0];
        for (var i = 0; i < 200; i++)
        {
            var d = road.GetPos(road.iTotalPos + 3) - last;
            Assert.InRange(d.X, -0.4f, 0.4f);
            Assert.InRange(d.Y, -1.0f, 1.0f);
            var f = road.GetPos(-1) - first;
            Assert.InRange(f.X, -0.4f, 0.4f);
            Assert.InRange(f.Y, -1.0f, 1.0f);
        }
    }

    /// <summary>
    /// The set of walkers changes while the pass is going through it. Each remaining walker must
    /// still take its step in that frame, the one switched off must stay put, and the newcomer must
    /// be walking by the next frame.
    /// </summary>
    [Fact]
    public void Enemies_switched_off_and_on_inside_the_walking_pass_keep_every_walker_right()
    {
        using var g = new LevelGame(1);
        // An arrival must not end the level here.
        g.Level.iTotalNumberEnemyOfWave = 1000;
        var walkers = Enumerable.Range(0, 6).Select(_ => g.Spawn(ENEMY.enemy_bad)).ToList();
        var road = g.Level.LIST_THE_ROAD[0];
        var end = road.LIST_POS[^1];

        // The first is one short step from the end of its road; its arrival switches off the fourth and
        // brings in a fresh one, while the pass is still walking the others.
        var first = walkers[0];
        first.m_EnemyMove!.iIndexTheRoad = road.iTotalPos - 1;
        first.m_EnemyMove.vTargetPos = new Vector3(end.X, end.Y, end.Y);
        Place(first, end.X - 0.001f, end.Y);
        Enemy? fresh = null;
        void OnArrival(Enemy _)
        {
            fresh = TheEnemyPooling.Instance!.GetZombiePool(ENEMY.enemy_bad)!.GetEnemy()!;
            fresh.GameObject.SetActive(true);
            fresh.m_EnemyMove!.SetRoad(null);
            fresh.SetStatus(STATUS.Init);
            walkers[3].GameObject.SetActive(false);
        }

        TheEventManager.OnEnemyCompletedRoad += OnArrival;
        try
        {
            var before = walkers.Select(w => w.Transform.Position).ToList();
            g.Game.Frames(1);
            Assert.False(first.GameObject.ActiveInHierarchy);
            Assert.NotNull(fresh);
            for (var i = 1; i < walkers.Count; i++)
            {
                Assert.True(i == 3 ? walkers[i].Transform.Position == before[i] : walkers[i].Transform.Position != before[i], "walker " + i);
            }

            var start = fresh!.Transform.Position;
            // After Skip(1) the positions shift by one, so index 2 here is walkers[3], the one
            // switched off.
            var rest = walkers.Skip(1).Where((_, i) => i != 2).Select(w => w.Transform.Position).ToList();
            g.Game.Frames(1);
            Assert.NotEqual(start, fresh.Transform.Position);
            Assert.All(walkers.Skip(1).Where((_, i) => i != 2).Zip(rest), p => Assert.NotEqual(p.Second, p.First.Transform.Position));
            Assert.Equal(before[3], walkers[3].Transform.Position);
        }
        finally
        {
            TheEventManager.OnEnemyCompletedRoad -= OnArrival;
        }
    }

    /// <summary>
    /// Each enemy is activated before the next request, so it counts as in use. The set would hold
    /// fewer than twelve if one were handed out twice.
    /// </summary>
    [Fact]
    public void A_pool_of_ten_grows_to_twelve_under_twelve_requests()
    {
        using var g = new LevelGame(1);
        var pool = TheEnemyPooling.Instance!.GetZombiePool(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0])!;
        Assert.Equal(10, pool.iTotalZombie);
        var taken = new HashSet<Enemy>();
        for (var i = 0; i < 12; i++)
        {
            var e = pool.GetEnemy()!;
            e.GameObject.SetActive(true);
            taken.Add(e);
        }

        Assert.Equal(12, taken.Count);
        Assert.Equal(12, pool.iTotalZombie);
    }

    /// <summary>
    /// The limit is strict: the walker at distance 1 is found with limit 3 but not with limit 1.
    /// </summary>
    [Fact]
    public void FindNearestEnemy_keeps_the_strict_limit_the_kind_filter_and_the_field_box()
    {
        using var g = new LevelGame(2);
        var pooler = TheEnemyPooling.Instance!;
        pooler.LIST_ENEMY_IN_GAMEPLAY.Clear();
        var walker = g.Spawn(ENEMY.enemy_bad);
        var flier = g.Spawn(ENEMY.enemy_bug);
        // Cleared again after spawning, so that the list holds just these two, walker first. The
        // last case below relies on that order.
        pooler.LIST_ENEMY_IN_GAMEPLAY.Clear();
        pooler.LIST_ENEMY_IN_GAMEPLAY.AddRange([walker, flier]);
        Place(walker, 1, 0);
        Place(flier, 2, 0);
        Assert.Same(walker, pooler.FindNearestEnemy(Vector2.Zero, 3, ENEMY_KIND.All));
        Assert.Null(pooler.FindNearestEnemy(Vector2.Zero, 1, ENEMY_KIND.All));
        Assert.Same(flier, pooler.FindNearestEnemy(Vector2.Zero, 3, ENEMY_KIND.Airforce));
        Assert.Same(walker, pooler.FindNearestEnemy(Vector2.Zero, 3, ENEMY_KIND.Infantry));

        // A nearer enemy outside the field narrows the limit and hides the one behind it.
        Place(walker, 9.0f, 0);
        // Seen from x = 10, the walker is 1 away and cuts the limit from 5 to 1, but it is outside
        // the field and not returned. The flier, 3 away, then fails the narrowed limit, so the
        // result is null.
        Place(flier, 7.0f, 0);
        Assert.Null(pooler.FindNearestEnemy(new Vector2(10, 0), 5, ENEMY_KIND.All));
    }

    /// <summary>
    /// Death needs a hit that takes more than is left: damage equal to the health leaves 0 and a
    /// living enemy. Coins are paid at the kill, before the fall ends. Outside the field, at x =
    /// -9.5, damage is ignored.
    /// </summary>
    [Fact]
    public void ReduceHp_to_exactly_zero_leaves_it_alive_and_the_next_hit_kills()
    {
        using var g = new LevelGame(1);
        var e = g.Spawn(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0]);
        Place(e, 0, 0);
        var coins = g.Level.iOriginalCoin;
        e.HEALTH.ReduceHp(e.HEALTH.iCurrentHp);
        Assert.True(e.ALIVE);
        Assert.Equal(0, e.HEALTH.iCurrentHp);
        e.HEALTH.ReduceHp(1);
        Assert.False(e.ALIVE);
        Assert.Equal(coins + e.DATA!.iConfigCoin, g.Level.iOriginalCoin);
        // It falls, then goes back to its pool.
        g.Game.Seconds(EnemyArt.DIE_LENGTH + 0.1);
        Assert.False(e.GameObject.ActiveSelf);

        var outside = g.Spawn(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0]);
        Place(outside, -9.5f, 0);
        var hp = outside.HEALTH.iCurrentHp;
        outside.HEALTH.ReduceHp(1000);
        Assert.Equal(hp, outside.HEALTH.iCurrentHp);
    }

    [Fact]
    public void Two_ponds_give_two_interleaved_series_of_ten_ticks()
    {
        using var g = new LevelGame(4);
        var e = g.Spawn(ENEMY.enemy_bandit_with_axe);
        e.HEALTH.iOriginalHp = e.HEALTH.iCurrentHp = 100000;
        e.m_EnemyMove!.fMoveSpeed = 0;
        Place(e, 0, 0);
        // A tick is 5000 + 10 = 5010 and does not shrink with the health left. The series tick
        // from 1.0 s and from 1.5 s, so 2 ticks have fallen by 1.51 s and 19 by 10.31 s, leaving
        // 100000 - 95190 = 4810. The twentieth, near 10.5 s, exceeds that.
        var tick = (int)(100000 * 0.05f) + 10;
        e.HitPondOfPoison();
        g.Game.Seconds(0.5);
        e.HitPondOfPoison();
        g.Game.Seconds(1.01);
        Assert.Equal(100000 - (2 * tick), e.HEALTH.iCurrentHp);
        g.Game.Seconds(8.8);
        Assert.Equal(100000 - (19 * tick), e.HEALTH.iCurrentHp);
        Assert.True(e.ALIVE);

        // The twentieth tick takes more than is left: the poison itself kills.
        g.Game.Seconds(0.5);
        Assert.False(e.ALIVE);
    }

    /// <summary>
    /// The distance is measured from GetBodyPoint, not from the position set by Place, so the blast
    /// is offset from there.
    /// </summary>
    [Theory]
    [InlineData(0.64f, true)]
    [InlineData(0.66f, false)]
    public void The_rocket_blast_hurts_within_0_65_of_the_body_point(float distance, bool hurt)
    {
        using var g = new LevelGame(1);
        var e = g.Spawn(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0]);
        Place(e, 0, 0);
        var hp = e.HEALTH.iCurrentHp;
        TheEventManager.PostEvent_RocketHit(e.GetBodyPoint() + new Vector2(distance, 0), 5);
        Assert.Equal(hurt ? hp - 5 : hp, e.HEALTH.iCurrentHp);
    }

    /// <summary>
    /// The radius includes its edge, unlike the limit of FindNearestEnemy. Freezing also sets the
    /// move speed to 0.
    /// </summary>
    [Theory]
    [InlineData(3.0f, true)]
    [InlineData(3.01f, false)]
    public void Freeze_reaches_3_0_and_not_3_01(float distance, bool frozen)
    {
        using var g = new LevelGame(1);
        var e = g.Spawn(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0]);
        Place(e, 0, 0);
        TheSkillManager.Instance!.PostPowerUpEvent(POWER_UP.freeze, new Vector2(distance, 0));
        Assert.Equal(frozen, e.bIsFreeze);
        Assert.Equal(frozen, e.m_EnemyMove!.fMoveSpeed == 0);
    }

    /// <summary>
    /// The share of hearts decides: 17 of 20 (0.85) gives three stars but 16 (0.8) gives two; 10
    /// (0.5) still gives two and 9 gives one.
    /// </summary>
    [Theory]
    [InlineData(16, 20, 2)]
    [InlineData(17, 20, 3)]
    [InlineData(10, 20, 2)]
    [InlineData(9, 20, 1)]
    public void Victory_stars_follow_the_hearts_left(int hearts, int original, int stars) =>
        Assert.Equal(stars, Victory.StarsFor(hearts, original));

    /// <summary>
    /// Both ends are inclusive. For three stars the Hard and Nightmate ends equal the Normal ones
    /// times 1.3 and 1.5 with the fraction dropped: 79 × 1.3 = 102.7 becomes 102.
    /// </summary>
    [Theory]
    [InlineData(3, DIFFICUFT.Normal, 50, 79)]
    [InlineData(3, DIFFICUFT.Hard, 65, 102)]
    [InlineData(3, DIFFICUFT.Nightmate, 75, 118)]
    [InlineData(1, DIFFICUFT.Normal, 30, 39)]
    public void Victory_gems_stay_in_their_range_per_mode(int stars, DIFFICUFT mode, int min, int max)
    {
        for (var i = 0; i < 300; i++)
        {
            Assert.InRange(Victory.GemGiftFor(stars, mode), min, max);
        }
    }
}
