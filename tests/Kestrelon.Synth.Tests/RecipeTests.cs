/*
 * Tests how AudioLibrary treats changed recipes, working on a throwaway copy of the game's audio
 * folder. xUnit builds a new instance for every test case, so the constructor makes a fresh copy,
 * the test changes a file in it and loads it, and Dispose deletes the copy. No case sees another's
 * edit, and the real content is only read. Rendered supplies the content folder, but its shared
 * library is not used, because the files must be loaded again after the change.
 */
using Kestrelon.Synth;

namespace Kestrelon.Synth.Tests;

/// <summary>Broken recipes and scores are refused with the file and the field, never rendered as something else.</summary>
public sealed class RecipeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-recipes-").FullName;

    public RecipeTests()
    {
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Rendered.ContentFolder(), "audio"), "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders, so music/kestrel_hill.score lands where the
            // cases look for it. File.Copy refuses an existing target, which the new, empty folder
            // rules out.
            var to = Path.Combine(dir, Path.GetRelativePath(Path.Combine(Rendered.ContentFolder(), "audio"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("effects.json", "\"wave\": \"sine\", \"freq\": 1320", "\"wave\": \"sinus\", \"freq\": 1320", "clips.ui_click_next.layers[0].wave: 'sinus' is not one of")]
    [InlineData("effects.json", "\"freq\": 1320", "\"freq\": -5", "clips.ui_click_next.layers[0].freq: -5 is outside")]
    [InlineData("effects.json", "\"freq\": 1320", "\"frq\": 1320", "clips.ui_click_next.layers[0].frq: unknown field")]
    [InlineData("effects.json", "\"group\": \"ui\",", "\"group\": \"menu\",", "clips.ui_click_next.group: 'menu' is not one of the groups")]
    [InlineData("effects.json", "\"notes\": [\"D3\", \"A2\"]", "\"notes\": [\"D3\", \"H2\"]", "clips.ui_can_not.layers[0].notes[1]: 'H2' is not a note name")]
    [InlineData("effects.json", "\"clips\": {", "\"clips\": [", "content/audio/effects.json: not valid JSON")]
    [InlineData("music/kestrel_hill.score", "chords  C | G/B | Am | F | C | G | F G | C", "chords  C | G/B | Am | Fx | C | G | F G | C", "kestrel_hill.score:17: 'Fx' is not a chord")]
    [InlineData("music/kestrel_hill.score", "| F5:2 E5:1 C5:1 |", "| F5:2 E5:1 |", "kestrel_hill.score:18: bar 4 ends at beat 15, not 16")]
    [InlineData("music/kestrel_hill.score", "bass    x-------o-------", "bass    x-------o------", "kestrel_hill.score:20: a bar of pattern has 16 steps")]
    [InlineData("music/kestrel_hill.score", "form A B C B", "form A B D B", "form names section 'D', which is not defined")]
    [InlineData("music/kestrel_hill.score", "form A B C B", "form A B", "the loop lasts 43.6 s; a soundtrack loops every 60 to 120 s")]
    [InlineData("music/kestrel_hill.score", "lead_flute role=melody", "lead_oboe role=melody", "plays patch 'lead_oboe', which content/audio/instruments.json does not define")]
    [InlineData("music.json", "\"music/ridge_watch.score\"", "\"../../secret.score\"", "tracks[1].score: '../../secret.score' must be a path inside content/audio")]
    public void A_broken_recipe_names_its_file_and_field(string file, string find, string replace, string message)
    {
        var path = Path.Combine(dir, file);
        var text = File.ReadAllText(path);
        // Replace leaves the file unchanged when the text is not found, and the case would then
        // fail for lack of an exception. This check points at the stale text instead.
        Assert.Contains(find, text, StringComparison.Ordinal);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
        var e = Assert.Throws<RecipeException>(() => AudioLibrary.Load(dir));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "tracks": [ { "name": "a" }, { "name": "b", "title": "B" } ] }""", "a,b")]
    [InlineData("""{ "level": -20, "tracks": [ { "title": "x", "name": "a", "score": "s" }, { "name": "b" }, { "name": "c" } ] } // c""", "a,b,c")]
    [InlineData("""{ "tracks": [ { "name": "a" } ] }""", "content/audio/music.json.tracks: a list of at least two soundtracks")]
    [InlineData("""{ "tracks": [ { "name": "a" }, { "title": "b" } ] }""", "content/audio/music.json.tracks[1].name: text is required")]
    [InlineData("""{ "tracks": [ { "name": "a" }, { "name": 3 } ] }""", "content/audio/music.json.tracks[1].name: text is required")]
    [InlineData("""{ "tracks": [ { "name": "a" }, """, "content/audio/music.json: not valid JSON")]
    public void The_soundtrack_names_are_read_before_the_first_frame_and_checked(string json, string expected)
    {
        File.WriteAllText(Path.Combine(dir, "music.json"), json);
        // An expected text starting with content/ is the start of an error message; anything else
        // is the names in file order, joined by commas. The messages say content/audio even though
        // dir is a temporary folder.
        if (expected.StartsWith("content/", StringComparison.Ordinal))
        {
            var e = Assert.Throws<RecipeException>(() => AudioLibrary.ReadSoundtrackNames(dir));
            Assert.StartsWith(expected, e.Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(expected, string.Join(',', AudioLibrary.ReadSoundtrackNames(dir)));
        }
    }

    [Fact]
    public void A_changed_recipe_gets_a_new_key_and_the_others_keep_theirs()
    {
        var before = AudioLibrary.Load(dir).All.ToDictionary(c => c.Name, c => c.Key);
        var path = Path.Combine(dir, "effects.json");
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"freq\": 1320", "\"freq\": 1330", StringComparison.Ordinal));
        var after = AudioLibrary.Load(dir).All.ToDictionary(c => c.Name, c => c.Key);
        Assert.NotEqual(before["ui_click_next"], after["ui_click_next"]);
        // Here b.Key is the clip's name and b.Value its recipe key. Replace changes every
        // occurrence, so this holds only while no other clip contains the edited frequency text.
        Assert.All(before.Where(b => b.Key != "ui_click_next"), b => Assert.Equal(b.Value, after[b.Key]));
    }
}
