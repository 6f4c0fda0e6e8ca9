/*
 * Answers point and circle queries over 2D shapes and reports new trigger contacts, without ever
 * moving or blocking an object. PhysicsWorld keeps the colliders given to Add, and the static
 * Physics2D forwards each query to the instance of the current world. Shapes are computed from the
 * live transform on each call, so nothing has to be refreshed after an object moves. Once per
 * frame GameHost.Step calls RunTriggers after the late updates; it compares the touching pairs
 * with those of the pass before and calls OnTriggerEnter2D for the new ones.
 */
using System.Numerics;

namespace Kestrelon.Engine;

/// <summary>A 2D collision shape on an object. Shapes follow the object's transform, scale included.</summary>
public abstract class Collider2D : Component
{
    public bool Enabled { get; set; } = true;

    /// <summary>Triggers report contacts and never block anything (this engine only has triggers and queries).</summary>
    public bool IsTrigger { get; set; }

    /// <summary>
    /// In local units, so the object's rotation and scale apply to it as well.
    /// </summary>
    public Vector2 Offset { get; set; }

    /// <summary>
    /// Set by PhysicsWorld.Add, counting up from 1. It breaks ties in the draw order and forms half
    /// of a contact key, so it must stay unchanged while the collider is registered.
    /// </summary>
    internal int Id { get; set; }

    /// <summary>
    /// Worked out on each read, so a collider that a hook switches off or queues for destruction
    /// drops out of the rest of the same trigger pass.
    /// </summary>
    internal bool Live => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.DestroyPending;

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        // The 2D point borrows the object's own depth. Testing in local space undoes rotation and
        // scale, so ContainsLocal can compare with the plain radius or size.
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>World-space bounds used for the broad phase of contacts.</summary>
    internal abstract (Vector2 Min, Vector2 Max) Bounds();

    /// <summary>
    /// Expects a point relative to the shape's centre, with Offset already subtracted, in unscaled
    /// local units.
    /// </summary>
    internal abstract bool ContainsLocal(Vector2 local);

    internal Vector2 WorldCenter()
    {
        var p = Transform.TransformPoint(new Vector3(Offset, 0));
        return new Vector2(p.X, p.Y);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// The larger axis scale wins and its sign is dropped, so mirrored objects keep a positive
    /// radius: radius 0.5 at scale (2, -3) gives 1.5.
    /// </summary>
    internal float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        }
    }

    internal override (Vector2 Min, Vector2 Max) Bounds()
    {
        var c = WorldCenter();
        var r = new Vector2(WorldRadius);
        return (c - r, c + r);
    }

    internal override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override (Vector2 Min, Vector2 Max) Bounds()
    {
        var m = Transform.WorldMatrix;
        var h = Size / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the X side and bit 1 the Y side, so i = 2 is the corner (-h.X,
            // +h.Y). All four are needed because under rotation any corner can be the extreme one.
            var corner = new Vector3(Offset.X + ((i & 1) == 0 ? -h.X : h.X), Offset.Y + ((i & 2) == 0 ? -h.Y : h.Y), 0);
            var w = Vector3.Transform(corner, m);
            min = Vector2.Min(min, new Vector2(w.X, w.Y));
            max = Vector2.Max(max, new Vector2(w.X, w.Y));
        }

        return (min, max);
    }

    internal override bool ContainsLocal(Vector2 local) => Math.Abs(local.X) <= Size.X / 2 && Math.Abs(local.Y) <= Size.Y / 2;
}

/// <summary>Anything that is drawn in an order; the point query picks the topmost collider by it.</summary>
public interface IDrawOrder
{
    int SortingOrder { get; }
}

/// <summary>Point queries and trigger contacts.</summary>
public static class Physics2D
{
    /// <summary>
    /// The collider under the point that is drawn on top: highest sorting order of the object's renderer,
    /// then the smallest z (greater z is drawn first), then the most recently added. Null when none.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point) => World.Current.Physics.OverlapPoint(point);

    /// <summary>Every live collider under the point, topmost first.</summary>
    public static List<Collider2D> OverlapPointAll(Vector2 point) => World.Current.Physics.OverlapPointAll(point);

    /// <summary>Every live collider whose shape reaches within the circle.</summary>
    public static List<Collider2D> OverlapCircleAll(Vector2 center, float radius) => World.Current.Physics.OverlapCircleAll(center, radius);
}

internal sealed class PhysicsWorld
{
    private readonly List<Collider2D> colliders = [];
    private readonly List<Collider2D> reporters = [];
    private readonly List<Behaviour> hookBuffer = [];
    /// <summary>
    /// Keys of the pairs touching in the latest pass; previous holds those of the pass before. The
    /// two sets swap roles so that no new set is made per frame.
    /// </summary>
    private HashSet<long> contacts = [];
    private HashSet<long> previous = [];
    private int nextId = 1;

    public void Add(Collider2D c)
    {
        // Ids are not reused, even after Clear, so a new collider cannot match a removed one whose
        // key is still in the contact sets.
        c.Id = nextId++;
        colliders.Add(c);
    }

    public void Remove(Collider2D c) => colliders.Remove(c);

    public Collider2D? OverlapPoint(Vector2 point)
    {
        Collider2D? best = null;
        foreach (var c in colliders)
        {
            if (c.Live && c.OverlapPoint(point) && (best is null || IsAbove(c, best)))
            {
                best = c;
            }
        }

        return best;
    }

