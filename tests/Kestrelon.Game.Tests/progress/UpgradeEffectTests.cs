/*
 * Runs one theory case per UPGRADE value against a running CombatGame. The Probes table pairs each
 * upgrade with a way to measure a figure and a formula for the figure expected after buying; the
 * initializer fills part of it and the static constructor adds three rows per tower kind. A case
 * measures, sets ACTIVED on the config, measures again in the same game and compares. Since both
 * measurements share one game, the helpers move used enemies aside and count only newly made
 * soldiers.
 */
using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

/// <summary>
/// Every upgrade on sale changes, in a running level, the figure its text names by the percentage it names:
/// each row measures that figure, buys the upgrade on the fresh record and measures again.
/// </summary>
public class UpgradeEffectTests
{
    /// <summary>
    /// Measure runs twice per case, so it has to cope with what its first run left in the level.
    /// Expected receives the config and the first measurement; Tolerance is an absolute margin on
    /// either side.
    /// </summary>
    private sealed record Probe(Func<CombatGame, float> Measure, Func<UpgradeConfig, float, float> Expected, float Tolerance = 0.001f);

    private static readonly Vector2 Spot = Vector2.Zero;

    private static UpgradeConfig Config(UPGRADE u) => TheDataManager.Instance!.UPGRADE_DATA_MANAGER.Get(u)!;

    private static float Percent(UpgradeConfig c, float v) => c.GetResuftValueConfig_Percent(v);

    /// <summary>
    /// The cast cuts towards zero, for figures the game holds as whole numbers: a percentage result
    /// of 52.8 is expected as 52.
    /// </summary>
    private static float Truncated(UpgradeConfig c, float v) => (int)c.GetResuftValueConfig_Percent(v);

    /// <summary>
    /// Each measurement places a tower of its own, so what is compared is the stat a tower has when
    /// placed before the purchase and when placed after it.
    /// </summary>
    private static Probe TowerStat(TOWER kind, Func<Tower, float> stat, bool whole) =>
        new(g => stat(g.Place<Tower>(kind, Spot)), whole ? Truncated : Percent);

    /// <summary>The coins that building the kind through the build menu takes from the level.</summary>
    private static Probe BuildPrice(TOWER kind) => new(
        g =>
        {
            // The purse is refilled on every measurement, so the coins missing after the build are
            // the price of that build alone.
            g.Level.iOriginalCoin = 100000;
            g.Build(kind);
            return 100000 - g.Level.iOriginalCoin;
        },
        (c, before) =>
        {
            // Only the priced part above the kind's base price is reduced.
            var b = Tower.LookUpData(kind)!.iBasePriceToBuild;
            // With a base of 70 and a measured price of 100, the percentage is applied to 30; a
            // result of 25.5 would give 70 + 25 = 95.
            return b + (int)c.GetResuftValueConfig_Percent(before - b);
        });

    // A killed enemy would count the wave down and could end the level; measured ones are held out of reach.
    private static void Aside(Enemy enemy) => CombatGame.Hold(enemy, new Vector2(-8, 4.5f));

    /// <summary>A blast at the origin over enemies standing every 0.05 apart: how far it reaches.</summary>
    private static float BlastReach(CombatGame g, POWER_UP skill)
    {
        // Each enemy is kept with its starting distance, so the reach is read from where it was
        // placed and not from where the blast may have left it.
        var enemies = new List<(Enemy Enemy, float At)>();
        for (var d = 0.05f; d < 4f; d += 0.05f)
        {
            enemies.Add((g.Standing(ENEMY.enemy_bad, new Vector2(d, 0)), d));
        }

        TheSkillManager.Instance!.PostPowerUpEvent(skill, Vector2.Zero);
        // The farthest enemy that lost hit points marks the reach, so the result is only as fine
        // as the 0.05 spacing and stops short of 4. Max throws on an empty sequence, so a blast
        // that hurts nobody fails the test here. No frame is run in between: the damage has to be
        // dealt within the call above.
        var reach = enemies.Where(e => e.Enemy.HEALTH.iCurrentHp < e.Enemy.HEALTH.iOriginalHp).Max(e => e.At);
        foreach (var (enemy, _) in enemies)
        {
            Aside(enemy);
        }

        return reach;
    }

    /// <summary>
    /// Reads the hit points lost by a single enemy 0.3 from the centre, straight after the event
    /// and before any frame runs.
    /// </summary>
    private static float BlastDamage(CombatGame g, POWER_UP skill)
    {
        var enemy = g.Standing(ENEMY.enemy_bad, new Vector2(0.3f, 0));
        TheSkillManager.Instance!.PostPowerUpEvent(skill, Vector2.Zero);
        var lost = enemy.HEALTH.iOriginalHp - enemy.HEALTH.iCurrentHp;
        Aside(enemy);
        return lost;
    }

