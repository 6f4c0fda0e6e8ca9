/*
 * Runs whole frames on a host to check the order of updates, timers, late updates and the audio
 * call, then checks what creating a second host resets. The second test matters because cameras,
 * posted work, opened links and random numbers are reached through static members, so leftovers
 * would leak from one host into the next.
 */
namespace Kestrelon.Engine.Tests;

/// <summary>The frame's order of work, the audio device's frame call, and what a new host clears.</summary>
public sealed class HostLoopTests
{
    private sealed class Late : Behaviour
    {
        public List<string> Journal { get; } = [];

        protected override void Update() => Journal.Add("update");

        protected override void LateUpdate() => Journal.Add("late");

        public void Timer() => Journal.Add("timer");
    }

    private sealed class CountingAudio : IAudioDevice
    {
        public List<int> Updates { get; } = [];

        public void Play(AudioSource source, AudioClip clip, bool oneShot)
        {
        }

        public void Stop(AudioSource source)
        {
        }

        public bool IsPlaying(AudioSource source) => false;

        public void Update(IReadOnlyList<AudioSource> sources) => Updates.Add(sources.Count);
    }

    [Fact]
    public void Late_updates_run_after_the_updates_and_timers_and_the_audio_device_hears_every_frame()
    {
        var audio = new CountingAudio();
        var host = GameHost.Create(new ScriptedInput(), audio, 640, 480);
        var late = new GameObject("late").AddComponent<Late>();
        new GameObject("music").AddComponent<AudioSource>();
        // Even with zero delay the timer waits for the frame and fires after that frame's update,
        // once only.
        late.Invoke(nameof(Late.Timer), 0);
        host.Step(Host.Dt);
        host.Step(Host.Dt);

        Assert.Equal(["update", "timer", "late", "update", "late"], late.Journal);
        // One call per frame, each given the single AudioSource in the scene.
        Assert.Equal([1, 1], audio.Updates);
    }

    [Fact]
    public void A_new_host_ends_the_last_ones_objects_and_forgets_its_posted_work_cameras_links_and_random_state()
    {
        var first = Host.New();
        var journal = new List<string>();
        new GameObject("old").AddComponent<Probe>().Journal = journal;
        new GameObject("Main Camera").AddComponent<Camera>();
        first.Step(Host.Dt);
        var ran = false;
        MainThread.Post(() => ran = true);
        Application.OpenUrl("https://example.org/");
        Rng.InitState(42, force: true);
        _ = Rng.Value;
        // The expected first draw of a freshly seeded generator, with 0 as the seed when none is
        // fixed; the forced 42 must not survive.
        var fresh = new Random(Rng.FixedSeed ?? 0).NextDouble();

        var next = Host.New();
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal[^2..]);
        Assert.Empty(Camera.AllCameras);
        Assert.Empty(Application.OpenedUrls);
        Assert.Equal((float)fresh, Rng.Value);
        // Stepping shows that the posted action was dropped, not merely delayed.
        next.Step(Host.Dt);
        Assert.False(ran);
        Assert.Equal(0, MainThread.Pending);
    }
}
