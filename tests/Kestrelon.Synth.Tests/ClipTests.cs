using Kestrelon.Synth;

namespace Kestrelon.Synth.Tests;

/// <summary>What every clip the game ships must be, checked on its rendering.</summary>
public class ClipTests
{
    /// <summary>The band every effect's loudness (its loudest 50 ms) sits in, so none leaps out or gets lost.</summary>
    private const double QuietestEffect = -24;
    private const double LoudestEffect = -15;

    [Theory]
    [MemberData(nameof(Rendered.AllNames), MemberType = typeof(Rendered))]
    public void Every_clip_sounds_and_peaks_at_or_below_minus_1_dBFS(string name)
    {
        var clip = Rendered.Clip(name);
        var peak = Master.PeakDb(clip.Samples);
        Assert.True(peak > -30, $"{name} peaks at {peak:F1} dBFS: nearly silent");
        Assert.True(peak <= -1, $"{name} peaks at {peak:F2} dBFS, above -1 dBFS");

        // And after the 16-bit rounding of the stored file.
        var stored = Master.FromWav(Master.ToWav(clip));
        Assert.True(Master.PeakDb(stored.Samples) <= -1, $"{name} as stored peaks above -1 dBFS");
    }

    [Theory]
    [MemberData(nameof(Rendered.EffectNames), MemberType = typeof(Rendered))]
    public void Effects_sit_in_the_loudness_band_and_start_and_end_at_rest(string name)
    {
        var recipe = Rendered.Library.Effects.Single(e => e.Name == name);
        var clip = Rendered.Clip(name);
        var loudness = Master.LoudnessDb(clip.Samples, clip.Channels, clip.SampleRate);
        Assert.InRange(loudness, QuietestEffect, LoudestEffect);
        Assert.InRange(loudness, recipe.Level - 1, recipe.Level + 1);

        // No step at either end: a clip starting or stopping on a non-zero sample clicks.
        Assert.True(Math.Abs(clip.Samples[0]) < 1e-3, $"{name} starts at {clip.Samples[0]}");
        Assert.True(Math.Abs(clip.Samples[^1]) < 1e-3, $"{name} ends at {clip.Samples[^1]}");
        Assert.InRange(clip.Seconds, 0.03, 2.5);
    }

    [Theory]
    [MemberData(nameof(Rendered.EffectNames), MemberType = typeof(Rendered))]
    public void Interface_clips_are_over_within_0_6_s(string name)
    {
        var recipe = Rendered.Library.Effects.Single(e => e.Name == name);
        if (recipe.Group is "ui" or "reward")
        {
            Assert.True(Rendered.Clip(name).Seconds <= 0.6, $"{name} lasts {Rendered.Clip(name).Seconds:F2} s");
        }
    }

    [Theory]
    [MemberData(nameof(Rendered.MusicNames), MemberType = typeof(Rendered))]
    public void Each_soundtrack_loops_for_60_to_120_s_and_its_end_joins_its_start(string name)
    {
        var clip = Rendered.Clip(name);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Seconds, 60, 120);

        // The step from the last frame back to the first is no bigger than the steps the music makes anyway.
        var s = clip.Samples;
        var steps = new List<float>(s.Length);
        for (var i = 2; i < s.Length; i++)
        {
            steps.Add(Math.Abs(s[i] - s[i - 2]));
        }

        steps.Sort();
        var typicalLoud = steps[(int)(steps.Count * 0.999)];
        for (var c = 0; c < 2; c++)
        {
            var seam = Math.Abs(s[c] - s[s.Length - 2 + c]);
            Assert.True(seam <= typicalLoud, $"{name} channel {c}: the loop's seam jumps {seam:F4}, more than 99.9% of its own steps ({typicalLoud:F4})");
        }

        // Nothing near the seam is silent either: the tail of the end plays into the start.
        Assert.True(Master.RmsDb(s.AsSpan(0, clip.SampleRate)) > -45, $"{name} starts with a silent second");
        Assert.True(Master.RmsDb(s.AsSpan(s.Length - clip.SampleRate)) > -45, $"{name} ends with a silent second");
    }

    [Fact]
    public void The_music_sits_under_the_effects()
    {
        foreach (var m in Rendered.Library.Music)
        {
            var music = Rendered.Clip(m.Name);
            Assert.True(Master.RmsDb(music.Samples) < QuietestEffect, $"{m.Name} at {Master.RmsDb(music.Samples):F1} dBFS RMS is as loud as the effects");
        }
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples()
    {
        var a = Rendered.Library.Effects.Single(e => e.Name == "explosion").Render();
        var b = Rendered.Library.Effects.Single(e => e.Name == "explosion").Render();
        Assert.Equal(a.Samples, b.Samples);
    }
}
