using System.Collections;
using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>The status of one enemy.</summary>
public enum STATUS
{
    Init = 0,
    Moving = 1,
    Attacking = 2,
    Die = 3,
    CompleteMission = 4,
}

/// <summary>
/// One pooled enemy: its status machine, its reactions to skills, blasts and poison, and its fight with
/// a soldier that engaged it. Towers and soldiers find it; all damage goes through <see cref="HEALTH"/>.
/// </summary>
public class Enemy : Behaviour
{
    public ENEMY eEnemyID;
    private STATUS status;

    /// <summary>The status; only a moving enemy walks, so the walker is told of every change.</summary>
    public STATUS eStatus
    {
        get => status;
        set
        {
            status = value;
            m_EnemyMove?.SetWalking(value == STATUS.Moving);
        }
    }

    public bool ALIVE;
    public AudioClip? m_auEnemyDie;
    public Health HEALTH = new();
    public EnemyMove? m_EnemyMove;
    public Transform? m_tranform;
    public GameObject? m_gameobject;
    public Transform? m_tranBodyPoint;
    public Transform? tranHPBar;
    public Soldier? CURRENT_SOLDIER_TARGET;
    public EnemyAnimation? m_enemyAnimation;
    public EnemiesData? DATA;
    public bool bIsFreeze;

    public readonly WaitForSeconds _wait = new(1.0f);

    private TheSkillManager? subscribedSkills;

    protected override void Awake()
    {
        m_gameobject = GameObject;
        m_tranform = Transform;
        m_EnemyMove = GetComponent<EnemyMove>();
        m_enemyAnimation = GetComponent<EnemyAnimation>();
        if (m_enemyAnimation is not null)
        {
            m_enemyAnimation.DeathFinished += FinishDying;
        }

        DATA = LookUpData(eEnemyID);
    }

    /// <summary>The kind's record from the data manager (or the loaded content when no manager runs).</summary>
    public static EnemiesData? LookUpData(ENEMY kind) =>
        TheDataManager.Instance?.ENEMY_DATA_MANAGER.Get(kind) ?? GameContent.Current?.Enemies.Get(kind);

    // The first run after creation puts the enemy on its road; this is how the boss starts.
    protected override void Start() => SetStatus(STATUS.Init);

    // Made once: a pooled enemy subscribes each time it is switched on, and a method group would be a new delegate each time.
    private UsedSkill? powerUpHandler;
    private EventOfWeapon? rocketHandler;

    protected override void OnEnable()
    {
        powerUpHandler ??= HandlePowerUp;
        rocketHandler ??= HitRocket;
        subscribedSkills = TheSkillManager.Instance;
        if (subscribedSkills is not null)
        {
            subscribedSkills.OnUsedPower += powerUpHandler;
        }

        TheEventManager.OnRocketHit += rocketHandler;
    }

    protected override void OnDisable()
    {
        if (subscribedSkills is not null)
        {
            subscribedSkills.OnUsedPower -= powerUpHandler;
            subscribedSkills = null;
        }

        TheEventManager.OnRocketHit -= rocketHandler;
    }

