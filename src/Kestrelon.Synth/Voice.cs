/*
 * Renders one layer to samples: the constructor turns its musical settings (semitones, cents,
 * decibels, seconds) into frequencies, factors and sample counts, and Read then produces the sound
 * block by block. Each sample runs from Source through the optional filters and drive to the
 * envelope and gain, while Control refreshes pitch and cutoff at a slower rate. The position
 * counter times the control steps, the release and the end. Phases, filter memory and noise state
 * carry over between calls, so an instance plays once, front to back, for one reader.
 */
using NAudio.Dsp;
using NAudio.Wave;

namespace Kestrelon.Synth;

/// <summary>
/// One strike of a layer as a mono sample provider: oscillators (or noise) with a pitch glide and
/// vibrato, a filter with a sweeping cutoff, drive and an envelope. Ends (reads short) when the
/// envelope has finished, so a mixer drops it.
/// </summary>
internal sealed class Voice : ISampleProvider
{
    // Pitch and cutoff change at this control rate; per-sample exponentials would cost far more and sound the same.
    private const int ControlEvery = 16;

    private readonly Layer layer;
    private readonly int rate;
    private readonly double baseFreq;
    private readonly float amp;
    private readonly int gateSamples;
    private readonly int totalSamples;
    private readonly DahdsrEnvelope envelope;
    private readonly Lfo? vibrato;
    private readonly BiQuadFilter? filter;
    private readonly BiQuadFilter? filter2;
    private readonly double detuneUp;
    private readonly double detuneDown;
    private readonly float driveNorm;
    private uint noise;
    private float pink0, pink1, pink2;
    private double phase1;
    private double phase2;
    private double increment;
    private float triangle1, triangle2;
    private int position;

    public Voice(Layer layer, int sampleRate, double noteFreq, double noteLength, double gainDb)
    {
        this.layer = layer;
        rate = sampleRate;
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 1);
        // A layer with its own Freq ignores the note. Pitch is in semitones, so 12 doubles the
        // frequency.
        baseFreq = (layer.Freq > 0 ? layer.Freq : noteFreq) * Math.Pow(2, layer.Pitch / 12);
        // Decibels add before the conversion to a factor: a sum of 0 gives 1, and -20 gives 0.1.
        amp = (float)Math.Pow(10, (layer.Gain + gainDb) / 20);
        var gate = layer.Gate(noteLength);
        // At least one sample, so the envelope is processed once with its gate open before Read
        // closes it.
        gateSamples = Math.Max(1, (int)(gate * sampleRate));
        // The length is fixed here, not read from the envelope. The extra 10 ms lets the release
        // settle: at 48000 Hz with Release 0 the tail is 480 samples.
        totalSamples = gateSamples + (int)((layer.Release + 0.01) * sampleRate);
        envelope = new DahdsrEnvelope(sampleRate)
        {
            AttackSeconds = (float)layer.Attack,
            HoldSeconds = (float)layer.Hold,
            DecaySeconds = (float)layer.Decay,
            SustainLevel = (float)layer.Sustain,
            ReleaseSeconds = (float)layer.Release,
        };
        envelope.Gate(true);
        if (layer.VibratoDepth > 0)
        {
            vibrato = new Lfo(sampleRate) { FrequencyHz = (float)layer.VibratoRate };
        }

        if (layer.Filter != FilterKind.None)
        {
            filter = MakeFilter(layer.Cutoff);
            // Two stages for a steeper 24 dB slope on low-pass sweeps, which sound more like a synth than 12 dB.
            filter2 = layer.Filter == FilterKind.Lowpass ? MakeFilter(layer.Cutoff) : null;
        }

