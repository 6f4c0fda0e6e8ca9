/*
 * Fixes the numbers and names that content, saves, scene loading and balance rules agree on, as
 * enumerations nested in one static class. Values are written out, so reordering lines changes
 * nothing, while renumbering or renaming a member does. MySceneManager turns SCENE members into
 * scene names, MyGeneric_Platform compares PLATFORM members, and EnemiesData branches on DIFFICUFT
 * and looks up UPGRADE members. The one method goes the other way, from text to a POWER_UP, by
 * comparing member names.
 */
namespace Kestrelon.Game;

/// <summary>
/// The game's shared identifier sets. Numbers are stored in content and save files and index lists,
/// and some names are used as text (scene names, save-file keys, skill ids), so neither may change.
/// </summary>
public static class TheEnumManager
{
    /// <summary>
    /// MyGeneric_Platform.Get compares this value with each record's ePlatform, so a record's place
    /// in the list matters only when two records share a platform.
    /// </summary>
    public enum PLATFORM
    {
        android = 0,
        ios = 1,
        webgl = 2,
        standalone = 3,
    }

    public enum KIND_OF_MAPS
    {
        GlassMap = 0,
        RedLand = 1,
        SnowLand = 2,
    }

    /// <summary>
    /// EnemiesData picks its hit points per wave by this value: wave 10 adds 50, 60 or 70 for
    /// Normal, Hard or Nightmate. A member added here gets a factor of 0 there, so no growth by
    /// wave, until both EarlyFactor and LateFactor handle it.
    /// </summary>
    public enum DIFFICUFT
    {
        Normal = 0,
        Hard = 1,
        Nightmate = 2,
    }

    /// <summary>
    /// The value is one less than the number in the name: Level_1 is 0 and Level_10 is 9.
    /// </summary>
    public enum LEVEL_DIFFICIFT
    {
        Level_1 = 0,
        Level_2 = 1,
        Level_3 = 2,
        Level_4 = 3,
        Level_5 = 4,
        Level_6 = 5,
        Level_7 = 6,
        Level_8 = 7,
        Level_9 = 8,
        Level_10 = 9,
    }

    public enum ITEMS
    {
        Background = 0,
        PointBuilding = 1,
        Tower = 2,
        Hero = 3,
        StartingWaveMark = 4,
    }

    public enum ITEMS_POOLING
    {
        Bullet_TowerStone = 0,
        Bullet_TowerArcher = 1,
        Bullet_TowerMagic = 2,
        BowDetail = 3,
        CrackHole = 4,
        BloodOfEnemy = 5,
        Explosion_of_mine = 6,
        FreezeEff = 7,
        Smock = 8,
        FireFromSky = 9,
        CircleLight_Freeze = 10,
        BloodMark = 11,
        CircleLight_Hero = 12,
        Bullet_RocketLaucher = 13,
        Explosion_of_Rocket = 14,
        Bullet_Posion = 15,
        Explosion_Poision = 16,
        EffEnemyText = 17,
    }

    /// <summary>
    /// MySceneManager passes the member's name to SceneManager.LoadScene and compares it with the
    /// active scene's name, so each name used there must match a scene exactly. Gameplay is 0,
    /// hence also what CURRENT_SCENE reads before the first switch has finished.
    /// </summary>
    public enum SCENE
    {
        Gameplay = 0,
        LevelSelection = 1,
        Menu = 2,
        Upgrade = 3,
        EndGame = 4,
        Encyclopedia = 5,
    }

    /// <summary>
    /// Value 4, soldier, breaks the run of tower_ names, so a loop over the numbers meets it
    /// between tower_cannonner and tower_gunmen.
    /// </summary>
    public enum TOWER
    {
        tower_soldier = 0,
        tower_magic = 1,
        tower_archer = 2,
        tower_cannonner = 3,
        soldier = 4,
        tower_gunmen = 5,
        tower_poison = 6,
        tower_rocket_laucher = 7,
        tower_thunder = 8,
    }

