/*
 * Gives the engine's tests a journaling behaviour and a headless host that is advanced by hand. A
 * test attaches a Probe, swaps in its own journal list where several objects must share one, then
 * calls Step or RunSeconds and compares the recorded hook order.
 */
using System.Collections;
using Kestrelon.Engine;

namespace Kestrelon.Engine.Tests;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Tag { get; set; } = "p";

    public int Updates { get; private set; }

    public int Fired { get; private set; }

    protected override void Awake() => Journal.Add(Tag + ".Awake");

    protected override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected override void Start() => Journal.Add(Tag + ".Start");

    protected override void Update()
    {
        Updates++;
        // Only the first update is written, so journals that span several frames stay short;
        // Updates holds the full count.
        if (Updates == 1)
        {
            Journal.Add(Tag + ".Update");
        }
    }

    protected override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");

    public void Fire() => Fired++;

    public IEnumerator Ticks(List<double> at, YieldInstruction wait, int count)
    {
        for (var i = 0; i < count; i++)
        {
            yield return wait;
            at.Add(Time.GameTime);
        }
    }
}

internal static class Host
{
    public const float Dt = 1f / 60f;

    public static GameHost New() => GameHost.CreateHeadless();

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time passed.</summary>
    public static void RunSeconds(this GameHost host, double seconds)
    {
        // The tiny allowance keeps rounding in the summed frame times from costing one extra
        // frame.
        var end = Time.UnscaledTime + seconds - 1e-9;
        while (Time.UnscaledTime < end)
        {
            host.Step(Dt);
        }
    }
}
