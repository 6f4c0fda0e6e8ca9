using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// One tower kind's numbers: stat tables by level (four entries each), build price, unlock rules and texts,
/// with the stat and price formulas. Unlock state lives in the player record, not here.
/// </summary>
public class TowerData
{
    public TOWER eTower;
    public string strTowerName = "";
    public string strContent = "";
    public List<int> LIST_DAMAGE = [];
    public List<float> LIST_FIRE_RATE = [];
    public List<float> LIST_RANGE = [];
    public List<int> NUMBER_OF_BULLET = [];
    public int iBasePriceToBuild;
    public bool bCanKillInfantry;
    public bool bCanKillAirforce;
    private int _unitPrice_Damage;
    private int _unitPrice_Range;
    private int _unitPrice_FireRate;
    public int iLevelToUnlock;
    public int iPriceToUnlock_gem;
    public float iPriceToUnlock_dollar;
    public int iHp;
    public float fSpeedMove;

    /// <summary>The kind's icon (the tower panel, the shop, the encyclopedia); art, not read from the content file.</summary>
    public Sprite? sprIcon;

    /// <summary>Unlocked; setting a new value stores it, saves and refreshes the boards.</summary>
    public bool bUNLOCK
    {
        get => TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(eTower);
        set
        {
            if (value == TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(eTower))
            {
                return;
            }

            TheDataManager.THE_PLAYER_DATA.SetUnlockTower(eTower, value);
            TheDataManager.Instance?.SerialzerPlayerData();
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
        }
    }

    /// <summary>Unlocked; setting always stores and saves (the shop's purchase path).</summary>
    public bool IsUnlocked
    {
        get => TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(eTower);
        set
        {
            TheDataManager.THE_PLAYER_DATA.SetUnlockTower(eTower, value);
            TheDataManager.Instance?.SerialzerPlayerData();
        }
    }

    public int GetDamage(TOWER_LEVEL _level)
    {
        float damage = LIST_DAMAGE[(int)_level];
        if (ActiveUpgrade(GetUpgradeConfig_Damage()) is { } upgrade)
        {
            damage = upgrade.GetResuftValueConfig_Percent(damage);
        }

        return (int)damage;
    }

    public float GetFireRate(TOWER_LEVEL _level)
    {
        var rate = LIST_FIRE_RATE[(int)_level];
        if (ActiveUpgrade(UPGRADE.Other_MoreAttackSpeedForAllTower) is { } upgrade)
        {
            rate = upgrade.GetResuftValueConfig_Percent(rate);
        }

        return rate;
    }

    public float GetRange(TOWER_LEVEL _level)
    {
        var range = LIST_RANGE[(int)_level];
        if (ActiveUpgrade(GetUpgradeConfig_Range()) is { } upgrade)
        {
            range = upgrade.GetResuftValueConfig_Percent(range);
        }

        return range;
    }

    public int GetNumberOfBullet(TOWER_LEVEL _level) => NUMBER_OF_BULLET[(int)_level];

    /// <summary>Hit points of a soldier of this kind.</summary>
    public int GetHp()
    {
        float hp = iHp;
        if (ActiveUpgrade(UPGRADE.Reinforcement_MoreHp) is { } upgrade)
        {
            hp = upgrade.GetResuftValueConfig_Percent(hp);
        }

        return (int)hp;
    }

    /// <summary>
    /// The base price plus a variable part priced from the raw table values (damage × projectiles,
    /// range, attacks per second), which the kind's and then the general price upgrades reduce.
    /// </summary>
    public int GetPriceToBuild(TOWER_LEVEL _level)
    {
        var i = (int)_level;
        float p = (LIST_DAMAGE[i] * NUMBER_OF_BULLET[i] * _unitPrice_Damage)
            + (int)(LIST_RANGE[i] * _unitPrice_Range)
            + (int)(1f / LIST_FIRE_RATE[i] * _unitPrice_FireRate);
        if (ActiveUpgrade(GetUpgradeConfig_PriceBuild()) is { } own)
        {
            p = (int)own.GetResuftValueConfig_Percent(p);
        }

        if (ActiveUpgrade(UPGRADE.Other_ReducePriceTowerToBuildForAllTower) is { } all)
        {
            p = (int)all.GetResuftValueConfig_Percent(p);
        }

        return iBasePriceToBuild + (int)p;
    }

