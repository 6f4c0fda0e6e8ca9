/*
 * Drops a fireball along a slanted line and sets off the blast where it lands. Play places it and
 * starts the fall; Update moves it with BulletMove.MoveTowards until it reaches the target, then
 * shows a pooled explosion, posts the fire_of_lord event at that point and switches the object
 * off.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>A fireball of the lord's-fire skill: falls from above and to the right onto its point and bursts there.</summary>
public class FireMove : Behaviour
{
    public Vector2 vStartPos;
    public Vector2 vTargetPos;
    public float fSpeed = 9f;
    public Vector2 vCurrentPos;
    public bool bPlay;
    public Transform? m_transform;

    protected override void Awake()
    {
        m_transform = Transform;
        var p = Transform.Position;
        vCurrentPos = new Vector2(p.X, p.Y);
    }

    public void Play(Vector2 _targetPos)
    {
        vTargetPos = _targetPos;
        // The fixed offset makes each fall about 9.43 units long, roughly 1.05 seconds at the
        // default speed of 9.
        vStartPos = _targetPos + new Vector2(5, 8);
        Transform.Position = new Vector3(vStartPos, 0);
        var d = vStartPos - vTargetPos;
        // The offset (5, 8) gives about 58 degrees, less 90, so about -32.
        Transform.EulerAngles = new Vector3(0, 0, (MathF.Atan(d.Y / d.X) * 57.29578f) - 90f);
        bPlay = true;
        vCurrentPos = vStartPos;
    }

    protected override void Update()
    {
        if (!bPlay)
        {
            return;
        }

        vCurrentPos = BulletMove.MoveTowards(vCurrentPos, vTargetPos, fSpeed * Time.DeltaTime);
        if (vCurrentPos == vTargetPos)
        {
            // Cleared first so that one fall bursts only once.
            bPlay = false;
            var blast = TheObjPoolingManager.Instance?.GetObj(ITEMS_POOLING.Explosion_of_mine).GetItem();
            if (blast is not null)
            {
                blast.Transform.Position = new Vector3(vCurrentPos, 0);
                blast.Transform.LocalScale = Vector3.One;
                blast.SetActive(true);
            }

            TheSkillManager.Instance?.PostPowerUpEvent(POWER_UP.fire_of_lord, vCurrentPos);
            GameObject.SetActive(false);
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.explosion);
        }

        Transform.Position = new Vector3(vCurrentPos, 0);
    }
}
