using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine;
using Kestrelon.Game;
using static Kestrelon.Game.TheEnumManager;

namespace Kestrelon.Bench.Simulation;

/// <summary>
/// Headless simulation speed, both sides interleaved in one process: (a) game seconds simulated per wall
/// second on level 20 in Nightmate with the bot, and on the same level with 500 enemies kept walking;
/// (b) the cost of one frame of moving N enemies through the game's components (the walking pass over the
/// live enemies of a gameplay scene, timed on its own; the whole frame is shown beside it) against a
/// struct array moving the same number of points along the same roads, both timed in turns between the
/// same frames (and the array once more stepped back to back). Options: --rounds N (default 5).
/// </summary>
internal static class SimulationBench
{
    [Bench("simulation", "game seconds per wall second on level 20, and enemy movement against a struct-array baseline")]
    public static int Run(string[] args)
    {
        var rounds = 5;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: simulation [--rounds N]");
                    return 2;
            }
        }

        Log.Sink = new QuietSink();
        var botSpeed = new List<double>();
        var crowdSpeed = new List<double>();
        var counts = new[] { 100, 500, 2000 };
        var game = counts.ToDictionary(n => n, _ => new List<double>());
        var frame = counts.ToDictionary(n => n, _ => new List<double>());
        var baseline = counts.ToDictionary(n => n, _ => new List<double>());
        var hot = counts.ToDictionary(n => n, _ => new List<double>());
        for (var r = 0; r < rounds; r++)
        {
            botSpeed.Add(BotLevel20());
            crowdSpeed.Add(Crowd(500, 1200, out _, out _, out _));
            foreach (var n in counts)
            {
                Crowd(n, 600, out var perFrame, out var pass, out var structs);
                frame[n].Add(perFrame);
                game[n].Add(pass);
                baseline[n].Add(structs);
                hot[n].Add(HotBaseline(n, 600));
            }
        }

        Console.WriteLine(Line("level 20 Nightmate with the bot: game s / wall s", botSpeed, "x"));
        Console.WriteLine(Line("level 20 with 500 enemies walking: game s / wall s", crowdSpeed, "x"));
        foreach (var n in counts)
        {
            Console.WriteLine(Line($"move {n} enemies, components: us / frame", game[n], "us"));
            Console.WriteLine(Line($"  whole gameplay frame with {n} enemies (animation, HUD, timers too): us / frame", frame[n], "us"));
            Console.WriteLine(Line($"move {n} points, struct array, between the same frames: us / frame", baseline[n], "us"));
            Console.WriteLine(Line($"  struct array stepped back to back (caches kept warm): us / frame", hot[n], "us"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio at {n}: {Median(game[n]) / Median(baseline[n]):0.0}x (against the warm array {Median(game[n]) / Median(hot[n]):0.0}x)"));
        }

        return 0;
    }

    private static string Line(string what, List<double> v, string unit) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: median {Median(v):0.0} {unit} (min {v.Min():0.0}, max {v.Max():0.0}, {v.Count} rounds)");

    private static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[(s.Count / 2) - 1] + s[s.Count / 2]) / 2;
    }

    private static GameHost NewGame(out string dir)
    {
        var host = GameHost.CreateHeadless();
        dir = Directory.CreateTempSubdirectory("kestrelon-sim-bench-").FullName;
        Application.SetPersistentDataPath(dir);
        TheEventManager.ClearAll();
        RandomCenter.ResetInstance();
        Rng.InitState(1);
        GameContent.Current ??= GameContent.Load(Application.ContentPath);
        LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current.Enemies);
        GameScenes.RegisterAll();
        GameScenes.CreatePersistentObjects(ThePlatformManager.MODE.Release);
        host.Step(1f / 60f);
        return host;
    }

    private static void EndGame(GameHost host, string dir)
    {
        host.Shutdown();
        TheEventManager.ClearAll();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static double BotLevel20()
    {
        var host = NewGame(out var dir);
        var clock = Stopwatch.StartNew();
        var result = LevelBot.Play(host, 20, DIFFICUFT.Nightmate);
        var wall = clock.Elapsed.TotalSeconds;
        var speed = (result?.GameSeconds ?? 0) / wall;
        EndGame(host, dir);
        return speed;
    }

    /// <summary>
    /// Keeps n enemies walking level 20's roads; returns game s per wall s, the mean frame cost, and the mean
    /// costs of one extra walking pass over them and of one step of as many struct walkers (µs).
    /// </summary>
    private static double Crowd(int n, int frames, out double microsPerFrame, out double microsPerPass, out double microsPerStructs)
    {
        var host = NewGame(out var dir);
        GameplayScene.LevelOverride = 20;
        GameplayScene.ModeOverride = DIFFICUFT.Nightmate;
        SceneManager.LoadScene(SCENE.Gameplay.ToString());
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        var level = TheLevel.Instance!;
        level.iTotalNumberEnemyOfWave = int.MaxValue / 2;
        level.iCurrentHeart = int.MaxValue / 2;
        var pooling = TheEnemyPooling.Instance!;
        var road = 0;
        void Feed()
        {
            var added = 0;
            while (pooling.LIST_ENEMY_IN_GAMEPLAY.Count < n && added++ < 50)
            {
                var pool = pooling.LIST_ENEMY_POOL[road % pooling.LIST_ENEMY_POOL.Count];
                var e = pool.GetEnemy()!;
                e.GameObject.SetActive(true);
                e.m_EnemyMove!.SetRoad(level.LIST_THE_ROAD[road++ % level.LIST_THE_ROAD.Count]);
                e.SetStatus(STATUS.Init);
            }
        }

        for (var i = 0; i < 300; i++)
        {
            Feed();
            host.Step(1f / 60f);
        }

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Feed();
            host.Step(1f / 60f);
        }

        var wall = clock.Elapsed.TotalSeconds;
        microsPerFrame = wall * 1e6 / frames;

        // The walking pass alone and the struct walkers, each timed between the same ordinary frames, in
        // turns, so both meet the caches as a frame leaves them.
        var pass = new Stopwatch();
        var structs = new Stopwatch();
        var walkers = new StructWalkers(n);
        for (var i = 0; i < frames; i++)
        {
            Feed();
            for (var turn = 0; turn < 2; turn++)
            {
                if ((turn == 0) == (i % 2 == 0))
                {
                    pass.Start();
                    EnemyMove.MoveAll();
                    pass.Stop();
                }
                else
                {
                    structs.Start();
                    walkers.Step(1f / 60f);
                    structs.Stop();
                }
            }

            host.Step(1f / 60f);
        }

        microsPerPass = pass.Elapsed.TotalSeconds * 1e6 / frames;
        microsPerStructs = structs.Elapsed.TotalSeconds * 1e6 / frames;
        EndGame(host, dir);
        return frames / 60.0 / wall;
    }

    /// <summary>The same walking with plain structs on level 20's roads.</summary>
    private sealed class StructWalkers
    {
        private readonly Vector2[][] roads;
        private readonly Walker[] walkers;

        public StructWalkers(int n)
        {
            var layout = (LevelLibrary.Current ??= LevelLibrary.Load(Application.ContentPath, GameContent.Current!.Enemies)).Get(20)!;
            roads = [.. layout.ROADS.Select(r => r.ToArray())];
            walkers = new Walker[n];
            for (var i = 0; i < n; i++)
            {
                walkers[i] = new Walker { Road = i % roads.Length, Pos = roads[i % roads.Length][0], Next = 1, Speed = 0.8f + (0.001f * (i % 500)) };
            }
        }

        public void Step(float dt)
        {
            for (var i = 0; i < walkers.Length; i++)
            {
                ref var w = ref walkers[i];
                var road = roads[w.Road];
                var target = road[w.Next];
                var d = target - w.Pos;
                var len = d.Length();
                var step = w.Speed * dt;
                w.Pos = len <= step ? target : w.Pos + (d / len * step);
                if (w.Pos == target)
                {
                    w.Next++;
                    if (w.Next >= road.Length)
                    {
                        w.Pos = road[0];
                        w.Next = 1;
                    }
                }
            }
        }

        private struct Walker
        {
            public Vector2 Pos;
            public int Road;
            public int Next;
            public float Speed;
        }
    }

    /// <summary>The struct walkers stepped back to back, with nothing else touching the caches: µs per frame.</summary>
    private static double HotBaseline(int n, int frames)
    {
        var walkers = new StructWalkers(n);
        var clock = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            walkers.Step(1f / 60f);
        }

        return clock.Elapsed.TotalSeconds * 1e6 / frames;
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
