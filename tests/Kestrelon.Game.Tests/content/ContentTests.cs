/*
 * Tests loading of the game's content files: that the shipped ones load completely, that their
 * numbers fit together, and that a faulty file is refused with a message naming the file and the
 * field. The first two tests read the repository's content directly. The others copy it to a
 * temporary folder, damage the copy and expect a ContentException from GameContent.Load. The exact
 * messages are part of what is tested, so rewording one in the loader means changing it here too.
 */
using System.Text.Json.Nodes;
using Kestrelon.Game.Tests.Progress;

namespace Kestrelon.Game.Tests.Content;

public class ContentTests
{
    [Fact]
    public void The_shipped_content_loads_and_fills_every_catalogue()
    {
        var c = GameContent.Load(RepoPaths.ContentDir);

        Assert.All(Enum.GetValues<TOWER>(), t => Assert.NotNull(c.Towers.Get(t)));
        // Compares whole sequences, so a missing, doubled or misplaced record fails. For enemies
        // and upgrades the order in the file must follow the enum, while towers and platforms are
        // looked up by kind.
        Assert.Equal(Enum.GetValues<ENEMY>(), c.Enemies.MY_LIST.Select(e => e.eEnemy));
        Assert.Equal(Enum.GetValues<UPGRADE>(), c.Upgrades.MY_LIST.Select(u => u.eUpgrade));
        Assert.Equal(7, c.ShopGemPacks.MY_LIST.Count);
        Assert.Equal(6, c.ShopCoinPacks.MY_LIST.Count);
        Assert.Equal(5, c.ShopSkills.MY_LIST.Count);
        Assert.Equal(7, c.ShopTowers.MY_LIST.Count);
        Assert.Equal(35, c.Gifts.Count);
        Assert.True(c.Tips.iTotal >= 20);
        Assert.All(Enum.GetValues<PLATFORM>(), p => Assert.NotNull(c.Platforms.Get(p)));
    }

    [Fact]
    public void The_shipped_numbers_hold_the_game_together()
    {
        var c = GameContent.Load(RepoPaths.ContentDir);

        // Flying kinds are air, bosses slow and strong, and at least one tower is free from the start.
        foreach (var e in c.Enemies.MY_LIST)
        {
            var name = e.eEnemy.ToString();
            // Flying kinds are recognised by parts of their enum names, in both spellings, airship
            // and ariship. The check runs one way: a kind with such a name must be air, but an air
            // kind with another name is not questioned.
            if (name.Contains("airship", StringComparison.Ordinal) || name.Contains("ariship", StringComparison.Ordinal)
                || name.Contains("flying", StringComparison.Ordinal) || name.Contains("bug", StringComparison.Ordinal))
            {
                Assert.True(e.bIsAirForece, name);
            }
        }

        var bosses = c.Enemies.MY_LIST.Where(e => e.bIsBoss).ToList();
        var others = c.Enemies.MY_LIST.Where(e => !e.bIsBoss).ToList();
        // The extremes are compared, so there is no overlap: the fastest boss must be slower than
        // the slowest other enemy, and the weakest boss must have more health than the strongest
        // other.
        Assert.True(bosses.Max(b => b.fConfig_MoveSpeed) < others.Min(o => o.fConfig_MoveSpeed));
        Assert.True(bosses.Min(b => b.iConfig_BaseHp) > others.Max(o => o.iConfig_BaseHp));
        // Free from the start means an unlock level of 0, and the tower must have a shop entry as
        // well.
        Assert.Contains(c.Towers.MY_LIST, t => t.iLevelToUnlock == 0 && c.ShopTowers.Get(t.eTower) is not null);

        // A 10-wave level starts with 250 coins: that must buy at least two towers of every free kind.
        foreach (var t in c.Towers.MY_LIST.Where(t => c.ShopTowers.Get(t.eTower) is not null))
        {
            // Init comes before the price is asked for, as the price is read from the initialised
            // record.
            t.Init();
            // At the upper limit of 125, 250 coins buy exactly two towers; at the lower limit of
            // 50 they buy five.
            Assert.InRange(t.GetPriceToBuild(TOWER_LEVEL.level_1), 50, 125);
        }

        // The player data is static, so a blank record is left for whichever test runs next.
        TheDataManager.THE_PLAYER_DATA = new ThePlayerData();
    }

