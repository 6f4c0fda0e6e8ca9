using NAudio.Dsp;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Kestrelon.Synth;

/// <summary>A rendered sound: interleaved float samples in [-1, 1].</summary>
public sealed class Rendered(float[] samples, int channels, int sampleRate)
{
    public float[] Samples { get; } = samples;

    public int Channels { get; } = channels;

    public int SampleRate { get; } = sampleRate;

    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)SampleRate;
}

/// <summary>Renders patches: every strike of every layer, mixed, then the echo.</summary>
public static class PatchRenderer
{
    /// <summary>Adds the voices of <paramref name="patch"/> played at <paramref name="freq"/> for <paramref name="length"/> seconds to a sequence, starting at <paramref name="at"/> seconds.</summary>
    internal static void Schedule(Sequencer into, Patch patch, double at, double freq, double length, double gainDb, int sampleRate, float pan = 0)
    {
        foreach (var layer in patch.Layers)
        {
            var count = layer.Notes.Count > 0 ? layer.Notes.Count : 1;
            for (var r = 0; r <= layer.Repeat; r++)
            {
                for (var k = 0; k < count; k++)
                {
                    var noteFreq = layer.Notes.Count > 0 ? layer.Notes[k] : freq;
                    var start = at + layer.Start + (r * layer.Every) + (k * layer.Step);
                    var strike = layer.Notes.Count > 0 ? layer with { Freq = noteFreq } : layer;
                    if (r > 0 && layer.Wave is Wave.Noise or Wave.Pink)
                    {
                        strike = strike with { Seed = layer.Seed + r };
                    }

                    into.Add(start, new Voice(strike, sampleRate, noteFreq, length, gainDb - (r * layer.Fade)), pan);
                }
            }
        }
    }

    /// <summary>A one-shot effect, mono.</summary>
    public static Rendered RenderEffect(Patch patch, int sampleRate)
    {
        var seconds = patch.End(0) + 0.01;
        var frames = (int)Math.Ceiling(seconds * sampleRate);
        var seq = new Sequencer(WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 1));
        Schedule(seq, patch, 0, 440, 0, 0, sampleRate);
        var samples = new float[frames];
        seq.Read(samples);
        if (patch.EchoTime > 0 && patch.EchoMix > 0)
        {
            Echo(samples, sampleRate, patch.EchoTime, patch.EchoFeedback, patch.EchoMix);
        }

        return new Rendered(samples, 1, sampleRate);
    }

    internal static void Echo(Span<float> mono, int sampleRate, double time, double feedback, double mix)
    {
        var delay = Math.Max(1, (int)(time * sampleRate));
        var line = new DelayLine(delay);
        var fb = (float)feedback;
        var m = (float)mix;
        for (var i = 0; i < mono.Length; i++)
        {
            var echoed = line.Read(delay);
            line.Write(mono[i] + (echoed * fb));
            mono[i] += echoed * m;
        }
    }
}

/// <summary>
/// Starts voices at their sample: a mixer whose inputs are added, each delayed to its start, as the
/// read position reaches them. Reads always fill the buffer.
/// </summary>
internal sealed class Sequencer : ISampleProvider
{
    private readonly List<(long Start, ISampleProvider Voice)> pending = [];
    private readonly MixingSampleProvider mixer;
    private bool sorted = true;
    private int next;
    private long position;

    public Sequencer(WaveFormat format)
    {
        WaveFormat = format;
        mixer = new MixingSampleProvider(format) { ReadFully = true };
    }

    public WaveFormat WaveFormat { get; }

    /// <summary>Adds a mono voice at <paramref name="seconds"/>; for a stereo sequence, <paramref name="pan"/> places it.</summary>
    public void Add(double seconds, ISampleProvider voice, float pan = 0)
    {
        ISampleProvider v = voice;
        if (WaveFormat.Channels == 2 && voice.WaveFormat.Channels == 1)
        {
            v = new PanningSampleProvider(voice) { Pan = pan };
        }

        var frame = (long)Math.Round(Math.Max(0, seconds) * WaveFormat.SampleRate);
        pending.Add((frame * WaveFormat.Channels, v));
        sorted = false;
    }

    public int Read(Span<float> buffer)
    {
        if (!sorted)
        {
            pending.Sort(next, pending.Count - next, Comparer<(long Start, ISampleProvider Voice)>.Create((a, b) => a.Start.CompareTo(b.Start)));
            sorted = true;
        }

        // Blocks keep the mixer's input list short: voices join just before they sound.
        const int Block = 4096;
        var done = 0;
        while (done < buffer.Length)
        {
            var n = Math.Min(Block, buffer.Length - done);
            var end = position + n;
            while (next < pending.Count && pending[next].Start < end)
            {
                var (start, voice) = pending[next++];
                mixer.AddMixerInput(new OffsetSampleProvider(voice) { DelayBySamples = (int)(start - position) });
            }

            mixer.Read(buffer.Slice(done, n));
            done += n;
            position = end;
        }

        return buffer.Length;
    }
}
