/*
 * Checks how often a clip that is still pending is played: filling it adds a second play only
 * while the source still wants that clip, so a stop in between or filling another clip leaves the
 * count at 1.
 */
using Kestrelon.Engine;

namespace Kestrelon.Engine.Tests;

public class AudioTests
{
    [Theory]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 1)]
    [InlineData(false, false, 1)]
    public void A_pending_clip_starts_on_the_sources_still_asked_to_play_it_when_it_is_filled(bool stopBefore, bool sameClip, int plays)
    {
        var host = Host.New();
        var clip = new AudioClip("track") { Pending = true };
        var other = new AudioClip("other") { Pending = true };
        var o = new GameObject("music");
        var source = o.AddComponent<AudioSource>();
        source.Loop = true;
        source.Clip = clip;
        host.Step(Host.Dt);
        source.Play();
        if (stopBefore)
        {
            source.Stop();
        }

        (sameClip ? clip : other).Fill([1, 2, 3], 1f);

        Assert.False((sameClip ? clip : other).Pending);
        // Counts only "track", so a play of "other" could not hide a wrong result.
        Assert.Equal(plays, host.Recording!.Played.Count(p => p.Clip == "track"));
    }
}
