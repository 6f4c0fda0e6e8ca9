using System.Collections.Concurrent;

namespace Kestrelon.Engine;

/// <summary>
/// Work finished on other threads (HTTP completions, web-view events) is posted here and runs on the
/// main thread at the start of the next frame, in posting order.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();

    /// <summary>Thread-safe.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Queue.Enqueue(action);
    }

    public static int Pending => Queue.Count;

    /// <summary>Runs what was posted before the call; work posted while draining waits for the next frame.</summary>
    internal static void Drain()
    {
        var count = Queue.Count;
        for (var i = 0; i < count && Queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error("main-thread work failed: " + e);
            }
        }
    }

    internal static void Clear() => Queue.Clear();
}
