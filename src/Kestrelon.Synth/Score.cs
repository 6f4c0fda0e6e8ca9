/*
 * Turns the text of a piece into timed notes for each track, and gives the loop's length in bars
 * and seconds. Parse works in two passes: the first reads header lines and keeps section lines as
 * raw text, the second walks the form and lets ReadSection turn each named section into notes at
 * the bar reached so far. ReadSection reads the chords first, because they set the section's
 * length and the harmony that ReadPattern looks up through ChordAt; ReadMelody needs only the
 * length. Beats count from the start of the piece, not of the section. Input that breaks a rule
 * ends in a RecipeException, and no Score is returned.
 */
using System.Globalization;

namespace Kestrelon.Synth;

/// <summary>
/// Picks how a track's section lines are read: Melody goes to ReadMelody, the others to
/// ReadPattern, which gives the step characters a different meaning for each role. ReadInstrument
/// parses these names from the text, so renaming one changes what score files may say.
/// </summary>
public enum Role
{
    Melody,
    Bass,
    Chord,
    Arp,
    Hit,
}

/// <summary>A track of a score: which patch plays it, how loud, where in the stereo field, how much room.</summary>
public sealed record Instrument(string Name, string Patch, Role Role, double Gain, double Pan, double Reverb, int Octave);

/// <summary>A chord: its root and bass as pitch classes, its tones as semitones above the root.</summary>
public sealed record Chord(int Root, int Bass, int[] Tones)
{
    /// <summary>
    /// Keyed by what follows the root name, case-sensitive, with the empty key for a plain major
    /// chord. Parsed chords share these arrays, so changing a chord's Tones in place would change
    /// every chord of that quality.
    /// </summary>
    private static readonly Dictionary<string, int[]> Qualities = new(StringComparer.Ordinal)
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["dim"] = [0, 3, 6],
        ["add9"] = [0, 4, 7, 14],
        ["madd9"] = [0, 3, 7, 14],
    };

    /// <summary>
    /// Splits off an optional bass after '/', then reads the head as root name plus quality:
    /// "Am7/G" gives root A, quality "m7" and bass G. On false, the out value is a placeholder
    /// without tones that must not be used.
    /// </summary>
    public static bool TryParse(string s, out Chord chord)
    {
        chord = new Chord(0, 0, []);
        var slash = s.IndexOf('/', StringComparison.Ordinal);
        var head = slash >= 0 ? s[..slash] : s;
        if (!Notes.TryPitchClass(head, out var root, out var used) || !Qualities.TryGetValue(head[used..], out var tones))
        {
            return false;
        }

        // Without a slash the bass is the root. With one, the pitch name must use up everything
        // after the slash, so "C/Em" is refused.
        var bass = root;
        if (slash >= 0 && (!Notes.TryPitchClass(s[(slash + 1)..], out bass, out var bassUsed) || bassUsed != s.Length - slash - 1))
        {
            return false;
        }

        chord = new Chord(root, bass, tones);
        return true;
    }
}

/// <summary>A note of a track: start and length in beats, MIDI pitch (fractional for none), gain in dB.</summary>
public readonly record struct ScoreNote(double Beat, double Beats, int Midi, double Gain);

/// <summary>
/// A piece as text: a header (title, tempo, beats per bar, instruments), sections with one line per
/// track, and the form that strings the sections into one loop. <see cref="Parse"/> checks every line.
/// </summary>
public sealed class Score
{
    public string Title { get; private set; } = string.Empty;

    public double Tempo { get; private set; } = 100;

    /// <summary>
    /// One meter holds for the whole piece. Sections are turned into notes only after every line is
    /// read, so a meter line placed after them still counts.
    /// </summary>
    public int BeatsPerBar { get; private set; } = 4;

    /// <summary>Seconds of sound past the loop's end (echoes, releases) that fold back onto its start.</summary>
    public double Tail { get; private set; } = 3;

    public List<Instrument> Instruments { get; } = [];