        // Detune is in cents and applies both ways: 12 gives factors of about 1.007 and 0.993, so
        // the pair lies 24 cents apart.
        detuneUp = Math.Pow(2, layer.Detune / 1200);
        detuneDown = 1 / detuneUp;
        // Scales the tanh curve so that an input of 1 still comes out as 1. With Drive 1 that is 1
        // / tanh(2), about 1.037.
        driveNorm = layer.Drive > 0 ? (float)(1 / Math.Tanh(1 + layer.Drive)) : 1;
        // The lowest bit is forced on because xorshift never leaves a state of zero. Seed 0
        // therefore starts at 1.
        noise = (uint)(layer.Seed * 2654435761u) | 1u;
        // Starts the second oscillator partway through its cycle, so a detuned pair does not begin
        // in step.
        phase2 = 0.37;
    }

    public WaveFormat WaveFormat { get; }

    public int Read(Span<float> buffer)
    {
        var n = Math.Min(buffer.Length, totalSamples - position);
        if (n <= 0)
        {
            return 0;
        }

        for (var i = 0; i < n; i++)
        {
            // Counted on position, not on the buffer index, so the block size does not change the
            // sound. Position 0 qualifies, which sets the increment before the first call to
            // Source.
            if (position % ControlEvery == 0)
            {
                Control();
            }

            // Position grows by one per sample, so this equality holds exactly once, even when the
            // gate ends in the middle of a block.
            if (position == gateSamples)
            {
                envelope.Gate(false);
            }

            var s = Source();
            if (filter is not null)
            {
                s = filter.Transform(s);
                if (filter2 is not null)
                {
                    s = filter2.Transform(s);
                }
            }

            if (layer.Drive > 0)
            {
                s = MathF.Tanh(s * (1 + (float)layer.Drive)) * driveNorm;
            }

            buffer[i] = s * envelope.Process() * amp;
            position++;
        }

        return n;
    }

    private BiQuadFilter MakeFilter(double cutoff)
    {
        // Keeps the cutoff below half the sample rate, where the filter formulas stop working: at
        // 48000 Hz the limit is 21600 Hz.
        var f = (float)Math.Min(cutoff, rate * 0.45);
        return layer.Filter switch
        {
            FilterKind.Highpass => BiQuadFilter.HighPassFilter(rate, f, (float)layer.Q),
            FilterKind.Bandpass => BiQuadFilter.BandPassFilterConstantPeakGain(rate, f, (float)layer.Q),
            _ => BiQuadFilter.LowPassFilter(rate, f, (float)layer.Q),
        };
    }

    private void Control()
    {
        var t = position / (double)rate;
        var semis = 0.0;
        if (layer.Bend != 0)
        {
            // Without a Sweep time the bend spreads over the whole voice, release included. Once
            // the sweep is over, Min holds the full bend: Bend -12 over 0.1 s is -6 semitones at
            // 0.05 s and stays at -12 after 0.1 s.
            var sweep = layer.Sweep > 0 ? layer.Sweep : totalSamples / (double)rate;
            semis += layer.Bend * Math.Min(t / sweep, 1);
        }

        if (vibrato is not null)
        {
            // The LFO moves on by as many samples as pass between two control steps, which keeps
            // its rate true.
            semis += layer.VibratoDepth * vibrato.Advance(ControlEvery);
        }

        var freq = baseFreq * Math.Pow(2, semis / 12);
        // Cycles per sample: 440 Hz at 48000 Hz is about 0.0092. The cap applies before detuning.
        increment = Math.Min(freq, rate * 0.45) / rate;
        if (filter is not null && layer.CutoffEnd != layer.Cutoff)
        {
            var k = Math.Min(position / (double)totalSamples, 1);
            // Moves by equal ratios rather than equal steps in hertz: from 200 to 3200 Hz, the
            // halfway point is 800 Hz.
            var cutoff = (float)Math.Min(layer.Cutoff * Math.Pow(layer.CutoffEnd / layer.Cutoff, k), rate * 0.45);
            // The cases must match MakeFilter, or a sweep would change the filter's type. Both
            // low-pass stages take the same cutoff.
            switch (layer.Filter)
            {
                case FilterKind.Highpass:
                    filter.SetHighPassFilter(rate, cutoff, (float)layer.Q);
                    break;
                case FilterKind.Bandpass:
                    filter.UpdateBandPassFilter(rate, cutoff, (float)layer.Q);
                    break;
                default:
                    filter.SetLowPassFilter(rate, cutoff, (float)layer.Q);
                    filter2?.SetLowPassFilter(rate, cutoff, (float)layer.Q);
                    break;
            }
        }
    }

    private float Source()
    {
        switch (layer.Wave)
        {
            case Wave.Noise:
                return White();
            case Wave.Pink:
                {
                    // Paul Kellet's economy pink filter over white noise.
                    var w = White();
                    pink0 = (0.99765f * pink0) + (w * 0.0990460f);
                    pink1 = (0.96300f * pink1) + (w * 0.2965164f);
                    pink2 = (0.57000f * pink2) + (w * 1.0526913f);
                    return (pink0 + pink1 + pink2 + (w * 0.1848f)) * 0.25f;
                }
        }

        if (layer.Detune <= 0)
        {
            return Oscillator(ref phase1, ref triangle1, increment);
        }

        // Averaging the pair keeps it at the level of a single oscillator.
        return 0.5f * (Oscillator(ref phase1, ref triangle1, increment * detuneDown) + Oscillator(ref phase2, ref triangle2, increment * detuneUp));
    }

    /// <summary>
    /// Returns the value at the phase before the step and wraps the phase into 0 to 1. The triangle
    /// state gains 4 * inc per sample, so half a cycle climbs by 2, from -1 to 1. It starts at 0,
    /// and the small leak pulls the wave to its centre over the first cycles.
    /// </summary>
    private float Oscillator(ref double phase, ref float tri, double inc)
    {
        var p = phase;
        phase += inc;
        if (phase >= 1)
        {
            phase -= 1;
        }

        switch (layer.Wave)
        {
            case Wave.Sine:
                return (float)Math.Sin(2 * Math.PI * p);
            case Wave.Saw:
                return (float)((2 * p) - 1 - PolyBlep(p, inc));
            case Wave.Square:
            case Wave.Pulse:
            case Wave.Triangle:
                {
                    var duty = layer.Wave == Wave.Pulse ? layer.Duty : 0.5;
                    // The first correction smooths the rising edge at phase 0. The second shifts
                    // the phase so that the falling edge at duty lands on 0: with duty 0.25, p =
                    // 0.25 gives 0.
                    var sq = (p < duty ? 1.0 : -1.0) + PolyBlep(p, inc) - PolyBlep((p + 1 - duty) % 1, inc);
                    if (layer.Wave != Wave.Triangle)
                    {
                        return (float)sq;
                    }

                    // A leaky integral of the band-limited square is a band-limited triangle.
                    tri = (float)((inc * 4 * sq) + ((1 - (inc * 0.5)) * tri));
                    return tri;
                }

            default:
                return 0;
        }
    }

    /// <summary>The polynomial step correction that keeps a sawtooth or square's edges from aliasing.</summary>
    private static double PolyBlep(double t, double dt)
    {
        // Within one step after the edge the correction is -(1 - t)², from -1 up to 0. A saw at p
        // = 0 thus gives -1 + 1 = 0, the middle of its jump.
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1;
        }

        // Within one step before the edge it is (t + 1)², rising from 0 towards 1 to meet the jump
        // from the other side.
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return (t * t) + t + t + 1;
        }

        return 0;
    }

    private float White()
    {
        // xorshift32: the same noise every render, so a recipe always sounds (and hashes) the same.
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise / (float)uint.MaxValue * 2) - 1;
    }
}
