using System.Numerics;
using Xunit;

namespace Kestrelon.Game.Tests.Combat;

public class AllocationTests
{
    /// <summary>Keeps about this many enemies walking the roads, reusing the pools as a wave does.</summary>
    private const int BUSY = 120;

    [Fact]
    public void A_busy_wave_allocates_nothing_once_the_pools_are_warm()
    {
        using var g = new CombatGame(20, DIFFICUFT.Nightmate);
        RandomCenter.Instance.InitState(1);
        var level = g.Level;

        // The level's own wave flow stays out of the way: these enemies are fed in by hand.
        level.iTotalNumberEnemyOfWave = int.MaxValue / 2;
        level.iCurrentHeart = int.MaxValue / 2;
        var spots = g.Spots();
        var kinds = CombatArt.BUILDABLE;
        for (var i = 0; i < spots.Count; i++)
        {
            var p = spots[i].Transform.Position;
            GameObject.Destroy(spots[i]);
            g.Place<Tower>(kinds[i % kinds.Length], new Vector2(p.X, p.Y), i % 2 == 0 ? TOWER_LEVEL.level_4 : TOWER_LEVEL.level_3);
        }

        // Enemy pools grow when a kind runs out; here each is made big enough for the whole crowd first.
        var pooling = TheEnemyPooling.Instance!;
        foreach (var pool in pooling.LIST_ENEMY_POOL)
        {
            pool.Init(BUSY);
        }

        var frame = 0;
        void Feed()
        {
            if (frame++ % 3 != 0 || pooling.LIST_ENEMY_IN_GAMEPLAY.Count >= BUSY)
            {
                return;
            }

            var pool = pooling.LIST_ENEMY_POOL[frame % pooling.LIST_ENEMY_POOL.Count];
            var enemy = pool.GetEnemy()!;
            enemy.GameObject.SetActive(true);
            enemy.m_EnemyMove!.SetRoad(level.LIST_THE_ROAD[frame % level.LIST_THE_ROAD.Count]);
            enemy.SetStatus(STATUS.Init);
        }

        g.Game.Audio.Played.Capacity = 200000;
        for (var i = 0; i < 3000; i++)
        {
            Feed();
            g.Game.Host.Step(1f / 60f);
        }

        Assert.True(pooling.LIST_ENEMY_IN_GAMEPLAY.Count >= BUSY / 2, "the wave is not busy: " + pooling.LIST_ENEMY_IN_GAMEPLAY.Count);
        var killsBefore = level.iNumberOfEnemyKilled;
        using var probe = new AllocProbe();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            Feed();
            g.Game.Host.Step(1f / 60f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(level.iNumberOfEnemyKilled > killsBefore, "nothing was killed while measuring");
        // Zero bytes on this thread is what shows that play triggers no collection: the collection count is
        // process-wide, and servers and audio workers left by other tests allocate on threads of their own.
        Assert.True(allocated == 0, allocated + " bytes: " + string.Join("\n", probe.Types.GroupBy(t => t).OrderByDescending(x => x.Count()).Select(x => x.Key + " " + x.Count())));
    }
}

internal sealed class AllocProbe : System.Diagnostics.Tracing.EventListener
{
    public readonly List<string> Types = [];

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.PayloadNames is { } names)
        {
            var i = names.IndexOf("TypeName");
            lock (Types)
            {
                Types.Add(i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?");
            }
        }
    }
}
