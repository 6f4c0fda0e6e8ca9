/*
 * Starts a data manager on a save folder and compares the file on disk with the static record and
 * with the upgrade and tower lists that take their state from it. The fixture supplies the
 * manager, the folder and a fresh read of the file; with start: false a test can put a file in
 * place first and call StartUp itself. A start loads or creates the record, lets upgrades and
 * towers settle, then writes the result. The second class makes saving fail and checks that play
 * goes on. The record and the log sink are static, so a replaced sink is put back in finally.
 */
namespace Kestrelon.Game.Tests.Progress;

public class DataManagerTests
{
    [Fact]
    public void First_start_creates_the_file_with_a_new_record()
    {
        using var game = new DataManagerFixture();

        var saved = game.ReadFile();
        Assert.Equal(80, saved.GEM);
        // Null is left out because it has no stock: GetNumberOfSkill answers -1 for it, not the 2
        // that a new record starts with.
        Assert.All(Enum.GetValues<POWER_UP>().Where(s => s != POWER_UP.Null), s => Assert.Equal(2, saved.GetNumberOfSkill(s)));
        Assert.Empty(saved.LIST_STAR_NORMAL);
        Assert.Empty(saved.LIST_STAR_HARD);
        Assert.Empty(saved.LIST_STAR_NIGHTMATE);
        Assert.InRange(saved.userId, 10000, 49999);
        Assert.Equal(TheDataManager.THE_PLAYER_DATA.userId, saved.userId);
        Assert.Equal(game.DataFolder + "/PlayerData.xml", game.Manager.PATH_OF_PLAYER_DATA_XML);

        // The upgrade tree wrote every flag back; the only free tower kinds are unlocked.
        Assert.Equal(35, saved.LIST_ID_OF_UPGRADE_SYSTEM.Count);
        Assert.All(saved.LIST_VALUE_OF_UPGRADE_SYSTEM, Assert.False);
        Assert.True(saved.UnlockTower_Archer);
        Assert.False(saved.UnlockTower_Thunder);
    }

    [Fact]
    public void A_second_start_takes_the_saved_record_and_its_player_number()
    {
        // The file has to be there before StartUp runs, so the fixture must not start by itself.
        // 4242 lies outside 10000 to 49999, the range of new player numbers, so a start that made
        // a new record could not pass by chance.
        using var game = new DataManagerFixture(start: false);
        var saved = new ThePlayerData { userId = 4242, iSkillPoison = 9, LIST_STAR_NORMAL = [3, 3, 3, 3, 3, 3, 3] };
        saved.SetActiveOfUpgradeSystem("TowerArcher_MoreDamage", true);
        new PlayerDataFile(game.DataFolder).Save(saved);

        game.Manager.StartUp();

        var p = TheDataManager.THE_PLAYER_DATA;
        Assert.Equal(4242, p.userId);
        Assert.Equal(9, p.iSkillPoison);
        Assert.True(game.Manager.UPGRADE_DATA_MANAGER.Get(UPGRADE.TowerArcher_MoreDamage)!.ACTIVED);
        Assert.False(game.Manager.UPGRADE_DATA_MANAGER.Get(UPGRADE.TowerArcher_MoreRange)!.ACTIVED);

        // Seven levels won in Normal unlock every kind whose level is at most 7.
        foreach (var t in game.Manager.TOWER_DATA_MANAGER.MY_LIST)
        {
            // The two soldier kinds have no unlock flag in the record, so they stay locked
            // whatever their level is.
            var free = t.iLevelToUnlock <= 7 && t.eTower is not (TOWER.soldier or TOWER.tower_soldier);
            Assert.Equal(free, t.bUNLOCK);
        }
    }

