/*
 * Checks scene loading, work posted from another thread, 2D point queries and triggers, and camera
 * order. Each test starts with Host.New, because scenes, objects, physics and cameras are reached
 * through static members. Where frames matter the test then advances them itself with Step or
 * RunSeconds, so it can look at the state just before and just after the frame in which a change
 * is due.
 */
using System.Numerics;
using Kestrelon.Engine;

namespace Kestrelon.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_scene_load_destroys_scene_objects_keeps_kept_ones_and_their_routines_survive()
    {
        var host = Host.New();
        SceneManager.Register("A", () => _ = new GameObject("fromA"));
        SceneManager.Register("B", () => new GameObject("fromB").AddComponent<Probe>());
        SceneManager.LoadScene("A");
        host.Step(Host.Dt);
        Assert.NotNull(GameObject.Find("fromA"));

        var kept = new GameObject("kept").AddComponent<Probe>();
        // Without this mark the load of B would destroy the object, as it does fromA.
        GameObject.DontDestroyOnLoad(kept.GameObject);
        var ticks = new List<double>();
        // Ten ticks 0.1 s apart take about 1 s. The routine starts before B is loaded, so the 1.05
        // s run below reaches 10 only if the load left it running.
        kept.StartCoroutine(kept.Ticks(ticks, new WaitForSecondsRealtime(0.1f), 10));

        SceneManager.LoadScene("B");
        host.Step(Host.Dt);
        Assert.Null(GameObject.Find("fromA"));
        Assert.Equal("B", SceneManager.ActiveSceneName);
        var b = GameObject.Find("fromB")!.GetComponent<Probe>()!;
        Assert.DoesNotContain("p.Start", b.Journal); // new scene starts on the next frame
        host.Step(Host.Dt);
        Assert.Contains("p.Start", b.Journal);

        host.RunSeconds(1.05);
        Assert.Equal(10, ticks.Count);
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_by_name()
    {
        Host.New();
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }

    [Fact]
    public void Posted_work_runs_on_the_next_frame_in_order()
    {
        var host = Host.New();
        var seen = new List<int>();
        var t = new Thread(() =>
        {
            MainThread.Post(() => seen.Add(1));
            MainThread.Post(() => seen.Add(2));
        });
        t.Start();
        // Joining first makes sure both posts have been made, so the empty list shows that posting
        // only queues the work.
        t.Join();
        Assert.Empty(seen);
        host.Step(Host.Dt);
        Assert.Equal([1, 2], seen);
    }
}

public class PhysicsTests
{
    private sealed class Sorted : Component, IDrawOrder
    {
        public int SortingOrder { get; set; }
    }

    private sealed class Listener : Behaviour
    {
        public List<string> Entered { get; } = [];

        protected internal override void OnTriggerEnter2D(Collider2D other) => Entered.Add(other.Name);
    }

    [Fact]
    public void The_topmost_collider_wins_a_point_query()
    {
        Host.New();
        var low = Make("low", order: 0, z: 0);
        var high = Make("high", order: 5, z: 3);
        var nearer = Make("nearer", order: 5, z: -1);
        // SortingOrder decides first and the lower z breaks a tie: high and nearer both have 5,
        // and -1 beats 3. Once nearer is inactive, high still beats low although its z of 3 is
        // behind 0, so order outranks depth.
        Assert.Same(nearer, Physics2D.OverlapPoint(Vector2.Zero)!.GameObject);
        nearer.SetActive(false);
        Assert.Same(high, Physics2D.OverlapPoint(Vector2.Zero)!.GameObject);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 3)));
        Assert.NotNull(low);

        static GameObject Make(string name, int order, float z)
        {
            var o = new GameObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            o.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
            o.AddComponent<Sorted>().SortingOrder = order;
            return o;
        }
    }

    [Fact]
    public void Trigger_enter_fires_once_per_entry()
    {
        var host = Host.New();
        var shell = new GameObject("shell");
        shell.AddComponent<CircleCollider2D>().IsTrigger = true;
        var listener = shell.AddComponent<Listener>();
        var enemy = new GameObject("enemy");
        enemy.AddComponent<CircleCollider2D>().Radius = 0.3f;
        enemy.Transform.Position = new Vector3(5, 0, 0);

        host.Step(Host.Dt);
        Assert.Empty(listener.Entered);
        enemy.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step(Host.Dt);
        // Two more frames of the same overlap must add no second entry.
        host.Step(Host.Dt);
        host.Step(Host.Dt);
        Assert.Equal(["enemy"], listener.Entered);

        enemy.Transform.Position = new Vector3(5, 0, 0);
        // A frame spent outside lets the overlap end, so the return below counts as a new entry.
        host.Step(Host.Dt);
        enemy.Transform.Position = new Vector3(0.2f, 0, 0);
        host.Step(Host.Dt);
        Assert.Equal(["enemy", "enemy"], listener.Entered);
    }
}

public class CameraOrderTests
{
    [Fact]
    public void A_camera_given_its_depth_after_it_is_enabled_still_draws_in_depth_order()
    {
        Host.New();
        var main = new GameObject("main").AddComponent<Camera>();
        var bars = new GameObject("bars").AddComponent<Camera>();
        // The depth arrives after AddComponent, so a place chosen when the camera was added would
        // be out of date. bars moves to the front with -100, while main and top share the default
        // depth and keep their creation order.
        bars.Depth = -100;
        var top = new GameObject("top").AddComponent<Camera>();

        Assert.Equal([bars, main, top], Camera.AllCameras);
    }
}
