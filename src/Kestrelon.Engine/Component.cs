namespace Kestrelon.Engine;

/// <summary>
/// A part of a <see cref="GameObject"/>. Plain components (colliders, renderers) carry data; behaviours
/// add hooks. A component belongs to one object for its whole life.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => GameObject.Transform;

    public bool IsDestroyed { get; private set; }

    public bool IsAlive => !IsDestroyed && gameObject is { IsAlive: true };

    public string Name => GameObject.Name;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Bind(GameObject owner) => gameObject = owner;

    internal virtual void OnObjectActivated()
    {
    }

    internal virtual void OnObjectDeactivated()
    {
    }

    internal virtual void InternalDestroy()
    {
        IsDestroyed = true;
        gameObject?.World?.OnComponentRemoved(this);
    }
}
