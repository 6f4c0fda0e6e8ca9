/*
 * Checks how timers and coroutines follow game time and real time, and how they are cancelled,
 * stopped or refused. A test makes a host, puts a Probe on an object, starts timers or routines on
 * it and then advances the host by hand. The Probe's Fired count and the lists filled by its
 * routines show what ran. Time.TimeScale is static and is set only after the host has been made.
 */
using Kestrelon.Engine;

namespace Kestrelon.Engine.Tests;

public class TimeTests
{
    /// <summary>
    /// Each row pairs a scale with the real seconds that one game second takes: 1 / 1 = 1.0 and 1 /
    /// 2 = 0.5.
    /// </summary>
    public static TheoryData<float, double> Scales => new()
    {
        { 1f, 1.0 },
        { 2f, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void Game_time_timers_follow_the_time_scale(float scale, double realSecondsToFire)
    {
        var host = Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        var waited = new List<double>();
        var real = new List<double>();
        Time.TimeScale = scale;
        p.Invoke(nameof(Probe.Fire), 1f);
        p.StartCoroutine(p.Ticks(waited, new WaitForSeconds(1f), 1));
        p.StartCoroutine(p.Ticks(real, new WaitForSecondsRealtime(1f), 1));
        // The run stops 0.05 s before the due time and then goes 0.05 s past it. At scale 2 that
        // means 0.45 s and 0.55 s of real time, when the real-time wait of 1 s is still pending.
        host.RunSeconds(realSecondsToFire - 0.05);
        Assert.Equal(0, p.Fired);
        Assert.Empty(waited);
        host.RunSeconds(0.1);
        Assert.Equal(1, p.Fired);
        Assert.Single(waited);
        Assert.Equal(scale == 1f ? 1 : 0, real.Count); // real-time waits ignore the scale
        host.RunSeconds(2);
        Assert.Equal(1, p.Fired);
    }

    [Fact]
    public void Time_scale_zero_freezes_timers_and_game_waits_but_not_real_time_waits()
    {
        var host = Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        var game = new List<double>();
        var real = new List<double>();
        p.InvokeRepeating(nameof(Probe.Fire), 0.5f, 0.5f);
        p.StartCoroutine(p.Ticks(game, new WaitForSeconds(0.5f), 3));
        p.StartCoroutine(p.Ticks(real, new WaitForSecondsRealtime(0.5f), 3));
        // The scale drops to zero after everything has been started, so waits already pending must
        // freeze as well. Two real seconds are enough for the three real-time waits of 0.5 s.
        Time.TimeScale = 0;
        host.RunSeconds(2);
        Assert.Equal(0, p.Fired);
        Assert.Empty(game);
        Assert.Equal(3, real.Count);
        Assert.Equal(0.0, Time.GameTime);

        Time.TimeScale = 1;
        // Game time resumes from 0, so the run covers the due times 0.5 and 1.0 but not 1.5, which
        // gives two calls and two ticks. The extra 0.01 s keeps the one due at 1.0 inside the run.
        host.RunSeconds(1.01);
        Assert.Equal(2, p.Fired);
        Assert.Equal(2, game.Count);
    }

    [Fact]
    public void A_repeating_timer_keeps_its_rhythm_and_cancel_stops_it()
    {
        var host = Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        p.InvokeRepeating(nameof(Probe.Fire), 0f, 0.25f);
        host.RunSeconds(1.01);
        Assert.Equal(5, p.Fired); // at 0, 0.25, 0.5, 0.75, 1.0
        Assert.True(p.IsInvoking(nameof(Probe.Fire)));
        p.CancelInvoke(nameof(Probe.Fire));
        Assert.False(p.IsInvoking(nameof(Probe.Fire)));
        host.RunSeconds(1);
        Assert.Equal(5, p.Fired);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_timers_and_routines()
    {
        var host = Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        var ticks = new List<double>();
        p.Invoke(nameof(Probe.Fire), 0.5f);
        p.StartCoroutine(p.Ticks(ticks, new WaitForSeconds(0.1f), 100));
        // At 0.25 s the timer due at 0.5 s is still pending and the routine has most of its 100
        // ticks left, so both are live when the object is switched off.
        host.RunSeconds(0.25);
        var before = ticks.Count;
        p.GameObject.SetActive(false);
        // Switching the object on again at once shows that its timers and routines were dropped,
        // not paused.
        p.GameObject.SetActive(true);
        host.RunSeconds(1);
        Assert.Equal(0, p.Fired);
        Assert.Equal(before, ticks.Count);
        Assert.False(p.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_name_fails_when_the_timer_is_started()
    {
        Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        // The name is checked inside Invoke itself; no frame is stepped here.
        Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchMethod", 1));
    }

    [Fact]
    public void The_frame_delta_is_capped_and_real_time_still_counts_the_whole_step()
    {
        var host = Host.New();
        host.Step(5f);
        // The final 5 is the number of decimal places compared, not the length of the step.
        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime, 5);
        Assert.Equal(5.0, Time.RealtimeSinceStartup, 5);
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame()
    {
        var host = Host.New();
        var p = new GameObject("p").AddComponent<Probe>();
        var frames = new List<int>();
        // The routine runs up to its first yield inside StartCoroutine, which records frame 0
        // before any step. The three steps then add 1, 2 and 3.
        p.StartCoroutine(Frames());
        host.Step(Host.Dt);
        host.Step(Host.Dt);
        host.Step(Host.Dt);
        Assert.Equal([0, 1, 2, 3], frames);

        System.Collections.IEnumerator Frames()
        {
            for (var i = 0; i < 4; i++)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
        }
    }
}

public class RoutineEdgeTests
{
    private sealed class SelfStopper : Behaviour
    {
        public int Steps { get; private set; }

        public System.Collections.IEnumerator LastStepSwitchesOff()
        {
            Steps++;
            yield return null;
            Steps++;
            GameObject.SetActive(false); // the routine's own object goes away in its final step
        }
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_in_its_last_step_ends_quietly()
    {
        var host = Host.New();
        var log = new MemoryLogSink();
        Log.Sink = log;
        try
        {
            var s = new GameObject("s").AddComponent<SelfStopper>();
            s.StartCoroutine(s.LastStepSwitchesOff());
            // Starting the routine took Steps to 1, and this frame resumes it to 2 and to its end.
            // The next frame shows that nothing is left over to fail.
            host.Step(Host.Dt);
            host.Step(Host.Dt);
            Assert.Equal(2, s.Steps);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            // The sink is static, so it is put back even when an assertion fails.
            Log.Sink = new ConsoleLogSink();
        }
    }
}
