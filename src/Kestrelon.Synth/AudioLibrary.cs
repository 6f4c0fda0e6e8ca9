/*
 * Turns the JSON recipes and text scores of one audio folder into a list of clips that are
 * rendered only on demand. Load reads the effects first, because the sample rate they set is used
 * for the music too, then the instrument patches, because each score is checked against them, and
 * last the soundtracks. No sound is made during loading: each ClipRecipe receives a delegate that
 * renders it later and a key hashed from the text it was read from. ReadSoundtrackNames is a
 * separate, lighter path over music.json that shares no state with Load.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kestrelon.Synth;

/// <summary>
/// The cache key is hashed from the literals "effect" and "music", not from these members, so
/// renaming a member leaves the keys as they were.
/// </summary>
public enum ClipKind
{
    Effect,
    Music,
}

/// <summary>
/// One clip the game plays, as its recipe: enough to render it, and a key (a hash of the recipe and the
/// synthesiser's version) that names its rendering in the cache.
/// </summary>
public sealed class ClipRecipe
{
    /// <summary>
    /// Supplied by Load, whose JSON documents are disposed when it returns, so nothing this
    /// delegate captures may still depend on a JsonElement.
    /// </summary>
    private readonly Func<Rendered> render;

    internal ClipRecipe(string name, ClipKind kind, string group, string title, double level, string key, double estimatedSeconds, Func<Rendered> render)
    {
        Name = name;
        Kind = kind;
        Group = group;
        Title = title;
        Level = level;
        Key = key;
        EstimatedSeconds = estimatedSeconds;
        this.render = render;
    }

    public string Name { get; }

    public ClipKind Kind { get; }

    /// <summary>The effect's group in the recipe file ("ui", "combat", ...); "music" for soundtracks.</summary>
    public string Group { get; }

    /// <summary>The soundtrack's title (music only).</summary>
    public string Title { get; }

    /// <summary>Target loudness in dBFS.</summary>
    public double Level { get; }

    /// <summary>Hex SHA-256 of the synthesiser version, sample rate, level and recipe text.</summary>
    public string Key { get; }

    /// <summary>
    /// Known without rendering: the patch's end time for an effect, the loop length for a
    /// soundtrack.
    /// </summary>
    public double EstimatedSeconds { get; }

    /// <summary>Renders the clip; thread-safe (every call builds its own voices).</summary>
    public Rendered Render() => render();
}

/// <summary>
/// The game's sounds as recipes: content/audio/effects.json (the effects, by group), instruments.json
/// (patches the scores play) and music.json (the soundtracks, in order, each a text score).
/// </summary>
public sealed class AudioLibrary
{
    /// <summary>Bumped whenever rendering changes what a recipe sounds like, so old cache files are not reused.</summary>
    public const string SynthVersion = "kestrelon-synth 1";

    /// <summary>
    /// Load is the one caller, and it has already refused clips that share a name.
    /// </summary>
    private AudioLibrary(int sampleRate, IReadOnlyList<ClipRecipe> effects, IReadOnlyList<ClipRecipe> music)
    {
        SampleRate = sampleRate;
        Effects = effects;
        Music = music;
    }

    /// <summary>
    /// Read from effects.json, yet it applies to the soundtracks as well and is part of every key.
    /// </summary>
    public int SampleRate { get; }

    public IReadOnlyList<ClipRecipe> Effects { get; }

    /// <summary>Soundtracks in the order of music.json; the first is the start-up track.</summary>
    public IReadOnlyList<ClipRecipe> Music { get; }

    /// <summary>
    /// Effects come before music; the sequence is lazy, so each enumeration walks both lists again.
    /// A name occurs once across the two.
    /// </summary>
    public IEnumerable<ClipRecipe> All => Effects.Concat(Music);

    /// <summary>Reads and checks the recipes under <paramref name="audioDir"/>; throws <see cref="RecipeException"/> naming the file and field.</summary>
    public static AudioLibrary Load(string audioDir)
    {
        var effectsFile = Path.Combine(audioDir, "effects.json");
        using var effectsDoc = Parse(effectsFile);
        var root = effectsDoc.RootElement;
        var rel = "content/audio/effects.json";
        RecipeReader.CheckFields(root, rel, ["sampleRate", "groups", "clips"]);
        var rate = (int)RecipeReader.Number(root, "sampleRate", rel, 44100, 8000, 96000);
        if (!root.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException(rel + ".groups: an object of groups with their levels is required");
        }

        var levels = new Dictionary<string, double>(StringComparer.Ordinal);
        // A group written twice in the file does not fail: the later level replaces the earlier
        // one.
        foreach (var g in groups.EnumerateObject())
        {
            var w = $"{rel}.groups.{g.Name}";
            RecipeReader.CheckFields(g.Value, w, ["level", "about"]);
            levels[g.Name] = RecipeReader.Number(g.Value, "level", w, -18, -40, -6);
        }

        if (!root.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException(rel + ".clips: an object of clips by name is required");
        }

        var effects = new List<ClipRecipe>();
        foreach (var c in clips.EnumerateObject())
        {
            var w = $"{rel}.clips.{c.Name}";
            var patch = RecipeReader.ReadPatch(c.Value, w);
            // A missing or null group becomes empty text, so it is reported by the lookup below
            // together with the list of valid groups.
            var group = c.Value.TryGetProperty("group", out var gp) ? gp.GetString() ?? string.Empty : string.Empty;
            if (!levels.TryGetValue(group, out var level))
            {
                throw new RecipeException($"{w}.group: '{group}' is not one of the groups ({string.Join(", ", levels.Keys)})");
            }

            // The group's level is handed in as the fallback for the clip's own. In a group at
            // -18, a clip with "level": -12 gets -12 and one without the field gets -18. This must
            // come before the hash and the delegate, which both use the final value.
            level = RecipeReader.Number(c.Value, "level", w, level, -40, -6);
            // The raw text is hashed as written, so even a change of spacing inside the clip gives
            // a new key. The clip's name is not hashed, so renaming a clip keeps its key.
            var key = Hash(rate, level, "effect", c.Value.GetRawText());
            var seconds = patch.End(0);
            // Patch and level are declared inside the loop, so each delegate keeps its own clip's
            // values.
            effects.Add(new ClipRecipe(c.Name, ClipKind.Effect, group, string.Empty, level, key, seconds, () =>
            {
                var r = PatchRenderer.RenderEffect(patch, rate);
                // The three passes change r.Samples in place and each works on the result of the
                // one before, so their order affects the sound. The key does not cover this code:
                // changing a step here calls for a new SynthVersion.
                Master.Normalize(r.Samples, 1, rate, level);
                Master.Limit(r.Samples, 1, rate);
                Master.Fades(r.Samples, 1, rate);
                return r;
            }));
        }

        var instrumentsFile = Path.Combine(audioDir, "instruments.json");
        using var instrumentsDoc = Parse(instrumentsFile);
        var patches = new Dictionary<string, Patch>(StringComparer.Ordinal);
        // Filled together with patches, so a name found in one is in the other. The raw text is
        // kept because the soundtrack keys are hashed from it.
        var patchText = new Dictionary<string, string>(StringComparer.Ordinal);
        if (instrumentsDoc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException("content/audio/instruments.json: expected an object of patches by name");
        }

        foreach (var p in instrumentsDoc.RootElement.EnumerateObject())
        {
            patches[p.Name] = RecipeReader.ReadPatch(p.Value, "content/audio/instruments.json." + p.Name);
            patchText[p.Name] = p.Value.GetRawText();
        }

        var musicFile = Path.Combine(audioDir, "music.json");
        using var musicDoc = Parse(musicFile);
        var mrel = "content/audio/music.json";
        RecipeReader.CheckFields(musicDoc.RootElement, mrel, ["level", "tracks"]);
        var musicLevel = RecipeReader.Number(musicDoc.RootElement, "level", mrel, -20, -40, -6);
        if (!musicDoc.RootElement.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array || tracks.GetArrayLength() < 2)
        {
            throw new RecipeException(mrel + ".tracks: a list of at least two soundtracks is required (the first plays at start-up)");
        }

        var music = new List<ClipRecipe>();
        var t = 0;
        foreach (var track in tracks.EnumerateArray())
        {
            // The index counts from zero, so an error in the third track names tracks[2].
            var w = $"{mrel}.tracks[{t++}]";
            RecipeReader.CheckFields(track, w, ["name", "title", "score"]);
            var name = Text(track, "name", w);
            var title = Text(track, "title", w);
            var scoreRel = Text(track, "score", w);
            // Splitting at both separators catches ".." in either style of path on any platform.
            // Only whole segments count: "scores/../a.txt" is refused, while "a..b.txt" passes.
            if (Path.IsPathRooted(scoreRel) || scoreRel.Split('/', '\\').Contains(".."))
            {
                throw new RecipeException($"{w}.score: '{scoreRel}' must be a path inside content/audio");
            }

            var scorePath = Path.Combine(audioDir, scoreRel);
            var scoreName = "content/audio/" + scoreRel.Replace('\\', '/');
            string text;
            try
            {
                text = File.ReadAllText(scorePath);
            }
            catch (IOException e)
            {
                throw new RecipeException($"{w}.score: cannot read {scoreName}: {e.Message}", e);
            }

            var score = Score.Parse(text, scoreName);
            // Both ends are allowed: loops of exactly 60 or 120 seconds pass.
            if (score.LoopSeconds is < 60 or > 120)
            {
                throw new RecipeException(string.Create(CultureInfo.InvariantCulture, $"{scoreName}: the loop lasts {score.LoopSeconds:F1} s; a soundtrack loops every 60 to 120 s"));
            }

            // Collects all the text that shapes the track: the score, then a line such as
            // "lead={...}" for each instrument's patch. Editing a patch therefore changes the keys
            // of only those soundtracks that play it.
            var used = new StringBuilder(text);
            foreach (var i in score.Instruments)
            {
                if (!patchText.TryGetValue(i.Patch, out var pt))
                {
                    throw new RecipeException($"{scoreName}: instrument '{i.Name}' plays patch '{i.Patch}', which content/audio/instruments.json does not define");
                }

                used.Append('\n').Append(i.Patch).Append('=').Append(pt);
            }

            var key = Hash(rate, musicLevel, "music", used.ToString());
            // All soundtrack delegates share the one patches dictionary, and renders may run on
            // several threads, so it must not be changed once loading is done.
            music.Add(new ClipRecipe(name, ClipKind.Music, "music", title, musicLevel, key, score.LoopSeconds, () => MusicRenderer.Render(score, patches, rate, musicLevel, scoreName)));
        }

        // Effects and music share one set of names. This also catches a clip written twice in
        // effects.json, since enumerating a JSON object returns both. Case matters: "Click" and
        // "click" are different names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in effects.Concat(music))
        {
            if (!names.Add(c.Name))
            {
                throw new RecipeException($"content/audio: two clips are named '{c.Name}'");
            }
        }

        return new AudioLibrary(rate, effects, music);
    }

    /// <summary>
    /// Only the soundtrack names of music.json, in order: cheap enough to read before the first frame,
    /// while the full <see cref="Load"/> runs on a worker.
    /// </summary>
    public static IReadOnlyList<string> ReadSoundtrackNames(string audioDir)
    {
        const string Rel = "content/audio/music.json";
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path.Combine(audioDir, "music.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecipeException($"{Rel}: cannot be read ({e.Message})", e);
        }

        // A forward-only scan: the full document model costs the first frame several times as much.
        var names = new List<string?>();
        try
        {
            // The same leniency as in Parse, so comments and trailing commas that Load accepts do
            // not fail here.
            var r = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // Position is judged by depth: the root's properties are at 1, each track's opening
            // brace at 2, and a track's own properties and values at 3. Each root property resets
            // inTracks, so a "name" elsewhere in the file is ignored.
            var inTracks = false;
            var inName = false;
            while (r.Read())
            {
                switch (r.TokenType)
                {
                    case JsonTokenType.PropertyName when r.CurrentDepth == 1:
                        inTracks = r.ValueTextEquals("tracks"u8);
                        break;
                    case JsonTokenType.StartObject when inTracks && r.CurrentDepth == 2:
                        // Holds the track's place until its name is read. A track whose name is
                        // missing or not a string stays null and is reported with its index below.
                        names.Add(null);
                        break;
                    case JsonTokenType.PropertyName when inTracks && r.CurrentDepth == 3:
                        inName = r.ValueTextEquals("name"u8);
                        break;
                    case JsonTokenType.String when inTracks && inName && r.CurrentDepth == 3:
                        names[^1] = r.GetString();
                        inName = false;
                        break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new RecipeException($"{Rel}: not valid JSON ({e.Message})", e);
        }

        if (names.Count < 2)
        {
            throw new RecipeException(Rel + ".tracks: a list of at least two soundtracks is required (the first plays at start-up)");
        }

        for (var i = 0; i < names.Count; i++)
        {
            if (string.IsNullOrWhiteSpace(names[i]))
            {
                throw new RecipeException($"{Rel}.tracks[{i}].name: text is required");
            }
        }

        // The loop above has ruled out null entries, which is what makes the null-forgiving
        // operator valid.
        return names!;
    }

    /// <summary>
    /// Missing, not a string, empty and blank all give the same error. The text is returned
    /// untrimmed.
    /// </summary>
    private static string Text(JsonElement e, string name, string where)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            throw new RecipeException($"{where}.{name}: text is required");
        }

        return v.GetString()!;
    }

    /// <summary>
    /// The caller owns the document and must dispose it. Syntax and read errors become a
    /// RecipeException that names the file by its content path and keeps the cause as inner
    /// exception.
    /// </summary>
    private static JsonDocument Parse(string path)
    {
        var rel = "content/audio/" + Path.GetFileName(path);
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new RecipeException($"{rel}: not valid JSON ({e.Message})", e);
        }
        catch (IOException e)
        {
            throw new RecipeException($"{rel}: cannot be read ({e.Message})", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new RecipeException($"{rel}: cannot be read ({e.Message})", e);
        }
    }

    /// <summary>
    /// Anything that alters the sound must be in this text, or a stale rendering would be reused
    /// under an unchanged key. Invariant culture and the round-trip format "R" make a level such as
    /// -18.5 read the same on every machine, while levels that differ slightly stay distinct.
    /// </summary>
    private static string Hash(int rate, double level, string kind, string text)
    {
        var s = string.Create(CultureInfo.InvariantCulture, $"{SynthVersion}\n{rate}\n{level:R}\n{kind}\n{text}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s)));
    }
}