    /// <summary>Game seconds a frozen enemy stays frozen.</summary>
    private static float FrozenFor(CombatGame g)
    {
        var enemy = g.Standing(ENEMY.enemy_bad, new Vector2(0.3f, 0));
        TheSkillManager.Instance!.PostPowerUpEvent(POWER_UP.freeze, Vector2.Zero);
        // Without this check an enemy that never froze would skip the loop and be reported as
        // frozen for zero seconds.
        Assert.True(enemy.bIsFreeze);
        var start = Time.GameTime;
        // The thaw is noticed only at a frame's end, so the time can run over by up to one frame,
        // about 0.017 s at 60 frames a second. The 0.02 tolerance of the freeze row covers that.
        while (enemy.bIsFreeze)
        {
            g.Game.Frames(1);
        }

        Aside(enemy);
        return (float)(Time.GameTime - start);
    }

    /// <summary>The soldiers that one use of the guardian skill, through its button's entry, puts on the map.</summary>
    private static List<Soldier> Guardians(CombatGame g)
    {
        var entry = TheSkillManager.Instance!.POWER_UI_MANAGER.Get((int)POWER_UP.guardian)!;
        // The count and the ring are set to the same values on every call, so the second use in a
        // game is not held back by what the first one spent or started.
        entry.iCurrentValue = 5;
        if (entry.thisCircleTime is { } ring)
        {
            ring.fCountTime = 0;
        }

        // Soldiers from the first measurement can still be alive at the second. Taking them out
        // leaves the new ones: with 2 standing before and 5 after, the result is 3.
        var before = AliveSoldiers(g);
        entry.Active(new Vector2(0, 0));
        g.Game.Frames(1);
        return [.. AliveSoldiers(g).Except(before)];
    }

    private static List<Soldier> AliveSoldiers(CombatGame g) =>
        [.. g.Game.Host.RootObjects.SelectMany(o => o.GetComponentsInChildren<Soldier>()).Where(s => s.IsAlive && s.eTower == TOWER.soldier)];

    /// <summary>The hit points one strike of the enemy takes from a soldier standing beside it.</summary>
    private static float StrikeOnSoldier(CombatGame g)
    {
        var soldier = Guardians(g)[0];
        var enemy = g.Standing(ENEMY.boss_kingkong, soldier.GetCurrentPos() + new Vector2(0.1f, 0));
        var hp = soldier.iCurrentHP;
        // The target is assigned and the attack called by hand, so exactly one strike falls
        // between the two readings of the hit points, with no frame in which anything else could
        // change them.
        enemy.CURRENT_SOLDIER_TARGET = soldier;
        enemy.AttackSoldier();
        var lost = hp - soldier.iCurrentHP;
        Aside(enemy);
        return lost;
    }

    /// <summary>How far an enemy of the kind walks along its road in a quarter of a second.</summary>
    private static float Walked(CombatGame g, ENEMY kind)
    {
        var enemy = g.Standing(kind, Vector2.Zero);
        var road = g.Level.LIST_THE_ROAD[0];
        enemy.m_EnemyMove!.SetRoad(road);
        enemy.SetStatus(STATUS.Init);
        g.Game.Frames(1);
        var walked = 0f;
        // The frame that follows Init is left out of the sum; measuring starts from the position
        // the enemy has after it.
        var at = enemy.GetCurrentPos();
        for (var i = 0; i < 15; i++)
        {
            g.Game.Frames(1);
            // Adding up the frame-by-frame steps gives the length of the path, which a straight
            // line between start and end would understate at a bend.
            walked += Vector2.Distance(at, enemy.GetCurrentPos());
            at = enemy.GetCurrentPos();
        }

        Aside(enemy);
        return walked;
    }

    /// <summary>
    /// The lookup in the theory throws for an upgrade without a row. Blast reach and freeze time
    /// are measured coarsely, so their expectation starts from the config's fValueDefaul and the
    /// rounding of the first measurement stays out of it; the 0.051 tolerance is just over one
    /// enemy spacing. Skill_MoreRangeForMineOnRoad is measured by damage, not by reach.
    /// Reinforcement_2To3Man expects a fixed 3 whatever was counted before.
    /// </summary>
    private static readonly Dictionary<UPGRADE, Probe> Probes = new()
    {
        [UPGRADE.Skill_MoreRangeForFireFromSky] = new(g => BlastReach(g, POWER_UP.fire_of_lord), (c, _) => Percent(c, c.fValueDefaul), 0.051f),
        [UPGRADE.Skill_MoreRangeForMineOnRoad] = new(g => BlastDamage(g, POWER_UP.mine_on_road), Truncated),
        [UPGRADE.Skill_MoreTimeForFreeze] = new(FrozenFor, (c, _) => Percent(c, c.fValueDefaul), 0.02f),
        [UPGRADE.Reinforcement_2To3Man] = new(g => Guardians(g).Count, (_, _) => 3),
        [UPGRADE.Reinforcement_MoreTimelife30Percent] = new(g => Guardians(g)[0].fScheduledTimelife, Percent),
        [UPGRADE.Reinforcement_MoreTimelife50Percent] = new(g => Guardians(g)[0].fScheduledTimelife, Percent),
        [UPGRADE.Reinforcement_MoreHp] = new(g => Guardians(g)[0].iCurrentHP, Truncated),
        [UPGRADE.Enemy_ReduceMovementSpeedAll] = new(g => Walked(g, ENEMY.enemy_bad), Percent, 0.002f),
        [UPGRADE.Enemy_ReduceMovementSpeed_Airforce] = new(g => Walked(g, ENEMY.enemy_bug), Percent, 0.002f),
        [UPGRADE.Enemy_ReduceMovementSpeed_Infantry] = new(g => Walked(g, ENEMY.enemy_bandit_with_axe), Percent, 0.002f),
        [UPGRADE.Enemy_ReduceDamage] = new(StrikeOnSoldier, Truncated),
        [UPGRADE.Boss_ReduceMovementSpeed] = new(g => Walked(g, ENEMY.boss_bear), Percent, 0.002f),
        [UPGRADE.Other_ReducePriceTowerToBuildForAllTower] = BuildPrice(TOWER.tower_cannonner),
        [UPGRADE.Other_MoreAttackSpeedForAllTower] = TowerStat(TOWER.tower_gunmen, t => t.fCurrentFireRate, whole: false),
    };

