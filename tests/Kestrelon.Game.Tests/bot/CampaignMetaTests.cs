/*
 * Plays a two-level campaign on Normal with the bot and reads the outcome from the last line it
 * logs. Campaign puts a DayClock into the static CheckIn.Clock before the menu loads, so days pass
 * under the test's control, and Dispose restores the system clock. The game is already disposed
 * when the tests look at the result, so they use just the bot's Failure and the logged lines.
 */
using Xunit;

namespace Kestrelon.Game.Tests.Screens;

/// <summary>The campaign bot between levels: the upgrade tree after each win, the daily gift from the menu, by taps.</summary>
public sealed class CampaignMetaTests : IDisposable
{
    public void Dispose() => CheckIn.Clock = TimeProvider.System;

    private static (CampaignBot Bot, List<string> Lines) Campaign(bool upgrades)
    {
        var g = new FrontDoorGame();
        try
        {
            var days = new MetaStages.DayClock(new DateTimeOffset(2026, 5, 1, 8, 0, 0, TimeSpan.Zero));
            CheckIn.Clock = days;
            SceneManager.LoadScene(SCENE.Menu.ToString());
            var lines = new List<string>();
            var bot = CampaignBot.Run(g.Game.Host, lines.Add, 2, configure: b => MetaStages.AddTo(b, upgrades, days), modes: [DIFFICUFT.Normal]);
            return (bot, lines);
        }
        finally
        {
            g.Dispose();
        }
    }

    [Fact]
    public void After_each_win_the_bot_spends_its_stars_and_takes_a_gift_every_day()
    {
        var (bot, lines) = Campaign(upgrades: true);
        Assert.Null(bot.Failure);
        var last = lines[^1];
        Assert.StartsWith("campaign: normal=2/2 ", last);
        // Cuts off the nine characters of "upgrades=", so "upgrades=3" gives 3. Single throws
        // unless exactly one word starts that way.
        var upgrades = int.Parse(last.Split(' ').Single(w => w.StartsWith("upgrades=", StringComparison.Ordinal))[9..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(upgrades >= 1, last);
        // The spaces on both sides make this an exact count: gifts=30 would not match.
        Assert.Contains(" gifts=3 ", last);
    }

    [Fact]
    public void Without_upgrades_the_tree_is_left_alone()
    {
        var (bot, lines) = Campaign(upgrades: false);
        Assert.Null(bot.Failure);
        Assert.Contains(" upgrades=0 ", lines[^1]);
        Assert.Contains(" gifts=3 ", lines[^1]);
    }
}
