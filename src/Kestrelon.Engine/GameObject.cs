using System.Numerics;

namespace Kestrelon.Engine;

/// <summary>
/// A named node of the scene with a transform and components. It is active in the hierarchy only when
/// it and every parent are active. Objects belong to the running host's world from creation.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        if (parent is null)
        {
            World.AddRoot(this);
        }
        else
        {
            Transform.SetParent(parent);
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>True once <see cref="Destroy"/> has taken effect (or is pending at end of frame).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Kept across scene loads (only meaningful on a root object).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>Free tag for lookups such as the main camera.</summary>
    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    internal World? World { get; private set; }

    internal List<Component> Components => components;

    /// <summary>False when the object is gone; use this where an engine would compare with null.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }

        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
            {
                return;
            }

            foreach (var c in o.components)
            {
                if (c is T t && !c.IsDestroyed)
                {
                    into.Add(t);
                }
            }

            foreach (var child in o.Transform.Children)
            {
                Collect(child.GameObject, into, inactive);
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Switches the object on or off; hooks of components whose effective activity changes run now.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyActivityMaybeChanged(was);
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject is null || gameObject.IsDestroyed || gameObject.DestroyPending)
        {
            return;
        }

        gameObject.DestroyPending = true;
        gameObject.World?.QueueDestroy(gameObject);
    }

    /// <summary>Keeps the object's root alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.GameObject.KeepAcrossLoads = true;
    }

    /// <summary>The first active root object or descendant with that name (a path "A/B" also works).</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Creates a fresh object tree from a template.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Vector3 eulerAngles = default, Transform? parent = null)
    {
        var o = template.Build(parent);
        o.Transform.Position = position;
        o.Transform.EulerAngles = eulerAngles;
        return o;
    }

    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Build(parent);

    public override string ToString() => Name;

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
        if (now == wasActive && now == ActiveInHierarchy)
        {
            return;
        }

        PropagateActivity(now);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Children first lose their activity together with the parent, then everything is torn down.
        if (ActiveInHierarchy)
        {
            PropagateActivity(false);
        }

        TearDown();
        if (Transform.Parent is { } parent)
        {
            parent.DetachChild(Transform);
        }
        else
        {
            World?.RemoveRoot(this);
        }
    }

    private void TearDown()
    {
        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.TearDown();
        }

        IsDestroyed = true;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            components[i].InternalDestroy();
        }
    }

    private void PropagateActivity(bool active)
    {
        if (ActiveInHierarchy == active)
        {
            return;
        }

        ActiveInHierarchy = active;

        // Index loops over the lists as they were: a component a hook adds activates itself, and pooled
        // objects switch on and off every frame, so nothing here may allocate.
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (active)
            {
                components[i].OnObjectActivated();
            }
            else
            {
                components[i].OnObjectDeactivated();
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.activeSelf)
            {
                child.PropagateActivity(active);
            }
        }
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        }

        c.Bind(this);
        components.Add(c);
        World?.OnComponentAdded(c);
        if (ActiveInHierarchy)
        {
            c.OnObjectActivated();
        }
    }

    internal void RecomputeActivityFromParent()
    {
        ActiveInHierarchy = activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
    }
}
