using System.Buffers;

namespace Kestrelon.Engine;

/// <summary>
/// Subscribers of one event, in subscription order, without the allocations of multicast delegates: adding
/// and removing reuse one list, and a raise walks a pooled snapshot, so a handler may unsubscribe (or
/// subscribe) while it runs and pooled objects can subscribe every time they are switched on.
/// Main thread only.
/// </summary>
public sealed class HandlerList<T>
    where T : Delegate
{
    private readonly List<T> handlers = [];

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
        var copy = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        handlers.CopyTo(copy);
        return copy;
    }

    public static void Release(T[] snapshot, int count)
    {
        Array.Clear(snapshot, 0, count);
        ArrayPool<T>.Shared.Return(snapshot);
    }
}
