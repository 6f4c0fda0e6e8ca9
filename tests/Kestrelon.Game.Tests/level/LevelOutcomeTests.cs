/*
 * Plays a level to its end with the bot, and separately fires every tower kind at one enemy. The
 * first test fixes the random seed, then checks the result's own sums and the recorded stars; the
 * second needs no whole level, only a tower, a target in range and enough time for a shot to land.
 */
using System.Numerics;
using Kestrelon.Game.Tests.Combat;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

/// <summary>Levels played to their end, and the shots that decide them.</summary>
public class LevelOutcomeTests
{
    [Fact]
    public void The_first_level_played_with_towers_is_won_and_its_stars_are_recorded()
    {
        Rng.FixedSeed = 1;
        Rng.InitState(1);
        try
        {
            using var game = new TestGame();
            game.Frames(1);
            game.SkipFirstLevelTutorial();
            var r = LevelBot.Play(game.Host, 1, DIFFICUFT.Normal)!;

            Assert.Equal(TheGameStatusManager.GAME_STATUS.Victory, r.Status);
            Assert.Equal(TheGameStatusManager.GAME_STATUS.Victory, TheGameStatusManager.CURRENT_STATUS);
            Assert.InRange(r.Hearts, 1, r.OriginalHearts);
            Assert.Equal(Victory.StarsFor(r.Hearts, r.OriginalHearts), r.Stars);
            // All waves came, nobody is left on the map, and each enemy born was either killed or
            // escaped.
            Assert.Equal((r.MaxWaves, 0, r.Born), (r.Waves, r.OnMap, r.Kills + r.Escapes));
            Assert.True(r.Kills > r.Escapes, r.Line);
            // The list holds exactly one entry, because only level 1 has been won in this new
            // game.
            Assert.Equal([r.Stars], TheDataManager.THE_PLAYER_DATA.LIST_STAR_NORMAL);
        }
        finally
        {
            Rng.FixedSeed = null;
        }
    }

    public static TheoryData<TOWER> Kinds() => [.. Enum.GetValues<TOWER>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_tower_kind_hurts_an_enemy_in_its_range_once_its_first_shot_has_flown(TOWER kind)
    {
        using var g = new CombatGame();
        var tower = g.Place<Tower>(kind, Vector2.Zero, TOWER_LEVEL.level_1);
        // The target stands at half the tower's own range, so a range of 3 puts it at X 1.5, and
        // retuned ranges still keep it within reach.
        var enemy = g.Standing(g.Level.LIST_CONFIG_ENEMY_FOR_LEVEL[0], new Vector2(tower.fCurrentRange / 2, 0));

        // The first shot leaves half a second after start; the slowest shells fly for a few seconds.
        g.Until(Time.GameTime + 0.5 + tower.fCurrentFireRate + 4);
        Assert.True(enemy.HEALTH.iCurrentHp < 100000, $"{kind} (range {tower.fCurrentRange}, reload {tower.fCurrentFireRate} s) did not hurt the enemy");
    }
}
