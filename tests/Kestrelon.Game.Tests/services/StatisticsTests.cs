/*
 * Tests how TheDataAnalyticsManager counts games per mode and moves the difficulty step of that
 * mode. A win or defeat adds to the counters in THE_PLAYER_DATA, Calculation turns them into a
 * ratio of wins to games, and Balance moves the step up or down by one when the ratio passes a
 * threshold. The tests enter this chain at different points: Balance alone, Calculation with
 * counters set by hand, and whole games reported through TheEventManager. Log.Sink is swapped in
 * one test to count saves.
 */
using Kestrelon.Game.Tests.Core;
using Xunit;
using static Kestrelon.Game.TheDataAnalyticsManager;

namespace Kestrelon.Game.Tests.Services;

public class StatisticsTests
{
    /// <summary>
    /// Each row holds the mode, the ratio, the step before and the step after. Both comparisons are
    /// strict: in Normal 0.667 lifts Level_3 to Level_4, while exactly 0.5 and exactly 0.25 leave
    /// it alone. NaN, which zero wins divided by zero games gives in floating point, must also
    /// leave the step where it is.
    /// </summary>
    public static TheoryData<DIFFICUFT, float, LEVEL_DIFFICIFT, LEVEL_DIFFICIFT> Thresholds => new()
    {
        // Normal: up above 0.5, down below 0.25.
        { DIFFICUFT.Normal, 0.667f, LEVEL_DIFFICIFT.Level_3, LEVEL_DIFFICIFT.Level_4 },
        { DIFFICUFT.Normal, 0.5f, LEVEL_DIFFICIFT.Level_3, LEVEL_DIFFICIFT.Level_3 },
        { DIFFICUFT.Normal, 0.25f, LEVEL_DIFFICIFT.Level_3, LEVEL_DIFFICIFT.Level_3 },
        { DIFFICUFT.Normal, 0.2f, LEVEL_DIFFICIFT.Level_3, LEVEL_DIFFICIFT.Level_2 },
        // Hard: up above 0.4, down below 0.2.
        { DIFFICUFT.Hard, 0.41f, LEVEL_DIFFICIFT.Level_1, LEVEL_DIFFICIFT.Level_2 },
        { DIFFICUFT.Hard, 0.4f, LEVEL_DIFFICIFT.Level_5, LEVEL_DIFFICIFT.Level_5 },
        { DIFFICUFT.Hard, 0.2f, LEVEL_DIFFICIFT.Level_5, LEVEL_DIFFICIFT.Level_5 },
        { DIFFICUFT.Hard, 0.19f, LEVEL_DIFFICIFT.Level_5, LEVEL_DIFFICIFT.Level_4 },
        // Nightmate: up above 0.3, down below 0.2.
        { DIFFICUFT.Nightmate, 0.31f, LEVEL_DIFFICIFT.Level_2, LEVEL_DIFFICIFT.Level_3 },
        { DIFFICUFT.Nightmate, 0.3f, LEVEL_DIFFICIFT.Level_2, LEVEL_DIFFICIFT.Level_2 },
        { DIFFICUFT.Nightmate, 0.1f, LEVEL_DIFFICIFT.Level_2, LEVEL_DIFFICIFT.Level_1 },
        // The steps stay within Level_1 .. Level_10, and no game played moves nothing.
        { DIFFICUFT.Normal, 1f, LEVEL_DIFFICIFT.Level_10, LEVEL_DIFFICIFT.Level_10 },
        { DIFFICUFT.Hard, 0f, LEVEL_DIFFICIFT.Level_1, LEVEL_DIFFICIFT.Level_1 },
        { DIFFICUFT.Nightmate, float.NaN, LEVEL_DIFFICIFT.Level_4, LEVEL_DIFFICIFT.Level_4 },
    };

    [Theory]
    [MemberData(nameof(Thresholds))]
    public void A_ratio_moves_the_step_by_its_mode_thresholds(DIFFICUFT mode, float ratio, LEVEL_DIFFICIFT from, LEVEL_DIFFICIFT to)
    {
        // Normal takes the default arm, so a mode added to the enum would be tested with the
        // Normal thresholds until it gets an arm of its own.
        var threshold = mode switch
        {
            DIFFICUFT.Hard => THRESHOLD_HARD,
            DIFFICUFT.Nightmate => THRESHOLD_NIGHTMATE,
            _ => THRESHOLD_NORMAL,
        };
        Assert.Equal(to, Balance(from, ratio, threshold));
    }

    /// <summary>
    /// Two wins in three games give 0.667, above 0.5, so the step rises. One win in five gives 0.2,
    /// below 0.25, so it falls. With no games it stays at Level_3.
    /// </summary>
    [Theory]
    [InlineData(3, 2, LEVEL_DIFFICIFT.Level_1, LEVEL_DIFFICIFT.Level_2)]
    [InlineData(5, 1, LEVEL_DIFFICIFT.Level_2, LEVEL_DIFFICIFT.Level_1)]
    [InlineData(0, 0, LEVEL_DIFFICIFT.Level_3, LEVEL_DIFFICIFT.Level_3)]
    public void Calculation_reads_the_record_and_writes_the_steps_back(int played, int won, LEVEL_DIFFICIFT from, LEVEL_DIFFICIFT normalStep)
    {
        using var game = new TestGame();
        // One frame is far short of the two seconds after which the first calculation runs by
        // itself, so the change checked below comes from the direct call.
        game.Frames(1);
        var data = TheDataManager.THE_PLAYER_DATA;
        data.iNumberOfTimePlayed_ModeNormal = played;
        // The wins go in as two-star wins; the one-star and three-star counters keep the values of
        // a fresh game.
        data.iNumberOfWinning_2star_ModeNormal = won;
        data.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL = from;

        Instance!.Calculation();
        Assert.Equal(normalStep, data.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL);
        Assert.Equal(normalStep, TheDataManager.Instance!.DeserialzerPlayerData()!.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL);
        // With no games played the expected quotient would be NaN, so the ratio is compared only
        // when there is something to divide by. The last argument rounds to three decimals.
        if (played > 0)
        {
            Assert.Equal((float)won / played, Instance.fRatioOfVictory_ModeNormal, 3);
        }
    }

