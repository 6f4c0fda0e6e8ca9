/*
 * Strikes the target at once instead of sending a projectile from the pool. SetTowerRender picks
 * the lightning objects for the level, so it has to run before Attack has any to draw with; Start
 * and UpgradeTower both call it. Attack then draws the lightning to the body point, places the
 * flash and reduces the enemy's hit points in the same call, and a delayed HideThunder ends the
 * flash.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>The thunder tower: lightning to the target's body and a thunder flash, damage at once.</summary>
public class TowerElectric : Tower
{
    public const float THUNDER_TIME = 0.2f;

    public BulletArcher? _bullet;
    public GameObject? m_objCricleRange;
    public GameObject? m_objThunder;
    public Transform? m_tranBulletPos;
    public TheElectric? m_MainTheElectric1;
    public TheElectric? m_MainTheElectric2;
    public List<GameObject> LIST_TOWER_LEVEL = [];
    public List<TheElectric> LIST_ELECTRIC_LEVEL = [];
    public readonly float _wait = THUNDER_TIME;

    public override void ShowCircle() => ShowRangeCircle(m_objCricleRange);

    public override void SetTowerRender(TOWER_LEVEL _level)
    {
        ShowBody(LIST_TOWER_LEVEL, _level);
        if (_level == TOWER_LEVEL.level_4)
        {
            // Level 4 uses two lightnings, entries 3 and 4 of the list; the other levels use the
            // one at their own index. A list that is too short gives null, and Attack then skips
            // that lightning but still does the damage.
            m_MainTheElectric1 = LIST_ELECTRIC_LEVEL.Count > 3 ? LIST_ELECTRIC_LEVEL[3] : null;
            m_MainTheElectric2 = LIST_ELECTRIC_LEVEL.Count > 4 ? LIST_ELECTRIC_LEVEL[4] : null;
        }
        else
        {
            m_MainTheElectric1 = (int)_level < LIST_ELECTRIC_LEVEL.Count ? LIST_ELECTRIC_LEVEL[(int)_level] : null;
            m_MainTheElectric2 = null;
        }
    }

    public override void Attack(Enemy _enemy)
    {
        if (!CanShoot(_enemy))
        {
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.attack_thunder);
        var body = _enemy.GetBodyPoint();
        m_MainTheElectric1?.ShowElectric(body);
        m_MainTheElectric2?.ShowElectric(body);
        // The body point is two-dimensional, so the depth comes from the body transform, or from
        // the enemy's own transform when it has none.
        ShowThunder(new Vector3(body, (_enemy.m_tranBodyPoint ?? _enemy.Transform).Position.Z));
        _enemy.HEALTH.ReduceHp(GetCurrentDamage());
        ShowShot();
    }

    public static float ThunderScale(TOWER_LEVEL _level) => _level switch
    {
        TOWER_LEVEL.level_1 => 2.0f,
        TOWER_LEVEL.level_2 => 2.3f,
        TOWER_LEVEL.level_3 => 2.6f,
        _ => 3.0f,
    };

    /// <summary>The thunder flash at the point, sized by level, for 0.2 s.</summary>
    public void ShowThunder(Vector3 _pos)
    {
        if (m_objThunder is null)
        {
            return;
        }

        m_objThunder.Transform.Position = _pos + new Vector3(0, 0, -0.02f);
        var s = ThunderScale(eTowerLevel);
        m_objThunder.Transform.LocalScale = new Vector3(s, s, s);
        m_objThunder.SetActive(true);
        // Drops the hide still pending from the previous flash. With flashes at 0 s and 0.15 s the
        // object goes off at 0.35 s; without this line the first hide would cut the second flash
        // at 0.2 s.
        CancelInvoke(nameof(HideThunder));
        Invoke(nameof(HideThunder), _wait);
    }

    public void HideThunder() => m_objThunder?.SetActive(false);
}
