/*
 * Holds the fields shared by server answers and by the failures WebPipeManager and ResponseParser
 * build themselves. DoResponse chooses between callback and retry by code alone. The computed
 * properties are kept out of the JSON and replace a null time or error with 0 or empty text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace NetWork;

/// <summary>The envelope of every game-server answer; typed answers derive from it and add "data".</summary>
public class Response
{
    public int code;
    public int? time;
    public string? message;
    public string? error;
    public List<string>? errors;
    public Dictionary<string, JsonElement>? tag;
    public PopupNotice? popup_notice;
    public List<HttpNotification>? notification;

    [JsonIgnore]
    public int TimeSpan => time ?? 0;

    [JsonIgnore]
    public bool HasPopupNotice => popup_notice != null;

    [JsonIgnore]
    public string Error => string.IsNullOrEmpty(error) ? "" : error;

    /// <summary>
    /// The attribute is essential here: a serializer that read this getter would start serializing
    /// the same object again without end.
    /// </summary>
    [JsonIgnore]
    public string ToJson => JsonHelper.ToJson(this);
}

public class PopupNotice
{
    public int id;
    public int type;
    public int start_time;
    public int end_time;
    public string? title;
    public string? describe;
}

public class HttpNotification
{
    public string? name;
}

public class Balance
{
    public double money;
    public int chips;
    public double bonus;

    [JsonIgnore]
    public double Cash => money + bonus;

    [JsonIgnore]
    public int Diamond => chips;
}
