using System.Globalization;
using System.Text.Json;

namespace Kestrelon.Engine;

/// <summary>
/// Small user settings ("music", "sound", ...) kept in "settings.json" in the data folder. Every change
/// is written at once, through a temporary file, so a crash never loses or corrupts the file.
/// </summary>
public static class StoredSettings
{
    private const string FileName = "settings.json";
    private static Dictionary<string, string>? values;
    private static string? loadedFrom;

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? v : defaultValue;

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void SetInt(string key, int value) => Set(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetFloat(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void SetString(string key, string value) => Set(key, value);

    public static void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Save();
        }
    }

    public static void Save()
    {
        var path = FilePath;
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(Values));
        File.Move(tmp, path, overwrite: true);
    }

    internal static void Reset()
    {
        values = null;
        loadedFrom = null;
    }

    private static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    private static Dictionary<string, string> Values
    {
        get
        {
            var path = FilePath;
            if (values is not null && loadedFrom == path)
            {
                return values;
            }

            values = [];
            loadedFrom = path;
            if (File.Exists(path))
            {
                try
                {
                    values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];
                }
                catch (Exception e) when (e is JsonException or IOException)
                {
                    Log.Warning($"{path}: unreadable settings, using defaults ({e.Message})");
                }
            }

            return values;
        }
    }

    private static void Set(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        Values[key] = value;
        Save();
    }
}
