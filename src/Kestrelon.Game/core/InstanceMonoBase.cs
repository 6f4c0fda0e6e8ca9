namespace Kestrelon.Game;

/// <summary>
/// A component singleton that survives scene changes: the first one wins, a later copy destroys its own
/// object. Subclasses put their creation work in <see cref="_Awake"/>.
/// </summary>
public abstract class InstanceMonoBase<T> : Behaviour
    where T : InstanceMonoBase<T>
{
    public static T? Instance { get; private set; }

    protected sealed override void Awake()
    {
        if (Instance is not null && Instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        Instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
        _Awake();
    }

    protected virtual void _Awake()
    {
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
