/*
 * Follows each way the player is given something, from check-in gifts to shop products, through to
 * the saved file, along with saving on quit, the single data manager and the tips list. The
 * fixture is started before the constructor body runs, so the manager and record exist when the
 * event counters are attached. Tests then grant something and compare the record, a fresh read of
 * the file and the number of events raised.
 */
using static Kestrelon.Game.TheCheckInGiftManager;

namespace Kestrelon.Game.Tests.Progress;

public sealed class GrantTests : IDisposable
{
    private readonly DataManagerFixture game = new();
    private int boardUpdates;
    private int unlocks;

    public GrantTests()
    {
        TheEventManager.OnUpdateBoardInfo += () => boardUpdates++;
        TheEventManager.OnUnlockTower += () => unlocks++;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Quitting_saves_the_record()
    {
        // This counter is a plain field, so the assignment does not save; the 6 can reach the file
        // only through the quit.
        TheDataManager.THE_PLAYER_DATA.iNumberOfDefeat_ModeHard = 6;

        Application.Quit();

        Assert.Equal(6, game.ReadFile().iNumberOfDefeat_ModeHard);
    }

    [Fact]
    public void A_second_data_manager_destroys_itself_and_the_first_keeps_the_record()
    {
        var record = TheDataManager.THE_PLAYER_DATA;
        var copy = new GameObject("DataManager 2");
        copy.AddComponent<TheDataManager>();
        // The second manager is checked after frames have been stepped, since it removes itself
        // while the game runs.
        game.Host.Step(1f / 60f);
        game.Host.Step(1f / 60f);

        Assert.Same(game.Manager, TheDataManager.Instance);
        Assert.Same(record, TheDataManager.THE_PLAYER_DATA);
        Assert.False(copy.IsAlive);
    }

    /// <summary>
    /// A new record has 80 gems and 2 of each power-up, so the rows expect 80 + 20 and 2 + 2. The
    /// blood gift changes neither column: it raises the poison stock from 2 to 4, as the last
    /// assertion checks.
    /// </summary>
    [Theory]
    [InlineData(Gift.Gift_AddGem_20, 100, 2)]
    [InlineData(Gift.Gift_FreezeSkill_2_1, 80, 4)]
    [InlineData(Gift.Gift_AddBlood_2_3, 80, 2)]
    public void A_check_in_gift_grants_its_amount_and_counts_itself(Gift gift, int gems, int freeze)
    {
        var manager = new GameObject("Gifts").AddComponent<TheCheckInGiftManager>();
        var p = TheDataManager.THE_PLAYER_DATA;

        manager.ReturnGift(gift);

        Assert.Equal(gems, p.GEM);
        Assert.Equal(freeze, p.iSkillFreeze);
        Assert.Equal(1, p.iNumberOfGiftsReceived);
        Assert.Equal(1, boardUpdates);
        var saved = game.ReadFile();
        Assert.Equal(gems, saved.GEM);
        Assert.Equal(freeze, saved.iSkillFreeze);
        Assert.Equal(gift == Gift.Gift_AddBlood_2_3 ? 4 : 2, saved.iSkillPoison);
    }

    [Fact]
    public void Products_grant_and_save()
    {
        var m = game.Manager;
        var p = TheDataManager.THE_PLAYER_DATA;

        m.SELLING_GEMPACK_MANAGER.Get(GEM_PACK.gempack_2)!.Get();
        // The pack adds 400 gems to the 80 of a new record. The skill product below adds 3 to a
        // stock of 2.
        Assert.Equal(480, game.ReadFile().GEM);

        m.SELLING_SKILL_MANAGER.Get(POWER_UP.mine_on_road)!.Get();
        Assert.Equal(5, game.ReadFile().iSkillMineOnRoad);

        var thunder = m.SELLING_TOWER_MANAGER.Get(TOWER.tower_thunder)!;
        Assert.Same(thunder, m.SELLING_TOWER_MANAGER.Get(thunder.Index));
        // Lookup by number counts from 0, so index 1 is the second pack.
        Assert.Same(m.SELLING_GEMPACK_MANAGER.Get(GEM_PACK.gempack_2), m.SELLING_GEMPACK_MANAGER.Get(1));
        // Get grants without looking at the balance: the record holds 480 gems, less than the
        // price of 700, and the tower is unlocked all the same.
        thunder.Get();
        Assert.True(p.UnlockTower_Thunder);
        Assert.True(game.ReadFile().UnlockTower_Thunder);
        Assert.Equal(1, unlocks);
        Assert.StartsWith("Thunder Tower\n______________________ \nCalls lightning", thunder.GetInfo(), StringComparison.Ordinal);
        Assert.EndsWith("* DAMAGE: 29 \n* RELOAD: 1.8s \n* RANGE: 2.2m \n______________________________ \nPRICE: 700 GEMS \nOR FREE FROM LEVEL 11.", thunder.GetInfo(), StringComparison.Ordinal);
    }

    [Fact]
    public void Tips_page_within_the_list()
    {
        var tips = game.Manager.TIP_MANAGER;

        Assert.Equal(tips.LIST_TIPS[0], tips.GetTips(0));
        Assert.Equal(tips.LIST_TIPS[^1], tips.GetTips(tips.iTotal));
        // A page number past the end gives the last tip instead of throwing.
        Assert.Equal(tips.LIST_TIPS[^1], tips.GetTips(tips.iTotal + 40));
        Assert.Contains(tips.GetRandomTips(), tips.LIST_TIPS);
    }
}
