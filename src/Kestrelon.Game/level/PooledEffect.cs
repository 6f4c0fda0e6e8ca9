using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// A pooled effect: shown where a caller put it, it switches itself off after its lifetime and goes
/// back to (1000, 1000), which returns it to its pool.
/// </summary>
public class PooledEffect : Behaviour
{
    public float fLifeTime = 0.6f;

    /// <summary>Objects made from a template only for the moment (the coin gift) are destroyed instead.</summary>
    public bool bDestroyWhenDone;

    /// <summary>Rises this far per second while shown.</summary>
    public float fRiseSpeed;

    // The end is checked in Update rather than by a timer: a crowd killed at once would otherwise need a
    // burst of timer entries larger than any before it.
    private double endTime;

    protected override void OnEnable() => endTime = Time.GameTime + fLifeTime;

    protected override void Update()
    {
        if (Time.GameTime >= endTime)
        {
            Done();
            return;
        }

        if (fRiseSpeed != 0)
        {
            var p = Transform.Position;
            Transform.Position = p + new Vector3(0, fRiseSpeed * Time.DeltaTime, 0);
        }
    }

    public void Done()
    {
        if (bDestroyWhenDone)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Transform.Position = new Vector3(1000, 1000, 0);
        GameObject.SetActive(false);
    }
}
