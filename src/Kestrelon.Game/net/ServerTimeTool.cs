namespace NetWork;

/// <summary>
/// The server clock: a synchronised Unix time plus the monotonic seconds elapsed since then.
/// Main thread only; not locked.
/// </summary>
public static class ServerTimeTool
{
    public static double serverTimeSpanSeconds;
    public static double realtimeSinceStartup;
    public static double serverLoginTimeSpanSeconds;
    public static double realtimeLoginSinceStartup;

    // The engine's seconds-since-start: monotonic, and simulated when the loop is stepped headless.
    private static double Realtime => Time.RealtimeSinceStartup;

    /// <summary>Ignores non-positive readings and the value already stored.</summary>
    public static void Set(double seconds)
    {
        if (seconds <= 0 || seconds == serverTimeSpanSeconds)
            return;
        serverTimeSpanSeconds = seconds;
        realtimeSinceStartup = Realtime;
    }

    public static double ServerTimeSpanSeconds => serverTimeSpanSeconds + (Realtime - realtimeSinceStartup);

    public static int ServerTimeSpanSecondsInt32 => (int)Math.Round(ServerTimeSpanSeconds, MidpointRounding.ToEven);

    public static void SetLogin(double seconds)
    {
        serverLoginTimeSpanSeconds = seconds;
        realtimeLoginSinceStartup = Realtime;
    }

    public static double ServerLoginTimeSpanSeconds => serverLoginTimeSpanSeconds + (Realtime - realtimeLoginSinceStartup);

    public static DateTime TimeSpanToDateTime(double seconds) =>
        DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    public static DateTime ServerTimeToLocalDateTime => DateTime.UnixEpoch.AddSeconds(ServerTimeSpanSeconds);
}
