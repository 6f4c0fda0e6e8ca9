/*
 * Hits the target directly on each attack tick, with no projectile in between. Attack reduces the
 * enemy's hit points and then passes its position to ShowFire, which asks FlashAngle for one of
 * five directions and restarts the matching flash object. FlashAngle is static and depends only on
 * the two points.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>The gunner: damage at once and a muzzle flash in one of five directions.</summary>
public class TowerGunner : Tower
{
    public BulletArcher? _bullet;
    public GameObject? m_objCricleRange;
    public List<Kestrelon.Engine.Rendering.Sprite> LIST_TOWER_SPRITE = [];
    public Kestrelon.Engine.Rendering.SpriteRenderer? sprTowerRender;
    public GameObject? objEffMagicCircle;
    public GameObject? objFire_0;
    public GameObject? objFire_45;
    public GameObject? objFire_90;
    public GameObject? objFire_135;
    public GameObject? objFire_180;
    public float fAngle;

    public override void Init()
    {
        base.Init();
        objEffMagicCircle?.SetActive(false);
    }

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level) => ShowSprite(sprTowerRender, LIST_TOWER_SPRITE, objEffMagicCircle, _level);

    public override void Attack(Enemy _enemy)
    {
        // Tests the enemy's status directly rather than through CanShoot, so isInGameplay plays no
        // part here.
        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing || _enemy.eStatus == STATUS.Die)
        {
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.attack_gunmen);
        _enemy.HEALTH.ReduceHp(GetCurrentDamage());
        ShowFire(_enemy.GetCurrentPos());
        ShowShot();
    }

    /// <summary>Which flash an enemy at that point gets: 0/180 when above, 45/90/135 when below, ties to 90.</summary>
    public static int FlashAngle(Vector2 _posOfEnemy, Vector2 _tower)
    {
        var (tx, ty) = (_tower.X, _tower.Y);
        var e = _posOfEnemy;
        if (e.X > tx)
        {
            // Below or level with the tower, the larger offset decides. From a tower at (0, 0), an
            // enemy at (3, -1) gives 45, since 3 > 1, while (1, -3) and the tie (2, -2) give 90.
            return e.Y > ty ? 0 : (e.X - tx) > (ty - e.Y) ? 45 : 90;
        }

        // Equal X lands here too, so an enemy straight above gets 180 and one straight below gets
        // 90.
        return e.Y > ty ? 180 : (tx - e.X) > (ty - e.Y) ? 135 : 90;
    }

    public void ShowFire(Vector2 _posOfEnemy)
    {
        var flash = FlashAngle(_posOfEnemy, new Vector2(vCurrentPos.X, vCurrentPos.Y)) switch
        {
            0 => objFire_0,
            45 => objFire_45,
            135 => objFire_135,
            180 => objFire_180,
            _ => objFire_90,
        };
        if (flash is not null)
        {
            // Going off first makes a flash that is still on from the last shot go through a new
            // switch-on.
            flash.SetActive(false);
            flash.SetActive(true);
        }
    }
}
