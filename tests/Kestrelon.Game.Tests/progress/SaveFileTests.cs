/*
 * Pins down the save file: its exact text, what reading tolerates or refuses, and how the file is
 * replaced on disk. PlayerDataFile turns a record into XML and back, and Save writes a temporary
 * file that then takes the place of the real one. Reading has two grades of trouble. A text that
 * is not a record throws, and the caller may then move the file away with KeepAside, while a bad
 * field or value is repaired, reported as a fault line and the file merely copied. The tests on
 * disk work in temporary folders of their own.
 */
using System.Text;

namespace Kestrelon.Game.Tests.Progress;

public class SaveFileTests
{
    // The file a new record with player number 12345 writes, after winning level 1 in Normal with 3 stars.
    private const string NEW_RECORD_AFTER_ONE_WIN = """
        <?xml version="1.0" encoding="utf-8"?>
        <ThePlayerData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <GAME_DIFFICUFT>Normal</GAME_DIFFICUFT>
          <TESTING_MODE>false</TESTING_MODE>
          <UnlockTower_RocketLaucher>false</UnlockTower_RocketLaucher>
          <UnlockTower_Poison>false</UnlockTower_Poison>
          <UnlockTower_Thunder>false</UnlockTower_Thunder>
          <UnlockTower_Archer>false</UnlockTower_Archer>
          <UnlockTower_Mage>false</UnlockTower_Mage>
          <UnlockTower_Cannonner>false</UnlockTower_Cannonner>
          <UnlockTower_Gunner>false</UnlockTower_Gunner>
          <iCurrentLevel>0</iCurrentLevel>
          <userId>12345</userId>
          <LIST_STAR_NORMAL>
            <int>3</int>
          </LIST_STAR_NORMAL>
          <LIST_STAR_HARD>
            <int>0</int>
          </LIST_STAR_HARD>
          <LIST_STAR_NIGHTMATE>
            <int>0</int>
          </LIST_STAR_NIGHTMATE>
          <iSkillGuardian>2</iSkillGuardian>
          <iSkillFreeze>2</iSkillFreeze>
          <iSkillBoomFromSky>2</iSkillBoomFromSky>
          <iSkillMineOnRoad>2</iSkillMineOnRoad>
          <iSkillPoison>2</iSkillPoison>
          <LIST_ID_OF_UPGRADE_SYSTEM />
          <LIST_VALUE_OF_UPGRADE_SYSTEM />
          <iNumberOfGiftsReceived>0</iNumberOfGiftsReceived>
          <iCurrentYear>0</iCurrentYear>
          <iCurrentDayOfYear>0</iCurrentDayOfYear>
          <CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL>Level_1</CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL>
          <CURRENT_LEVEL_DIFFICUFT_MODE_HARD>Level_1</CURRENT_LEVEL_DIFFICUFT_MODE_HARD>
          <CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE>Level_1</CURRENT_LEVEL_DIFFICUFT_MODE_NIGHTMATE>
          <iNumberOfTimePlayed_ModeNormal>0</iNumberOfTimePlayed_ModeNormal>
          <iNumberOfTimePlayed_ModeHard>0</iNumberOfTimePlayed_ModeHard>
          <iNumberOfTimePlayed_ModeNightmate>0</iNumberOfTimePlayed_ModeNightmate>
          <iNumberOfWinning_1star_ModeNormal>0</iNumberOfWinning_1star_ModeNormal>
          <iNumberOfWinning_2star_ModeNormal>0</iNumberOfWinning_2star_ModeNormal>
          <iNumberOfWinning_3star_ModeNormal>0</iNumberOfWinning_3star_ModeNormal>
          <iNumberOfWinning_1star_ModeHard>0</iNumberOfWinning_1star_ModeHard>
          <iNumberOfWinning_2star_ModeHard>0</iNumberOfWinning_2star_ModeHard>
          <iNumberOfWinning_3star_ModeHard>0</iNumberOfWinning_3star_ModeHard>
          <iNumberOfWinning_1star_ModeNightmate>0</iNumberOfWinning_1star_ModeNightmate>
          <iNumberOfWinning_2star_ModeNightmate>0</iNumberOfWinning_2star_ModeNightmate>
          <iNumberOfWinning_3star_ModeNightmate>0</iNumberOfWinning_3star_ModeNightmate>
          <iNumberOfDefeat_ModeNormal>0</iNumberOfDefeat_ModeNormal>
          <iNumberOfDefeat_ModeHard>0</iNumberOfDefeat_ModeHard>
          <iNumberOfDefeat_ModeNightmate>0</iNumberOfDefeat_ModeNightmate>
          <LIST_ID_OF_ARCHIVEMENT />
          <LIST_VALUE_OF_ARCHIVEMENT />
          <iPlayerScore>0</iPlayerScore>
          <GEM>95</GEM>
        </ThePlayerData>
        """;