    public enum TOWER_LEVEL
    {
        level_1 = 0,
        level_2 = 1,
        level_3 = 2,
        level_4 = 3,
    }

    public enum GEM_PACK
    {
        gempack_1 = 0,
        gempack_2 = 1,
        gempack_3 = 2,
        gempack_4 = 3,
        gempack_5 = 4,
        gempack_6 = 5,
        gempack_7 = 6,
    }

    public enum COIN_PACK
    {
        coinpack_1 = 0,
        coinpack_2 = 1,
        coinpack_3 = 2,
        coinpack_4 = 3,
        coinpack_5 = 4,
        coinpack_6 = 5,
    }

    /// <summary>
    /// Names starting with enemy_ hold 0 to 32 and those starting with boss_ hold 33 to 49. The
    /// next free number is 50, so a new ordinary enemy would fall after the bosses. EnemiesData
    /// decides boss treatment by its bIsBoss flag, not by this range.
    /// </summary>
    public enum ENEMY
    {
        enemy_bad = 0,
        enemy_bandit_with_axe = 1,
        enemy_bandit_with_knife = 2,
        enemy_bandit_with_sword = 3,
        enemy_bandit_with_woodden_mace = 4,
        enemy_bandit_with_woodden_sword = 5,
        enemy_bandit_with_mace = 6,
        enemy_bone = 7,
        enemy_bug = 8,
        enemy_executioner = 9,
        enemy_fat_man = 10,
        enemy_mercenary_green = 11,
        enemy_mercenary_red_hair = 12,
        enemy_red_bull = 13,
        enemy_snail = 14,
        enemy_spide_blue = 15,
        enemy_spide_gray = 16,
        enemy_spide_red = 17,
        enemy_spide_yellow = 18,
        enemy_the_dead = 19,
        enemy_wofl_blue = 20,
        enemy_wofl_gray = 21,
        enemy_wofl_green = 22,
        enemy_wofl_horn_blue = 23,
        enemy_wofl_horn_gray = 24,
        enemy_wofl_horn_green = 25,
        enemy_wofl_soldier_blue = 26,
        enemy_wofl_soldier_gray = 27,
        enemy_wofl_soldier_green = 28,
        enemy_soldier_axe = 29,
        enemy_soldier_sword = 30,
        enemy_flying_wood = 31,
        enemy_airship = 32,
        boss_bad = 33,
        boss_bear = 34,
        boss_bone = 35,
        boss_kingkong = 36,
        boss_sung_bo = 37,
        boss_toc_vang = 38,
        boss_ariship = 39,
        boss_bad_black = 40,
        boss_bandit_with_sword = 41,
        boss_bandit_with_woodden_mace = 42,
        boss_bug = 43,
        boss_flying_wood = 44,
        boss_spide_blue = 45,
        boss_spide_red = 46,
        boss_the_dead = 47,
        boss_bandit_with_mace = 48,
        boss_spide_yellow = 49,
    }

    public enum ENEMY_KIND
    {
        All = 0,
        Airforce = 1,
        Infantry = 2,
    }

    /// <summary>
    /// The star boards come in two runs of three in DIFFICUFT order, so a board is the run's start
    /// plus the difficulty: for Hard (1), 4 + 1 = 5 and 7 + 1 = 8.
    /// </summary>
    public enum BOARD_INFO
    {
        GemBoard = 0,
        CoinBoard = 1,
        WaveBoard = 2,
        HeartBoard = 3,
        StarToUpgradeBoard_Normal = 4,
        StarToUpgradeBoard_Hard = 5,
        StarToUpgradeBoard_Nightmate = 6,
        TotalStarBoard_Normal = 7,
        TotalStarBoard_Hard = 8,
        TotalStarBoard_Nightmate = 9,
    }

    public enum STAR
    {
        white = 0,
        blue = 1,
        yellow = 2,
    }

