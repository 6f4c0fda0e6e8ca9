/*
 * Checks the life of objects and components: the order of their hooks, activation through parents,
 * deferred destruction, lookup by path and world positions. Most tests build a small scene on a
 * new headless host, step it and compare a Probe's journal or counters. CallbackBehaviour lets a
 * test run code in the middle of a frame's updates, which is how destroying and spawning during an
 * update are checked.
 */
using Kestrelon.Engine;

namespace Kestrelon.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_over_a_whole_life()
    {
        var host = Host.New();
        var journal = new List<string>();
        // Inactive at first, so the journal is in place before the first hook.
        var o2 = new GameObject("o2");
        o2.SetActive(false);
        var p2 = o2.AddComponent<Probe>();
        p2.Journal = journal;
        // Adding a component to an inactive object runs no hook, not even Awake; that waits for
        // the first activation.
        Assert.Empty(journal);

        o2.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);

        host.Step(Host.Dt);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update"], journal);

        o2.SetActive(false);
        o2.SetActive(true);
        host.Step(Host.Dt);
        // Turning the object off and on repeats neither Awake nor Start. The further update leaves
        // no entry because Probe writes only its first one.
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable"], journal);

        GameObject.Destroy(o2);
        Assert.True(o2.ActiveInHierarchy); // still there until the frame ends
        host.Step(Host.Dt);
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], journal[^2..]);
        Assert.True(o2.IsDestroyed);
        Assert.False(o2.IsAlive);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_so_later_updates_still_see_the_object()
    {
        var host = Host.New();
        var victim = new GameObject("victim").AddComponent<Probe>();
        var killer = new GameObject("killer").AddComponent<CallbackBehaviour>();
        var sawAliveAfterDestroy = false;
        killer.OnUpdate = () =>
        {
            GameObject.Destroy(victim.GameObject);
            // After Destroy the object can no longer be found by name, yet it stays active until
            // the frame ends.
            sawAliveAfterDestroy = GameObject.Find("victim") is null && victim.GameObject.ActiveInHierarchy;
        };
        host.Step(Host.Dt);
        Assert.True(sawAliveAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void A_disabled_parent_disables_its_children_and_enabling_restores_only_active_ones()
    {
        var host = Host.New();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var a = new GameObject("a", parent.Transform);
        var b = new GameObject("b", parent.Transform);
        // Switched off by itself, so reactivating the parent later must not wake it.
        b.SetActive(false);
        var pa = a.AddComponent<Probe>();
        pa.Journal = journal;
        pa.Tag = "a";
        var pb = b.AddComponent<Probe>();
        pb.Journal = journal;
        pb.Tag = "b";
        host.Step(Host.Dt);
        // Drops the start-up entries, so the asserts below see only what the parent's switch
        // causes.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(a.ActiveInHierarchy);
        // The child's own flag is untouched; only its state in the hierarchy changes.
        Assert.True(a.ActiveSelf);
        Assert.Equal(["a.OnDisable"], journal);

        var updates = pa.Updates;
        host.Step(Host.Dt);
        Assert.Equal(updates, pa.Updates);

        parent.SetActive(true);
        Assert.Equal(["a.OnDisable", "a.OnEnable"], journal);
        Assert.False(b.ActiveInHierarchy);
        // The component on b never ran an update, as b was inactive in each frame.
        Assert.Equal(0, pb.Updates);
    }

    [Fact]
    public void Destroying_a_parent_destroys_the_children()
    {
        var host = Host.New();
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Probe>();
        GameObject.Destroy(parent);
        host.Step(Host.Dt);
        Assert.True(child.IsDestroyed);
        Assert.Contains("p.OnDestroy", child.Journal);
    }

    [Fact]
    public void Find_follows_a_name_path()
    {
        Host.New();
        var level = new GameObject("LEVEL_1");
        var roads = new GameObject("ROADS", level.Transform);
        var road = new GameObject("Road_2", roads.Transform);
        // The path is relative to the transform it is asked on and leaves out that transform's
        // name, while GameObject.Find starts from the root's name.
        Assert.Same(road.Transform, level.Transform.Find("ROADS/Road_2"));
        Assert.Null(level.Transform.Find("ROADS/Road_3"));
        Assert.Same(road, GameObject.Find("LEVEL_1/ROADS/Road_2"));
        Assert.Same(roads.Transform, level.Transform.GetChild(0));
    }

    [Fact]
    public void World_position_follows_parent_translation_scale_and_mirror()
    {
        Host.New();
        var parent = new GameObject("parent");
        parent.Transform.Position = new(2, 3, 0);
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        // The local offset of 1 is doubled by the parent's scale and added to its position: 2 + 1
        // * 2 = 4.
        Assert.Equal(new System.Numerics.Vector3(4, 3, 0), child.Transform.Position);

        parent.Transform.LocalEulerAngles = new(0, 180, 0); // mirrored left to right
        var p = child.Transform.Position;
        // Turned by 180 degrees the offset points left: 2 - 2 = 0. The comparison allows for
        // rounding in the rotation.
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);

        // Setting a world position must undo the parent's mirror and scale to find the local one;
        // reading it back proves the round trip.
        child.Transform.Position = new(10, 10, 0);
        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(10f, child.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_on_the_next_frame()
    {
        var host = Host.New();
        Probe? added = null;
        var spawner = new GameObject("spawner").AddComponent<CallbackBehaviour>();
        // The ??= spawns once, on the first update; later frames keep the same probe.
        spawner.OnUpdate = () => added ??= new GameObject("late").AddComponent<Probe>();
        host.Step(Host.Dt);
        Assert.NotNull(added);
        Assert.DoesNotContain("p.Start", added!.Journal);
        host.Step(Host.Dt);
        Assert.Contains("p.Start", added.Journal);
        // The step that starts the probe also gives it its first update, so the count is 1 and not
        // 2.
        Assert.Equal(1, added.Updates);
    }
}

internal sealed class CallbackBehaviour : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();
}
