using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrelon.Game;

/// <summary>JSON by public field and property names, as the servers write them.</summary>
public static class JsonHelper
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static string ToJson(object o) => JsonSerializer.Serialize(o, o.GetType(), Options);

    /// <summary>Reads JSON text into a T; malformed text throws <see cref="JsonException"/>.</summary>
    public static T ToObject<T>(string jsons) => JsonSerializer.Deserialize<T>(jsons, Options)!;
}
