/*
 * Each update steps the object from its present position toward vTargetPos by fSpeed times the
 * frame time, keeping Z, and deactivates it on arrival.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>A plain shot that flies to a point and switches off there.</summary>
public class TheBullet : Behaviour
{
    public Transform? m_transform;
    public float fSpeed = 6f;
    public Vector2 vCurrentPos;
    public Vector2 vTargetPos;

    protected override void Awake() => m_transform = Transform;

    /// <summary>
    /// Call before the first update; until then the target is the default (0, 0).
    /// </summary>
    public void Shot(Vector2 _pos)
    {
        vTargetPos = _pos;
        var p = Transform.Position;
        vCurrentPos = new Vector2(p.X, p.Y);
    }

    protected override void Update()
    {
        var p = Transform.Position;
        vCurrentPos = BulletMove.MoveTowards(new Vector2(p.X, p.Y), vTargetPos, fSpeed * Time.DeltaTime);
        Transform.Position = new Vector3(vCurrentPos, p.Z);
        if (vCurrentPos == vTargetPos)
        {
            GameObject.SetActive(false);
        }
    }
}
