using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Walks an enemy along its road, one jittered way point after the other, while the level is being played.
/// What a step needs (the transform, the way point, the speed, whether it walks) sits in one dense array
/// that <see cref="MoveAll"/> walks once a frame, run by the enemy pooling: the late waves put hundreds
/// on the roads, and one update call and three scattered objects each would cost many times the walking.
/// </summary>
public class EnemyMove : Behaviour
{
    private struct Walker
    {
        public EnemyMove Owner;
        public Transform Transform;
        public Vector2 Target;
        public float Speed;
        public bool Moving;
    }

    private static Walker[] walkers = new Walker[64];
    private static int walkerCount;
    private static int walkerHoles;
    private static bool inPass;

    /// <summary>Forgets every walker of a previous host (the game's reset between hosts).</summary>
    internal static void ForgetWalkers()
    {
        walkers = new Walker[64];
        walkerCount = 0;
        walkerHoles = 0;
        inPass = false;
    }

    private int slot = -1;
    private float speed;
    private bool moving;

    public Transform? m_transform;
    public Transform? m_TranRender;
    public Enemy? m_enemy;
    public TheRoad? m_theRoad;
    public int iIndexTheRoad;
    public Vector2 vSoldierPos;
    private Vector3 target;

    public float fMoveSpeed
    {
        get => speed;
        set
        {
            speed = value;
            if (slot >= 0)
            {
                walkers[slot].Speed = value;
            }
        }
    }

    /// <summary>The way point walked to.</summary>
    public Vector3 vTargetPos
    {
        get => target;
        set
        {
            target = value;
            if (slot >= 0)
            {
                walkers[slot].Target = new Vector2(value.X, value.Y);
            }
        }
    }

    /// <summary>Where the enemy stands now.</summary>
    public Vector3 vCurrentPos => Transform.Position;

    protected override void Awake()
    {
        m_transform = Transform;
        m_TranRender ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_enemy = GetComponent<Enemy>();
    }

    protected override void OnEnable()
    {
        if (walkerCount == walkers.Length)
        {
            Array.Resize(ref walkers, walkers.Length * 2);
        }

        slot = walkerCount++;
        walkers[slot] = new Walker
        {
            Owner = this,
            Transform = m_transform ?? Transform,
            Target = new Vector2(target.X, target.Y),
            Speed = speed,
            Moving = moving,
        };
    }

    protected override void OnDisable()
    {
        var mine = slot;
        if (mine < 0)
        {
            return;
        }

        slot = -1;
        if (inPass)
        {
            // The pass is walking the array: leave a hole and close it when the pass ends.
            walkers[mine] = default;
            walkerHoles++;
            return;
        }

        var last = --walkerCount;
        if (mine != last)
        {
            walkers[mine] = walkers[last];
            walkers[mine].Owner.slot = mine;
        }

        walkers[last] = default;
    }

    /// <summary>Told by the enemy whenever its status changes: only a moving enemy walks.</summary>
    public void SetWalking(bool _moving)
    {
        moving = _moving;
        if (slot >= 0)
        {
            walkers[slot].Moving = _moving;
        }
    }

    /// <summary>Puts the enemy exactly on the road's first way point; no road means the level's first.</summary>
    public void SetRoad(TheRoad? _road)
    {
        _road ??= TheLevel.Instance is { LIST_THE_ROAD.Count: > 0 } level ? level.LIST_THE_ROAD[0] : null;
        m_theRoad = _road;
        if (_road is not null)
        {
            var p = _road.GetFirstPoint();
            Transform.Position = new Vector3(p.X, p.Y, p.Y);
        }
    }

    public void Init()
    {
        iIndexTheRoad = 0;
        fMoveSpeed = m_enemy?.DATA?.GetSpeedInPlay() ?? 1f;
        if (m_theRoad is null)
        {
            return;
        }

        var t = m_theRoad.GetPos(0);
        vTargetPos = new Vector3(t.X, t.Y, t.Y);
        Transform.Position = vTargetPos;
    }

    /// <summary>One frame of walking for every enemy that is moving, while the level is being played.</summary>
    public static void MoveAll()
    {
        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing)
        {
            return;
        }

        var dt = Time.DeltaTime;
        inPass = true;
        try
        {
            // Enemies switched on during the pass were appended; they walk from the next frame.
            var count = walkerCount;
            for (var i = 0; i < count; i++)
            {
                ref var w = ref walkers[i];
                if (!w.Moving)
                {
                    continue;
                }

                var tr = w.Transform;
                var p = tr.Position;
                var next = MoveTowards(new Vector2(p.X, p.Y), w.Target, w.Speed * dt);
                if (next == w.Target)
                {
                    // Reaching a way point may end the walk and switch the enemy off, so nothing of w is used after.
                    w.Owner.Reach(next);
                    continue;
                }

                tr.Position = new Vector3(next.X, next.Y, next.Y);
            }
        }
        finally
        {
            inPass = false;
            if (walkerHoles > 0)
            {
                CloseHoles();
            }
        }
    }

    private static void CloseHoles()
    {
        var w = 0;
        for (var r = 0; r < walkerCount; r++)
        {
            if (walkers[r].Owner is { } owner)
            {
                owner.slot = w;
                walkers[w++] = walkers[r];
            }
        }

        Array.Clear(walkers, w, walkerCount - w);
        walkerCount = w;
        walkerHoles = 0;
    }

    public void Move()
    {
        var p = Transform.Position;
        var to = new Vector2(vTargetPos.X, vTargetPos.Y);
        var next = MoveTowards(new Vector2(p.X, p.Y), to, fMoveSpeed * Time.DeltaTime);
        if (next == to)
        {
            Reach(next);
            return;
        }

        Transform.Position = new Vector3(next.X, next.Y, next.Y);
    }

    /// <summary>Standing on the current way point: on to the next one, or the end of the road.</summary>
    private void Reach(Vector2 _at)
    {
        var here = new Vector3(_at.X, _at.Y, _at.Y);
        if (m_theRoad is not { } road)
        {
            Transform.Position = here;
            return;
        }

        if (iIndexTheRoad < road.iTotalPos - 1)
        {
            iIndexTheRoad++;
            var t = road.GetPos(iIndexTheRoad);
            vTargetPos = new Vector3(t.X, t.Y, t.Y);
            Transform.Position = here;
            Rotation();
            return;
        }

        Transform.Position = here;
        m_enemy?.SetStatus(STATUS.CompleteMission);
    }

    /// <summary>Faces the current target: mirrored when walking to the left.</summary>
    public void Rotation() => Rotation(Transform.Position.X > vTargetPos.X ? 180 : 0);

    public void Rotation(float yAngle)
    {
        if (m_TranRender is not null)
        {
            m_TranRender.LocalEulerAngles = new Vector3(0, yAngle, 0);
        }
    }

    public void MoveToSoldier() => MoveToSoldier(vSoldierPos);

    public void MoveToSoldier(Vector2 _pos)
    {
        vSoldierPos = _pos;
        var p = Transform.Position;
        var next = MoveTowards(new Vector2(p.X, p.Y), _pos, fMoveSpeed * Time.DeltaTime);
        Transform.Position = new Vector3(next.X, next.Y, next.Y);
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0)
        {
            return target;
        }

        return current + (delta / distance * maxDistance);
    }
}
