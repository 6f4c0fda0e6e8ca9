namespace Kestrelon.Game;

/// <summary>One enemy kind's numbers, shared by every enemy of the kind. All but the last two are content.</summary>
public class EnemiesData
{
    public ENEMY eEnemy;
    public string strName = "";
    public string strContent = "";
    public int iHeart;
    public int iConfig_Damage;
    public float fConfig_RangeToAttack;
    public float fConfig_AttackSpeed;
    public float fConfig_MoveSpeed;
    public int iConfig_BaseHp;
    public int iConfigCoin;
    public bool bIsInfantry;
    public bool bIsAirForece;
    public bool bIsBoss;

    public int _currentHP;
    public float _currentSpeed;

    /// <summary>
    /// Hit points of an enemy spawned in wave <paramref name="iCurrentWave"/> (1-based) of a level with
    /// <paramref name="iMaxWave"/> waves, at the difficulty and level of the player record; the first
    /// three levels get 80 %.
    /// </summary>
    public int GetHp(int iCurrentWave, int iMaxWave)
    {
        var player = TheDataManager.THE_PLAYER_DATA;
        var difficulty = player.GAME_DIFFICUFT;
        float hp = iConfig_BaseHp;
        if (iCurrentWave <= 10)
        {
            hp += iCurrentWave * EarlyFactor(difficulty);
        }
        else
        {
            var f = (float)iCurrentWave / iMaxWave;
            hp += iCurrentWave * LateFactor(difficulty, f);
        }

        var result = (int)hp;
        if (player.iCurrentLevel <= 2)
        {
            result = (int)(result * 0.8f);
        }

        _currentHP = result;
        return result;
    }

    /// <summary>The kind's table speed; the encyclopedia shows it.</summary>
    public float GetSpeed()
    {
        _currentSpeed = fConfig_MoveSpeed;
        return _currentSpeed;
    }

    /// <summary>
    /// The speed an enemy of this kind walks at in play: the table speed, slowed by each bought speed
    /// upgrade that concerns it (every enemy, flying or walking ones, bosses), one after the other.
    /// </summary>
    public float GetSpeedInPlay()
    {
        var speed = fConfig_MoveSpeed;
        speed = Slowed(speed, UPGRADE.Enemy_ReduceMovementSpeedAll, true);
        speed = Slowed(speed, UPGRADE.Enemy_ReduceMovementSpeed_Airforce, bIsAirForece);
        speed = Slowed(speed, UPGRADE.Enemy_ReduceMovementSpeed_Infantry, bIsInfantry);
        return Slowed(speed, UPGRADE.Boss_ReduceMovementSpeed, bIsBoss);
    }

    /// <summary>What one strike of this kind takes from a soldier, softened while the shield upgrade is bought.</summary>
    public int GetDamageToSoldier() => (int)Slowed(iConfig_Damage, UPGRADE.Enemy_ReduceDamage, true);

    private static float Slowed(float value, UPGRADE upgrade, bool concerns)
    {
        if (!concerns)
        {
            return value;
        }

        var upgrades = TheDataManager.Instance?.UPGRADE_DATA_MANAGER ?? GameContent.Current?.Upgrades;
        return upgrades?.Get(upgrade) is { bActived: true } config ? config.GetResuftValueConfig_Percent(value) : value;
    }

    private static int EarlyFactor(DIFFICUFT d) => d switch
    {
        DIFFICUFT.Normal => 5,
        DIFFICUFT.Hard => 6,
        DIFFICUFT.Nightmate => 7,
        _ => 0,
    };

    private static int LateFactor(DIFFICUFT d, float f) => d switch
    {
        DIFFICUFT.Normal => 5,
        DIFFICUFT.Hard => f < 0.5f ? 5 : f <= 0.7f ? 6 : 7,
        DIFFICUFT.Nightmate => f < 0.5f ? 6 : f <= 0.7f ? 8 : 10,
        _ => 0,
    };
}
