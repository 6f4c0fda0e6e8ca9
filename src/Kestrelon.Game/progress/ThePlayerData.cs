using System.Xml.Serialization;

namespace Kestrelon.Game;

/// <summary>
/// The one persistent record of the player. The public fields, in this order and then <see cref="GEM"/>,
/// are the elements of the save file, so neither their names nor their order may change.
/// </summary>
public class ThePlayerData
{
    public DIFFICUFT GAME_DIFFICUFT = DIFFICUFT.Normal;
    public bool TESTING_MODE;

    public bool UnlockTower_RocketLaucher;
    public bool UnlockTower_Poison;
    public bool UnlockTower_Thunder;
    public bool UnlockTower_Archer;
    public bool UnlockTower_Mage;
    public bool UnlockTower_Cannonner;
    public bool UnlockTower_Gunner;

    private int iPlayerGem = 80;

    public int iCurrentLevel;
    public int userId;

    public List<int> LIST_STAR_NORMAL = [];
    public List<int> LIST_STAR_HARD = [];
    public List<int> LIST_STAR_NIGHTMATE = [];

    public int iSkillGuardian = 2;
    public int iSkillFreeze = 2;
    public int iSkillBoomFromSky = 2;
    public int iSkillMineOnRoad = 2;
    public int iSkillPoison = 2;

    public List<string> LIST_ID_OF_UPGRADE_SYSTEM = [];
    public List<bool> LIST_VALUE_OF_UPGRADE_SYSTEM = [];

    public int iNumberOfGiftsReceived;
    public int iCurrentYear;
    public int iCurrentDayOfYear;

    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL = LEVEL_DIFFICIFT.Level_1;
    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_MODE_HARD = LEVEL_DIFFICIFT.Level_1;
    public LEVEL_DIFFICIFT CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE = LEVEL_DIFFICIFT.Level_1;

    public int iNumberOfTimePlayed_ModeNormal;
    public int iNumberOfTimePlayed_ModeHard;
    public int iNumberOfTimePlayed_ModeNightmate;

    public int iNumberOfWinning_1star_ModeNormal;
    public int iNumberOfWinning_2star_ModeNormal;
    public int iNumberOfWinning_3star_ModeNormal;
    public int iNumberOfWinning_1star_ModeHard;
    public int iNumberOfWinning_2star_ModeHard;
    public int iNumberOfWinning_3star_ModeHard;
    public int iNumberOfWinning_1star_ModeNightmate;
    public int iNumberOfWinning_2star_ModeNightmate;
    public int iNumberOfWinning_3star_ModeNightmate;

    public int iNumberOfDefeat_ModeNormal;
    public int iNumberOfDefeat_ModeHard;
    public int iNumberOfDefeat_ModeNightmate;

    public List<string> LIST_ID_OF_ARCHIVEMENT = [];
    public List<bool> LIST_VALUE_OF_ARCHIVEMENT = [];

    public int iPlayerScore;

    /// <summary>Set while the save file is being read, so that reading GEM does not write the file back.</summary>
    [ThreadStatic]
    internal static bool isReadingFile;

    /// <summary>The gem balance. Setting it saves the file at once; callers check affordability first.</summary>
    public int GEM
    {
        get => iPlayerGem;
        set
        {
            iPlayerGem = value;
            if (!isReadingFile)
            {
                TheDataManager.Instance?.SerialzerPlayerData();
            }
        }
    }

    /// <summary>A balance or count plus an amount, held at the ends of the int range instead of wrapping.</summary>
    public static int Plus(int _value, int _amount) => (int)Math.Clamp((long)_value + _amount, int.MinValue, int.MaxValue);

    public bool CheckUnlockTower(TOWER _tower) => _tower switch
    {
        TOWER.tower_rocket_laucher => UnlockTower_RocketLaucher,
        TOWER.tower_poison => UnlockTower_Poison,
        TOWER.tower_thunder => UnlockTower_Thunder,
        TOWER.tower_archer => UnlockTower_Archer,
        TOWER.tower_magic => UnlockTower_Mage,
        TOWER.tower_cannonner => UnlockTower_Cannonner,
        TOWER.tower_gunmen => UnlockTower_Gunner,
        _ => false,
    };

    /// <summary>Sets the kind's flag without saving; the tower-data setter that calls it saves.</summary>
    public void SetUnlockTower(TOWER _tower, bool _unlock)
    {
        switch (_tower)
        {
            case TOWER.tower_rocket_laucher: UnlockTower_RocketLaucher = _unlock; break;
            case TOWER.tower_poison: UnlockTower_Poison = _unlock; break;
            case TOWER.tower_thunder: UnlockTower_Thunder = _unlock; break;
            case TOWER.tower_archer: UnlockTower_Archer = _unlock; break;
            case TOWER.tower_magic: UnlockTower_Mage = _unlock; break;
            case TOWER.tower_cannonner: UnlockTower_Cannonner = _unlock; break;
            case TOWER.tower_gunmen: UnlockTower_Gunner = _unlock; break;
            default: break;
        }
    }