    /// <summary>
    /// Runs once for a new player and once for a returning one, because the flags written back come
    /// from defaults in the first case and from the loaded file in the second.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_start_writes_the_file_once_with_every_flag_the_tree_wrote_back(bool returning)
    {
        using var game = new DataManagerFixture(start: false);
        if (returning)
        {
            var saved = new ThePlayerData { userId = 4242 };
            saved.SetActiveOfUpgradeSystem("TowerArcher_MoreDamage", true);
            new PlayerDataFile(game.DataFolder).Save(saved);
        }

        var log = new MemoryLogSink();
        var old = Log.Sink;
        Log.Sink = log;
        try
        {
            game.Manager.StartUp();
        }
        finally
        {
            Log.Sink = old;
        }

        // Each of the 35 upgrades and each tower kind asks for a save as it takes its state; one write serves them all.
        Assert.Single(log.Lines, l => l.Text.Contains("SAVE DONE", StringComparison.Ordinal));
        var file = game.ReadFile();
        Assert.Equal(35, file.LIST_ID_OF_UPGRADE_SYSTEM.Count);
        // The case flag doubles as the expected value: the upgrade is on just where it was saved
        // as on before the start.
        Assert.Equal(returning, file.GetActiveOfUpgradeSystem("TowerArcher_MoreDamage"));
        Assert.True(file.UnlockTower_Archer);

        // Later changes save at once again.
        TheDataManager.THE_PLAYER_DATA.GEM = 123;
        // Setting GEM saves from its setter, so reading the file straight afterwards shows that
        // the grouping of writes ended with StartUp.
        Assert.Equal(123, game.ReadFile().GEM);
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_and_the_game_starts_with_a_new_record()
    {
        using var game = new DataManagerFixture(start: false);
        // The text breaks off inside userId. Its GEM element is complete, yet the new record holds
        // 80 gems and not 9000: nothing is salvaged from XML that does not parse.
        File.WriteAllText(game.SaveFile, "<ThePlayerData><GEM>9000</GEM><userId>");
        var log = new MemoryLogSink();
        var old = Log.Sink;
        Log.Sink = log;
        try
        {
            game.Manager.StartUp();
        }
        finally
        {
            Log.Sink = old;
        }

        // The name of the kept file ends in a time stamp, so it is looked up by pattern.
        var kept = Directory.GetFiles(game.DataFolder, "PlayerData.xml.unreadable-*");
        Assert.Single(kept);
        Assert.Equal("<ThePlayerData><GEM>9000</GEM><userId>", File.ReadAllText(kept[0]));
        Assert.True(log.Contains("SERIALZER: UNREADABLE FILE KEPT AS PlayerData.xml.unreadable-"));
        Assert.Equal(80, game.ReadFile().GEM);
        Assert.Equal(35, game.Manager.UPGRADE_DATA_MANAGER.MY_LIST.Count(u => !u.ACTIVED));
    }

    [Fact]
    public void Gems_and_power_ups_save_at_once_but_loading_does_not()
    {
        using var game = new DataManagerFixture();
        var p = TheDataManager.THE_PLAYER_DATA;

        p.GEM = p.GEM + 15;
        Assert.Equal(95, game.ReadFile().GEM);

        // iSkillFreeze is a plain field, so this assignment writes nothing by itself. The 7
        // reaches the file through the SetNumberOfSkill call below, which changes no stock for
        // Null but still saves the whole record.
        p.iSkillFreeze = 7;
        p.SetNumberOfSkill(POWER_UP.Null, 50);
        Assert.Equal(7, game.ReadFile().iSkillFreeze);
        Assert.Equal(-1, p.GetNumberOfSkill(POWER_UP.Null));

        var before = File.ReadAllText(game.SaveFile);
        // A rewrite with the same content would pass the text comparison, so the write time is set
        // far back: a save during loading would move it to the present.
        File.SetLastWriteTimeUtc(game.SaveFile, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(95, game.Manager.DeserialzerPlayerData()!.GEM);
        Assert.Equal(before, File.ReadAllText(game.SaveFile));
        Assert.Equal(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(game.SaveFile));
    }

    [Fact]
    public void Reset_game_restores_every_default_with_a_new_player_number()
    {
        using var game = new DataManagerFixture();
        var p = TheDataManager.THE_PLAYER_DATA;
        // 7 is outside the range of new player numbers, so the range check after the reset proves
        // that a new number was drawn.
        p.userId = 7;
        // Thunder is free from level 11, so twelve Normal wins are enough for the tower Init below
        // to unlock it. The reset then has an unlocked tower to lock again.
        for (var level = 0; level < 12; level++)
        {
            p.SetStar(level, 3, DIFFICUFT.Normal);
        }

        p.iSkillGuardian = 0;
        game.Manager.UPGRADE_DATA_MANAGER.Get(UPGRADE.Reinforcement_MoreHp)!.ACTIVED = true;
        game.Manager.TOWER_DATA_MANAGER.Init();
        Assert.True(game.Manager.TOWER_DATA_MANAGER.Get(TOWER.tower_thunder)!.bUNLOCK);
        p.GEM = 5;

        game.Manager.ResetGame();

        var fresh = TheDataManager.THE_PLAYER_DATA;
        // The reset puts a new object in THE_PLAYER_DATA. A reference taken earlier, such as p,
        // still points at the old record and must be fetched again.
        Assert.NotSame(p, fresh);
        Assert.InRange(fresh.userId, 10000, 49999);
        Assert.Equal(80, fresh.GEM);
        Assert.Equal(2, fresh.iSkillGuardian);
        Assert.Empty(fresh.LIST_STAR_NORMAL);
        Assert.All(game.Manager.UPGRADE_DATA_MANAGER.MY_LIST, u => Assert.False(u.ACTIVED));
        Assert.False(game.Manager.TOWER_DATA_MANAGER.Get(TOWER.tower_thunder)!.bUNLOCK);
        Assert.True(game.Manager.TOWER_DATA_MANAGER.Get(TOWER.tower_archer)!.bUNLOCK);

        var saved = game.ReadFile();
        Assert.Equal(fresh.userId, saved.userId);
        Assert.Equal(80, saved.GEM);
        Assert.False(saved.GetActiveOfUpgradeSystem("Reinforcement_MoreHp"));
    }

    /// <summary>
    /// ResetGame acts when a save file exists; without one it keeps the same record object and
    /// creates no file.
    /// </summary>
    [Fact]
    public void Reset_game_without_a_file_does_nothing()
    {
        using var game = new DataManagerFixture();
        File.Delete(game.SaveFile);
        var p = TheDataManager.THE_PLAYER_DATA;
        // Setting the score does not save. If it did, the deleted file would come back and the
        // last assertion would fail.
        p.iPlayerScore = 3;

        game.Manager.ResetGame();

        Assert.Same(p, TheDataManager.THE_PLAYER_DATA);
        Assert.False(File.Exists(game.SaveFile));
    }
}

public class SaveFaultTests
{
    [Fact]
    public void A_save_that_fails_in_play_leaves_the_file_says_so_once_and_saving_resumes_later()
    {
        using var game = new DataManagerFixture();
        TheDataManager.THE_PLAYER_DATA.GEM = 120;
        var before = File.ReadAllBytes(game.SaveFile);
        var log = new MemoryLogSink();
        var old = Log.Sink;
        Log.Sink = log;
        try
        {
            // A folder at the temporary name makes every save fail, as a full disk does.
            Directory.CreateDirectory(game.SaveFile + ".tmp");
            TheDataManager.THE_PLAYER_DATA.GEM = 130;
            // This is the second failing save in a row, and the log must still hold a single error
            // line: the fault is reported when it begins, not again with each attempt.
            TheDataManager.THE_PLAYER_DATA.SetNumberOfSkill(POWER_UP.freeze, 5);
            Assert.Equal(before, File.ReadAllBytes(game.SaveFile));
            Assert.Contains("playing on without saving", TheDataManager.SaveFault, StringComparison.Ordinal);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);

            Directory.Delete(game.SaveFile + ".tmp");
            TheDataManager.THE_PLAYER_DATA.GEM = 140;
            Assert.Null(TheDataManager.SaveFault);
            // The 5 was set while saving failed. It arrives with the 140 because a save writes the
            // whole record from memory, so changes made during a fault are not lost once saving
            // works.
            Assert.Equal((140, 5), (game.ReadFile().GEM, game.ReadFile().iSkillFreeze));
        }
        finally
        {
            Log.Sink = old;
        }
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until something opens it for writing, so a start
    /// that simply opened the save file would hang here. The kind of file has to be checked first.
    /// </summary>
    [Fact]
    public void A_pipe_at_the_save_file_does_not_hang_the_start_and_is_never_replaced()
    {
        using var game = new DataManagerFixture(start: false);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", game.SaveFile))
        {
            mkfifo.WaitForExit();
            // Without this check a failed mkfifo would leave no pipe, and the start would be an
            // ordinary first one.
            Assert.Equal(0, mkfifo.ExitCode);
        }

        game.Manager.StartUp();
        TheDataManager.THE_PLAYER_DATA.GEM = 500;

        Assert.Contains("pipe", TheDataManager.SaveFault, StringComparison.Ordinal);
        // KindProblem still finds something wrong at the path, so neither the start nor the save
        // tried by the GEM change put a regular file over the pipe.
        Assert.NotNull(AtomicFile.KindProblem(game.SaveFile));
        Assert.Equal(80, new ThePlayerData().GEM);
        Assert.Equal(35, game.Manager.UPGRADE_DATA_MANAGER.MY_LIST.Count(u => !u.ACTIVED));
    }
}
