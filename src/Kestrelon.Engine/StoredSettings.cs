using System.Globalization;
using System.Text.Json;

namespace Kestrelon.Engine;

/// <summary>
/// Small user settings ("music", "sound", ...) kept in "settings.json" in the data folder. Every change
/// is written at once, through a temporary file, so a crash never loses or corrupts the file. A folder
/// that cannot be written keeps the settings for this run only, and says so once.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";
    private static Dictionary<string, string>? values;
    private static string? loadedFrom;
    private static bool saveFaultReported;

    // Changes not yet on disk: a save with none rewrites nothing (each start sets the same switches again).
    private static bool unsaved;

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
            unsaved = true;
            Save();
        }
    }

    /// <summary>Builds the file's reader and writer ahead of the first read (any thread; touches no settings).</summary>
    public static void PrepareReader() =>
        JsonSerializer.SerializeToUtf8Bytes(JsonSerializer.Deserialize("{\"k\":\"v\"}", SettingsJson.Default.DictionaryStringString)!, SettingsJson.Default.DictionaryStringString);

    /// <summary>Writes the settings if anything changed since they were read or last written.</summary>
    public static void Save()
    {
        if (!unsaved && values is not null && loadedFrom == FilePath)
        {
            return;
        }

        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(Values, SettingsJson.Default.DictionaryStringString));
            unsaved = false;
            saveFaultReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!saveFaultReported)
            {
                saveFaultReported = true;
                Log.Warning($"cannot save the settings in {FilePath} ({e.Message}): they last until the game closes");
            }
        }
    }

    internal static void Reset()
    {
        values = null;
        loadedFrom = null;
        saveFaultReported = false;
        unsaved = false;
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
            unsaved = false;
            if (AtomicFile.KindProblem(path) is { } problem)
            {
                Log.Warning(problem + ": using the default settings");
            }
            else if (File.Exists(path))
            {
                try
                {
                    values = JsonSerializer.Deserialize(File.ReadAllText(path), SettingsJson.Default.DictionaryStringString) ?? [];
                }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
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
        unsaved = true;
        Save();
    }
}

/// <summary>The settings file's reader and writer, made at build time: the reflection-based one costs the first frame tens of milliseconds.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SettingsJson : System.Text.Json.Serialization.JsonSerializerContext;