    /// <summary>The price of going from <paramref name="_level"/> to the next level.</summary>
    public int GetPriceToUpgrade(TOWER_LEVEL _level)
    {
        var factor = _level switch
        {
            TOWER_LEVEL.level_1 => 0.9f,
            TOWER_LEVEL.level_2 => 1.5f,
            TOWER_LEVEL.level_3 => 2.0f,
            _ => 1.2f,
        };
        return (int)(factor * GetPriceToBuild(_level));
    }

    /// <summary>45 % of what a tower of this level would cost to build.</summary>
    public int GetPriceToSell(TOWER_LEVEL _level) => (int)(0.45f * GetPriceToBuild(_level));

    public UpgradeConfig? GetUpgradeConfig_Damage() => Upgrades()?.Get(eTower switch
    {
        TOWER.tower_magic => UPGRADE.TowerMagic_MoreDamage,
        TOWER.tower_archer => UPGRADE.TowerArcher_MoreDamage,
        TOWER.tower_cannonner => UPGRADE.TowerCannonner_MoreDamage,
        TOWER.tower_gunmen => UPGRADE.TowerGunmen_MoreDamage,
        TOWER.tower_poison => UPGRADE.TowerPoison_MoreDamage,
        TOWER.tower_rocket_laucher => UPGRADE.TowerRocketLaucher_MoreDamage,
        TOWER.tower_thunder => UPGRADE.TowerThunder_MoreDamage,
        _ => (UPGRADE)(-1),
    });

    public UpgradeConfig? GetUpgradeConfig_Range() => Upgrades()?.Get(eTower switch
    {
        TOWER.tower_magic => UPGRADE.TowerMagic_MoreRange,
        TOWER.tower_archer => UPGRADE.TowerArcher_MoreRange,
        TOWER.tower_cannonner => UPGRADE.TowerCannonner_MoreRange,
        TOWER.tower_gunmen => UPGRADE.TowerGunmen_MoreRange,
        TOWER.tower_poison => UPGRADE.TowerPoison_MoreRange,
        TOWER.tower_rocket_laucher => UPGRADE.TowerRocketLaucher_MoreRange,
        TOWER.tower_thunder => UPGRADE.TowerThunder_MoreRange,
        _ => (UPGRADE)(-1),
    });

    public UpgradeConfig? GetUpgradeConfig_PriceBuild() => Upgrades()?.Get(eTower switch
    {
        TOWER.tower_magic => UPGRADE.TowerMagic_ReducePriceToBuild,
        TOWER.tower_archer => UPGRADE.TowerArcher_ReducePriceToBuild,
        TOWER.tower_cannonner => UPGRADE.TowerCannonner_ReducePriceToBuild,
        TOWER.tower_gunmen => UPGRADE.TowerGunmen_ReducePriceToBuild,
        TOWER.tower_poison => UPGRADE.TowerPoison_ReducePriceToBuild,
        TOWER.tower_rocket_laucher => UPGRADE.TowerRocketLaucher_ReducePriceToBuild,
        TOWER.tower_thunder => UPGRADE.TowerThunder_ReducePriceToBuild,
        _ => (UPGRADE)(-1),
    });

    /// <summary>Unlocks the kind for good once the player has reached its level.</summary>
    public void SetUnlockWithLevel(int _level)
    {
        if (!bUNLOCK && iLevelToUnlock <= _level)
        {
            bUNLOCK = true;
        }
    }

    /// <summary>Runs at start and after a game reset, before any price is asked.</summary>
    public void Init()
    {
        bUNLOCK = TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(eTower);
        SetUnlockWithLevel(TheDataManager.THE_PLAYER_DATA.GetCurrentLevelOfPlayer());
        _unitPrice_Damage = 1;
        _unitPrice_Range = 15;
        _unitPrice_FireRate = 20;
    }

    public void Reset() => bUNLOCK = false;

    private static DATA_CONFIG.UpgradeDataManager? Upgrades() => TheDataManager.Instance?.UPGRADE_DATA_MANAGER;

    private static UpgradeConfig? ActiveUpgrade(UpgradeConfig? config) => config is { bActived: true } ? config : null;

    private static UpgradeConfig? ActiveUpgrade(UPGRADE upgrade) => ActiveUpgrade(Upgrades()?.Get(upgrade));
}
