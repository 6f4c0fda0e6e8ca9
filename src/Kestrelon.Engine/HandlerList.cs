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

    /// <summary>Removes one registration of that target and method; nothing when there is none.</summary>
    public void Remove(T? handler)
    {
        if (handler is null)
        {
            return;
        }

        var i = handlers.LastIndexOf(handler);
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
