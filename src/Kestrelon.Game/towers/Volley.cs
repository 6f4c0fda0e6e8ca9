namespace Kestrelon.Game;

/// <summary>
/// The running volleys of one tower: each attack starts its own, shots 0.2 s apart, each volley ending
/// one pause after its last shot. Kept in a fixed array so firing allocates nothing; volleys belong to
/// the tower and stop with it.
/// </summary>
public sealed class Volley
{
    public const int MAX_RUNNING = 8;

    private readonly Enemy?[] targets = new Enemy?[MAX_RUNNING];
    private readonly int[] fired = new int[MAX_RUNNING];
    private readonly double[] due = new double[MAX_RUNNING];
    private readonly bool[] ending = new bool[MAX_RUNNING];

    public Volley(float pause) => fPause = pause;

    public float fPause { get; }

    public int Running { get; private set; }

    /// <summary>Starts a volley now; its first shot is asked for on this call.</summary>
    public void Start(Enemy _enemy, Func<int, bool> shotsLeft, Action<Enemy> shoot)
    {
        for (var i = 0; i < MAX_RUNNING; i++)
        {
            if (targets[i] is null)
            {
                targets[i] = _enemy;
                fired[i] = 0;
                due[i] = Time.GameTime;
                ending[i] = false;
                Running++;
                Advance(shotsLeft, shoot);
                return;
            }
        }
    }

    /// <summary>Fires every shot that is due and ends volleys whose last pause is over.</summary>
    public void Advance(Func<int, bool> shotsLeft, Action<Enemy> shoot)
    {
        if (Running == 0)
        {
            return;
        }

        var now = Time.GameTime + 1e-6;
        for (var i = 0; i < MAX_RUNNING; i++)
        {
            while (targets[i] is { } target && due[i] <= now)
            {
                if (ending[i])
                {
                    targets[i] = null;
                    Running--;
                    break;
                }

                // The count is read again before each shot, so an upgrade changes a running volley.
                if (!shotsLeft(fired[i]))
                {
                    ending[i] = true;
                    continue;
                }

                if (target.isInGameplay())
                {
                    shoot(target);
                }

                fired[i]++;
                due[i] += fPause;
                if (!shotsLeft(fired[i]))
                {
                    ending[i] = true;
                }
            }
        }
    }
}
