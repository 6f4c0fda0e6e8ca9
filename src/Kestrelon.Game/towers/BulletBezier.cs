using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// A pooled shot on an arc that lasts 1 / <see cref="fSpeed"/> seconds whatever the distance, bending to
/// follow a target still in play. It switches itself off at the end; what it does there happens then.
/// </summary>
public class BulletBezier : Behaviour, IShot
{
    public Transform? m_tranform;
    public Tower? m_tower;
    public GameObject? m_gameobject;
    public Enemy? m_enemy;
    public Vector2 vStartPos;
    public float fSpeed = 1.5f;
    public bool bShot;
    public float fHigh = 1.0f;
    public bool bIsBulletPosion;
    public Vector2 vCurrentPos;
    public Vector2 vEnemyPos;
    public float _time;

    /// <summary>The pause of a poison shell on the ground before it bursts.</summary>
    public const float POISON_PAUSE = 0.3f;

    // The end-of-flight effects are allowed once the object has been on for a whole second since its
    // first switch-on, so the switch-offs of pool set-up never count as hits.
    private double firstOnTime = -1;
    private bool bAllowEnd;

    protected override void Awake()
    {
        m_tranform = Transform;
        m_gameobject = GameObject;
    }

    protected override void OnEnable()
    {
        if (firstOnTime < 0)
        {
            firstOnTime = Time.GameTime;
        }
    }

    /// <summary>True once a second has passed since the first switch-on; never cleared.</summary>
    protected bool AllowEndEffects
    {
        get
        {
            if (!bAllowEnd && firstOnTime >= 0 && Time.GameTime >= firstOnTime + 1.0)
            {
                bAllowEnd = true;
            }

            return bAllowEnd;
        }
    }

    public void Shot(Vector2 _startpos, Enemy _enemy, Tower _tower)
    {
        Transform.Position = new Vector3(_startpos, 0);
        _time = 0;
        m_tower = _tower;
        m_enemy = _enemy;
        vStartPos = vCurrentPos = _startpos;
        if (_enemy is { IsAlive: true })
        {
            vEnemyPos = _enemy.GetBodyPoint();
        }

        CancelInvoke(nameof(Destroy));
        bShot = true;
    }

    protected override void Update()
    {
        if (!bShot)
        {
            return;
        }

        _time += Time.DeltaTime * fSpeed;
        if (m_enemy is { } enemy && enemy.isInGameplay())
        {
            vEnemyPos = enemy.GetBodyPoint();
        }

        if (_time <= 1f)
        {
            var next = Bezier.GetBezier(vStartPos, vEnemyPos, _time, fHigh);
            Rotation(vCurrentPos, next);
            vCurrentPos = next;
            Transform.Position = new Vector3(next, 0);
            return;
        }

        bShot = false;
        if (!bIsBulletPosion)
        {
            Destroy();
        }
        else if (!IsInvoking(nameof(Destroy)))
        {
            Invoke(nameof(Destroy), POISON_PAUSE);
        }
    }

    protected override void OnDisable()
    {
        // A scene being torn down switches everything off: that is no landing.
        if (!GameObject.IsAlive || TheObjPoolingManager.Instance is not { IsAlive: true })
        {
            return;
        }

        OnLanded();
    }

    /// <summary>What happens where the shot lands; called when it switches off.</summary>
    protected virtual void OnLanded() => Transform.EulerAngles = new Vector3(0, 0, 90);

    /// <summary>Damage of the firing tower's level at this moment to the target, if the target object exists.</summary>
    public virtual void HitEnemy()
    {
        if (m_enemy is { IsAlive: true } enemy && m_tower is not null)
        {
            enemy.HEALTH.ReduceHp(m_tower.GetCurrentDamage());
        }
    }

    public virtual void Rotation(Vector2 _f, Vector2 _t)
    {
    }

    /// <summary>Switches the shot off (back to its pool).</summary>
    public void Destroy()
    {
        bShot = false;
        GameObject.SetActive(false);
    }
}