    /// <summary>The notes of every track, over the whole form.</summary>
    public Dictionary<string, List<ScoreNote>> Tracks { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Stays 0 until Parse has walked the whole form, and LoopSeconds with it.
    /// </summary>
    public int Bars { get; private set; }

    public double SecondsPerBeat => 60 / Tempo;

    /// <summary>
    /// For example, 8 bars of 4 beats at tempo 120 last 8 * 4 * 0.5 = 16 seconds.
    /// </summary>
    public double LoopSeconds => Bars * BeatsPerBar * SecondsPerBeat;

    /// <summary>
    /// The file name serves only to build the "file:line" prefix of error messages.
    /// </summary>
    public static Score Parse(string text, string file)
    {
        var score = new Score();
        var sections = new Dictionary<string, Section>(StringComparer.Ordinal);
        Section? current = null;
        List<string>? form = null;
        var formLine = 0;
        var lines = text.Split('\n');
        for (var n = 0; n < lines.Length; n++)
        {
            var where = $"{file}:{n + 1}";
            var line = lines[n];
            line = StripComment(line);

            // Splitting on any whitespace also drops the '\r' that Windows line endings leave
            // after the split on '\n'.
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            var key = words[0];
            var rest = line.Trim()[key.Length..].Trim();
            switch (key)
            {
                case "title":
                    score.Title = rest;
                    break;
                case "tempo":
                    score.Tempo = Number(rest, where, "tempo", 40, 240);
                    break;
                case "meter":
                    // The cast drops any fraction, so 3.9 becomes 3.
                    score.BeatsPerBar = (int)Number(rest, where, "meter", 2, 7);
                    break;
                case "tail":
                    score.Tail = Number(rest, where, "tail", 0, 10);
                    break;
                case "instrument":
                    score.Instruments.Add(ReadInstrument(words, where, score.Instruments));
                    break;
                case "section":
                    if (words.Length != 2)
                    {
                        throw new RecipeException(where + ": 'section NAME' expected");
                    }

                    current = new Section(words[1], n + 1);
                    if (!sections.TryAdd(current.Name, current))
                    {
                        throw new RecipeException($"{where}: section '{current.Name}' is already defined");
                    }

                    break;
                case "form":
                    // A later form line replaces an earlier one. Names are looked up after the
                    // loop, so the form may stand before the sections it names; formLine is kept
                    // for that later error message.
                    form = [.. words[1..]];
                    formLine = n + 1;
                    break;
                default:
                    // Any word that is not a header key is taken as a track line of the open
                    // section. Whether such an instrument exists is checked in ReadSection, so
                    // instruments may be defined below the section.
                    if (current is null)
                    {
                        throw new RecipeException($"{where}: '{key}' is not a header line (title, tempo, meter, tail, instrument, section, form)");
                    }

                    if (!current.Lines.TryAdd(key, (rest, n + 1)))
                    {
                        throw new RecipeException($"{where}: section '{current.Name}' already has a '{key}' line");
                    }

                    break;
            }
        }

        if (score.Instruments.Count == 0)
        {
            throw new RecipeException(file + ": no instrument lines");
        }

        if (form is null || form.Count == 0)
        {
            throw new RecipeException(file + ": no 'form' line naming the sections in order");
        }

        // Every instrument gets a list, even if no section has a line for it, so ReadSection can
        // index Tracks without a check.
        foreach (var i in score.Instruments)
        {
            score.Tracks[i.Name] = [];
        }

        var bar = 0;
        foreach (var name in form)
        {
            if (!sections.TryGetValue(name, out var section))
            {
                throw new RecipeException($"{file}:{formLine}: form names section '{name}', which is not defined");
            }

            // A section that the form names twice is read twice, and its notes are added again at
            // the later bar.
            bar += score.ReadSection(section, bar, file);
        }

        score.Bars = bar;
        return score;
    }

    /// <summary>
    /// Adds one section's notes to Tracks, starting at firstBar, and returns its length in bars,
    /// which is the number of '|'-separated parts of its chords line.
    /// </summary>
    private int ReadSection(Section section, int firstBar, string file)
    {
        if (!section.Lines.TryGetValue("chords", out var chordLine))
        {
            throw new RecipeException($"{file}:{section.Line}: section '{section.Name}' has no 'chords' line");
        }

        var chordBars = chordLine.Text.Split('|');
        var chords = new List<(double Beat, double Beats, Chord Chord)>();
        for (var b = 0; b < chordBars.Length; b++)
        {
            var names = chordBars[b].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // This also rules out a '|' at either end of the chords line, and it guarantees
            // ChordAt a list that is never empty.
            if (names.Length == 0)
            {
                throw new RecipeException($"{file}:{chordLine.Line}: bar {b + 1} of the chords is empty");
            }

            for (var k = 0; k < names.Length; k++)
            {
                if (!Chord.TryParse(names[k], out var chord))
                {
                    throw new RecipeException($"{file}:{chordLine.Line}: '{names[k]}' is not a chord (like C, Am, G7, Fmaj7, Dm7, Esus4, C/E)");
                }

                // The chords of a bar share it equally. With 4 beats and firstBar 2, "C G" in the
                // first bar puts C at beat 8 and G at beat 10, each 2 beats long.
                var each = BeatsPerBar / (double)names.Length;
                chords.Add((((firstBar + b) * BeatsPerBar) + (k * each), each, chord));
            }
        }

        var bars = chordBars.Length;
        foreach (var (key, (text, line)) in section.Lines)
        {
            if (key == "chords")
            {
                continue;
            }

            var where = $"{file}:{line}";
            var instrument = Instruments.Find(i => i.Name == key)
                ?? throw new RecipeException($"{where}: no instrument named '{key}' (instruments: {string.Join(", ", Instruments.Select(i => i.Name))})");
            var notes = Tracks[key];
            if (instrument.Role == Role.Melody)
            {
                ReadMelody(text, where, firstBar, bars, notes);
            }
            else
            {
                ReadPattern(instrument, text, where, firstBar, bars, chords, notes);
            }
        }

        return bars;
    }

    /// <summary>
    /// Reads NAME:BEATS tokens one after another; a trailing '!' adds 3 dB. The running beat is
    /// relative to the section, and firstBar is added only when a note is stored.
    /// </summary>
    private void ReadMelody(string text, string where, int firstBar, int bars, List<ScoreNote> into)
    {
        var beat = 0.0;
        var barLines = 0;
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // A bar line adds no time; it only checks that the notes so far fill whole bars. Bar
            // lines may be left out, since the total is checked at the end, and one may close the
            // line but not open it.
            if (token == "|")
            {
                barLines++;
                // The tolerance absorbs rounding in summed lengths. Three notes of 0.3333333 are
                // 1e-7 short of a beat and pass; three of 0.333 are 0.001 short and fail.
                if (Math.Abs(beat - (barLines * BeatsPerBar)) > 1e-6)
                {
                    throw new RecipeException(string.Create(CultureInfo.InvariantCulture, $"{where}: bar {barLines} ends at beat {beat}, not {barLines * BeatsPerBar}"));
                }

                continue;
            }

            var colon = token.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0 || !double.TryParse(token.AsSpan(colon + 1).TrimEnd('!'), NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || beats <= 0)
            {
                throw new RecipeException($"{where}: '{token}' is not a note (like E5:1, F#4:0.5 or r:2 for a rest)");
            }

            var name = token[..colon];
            // A rest stores nothing and only moves the beat on.
            if (name != "r")
            {
                if (!Notes.TryMidi(name, out var midi))
                {
                    throw new RecipeException($"{where}: '{name}' is not a note name (like C4, F#5 or Bb3)");
                }

                into.Add(new ScoreNote((firstBar * BeatsPerBar) + beat, beats, midi, token.EndsWith('!') ? 3 : 0));
            }

            beat += beats;
        }

        if (Math.Abs(beat - (bars * BeatsPerBar)) > 1e-6)
        {
            throw new RecipeException(string.Create(CultureInfo.InvariantCulture, $"{where}: the line holds {beat} beats, the section {bars * BeatsPerBar}"));
        }
    }

