/*
 * Checks that an Animator plays named states and that tweens change their targets over time, on a
 * headless host run for a set number of frames. Expected values follow from the frame count, the
 * speed or duration, and whether game time or real time drives the motion.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

public class AnimationTests
{
    [Fact]
    public void An_animator_plays_a_named_state_at_its_speed_and_holds_the_end()
    {
        var host = GameHost.CreateHeadless();
        var curtain = new GameObject("Curtain");
        var animator = curtain.AddComponent<Animator>();
        var poses = new List<float>();
        animator.AddState("LoadingIn", 1f, poses.Add);
        animator.AddState("LoadingOut", 1f, _ => { });
        var finished = new List<string>();
        animator.StateFinished += finished.Add;
        animator.Speed = 2;
        animator.Play("LoadingIn");
        // Fifteen frames at speed 2 cover half of a 1 s state, so one frame is 1/60 s.
        host.Run(15);
        Assert.True(animator.GetCurrentState().IsName("LoadingIn"));
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime, 2);

        // These frames would carry the state to 1.5, so it must stop at 1 and report its end just
        // once.
        host.Run(30);
        Assert.Equal(1f, poses[^1]);
        Assert.Equal(["LoadingIn"], finished);
        Assert.Equal(1f, animator.GetStateLength("LoadingIn"));

        var e = Assert.Throws<ArgumentException>(() => animator.Play("Nope"));
        Assert.Contains("Nope", e.Message);
        Assert.True(animator.GetCurrentState().IsName("LoadingIn"));
    }

    [Fact]
    public void Tweens_run_on_real_time_unless_told_otherwise_and_stop_with_their_target()
    {
        var host = GameHost.CreateHeadless();
        Time.TimeScale = 0;
        var go = new GameObject("Pop");
        var done = 0;
        Tween.Scale(go.Transform, Vector3.Zero, Vector3.One, 0.25f).SetEase(Ease.Linear).OnComplete(() => done++);
        var frozen = new GameObject("Frozen");
        Tween.Scale(frozen.Transform, new Vector3(2), 0.25f).SetGameTime();
        // Six frames are 0.1 s, which is 0.4 of the 0.25 s tween under linear easing.
        host.Run(6);
        Assert.InRange(go.Transform.LocalScale.X, 0.3f, 0.5f);
        host.Run(20);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(1, done);
        // This tween runs on game time, which stands still at scale zero, so it never moves
        // towards 2.
        Assert.Equal(Vector3.One, frozen.Transform.LocalScale);

        Time.TimeScale = 1;
        var img = new GameObject("Fade").AddComponent<Image>();
        var fade = Tween.Color(img, Color.Clear, 1f);
        host.Run(3);
        GameObject.Destroy(img.GameObject);
        host.Run(3);
        Assert.False(fade.IsPlaying);
    }
}
