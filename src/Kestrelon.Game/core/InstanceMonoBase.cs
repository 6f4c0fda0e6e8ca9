namespace Kestrelon.Game;

/// <summary>
/// A component singleton that survives scene changes: the first one wins, a later copy destroys its own
/// object. Subclasses put their creation work in <see cref="_Awake"/>.
/// </summary>
public abstract class InstanceMonoBase<T> : Behaviour
    where T : InstanceMonoBase<T>
{
    private static T? instance;

    public static T? Instance => instance;

    /// <summary>Forgets the instance without destroying it (the game's reset between hosts).</summary>
    internal static void ForgetInstance() => instance = null;

    protected sealed override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref instance, (T)this))
        {
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
        _Awake();
    }

    protected virtual void _Awake()
    {
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, (T)this);
    }
}
