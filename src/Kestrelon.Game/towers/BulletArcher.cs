/*
 * Turns a shot along its arc and decides what its landing does, while BulletBezier runs the
 * flight. In flight the base passes the last and next points to Rotation; when the object switches
 * off, it calls OnLanded, which acts on the first flag set of arrow, rocket and poison. Arrows and
 * poison shells hurt their one target, a rocket posts an event with a point and a damage.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>An arrow, a rocket or a poison shell on an arc, turned along its path.</summary>
public class BulletArcher : BulletBezier
{
    public bool bAllowShowDetail;
    public float xDis;
    public float yDis;
    public float alphal;
    public Quaternion _qua;
    public bool bIsArcher;
    public bool bIsRocket;
    public GameObject? objExplosion;
    public GameObject? _detailOfBow;

    public override void Rotation(Vector2 _f, Vector2 _t)
    {
        xDis = _t.X - _f.X + 0.001f;
        yDis = _t.Y - _f.Y;
        // The 0.001 added above keeps a vertical step from dividing by zero. Atan covers only the
        // right half, so leftward steps get 180 more: a step of (-1, 1) gives about -45, then 135
        // degrees.
        alphal = MathF.Atan(yDis / xDis) * 57.29578f;
        if (xDis <= 0)
        {
            alphal += 180f;
        }

        _qua = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, alphal / 57.29578f);
        Transform.EulerAngles = new Vector3(0, 0, alphal);
    }

    protected override void OnLanded()
    {
        bAllowShowDetail = AllowEndEffects;
        var here = Transform.Position;
        if (bIsArcher)
        {
            HitEnemy();
            // Tested after the damage, so a target killed by this very arrow counts as gone.
            if ((m_enemy is null || !m_enemy.IsAlive || !m_enemy.GameObject.ActiveInHierarchy) && bAllowShowDetail)
            {
                _detailOfBow = TheObjPoolingManager.Instance?.GetObj(ITEMS_POOLING.BowDetail).GetItem();
                if (_detailOfBow is not null)
                {
                    _detailOfBow.Transform.Position = here;
                    _detailOfBow.Transform.EulerAngles = Transform.EulerAngles;
                    _detailOfBow.SetActive(true);
                }
            }
        }
        else if (bIsRocket)
        {
            if (bAllowShowDetail)
            {
                // A rocket of a sold tower still bursts but hurts nobody.
                if (m_tower is { IsAlive: true } tower)
                {
                    TheEventManager.PostEvent_RocketHit(new Vector2(here.X, here.Y), tower.GetCurrentDamage());
                }

                objExplosion = TheObjPoolingManager.Spawn(ITEMS_POOLING.Explosion_of_Rocket, here);
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.explosion);
            }
        }
        else if (bIsBulletPosion && bAllowShowDetail)
        {
            HitEnemy();
            objExplosion = TheObjPoolingManager.Spawn(ITEMS_POOLING.Explosion_Poision, here);
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.explosion_poison);
        }

        // Reset last, because the arrow branch copies the flight angle to the bow detail.
        Transform.EulerAngles = new Vector3(0, 0, 90);
    }
}