    /// <summary>
    /// Static field initializers run before this body, so Probes already exists when the tower rows
    /// are added. Damage is compared as a whole number, range with its fraction, and price through
    /// the build menu.
    /// </summary>
    static UpgradeEffectTests()
    {
        (TOWER Kind, UPGRADE Damage, UPGRADE Range, UPGRADE Price)[] kinds =
        [
            (TOWER.tower_archer, UPGRADE.TowerArcher_MoreDamage, UPGRADE.TowerArcher_MoreRange, UPGRADE.TowerArcher_ReducePriceToBuild),
            (TOWER.tower_thunder, UPGRADE.TowerThunder_MoreDamage, UPGRADE.TowerThunder_MoreRange, UPGRADE.TowerThunder_ReducePriceToBuild),
            (TOWER.tower_gunmen, UPGRADE.TowerGunmen_MoreDamage, UPGRADE.TowerGunmen_MoreRange, UPGRADE.TowerGunmen_ReducePriceToBuild),
            (TOWER.tower_magic, UPGRADE.TowerMagic_MoreDamage, UPGRADE.TowerMagic_MoreRange, UPGRADE.TowerMagic_ReducePriceToBuild),
            (TOWER.tower_poison, UPGRADE.TowerPoison_MoreDamage, UPGRADE.TowerPoison_MoreRange, UPGRADE.TowerPoison_ReducePriceToBuild),
            (TOWER.tower_rocket_laucher, UPGRADE.TowerRocketLaucher_MoreDamage, UPGRADE.TowerRocketLaucher_MoreRange, UPGRADE.TowerRocketLaucher_ReducePriceToBuild),
            (TOWER.tower_cannonner, UPGRADE.TowerCannonner_MoreDamage, UPGRADE.TowerCannonner_MoreRange, UPGRADE.TowerCannonner_ReducePriceToBuild),
        ];
        foreach (var (kind, damage, range, price) in kinds)
        {
            Probes[damage] = TowerStat(kind, t => t.iCurrentDamage, whole: true);
            Probes[range] = TowerStat(kind, t => t.fCurrentRange, whole: false);
            Probes[price] = BuildPrice(kind);
        }
    }

    /// <summary>
    /// The cases come from the enum itself, so a member added to UPGRADE gets a case at once and
    /// fails until Probes has a row for it.
    /// </summary>
    public static TheoryData<UPGRADE> AllUpgrades() => [.. Enum.GetValues<UPGRADE>()];

    [Theory]
    [MemberData(nameof(AllUpgrades))]
    public void Buying_an_upgrade_changes_in_play_the_figure_its_text_names(UPGRADE upgrade)
    {
        using var g = new CombatGame();
        // Every tower kind is unlocked first, so that no measurement depends on the progress
        // stored in a new record.
        foreach (var kind in Enum.GetValues<TOWER>())
        {
            TheDataManager.THE_PLAYER_DATA.SetUnlockTower(kind, true);
        }

        var probe = Probes[upgrade];
        var config = Config(upgrade);
        // If the upgrade were already active, the first measurement would include its effect and
        // there would be nothing to compare.
        Assert.False(config.ACTIVED);
        var before = probe.Measure(g);
        // Setting the flag takes the place of the purchase; shop, price and currency play no part
        // in the test.
        config.ACTIVED = true;
        var after = probe.Measure(g);

        var expected = probe.Expected(config, before);
        // The range check alone could pass for an upgrade without effect when the expected change
        // is smaller than the tolerance, so a difference is demanded as well.
        Assert.NotEqual(before, after);
        Assert.InRange(after, expected - probe.Tolerance, expected + probe.Tolerance);
    }
}
