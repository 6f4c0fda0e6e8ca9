namespace Kestrelon.Engine;

/// <summary>
/// The two clocks of the running host. Game time is scaled and frozen at time scale 0; real time
/// always advances by the step. Values are those of the current frame.
/// </summary>
public static class Time
{
    /// <summary>Longest frame delta the clocks accept, so a stall never teleports anything.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private static float timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Unscaled (capped) seconds since start.</summary>
    public static double UnscaledTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds since start, uncapped; advances by the step whatever the time scale.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    public static int FrameCount { get; private set; }

    /// <summary>Multiplier of game time: 0 pauses, 2 runs double speed. Negative values are refused.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            }

            timeScale = value;
        }
    }

    internal static void Reset()
    {
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        RealtimeSinceStartup = 0;
        FrameCount = 0;
        timeScale = 1f;
    }

    internal static void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt))
        {
            dt = 0;
        }

        var capped = Math.Min(dt, MaximumDeltaTime);
        FrameCount++;
        RealtimeSinceStartup += dt;
        UnscaledDeltaTime = capped;
        UnscaledTime += capped;
        DeltaTime = capped * timeScale;
        GameTime += DeltaTime;
    }
}
