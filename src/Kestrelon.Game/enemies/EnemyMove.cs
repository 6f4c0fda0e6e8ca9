using System.Numerics;

namespace Kestrelon.Game;

/// <summary>Walks an enemy along its road, one jittered way point after the other, while the level is being played.</summary>
public class EnemyMove : Behaviour
{
    public Transform? m_transform;
    public Transform? m_TranRender;
    public Enemy? m_enemy;
    public float fMoveSpeed;
    public TheRoad? m_theRoad;
    public int iIndexTheRoad;
    public Vector3 vCurrentPos;
    public Vector3 vTargetPos;
    public Vector2 vSoldierPos;

    protected override void Awake()
    {
        m_transform = Transform;
        m_TranRender ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        m_enemy = GetComponent<Enemy>();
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
        fMoveSpeed = m_enemy?.DATA?.fConfig_MoveSpeed ?? 1f;
        if (m_theRoad is null)
        {
            return;
        }

        var t = m_theRoad.GetPos(0);
        vTargetPos = new Vector3(t.X, t.Y, t.Y);
        Transform.Position = vTargetPos;
        vCurrentPos = vTargetPos;
    }

    protected override void Update()
    {
        if (TheGameStatusManager.CURRENT_STATUS == TheGameStatusManager.GAME_STATUS.Playing && m_enemy is { eStatus: STATUS.Moving })
        {
            Move();
        }
    }

    public void Move()
    {
        var p = Transform.Position;
        var from = new Vector2(p.X, p.Y);
        var to = new Vector2(vTargetPos.X, vTargetPos.Y);
        var next = MoveTowards(from, to, fMoveSpeed * Time.DeltaTime);
        if (next == to && m_theRoad is not null)
        {
            if (iIndexTheRoad < m_theRoad.iTotalPos - 1)
            {
                iIndexTheRoad++;
                var t = m_theRoad.GetPos(iIndexTheRoad);
                vTargetPos = new Vector3(t.X, t.Y, t.Y);
                vCurrentPos = new Vector3(next, next.Y);
                Rotation();
            }
            else
            {
                Transform.Position = new Vector3(next.X, next.Y, next.Y);
                m_enemy?.SetStatus(STATUS.CompleteMission);
                return;
            }
        }

        vCurrentPos = new Vector3(next.X, next.Y, next.Y);
        Transform.Position = vCurrentPos;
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