    /// <summary>
    /// Step patterns, four steps a beat: one bar repeated over the section, or one per bar between '|'.
    /// 'x' strikes (bass: the root; arp: use digits), 'X' accents, 'o' is the fifth (bass) or a ghost hit,
    /// '+' the root an octave up, digits pick chord tones, '-' holds the note before, '.' rests.
    /// </summary>
    private void ReadPattern(Instrument instrument, string text, string where, int firstBar, int bars, List<(double Beat, double Beats, Chord Chord)> chords, List<ScoreNote> into)
    {
        var steps = BeatsPerBar * 4;
        var parts = text.Split('|', StringSplitOptions.TrimEntries);
        if (parts.Length != 1 && parts.Length != bars)
        {
            throw new RecipeException($"{where}: {parts.Length} bars of pattern for a section of {bars} bars (give one bar, or one per bar)");
        }

        // Holds the last chord voicing so that Voice can move smoothly from it. It lives for one
        // line of one section, so each section starts its voicing afresh.
        var previous = new List<int>();
        for (var b = 0; b < bars; b++)
        {
            var pattern = parts.Length == 1 ? parts[0] : parts[b];
            // Spaces may group the steps, as in "x... x... x... x...", and are removed before
            // counting.
            pattern = pattern.Replace(" ", string.Empty, StringComparison.Ordinal);
            if (pattern.Length != steps)
            {
                throw new RecipeException($"{where}: a bar of pattern has {steps} steps, '{pattern}' has {pattern.Length}");
            }

            for (var s = 0; s < steps; s++)
            {
                var c = pattern[s];
                // A '-' was already counted by the note it holds; with no note before it in the
                // bar, it is silent like '.'.
                if (c is '.' or '-')
                {
                    continue;
                }

                // Counts the step itself plus the '-' after it, up to the end of the bar, so a
                // note is never held across a bar line. "x---" gives 4 steps, or 1 beat.
                var hold = 1;
                while (s + hold < steps && pattern[s + hold] == '-')
                {
                    hold++;
                }

                var beat = ((firstBar + b) * BeatsPerBar) + (s / 4.0);
                // The chord is the one sounding at the strike; a held note keeps it even if the
                // harmony changes meanwhile.
                var chord = ChordAt(chords, beat);
                var length = hold / 4.0;
                switch (instrument.Role)
                {
                    case Role.Hit:
                        {
                            var gain = c switch
                            {
                                'x' => 0.0,
                                'X' => 4.0,
                                'o' => -9.0,
                                _ => throw Bad(where, c, "x, X, o, - or ."),
                            };
                            // Hits ignore the chord and all get the same pitch.
                            into.Add(new ScoreNote(beat, length, 60, gain));
                            break;
                        }

                    case Role.Bass:
                        {
                            // MIDI number of the C that starts the instrument's octave: octave 3
                            // gives 48.
                            var low = (instrument.Octave + 1) * 12;
                            // For a slash chord this is the bass, not the chord's root: "C/E"
                            // plays E for 'x', 'X' and '+'.
                            var root = low + chord.Bass;
                            var midi = c switch
                            {
                                'x' => root,
                                'X' => root,
                                'o' => low + ((chord.Root + 7) % 12) + (((chord.Root + 7) % 12) < chord.Bass ? 12 : 0),
                                '+' => root + 12,
                                _ => throw Bad(where, c, "x, o, +, - or ."),
                            };
                            into.Add(new ScoreNote(beat, length, midi, c == 'X' ? 3 : 0));
                            break;
                        }

                    case Role.Chord:
                        {
                            if (c is not ('x' or 'X'))
                            {
                                throw Bad(where, c, "x, X, - or .");
                            }

                            previous = Voice(chord, (instrument.Octave + 1) * 12, previous);
                            foreach (var m in previous)
                            {
                                into.Add(new ScoreNote(beat, length, m, c == 'X' ? 2 : 0));
                            }

                            break;
                        }

                    case Role.Arp:
                        {
                            if (c is < '0' or > '4')
                            {
                                throw Bad(where, c, "0 to 4 (chord tones, 0 the root), - or .");
                            }

                            // Digits past the last tone go on an octave higher. In a triad, 3 is
                            // the root and 4 the third, both 12 semitones up; in a seventh chord,
                            // 3 is the seventh and 4 the high root.
                            var tones = chord.Tones;
                            var k = c - '0';
                            var octave = k / tones.Length;
                            var midi = ((instrument.Octave + 1) * 12) + chord.Root + tones[k % tones.Length] + (12 * octave);
                            into.Add(new ScoreNote(beat, length, midi, 0));
                            break;
                        }
                }
            }
        }
    }

