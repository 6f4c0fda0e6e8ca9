namespace NetWork;

/// <summary>
/// Form fields of one POST, in the order they were added. Sent URL-encoded, or as multipart form data
/// when a file is attached.
/// </summary>
public sealed class WebForm
{
    public readonly List<KeyValuePair<string, string>> fields = [];

    public byte[]? fileData;
    public string fileField = "file";

    public void AddField(string key, string value) => fields.Add(new KeyValuePair<string, string>(key, value));

    public void AddBinaryData(string field, byte[] data)
    {
        fileField = field;
        fileData = data;
    }

    public HttpContent ToContent()
    {
        if (fileData == null)
            return new FormUrlEncodedContent(fields);
        var multi = new MultipartFormDataContent();
        foreach (var (k, v) in fields)
            multi.Add(new StringContent(v), k);
        var file = new ByteArrayContent(fileData);
        file.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        multi.Add(file, fileField, fileField);
        return multi;
    }
}
