/*
 * Keeps a two-point line between a fixed start and a moving enemy. Shot stores the target and
 * shows the line, Update redraws it each frame while the enemy is in play, and StopShot empties
 * the line once it is not. The start point is read once, in Start, so moving the object later does
 * not move the beam.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>A beam drawn from its start to an enemy for as long as the enemy is in play.</summary>
public class BulletLaser : Behaviour
{
    public LineRenderer? m_lineRenderer;
    public Enemy? m_enemy;
    public Vector2 vStarPos;
    public bool bAllowShot;
    public Vector2 vEnemyPos;

    private readonly Vector3[] points = new Vector3[2];

    protected override void Start()
    {
        var p = Transform.Position;
        vStarPos = new Vector2(p.X, p.Y);
    }

    public void Shot(Enemy _enemy)
    {
        m_enemy = _enemy;
        bAllowShot = true;
        m_lineRenderer?.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (!bAllowShot)
        {
            return;
        }

        if (m_enemy is { } enemy && enemy.isInGameplay())
        {
            vEnemyPos = enemy.GetCurrentPos();
            DrawLine(new Vector3(vStarPos, -10), new Vector3(vEnemyPos, -10));
            return;
        }

        bAllowShot = false;
        StopShot();
    }

    public void StopShot()
    {
        // An empty span removes the points, so no beam stays on screen after the target is lost.
        m_lineRenderer?.SetPositions(ReadOnlySpan<Vector3>.Empty);
        m_enemy = null;
    }

    public void DrawLine(Vector3 _from, Vector3 _to)
    {
        points[0] = _from;
        points[1] = _to;
        m_lineRenderer?.SetPositions(points);
    }
}
