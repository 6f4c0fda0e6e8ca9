/*
 * Checks enemy drawing from two sides: that the sprite names EnemyArt gives for a kind exist as
 * shipped SVG files, and that a live enemy shows the right frame while it walks, strikes, dies and
 * is reused. The two animation tests swap SvgSprites.Current for a set from FakeArt, run a
 * LevelGame by seconds and read the frame name through Shown. SvgSprites.Current is static, so
 * both put the earlier set back in a finally block, even when an assertion fails. The flier test
 * keeps the art it finds and measures heights instead.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Game.Tests.Level;
using Xunit;

namespace Kestrelon.Game.Tests.Art;

public class EnemyArtTests
{
    /// <summary>
    /// Read from disk once, on first use, and then shared by the theory's cases. Names are compared
    /// by ordinal rules, so a difference in case counts as a missing file even where the file
    /// system would accept it.
    /// </summary>
    private static readonly Lazy<HashSet<string>> ShippedSprites = new(() =>
        Directory.EnumerateFiles(Path.Combine(Application.ContentPath, "art"), "*.svg", SearchOption.AllDirectories)
            .Select(Path.GetFileNameWithoutExtension).ToHashSet(StringComparer.Ordinal)!);

    public static TheoryData<ENEMY> Kinds() => [.. Enum.GetValues<ENEMY>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_sprite_a_template_draws_is_a_shipped_svg(ENEMY kind)
    {
        var names = EnemyArt.SpriteNames(kind).ToList();
        // The three frame counts plus one more name; a list that drops or gains a frame fails here
        // before the files are looked at.
        Assert.Equal(EnemyArt.WALK_FRAMES + EnemyArt.ATTACK_FRAMES + EnemyArt.DIE_FRAMES + 1, names.Count);
        Assert.All(names, n => Assert.True(ShippedSprites.Value.Contains(n), $"{kind}: no content/art file draws '{n}'"));
        // The prefix goes before the full enum name, so the kind enemy_bad needs a file called
        // enemy_enemy_bad.svg.
        Assert.Contains("enemy_" + kind, ShippedSprites.Value);
    }

    /// <summary>
    /// The shipped art with stand-in sprites named like the frames of the kinds laid over it, so a test can
    /// see which frame is shown while the screens still find their skin.
    /// </summary>
    private static SvgArtSet FakeArt(params ENEMY[] kinds)
    {
        var shipped = SvgSprites.Current;
        var b = new AtlasBuilder("test-enemies", 512, 512);
        // Distinct keeps a frame name that several kinds share from being added to the atlas
        // twice.
        foreach (var name in kinds.SelectMany(EnemyArt.SpriteNames).Distinct())
        {
            b.Add(name, 8, 8, _ => { }, new Vector2(0.5f, 0.1f));
        }

        // Works on a copy, so the shipped set that the test restores later is left unchanged. A
        // fake replaces a shipped sprite of the same name, and the other shipped sprites stay
        // available.
        var sprites = new Dictionary<string, Sprite>(shipped.Sprites, StringComparer.Ordinal);
        var fakes = b.Build(out var atlas);
        foreach (var (name, sprite) in fakes)
        {
            sprites[name] = sprite;
        }

        return new SvgArtSet(sprites, [.. shipped.Pages, atlas], 0, 0);
    }

    /// <summary>
    /// Goes through the renderer on the moving body, so it reports what is on show rather than what
    /// the animation meant to set; null means no sprite is set.
    /// </summary>
    private static string? Shown(Enemy e) => e.m_EnemyMove!.m_TranRender!.GameObject.GetComponent<SpriteRenderer>()!.Sprite?.Name;

    [Fact]
    public void Walk_frames_advance_with_time_and_a_swing_winds_up_strikes_and_holds_its_guard()
    {
        var kept = SvgSprites.Current;
        SvgSprites.Current = FakeArt(ENEMY.enemy_bad, ENEMY.enemy_bandit_with_woodden_sword, ENEMY.enemy_spide_gray);
        try
        {
            using var g = new LevelGame(1);
            var e = g.Spawn(ENEMY.enemy_bad);
            var frames = e.GetComponent<EnemyFrames>()!;
            var seen = new List<string?>();
            // The time one walk frame lasts. Sampling at this pace for two cycles gives one entry
            // per frame.
            var step = EnemyArt.WALK_LENGTH / EnemyArt.WALK_FRAMES;
            for (var i = 0; i < EnemyArt.WALK_FRAMES * 2; i++)
            {
                seen.Add(Shown(e));
                g.Game.Seconds(step);
            }

            // Every frame of the cycle in turn, twice round.
            var first = seen.IndexOf("enemy_bad_walk_0");
            // The walk may begin on any frame, so frame 0 can turn up anywhere in the first cycle.
            // IndexOf gives -1 if it never shows, which fails here; within the range, first + i
            // stays inside the two cycles sampled.
            Assert.InRange(first, 0, EnemyArt.WALK_FRAMES - 1);
            for (var i = 0; i < EnemyArt.WALK_FRAMES; i++)
            {
                Assert.Equal(EnemyArt.FrameName(ENEMY.enemy_bad, "walk", i), seen[first + i]);
            }

            // The swing must show frame 1 at once, frame 2 half way through, and frame 0 once its
            // time has run out. The last look comes 2.5 attack lengths after the start and still
            // expects the attack clip, not a return to the walk.
            e.SetStatus(STATUS.Attacking);
            Assert.Equal("enemy_bad_attack_1", Shown(e));
            g.Game.Seconds(EnemyArt.ATTACK_LENGTH * 0.5);
            Assert.Equal("enemy_bad_attack_2", Shown(e));
            g.Game.Seconds(EnemyArt.ATTACK_LENGTH * 2);
            Assert.Equal("enemy_bad_attack_0", Shown(e));
            Assert.Equal(1, frames.Clip);
        }
        finally
        {
            SvgSprites.Current = kept;
        }
    }

    [Fact]
    public void A_killed_enemy_pays_at_once_falls_out_of_reach_and_only_then_goes_back_to_its_pool()
    {
        var kept = SvgSprites.Current;
        SvgSprites.Current = FakeArt(ENEMY.enemy_bad, ENEMY.enemy_bandit_with_woodden_sword, ENEMY.enemy_spide_gray);
        try
        {
            using var g = new LevelGame(1);
            var pooling = TheEnemyPooling.Instance!;
            var e = g.Spawn(ENEMY.enemy_bad);
            // Puts the enemy on the point the later FindNearestEnemy call searches from, so the
            // null it expects comes from the death and not from distance.
            e.Transform.Position = new Vector3(0, 0, 0);
            var coins = g.Level.iOriginalCoin;
            var killed = g.Level.iNumberOfEnemyKilled;
            var hp = e.tranHPBar!.Parent!.GameObject;

            // Frozen first: the fall must not be held by the freeze.
            TheSkillManager.Instance!.PostPowerUpEvent(POWER_UP.freeze, Vector2.Zero);
            Assert.True(e.bIsFreeze);
            // One more than the health left, so the blow kills whatever health the kind is
            // configured with.
            e.HEALTH.ReduceHp(e.HEALTH.iCurrentHp + 1);

            Assert.False(e.ALIVE);
            Assert.Equal(coins + e.DATA!.iConfigCoin, g.Level.iOriginalCoin);
            Assert.Equal(killed + 1, g.Level.iNumberOfEnemyKilled);
            Assert.DoesNotContain(e, pooling.LIST_ENEMY_IN_GAMEPLAY);
            Assert.Null(pooling.FindNearestEnemy(Vector2.Zero, 5, ENEMY_KIND.All));
            // The reward and the removal from the target list come at once, but the object stays
            // active so that the fall can be seen; its health bar is hidden straight away.
            Assert.True(e.GameObject.ActiveSelf);
            Assert.False(hp.ActiveSelf);
            Assert.Equal("enemy_bad_die_0", Shown(e));

            // A second blow, a skill or the end of the freeze while it falls changes nothing.
            e.HEALTH.ReduceHp(1000);
            TheSkillManager.Instance!.PostPowerUpEvent(POWER_UP.freeze, Vector2.Zero);
            g.Game.Seconds(EnemyArt.DIE_LENGTH * 0.5);
            Assert.Equal("enemy_bad_die_1", Shown(e));
            Assert.Equal(coins + e.DATA.iConfigCoin, g.Level.iOriginalCoin);
            Assert.True(e.isStatus(STATUS.Die));
            Assert.True(e.GameObject.ActiveSelf);

            // With the half length above, 1.5 death lengths have now passed, so the fall is over.
            // The enemy is then inactive and parked at (1000, 1000, 0), far from the field.
            g.Game.Seconds(EnemyArt.DIE_LENGTH);
            Assert.False(e.GameObject.ActiveSelf);
            Assert.Equal(new Vector3(1000, 1000, 0), e.Transform.Position);
            g.Game.Seconds(5);
            Assert.True(e.isStatus(STATUS.Die));

            // The pool hands it out again, standing, solid and with its bar.
            var again = pooling.GetZombiePool(ENEMY.enemy_bad)!.GetEnemy();
            // Getting the same object back proves it was returned to the pool. The checks that it
            // stands again follow Spawn, which has to pick this enemy too for them to hold.
            Assert.Same(e, again);
            g.Spawn(ENEMY.enemy_bad);
            Assert.True(e.ALIVE);
            Assert.True(hp.ActiveSelf);
            Assert.StartsWith("enemy_bad_walk_", Shown(e));
            // Full alpha shows that no fading from the death is carried into the next life.
            Assert.Equal(1f, e.m_EnemyMove!.m_TranRender!.GameObject.GetComponent<SpriteRenderer>()!.Color.A);
        }
        finally
        {
            SvgSprites.Current = kept;
        }
    }

    [Fact]
    public void A_flier_flies_above_its_shadow_and_falls_to_it()
    {
        using var g = new LevelGame(2);
        var e = g.Spawn(ENEMY.enemy_bug);
        var render = e.m_EnemyMove!.m_TranRender!;
        // LocalPosition is measured from the enemy's own transform, so this is the height above
        // its ground point wherever it stands on the road.
        Assert.True(render.LocalPosition.Y > EnemyArt.FLIGHT_HEIGHT * 0.8f);
        Assert.True(e.m_tranBodyPoint!.LocalPosition.Y > EnemyArt.FLIGHT_HEIGHT);

        e.Transform.Position = Vector3.Zero;
        e.HEALTH.ReduceHp(e.HEALTH.iCurrentHp + 1);
        // Looks at 0.8 of the death length: the body must already be down while the object is
        // still active, before it goes back to the pool.
        g.Game.Seconds(EnemyArt.DIE_LENGTH * 0.8);
        Assert.True(e.GameObject.ActiveSelf);
        Assert.True(render.LocalPosition.Y < 0.01f, "still in the air at " + render.LocalPosition.Y);
    }
}
