/*
 * Defines the waits a routine can yield and the runner that steps routines on behalf of their
 * owning behaviours. Start runs a routine up to its first wait; Run then resumes those whose wait
 * is over, and Advance turns what they yield into the next wait stored on the Coroutine. Stopping
 * only marks an entry, because it can happen in the middle of a pass. Compact removes marked
 * entries later and must not be called while the list is being walked.
 */
using System.Collections;

namespace Kestrelon.Engine;

/// <summary>Waits that a routine can yield. Yielding null waits one frame.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of game time (frozen at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition is true, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits until the end of the current frame's routines (the next frame in this engine).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    internal Coroutine()
    {
    }

    public bool IsRunning { get; internal set; }

    internal Behaviour? Owner { get; set; }

    /// <summary>
    /// The innermost nested enumerator is on top and is the one stepped; those below wait for it to
    /// finish.
    /// </summary>
    internal Stack<IEnumerator> Stack { get; } = new();

    internal WaitKind Kind { get; set; }

    /// <summary>
    /// Compared with game time or unscaled time, depending on Kind.
    /// </summary>
    internal double Until { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Coroutine? Awaited { get; set; }

    /// <summary>
    /// Set at the start and again at each one-frame wait, so it holds the frame in which that wait
    /// began.
    /// </summary>
    internal int StartedFrame { get; set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Condition,
        Routine,
    }
}

/// <summary>Steps routines once per frame after the updates.</summary>
internal sealed class RoutineRunner
{
    private readonly List<Coroutine> running = [];
    /// <summary>
    /// Entries marked as stopped but still in the list; Count subtracts them.
    /// </summary>
    private int stopped;

    public int Count => running.Count - stopped;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine { Owner = owner, IsRunning = true, StartedFrame = Time.FrameCount };
        c.Stack.Push(routine);
        // Listed before its first step, so that a stop during that step is counted against an
        // entry that is really there.
        running.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        // Counts a routine once even if it is stopped twice, which keeps Count right.
        if (!c.IsRunning)
        {
            return;
        }

        c.IsRunning = false;
        c.Stack.Clear();
        c.Owner = null;
        stopped++;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var c in running)
        {
            if (c.IsRunning && ReferenceEquals(c.Owner, owner))
            {
                Stop(c);
            }
        }
    }

    public void Run()
    {
        // Routines started during the pass land beyond this count and are left for the next call.
        // Indexes stay valid because stopping removes nothing.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = running[i];
            if (!c.IsRunning || !Ready(c))
            {
                continue;
            }

            Advance(c);
        }
    }

    public void Compact()
    {
        if (stopped == 0)
        {
            return;
        }

        running.RemoveAll(static c => !c.IsRunning);
        stopped = 0;
    }

    public void Clear()
    {
        foreach (var c in running)
        {
            Stop(c);
        }

        Compact();
    }

    /// <summary>
    /// Looks only at the field that belongs to Kind. A routine that yields null in frame 10 is
    /// refused in frame 10 and resumes in frame 11.
    /// </summary>
    private static bool Ready(Coroutine c) => c.Kind switch
    {
        // A routine started during this frame's routine pass waits for the next frame.
        Coroutine.WaitKind.NextFrame => c.StartedFrame != Time.FrameCount,
        Coroutine.WaitKind.GameTime => Time.GameTime >= c.Until,
        Coroutine.WaitKind.RealTime => Time.UnscaledTime >= c.Until,
        Coroutine.WaitKind.Condition => c.Condition!(),
        Coroutine.WaitKind.Routine => c.Awaited is null || !c.Awaited.IsRunning,
        _ => true,
    };

    /// <summary>
    /// Keeps stepping within the same call until the routine has something to wait for, ends, fails
    /// or is stopped.
    /// </summary>
    private void Advance(Coroutine c)
    {
        while (c.IsRunning && c.Stack.Count > 0)
        {
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // Logged before Stop, which clears the owner named here.
                Log.Error($"routine of {c.Owner?.GetType().Name} failed: {e}");
                Stop(c);
                return;
            }

            if (!c.IsRunning)
            {
                // The step stopped its own routine (it switched off or destroyed its owner).
                return;
            }

            if (!moved)
            {
                // A finished nested enumerator hands control back to its parent at once, without
                // costing a frame.
                c.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait(c, Coroutine.WaitKind.NextFrame, -1);
                    c.StartedFrame = Time.FrameCount;
                    c.Until = 0;
                    return;
                case WaitForSeconds w:
                    Wait(c, Coroutine.WaitKind.GameTime, Time.GameTime + w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    Wait(c, Coroutine.WaitKind.RealTime, Time.UnscaledTime + w.Seconds);
                    return;
                case WaitUntil w:
                    // A condition that already holds costs no wait; otherwise it is tested again
                    // on later passes.
                    if (w.Condition())
                    {
                        continue;
                    }

                    c.Kind = Coroutine.WaitKind.Condition;
                    c.Condition = w.Condition;
                    return;
                case WaitForEndOfFrame:
                    Wait(c, Coroutine.WaitKind.NextFrame, -1);
                    c.StartedFrame = Time.FrameCount;
                    c.Until = 0;
                    return;
                case Coroutine other:
                    c.Kind = Coroutine.WaitKind.Routine;
                    c.Awaited = other;
                    return;
                case IEnumerator nested:
                    // Steps the nested enumerator at once under the same Coroutine, so stopping
                    // that one ends the whole chain.
                    c.Stack.Push(nested);
                    continue;
                default:
                    // Other yielded objects, such as a boxed number, count as a one-frame wait.
                    Wait(c, Coroutine.WaitKind.NextFrame, -1);
                    c.StartedFrame = Time.FrameCount;
                    c.Until = 0;
                    return;
            }
        }

        // The stack ran empty, so the routine is marked as ended, which releases routines waiting
        // for it.
        if (c.IsRunning)
        {
            Stop(c);
        }
    }

    private static void Wait(Coroutine c, Coroutine.WaitKind kind, double until)
    {
        c.Kind = kind;
        c.Until = until;
        c.Condition = null;
        c.Awaited = null;
    }
}
