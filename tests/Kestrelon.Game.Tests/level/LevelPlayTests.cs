/*
 * Tests the running of a level: wave sizes, coins, call-wave marks, the HUD, popups and defeat.
 * LevelGame opens one level in a test game and offers helpers to find a mark, tap it or spawn an
 * enemy; most tests drive the level through it by stepping frames, and some set the level's
 * counters directly to reach a late state quickly. The level and managers are reached through
 * static instances, so each game must be disposed before the next one starts.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

/// <summary>A fresh game with the gameplay scene of one level loaded and its first frame run.</summary>
internal sealed class LevelGame : IDisposable
{
    public LevelGame(int level = 1, DIFFICUFT mode = DIFFICUFT.Normal)
    {
        Game = new TestGame();
        Game.OpenLevel(level, mode);
        Game.Frames(2);
    }

    public TestGame Game { get; }

    public TheLevel Level => TheLevel.Instance!;

    public ScriptedInput Script => Game.Host.Script!;

    /// <summary>Steps until the level has built its waves and shows the first marks.</summary>
    public TheStartingWaveMark FirstShownMark()
    {
        // The wait is bounded, so a level that shows no mark fails here instead of hanging the
        // test.
        Assert.True(Game.Host.RunUntil(() => ShownMark() is not null, 120));
        return ShownMark()!;
    }

    /// <summary>
    /// Marks that are hidden stay in the list, so only an active one counts; with several showing,
    /// the first in the list is returned, and null means none is showing.
    /// </summary>
    public TheStartingWaveMark? ShownMark() => Level.LIST_STARTING_MARK.Find(m => m.GameObject.ActiveInHierarchy);

    /// <summary>An enemy of that kind from its pool, standing off any road, after its first frame (which runs its own start).</summary>
    public Enemy Spawn(ENEMY kind)
    {
        var enemy = TheEnemyPooling.Instance!.GetZombiePool(kind)!.GetEnemy()!;
        enemy.GameObject.SetActive(true);
        // The road is cleared before Init because a pooled enemy may still hold one from earlier
        // use.
        enemy.m_EnemyMove!.SetRoad(null);
        enemy.SetStatus(STATUS.Init);
        Game.Frames(1);
        return enemy;
    }

    public void Tap(TheStartingWaveMark mark)
    {
        // The tap goes through scripted input at the mark's screen position, so it passes the same
        // input handling as a player's tap; the frames that follow let the game respond to it.
        Script.Tap(Camera.Main!.WorldToScreenPoint(mark.Transform.Position));
        Game.Frames(2);
    }

    public void Dispose()
    {
        // The overrides are static and would outlive this game, so they are cleared for whichever
        // test opens a scene next.
        GameplayScene.LevelOverride = null;
        GameplayScene.ModeOverride = null;
        Game.Dispose();
    }
}

public class LevelPlayTests
{
    /// <summary>
    /// A row reads wave index, roads, groups, enemies per group and total, where the total is the
    /// product: index 5 gives 2 * 4 * 5 = 40, and index 19 gives 3 * 5 * 6 = 90.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 4, 5, 20)]
    [InlineData(5, 2, 4, 5, 40)]
    [InlineData(9, 3, 4, 5, 60)]
    [InlineData(18, 3, 4, 5, 60)]
    [InlineData(19, 3, 5, 6, 90)]
    public void Wave_composition_follows_the_table(int index, int roads, int groups, int each, int total)
    {
        Assert.Equal((roads, groups, each), TheLevel.Composition(index));
        using var g = new LevelGame(20);
        g.FirstShownMark();
        var wave = g.Level.GetWave(index)!;
        Assert.Equal(roads, wave.LIST_UNIT_WAVE.Count);
        Assert.Equal(total, wave.GetTotalZombieInWave());
        // Indexes start at 0, and one past the last wave gives null rather than an exception.
        Assert.Null(g.Level.GetWave(30));
    }

    [Fact]
    public void Level_starts_with_coins_for_its_waves_and_the_first_tap_pays_30()
    {
        using var g = new LevelGame(1);
        // The level has 8 waves at 25 coins each, so it opens with 200; the first tap adds 30 and
        // makes 230.
        Assert.Equal(8 * 25, g.Level.iOriginalCoin);
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Playing, TheGameStatusManager.CURRENT_STATUS);
        var mark = g.FirstShownMark();
        Assert.Equal("WAVE:    0/8", UIGameplay.Instance!.txtWave!.Content);
        g.Tap(mark);
        Assert.Equal(230, g.Level.iOriginalCoin);
        g.Game.Seconds(1);
        // The wave counter is zero-based while the HUD counts from 1, so wave 0 is shown as 1/8.
        Assert.Equal(0, g.Level.iCurrentWave);
        Assert.Equal(20, g.Level.iTotalNumberEnemyOfWave);
        Assert.Equal("WAVE:    1/8", UIGameplay.Instance!.txtWave!.Content);
    }

    [Fact]
    public void A_later_mark_counts_down_10_to_0_pays_nothing_when_it_runs_out_and_30_when_tapped_early()
    {
        using var g = new LevelGame(1);
        g.Tap(g.FirstShownMark());
        g.Game.Seconds(1);
        // End the first wave at once: every enemy of it is killed where it stands.
        Assert.True(g.Game.Host.RunUntil(() => g.Level.iNumberOfEnemyBorn == 20, 60 * 80));
        // All 20 enemies of the wave have been born, so killing those present finishes it. The
        // list is copied first because a dying enemy may leave it during the loop.
        foreach (var e in TheEnemyPooling.Instance!.LIST_ENEMY_IN_GAMEPLAY.ToArray())
        {
            e.SetStatus(STATUS.Die);
        }

        var mark = g.ShownMark();
        Assert.NotNull(mark);
        var coins = g.Level.iOriginalCoin;
        var labels = new List<string>();
        while (g.ShownMark() is not null)
        {
            g.Game.Frames(1);
            // A label lasts for many frames, so it is recorded only when it differs from the last
            // one; the list then holds each second once, in order.
            if (labels.Count == 0 || labels[^1] != mark!.LabelText)
            {
                labels.Add(mark!.LabelText);
            }
        }

        // From the whole seconds below the mark's time down to 0; the wave starts below 1 s.
        var expected = Enumerable.Range(0, (int)mark!.fTime).Reverse().Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Empty labels are dropped, since the mark may show no number at first. With a time of 10
        // the expected run is 9 down to 0.
        Assert.Equal(expected, labels.Where(l => l.Length > 0));
        Assert.Equal(coins, g.Level.iOriginalCoin);

        g.Game.Seconds(1);
        Assert.Equal(1, g.Level.iCurrentWave);
        // The born counter runs on across waves: 20 from the first and 20 from the second make 40.
        Assert.True(g.Game.Host.RunUntil(() => g.Level.iNumberOfEnemyBorn == 40, 60 * 80));
        foreach (var e in TheEnemyPooling.Instance!.LIST_ENEMY_IN_GAMEPLAY.ToArray())
        {
            e.SetStatus(STATUS.Die);
        }

        var next = g.ShownMark()!;
        // After three seconds the countdown is still running, so the tap counts as early and earns
        // the 30 coins.
        g.Game.Seconds(3);
        coins = g.Level.iOriginalCoin;
        g.Tap(next);
        Assert.Equal(coins + 30, g.Level.iOriginalCoin);
    }

    [Fact]
    public void A_tap_on_a_mark_is_ignored_while_a_popup_is_open()
    {
        using var g = new LevelGame(1);
        var mark = g.FirstShownMark();
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        g.Tap(mark);
        Assert.True(mark.GameObject.ActiveInHierarchy);
        // The mark is still showing and the coins are still 8 * 25 = 200, so the tap neither
        // started the wave nor paid.
        Assert.Equal(200, g.Level.iOriginalCoin);
    }

    [Fact]
    public void Hud_shows_zero_for_negative_hearts_and_the_speed_button_keeps_double_speed_over_a_popup()
    {
        using var g = new LevelGame(1);
        var ui = UIGameplay.Instance!;
        g.Level.iCurrentHeart = -3;
        // The heart count was set directly, so the event is posted by hand to make the HUD read it
        // again.
        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        Assert.Equal("0", ui.txtHeart!.Content);

        ui.SetButton(ui.buFaster!);
        Assert.Equal(2f, Time.TimeScale);
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        Assert.Equal(0f, Time.TimeScale);
        // Pressing the button under a popup must not restart time, nor lose the chosen speed: the
        // scale stays 0 here and returns to 2 once the popup is hidden.
        ui.SetButton(ui.buFaster!);
        Assert.Equal(0f, Time.TimeScale);
        ThePopupManager.Instance.Hide(ThePopupManager.POP_UP.Note);
        Assert.Equal(2f, Time.TimeScale);
    }

    [Fact]
    public void Losing_the_last_heart_on_the_last_enemy_of_the_last_wave_is_a_defeat_with_one_popup()
    {
        using var g = new LevelGame(1);
        g.FirstShownMark();
        var level = g.Level;
        // Waves count from 0, so the last of 8 is index 7.
        level.iCurrentWave = level.iMAX_WAVE_CONFIG - 1;
        level.iCurrentHeart = 1;
        level.iTotalNumberEnemyOfWave = 1;
        var enemy = TheEnemyPooling.Instance!.GetZombiePool(level.LIST_CONFIG_ENEMY_FOR_LEVEL[0])!.GetEnemy()!;
        enemy.GameObject.SetActive(true);
        enemy.m_EnemyMove!.SetRoad(null);
        enemy.SetStatus(STATUS.Init);
        // This enemy is both the last one of the last wave and the one that takes the last heart,
        // so the level is over either way; defeat must win.
        enemy.SetStatus(STATUS.CompleteMission);
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Gameover, TheGameStatusManager.CURRENT_STATUS);
        // The extra seconds leave time for a second, delayed popup to appear, which the count
        // below would catch.
        g.Game.Seconds(3);
        Assert.Equal(1, ThePopupManager.Instance!.LIST_POPUP.Count(p => p.IS_SHOWING));
        Assert.True(ThePopupManager.Instance.Get(ThePopupManager.POP_UP.Gameover)!.IS_SHOWING);
    }

    [Fact]
    public void The_boss_is_counted_in_the_last_wave()
    {
        using var g = new LevelGame(5);
        g.FirstShownMark();
        var level = g.Level;
        // Starting a wave moves the counter on by one, so two below the maximum makes the new wave
        // the last one.
        level.iCurrentWave = level.iMAX_WAVE_CONFIG - 2;
        level.StarNewWave();
        // The wave's own total leaves out the boss, which is why one is added to it.
        Assert.Equal(level.GetWave(level.iCurrentWave)!.GetTotalZombieInWave() + 1, level.iTotalNumberEnemyOfWave);
        Assert.True(UIGameplay.Instance!.objLastWave!.ActiveSelf);
    }

    public static TheoryData<int> AllLevels() => [.. Enumerable.Range(1, 20)];

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_played_without_towers_ends_in_defeat_and_accounts_for_every_enemy(int level)
    {
        using var game = new TestGame();
        game.Frames(1);
        var result = LevelAutoPlay.Play(game.Host, level, DIFFICUFT.Normal);
        GameplayScene.LevelOverride = null;
        GameplayScene.ModeOverride = null;
        Assert.NotNull(result);
        Assert.Equal(TheGameStatusManager.GAME_STATUS.Gameover, result.Status);
        Assert.True(result.Born > 0);
        // Defeat can come while enemies are still walking, so those on the map are counted with
        // the killed and the escaped.
        Assert.Equal(result.Born, result.Kills + result.Escapes + result.OnMap);
        Assert.StartsWith("result: level=" + level + " mode=Normal status=Gameover stars=0 hearts=0/" + result.OriginalHearts + " ", result.Line);
        Assert.Equal(LevelLayout.Load(Application.ContentPath, level)!.iOriginalHeart, result.OriginalHearts);
    }
}
