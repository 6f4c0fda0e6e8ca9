namespace Kestrelon.Game;

/// <summary>A lazily created plain singleton. Main thread only, so no locking.</summary>
public class CSingleton<T>
    where T : class, new()
{
    protected static T? _instance;

    public static T Instance => _instance ??= new T();

    /// <summary>The next use creates a new one (the game's reset between hosts).</summary>
    internal static void ForgetInstance() => _instance = null;
}
