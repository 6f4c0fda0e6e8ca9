/*
 * Sends one pooled bolt per attack and animates the witch alongside it. Attack works out which
 * side the target is on and starts the pose through AnimationWitch before it asks Fire for the
 * bolt, so she poses even when the pool is dry. EndPose, invoked by name after the pose time,
 * restores her normal sprite and only then turns her.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>The witch tower: a homing bolt per attack, the witch striking a pose and then facing her target.</summary>
public class TowerMagic : Tower
{
    public const float POSE_TIME = 0.3f;

    public SpriteRenderer? m_WitchSpriterRenderer;
    public Sprite? m_spriteWitch_normal;
    public Sprite? m_spriteWitch_attack;
    public GameObject? m_objCricleRange;
    public GameObject? objEffMagicCircle;
    public Transform? m_tranStartBullet;
    public BulletMove? _bullet;
    public List<Sprite> LIST_TOWER_SPRITE = [];
    public SpriteRenderer? sprTowerRender;
    public readonly float _wait = POSE_TIME;

    /// <summary>
    /// Carries the angle from AnimationWitch to EndPose, because a call invoked by name takes no
    /// argument. A later attack overwrites it, so the newest target decides the facing.
    /// </summary>
    private float poseAngle;

    public override void Init()
    {
        base.Init();
        objEffMagicCircle?.SetActive(false);
    }

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level) => ShowSprite(sprTowerRender, LIST_TOWER_SPRITE, objEffMagicCircle, _level);

    public override void Attack(Enemy _enemy)
    {
        if (!CanShoot(_enemy))
        {
            return;
        }

        // A target to the right gives 180; one to the left or at the same X gives 0.
        AnimationWitch(_enemy.GetCurrentPos().X > vCurrentPos.X ? 180f : 0f);
        _bullet = Fire<BulletMove>(ITEMS_POOLING.Bullet_TowerMagic, TheSound.SOUND_IN_GAME.attack_magic, m_tranStartBullet, _enemy) ?? _bullet;
    }

    /// <summary>The attack pose for 0.3 s, then the normal look turned to the angle (180 shows her mirrored).</summary>
    public void AnimationWitch(float _angle)
    {
        poseAngle = _angle;
        if (m_WitchSpriterRenderer is not null)
        {
            // Without an attack sprite she keeps the one she has, so missing art doesn't blank
            // her.
            m_WitchSpriterRenderer.Sprite = m_spriteWitch_attack ?? m_WitchSpriterRenderer.Sprite;
        }

        Invoke(nameof(EndPose), _wait);
    }

    public void EndPose()
    {
        if (m_WitchSpriterRenderer is null)
        {
            return;
        }

        m_WitchSpriterRenderer.Sprite = m_spriteWitch_normal ?? m_WitchSpriterRenderer.Sprite;
        // The turn about the Y axis waits until the pose is over, so during the pose she still has
        // her previous facing.
        m_WitchSpriterRenderer.Transform.EulerAngles = new Vector3(0, poseAngle, 0);
    }
}
