/*
 * Tests the path of the game's sounds from the recipes in content/audio to playable clips.
 * GameAudio.Load reads the content and leaves the clips pending and silent, StartLoading makes
 * their sound and writes wav files to a cache folder, and a frame afterwards brings the result
 * into the game. One test follows the real content along this path; the other breaks a temporary
 * copy and checks which faults only silence the game and which stop it.
 */
using System.Text.Json.Nodes;
using Kestrelon.Game.Tests.Core;
using Kestrelon.Game.Tests.Progress;

namespace Kestrelon.Game.Tests.Services;

/// <summary>The game's clips from content/audio: named by content, silent until made, then played.</summary>
public sealed class GameAudioTests : IDisposable
{
    private readonly List<string> temp = [];

    /// <summary>
    /// Runs after each test. GameAudio holds static state, so without the reset the clips of one
    /// test would still be there in the next.
    /// </summary>
    public void Dispose()
    {
        GameAudio.Reset();
        foreach (var d in temp)
        {
            Directory.Delete(d, recursive: true);
        }
    }

    [Fact]
    public async Task The_soundtracks_are_the_contents_and_a_track_started_before_it_is_made_plays_once_made()
    {
        // The persistent objects are held back so that Load can run first; the music and sound
        // objects made two lines below then get the content's clips.
        using var game = new TestGame(persistentObjects: false);
        GameAudio.Load(RepoPaths.ContentDir);
        GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
        game.Frames(2);

        var music = TheMusic.Instance!;
        Assert.Equal(["music_menu", "music_level_1", "music_level_2"], music.LIST_SOUNDTRACK.Select(c => c.Name));
        Assert.All(music.LIST_SOUNDTRACK, c => Assert.True(c.Pending && c.IsSilent));
        Assert.All(TheSound.Instance!.LIST_SOUND_IN_GAME, e => Assert.True(e.auSound!.Pending, e.eSound + " is not a pending content clip"));
        var startedSilent = game.Audio.Played.Count(p => p.Clip == "music_menu");
        Assert.Equal(1, startedSilent);

        await GameAudio.StartLoading(game.DataDir);
        game.Frames(1);

        Assert.Equal(0, GameAudio.PendingCount);
        Assert.All(TheSound.Instance.LIST_SOUND_IN_GAME, e => Assert.False(e.auSound!.IsSilent, e.eSound + " has no sound"));
        // The menu track counts twice: once when it was started silent, and once when it was
        // started again with its sound.
        Assert.Equal(2, game.Audio.Played.Count(p => p.Clip == "music_menu" && p.Loop));
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(game.DataDir, GameAudio.CACHE_FOLDER), "*.wav"));
    }

    [Fact]
    public async Task Broken_recipes_leave_the_game_silent_with_one_error_and_broken_track_names_stop_the_start()
    {
        var content = CopyContent();
        var effects = Path.Combine(content, "audio", "effects.json");
        // Renaming the key leaves the file valid JSON but takes away the recipe for ui_coin, which
        // the expected error names.
        File.WriteAllText(effects, File.ReadAllText(effects).Replace("\"ui_coin\":", "\"ui_coins\":", StringComparison.Ordinal));
        using var game = new TestGame(persistentObjects: false);
        var before = Log.Sink;
        var log = new MemoryLogSink();
        Log.Sink = log;
        try
        {
            GameAudio.Load(content);
            await GameAudio.StartLoading(game.DataDir);
            game.Frames(1);
            var errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            Assert.Equal(["audio: the game runs silently: content/audio/effects.json: clips.ui_coin: missing (every sound the game plays needs a recipe)"], errors);
            Assert.NotEqual(0, GameAudio.PendingCount);
        }
        finally
        {
            Log.Sink = before;
        }

        var music = Path.Combine(content, "audio", "music.json");
        // The parser rejects comments by default, so they are skipped here; the file written back
        // no longer has them.
        var json = JsonNode.Parse(File.ReadAllText(music), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // The later index goes first, because removing an item shifts those after it. One track is
        // left, below the minimum of two.
        json["tracks"]!.AsArray().RemoveAt(2);
        json["tracks"]!.AsArray().RemoveAt(1);
        File.WriteAllText(music, json.ToJsonString());
        var e = Assert.Throws<ContentException>(() => GameAudio.Load(content));
        Assert.Contains("content/audio/music.json.tracks: a list of at least two soundtracks", e.Message, StringComparison.Ordinal);
    }

    private string CopyContent()
    {
        var to = Directory.CreateTempSubdirectory("kestrelon-audio-content-").FullName;
        temp.Add(to);
        var from = Path.Combine(RepoPaths.ContentDir, "audio");
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, "audio", Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }

        return to;
    }
}
