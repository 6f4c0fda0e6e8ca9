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

        var o = TakeFromPool(ITEMS_POOLING.Bullet_TowerStone);
        if (o?.GetComponent<BulletStone>() is not { } stone)
        {
            return;
        }

        _bullet = stone;
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.attack_cannonner);
        stone.Shot(XY(m_StartBullet, vCurrentPos), _enemy, this);
        o.SetActive(true);
    }
}
