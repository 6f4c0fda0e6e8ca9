using System.Globalization;
using System.Text.Json;

namespace Kestrelon.Synth;

/// <summary>A recipe that cannot be rendered; the message names the file and the field.</summary>
public sealed class RecipeException : Exception
{
    public RecipeException()
    {
    }

    public RecipeException(string message)
        : base(message)
    {
    }

    public RecipeException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Pulse,
    Noise,
    Pink,
}

public enum FilterKind
{
    None,
    Lowpass,
    Highpass,
    Bandpass,
}

/// <summary>
/// One sounding part of a patch: an oscillator or noise source, its pitch sweep and vibrato, an
/// envelope, a filter whose cutoff sweeps, optional drive. Times are seconds, gains decibels.
/// </summary>
public sealed record Layer
{
    public Wave Wave { get; init; } = Wave.Sine;

    /// <summary>Absolute pitch in Hz; 0 means the note the patch is played at.</summary>
    public double Freq { get; init; }

    /// <summary>Semitones added to the pitch (to the note's when <see cref="Freq"/> is 0).</summary>
    public double Pitch { get; init; }

    /// <summary>Semitones the pitch glides by, exponentially, over <see cref="Sweep"/> seconds.</summary>
    public double Bend { get; init; }

    public double Sweep { get; init; }

    /// <summary>Second oscillator this many cents sharp (and the first as many flat): a chorus-like width.</summary>
    public double Detune { get; init; }

    public double Duty { get; init; } = 0.5;

    public double VibratoRate { get; init; }

    public double VibratoDepth { get; init; }

    public double Start { get; init; }

    /// <summary>Seconds the gate stays open; for a played note, 0 means the note's own length.</summary>
    public double Length { get; init; }

    public double Attack { get; init; } = 0.002;

    public double Hold { get; init; }

    public double Decay { get; init; } = 0.1;

    public double Sustain { get; init; } = 1;

    public double Release { get; init; } = 0.02;

    public FilterKind Filter { get; init; }

    public double Cutoff { get; init; } = 20000;

    /// <summary>Cutoff at the end of the layer (equal to <see cref="Cutoff"/> when not given).</summary>
    public double CutoffEnd { get; init; }

    public double Q { get; init; } = 0.707;

    /// <summary>Soft saturation: 0 is clean, 1 and more bite.</summary>
    public double Drive { get; init; }

    public double Gain { get; init; }

    /// <summary>Repeats the layer this many more times, <see cref="Every"/> seconds apart, each <see cref="Fade"/> dB quieter.</summary>
    public int Repeat { get; init; }

    public double Every { get; init; }

    public double Fade { get; init; }

    /// <summary>Notes played one after the other, <see cref="Step"/> seconds apart (an arpeggio).</summary>
    public IReadOnlyList<double> Notes { get; init; } = [];

    public double Step { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Seconds from the layer's start to the end of its release.</summary>
    /// <summary>
    /// Seconds the gate stays open for a note of <paramref name="noteLength"/>. A layer that decays to nothing
    /// (sustain 0) rings to the end of its decay whatever the gate, as a struck or plucked sound does.
    /// </summary>
    public double Gate(double noteLength)
    {
        var gate = Length > 0 ? Length : noteLength;
        return Sustain <= 0 ? Math.Max(gate, Attack + Hold + Decay) : gate;
    }

    public double End(double noteLength)
    {
        var one = Gate(noteLength) + Release;
        var copies = Math.Max(Repeat, 0) * Every;
        var arp = Notes.Count > 1 ? (Notes.Count - 1) * Step : 0;
        return Start + one + copies + arp;
    }
}

/// <summary>A sound as layers played together, with an optional echo.</summary>
public sealed record Patch
{
    public IReadOnlyList<Layer> Layers { get; init; } = [];

    public double EchoTime { get; init; }

    public double EchoFeedback { get; init; }

    public double EchoMix { get; init; }

