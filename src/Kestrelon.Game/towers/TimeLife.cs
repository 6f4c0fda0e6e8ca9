namespace Kestrelon.Game;

/// <summary>Switches its object off (or destroys it) a while after each switch-on.</summary>
public class TimeLife : Behaviour
{
    public enum ACTIVE
    {
        DESTROY = 0,
        ACTIVE = 1,
    }

    public ACTIVE eActive = ACTIVE.ACTIVE;
    public float fTimelife = 1f;

    /// <summary>The life counts in real seconds at the speed of the moment of switch-on.</summary>
    public bool bUnscaleTime;

    protected override void OnEnable()
    {
        var t = fTimelife;
        if (bUnscaleTime)
        {
            t *= Time.TimeScale;
        }

        Invoke(nameof(End), t);
    }

    public void End()
    {
        if (eActive == ACTIVE.DESTROY)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        GameObject.SetActive(false);
    }
}