    public void SetStatus(STATUS _status)
    {
        eStatus = _status;
        switch (_status)
        {
            case STATUS.Init:
                // A pooled enemy that was frozen when it died comes back able to walk and fight.
                bIsFreeze = false;
                HEALTH.Init(this);
                m_EnemyMove?.Init();
                ALIVE = true;
                TheEventManager.PostEvent_OnEnemyIsBorn(this);
                SetStatus(STATUS.Moving);
                break;
            case STATUS.Moving:
                m_enemyAnimation?.Play(EnemyAnimation.ANI.Move, DATA is { bIsBoss: true } ? 0.5f : 1.0f);
                break;
            case STATUS.Attacking:
                m_EnemyMove?.Rotation(0);
                m_enemyAnimation?.Play(EnemyAnimation.ANI.Attack, 1.0f);
                break;
            case STATUS.Die:
                ALIVE = false;
                // Its pending swings, freeze end and poison ticks end with it, as they would when it is switched off.
                CancelInvoke();
                if (m_auEnemyDie is not null)
                {
                    TheSound.Instance?.PlaySound(m_auEnemyDie);
                }

                TheEventManager.PostEvent_OnEnemyIsDetroyOnRoad(this);

                // The coins are paid and it is off the list of targets; it goes back to its pool once it has fallen.
                if (m_enemyAnimation is null || !m_enemyAnimation.PlayDeath())
                {
                    Park();
                }

                break;
            case STATUS.CompleteMission:
                ALIVE = false;
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.heart);
                TheEventManager.PostEvent_OnEnemyCompletedRoad(this);
                Park();
                break;
        }
    }

    public bool isStatus(STATUS _status) => eStatus == _status;

    public Vector2 GetCurrentPos()
    {
        var p = Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Alive and inside the playing field box (bounds included): only then can it be targeted or hurt.</summary>
    public bool isInGameplay()
    {
        if (!ALIVE)
        {
            return false;
        }

        var p = Transform.Position;
        return p.X >= -LevelValidator.FIELD_X && p.X <= LevelValidator.FIELD_X && p.Y >= -LevelValidator.FIELD_Y && p.Y <= LevelValidator.FIELD_Y;
    }

    public Vector2 GetBodyPoint()
    {
        var p = (m_tranBodyPoint ?? Transform).Position;
        return new Vector2(p.X, p.Y);
    }

    public void SetSoldierAttack(Soldier _soldier)
    {
        CURRENT_SOLDIER_TARGET = _soldier;
        if (!IsInvoking(nameof(AttackSoldier)))
        {
            InvokeRepeating(nameof(AttackSoldier), 0.05f, Math.Max(0.01f, DATA?.fConfig_AttackSpeed ?? 1f));
        }
    }

    public void AttackSoldier()
    {
        var soldier = CURRENT_SOLDIER_TARGET;
        if (soldier is null || DATA is null)
        {
            CancelInvoke(nameof(AttackSoldier));
            return;
        }

        // A soldier that died is not fought on where it fell: that held the enemy off its road for good
        // and the wave never ended.
        if (!soldier.IsAlive)
        {
            CURRENT_SOLDIER_TARGET = null;
            CancelInvoke(nameof(AttackSoldier));
            if (!bIsFreeze && !isStatus(STATUS.Moving))
            {
                SetStatus(STATUS.Moving);
            }

            return;
        }

        var sp = soldier.Transform.Position;
        var d = Vector2.Distance(GetCurrentPos(), new Vector2(sp.X, sp.Y));
        if (d < DATA.fConfig_RangeToAttack)
        {
            if (!bIsFreeze)
            {
                SetStatus(STATUS.Attacking);
                if (soldier.IsAlive)
                {
                    soldier.ReduceHP(DATA.GetDamageToSoldier());
                }
            }

            m_EnemyMove?.Rotation(sp.X > Transform.Position.X ? 0 : 180);
        }
        else if (!isStatus(STATUS.Moving))
        {
            SetStatus(STATUS.Moving);
            CancelInvoke(nameof(AttackSoldier));
        }
    }

    public void ExitFreezingMode()
    {
        bIsFreeze = false;
        if (DATA is not null)
        {
            DATA._currentSpeed = DATA.GetSpeedInPlay();
            if (m_EnemyMove is not null)
            {
                m_EnemyMove.fMoveSpeed = DATA._currentSpeed;
            }
        }

        SetStatus(STATUS.Moving);
    }

    /// <summary>Entering a poison pond: ten ticks, one a second, of 5 % of the spawn hit points + 10; ponds stack.</summary>
    public void HitPondOfPoison()
    {
        if (IsActiveAndEnabled)
        {
            // Ten one-second ticks as timers: pooled entries, so a busy pond allocates nothing.
            for (var i = 1; i <= 10; i++)
            {
                Invoke(nameof(PoisonTick), i);
            }
        }
    }

    public void HitRocket(Vector2 _pos, int _damage)
    {
        if (Vector2.Distance(GetBodyPoint(), _pos) < 0.65f)
        {
            HEALTH.ReduceHp(_damage);
        }
    }

    public void HandlePowerUp(POWER_UP _powerUp, Vector2 _pos)
    {
        // A falling enemy is past harm, and a freeze would stop its fall short of the pool.
        if (!ALIVE)
        {
            return;
        }

        var d = Vector2.Distance(GetCurrentPos(), _pos);
        switch (_powerUp)
        {
            case POWER_UP.fire_of_lord:
            case POWER_UP.mine_on_road:
                if (d < UpgradeValue(UPGRADE.Skill_MoreRangeForFireFromSky, 2.0f))
                {
                    HEALTH.ReduceHp(_powerUp == POWER_UP.mine_on_road ? MineDamage() : BLAST_DAMAGE);
                }

                break;
            case POWER_UP.freeze:
                if (d <= 3.0f)
                {
                    Freeze();
                }

                break;
        }
    }

    /// <summary>What a fireball or a mine takes from every enemy inside its blast.</summary>
    public const int BLAST_DAMAGE = 100;

    /// <summary>A mine's blast, raised by the mine upgrade's percentage while it is bought.</summary>
    public static int MineDamage()
    {
        var config = TheDataManager.Instance?.UPGRADE_DATA_MANAGER.Get(UPGRADE.Skill_MoreRangeForMineOnRoad) ?? GameContent.Current?.Upgrades.Get(UPGRADE.Skill_MoreRangeForMineOnRoad);
        return config is { bActived: true } ? (int)config.GetResuftValueConfig_Percent(BLAST_DAMAGE) : BLAST_DAMAGE;
    }

    /// <summary>The upgrade's default value, changed by its percentage while it is bought.</summary>
    public static float UpgradeValue(UPGRADE _upgrade, float _fallback)
    {
        var config = TheDataManager.Instance?.UPGRADE_DATA_MANAGER.Get(_upgrade) ?? GameContent.Current?.Upgrades.Get(_upgrade);
        if (config is null)
        {
            return _fallback;
        }

        float value = config.fValueDefaul;
        return config.bActived ? config.GetResuftValueConfig_Percent(value) : value;
    }

    private void Freeze()
    {
        bIsFreeze = true;
        m_enemyAnimation?.Stop();
        if (m_EnemyMove is not null)
        {
            m_EnemyMove.fMoveSpeed = 0;
        }

        var t = UpgradeValue(UPGRADE.Skill_MoreTimeForFreeze, 3.0f);
        Invoke(nameof(ExitFreezingMode), t);
        var body = (m_tranBodyPoint ?? Transform).Position;
        var eff = TheObjPoolingManager.Instance?.GetObj(ITEMS_POOLING.FreezeEff).GetItem();
        if (eff is not null)
        {
            eff.Transform.Position = body - new Vector3(0, 0, 0.01f);
            eff.Transform.LocalScale = Vector3.One * (DATA is { bIsBoss: true } ? 2f : 1f);
            if (eff.GetComponent<PooledEffect>() is { } life)
            {
                life.fLifeTime = t;
            }

            eff.SetActive(true);
        }
    }

    private void PoisonTick() => HEALTH.ReduceHp((int)(HEALTH.iOriginalHp * 0.05f) + 10);

    private void FinishDying()
    {
        if (eStatus == STATUS.Die)
        {
            Park();
        }
    }

    private void Park()
    {
        Transform.Position = new Vector3(1000, 1000, 0);
        GameObject.SetActive(false);
    }
}