    /// <summary>'#' starts a comment at the start of a line or after a space; inside a note ("C#5") it is a sharp.</summary>
    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" as an
    /// arm of a switch expression.
    /// </summary>
    private static RecipeException Bad(string where, char c, string allowed) => new($"{where}: '{c}' is not a step here ({allowed})");

    /// <summary>
    /// Finds the chord whose span holds the beat, start included and end excluded. Shifting both
    /// ends by 1e-9 gives a beat on a boundary to the later chord, even when thirds of a bar round
    /// slightly off. The last chord catches a beat outside all spans.
    /// </summary>
    private static Chord ChordAt(List<(double Beat, double Beats, Chord Chord)> chords, double beat)
    {
        foreach (var (start, length, chord) in chords)
        {
            if (beat >= start - 1e-9 && beat < start + length - 1e-9)
            {
                return chord;
            }
        }

        return chords[^1].Chord;
    }

    /// <summary>Voices a chord near <paramref name="low"/>, in the inversion that moves least from the last voicing.</summary>
    private static List<int> Voice(Chord chord, int low, List<int> previous)
    {
        List<int>? best = null;
        var bestCost = double.MaxValue;
        // Tones are folded into one octave, so the 14 of an add9 chord becomes 2. The chord's Bass
        // plays no part in the voicing.
        var tones = chord.Tones.Select(t => t % 12).Distinct().ToArray();
        for (var inversion = 0; inversion < tones.Length; inversion++)
        {
            var notes = new List<int>();
            var last = -1;
            for (var k = 0; k < tones.Length; k++)
            {
                var m = low + ((chord.Root + tones[(inversion + k) % tones.Length]) % 12);
                // Each tone is lifted by octaves until it lies above the one before, so the notes
                // ascend and Zip below pairs them from the bottom up.
                while (m <= last)
                {
                    m += 12;
                }

                notes.Add(m);
                last = m;
            }

            var centre = notes.Average();
            // The first voicing aims for an average pitch near low + 7: C major at low 48 picks
            // 52, 55, 60, whose centre of 55.67 is closest to 55. Later ones minimise the summed
            // movement, plus one for each note more or less. G major then picks 50, 55, 59 at cost
            // 2 + 0 + 1 = 3. On a tie the earlier inversion stays.
            var cost = previous.Count == 0 ? Math.Abs(centre - (low + 7)) : notes.Zip(previous).Sum(p => Math.Abs(p.First - p.Second)) + Math.Abs(notes.Count - previous.Count);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = notes;
            }
        }

