/*
 * Checks when settings reach the disk and how they are read back. xUnit builds a new instance for
 * each test, so each one gets its own temporary folder as the data path, and Dispose puts the
 * earlier path back because that path is static. The tests delete the file, or put a folder in its
 * place, to tell a write from no write and to make a write fail.
 */
namespace Kestrelon.Engine.Tests;

/// <summary>The settings file is written when a setting changes, and only then.</summary>
public sealed class StoredSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-settings-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the path before it is
    /// replaced.
    /// </summary>
    private readonly string before = Application.PersistentDataPath;

    public StoredSettingsTests()
    {
        Application.SetPersistentDataPath(dir);
        Host.New();
    }

    private string FilePath => Path.Combine(dir, StoredSettings.FileName);

    public void Dispose()
    {
        // The path moves back first, so that the settings no longer point at the folder when it is
        // deleted.
        Application.SetPersistentDataPath(before);
        Host.New();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Setting_what_a_setting_already_holds_writes_nothing()
    {
        StoredSettings.SetString("music", "mute");
        Assert.Equal("""{"music":"mute"}""", File.ReadAllText(FilePath));

        // Gone from disk: only a write would bring it back.
        File.Delete(FilePath);
        StoredSettings.SetString("music", "mute");
        StoredSettings.Save();
        Assert.False(File.Exists(FilePath));

        StoredSettings.SetString("music", "no");
        Assert.Equal("""{"music":"no"}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_file_read_and_saved_unchanged_is_left_as_it_is()
    {
        // The extra spaces are the marker: a rewrite would produce {"sound":"mute"}, so an exact
        // match proves that the file was left alone.
        const string text = "{ \"sound\" : \"mute\" }";
        File.WriteAllText(FilePath, text);
        Assert.Equal("mute", StoredSettings.GetString("sound"));
        StoredSettings.SetString("sound", "mute");
        StoredSettings.Save();
        Assert.Equal(text, File.ReadAllText(FilePath));

        // Deleting a key counts as a change and is written at once, without Save.
        StoredSettings.DeleteKey("sound");
        Assert.Equal("{}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_change_that_could_not_be_written_is_written_by_the_next_save()
    {
        // A folder where the file should be: the write fails and the change waits.
        Directory.CreateDirectory(FilePath);
        StoredSettings.SetInt("level", 4);
        // The failed write does not throw, and the new value is already readable from memory.
        // Numbers are stored as JSON strings, hence "4" in the file below.
        Assert.Equal(4, StoredSettings.GetInt("level"));
        Directory.Delete(FilePath);

        StoredSettings.Save();
        Assert.Equal("""{"level":"4"}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_said_once_and_a_new_failure_after_a_good_save_is_said_again()
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        try
        {
            int Said() => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("cannot save the settings", StringComparison.Ordinal));
            Directory.CreateDirectory(FilePath);
            StoredSettings.SetInt("level", 4);
            StoredSettings.SetInt("level", 5);
            // Two changes and this save all meet the same folder, yet the three failures give a
            // single warning.
            StoredSettings.Save();
            Assert.Equal(1, Said());

            Directory.Delete(FilePath);
            StoredSettings.Save();
            Assert.Equal("""{"level":"5"}""", File.ReadAllText(FilePath));
            Assert.Equal(1, Said());

            File.Delete(FilePath);
            Directory.CreateDirectory(FilePath);
            // The good save in between ended the first run of failures, so this one warns again
            // and the total becomes 2.
            StoredSettings.SetInt("level", 6);
            Assert.Equal(2, Said());
        }
        finally
        {
            Log.Sink = new ConsoleLogSink();
        }
    }

    [Theory]
    [InlineData("null")]
    [InlineData("{\"music\":")]
    [InlineData("[\"mute\"]")]
    [InlineData("{\"level\":4}")]
    public void A_broken_file_reads_as_defaults_and_the_next_change_writes_a_good_one(string text)
    {
        File.WriteAllText(FilePath, text);
        // Each text gives the caller's default. {"level":4} counts as broken too, because its
        // value is a number and not a string, so GetInt returns 7, and the write below drops the
        // key.
        Assert.Equal(7, StoredSettings.GetInt("level", 7));
        Assert.False(StoredSettings.HasKey("music"));

        StoredSettings.SetString("music", "mute");
        Assert.Equal("""{"music":"mute"}""", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Another_data_folder_reads_its_own_file()
    {
        StoredSettings.SetInt("level", 4);
        var other = Directory.CreateTempSubdirectory("kestrelon-settings-other-").FullName;
        try
        {
            Application.SetPersistentDataPath(other);
            // The 4 held for the first folder must not show through here, so the default -1 comes
            // back. Switching back then finds 4 again, untouched by the 9 written to the other
            // folder.
            Assert.Equal(-1, StoredSettings.GetInt("level", -1));
            StoredSettings.SetInt("level", 9);
            Application.SetPersistentDataPath(dir);
            Assert.Equal(4, StoredSettings.GetInt("level"));
            Assert.Equal("""{"level":"9"}""", File.ReadAllText(Path.Combine(other, StoredSettings.FileName)));
        }
        finally
        {
            Application.SetPersistentDataPath(dir);
            Directory.Delete(other, recursive: true);
        }
    }
}
