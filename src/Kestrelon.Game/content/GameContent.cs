/*
 * Turns seven JSON files into the typed records the game runs on. Load opens them one after
 * another and hands each to a Read method, which takes its lists from the root, builds and checks
 * a record per entry and adds it to the matching collection. Some checks look at one record alone;
 * others compare it with its position, with records added earlier or with the name of an enum
 * member. Towers on sale are also compared with the tower records, so towers are read before the
 * shop. A failed check throws out of Load, so the caller gets no half-filled instance.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using DATA_CONFIG;
using SHOP;
using static Kestrelon.Game.TheCheckInGiftManager;

namespace Kestrelon.Game;

/// <summary>
/// The designers' records read from the content folder: towers, enemies, upgrades, the shop, the check-in
/// gifts, tips and per-platform information. Every field and cross-reference is checked while loading.
/// </summary>
public sealed partial class GameContent
{
    public const string TowersFile = "towers.json";
    public const string EnemiesFile = "enemies.json";

    // Bounds beyond which a level cannot be played: a range wider than the whole field, a pause so short
    // that one frame would hold countless attacks, a walker that crosses the field between two frames.
    public const float MaxRange = 20f;
    /// <summary>
    /// Lower limit for both the towers' LIST_FIRE_RATE and the enemies' fConfig_AttackSpeed.
    /// Despite those names the values are pauses between attacks, so a smaller number means faster
    /// fire and 0.05 is the fastest accepted.
    /// </summary>
    public const float MinInterval = 0.05f;
    public const float MaxInterval = 60f;
    /// <summary>
    /// Limits the enemies' fConfig_MoveSpeed only; fSpeedMove in the tower records is read without
    /// this upper limit.
    /// </summary>
    public const float MaxSpeed = 20f;
    public const string UpgradesFile = "upgrades.json";
    public const string ShopFile = "shop.json";
    public const string GiftsFile = "gifts.json";
    public const string TipsFile = "tips.json";
    public const string PlatformsFile = "platforms.json";

    /// <summary>
    /// The towers that can be sold. The length is the count asked of the shop's tower list and only
    /// these members are accepted there, so a tower added here also needs a shop record whose
    /// prices equal those of its tower record.
    /// </summary>
    private static readonly TOWER[] Buildable =
    [
        TOWER.tower_magic, TOWER.tower_archer, TOWER.tower_cannonner, TOWER.tower_gunmen,
        TOWER.tower_poison, TOWER.tower_rocket_laucher, TOWER.tower_thunder,
    ];

    /// <summary>
    /// Private so that Load is the way in: an instance reaches a caller only after all seven files
    /// have passed their checks.
    /// </summary>
    private GameContent()
    {
    }

    /// <summary>The content the running game uses; set by the host after <see cref="Load"/>.</summary>
    public static GameContent? Current { get; set; }

    /// <summary>
    /// This and the collections below start empty and are filled while Load runs. Several readers
    /// also query them for duplicates, so a record is looked up before it is added; the other way
    /// round it would find itself.
    /// </summary>
    public TowerDataManager Towers { get; } = new();

    public EnemyDataManager Enemies { get; } = new();

    public UpgradeDataManager Upgrades { get; } = new();

    public TipManager Tips { get; } = new();

    public SellingGempack ShopGemPacks { get; } = new();

    public SellingCoinpack ShopCoinPacks { get; } = new();

    public SellingSkill ShopSkills { get; } = new();

    public SellingTower ShopTowers { get; } = new();

    public MyGeneric_Platform Platforms { get; } = new();

    /// <summary>The check-in gift table, one entry per <see cref="Gift"/> in order.</summary>
    public List<GIFT_ELE> Gifts { get; } = [];

    /// <summary>
    /// Reads and checks every content file of the folder. Throws <see cref="ContentException"/> naming the
    /// file and the field at the first fault.
    /// </summary>
    public static GameContent Load(string contentDir)
    {
        // Fills a local instance and leaves Current alone, so when a second load throws, the
        // content already in use stays as it was.
        var content = new GameContent();
        content.ReadTowers(ContentFile.Open(contentDir, TowersFile));
        content.ReadEnemies(ContentFile.Open(contentDir, EnemiesFile));
        content.ReadUpgrades(ContentFile.Open(contentDir, UpgradesFile));
        // Has to follow ReadTowers, because each tower on sale is compared with its record in
        // Towers. The other readers use no records from another file.
        content.ReadShop(ContentFile.Open(contentDir, ShopFile));
        content.ReadGifts(ContentFile.Open(contentDir, GiftsFile));
        content.ReadTips(ContentFile.Open(contentDir, TipsFile));
        content.ReadPlatforms(ContentFile.Open(contentDir, PlatformsFile));
        return content;
    }

    /// <summary>
    /// Formats numbers for error messages with the invariant culture, so the text does not change
    /// with the device's language settings.
    /// </summary>
    private static string N(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts towers in any order, since duplicates are found by lookup and not by position. The
    /// count asked for is the number of TOWER values; with that many records and no duplicates
    /// every tower has one, which the shop's price check relies on.
    /// </summary>
    private void ReadTowers(ContentFile file)
    {
        var root = file.Root;
        var records = root.Objects("towers", Enum.GetValues<TOWER>().Length);
        root.Done();
        foreach (var o in records)
        {
            var data = new TowerData
            {
                eTower = o.Enum<TOWER>("eTower"),
                strTowerName = o.Text("strTowerName"),
                strContent = o.Text("strContent"),
                LIST_DAMAGE = o.IntList("LIST_DAMAGE", 4, 0),
                LIST_FIRE_RATE = o.PositiveFloatList("LIST_FIRE_RATE", 4, MinInterval, MaxInterval),
                LIST_RANGE = o.PositiveFloatList("LIST_RANGE", 4, max: MaxRange),
                NUMBER_OF_BULLET = o.IntList("NUMBER_OF_BULLET", 4, 1),
                iBasePriceToBuild = o.Int("iBasePriceToBuild", 0),
                bCanKillInfantry = o.Bool("bCanKillInfantry"),
                bCanKillAirforce = o.Bool("bCanKillAirforce"),
                iLevelToUnlock = o.Int("iLevelToUnlock", 0),
                iPriceToUnlock_gem = o.Int("iPriceToUnlock_gem", 0),
                iPriceToUnlock_dollar = o.Float("iPriceToUnlock_dollar", positive: false),
                iHp = o.Int("iHp", 0),
                fSpeedMove = o.Float("fSpeedMove", positive: false),
            };
            // Ends the reading of this record, so a new field belongs above it. The checks below
            // work on the values already stored in data.
            o.Done();
            if (Towers.Get(data.eTower) is not null)
            {
                throw o.Error("eTower", data.eTower + " has a record already");
            }

            // Zero passes the general reads above, so a tower_magic with iHp 0 is accepted while a
            // soldier with the same value throws here.
            if (data.eTower is TOWER.soldier or TOWER.tower_soldier)
            {
                if (data.iHp <= 0)
                {
                    throw o.Error("iHp", "must be > 0 for a soldier");
                }

                // The negated comparison refuses NaN as well as zero and negative speeds: NaN > 0
                // is false, so the negation is true and the record throws. Written as fSpeedMove
                // <= 0, the test would let NaN through.
                if (!(data.fSpeedMove > 0f))
                {
                    throw o.Error("fSpeedMove", "must be > 0 for a soldier");
                }
            }

            Towers.MY_LIST.Add(data);
        }
    }

    /// <summary>
    /// Position is part of the data here: record i must describe ENEMY value i. That also rules out
    /// duplicates, so no lookup in Enemies is needed before the add.
    /// </summary>
    private void ReadEnemies(ContentFile file)
    {
        var root = file.Root;
        var records = root.Objects("enemies", Enum.GetValues<ENEMY>().Length);
        root.Done();
        for (var i = 0; i < records.Count; i++)
        {
            var o = records[i];
            var data = new EnemiesData
            {
                eEnemy = o.Enum<ENEMY>("eEnemy"),
                strName = o.Text("strName"),
                strContent = o.Text("strContent"),
                iHeart = o.Int("iHeart", 1),
                iConfig_Damage = o.Int("iConfig_Damage", 0),
                fConfig_RangeToAttack = o.Float("fConfig_RangeToAttack", 0, MaxRange),
                fConfig_AttackSpeed = o.Float("fConfig_AttackSpeed", MinInterval, MaxInterval),
                fConfig_MoveSpeed = o.Float("fConfig_MoveSpeed", 0, MaxSpeed),
                iConfig_BaseHp = o.Int("iConfig_BaseHp", 1),
                iConfigCoin = o.Int("iConfigCoin", 0),
                bIsInfantry = o.Bool("bIsInfantry"),
                bIsAirForece = o.Bool("bIsAirForece"),
                bIsBoss = o.Bool("bIsBoss"),
            };
            o.Done();

            // Lists indexed by ENEMY (templates, encyclopedia buttons) rely on this order.
            if (data.eEnemy != (ENEMY)i)
            {
                // If the first two records are swapped, record 0 already fails, and the message
                // names the enemy expected at that position.
                throw o.Error("eEnemy", "must be " + (ENEMY)i + " (records are in ENEMY order)");
            }

            // Equal flags mean both true or both false, so one comparison refuses either case.
            if (data.bIsInfantry == data.bIsAirForece)
            {
                throw o.Error("bIsAirForece", "exactly one of bIsInfantry and bIsAirForece must be true");
            }

            // The enum member's name decides what bIsBoss must be. The match is case-sensitive: a
            // new boss needs "boss" in lower case in its name, and with "Boss" alone its record
            // would have to say false.
            var isBossKind = data.eEnemy.ToString().Contains("boss", StringComparison.Ordinal);
            if (data.bIsBoss != isBossKind)
            {
                throw o.Error("bIsBoss", "must be " + (isBossKind ? "true" : "false") + " for " + data.eEnemy);
            }

            Enemies.MY_LIST.Add(data);
        }
    }

    /// <summary>
    /// Uses the same position rule as the enemies: record i must be UPGRADE value i, which leaves
    /// no room for a duplicate or a gap.
    /// </summary>
    private void ReadUpgrades(ContentFile file)
    {
        var root = file.Root;
        var records = root.Objects("upgrades", Enum.GetValues<UPGRADE>().Length);
        root.Done();
        for (var i = 0; i < records.Count; i++)
        {
            var o = records[i];
            var config = new UpgradeConfig
            {
                eUpgrade = o.Enum<UPGRADE>("eUpgrade"),
                eFactorType = o.Enum<FACTOR_TYPE>("eFactorType"),
                strName = o.Text("strName"),
                strContent = o.Text("strContent"),
                fValueConfig = o.Int("fValueConfig", 0, 100),
                fValueDefaul = o.Int("fValueDefaul", 0),
                strUnit = o.Text("strUnit", allowEmpty: true),
                eStarType = o.Enum<STAR_TYPE>("eStarType"),
                iStarPrice = o.Int("iStarPrice", 1),
            };
            o.Done();

            // The upgrade screen lays its buttons out in UPGRADE order.
            if (config.eUpgrade != (UPGRADE)i)
            {
                throw o.Error("eUpgrade", "must be " + (UPGRADE)i + " (records are in UPGRADE order)");
            }

            // Other upgrades may have a fValueDefaul of 0. For these two it is the base radius or
            // time of the skill itself, so 0 is refused.
            var isSkillBase = config.eUpgrade is UPGRADE.Skill_MoreRangeForFireFromSky or UPGRADE.Skill_MoreTimeForFreeze;
            if (isSkillBase && config.fValueDefaul <= 0)
            {
                throw o.Error("fValueDefaul", "must be > 0 (the skill's radius or seconds)");
            }

            Upgrades.MY_LIST.Add(config);
        }
    }

    /// <summary>
    /// Loads four product lists with one pattern: the key, the shared fields through ReadProduct,
    /// the price, then the checks that key and index are unique. The index checks must come after
    /// ReadProduct, which is where _index is set.
    /// </summary>
    private void ReadShop(ContentFile file)
    {
        var root = file.Root;
        var gems = root.Objects("gemPacks", Enum.GetValues<GEM_PACK>().Length);
        var coins = root.Objects("coinPacks", Enum.GetValues<COIN_PACK>().Length);
        // One fewer than the POWER_UP values, because Null is a member but not a product. A record
        // for Null or a second one for the same power-up is refused below, so this count means one
        // product for each real power-up.
        var skills = root.Objects("powerUps", Enum.GetValues<POWER_UP>().Length - 1);
        var towers = root.Objects("towers", Buildable.Length);
        root.Done();

        // A confirmed payment finds its product by index, gem packs first, so paid indices never repeat.
        var paidIndices = new Dictionary<int, string>();
        // Keeps one index space across gem packs and towers. The stored path lets the error name
        // the first owner: if a gem pack has index 3, a tower with index 3 throws and points back
        // at that pack.
        void ClaimIndex(ContentObject o, int index)
        {
            if (paidIndices.TryGetValue(index, out var owner))
            {
                throw o.Error("_index", N(index) + " is used already by " + owner);
            }

            paidIndices[index] = o.Path;
        }

        foreach (var o in gems)
        {
            var pack = new GempackData { ePack = o.Enum<GEM_PACK>("ePack") };
            ReadProduct(o, pack);
            pack._price = o.Float("_price", positive: true);
            o.Done();
            if (ShopGemPacks.Get(pack.ePack) is not null)
            {
                throw o.Error("ePack", pack.ePack + " is on sale already");
            }

            ClaimIndex(o, pack.Index);
            ShopGemPacks.MY_LIST.Add(pack);
        }

        // Coin packs have an index space of their own. An index may repeat one used by a gem pack,
        // a tower or a power-up, but not that of another coin pack.
        var coinIndices = new HashSet<int>();
        foreach (var o in coins)
        {
            var pack = new CoinpackData { eCoin = o.Enum<COIN_PACK>("eCoin") };
            ReadProduct(o, pack);
            pack._priceGem = o.Int("_priceGem", 1);
            o.Done();
            if (ShopCoinPacks.Get(pack.eCoin) is not null)
            {
                throw o.Error("eCoin", pack.eCoin + " is on sale already");
            }

            if (!coinIndices.Add(pack.Index))
            {
                throw o.Error("_index", N(pack.Index) + " is used already");
            }

            ShopCoinPacks.MY_LIST.Add(pack);
        }

        // A separate set again, so the indices of power-ups are compared only with each other.
        var skillIndices = new HashSet<int>();
        foreach (var o in skills)
        {
            var product = new SellingSkillData { eSkill = o.Enum<POWER_UP>("eSkill") };
            ReadProduct(o, product);
            // Read as a float, unlike the gem prices of coin packs and towers, which are whole
            // numbers.
            product._priceGem = o.Float("_priceGem", positive: true);
            o.Done();
            if (product.eSkill == POWER_UP.Null)
            {
                throw o.Error("eSkill", "must be a power-up, not Null");
            }

            if (ShopSkills.Get(product.eSkill) is not null)
            {
                throw o.Error("eSkill", product.eSkill + " is on sale already");
            }

            if (!skillIndices.Add(product.Index))
            {
                throw o.Error("_index", N(product.Index) + " is used already");
            }

            ShopSkills.MY_LIST.Add(product);
        }

        foreach (var o in towers)
        {
            var product = new SellingTowerData { eTower = o.Enum<TOWER>("eTower") };
            ReadProduct(o, product);
            product._priceCash = o.Float("_priceCash", positive: true);
            product._priceGem = o.Int("_priceGem", 1);
            o.Done();
            // Tested before the lookup in Towers and the price checks, so a tower outside the
            // list, such as tower_soldier, gets this message and not one about prices.
            if (Array.IndexOf(Buildable, product.eTower) < 0)
            {
                throw o.Error("eTower", product.eTower + " cannot be built, so it cannot be sold");
            }

            if (ShopTowers.Get(product.eTower) is not null)
            {
                throw o.Error("eTower", product.eTower + " is on sale already");
            }

            // The info note quotes the tower record's prices; the board charges the product's.
            var data = Towers.Get(product.eTower)!;
            // A tower record may hold a gem price of 0, but the product's price is read with a
            // lower limit of 1. A tower on sale therefore needs the same price of at least 1 in
            // both files.
            if (product._priceGem != data.iPriceToUnlock_gem)
            {
                throw o.Error("_priceGem", "must equal iPriceToUnlock_gem of " + product.eTower + " in content/"
                    + TowersFile + " (" + N(data.iPriceToUnlock_gem) + ")");
            }

            // Exact comparison without a tolerance. Both numbers come from JSON through the same
            // Float method, so equal text gives equal floats, while 4.99 against 4.98 is refused.
            if (product._priceCash != data.iPriceToUnlock_dollar)
            {
                throw o.Error("_priceCash", "must equal iPriceToUnlock_dollar of " + product.eTower + " in content/"
                    + TowersFile + " (" + data.iPriceToUnlock_dollar.ToString(CultureInfo.InvariantCulture) + ")");
            }

            ClaimIndex(o, product.Index);
            ShopTowers.MY_LIST.Add(product);
        }
    }

    /// <summary>
    /// Writes the fields shared by the four product kinds into the object passed in. It neither
    /// reads a price nor calls Done, because the callers still have to take their own price fields
    /// from the same record.
    /// </summary>
    private static void ReadProduct(ContentObject o, SellingProduct product)
    {
        product._index = o.Int("_index", 0);
        product._name = o.Text("_name");
        product._content = o.Text("_content");
        product._valueToAdd = o.Int("_valueToAdd", 0);
    }

    /// <summary>
    /// Derives kind, power-up and amount from the Gift member's name and demands that the record
    /// agree. Gift_AddGem_20, for example, needs Gift_Is_Gem and an iValue of 20. Renaming a member
    /// can therefore make an unchanged gifts file fail.
    /// </summary>
    private void ReadGifts(ContentFile file)
    {
        var root = file.Root;
        var records = root.Objects("gifts", Enum.GetValues<Gift>().Length);
        root.Done();
        for (var i = 0; i < records.Count; i++)
        {
            var o = records[i];
            var gift = new GIFT_ELE
            {
                eGift = o.Enum<Gift>("eGift"),
                eKindOfGift = o.Enum<KIND_OF_GIFT>("eKindOfGift"),
                eSkill = o.Enum<POWER_UP>("eSkill"),
                iValue = o.Int("iValue", 1),
            };
            o.Done();

            // The table is indexed by the number of gifts received.
            if (gift.eGift != (Gift)i)
            {
                throw o.Error("eGift", "must be " + (Gift)i + " (gifts are in Gift order)");
            }

            var name = gift.eGift.ToString();
            var isGem = name.Contains("AddGem", StringComparison.Ordinal);
            var kind = isGem ? KIND_OF_GIFT.Gift_Is_Gem : KIND_OF_GIFT.Gifl_Is_Skill;
            if (gift.eKindOfGift != kind)
            {
                throw o.Error("eKindOfGift", "must be " + kind + " for " + name);
            }

            // The eSkill of a gem gift is read but compared with nothing, so any POWER_UP value,
            // Null included, passes for it.
            if (!isGem)
            {
                var skill = SkillOfGiftName(name);
                // A null result skips this comparison, so an AddBlood gift may name any power-up
                // except Null, which the next check refuses.
                if (skill is { } named && gift.eSkill != named)
                {
                    throw o.Error("eSkill", "must be " + named + " for " + name);
                }

                if (gift.eSkill == POWER_UP.Null)
                {
                    throw o.Error("eSkill", "must be a power-up, not Null");
                }
            }

            // A new Gift member has to keep the form of prefix, letters and number, otherwise
            // there is no amount to parse here and loading stops.
            var amount = int.Parse(AmountInName().Match(name).Groups[1].Value, CultureInfo.InvariantCulture);
            if (gift.iValue != amount)
            {
                throw o.Error("iValue", "must be " + N(amount) + ", the amount " + name + " carries");
            }

            Gifts.Add(gift);
        }
    }

    /// <summary>The power-up a gift's name gives; null for the AddBlood gifts, whose power-up is chosen in the table.</summary>
    private static POWER_UP? SkillOfGiftName(string name)
    {
        // The tests run from top to bottom and the first match wins. They are case-sensitive and
        // follow the spelling in the Gift names, not that in POWER_UP.
        if (name.Contains("BoomFromSkySkill", StringComparison.Ordinal))
        {
            return POWER_UP.fire_of_lord;
        }

        if (name.Contains("FreezeSkill", StringComparison.Ordinal))
        {
            return POWER_UP.freeze;
        }

        if (name.Contains("Poison", StringComparison.Ordinal))
        {
            return POWER_UP.poison;
        }

        if (name.Contains("MineOnRoadSkill", StringComparison.Ordinal))
        {
            return POWER_UP.mine_on_road;
        }

        // Matches "GuardiaSkill" exactly as spelled. A name with "GuardianSkill" would not match,
        // would fall through to null and would leave its power-up unchecked against the name.
        if (name.Contains("GuardiaSkill", StringComparison.Ordinal))
        {
            return POWER_UP.guardian;
        }

        return null;
    }

    // "Gift_AddGem_20" carries 20, "Gift_FreezeSkill_2_3" and "Gift_AddBloodSkill_2" carry 2.
    [GeneratedRegex("^Gift_[A-Za-z]+_([0-9]+)")]
    private static partial Regex AmountInName();

    private void ReadTips(ContentFile file)
    {
        var root = file.Root;
        // The list is assigned whole, so it replaces what the manager held instead of adding to
        // it.
        Tips.LIST_TIPS = root.TextList("tips", 1);
        root.Done();
    }

    /// <summary>
    /// Accepts platforms in any order, as with the towers: the lookup by ePlatform refuses a second
    /// record and position is not compared.
    /// </summary>
    private void ReadPlatforms(ContentFile file)
    {
        var root = file.Root;
        var records = root.Objects("platforms", Enum.GetValues<PLATFORM>().Length);
        root.Done();
        foreach (var o in records)
        {
            // Links and advertising ids may be empty. The name and the two support addresses are
            // read without allowEmpty, so a platform has to supply them.
            var info = new InfoGame
            {
                ePlatform = o.Enum<PLATFORM>("ePlatform"),
                NAME_GAME = o.Text("NAME_GAME"),
                strLinkMoreGame = o.Text("strLinkMoreGame", allowEmpty: true),
                strLinkLike = o.Text("strLinkLike", allowEmpty: true),
                strFacebook = o.Text("strFacebook", allowEmpty: true),
                strEmailReport = o.Text("strEmailReport"),
                strEmailUser = o.Text("strEmailUser"),
                strWebsite = o.Text("strWebsite", allowEmpty: true),
                strAdmob_IdPublisher = o.Text("strAdmob_IdPublisher", allowEmpty: true),
                strAdmob_Id_Banner = o.Text("strAdmob_Id_Banner", allowEmpty: true),
                strAdmob_Id_Interstitital = o.Text("strAdmob_Id_Interstitital", allowEmpty: true),
                strAdmob_Id_VideoReward = o.Text("strAdmob_Id_VideoReward", allowEmpty: true),
                strTestDevicesId = o.Text("strTestDevicesId", allowEmpty: true),
                strAdsGameId = o.Text("strAdsGameId", allowEmpty: true),
            };
            o.Done();
            if (Platforms.Get(info.ePlatform) is not null)
            {
                throw o.Error("ePlatform", info.ePlatform + " has a record already");
            }

            Platforms.MY_LIST.Add(info);
        }
    }
}
