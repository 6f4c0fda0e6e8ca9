/*
 * Holds the common part of a pay-center answer and turns it into a success flag and error texts.
 * ToObject parses an answer into this type or a subclass, and callers then check IsFailed before
 * using the rest.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace NetWorkPayC;

/// <summary>The envelope of every pay-center answer; status 1 is success.</summary>
public class PayCenterResponse
{
    public string? info;
    public int? status;
    public Error? error;

    public class Error
    {
        public int error_code;
        public string? error_msg;
    }

    /// <summary>
    /// A missing status becomes -1 and so counts as failed. The error object plays no part in that
    /// decision.
    /// </summary>
    [JsonIgnore]
    public int Status => status ?? -1;

    [JsonIgnore]
    public bool IsFailed => Status != 1;

    public string ErrorString() =>
        error == null ? "" : string.Format(CultureInfo.InvariantCulture, "error_code={0},error_msg={1}", error.error_code, error.error_msg);

    /// <summary>
    /// An error whose message reports success would mislead the player, so it becomes "Charge
    /// Failed", as does a missing error object; an error without a message gives "".
    /// </summary>
    [JsonIgnore]
    public string ErrorStringToUser =>
        error == null || (error.error_msg ?? "").Contains("Request Successfully", StringComparison.Ordinal) ? "Charge Failed" : error.error_msg ?? "";

    /// <summary>
    /// Must stay ignored: serializing this property would call the serializer on the same object
    /// again without end.
    /// </summary>
    [JsonIgnore]
    public string ToJson => JsonHelper.ToJson(this);

    /// <summary>Throws <see cref="System.Text.Json.JsonException"/> on malformed text.</summary>
    public static T ToObject<T>(string text)
        where T : PayCenterResponse => JsonHelper.ToObject<T>(text);
}