    [Fact]
    public void A_three_star_win_in_hard_counts_saves_twice_and_balances()
    {
        using var game = new TestGame();
        game.Frames(1);
        var data = TheDataManager.THE_PLAYER_DATA;
        data.GAME_DIFFICUFT = DIFFICUFT.Hard;
        // The counter goes in after the first frame and comes out right after the event, so saves
        // made during the start are not counted.
        var sink = new SaveCounter();
        var previous = Log.Sink;
        Log.Sink = sink;
        try
        {
            TheEventManager.EventGameWinning(3);
        }
        finally
        {
            Log.Sink = previous;
        }

        // Once after counting, once after balancing.
        Assert.Equal(2, sink.Saves);

        Assert.Equal(1, data.iNumberOfTimePlayed_ModeHard);
        Assert.Equal(1, data.iNumberOfWinning_3star_ModeHard);
        // A win in Hard must leave the Normal counters alone.
        Assert.Equal(0, data.iNumberOfTimePlayed_ModeNormal);
        // One win of one game in Hard: ratio 1 is above 0.4.
        Assert.Equal(LEVEL_DIFFICIFT.Level_2, data.CURRENT_LEVEL_DIFFICUFT_MODE_HARD);
        var saved = TheDataManager.Instance!.DeserialzerPlayerData()!;
        Assert.Equal((1, 1, LEVEL_DIFFICIFT.Level_2), (saved.iNumberOfTimePlayed_ModeHard, saved.iNumberOfWinning_3star_ModeHard, saved.CURRENT_LEVEL_DIFFICUFT_MODE_HARD));
    }

    [Theory]
    [InlineData(DIFFICUFT.Normal)]
    [InlineData(DIFFICUFT.Nightmate)]
    public void A_defeat_counts_a_game_and_a_defeat_and_lowers_nothing_below_level_1(DIFFICUFT mode)
    {
        using var game = new TestGame();
        game.Frames(1);
        var data = TheDataManager.THE_PLAYER_DATA;
        data.GAME_DIFFICUFT = mode;
        // Three defeats make a ratio of 0 / 3 = 0, which is below the lower threshold of either
        // mode, but the step already stands at Level_1 and cannot go lower.
        for (var i = 0; i < 3; i++)
        {
            TheEventManager.EventGameDefeat(0);
        }

        var (played, lost, step) = mode == DIFFICUFT.Normal
            ? (data.iNumberOfTimePlayed_ModeNormal, data.iNumberOfDefeat_ModeNormal, data.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL)
            : (data.iNumberOfTimePlayed_ModeNightmate, data.iNumberOfDefeat_ModeNightmate, data.CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE);
        Assert.Equal((3, 3, LEVEL_DIFFICIFT.Level_1), (played, lost, step));
    }

    /// <summary>
    /// The row with 2 stars shows that a valid count does reach its counter. With 0 or 4 stars the
    /// game is still counted as played, but no star counter moves.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(2, 1)]
    public void Star_counts_outside_one_to_three_count_the_game_but_no_win(int stars, int twoStarWins)
    {
        using var game = new TestGame();
        game.Frames(1);
        var data = TheDataManager.THE_PLAYER_DATA;
        Instance!.GameWinning(stars);
        Assert.Equal(1, data.iNumberOfTimePlayed_ModeNormal);
        Assert.Equal(twoStarWins, data.iNumberOfWinning_2star_ModeNormal);
        Assert.Equal(0, data.iNumberOfWinning_1star_ModeNormal + data.iNumberOfWinning_3star_ModeNormal);
    }

    [Fact]
    public void The_first_calculation_runs_two_seconds_after_start()
    {
        using var game = new TestGame();
        game.Frames(1);
        var data = TheDataManager.THE_PLAYER_DATA;
        // Two wins in two games give a ratio of 1, above the Nightmate threshold of 0.3, so the
        // step must rise once the calculation runs. At about 1.5 seconds it has not run; at about
        // 2.1 it has.
        data.iNumberOfTimePlayed_ModeNightmate = 2;
        data.iNumberOfWinning_1star_ModeNightmate = 2;
        game.Seconds(1.5);
        Assert.Equal(LEVEL_DIFFICIFT.Level_1, data.CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE);
        game.Seconds(0.6);
        Assert.Equal(LEVEL_DIFFICIFT.Level_2, data.CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE);
    }

    /// <summary>
    /// Counts saves by the text "SAVE DONE" in the log, so rewording that log line changes the
    /// count even if saving still works.
    /// </summary>
    private sealed class SaveCounter : ILogSink
    {
        public int Saves { get; private set; }

        public void Write(LogLevel level, string text)
        {
            if (text.Contains("SAVE DONE", StringComparison.Ordinal))
            {
                Saves++;
            }
        }
    }
}
