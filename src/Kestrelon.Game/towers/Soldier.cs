using System.Collections;
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// A foot soldier of the reinforcements: finds the nearest walking enemy in range, walks up to it,
/// strikes at the tower rhythm, is struck back, and dies when its hit points or its life time run out.
/// </summary>
public class Soldier : Tower
{
    public enum STATUS
    {
        Idiel = 0,
        Moving = 1,
        Attacking = 2,
        Die = 3,
    }

    public const float BASE_TIMELIFE = 30f;
    public const float STRIKE_REACH = 1.0f;

    public STATUS eStatus;
    public AudioClip? m_auSoundDie;
    public float fTimelife = BASE_TIMELIFE;
    public Transform? m_tranRender;
    public Transform? m_tranHp;
    public Transform? m_tranOfBullet;
    public Vector2 vDetalPos;
    public Vector2 vOldPos;
    public Animator? m_animator;
    public string m_aniMove = "walk";
    public string m_aniAttack = "attack";
    public string m_aniIdie = "idle";
    public string m_aniDie = "die";
    public int iCurrentHP;
    public GameObject? objBloodEff;
    public GameObject? objBloodMark;
    public Vector3 vHpBar = new(1, 0.9f, 0);
    public Vector2 vTargetPos;
    public Vector3 vRight = new(0, 180, 0);
    public Vector3 vLeft = new(0, 0, 0);

    /// <summary>The life time scheduled at start, after the life-time upgrades.</summary>
    public float fScheduledTimelife { get; private set; }

    public override void Init()
    {
        base.Init();
        iCurrentHP = GetMaxHp();
        var p = Transform.Position;
        vOldPos = new Vector2(p.X, p.Y);
        if (eTower == TOWER.soldier)
        {
            var rng = RandomCenter.Instance;
            vDetalPos = new Vector2(rng.GetFloatRange(0.2f, 0.8f), rng.GetFloatRange(-0.2f, 0.2f));
            SetStatus(STATUS.Moving);
            vTargetPos = vOldPos;
        }
        else
        {
            vTargetPos = vOldPos;
            vDetalPos = new Vector2(0.5f, 0.15f);
            SetStatus(STATUS.Idiel);
        }

        vHpBar = new Vector3(1, 0.9f, 0);
        if (m_tranHp is not null)
        {
            m_tranHp.LocalScale = vHpBar;
        }

        TimeLife();
    }

    public int GetMaxHp() => Math.Max(1, TOWER_DATA?.GetHp() ?? 1);

    /// <summary>
    /// The life time with the two life-time upgrades: each bought one lengthens it in turn, so buying the
    /// second adds to what the first gave (30 s, then ×1.3 and ×1.5 with the shipped percentages).
    /// </summary>
    public static float LifeTimeWithUpgrades(float _baseLife)
    {
        var life = _baseLife;
        var upgrades = TheDataManager.Instance?.UPGRADE_DATA_MANAGER ?? GameContent.Current?.Upgrades;
        if (upgrades?.Get(UPGRADE.Reinforcement_MoreTimelife30Percent) is { bActived: true } first)
        {
            life = first.GetResuftValueConfig_Percent(life);
        }

        if (upgrades?.Get(UPGRADE.Reinforcement_MoreTimelife50Percent) is { bActived: true } second)
        {
            life = second.GetResuftValueConfig_Percent(life);
        }

        return life;
    }

    public void TimeLife()
    {
        fScheduledTimelife = LifeTimeWithUpgrades(fTimelife);
        CancelInvoke(nameof(Die));
        Invoke(nameof(Die), fScheduledTimelife);
    }

    public void SetStatus(STATUS _status)
    {
        eStatus = _status;
        switch (_status)
        {
            case STATUS.Idiel:
                PlayClip(m_aniIdie);
                break;
            case STATUS.Moving:
                PlayClip(m_aniMove);
                break;
            case STATUS.Attacking:
                PlayClip(m_aniAttack);
                break;
            case STATUS.Die:
                Die();
                break;
        }
    }

    private void PlayClip(string clip)
    {
        if (m_animator is null || !m_animator.HasState(clip))
        {
            return;
        }

        if (!m_animator.GetCurrentState().IsName(clip))
        {
            m_animator.Play(clip);
        }
    }

    /// <summary>Only a soldier of kind <c>soldier</c> looks for a walking enemy; fliers are never chosen.</summary>
    public override void FindCurrentEnemy()
    {
        if (eTower != TOWER.soldier)
        {
            return;
        }

        CURRENT_ENEMY = TheEnemyPooling.Instance?.FindNearestEnemy(new Vector2(vCurrentPos.X, vCurrentPos.Y), fCurrentRange, ENEMY_KIND.Infantry);
    }

    protected override void Update()
    {
        if (eStatus != STATUS.Die)
        {
            MoveToEnemy(CURRENT_ENEMY);
        }
    }

