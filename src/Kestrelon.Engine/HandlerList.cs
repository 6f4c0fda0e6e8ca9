namespace Kestrelon.Engine;

/// <summary>
/// Subscribers of one event, in subscription order, without the allocations of multicast delegates: adding
/// and removing reuse one list, and a raise walks a snapshot from the list's own buffers (one per nesting
/// depth, kept), so a handler may unsubscribe (or subscribe) while it runs, pooled objects can subscribe
/// every time they are switched on, and a warm raise allocates nothing whatever the collector trims.
/// Main thread only.
/// </summary>
public sealed class HandlerList<T>
    where T : Delegate
{
    private readonly List<T> handlers = [];
    private readonly List<T[]> buffers = [];
    private int depth;

    public int Count => handlers.Count;

    public void Add(T? handler)
    {
        if (handler is not null)
        {
            handlers.Add(handler);
        }
    }

    /// <summary>
    /// Removes one registration of that target and method (of a delegate registered twice, the one nearer
    /// an end of the list); nothing when there is none.
    /// </summary>
    public void Remove(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        // Subscribers that keep their delegate are found by reference, which is far cheaper than delegate
        // equality over hundreds of enemies; an equal delegate made anew is still found by the slow scan.
        // The scan runs from both ends: pooled things leave in the order they came or in the reverse.
        var i = -1;
        for (int lo = 0, hi = handlers.Count - 1; lo <= hi; lo++, hi--)
        {
            if (ReferenceEquals(handlers[hi], handler))
            {
                i = hi;
                break;
            }

            if (ReferenceEquals(handlers[lo], handler))
            {
                i = lo;
                break;
            }
        }

        if (i < 0)
        {
            i = handlers.LastIndexOf(handler);
        }

        if (i >= 0)
        {
            handlers.RemoveAt(i);
        }
    }

    public void Clear() => handlers.Clear();

    /// <summary>The handlers as they are now; give the array back with <see cref="Release"/>.</summary>
    public T[] Snapshot(out int count)
    {
        count = handlers.Count;
        if (depth == buffers.Count)
        {
            buffers.Add([]);
        }

        var copy = buffers[depth];
        if (copy.Length < count)
        {
            copy = buffers[depth] = new T[Math.Max(count, copy.Length * 2)];
        }

        depth++;
        handlers.CopyTo(copy);
        return copy;
    }

    /// <summary>Ends the raise that took <paramref name="snapshot"/>; raises end in the reverse order they began.</summary>
    public void Release(T[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        depth--;
    }
}