    public double End(double noteLength)
    {
        var end = 0.0;
        foreach (var l in Layers)
        {
            end = Math.Max(end, l.End(noteLength));
        }

        if (EchoTime > 0 && EchoMix > 0)
        {
            // Until the echoes fall 60 dB.
            var repeats = EchoFeedback > 0.01 ? Math.Log(0.001) / Math.Log(EchoFeedback) : 1;
            end += EchoTime * Math.Min(repeats, 12);
        }

        return end;
    }
}

/// <summary>Reads patches from JSON, checking every field.</summary>
public static class RecipeReader
{
    private static readonly string[] LayerFields =
    [
        "wave", "freq", "note", "pitch", "bend", "sweep", "detune", "duty", "vibrato", "start", "length", "attack", "hold",
        "decay", "sustain", "release", "filter", "cutoff", "cutoffEnd", "q", "drive", "gain", "repeat", "every", "fade",
        "notes", "step", "seed",
    ];

    public static Patch ReadPatch(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException(where + ": expected an object");
        }

        CheckFields(e, where, ["layers", "echo", "level", "group", "title", "about"]);
        if (!e.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
        {
            throw new RecipeException(where + ".layers: a list of at least one layer is required");
        }

        var list = new List<Layer>();
        var i = 0;
        foreach (var l in layers.EnumerateArray())
        {
            list.Add(ReadLayer(l, $"{where}.layers[{i}]"));
            i++;
        }

        var patch = new Patch { Layers = list };
        if (e.TryGetProperty("echo", out var echo))
        {
            var w = where + ".echo";
            CheckFields(echo, w, ["time", "feedback", "mix"]);
            patch = patch with
            {
                EchoTime = Number(echo, "time", w, 0, 0.001, 2),
                EchoFeedback = Number(echo, "feedback", w, 0.3, 0, 0.9),
                EchoMix = Number(echo, "mix", w, 0.3, 0, 1),
            };
        }

        return patch;
    }

    public static Layer ReadLayer(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException(where + ": expected an object");
        }

        CheckFields(e, where, LayerFields);
        var wave = Enum(e, "wave", where, Wave.Sine);
        var freq = Number(e, "freq", where, 0, 1, 20000);
        if (e.TryGetProperty("note", out var note))
        {
            freq = Notes.Frequency(note.GetString() ?? string.Empty, where + ".note");
        }

        var notes = new List<double>();
        if (e.TryGetProperty("notes", out var ns))
        {
            if (ns.ValueKind != JsonValueKind.Array || ns.GetArrayLength() == 0)
            {
                throw new RecipeException(where + ".notes: a list of note names is required");
            }

            var k = 0;
            foreach (var n in ns.EnumerateArray())
            {
                notes.Add(Notes.Frequency(n.GetString() ?? string.Empty, $"{where}.notes[{k}]"));
                k++;
            }
        }

        double rate = 0, depth = 0;
        if (e.TryGetProperty("vibrato", out var vib))
        {
            CheckFields(vib, where + ".vibrato", ["rate", "depth"]);
            rate = Number(vib, "rate", where + ".vibrato", 5, 0.1, 30);
            depth = Number(vib, "depth", where + ".vibrato", 0.2, 0, 12);
        }

