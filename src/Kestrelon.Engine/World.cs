/*
 * Keeps the registries a host steps through once per frame. Enabling a behaviour queues its start
 * and appends it to the hook lists; RunStarts drains that queue, and the two hook loops then call
 * just the entries that have started. Each behaviour stores its own index in those lists, so
 * disabling blanks the slot with null instead of shifting the others, which keeps running loops
 * and stored indexes valid. EndFrame belongs last: it carries out queued destroys, then squeezes
 * out the blanks and renumbers the survivors.
 */
namespace Kestrelon.Engine;

/// <summary>
/// Everything alive in the running host: root objects, the per-frame hook lists, the start queue, the
/// destroy queue, timers, routines and colliders. One world per host; <see cref="Current"/> is the
/// world of the host that was created last.
/// </summary>
internal sealed class World
{
    private static World? current;

    private readonly List<GameObject> roots = [];
    /// <summary>
    /// Invariant: for a non-null entry b at index i, b.UpdateSlot equals i. Null marks a behaviour
    /// disabled since the last compaction.
    /// </summary>
    private readonly List<Behaviour?> updates = [];
    private readonly List<Behaviour?> lateUpdates = [];
    private readonly List<Behaviour> startQueue = [];
    /// <summary>
    /// Reused between calls so that draining the start queue needs no new list each time.
    /// </summary>
    private readonly List<Behaviour> startBatch = [];
    private readonly List<GameObject> destroyQueue = [];
    /// <summary>
    /// Number of nulls in the update list; it must change together with them, as UpdateCount and
    /// Compact rely on it.
    /// </summary>
    private int updateHoles;
    private int lateUpdateHoles;

    public World()
    {
        Timers = new TimerQueue();
        Routines = new RoutineRunner();
        Physics = new PhysicsWorld();
    }

    public static World Current
    {
        // A read before any world has been set creates an empty one, which stays current until the
        // setter replaces it.
        get => current ??= new World();
        set => current = value;
    }

    public TimerQueue Timers { get; }

    public RoutineRunner Routines { get; }

    public PhysicsWorld Physics { get; }

    public IReadOnlyList<GameObject> Roots => roots;

    public int UpdateCount => updates.Count - updateHoles;

    public void AddRoot(GameObject o)
    {
        if (!roots.Contains(o))
        {
            roots.Add(o);
        }
    }

    public void RemoveRoot(GameObject o) => roots.Remove(o);

    public void QueueDestroy(GameObject o) => destroyQueue.Add(o);

    public void OnComponentAdded(Component c)
    {
        if (c is Collider2D col)
        {
            Physics.Add(col);
        }
    }

    public void OnComponentRemoved(Component c)
    {
        if (c is Collider2D col)
        {
            Physics.Remove(col);
        }
    }

    public void OnBehaviourEnabled(Behaviour b)
    {
        if (!b.Started && !b.StartQueued)
        {
            // The flag stops a disable and re-enable before the start from queueing twice.
            // Disabling does not take the behaviour out of the queue, so RunStart is still called
            // on it.
            b.StartQueued = true;
            startQueue.Add(b);
        }

        if ((b.Hooks & Behaviour.HookSet.Update) != 0 && b.UpdateSlot < 0)
        {
            // Re-enabling takes a fresh slot at the end. With 5 entries, a behaviour toggled off
            // and on leaves null at its old index and moves to 5, beyond the count a running loop
            // captured.
            b.UpdateSlot = updates.Count;
            updates.Add(b);
        }

        if ((b.Hooks & Behaviour.HookSet.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = lateUpdates.Count;
            lateUpdates.Add(b);
        }
    }

    public void OnBehaviourDisabled(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            updates[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            updateHoles++;
        }

        if (b.LateUpdateSlot >= 0)
        {
            lateUpdates[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
            lateUpdateHoles++;
        }
    }

    /// <summary>Starts behaviours enabled since the last call, including ones enabled by those starts.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            // Starts may enable more behaviours, which adds to startQueue; walking a copy keeps
            // the foreach valid, and the outer loop picks up the additions.
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                b.RunStart();
            }

            startBatch.Clear();
        }
    }

    public void RunUpdates()
    {
        // Behaviours enabled during the loop were appended; they wait for their start next frame.
        var count = updates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updates[i];
            if (b is not null && b.Started)
            {
                b.RunUpdate();
            }
        }
    }

    public void RunLateUpdates()
    {
        var count = lateUpdates.Count;
        for (var i = 0; i < count; i++)
        {
            var b = lateUpdates[i];
            if (b is not null && b.Started)
            {
                b.RunLateUpdate();
            }
        }
    }

    /// <summary>End of frame: destroys what was queued, then closes the holes in the hook lists.</summary>
    public void EndFrame()
    {
        // Destroying may queue more (a hook that destroys another object).
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var o = destroyQueue[i];
            o.DestroyNow();
        }

        destroyQueue.Clear();
        // Follows the destroys so slots they blank can be reclaimed now. Must not run inside a
        // hook loop, where entries moving down would be skipped.
        Compact(updates, ref updateHoles, static (b, slot) => b.UpdateSlot = slot);
        Compact(lateUpdates, ref lateUpdateHoles, static (b, slot) => b.LateUpdateSlot = slot);
        Timers.Compact();
        Routines.Compact();
    }

    /// <summary>Destroys every root not kept across loads, now (a scene load).</summary>
    public void DestroySceneObjects()
    {
        // Iterates a snapshot, because a root removed during the loop would invalidate enumeration
        // of the live list.
        foreach (var o in roots.ToArray())
        {
            if (!o.KeepAcrossLoads)
            {
                o.DestroyNow();
            }
        }
    }

    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // For "hud/bar/fill", the first active "hud" at any depth is found, then its transform
            // resolves "bar/fill". If that fails, no other "hud" is tried.
            var slash = name.IndexOf('/');
            var root = Find(name[..slash]);
            return root?.Transform.Find(name[(slash + 1)..])?.GameObject;
        }

        foreach (var r in roots)
        {
            var found = FindIn(r, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;

        static GameObject? FindIn(GameObject o, string n)
        {
            // An inactive or dying object hides its whole subtree from the search.
            if (!o.ActiveInHierarchy || o.DestroyPending)
            {
                return null;
            }

            if (o.Name == n)
            {
                return o;
            }

            foreach (var c in o.Transform.Children)
            {
                var f = FindIn(c.GameObject, n);
                if (f is not null)
                {
                    return f;
                }
            }

            return null;
        }
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects())
        {
            if (o.Tag == tag && o.ActiveInHierarchy && !o.DestroyPending)
            {
                return o;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth first with the last pushed visited first: roots A, B with A's children A1, A2 give B,
    /// A, A2, A1. Inactive objects are included, and FindWithTag returns the first match in this
    /// order.
    /// </summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>(roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            foreach (var c in o.Transform.Children)
            {
                stack.Push(c.GameObject);
            }
        }
    }

    /// <summary>
    /// Integer division sets the threshold: 100 entries compact from 25 holes, while a list under 4
    /// compacts at the first.
    /// </summary>
    private static void Compact(List<Behaviour?> list, ref int holes, Action<Behaviour, int> setSlot)
    {
        // Compact only when holes are a real share of the list, so steady pooling costs nothing.
        if (holes == 0 || holes < list.Count / 4)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }

            list[w] = b;
            // Without the new index, a later disable would blank another behaviour's slot.
            setSlot(b, w);
            w++;
        }

        list.RemoveRange(w, list.Count - w);
        holes = 0;
    }
}
