/*
 * Fires one pooled shell per attack tick that passes CanShoot; the level changes the body shown
 * and the stats, not the number of shells.
 */
namespace Kestrelon.Game;

/// <summary>The poison tower: one poison shell on an arc per attack.</summary>
public class TowerPoision : Tower
{
    public BulletArcher? _bullet;
    public GameObject? m_objCricleRange;
    public Transform? m_tranBulletPos;
    public List<GameObject> LIST_TOWER_LEVEL = [];

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level) => ShowBody(LIST_TOWER_LEVEL, _level);

    public override void Attack(Enemy _enemy)
    {
        if (!CanShoot(_enemy))
        {
            return;
        }

        // Fire returns null when no shell is free, and the field then keeps the last one fired.
        _bullet = Fire<BulletArcher>(ITEMS_POOLING.Bullet_Posion, TheSound.SOUND_IN_GAME.attack_poison, m_tranBulletPos, _enemy) ?? _bullet;
    }
}
