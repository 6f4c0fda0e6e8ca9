/*
 * Turns each tick of the attack timer set up in Tower.Init into arrows for the current target.
 * Attack checks CanShoot and passes on to Shot, which fires a single arrow at the two lower levels
 * and starts the volley in _wait at the upper ones. Update advances that volley with the delegates
 * built in the constructor, and both paths end in FireArrow, which draws from the pool through
 * Fire.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>The archer tower: one arrow at levels 1–2, a volley of its level's arrow count, 0.2 s apart, at levels 3–4.</summary>
public class TowerArcher : Tower
{
    public BulletArcher? _bullet;
    public Transform? m_StartBullet1;
    public SpriteRenderer? m_ArcherRender;
    public Sprite? m_sprArcher_normal;
    public Sprite? m_sprArcher_attack;
    public GameObject? m_objCricleRange;
    public List<Sprite> LIST_TOWER_SPRITE = [];
    public SpriteRenderer? sprTowerRender;
    public GameObject? objEffMagicCircle;
    public readonly Volley _wait;

    private readonly Func<int, bool> moreArrows;
    private readonly Action<Enemy> oneArrow;

    public TowerArcher()
    {
        _wait = new Volley(0.2f);
        // Reads the level on each call, so an upgrade in mid-volley changes the count at once.
        // With a count of 3 it holds for n = 0, 1 and 2; without a record it is false.
        moreArrows = n => TOWER_DATA is { } d && n < d.GetNumberOfBullet(eTowerLevel);
        oneArrow = e => FireArrow(e, false);
    }

    public override void Init()
    {
        base.Init();
        // Must come before SetTowerRender, which switches the circle on at level 4 and never off.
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

        Shot(_enemy);
    }

    /// <summary>The shot routine of one attack.</summary>
    public void Shot(Enemy _enemy)
    {
        if (eTowerLevel <= TOWER_LEVEL.level_2)
        {
            if (_enemy.isInGameplay())
            {
                FireArrow(_enemy, true);
            }

            return;
        }

        _wait.Start(_enemy, moreArrows, oneArrow);
    }

    /// <summary>Whether a volley is still running (its last pause included).</summary>
    public bool IsShooting => _wait.Running > 0;

    protected override void Update() => _wait.Advance(moreArrows, oneArrow);

    private void FireArrow(Enemy _enemy, bool place)
    {
        if (Fire<BulletArcher>(ITEMS_POOLING.Bullet_TowerArcher, TheSound.SOUND_IN_GAME.attack_archer, m_StartBullet1, _enemy) is not { } arrow)
        {
            return;
        }

        _bullet = arrow;
        if (place && m_StartBullet1 is not null)
        {
            // Fire hands the shot only X and Y and has switched it on by now, so this later write
            // also brings in the start point's Z.
            arrow.Transform.Position = m_StartBullet1.Position;
            arrow.Transform.EulerAngles = new Vector3(0, 0, 90);
        }
    }
}