    /// <summary>
    /// Has the same names and numbers as STAR but is a separate type, so converting between them
    /// needs a cast.
    /// </summary>
    public enum STAR_TYPE
    {
        white = 0,
        blue = 1,
        yellow = 2,
    }

    /// <summary>
    /// From 12 to 32 each tower has three consecutive entries: damage, range, then price. Archer
    /// starts at 12, thunder at 15 and gunmen at 18. The towers follow a different order from
    /// TOWER, so an entry can't be computed from a TOWER value.
    /// </summary>
    public enum UPGRADE
    {
        Skill_MoreRangeForFireFromSky = 0,
        Skill_MoreRangeForMineOnRoad = 1,
        Skill_MoreTimeForFreeze = 2,
        Reinforcement_2To3Man = 3,
        Reinforcement_MoreTimelife30Percent = 4,
        Reinforcement_MoreTimelife50Percent = 5,
        Reinforcement_MoreHp = 6,
        /// <summary>
        /// EnemiesData.GetSpeedInPlay applies this one to every kind, then the Airforce, Infantry
        /// and Boss ones by flag, each on the result of the last. A walking boss can thus be slowed
        /// three times.
        /// </summary>
        Enemy_ReduceMovementSpeedAll = 7,
        Enemy_ReduceMovementSpeed_Airforce = 8,
        Enemy_ReduceMovementSpeed_Infantry = 9,
        Enemy_ReduceDamage = 10,
        Boss_ReduceMovementSpeed = 11,
        TowerArcher_MoreDamage = 12,
        TowerArcher_MoreRange = 13,
        TowerArcher_ReducePriceToBuild = 14,
        TowerThunder_MoreDamage = 15,
        TowerThunder_MoreRange = 16,
        TowerThunder_ReducePriceToBuild = 17,
        TowerGunmen_MoreDamage = 18,
        TowerGunmen_MoreRange = 19,
        TowerGunmen_ReducePriceToBuild = 20,
        TowerMagic_MoreDamage = 21,
        TowerMagic_MoreRange = 22,
        TowerMagic_ReducePriceToBuild = 23,
        TowerPoison_MoreDamage = 24,
        TowerPoison_MoreRange = 25,
        TowerPoison_ReducePriceToBuild = 26,
        TowerRocketLaucher_MoreDamage = 27,
        TowerRocketLaucher_MoreRange = 28,
        TowerRocketLaucher_ReducePriceToBuild = 29,
        TowerCannonner_MoreDamage = 30,
        TowerCannonner_MoreRange = 31,
        TowerCannonner_ReducePriceToBuild = 32,
        Other_ReducePriceTowerToBuildForAllTower = 33,
        Other_MoreAttackSpeedForAllTower = 34,
    }

    public enum FACTOR_TYPE
    {
        up = 0,
        down = 1,
    }

    /// <summary>
    /// Null is 5, not 0, so a field left at its default reads as guardian rather than as no skill.
    /// </summary>
    public enum POWER_UP
    {
        guardian = 0,
        freeze = 1,
        fire_of_lord = 2,
        mine_on_road = 3,
        poison = 4,
        Null = 5,
    }

    /// <summary>The skill whose name equals the text exactly (ordinal); <c>Null</c> when none does.</summary>
    public static POWER_UP ConverStringToEnum_Skill(string _id)
    {
        foreach (POWER_UP value in Enum.GetValues<POWER_UP>())
        {
            // Case counts: "freeze" finds freeze, but "Freeze" does not. Digits such as "1" match
            // nothing, unlike with Enum.Parse, and a null text is simply unequal to each name, so
            // it doesn't throw.
            if (string.Equals(value.ToString(), _id, StringComparison.Ordinal))
            {
                return value;
            }
        }

        // The text "Null" gives this same value from inside the loop, so a caller can't tell it
        // from an unknown id.
        return POWER_UP.Null;
    }
}