        // Not null, because every quality has tones, so at least one inversion was costed.
        return best!;
    }

    private static Instrument ReadInstrument(string[] words, string where, List<Instrument> known)
    {
        // instrument NAME PATCH role=melody gain=-6 pan=0.2 reverb=0.3 octave=4
        if (words.Length < 3)
        {
            throw new RecipeException(where + ": 'instrument NAME PATCH role=... [gain=dB] [pan=-1..1] [reverb=0..1] [octave=N]' expected");
        }

        var name = words[1];
        // "chords" is reserved, because ReadSection takes the line of that name as the harmony.
        if (name is "chords" || known.Exists(i => i.Name == name))
        {
            throw new RecipeException($"{where}: instrument '{name}' is already defined");
        }

        Role role = Role.Melody;
        var gotRole = false;
        double gain = 0, pan = 0, reverb = 0;
        var octave = 3;
        foreach (var w in words[3..])
        {
            var eq = w.IndexOf('=', StringComparison.Ordinal);
            // A word without '=' gets an empty value, so a bare "gain" is refused by Number and an
            // unknown word by the default case.
            var (k, v) = eq > 0 ? (w[..eq], w[(eq + 1)..]) : (w, string.Empty);
            switch (k)
            {
                case "role":
                    // Enum.TryParse also accepts numbers, so "1" would pass as Bass; the int check
                    // refuses them.
                    if (!Enum.TryParse(v, ignoreCase: true, out role) || int.TryParse(v, out _))
                    {
                        throw new RecipeException($"{where}: role '{v}' is not one of melody, bass, chord, arp, hit");
                    }

                    gotRole = true;
                    break;
                case "gain":
                    gain = Number(v, where, "gain", -60, 12);
                    break;
                case "pan":
                    pan = Number(v, where, "pan", -1, 1);
                    break;
                case "reverb":
                    reverb = Number(v, where, "reverb", 0, 1);
                    break;
                case "octave":
                    octave = (int)Number(v, where, "octave", 0, 7);
                    break;
                default:
                    throw new RecipeException($"{where}: '{w}' is not an instrument setting (role, gain, pan, reverb, octave)");
            }
        }

        // Melody above is only a starting value; the role must be written out.
        if (!gotRole)
        {
            throw new RecipeException($"{where}: instrument '{name}' needs a role (role=melody, bass, chord, arp or hit)");
        }

        return new Instrument(name, words[2], role, gain, pan, reverb, octave);
    }

    /// <summary>
    /// Parses with '.' as the decimal point whatever the machine's culture, and accepts both
    /// limits. The finite check is needed because NaN compares false with min and max and would
    /// slip through.
    /// </summary>
    private static double Number(string s, string where, string what, double min, double max)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d) || d < min || d > max)
        {
            throw new RecipeException(string.Create(CultureInfo.InvariantCulture, $"{where}: {what} '{s}' is not a number from {min} to {max}"));
        }

        return d;
    }

    private sealed class Section(string name, int line)
    {
        public string Name { get; } = name;

        public int Line { get; } = line;

        /// <summary>
        /// Raw text by track name, plus "chords", each with its line number, because errors in it
        /// are found only when the form is walked.
        /// </summary>
        public Dictionary<string, (string Text, int Line)> Lines { get; } = new(StringComparer.Ordinal);
    }
}
