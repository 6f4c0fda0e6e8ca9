/*
 * Plays a level with the bot twice, once with no upgrade and once with all of them active, from
 * the same random seed, so that the upgrades alone decide between defeat and victory.
 */
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

/// <summary>Upgrades matter: late levels in the harder modes are lost without them and won with them.</summary>
public class DifficultyCurveTests
{
    private static LevelPlayResult Play(int level, DIFFICUFT mode, bool upgrades)
    {
        // The seed is fixed before the game is built, so that both runs draw the same random
        // numbers. It is static, so the finally block clears it even when a run throws.
        Rng.FixedSeed = 1;
        Rng.InitState(1);
        try
        {
            using var game = new TestGame();
            game.Frames(1);
            if (upgrades)
            {
                foreach (var u in TheDataManager.Instance!.UPGRADE_DATA_MANAGER.MY_LIST)
                {
                    u.ACTIVED = true;
                }
            }

            var result = LevelBot.Play(game.Host, level, mode);
            GameplayScene.LevelOverride = null;
            GameplayScene.ModeOverride = null;
            return result!;
        }
        finally
        {
            Rng.FixedSeed = null;
        }
    }

    [Theory]
    [InlineData(20, DIFFICUFT.Hard)]
    [InlineData(12, DIFFICUFT.Nightmate)]
    public void A_level_the_bot_loses_without_upgrades_is_won_with_them(int level, DIFFICUFT mode)
    {
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Gameover, Play(level, mode, upgrades: false).Status);
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Victory, Play(level, mode, upgrades: true).Status);
    }
}
