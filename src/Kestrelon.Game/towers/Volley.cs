namespace Kestrelon.Game;

/// <summary>
/// The running volleys of one tower: each attack starts its own, shots a pause apart, and a volley ends
/// when, one pause after its last shot, the count says there is no further shot. The count is asked
/// before every shot, so an upgrade during a pause (the last one included) changes the volley. As many
/// volleys run at once as the attacks start; the slots grow when needed and are reused, so a warm tower
/// allocates nothing.
/// </summary>
public sealed class Volley
{
    private Enemy?[] targets = new Enemy?[4];
    private int[] fired = new int[4];
    private double[] due = new double[4];

    public Volley(float pause) => fPause = pause;

    public float fPause { get; }

    public int Running { get; private set; }

    /// <summary>Starts a volley now; its first shot is asked for on this call.</summary>
    public void Start(Enemy _enemy, Func<int, bool> shotsLeft, Action<Enemy> shoot)
    {
        var slot = Array.IndexOf(targets, null);
        if (slot < 0)
        {
            slot = targets.Length;
            Array.Resize(ref targets, slot * 2);
            Array.Resize(ref fired, slot * 2);
            Array.Resize(ref due, slot * 2);
        }

        targets[slot] = _enemy;
        fired[slot] = 0;
        due[slot] = Time.GameTime;
        Running++;
        Advance(shotsLeft, shoot);
    }

    /// <summary>Fires every shot that is due and ends the volleys that have no shot left.</summary>
    public void Advance(Func<int, bool> shotsLeft, Action<Enemy> shoot)
    {
        if (Running == 0)
        {
            return;
        }

        var now = Time.GameTime + 1e-6;
        for (var i = 0; i < targets.Length; i++)
        {
            while (targets[i] is { } target && due[i] <= now)
            {
                if (!shotsLeft(fired[i]))
                {
                    targets[i] = null;
                    Running--;
                    break;
                }

                if (target.isInGameplay())
                {
                    shoot(target);
                }

                fired[i]++;
                due[i] += fPause;
            }
        }
    }
}
