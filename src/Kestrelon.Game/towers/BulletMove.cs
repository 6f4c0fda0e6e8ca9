/*
 * Flies a bolt straight at its target and deals damage on arrival. Shot sets the start, target and
 * tower; Update then refreshes the aim while the enemy is in play, steps toward it, and on
 * reaching it calls HitEnemy and switches the object off. If the enemy leaves play, the bolt flies
 * on to the last known point.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>The magic bolt: straight at the target at a fixed speed, following it while it is in play.</summary>
public class BulletMove : Behaviour, IShot
{
    public Transform? m_tranform;
    public GameObject? m_gameobject;
    public Tower? m_tower;
    public Enemy? m_enemy;
    public float fSpeed = 6f;
    public bool bShot;
    public Vector2 vCurrentPos;
    public Vector2 vEnemyPos;

    protected override void Awake()
    {
        m_tranform = Transform;
        m_gameobject = GameObject;
    }

    public void Shot(Vector2 _startpos, Enemy _enemy, Tower _tower)
    {
        Transform.Position = new Vector3(_startpos, 0);
        m_tower = _tower;
        m_enemy = _enemy;
        vCurrentPos = _startpos;
        vEnemyPos = _enemy.GetCurrentPos();
        bShot = true;
    }

    protected override void Update()
    {
        if (!bShot)
        {
            return;
        }

        if (m_enemy is { } enemy && enemy.isInGameplay())
        {
            vEnemyPos = enemy.GetBodyPoint();
        }

        vCurrentPos = MoveTowards(vCurrentPos, vEnemyPos, fSpeed * Time.DeltaTime);
        Transform.Position = new Vector3(vCurrentPos, 0);
        // Exact equality is reliable here because MoveTowards returns the target itself on the
        // last step.
        if (vCurrentPos == vEnemyPos)
        {
            HitEnemy();
            GameObject.SetActive(false);
        }
    }

    public void HitEnemy()
    {
        if (m_enemy is { IsAlive: true } enemy && m_tower is not null)
        {
            // The damage is read at impact, so a tower upgraded during the flight hits with its
            // new level.
            enemy.HEALTH.ReduceHp(m_tower.GetCurrentDamage());
        }
    }

    /// <summary>A step of at most <paramref name="maxStep"/> toward the target, landing on it exactly when closer.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // From (0, 0) to (3, 4) the length is 5, so a step of 1 gives (0.6, 0.8) and a step of 5
        // or more gives (3, 4).
        return len <= maxStep || len == 0 ? to : from + (d / len * maxStep);
    }
}