    /// <summary>How many levels have a <c>Normal</c> result.</summary>
    public int GetCurrentLevelOfPlayer() => LIST_STAR_NORMAL.Count;

    public int GetTotalStar(DIFFICUFT _mode)
    {
        var list = StarList(_mode);
        if (list is null)
        {
            return 0;
        }

        var total = 0;
        foreach (var star in list)
        {
            total += star;
        }

        return total;
    }

    /// <summary>
    /// Records a result without saving. A first <c>Normal</c> result appends and opens the level in the
    /// other two modes with 0; <c>Hard</c> and <c>Nightmate</c> only raise results that already exist.
    /// </summary>
    public void SetStar(int _level, int _star, DIFFICUFT _mode)
    {
        var list = StarList(_mode);
        if (list is null)
        {
            return;
        }

        if (_level >= 0 && list.Count > _level)
        {
            if (_star > list[_level])
            {
                list[_level] = _star;
            }

            return;
        }

        if (_mode != DIFFICUFT.Normal)
        {
            return;
        }

        LIST_STAR_NORMAL.Add(_star);
        if (LIST_STAR_NORMAL.Count > LIST_STAR_HARD.Count)
        {
            LIST_STAR_HARD.Add(0);
        }

        if (LIST_STAR_NORMAL.Count > LIST_STAR_NIGHTMATE.Count)
        {
            LIST_STAR_NIGHTMATE.Add(0);
        }
    }

    /// <summary>The stored stars, or -1 when the level has no result in that mode.</summary>
    public int GetStar(int _level, DIFFICUFT _mode)
    {
        var list = StarList(_mode);
        return list is not null && _level >= 0 && list.Count > _level ? list[_level] : -1;
    }

    /// <summary>The stock of a power-up; -1 for <c>Null</c> and any other value.</summary>
    public int GetNumberOfSkill(POWER_UP _skill) => _skill switch
    {
        POWER_UP.guardian => iSkillGuardian,
        POWER_UP.freeze => iSkillFreeze,
        POWER_UP.fire_of_lord => iSkillBoomFromSky,
        POWER_UP.mine_on_road => iSkillMineOnRoad,
        POWER_UP.poison => iSkillPoison,
        _ => -1,
    };

    /// <summary>Stores the stock of one of the five power-ups, then saves (also for other values).</summary>
    public void SetNumberOfSkill(POWER_UP _skill, int _value)
    {
        switch (_skill)
        {
            case POWER_UP.guardian: iSkillGuardian = _value; break;
            case POWER_UP.freeze: iSkillFreeze = _value; break;
            case POWER_UP.fire_of_lord: iSkillBoomFromSky = _value; break;
            case POWER_UP.mine_on_road: iSkillMineOnRoad = _value; break;
            case POWER_UP.poison: iSkillPoison = _value; break;
            default: break;
        }

        TheDataManager.Instance?.SerialzerPlayerData();
    }

    /// <summary>Keeps one entry per id (exact, case-sensitive match); does not save.</summary>
    public void SetActiveOfUpgradeSystem(string _id, bool _active)
    {
        var index = LIST_ID_OF_UPGRADE_SYSTEM.FindIndex(id => string.Equals(id, _id, StringComparison.Ordinal));
        if (index >= 0 && index < LIST_VALUE_OF_UPGRADE_SYSTEM.Count)
        {
            LIST_VALUE_OF_UPGRADE_SYSTEM[index] = _active;
            return;
        }

        if (index >= 0)
        {
            // A file whose flag list is shorter than its id list: pad so the two stay parallel.
            while (LIST_VALUE_OF_UPGRADE_SYSTEM.Count < index)
            {
                LIST_VALUE_OF_UPGRADE_SYSTEM.Add(false);
            }

            LIST_VALUE_OF_UPGRADE_SYSTEM.Add(_active);
            return;
        }

        LIST_ID_OF_UPGRADE_SYSTEM.Add(_id);
        LIST_VALUE_OF_UPGRADE_SYSTEM.Add(_active);
    }

    public bool GetActiveOfUpgradeSystem(string _id)
    {
        var index = LIST_ID_OF_UPGRADE_SYSTEM.FindIndex(id => string.Equals(id, _id, StringComparison.Ordinal));
        return index >= 0 && index < LIST_VALUE_OF_UPGRADE_SYSTEM.Count && LIST_VALUE_OF_UPGRADE_SYSTEM[index];
    }

    private List<int>? StarList(DIFFICUFT _mode) => _mode switch
    {
        DIFFICUFT.Normal => LIST_STAR_NORMAL,
        DIFFICUFT.Hard => LIST_STAR_HARD,
        DIFFICUFT.Nightmate => LIST_STAR_NIGHTMATE,
        _ => null,
    };
}