    // Another order, an element nobody knows, and no GEM.
    private const string SHUFFLED_FIXTURE = """
        <?xml version="1.0" encoding="utf-8"?>
        <ThePlayerData xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xmlns:xsd="http://www.w3.org/2001/XMLSchema">
          <iPlayerScore>7</iPlayerScore>
          <LIST_STAR_HARD><int>1</int><int>0</int></LIST_STAR_HARD>
          <userId>31337</userId>
          <LIST_VALUE_OF_UPGRADE_SYSTEM><boolean>true</boolean><boolean>false</boolean></LIST_VALUE_OF_UPGRADE_SYSTEM>
          <FavouriteColour>green</FavouriteColour>
          <GAME_DIFFICUFT>Nightmate</GAME_DIFFICUFT>
          <LIST_STAR_NORMAL><int>3</int><int>-2</int></LIST_STAR_NORMAL>
          <UnlockTower_Thunder>true</UnlockTower_Thunder>
          <LIST_ID_OF_UPGRADE_SYSTEM><string>TowerArcher_MoreDamage</string><string>Reinforcement_MoreHp</string></LIST_ID_OF_UPGRADE_SYSTEM>
          <CURRENT_LEVEL_DIFFICUFT_MODE_HARD>Level_10</CURRENT_LEVEL_DIFFICUFT_MODE_HARD>
          <iSkillFreeze>11</iSkillFreeze>
          <iNumberOfWinning_2star_ModeHard>4</iNumberOfWinning_2star_ModeHard>
        </ThePlayerData>
        """;

    /// <summary>
    /// Compares with the complete expected text, so a renamed, added or reordered element fails
    /// here. The archer flag is false in it, unlike after a game start, because no tower manager
    /// has worked on this record.
    /// </summary>
    [Fact]
    public void A_record_is_written_in_the_exact_format_as_ascii_without_byte_order_mark()
    {
        var p = new ThePlayerData { userId = 12345 };
        p.SetStar(0, 3, DIFFICUFT.Normal);
        p.GEM = 95;

        var bytes = PlayerDataFile.ToBytes(p);

        // Both sides are split into lines first, since the line ending in the file and in the
        // source may differ between systems.
        Assert.Equal(Lines(NEW_RECORD_AFTER_ONE_WIN), Lines(Encoding.ASCII.GetString(bytes)));
        // A byte order mark would come before the first character, so the first byte must already
        // be the opening bracket.
        Assert.Equal((byte)'<', bytes[0]);
        Assert.All(bytes, b => Assert.True(b < 0x80));
    }