        var cutoff = Number(e, "cutoff", where, 20000, 20, 20000);
        var layer = new Layer
        {
            Wave = wave,
            Freq = freq,
            Pitch = Number(e, "pitch", where, 0, -48, 48),
            Bend = Number(e, "bend", where, 0, -72, 72),
            Sweep = Number(e, "sweep", where, 0, 0, 30),
            Detune = Number(e, "detune", where, 0, 0, 100),
            Duty = Number(e, "duty", where, 0.5, 0.05, 0.95),
            VibratoRate = rate,
            VibratoDepth = depth,
            Start = Number(e, "start", where, 0, 0, 30),
            Length = Number(e, "length", where, 0, 0, 120),
            Attack = Number(e, "attack", where, 0.002, 0.0005, 10),
            Hold = Number(e, "hold", where, 0, 0, 10),
            Decay = Number(e, "decay", where, 0.1, 0.001, 30),
            Sustain = Number(e, "sustain", where, 1, 0, 1),
            Release = Number(e, "release", where, 0.02, 0.002, 10),
            Filter = Enum(e, "filter", where, FilterKind.None),
            Cutoff = cutoff,
            CutoffEnd = Number(e, "cutoffEnd", where, cutoff, 20, 20000),
            Q = Number(e, "q", where, 0.707, 0.1, 20),
            Drive = Number(e, "drive", where, 0, 0, 20),
            Gain = Number(e, "gain", where, 0, -60, 24),
            Repeat = (int)Number(e, "repeat", where, 0, 0, 64),
            Every = Number(e, "every", where, 0, 0, 10),
            Fade = Number(e, "fade", where, 0, 0, 60),
            Notes = notes,
            Step = Number(e, "step", where, 0, 0, 10),
            Seed = (int)Number(e, "seed", where, 1, 0, int.MaxValue),
        };
        if (layer.Repeat > 0 && layer.Every <= 0)
        {
            throw new RecipeException(where + ".every: a repeated layer needs the seconds between copies");
        }

        if (layer.Notes.Count > 1 && layer.Step <= 0)
        {
            throw new RecipeException(where + ".step: notes played in turn need the seconds between them");
        }

        return layer;
    }

    public static void CheckFields(JsonElement e, string where, IReadOnlyCollection<string> known)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new RecipeException(where + ": expected an object");
        }

        foreach (var p in e.EnumerateObject())
        {
            if (!known.Contains(p.Name))
            {
                throw new RecipeException($"{where}.{p.Name}: unknown field (known: {string.Join(", ", known)})");
            }
        }
    }

    public static double Number(JsonElement e, string name, string where, double fallback, double min, double max)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw new RecipeException($"{where}.{name}: expected a number");
        }

        if (d < min || d > max)
        {
            throw new RecipeException(string.Create(CultureInfo.InvariantCulture, $"{where}.{name}: {d} is outside {min} to {max}"));
        }

        return d;
    }

    public static T Enum<T>(JsonElement e, string name, string where, T fallback)
        where T : struct, System.Enum
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return fallback;
        }

        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is null || !System.Enum.TryParse<T>(s, ignoreCase: true, out var r) || int.TryParse(s, out _))
        {
            var names = string.Join(", ", System.Enum.GetNames<T>().Select(n => n.ToLowerInvariant()));
            throw new RecipeException($"{where}.{name}: '{s ?? v.ToString()}' is not one of {names}");
        }

        return r;
    }
}

/// <summary>Note names ("C4", "F#5", "Bb3") to frequencies, A4 = 440 Hz.</summary>
public static class Notes
{
    public static double Frequency(string name, string where) => 440 * Math.Pow(2, (Midi(name, where) - 69) / 12.0);

    public static double FromMidi(double midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Midi(string name, string where)
    {
        if (!TryMidi(name, out var midi))
        {
            throw new RecipeException($"{where}: '{name}' is not a note name (like C4, F#5 or Bb3)");
        }

        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name) || !TryPitchClass(name, out var pc, out var used))
        {
            return false;
        }

        if (!int.TryParse(name.AsSpan(used), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
        {
            return false;
        }

        midi = ((octave + 1) * 12) + pc;
        return midi is >= 0 and <= 127;
    }

    /// <summary>Reads a letter and its accidentals ("C", "F#", "Bb") from the start of <paramref name="s"/>.</summary>
    public static bool TryPitchClass(string s, out int pitchClass, out int used)
    {
        pitchClass = 0;
        used = 0;
        if (s.Length == 0)
        {
            return false;
        }

        int? baseClass = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => null,
        };
        if (baseClass is not { } b)
        {
            return false;
        }

        used = 1;
        while (used < s.Length && (s[used] == '#' || s[used] == 'b'))
        {
            b += s[used] == '#' ? 1 : -1;
            used++;
        }

        pitchClass = ((b % 12) + 12) % 12;
        return true;
    }
}
