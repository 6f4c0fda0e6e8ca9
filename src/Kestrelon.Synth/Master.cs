using NAudio.Wave;

namespace Kestrelon.Synth;

/// <summary>Levels, peaks and the last touches every clip gets before it is stored.</summary>
public static class Master
{
    /// <summary>No rendered sample goes above this (−1.2 dBFS leaves room for 16-bit rounding under −1 dBFS).</summary>
    public const float Ceiling = 0.8710f;

    /// <summary>Window of the loudness measure: the loudest 50 ms of a clip is how loud it feels.</summary>
    public const double LoudnessWindow = 0.05;

    public static double ToDb(double gain) => gain <= 1e-9 ? -180 : 20 * Math.Log10(gain);

    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return ToDb(peak);
    }

    /// <summary>RMS of the whole clip, in dBFS.</summary>
    public static double RmsDb(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }

        return samples.Length == 0 ? -180 : ToDb(Math.Sqrt(sum / samples.Length));
    }

    /// <summary>The loudest RMS over any <see cref="LoudnessWindow"/> of the clip (hop of half a window), in dBFS.</summary>
    public static double LoudnessDb(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var window = Math.Max(channels, (int)(LoudnessWindow * sampleRate) * channels);
        var hop = Math.Max(channels, window / 2);
        var best = 0.0;
        for (var start = 0; start < samples.Length; start += hop)
        {
            var part = samples.Slice(start, Math.Min(window, samples.Length - start));
            var sum = 0.0;
            foreach (var s in part)
            {
                sum += s * (double)s;
            }

            // A short last window counts as if padded with silence.
            best = Math.Max(best, sum / window);
            if (start + window >= samples.Length)
            {
                break;
            }
        }

        return ToDb(Math.Sqrt(best));
    }

    /// <summary>Scales the clip so its loudness is <paramref name="targetDb"/>.</summary>
    public static void Normalize(Span<float> samples, int channels, int sampleRate, double targetDb)
    {
        var now = LoudnessDb(samples, channels, sampleRate);
        if (now < -150)
        {
            return;
        }

        var g = (float)Math.Pow(10, (targetDb - now) / 20);
        foreach (ref var s in samples)
        {
            s *= g;
        }
    }

    /// <summary>
    /// Holds peaks under <see cref="Ceiling"/> with a look-ahead limiter (gain falls before a peak arrives and
    /// recovers over <paramref name="releaseSeconds"/>), so transients are tamed without a clipped edge.
    /// </summary>
    public static void Limit(Span<float> samples, int channels, int sampleRate, double releaseSeconds = 0.08, bool wrap = false)
    {
        var frames = samples.Length / channels;
        if (frames == 0)
        {
            return;
        }

        // Gain each frame needs on its own.
        var need = new float[frames];
        var any = false;
        for (var f = 0; f < frames; f++)
        {
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                peak = Math.Max(peak, Math.Abs(samples[(f * channels) + c]));
            }

            need[f] = peak > Ceiling ? Ceiling / peak : 1f;
            any |= need[f] < 1f;
        }

        if (!any)
        {
            return;
        }

        var look = Math.Max(1, (int)(0.003 * sampleRate));
        var release = (float)Math.Exp(-1.0 / (releaseSeconds * sampleRate));
        var gain = new float[frames];

        // Backward pass: the gain ramps down linearly over the look-ahead before each reduction.
        var passes = wrap ? 2 : 1;
        var level = 1f;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var f = frames - 1; f >= 0; f--)
            {
                level = Math.Min(need[f], level + ((1f - Ceiling) / look));
                level = Math.Min(level, 1f);
                gain[f] = pass == 0 ? level : Math.Min(gain[f], level);
            }
        }

        // Forward pass: recovery is slow, never a jump back up.
        level = wrap ? gain[frames - 1] : 1f;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var f = 0; f < frames; f++)
            {
                level = Math.Min(gain[f], 1f - ((1f - level) * release));
                gain[f] = level;
            }
        }

        for (var f = 0; f < frames; f++)
        {
            for (var c = 0; c < channels; c++)
            {
                var i = (f * channels) + c;
                samples[i] = Math.Clamp(samples[i] * gain[f], -Ceiling, Ceiling);
            }
        }
    }

    /// <summary>Short fades at both ends so a clip never starts or stops on a step (a click).</summary>
    public static void Fades(Span<float> samples, int channels, int sampleRate, double inSeconds = 0.002, double outSeconds = 0.01)
    {
        var frames = samples.Length / channels;
        var fin = Math.Min(frames / 2, (int)(inSeconds * sampleRate));
        var fout = Math.Min(frames / 2, (int)(outSeconds * sampleRate));
        for (var f = 0; f < fin; f++)
        {
            var g = f / (float)fin;
            for (var c = 0; c < channels; c++)
            {
                samples[(f * channels) + c] *= g;
            }
        }

        for (var f = 0; f < fout; f++)
        {
            var g = f / (float)fout;
            for (var c = 0; c < channels; c++)
            {
                samples[((frames - 1 - f) * channels) + c] *= g;
            }
        }
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public static byte[] ToWav(Rendered clip)
    {
        using var stream = new MemoryStream((clip.Samples.Length * 2) + 64);
        using (var writer = new WaveFileWriter(stream, new WaveFormat(clip.SampleRate, 16, clip.Channels)))
        {
            var pcm = new short[clip.Samples.Length];
            for (var i = 0; i < pcm.Length; i++)
            {
                pcm[i] = (short)Math.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
            }

            writer.WriteSamples(pcm, 0, pcm.Length);
        }

        return stream.ToArray();
    }

    /// <summary>Reads a WAV file written by <see cref="ToWav"/> (or any PCM16/float WAV) back to samples.</summary>
    public static Rendered FromWav(byte[] wav)
    {
        using var reader = new WaveFileReader(new MemoryStream(wav, writable: false));
        var provider = reader.ToSampleProvider();
        var format = provider.WaveFormat;
        var total = (int)(reader.SampleCount * format.Channels);
        var samples = new float[total];
        var got = 0;
        while (got < total)
        {
            var n = provider.Read(samples.AsSpan(got));
            if (n == 0)
            {
                break;
            }

            got += n;
        }

        return new Rendered(got == total ? samples : samples[..got], format.Channels, format.SampleRate);
    }
}
