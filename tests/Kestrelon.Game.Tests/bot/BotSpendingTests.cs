using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

/// <summary>
/// Where the bot's coins go once the obvious buys are done. Level 20 has spots that see road within the
/// bot's assumed reach and spots that lie just beyond it; the fixture fills the near ones by hand.
/// </summary>
public class BotSpendingTests
{
    private const int RICH = 1_000_000;

    [Fact]
    public void With_every_tower_at_its_top_level_the_far_spots_get_the_kind_that_reaches_furthest()
    {
        using var g = new CombatGame(20);
        g.Level.iOriginalCoin = RICH;
        var (near, far) = SplitSpots(g);
        Assert.NotEmpty(far);
        foreach (var spot in near)
        {
            MaxOut(g.Build(TOWER.tower_archer, spot));
        }

        var farPoints = far.Select(s => s.Transform.Position).ToList();
        var bot = new LevelBot(g.Game.Host) { UseSkills = false };
        Assert.True(Run(g, bot, () => farPoints.All(p => g.TowerAt(p) is { eTowerLevel: TOWER_LEVEL.level_4 }), 60 * 120));

        var furthest = g.Menu.LIST_BUY_TOWER_UI.Where(e => e.TOWER_DATA is { bUNLOCK: true })
            .MaxBy(e => e.TOWER_DATA!.GetRange(TOWER_LEVEL.level_4))!.eTowerKind;
        Assert.All(farPoints, p => Assert.Equal(furthest, g.TowerAt(p)!.eTower));
    }

    [Fact]
    public void A_tower_that_sees_no_road_at_its_level_is_still_upgraded_once_the_rest_stand_at_the_top()
    {
        using var g = new CombatGame(20);
        g.Level.iOriginalCoin = RICH;
        var (near, far) = SplitSpots(g);
        foreach (var spot in near)
        {
            MaxOut(g.Build(TOWER.tower_archer, spot));
        }

        // Short reach on a far spot: nothing to shoot at until it grows.
        var weak = g.Build(TOWER.tower_gunmen, far[0]);
        weak.UpgradeTower();
        var bot = new LevelBot(g.Game.Host) { UseSkills = false };
        Assert.True(Run(g, bot, () => weak.eTowerLevel == TOWER_LEVEL.level_4, 60 * 30));
    }

    [Fact]
    public void Coins_short_of_the_best_upgrade_buy_an_affordable_one_instead_of_waiting()
    {
        using var g = new CombatGame(20);
        g.Level.iOriginalCoin = RICH;
        var (near, _) = SplitSpots(g);
        var towers = near.Select(s => g.Build(TOWER.tower_archer, s)).ToList();
        foreach (var t in towers.Skip(2))
        {
            MaxOut(t);
        }

        // One tower a level short of the top (a dear upgrade), one fresh (a cheap one).
        var dear = towers[0];
        var cheap = towers[1];
        dear.UpgradeTower();
        dear.UpgradeTower();
        var cheapPrice = cheap.TOWER_DATA!.GetPriceToUpgrade(cheap.eTowerLevel);
        Assert.True(cheapPrice < dear.TOWER_DATA!.GetPriceToUpgrade(dear.eTowerLevel));
        g.Level.iOriginalCoin = cheapPrice;

        var bot = new LevelBot(g.Game.Host) { UseSkills = false };
        Assert.True(Run(g, bot, () => cheap.eTowerLevel == TOWER_LEVEL.level_2, 60 * 5));
        Assert.Equal(TOWER_LEVEL.level_3, dear.eTowerLevel);
    }

    [Fact]
    public void The_kind_missing_from_the_map_is_saved_up_for_rather_than_passed_over_for_a_cheaper_one()
    {
        using var g = new CombatGame(20);
        g.Level.iOriginalCoin = RICH;
        var (near, _) = SplitSpots(g);
        var offers = g.Menu.LIST_BUY_TOWER_UI.Where(e => e.TOWER_DATA is { bUNLOCK: true })
            .Select(e => (Kind: e.eTowerKind, Price: e.TOWER_DATA!.GetPriceToBuild(TOWER_LEVEL.level_1))).ToList();
        var dearest = offers.MaxBy(o => o.Price);
        var others = offers.Where(o => o.Kind != dearest.Kind).ToList();
        Assert.True(near.Count > others.Count, "the fixture needs a free spot");

        // Every other kind stands once; the last one stops a level short of the top with an upgrade the
        // coins cannot pay, so neither an upgrade nor a far spot takes them.
        var standing = others.Select((o, i) => g.Build(o.Kind, near[i])).ToList();
        foreach (var t in standing.SkipLast(1))
        {
            MaxOut(t);
        }

        var last = standing[^1];
        last.UpgradeTower();
        last.UpgradeTower();
        var coins = dearest.Price - 1;
        Assert.True(last.TOWER_DATA!.GetPriceToUpgrade(last.eTowerLevel) > coins);
        Assert.True(others.Min(o => o.Price) <= coins);
        g.Level.iOriginalCoin = coins;

        // Whatever stands there first, bought now or once the coins have grown, is the missing kind.
        var bot = new LevelBot(g.Game.Host) { UseSkills = false };
        var free = near[others.Count].Transform.Position;
        Run(g, bot, () => g.TowerAt(free) is not null, 60 * 2);
        g.Level.iOriginalCoin = Math.Max(g.Level.iOriginalCoin, dearest.Price);
        Assert.True(Run(g, bot, () => g.TowerAt(free) is not null, 60 * 5));
        Assert.Equal(dearest.Kind, g.TowerAt(free)!.eTower);
    }

    /// <summary>Spots within the bot's assumed reach of some road, and the rest.</summary>
    private static (List<GameObject> Near, List<GameObject> Far) SplitSpots(CombatGame g)
    {
        var near = new List<GameObject>();
        var far = new List<GameObject>();
        foreach (var spot in g.Spots())
        {
            var p = spot.Transform.Position;
            (DistanceToRoad(g.Level, new Vector2(p.X, p.Y)) < LevelBot.AssumedRange - 0.2f ? near : far).Add(spot);
        }

        return (near, far);
    }

    private static float DistanceToRoad(TheLevel level, Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var road in level.LIST_THE_ROAD)
        {
            for (var i = 0; i + 1 < road.LIST_POS.Count; i++)
            {
                var a = road.LIST_POS[i];
                var ab = road.LIST_POS[i + 1] - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                best = Math.Min(best, Vector2.Distance(p, a + (t * ab)));
            }
        }

        return best;
    }

    private static void MaxOut(Tower t)
    {
        while (t.eTowerLevel < TOWER_LEVEL.level_4)
        {
            t.UpgradeTower();
        }
    }

    /// <summary>Lets the bot look and tap frame by frame until the condition holds or the frames run out.</summary>
    private static bool Run(CombatGame g, LevelBot bot, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            bot.Think();
            g.Game.Frames(1);
        }

        return done();
    }
}