    /// <summary>
    /// Each row holds a file, one edit to its parsed JSON and the full message expected. Positions
    /// count from zero, so enemies[12] is the thirteenth record. Besides wrong types, ranges,
    /// lengths and unknown or missing fields, some rows break an agreement between records: a shop
    /// price of 1 is refused because the same tower costs 150 in towers.json, and an _index of 3
    /// because a gem pack already has it.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> Breaks => new()
    {
        { "enemies.json", j => j["enemies"]![12]!["fConfig_MoveSpeed"] = 0, "content/enemies.json: enemies[12].fConfig_MoveSpeed: must be > 0" },
        { "enemies.json", j => j["enemies"]![3]!["iHeart"] = "one", "content/enemies.json: enemies[3].iHeart: must be a whole number" },
        { "enemies.json", j => j["enemies"]![40]!["bIsBoss"] = false, "content/enemies.json: enemies[40].bIsBoss: must be true for boss_bad_black" },
        { "enemies.json", j => j["enemies"]![5]!["eEnemy"] = "enemy_bad", "content/enemies.json: enemies[5].eEnemy: must be enemy_bandit_with_woodden_sword (records are in ENEMY order)" },
        { "towers.json", j => j["towers"]![2]!["LIST_FIRE_RATE"]![3] = -1, "content/towers.json: towers[2].LIST_FIRE_RATE[3]: must be > 0" },
        { "towers.json", j => j["towers"]![2]!["LIST_FIRE_RATE"]![0] = 1e-9, "content/towers.json: towers[2].LIST_FIRE_RATE[0]: must be from 0.05 to 60, got 1E-09" },
        { "towers.json", j => j["towers"]![0]!["LIST_RANGE"]![1] = 1e30, "content/towers.json: towers[0].LIST_RANGE[1]: must be from 0 to 20, got 1E+30" },
        { "enemies.json", j => j["enemies"]![7]!["fConfig_RangeToAttack"] = 1e30, "content/enemies.json: enemies[7].fConfig_RangeToAttack: must be from 0 to 20, got 1E+30" },
        { "enemies.json", j => j["enemies"]![7]!["fConfig_AttackSpeed"] = 1e-9, "content/enemies.json: enemies[7].fConfig_AttackSpeed: must be from 0.05 to 60, got 1E-09" },
        { "towers.json", j => j["towers"]![1]!["LIST_DAMAGE"]!.AsArray().RemoveAt(0), "content/towers.json: towers[1].LIST_DAMAGE: must hold 4 entries, not 3" },
        { "towers.json", j => j["towers"]![4]!["iHpp"] = 80, "content/towers.json: towers[4].iHpp: unknown field" },
        { "towers.json", j => j["towers"]![3]!.AsObject().Remove("strContent"), "content/towers.json: towers[3].strContent: missing" },
        { "upgrades.json", j => j["upgrades"]![0]!["eFactorType"] = "sideways", "content/upgrades.json: upgrades[0].eFactorType: must be one of up, down" },
        { "shop.json", j => j["towers"]![0]!["_index"] = 3, "content/shop.json: towers[0]._index: 3 is used already by gemPacks[3]" },
        { "shop.json", j => j["gemPacks"]![6]!["_price"] = 0, "content/shop.json: gemPacks[6]._price: must be > 0" },
        { "shop.json", j => j["towers"]![1]!["_priceGem"] = 1, "content/shop.json: towers[1]._priceGem: must equal iPriceToUnlock_gem of tower_archer in content/towers.json (150)" },
        { "gifts.json", j => j["gifts"]![1]!["iValue"] = 25, "content/gifts.json: gifts[1].iValue: must be 20, the amount Gift_AddGem_20 carries" },
        { "gifts.json", j => j["gifts"]![2]!["eSkill"] = "poison", "content/gifts.json: gifts[2].eSkill: must be freeze for Gift_FreezeSkill_2_1" },
        { "tips.json", j => j["tips"] = new JsonArray(), "content/tips.json: tips: must hold at least 1 entries" },
        { "platforms.json", j => j["platforms"]![1]!["ePlatform"] = "android", "content/platforms.json: platforms[1].ePlatform: android has a record already" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_field_names_the_file_and_the_field(string file, Action<JsonNode> breakIt, string message)
    {
        // The damage is done to a private copy, so the repository's files stay intact. GetFiles
        // does not enter subfolders, so just the files at the top of the content folder are
        // copied.
        using var copy = new TempFolder();
        foreach (var f in Directory.GetFiles(RepoPaths.ContentDir))
        {
            File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
        }

        var path = Path.Combine(copy.Path, file);
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        // Changes the parsed tree in place; it must happen before the tree is written back, as the
        // loader reads from disk.
        breakIt(json);
        File.WriteAllText(path, json.ToJsonString());

        var e = Assert.Throws<ContentException>(() => GameContent.Load(copy.Path));
        // Compares the whole message, so the single edit must be the problem reported, with no
        // second complaint added to it.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_missing_or_malformed_file_is_named()
    {
        using var copy = new TempFolder();
        foreach (var f in Directory.GetFiles(RepoPaths.ContentDir))
        {
            File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
        }

        // The JSON breaks off inside an array. Just the start of the message is compared, which
        // leaves the line number and the parser's own wording open.
        File.WriteAllText(Path.Combine(copy.Path, "shop.json"), "{ \"gemPacks\": [ {\n");
        Assert.StartsWith("content/shop.json: line ", Assert.Throws<ContentException>(() => GameContent.Load(copy.Path)).Message, StringComparison.Ordinal);

        // Both files are gone, yet the message must name shop.json: the test also fixes that its
        // absence is reported ahead of that of tips.json.
        File.Delete(Path.Combine(copy.Path, "tips.json"));
        File.Delete(Path.Combine(copy.Path, "shop.json"));
        Assert.Equal("content/shop.json: file missing", Assert.Throws<ContentException>(() => GameContent.Load(copy.Path)).Message);
    }
}