    [Fact]
    public void Characters_outside_ascii_become_question_marks()
    {
        var p = new ThePlayerData();
        p.SetActiveOfUpgradeSystem("Épée\u4e2d", true);

        // The three characters outside ASCII each turn into one question mark while p and e stay.
        // An id with such characters therefore cannot be read back as it was.
        Assert.Contains("<string>?p?e?</string>", PlayerDataFile.ToXml(p), StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_takes_any_order_skips_unknown_elements_and_keeps_defaults_for_missing_ones()
    {
        var p = PlayerDataFile.FromXml(SHUFFLED_FIXTURE);

        Assert.Equal(80, p.GEM);
        Assert.Equal(31337, p.userId);
        Assert.Equal(7, p.iPlayerScore);
        Assert.Equal(DIFFICUFT.Nightmate, p.GAME_DIFFICUFT);
        // A star count no play can make is brought into range.
        Assert.Equal([3, 0], p.LIST_STAR_NORMAL);
        Assert.Equal([1, 0], p.LIST_STAR_HARD);
        // The Nightmate list is missing from the text and stays empty: a list shorter than the
        // Normal one is not filled up with zeros.
        Assert.Empty(p.LIST_STAR_NIGHTMATE);
        Assert.True(p.UnlockTower_Thunder);
        Assert.False(p.UnlockTower_Archer);
        Assert.True(p.GetActiveOfUpgradeSystem("TowerArcher_MoreDamage"));
        Assert.False(p.GetActiveOfUpgradeSystem("Reinforcement_MoreHp"));
        Assert.Equal(LEVEL_DIFFICIFT.Level_10, p.CURRENT_LEVEL_DIFFICUFT_MODE_HARD);
        Assert.Equal(LEVEL_DIFFICIFT.Level_1, p.CURRENT_LEVEL_DIFFICUFT_MODE_NORMAL);
        Assert.Equal(11, p.iSkillFreeze);
        Assert.Equal(2, p.iSkillGuardian);
        Assert.Equal(4, p.iNumberOfWinning_2star_ModeHard);

        // Written back, the record takes the one fixed order and gains GEM.
        var rewritten = PlayerDataFile.ToXml(p);
        // The expected text comes from a record built in memory with the repaired values. Equal
        // output shows that neither the order of the input nor the unknown element left a trace.
        var expected = PlayerDataFile.ToXml(new ThePlayerData
        {
            userId = 31337,
            iPlayerScore = 7,
            GAME_DIFFICUFT = DIFFICUFT.Nightmate,
            LIST_STAR_NORMAL = [3, 0],
            LIST_STAR_HARD = [1, 0],
            UnlockTower_Thunder = true,
            LIST_ID_OF_UPGRADE_SYSTEM = ["TowerArcher_MoreDamage", "Reinforcement_MoreHp"],
            LIST_VALUE_OF_UPGRADE_SYSTEM = [true, false],
            CURRENT_LEVEL_DIFFICUFT_MODE_HARD = LEVEL_DIFFICIFT.Level_10,
            iSkillFreeze = 11,
            iNumberOfWinning_2star_ModeHard = 4,
        });
        Assert.Equal(expected, rewritten);
        Assert.EndsWith("  <GEM>80</GEM>" + Environment.NewLine + "</ThePlayerData>", rewritten, StringComparison.Ordinal);
        Assert.DoesNotContain("FavouriteColour", rewritten, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are an empty text, one that breaks off, a different root element, the right root
    /// name in a foreign namespace, and a document type declaration with an external entity. These
    /// are refused as a whole, unlike a single bad field, which costs just that field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<?xml version=\"1.0\"?>\n<ThePlayerData>\n  <GEM>12")]
    [InlineData("<SomethingElse />")]
    [InlineData("<ns:ThePlayerData xmlns:ns=\"urn:x\"><GEM>5</GEM></ns:ThePlayerData>")]
    [InlineData("<!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><ThePlayerData><iPlayerScore>&e;</iPlayerScore></ThePlayerData>")]
    public void A_text_that_is_not_a_record_is_refused_with_a_reason(string text)
    {
        var e = Assert.Throws<PlayerDataUnreadableException>(() => PlayerDataFile.FromXml(text));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    /// <summary>
    /// One bad element costs its own value and nothing more. The rows cover text in place of a
    /// number, an unknown enum name, a number too large for an int, a list with one bad entry and a
    /// word that is not an XML boolean.
    /// </summary>
    [Theory]
    [InlineData("<iCurrentLevel>two</iCurrentLevel>", "iCurrentLevel")]
    [InlineData("<GAME_DIFFICUFT>Easy</GAME_DIFFICUFT>", "GAME_DIFFICUFT")]
    [InlineData("<GEM>99999999999</GEM>", "GEM")]
    [InlineData("<LIST_STAR_NORMAL><int>3</int><int>x</int></LIST_STAR_NORMAL>", "LIST_STAR_NORMAL")]
    [InlineData("<UnlockTower_Poison>yes</UnlockTower_Poison>", "UnlockTower_Poison")]
    public void One_unreadable_field_keeps_its_default_and_the_rest_of_the_record_is_kept(string bad, string field)
    {
        // The bad element stands between good ones, and the tower flag after it proves that
        // reading goes on past the fault.
        var xml = "<ThePlayerData><userId>31337</userId><iSkillFreeze>9</iSkillFreeze>" + bad + "<UnlockTower_Thunder>true</UnlockTower_Thunder></ThePlayerData>";
        var p = PlayerDataFile.FromXml(xml, out var faults);

        Assert.Equal(31337, p.userId);
        Assert.Equal(9, p.iSkillFreeze);
        Assert.True(p.UnlockTower_Thunder);
        // Comparing the whole output also covers the list row: its valid 3 is not kept, and the
        // list falls back to empty as one field.
        Assert.Equal(PlayerDataFile.ToXml(new ThePlayerData { userId = 31337, iSkillFreeze = 9, UnlockTower_Thunder = true }), PlayerDataFile.ToXml(p));
        // The fault line begins with the element name, which is what lets a reader of the log find
        // the field.
        Assert.Contains(faults, f => f.StartsWith(field + ":", StringComparison.Ordinal) && f.EndsWith("default kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// These values parse but lie outside what the game can hold. A negative count rises to 0, a
    /// star count is held between 0 and 3, a day of the year stops at 366, and a Hard list longer
    /// than the Normal one is cut to its length. With no Normal results, two Hard entries are cut
    /// to none.
    /// </summary>
    [Theory]
    [InlineData("<GEM>-5</GEM>", "GEM: -5 is out of range, set to 0")]
    [InlineData("<iSkillPoison>-1</iSkillPoison>", "iSkillPoison: -1 is out of range, set to 0")]
    [InlineData("<iNumberOfDefeat_ModeHard>-2147483648</iNumberOfDefeat_ModeHard>", "iNumberOfDefeat_ModeHard: -2147483648 is out of range, set to 0")]
    [InlineData("<LIST_STAR_NORMAL><int>7</int></LIST_STAR_NORMAL>", "LIST_STAR_NORMAL[0]: 7 is out of range, set to 3")]
    [InlineData("<LIST_STAR_HARD><int>1</int><int>2</int></LIST_STAR_HARD>", "LIST_STAR_HARD: 2 levels but 0 in Normal, cut to match")]
    [InlineData("<iCurrentDayOfYear>400</iCurrentDayOfYear>", "iCurrentDayOfYear: 400 is out of range, set to 366")]
    public void Values_out_of_range_are_brought_into_range_with_a_line_each(string element, string line)
    {
        var p = PlayerDataFile.FromXml("<ThePlayerData><userId>31337</userId>" + element + "</ThePlayerData>", out var faults);
        // Exactly one line is expected, so a repair must neither go unreported nor set off a
        // second complaint.
        Assert.Equal([line], faults);
        Assert.Equal(31337, p.userId);
        // Writing the repaired record and reading it again gives no faults, so a repair is
        // complete after one pass and does not come back at the next load.
        PlayerDataFile.FromXml(PlayerDataFile.ToXml(p), out var again);
        Assert.Empty(again);
    }

    /// <summary>
    /// Names of the count fields, used both as XML elements and for a lookup by reflection. An
    /// entry must match a public field exactly, or GetField returns null and the case fails. GEM
    /// has a setter that saves, so it is a property and has its own row in the test above.
    /// </summary>
    public static TheoryData<string> Counts() =>
    [
        "iCurrentLevel", "iSkillGuardian", "iSkillFreeze", "iSkillBoomFromSky", "iSkillMineOnRoad", "iSkillPoison",
        "iNumberOfGiftsReceived", "iNumberOfTimePlayed_ModeNormal", "iNumberOfTimePlayed_ModeHard",
        "iNumberOfTimePlayed_ModeNightmate", "iNumberOfWinning_1star_ModeNormal", "iNumberOfWinning_2star_ModeNormal",
        "iNumberOfWinning_3star_ModeNormal", "iNumberOfWinning_1star_ModeHard", "iNumberOfWinning_2star_ModeHard",
        "iNumberOfWinning_3star_ModeHard", "iNumberOfWinning_1star_ModeNightmate", "iNumberOfWinning_2star_ModeNightmate",
        "iNumberOfWinning_3star_ModeNightmate", "iNumberOfDefeat_ModeNormal", "iNumberOfDefeat_ModeHard",
        "iNumberOfDefeat_ModeNightmate",
    ];

    [Theory]
    [MemberData(nameof(Counts))]
    public void Every_count_read_below_zero_is_set_to_0(string field)
    {
        // A power-up stock or a level index below zero from an edited file would show and spend as negative.
        var p = PlayerDataFile.FromXml($"<ThePlayerData><{field}>-3</{field}></ThePlayerData>", out var faults);
        Assert.Equal([field + ": -3 is out of range, set to 0"], faults);
        // The fault line alone would not prove the repair, so the value is read from the record as
        // well.
        Assert.Equal(0, typeof(ThePlayerData).GetField(field)!.GetValue(p));
    }

    /// <summary>
    /// 2147483600 + 47 lands exactly on the largest int and is a true sum, while 2147483647 + 67
    /// would wrap to a negative number and is held at the limit. The lower end is held in the same
    /// way, and a negative amount subtracts as usual.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 67, int.MaxValue)]
    [InlineData(2147483600, 47, int.MaxValue)]
    [InlineData(80, 30, 110)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(100, -30, 70)]
    public void Gems_and_counters_are_held_at_the_end_of_the_range_instead_of_wrapping(int value, int amount, int expected)
    {
        Assert.Equal(expected, ThePlayerData.Plus(value, amount));
    }

    /// <summary>
    /// With a repairable fault the load succeeds and the file stays where it is. The next save will
    /// overwrite it, so the copy is what preserves the text that could not be read.
    /// </summary>
    [Fact]
    public void A_load_with_faults_copies_the_file_aside_and_leaves_it_in_place()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        const string text = "<ThePlayerData><userId>31337</userId><GEM>lots</GEM></ThePlayerData>";
        File.WriteAllText(folder.SaveFile, text);

        var p = file.Load()!;

        // The good userId is taken over, while the unreadable GEM falls back to the default of 80.
        Assert.Equal((31337, 80), (p.userId, p.GEM));
        Assert.Equal(text, File.ReadAllText(folder.SaveFile));
        var copy = Assert.Single(Directory.GetFiles(folder.Path, "PlayerData.xml.unreadable-*"));
        Assert.Equal(text, File.ReadAllText(copy));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_removed_never_written_through()
    {
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        var victim = Path.Combine(elsewhere.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        var file = new PlayerDataFile(folder.Path);
        // The link stands where Save is about to write. Opening that name for writing would follow
        // the link and overwrite the file in the other folder, so Save has to remove the link
        // first.
        File.CreateSymbolicLink(file.TempPath, victim);

        file.Save(new ThePlayerData { userId = 12121 });

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(12121, file.Load()!.userId);
        // LinkTarget is checked as well, because File.Exists alone is about a file being found and
        // not about a link being left behind.
        Assert.False(File.Exists(file.TempPath) || new FileInfo(file.TempPath).LinkTarget is not null);
    }

    /// <summary>
    /// The save fails at the temporary file, before the real one is touched, so the old record is
    /// still complete. The exception reaches the caller, which decides whether to carry on.
    /// </summary>
    [Fact]
    public void A_folder_at_the_temporary_name_fails_the_save_and_leaves_the_file_as_it_was()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        file.Save(new ThePlayerData { userId = 11111 });
        var before = File.ReadAllBytes(file.PATH);
        Directory.CreateDirectory(file.TempPath);

        var e = Assert.Throws<IOException>(() => file.Save(new ThePlayerData { userId = 22222 }));
        Assert.Contains("is a folder", e.Message, StringComparison.Ordinal);
        // Bytes are compared, not just the userId, to show that the file was not partly rewritten.
        Assert.Equal(before, File.ReadAllBytes(file.PATH));
    }

    [Fact]
    public void Save_replaces_the_file_and_leaves_no_temporary_file()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        file.Save(new ThePlayerData { userId = 11111 });
        file.Save(new ThePlayerData { userId = 22222 });

        Assert.Equal(folder.SaveFile, file.PATH);
        Assert.Equal(22222, file.Load()!.userId);
        // The listing must hold the save file alone, so a temporary file left by either save would
        // fail the test.
        Assert.Equal([PlayerDataFile.FILE_NAME], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_left_over_temporary_file_is_ignored_and_overwritten()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        file.Save(new ThePlayerData { userId = 11111 });
        // Imitates a save that was cut off before the rename. Loading does not look at the
        // temporary name, so the half-written 99 is not taken for the player number, and the next
        // save writes over it.
        File.WriteAllText(file.TempPath, "<ThePlayerData><userId>99");

        Assert.Equal(11111, file.Load()!.userId);

        file.Save(new ThePlayerData { userId = 33333 });
        Assert.Equal(33333, file.Load()!.userId);
        Assert.False(File.Exists(file.TempPath));
    }

    [Fact]
    public void Loading_is_null_without_a_file_and_never_writes_the_file()
    {
        using var folder = new TempFolder();
        var file = new PlayerDataFile(folder.Path);
        // A missing file is a normal first start and gives null, not an exception. Creating the
        // file is left to a later save.
        Assert.Null(file.Load());
        Assert.False(File.Exists(folder.SaveFile));

        // This text needs a repair, since it holds a star count of -2, so it also shows that a
        // repaired record is not written back by Load.
        File.WriteAllText(folder.SaveFile, SHUFFLED_FIXTURE);
        var before = File.GetLastWriteTimeUtc(folder.SaveFile);
        var loaded = file.Load();

        Assert.Equal(31337, loaded!.userId);
        Assert.Equal(SHUFFLED_FIXTURE, File.ReadAllText(folder.SaveFile));
        Assert.Equal(before, File.GetLastWriteTimeUtc(folder.SaveFile));
    }

    /// <summary>
    /// Load and KeepAside are separate steps: Load throws and leaves the file alone, and the caller
    /// then moves it away.
    /// </summary>
    [Fact]
    public void An_unreadable_file_is_kept_aside_with_a_time_stamp_and_logged()
    {
        using var folder = new TempFolder();
        // A clock that stands still makes the stamp predictable and gives both files the same one,
        // which forces the name clash tested below.
        var clock = new FixedClock(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.Zero));
        var file = new PlayerDataFile(folder.Path, clock);
        File.WriteAllText(folder.SaveFile, "<ThePlayerData><GEM>12");
        var log = new MemoryLogSink();
        var old = Log.Sink;
        Log.Sink = log;
        try
        {
            Assert.Throws<PlayerDataUnreadableException>(() => file.Load());
            var first = file.KeepAside("broken");
            File.WriteAllText(folder.SaveFile, "also broken");
            var second = file.KeepAside("broken");

            Assert.Equal(folder.SaveFile + ".unreadable-20260314-092653", first);
            // The first name is already taken in the same second, so a counter is added. Without
            // it the second move would fail or replace the first kept file.
            Assert.Equal(folder.SaveFile + ".unreadable-20260314-092653-1", second);
            Assert.Equal("<ThePlayerData><GEM>12", File.ReadAllText(first));
            // KeepAside moves the file instead of copying it, which leaves the name free for a new
            // record.
            Assert.False(File.Exists(folder.SaveFile));
            Assert.True(log.Contains("SERIALZER: UNREADABLE FILE KEPT AS PlayerData.xml.unreadable-20260314-092653"));
        }
        finally
        {
            Log.Sink = old;
        }
    }

    /// <summary>
    /// Splits at Windows and Unix line ends alike; the longer one is listed first so that a pair is
    /// taken as one break.
    /// </summary>
    private static string[] Lines(string text) => text.Split(["\r\n", "\n"], StringSplitOptions.None);

    /// <summary>
    /// Overrides the UTC time alone. The expected file name shows the same hour as this clock, so
    /// the stamp does not shift with the time zone of the machine.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
