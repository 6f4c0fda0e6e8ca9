using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kestrelon.Engine;

/// <summary>
/// A component with hooks. The hooks run on the main thread in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (at once if it already is).</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes active and enabled.</item>
/// <item><see cref="Start"/> once, at the start of the next frame step, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> every frame, then timers and routines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/> when it stops being active and enabled (also before destruction).</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which the object was destroyed, if it was awoken.</item>
/// </list>
/// Timers and routines of a behaviour stop when it is disabled, deactivated or destroyed, so a pooled
/// object comes back clean. Only overridden frame hooks cost anything per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, HookSet> HookCache = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();
    private static readonly MethodInfo OpenMaker = typeof(Behaviour).GetMethod(nameof(MakeOpen), BindingFlags.Static | BindingFlags.NonPublic)!;

    private bool enabled = true;

    [Flags]
    internal enum HookSet
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        Trigger = 4,
    }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int UpdateSlot { get; set; } = -1;

    internal int LateUpdateSlot { get; set; } = -1;

    internal HookSet Hooks { get; private set; }

    /// <summary>True while the behaviour is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                Activate();
            }
            else
            {
                Deactivate();
            }
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called once when another collider starts touching a collider of this object (one side a trigger).</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    /// <summary>Calls the method by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Timers.Add(this, methodName, Bind(methodName), delay, -1f);

    /// <summary>Calls the method by name after <paramref name="delay"/>, then every <paramref name="rate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "repeat rate must be positive");
        }

        World.Current.Timers.Add(this, methodName, Bind(methodName), delay, rate);
    }

    public void CancelInvoke() => World.Current.Timers.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.Timers.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Timers.IsInvoking(this, methodName);

    public bool IsInvoking() => World.Current.Timers.IsInvoking(this, null);

    /// <summary>Runs the routine up to its first wait now, then each frame as its waits allow.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"routine started on inactive behaviour {GetType().Name} of '{GameObject.Name}'");
        }

        return World.Current.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null)
        {
            World.Current.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    internal static HookSet HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var set = HookSet.None;
        if (Overrides(t, nameof(Update), Type.EmptyTypes))
        {
            set |= HookSet.Update;
        }

        if (Overrides(t, nameof(LateUpdate), Type.EmptyTypes))
        {
            set |= HookSet.LateUpdate;
        }

        if (Overrides(t, nameof(OnTriggerEnter2D), [typeof(Collider2D)]))
        {
            set |= HookSet.Trigger;
        }

        return set;
    });

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !IsActiveAndEnabled)
        {
            return;
        }

        Started = true;
        Start();
    }

    internal override void OnObjectActivated()
    {
        Hooks = HooksOf(GetType());
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (enabled)
        {
            Activate();
        }
    }

    internal override void OnObjectDeactivated()
    {
        if (IsActiveAndEnabled)
        {
            Deactivate();
        }
    }

    internal override void InternalDestroy()
    {
        if (IsActiveAndEnabled)
        {
            Deactivate();
        }

        World.Current.Timers.Cancel(this, null);
        World.Current.Routines.StopAll(this);
        base.InternalDestroy();
        if (Awoken)
        {
            OnDestroy();
        }
    }

    private void Activate()
    {
        if (IsActiveAndEnabled)
        {
            return;
        }

        IsActiveAndEnabled = true;
        World.Current.OnBehaviourEnabled(this);
        OnEnable();
    }

    private void Deactivate()
    {
        IsActiveAndEnabled = false;
        World.Current.OnBehaviourDisabled(this);
        World.Current.Timers.Cancel(this, null);
        World.Current.Routines.StopAll(this);
        OnDisable();
    }

    // One open delegate per type and name, shared by every instance: pooled objects that start timers
    // for the first time allocate nothing.
    private Action<Behaviour> Bind(string methodName) =>
        MethodCache.GetOrAdd((GetType(), methodName), static key => FindMethod(key.Item1, key.Item2) is { } m
            ? (Action<Behaviour>)OpenMaker.MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!
            : null)
        ?? throw new MissingMethodException(GetType().Name, methodName);

    private static Action<Behaviour> MakeOpen<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
