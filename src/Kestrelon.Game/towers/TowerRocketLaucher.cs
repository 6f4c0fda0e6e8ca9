/*
 * Fires pooled rockets at the current target on each tick of the attack timer. Attack checks
 * CanShoot, and Shot then either fires one rocket itself or starts a salvo in _wait that Update
 * carries on over the following frames. Both ways go through FireRocket and differ in the sound
 * they pass.
 */
namespace Kestrelon.Game;

/// <summary>The rocket launcher: one rocket at levels 1–2, always three, 0.2 s apart, at levels 3–4.</summary>
public class TowerRocketLaucher : Tower
{
    public const int SALVO = 3;

    public BulletArcher? _bullet;
    public GameObject? m_objCricleRange;
    public Transform? m_tranBulletPos1;
    public List<GameObject> LIST_TOWER_LEVEL = [];
    public readonly Volley _wait;

    private readonly Func<int, bool> moreRockets;
    private readonly Action<Enemy> salvoRocket;

    public TowerRocketLaucher()
    {
        _wait = new Volley(0.2f);
        // True for n = 0, 1 and 2 and false from 3 on; the record's projectile count isn't
        // consulted, though the build price still uses it.
        moreRockets = n => n < SALVO;
        salvoRocket = e => FireRocket(e, TheSound.SOUND_IN_GAME.attack_rocket_laucher);
    }

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level) => ShowBody(LIST_TOWER_LEVEL, _level);

    public override void Attack(Enemy _enemy)
    {
        if (!CanShoot(_enemy))
        {
            return;
        }

        Shot(_enemy);
    }

    public void Shot(Enemy _enemy)
    {
        if (eTowerLevel <= TOWER_LEVEL.level_2)
        {
            // Shot is public and can be called without Attack's guard, so it tests the enemy
            // again.
            if (_enemy.isInGameplay())
            {
                FireRocket(_enemy, TheSound.SOUND_IN_GAME.attack_magic);
            }

            return;
        }

        _wait.Start(_enemy, moreRockets, salvoRocket);
    }

    public bool IsShooting => _wait.Running > 0;

    protected override void Update() => _wait.Advance(moreRockets, salvoRocket);

    private void FireRocket(Enemy _enemy, TheSound.SOUND_IN_GAME sound)
    {
        // A dry pool leaves the last rocket in the field.
        _bullet = Fire<BulletArcher>(ITEMS_POOLING.Bullet_RocketLaucher, sound, m_tranBulletPos1, _enemy) ?? _bullet;
    }
}
