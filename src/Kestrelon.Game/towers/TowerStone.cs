/*
 * Fires one stone per accepted attack: Attack asks CanShoot first, then hands Fire the pool item,
 * the sound, the start point and the enemy.
 */
namespace Kestrelon.Game;

/// <summary>The stone tower: one stone on an arc per attack.</summary>
public class TowerStone : Tower
{
    public BulletStone? _bullet;
    public Transform? m_StartBullet;
    public GameObject? m_objCricleRange;
    public List<GameObject> LIST_TOWER_LEVEL = [];

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level) => ShowBody(LIST_TOWER_LEVEL, _level);

    public override void Attack(Enemy _enemy)
    {
        if (!CanShoot(_enemy))
        {
            return;
        }

        // When Fire returns null, _bullet keeps the stone of the last successful attack instead of
        // being cleared.
        _bullet = Fire<BulletStone>(ITEMS_POOLING.Bullet_TowerStone, TheSound.SOUND_IN_GAME.attack_cannonner, m_StartBullet, _enemy) ?? _bullet;
    }
}
