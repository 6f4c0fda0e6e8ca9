namespace Kestrelon.Engine;

/// <summary>
/// Timers started by method name, in game time. Entries are pooled, so a steady rhythm of Invoke
/// calls allocates nothing once warm.
/// </summary>
internal sealed class TimerQueue
{
    private readonly List<Entry> entries = [];
    private readonly Stack<Entry> free = new();
    private int dead;

    public int Count => entries.Count - dead;

    public void Add(Behaviour owner, string name, Action<Behaviour> action, float delay, float rate)
    {
        var e = free.Count > 0 ? free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Due = Time.GameTime + Math.Max(0f, delay);
        e.Rate = rate;
        e.Alive = true;
        entries.Add(e);
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (e.Alive && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
            {
                Kill(e);
            }
        }
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var e in entries)
        {
            if (e.Alive && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fires every timer that is due; a repeating timer fires at most once per frame.</summary>
    public void Run()
    {
        var now = Time.GameTime;
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (!e.Alive || e.Due > now)
            {
                continue;
            }

            var action = e.Action!;
            var owner = e.Owner;
            var name = e.Name;
            if (e.Rate > 0)
            {
                e.Due += e.Rate;
                if (e.Due <= now)
                {
                    // Far behind (a long stall): keep the rhythm from now instead of firing in a burst.
                    e.Due = now + e.Rate;
                }
            }
            else
            {
                Kill(e);
            }

            try
            {
                action(owner!);
            }
            catch (Exception ex)
            {
                Log.Error($"timer {name} of {owner?.GetType().Name} failed: {ex}");
            }
        }
    }

    public void Compact()
    {
        if (dead == 0)
        {
            return;
        }

        // Dead entries go back to the pool only here, once they are out of the list.
        var w = 0;
        for (var r = 0; r < entries.Count; r++)
        {
            var e = entries[r];
            if (e.Alive)
            {
                entries[w++] = e;
            }
            else
            {
                free.Push(e);
            }
        }

        entries.RemoveRange(w, entries.Count - w);
        dead = 0;
    }

    public void Clear()
    {
        foreach (var e in entries)
        {
            if (e.Alive)
            {
                Kill(e);
            }
        }

        Compact();
    }

    private void Kill(Entry e)
    {
        e.Alive = false;
        e.Owner = null;
        e.Action = null;
        dead++;
    }

    private sealed class Entry
    {
        public Behaviour? Owner;
        public string Name = string.Empty;
        public Action<Behaviour>? Action;
        public double Due;
        public float Rate;
        public bool Alive;
    }
}
