using System.Numerics;

namespace Kestrelon.Engine.UI;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
}

/// <summary>
/// A short animation of a scale or a colour. Tweens run on real time by default (UI keeps moving while
/// the game is paused); <see cref="SetGameTime"/> makes one follow the time scale. A tween whose target
/// is destroyed stops by itself.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly Func<bool> alive;
    private Action? onComplete;
    private float elapsed;
    private float delay;

    private Tween(float duration, Action<float> apply, Func<bool> alive)
    {
        if (duration < 0 || float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts 0 seconds or more");
        }

        Duration = duration;
        this.apply = apply;
        this.alive = alive;
        EventSystem.Ensure();
        TweenRunner.Add(this);
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    public bool UsesGameTime { get; private set; }

    public bool IsPlaying { get; private set; } = true;

    /// <summary>Scales a transform from where it is to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration)
    {
        var from = target.LocalScale;
        return new Tween(duration, t => target.LocalScale = Vector3.Lerp(from, to, t), () => !target.GameObject.IsDestroyed);
    }

    /// <summary>Scales from <paramref name="from"/> to <paramref name="to"/> (a pop-in).</summary>
    public static Tween Scale(Transform target, Vector3 from, Vector3 to, float duration)
    {
        target.LocalScale = from;
        return new Tween(duration, t => target.LocalScale = Vector3.Lerp(from, to, t), () => !target.GameObject.IsDestroyed);
    }

    /// <summary>Moves a graphic's colour from where it is to <paramref name="to"/>.</summary>
    public static Tween Color(Graphic target, Color to, float duration)
    {
        var from = target.Color;
        return new Tween(duration, t => target.Color = Engine.Color.Lerp(from, to, t), () => !target.IsDestroyed);
    }

    /// <summary>Any value from 0 to 1 over time.</summary>
    public static Tween Value(float duration, Action<float> apply) => new(duration, apply, static () => true);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delay = Math.Max(0, seconds);
        return this;
    }

    public Tween SetGameTime(bool gameTime = true)
    {
        UsesGameTime = gameTime;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Stops where it is, without the completion callback; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        if (complete && alive())
        {
            apply(1);
            onComplete?.Invoke();
        }
    }

    internal void Advance()
    {
        if (!IsPlaying)
        {
            return;
        }

        if (!alive())
        {
            IsPlaying = false;
            return;
        }

        var dt = UsesGameTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0)
            {
                return;
            }

            dt = -delay;
            delay = 0;
        }

        elapsed += dt;
        var t = Duration <= 0 ? 1 : Math.Clamp(elapsed / Duration, 0, 1);
        apply(Evaluate(Ease, t));
        if (t >= 1)
        {
            IsPlaying = false;
            try
            {
                onComplete?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error("tween completion failed: " + e);
            }
        }
    }

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
        _ => t,
    };
}

/// <summary>Advances the running tweens once per frame, after the late updates.</summary>
internal sealed class TweenRunner : IEngineSystem
{
    private static readonly List<Tween> Running = [];
    private static object? runningHost;

    public static void Ensure()
    {
        var host = GameHost.Current;
        if (host is not null && host.GetSystem<TweenRunner>() is null)
        {
            host.AddSystem(new TweenRunner());
        }
    }

    public static void Add(Tween t)
    {
        if (!ReferenceEquals(runningHost, GameHost.Current))
        {
            Running.Clear();
            runningHost = GameHost.Current;
        }

        Running.Add(t);
    }

    public void AfterLateUpdate()
    {
        // Tweens started by a completion join next frame.
        var n = Running.Count;
        for (var i = 0; i < n; i++)
        {
            Running[i].Advance();
        }

        Running.RemoveAll(static t => !t.IsPlaying);
    }
}
