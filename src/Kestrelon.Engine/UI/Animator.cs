namespace Kestrelon.Engine.UI;

/// <summary>What an animator is playing: the state's name, its length in seconds and how far it got (1 = one full pass).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>
/// Plays named states at a speed. A state is a length and a function that poses the object at a time
/// (0 to the length); a looping state wraps, a one-shot state holds its last pose. States are set up by
/// the code that builds the object (art is code).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, (float Length, bool Loop, Action<float> Pose)> states = new(StringComparer.Ordinal);
    private string? current;
    private (float Length, bool Loop, Action<float> Pose) currentState;
    private float time;
    private bool finishedRaised;

    /// <summary>Multiplier of the clock the states play at.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Play on real time, so a curtain still moves while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised once when a one-shot state reaches its end, with the state's name.</summary>
    public event Action<string>? StateFinished;

    public IEnumerable<string> StateNames => states.Keys;

    public void AddState(string name, float length, Action<float> pose, bool loop = false)
    {
        if (length <= 0 || float.IsNaN(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"state '{name}' must last more than 0 seconds");
        }

        states[name] = (length, loop, pose);
        if (name == current)
        {
            currentState = states[name];
        }
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts a state from its beginning; an unknown name is a content error.</summary>
    public void Play(string state)
    {
        if (!states.TryGetValue(state, out var s))
        {
            throw new ArgumentException($"animator on '{GameObject.Name}' has no state '{state}'", nameof(state));
        }

        current = state;
        currentState = s;
        time = 0;
        finishedRaised = false;
        s.Pose(0);
    }

    public AnimatorStateInfo GetCurrentState()
    {
        if (current is null)
        {
            return new AnimatorStateInfo(string.Empty, 0, 0, false);
        }

        var s = states[current];
        return new AnimatorStateInfo(current, s.Length, time / s.Length, s.Loop);
    }

    /// <summary>Length in seconds of a state at speed 1.</summary>
    public float GetStateLength(string state) => states.TryGetValue(state, out var s) ? s.Length : 0;

    protected override void Update()
    {
        if (current is null)
        {
            return;
        }

        var s = currentState;
        time += (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed;
        if (s.Loop)
        {
            s.Pose(time % s.Length);
            return;
        }

        s.Pose(Math.Clamp(time, 0, s.Length));
        if (time >= s.Length && !finishedRaised)
        {
            finishedRaised = true;
            StateFinished?.Invoke(current);
        }
    }
}