    public List<Collider2D> OverlapPointAll(Vector2 point)
    {
        var hits = colliders.Where(c => c.Live && c.OverlapPoint(point)).ToList();
        // Negative sorts first, which puts the topmost collider at index 0. The final 0 covers an
        // element compared with itself.
        hits.Sort((a, b) => IsAbove(a, b) ? -1 : IsAbove(b, a) ? 1 : 0);
        return hits;
    }

    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius)
    {
        var hits = new List<Collider2D>();
        foreach (var c in colliders)
        {
            if (!c.Live)
            {
                continue;
            }

            if (c is CircleCollider2D circle)
            {
                var r = circle.WorldRadius + radius;
                if (Vector2.DistanceSquared(circle.WorldCenter(), center) <= r * r)
                {
                    hits.Add(c);
                }
            }
            else
            {
                var (min, max) = c.Bounds();
                // Clamping gives the point of the bounds closest to the centre: for bounds from -1
                // to 1, centre (3, 0) gives (1, 0), at distance 2. A centre inside clamps to
                // itself, at distance 0. A rotated box counts by its axis-aligned bounds.
                var nearest = Vector2.Clamp(center, min, max);
                if (Vector2.DistanceSquared(nearest, center) <= radius * radius)
                {
                    hits.Add(c);
                }
            }
        }

        return hits;
    }

    /// <summary>
    /// Finds contacts where one side is a trigger and reports each new one once to the behaviours of
    /// every side that listens. Runs once per frame after the updates.
    /// </summary>
    public void RunTriggers()
    {
        (previous, contacts) = (contacts, previous);
        contacts.Clear();
        reporters.Clear();
        foreach (var c in colliders)
        {
            if (c.Live && Listens(c.GameObject))
            {
                reporters.Add(c);
            }
        }

        foreach (var a in reporters)
        {
            // The hook of an earlier reporter may have disabled or destroyed this one since the
            // list was built.
            if (!a.Live)
            {
                continue;
            }

            var (amin, amax) = a.Bounds();
            // An index loop, because a hook run by Report may add or remove colliders, which would
            // make a foreach over this list throw.
            for (var j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (ReferenceEquals(a, b) || !b.Live || (!a.IsTrigger && !b.IsTrigger) || b.GameObject == a.GameObject)
                {
                    continue;
                }

                var (bmin, bmax) = b.Bounds();
                if (amax.X < bmin.X || bmax.X < amin.X || amax.Y < bmin.Y || bmax.Y < amin.Y || !Touch(a, b))
                {
                    continue;
                }

                // The pair is ordered: ids 2 and 3 give 2 * 2^32 + 3 seen from one side and 3 *
                // 2^32 + 2 from the other, so each listening side gets its own report. The uint
                // cast prevents sign extension into the upper half.
                var key = ((long)a.Id << 32) | (uint)b.Id;
                // Recorded on every pass while the pair touches, which keeps a lasting contact
                // from being reported again. After a pass apart, the next touch counts as new.
                contacts.Add(key);
                if (!previous.Contains(key))
                {
                    Report(a, b);
                }
            }
        }
    }

    public void Clear()
    {
        colliders.Clear();
        contacts.Clear();
        previous.Clear();
    }

    private void Report(Collider2D self, Collider2D other)
    {
        // Listeners are collected before any hook runs, since a hook may change the object's
        // component list. A hook that throws is logged and the remaining ones still run.
        hookBuffer.Clear();
        foreach (var comp in self.GameObject.Components)
        {
            if (comp is Behaviour { IsActiveAndEnabled: true } beh && (beh.Hooks & Behaviour.HookSet.Trigger) != 0)
            {
                hookBuffer.Add(beh);
            }
        }

        foreach (var beh in hookBuffer)
        {
            try
            {
                beh.OnTriggerEnter2D(other);
            }
            catch (Exception e)
            {
                Log.Error($"trigger hook of {beh.GetType().Name} failed: {e}");
            }
        }
    }

    /// <summary>
    /// Goes by the behaviour's type alone, not by whether it is enabled. A contact made while the
    /// listener is disabled is therefore recorded, and enabling it later brings no report until the
    /// pair parts and touches again.
    /// </summary>
    private static bool Listens(GameObject o)
    {
        foreach (var comp in o.Components)
        {
            if (comp is Behaviour beh && (Behaviour.HooksOf(beh.GetType()) & Behaviour.HookSet.Trigger) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Touch(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            var r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter(), cb.WorldCenter()) <= r * r;
        }

        // Circle against box, or box against box: test the circle's nearest point / overlap of bounds.
        if (a is CircleCollider2D circle && b is BoxCollider2D)
        {
            return CircleBox(circle, b);
        }

        if (b is CircleCollider2D circle2 && a is BoxCollider2D)
        {
            return CircleBox(circle2, a);
        }

        return true; // bounds already overlap
    }

    private static bool CircleBox(CircleCollider2D circle, Collider2D box)
    {
        var (min, max) = box.Bounds();
        var c = circle.WorldCenter();
        var nearest = Vector2.Clamp(c, min, max);
        return Vector2.DistanceSquared(nearest, c) <= circle.WorldRadius * circle.WorldRadius;
    }

    /// <summary>
    /// A strict order: sorting order 5 beats 3 at any depth, at equal order z = -1 beats z = 0, and
    /// then the higher id wins. Distinct ids leave no ties between two registered colliders.
    /// </summary>
    private static bool IsAbove(Collider2D a, Collider2D b)
    {
        var oa = OrderOf(a.GameObject);
        var ob = OrderOf(b.GameObject);
        if (oa != ob)
        {
            return oa > ob;
        }

        var za = a.Transform.Position.Z;
        var zb = b.Transform.Position.Z;
        if (za != zb)
        {
            return za < zb;
        }

        return a.Id > b.Id;
    }

    private static int OrderOf(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is IDrawOrder d)
            {
                return d.SortingOrder;
            }
        }

        // Objects that draw nothing rank below drawn ones, negative sorting orders included.
        return int.MinValue;
    }
}
