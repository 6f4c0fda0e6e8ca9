namespace Kestrelon.Engine;

/// <summary>
/// Scenes are builders registered by name. A load takes effect at the end of the frame: every object not
/// kept across loads is destroyed, then the builder lays out the new scene, whose behaviours start on the
/// next frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? pending;

    /// <summary>Raised after a scene was built, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static string ActiveSceneName { get; private set; } = string.Empty;

    public static IEnumerable<string> SceneNames => Builders.Keys;

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for the scene at the end of this frame; an unknown name is a content error.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        pending = name;
    }

    internal static void Reset()
    {
        Builders.Clear();
        pending = null;
        ActiveSceneName = string.Empty;
        SceneLoaded = null;
    }

    internal static void ProcessPendingLoad()
    {
        if (pending is null)
        {
            return;
        }

        var name = pending;
        pending = null;
        World.Current.DestroySceneObjects();
        ActiveSceneName = name;
        Builders[name]();
        SceneLoaded?.Invoke(name);
    }
}
