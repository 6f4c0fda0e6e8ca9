namespace Kestrelon.Engine;

/// <summary>
/// A named builder of a fresh object tree. Level layouts, towers, enemies, effects and popups are
/// templates; there is no other way of copying objects.
/// </summary>
public sealed class Template(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Build(Transform? parent = null)
    {
        var o = build(parent);
        if (parent is not null && o.Transform.Parent != parent)
        {
            o.Transform.SetParent(parent);
        }

        return o;
    }
}

/// <summary>
/// Resources by path ("Levels/LEVEL_3", "Audio/ui_click_next"). Providers are asked in the order they
/// were added; an entry registered by path wins over providers. A missing resource is null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly List<Func<string, Type, object?>> Providers = [];
    private static readonly Dictionary<(string, Type), object?> Cache = [];

    public static void Register(string path, object value)
    {
        Registered[path] = value;
        Cache.Clear();
    }

    /// <summary>Adds a resolver of paths; results are cached per path and type.</summary>
    public static void AddProvider(Func<string, Type, object?> provider)
    {
        Providers.Add(provider);
        Cache.Clear();
    }

    public static T? Load<T>(string path)
        where T : class
    {
        if (Registered.TryGetValue(path, out var v))
        {
            return v as T;
        }

        if (Cache.TryGetValue((path, typeof(T)), out var cached))
        {
            return cached as T;
        }

        object? found = null;
        foreach (var p in Providers)
        {
            found = p(path, typeof(T));
            if (found is T)
            {
                break;
            }

            found = null;
        }

        Cache[(path, typeof(T))] = found;
        return found as T;
    }

    internal static void Reset()
    {
        Registered.Clear();
        Providers.Clear();
        Cache.Clear();
    }
}