    public void MoveToEnemy(Enemy? _enemy)
    {
        var here = new Vector2(Transform.Position.X, Transform.Position.Y);
        if (_enemy is not null && _enemy.IsAlive && _enemy.isInGameplay())
        {
            vTargetPos = _enemy.GetCurrentPos() + vDetalPos;
            SetStatus(here == vTargetPos ? STATUS.Attacking : STATUS.Moving);
        }
        else
        {
            if (eStatus == STATUS.Attacking)
            {
                SetStatus(STATUS.Moving);
                CURRENT_ENEMY = null;
            }

            // Without a target the soldier always heads for its post, also when the target was lost on
            // the way there (otherwise it would stay where the enemy fell).
            vTargetPos = vOldPos;

            if (here == vTargetPos)
            {
                SetStatus(STATUS.Idiel);
            }
        }

        MoveTo(vTargetPos);
    }

    public void MoveTo(Vector2 _target)
    {
        var p = Transform.Position;
        if (m_tranRender is not null)
        {
            m_tranRender.LocalEulerAngles = _target.X > p.X ? vRight : vLeft;
        }

        var speed = TOWER_DATA?.fSpeedMove ?? 1f;
        var next = BulletMove.MoveTowards(new Vector2(p.X, p.Y), _target, speed * Time.DeltaTime);
        vCurrentPos = new Vector3(next.X, next.Y, next.Y);
        Transform.Position = vCurrentPos;
    }

    public override void Attack(Enemy _enemy)
    {
        if (TheGameStatusManager.CURRENT_STATUS != TheGameStatusManager.GAME_STATUS.Playing || eStatus == STATUS.Die || !_enemy.isInGameplay())
        {
            return;
        }

        SetStatus(STATUS.Attacking);
        if (Vector2.Distance(_enemy.GetCurrentPos(), GetCurrentPos()) < STRIKE_REACH)
        {
            TheSound.Instance?.PlayerSoundSoldierAttack();
            _enemy.SetSoldierAttack(this);
            _enemy.HEALTH.ReduceHp(GetCurrentDamage());
        }
    }

    public override Vector2 GetCurrentPos() => GameObject.IsAlive ? base.GetCurrentPos() : new Vector2(1000, 1000);

    /// <summary>A blow of an enemy; at 0 hit points or fewer the soldier dies.</summary>
    public void ReduceHP(int _damage)
    {
        if (eStatus == STATUS.Die)
        {
            return;
        }

        objBloodEff = TheObjPoolingManager.Spawn(ITEMS_POOLING.BloodOfEnemy, Transform.Position + new Vector3(0, 0.3f, 0));
        iCurrentHP -= _damage;
        ShowHpBar(m_tranHp, iCurrentHP, GetMaxHp());
        if (iCurrentHP <= 0)
        {
            objBloodMark = TheObjPoolingManager.Spawn(ITEMS_POOLING.BloodMark, Transform.Position);
            SetStatus(STATUS.Die);
        }
    }

    public void ShowHpBar(Transform? _bar, float _currentHp, float _maxHp)
    {
        if (_bar is null)
        {
            return;
        }

        vHpBar = new Vector3(Math.Max(_currentHp / _maxHp, 0), vHpBar.Y, vHpBar.Z);
        _bar.LocalScale = vHpBar;
    }

    /// <summary>The end: a last blood splash, the death sound, every timer cancelled, the object removed. No respawn.</summary>
    public void Die()
    {
        if (!GameObject.IsAlive)
        {
            return;
        }

        eStatus = STATUS.Die;
        TheObjPoolingManager.Spawn(ITEMS_POOLING.BloodOfEnemy, Transform.Position + new Vector3(0, 0.3f, 0));
        if (m_auSoundDie is not null)
        {
            TheSound.Instance?.PlaySound(m_auSoundDie);
        }

        CancelInvoke();
        GameObject.Destroy(GameObject);
    }

    /// <summary>Heals a soldier within 2 of the point: +30 five times, a second apart, never above the maximum.</summary>
    public void SkillAddMoreHP(Vector2 _pos)
    {
        if (Vector2.Distance(_pos, GetCurrentPos()) < 2.0f && IsActiveAndEnabled)
        {
            StartCoroutine(IeAddHp());
        }
    }

    public IEnumerator IeAddHp()
    {
        for (var i = 0; i < 5; i++)
        {
            iCurrentHP = Math.Min(iCurrentHP + 30, GetMaxHp());
            ShowHpBar(m_tranHp, iCurrentHP, GetMaxHp());
            yield return HealPause;
        }
    }

    private static readonly WaitForSeconds HealPause = new(1f);

    public void SetMove(Vector2 _pos)
    {
        vOldPos = _pos;
        vTargetPos = _pos;
        SetStatus(STATUS.Moving);
    }

    public void Rotation(float angle)
    {
        if (m_tranRender is not null)
        {
            m_tranRender.LocalEulerAngles = new Vector3(0, angle, 0);
        }
    }
}
