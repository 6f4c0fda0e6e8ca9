/*
 * Reads the game's JSON content files strictly, turning mistakes in them into a ContentException
 * that names the file and the field. ContentFile.Open parses a file and wraps its root in a
 * ContentObject, from which the caller reads typed fields and, through Objects, nested objects.
 * Each read goes through Require, which notes the field's name in a set that belongs to that one
 * object. Done compares this set with the fields present, so it must be called last, and
 * separately on each nested object.
 */
using System.Globalization;
using System.Text.Json;

namespace Kestrelon.Game;

/// <summary>One parsed content file; errors carry its name as the designer sees it ("content/towers.json").</summary>
internal sealed class ContentFile
{
    /// <summary>
    /// Comments and trailing commas are let through because these files are edited by hand; the
    /// parser's defaults refuse both.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Expects an element that is a JSON object, which Open has checked; field lookup on any other
    /// kind would throw an InvalidOperationException without a file or field name.
    /// </summary>
    private ContentFile(string name, JsonElement root)
    {
        Name = name;
        Root = new ContentObject(this, "", root);
    }

    public string Name { get; }

    public ContentObject Root { get; }

    /// <summary>
    /// A missing file and broken JSON become a ContentException; other read failures, such as a
    /// locked file, reach the caller as they are.
    /// </summary>
    public static ContentFile Open(string contentDir, string fileName)
    {
        var name = "content/" + fileName;
        var path = Path.Combine(contentDir, fileName);
        if (!File.Exists(path))
        {
            throw new ContentException(name + ": file missing");
        }

        try
        {
            // The document is cloned out so the file's buffer can go at once.
            using var document = JsonDocument.Parse(File.ReadAllText(path), Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException(name + ": must hold one JSON object");
            }

            // Elements of a disposed JsonDocument throw when touched, so without the clone the
            // first field read after this method returns would fail.
            return new ContentFile(name, document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? "line " + (line + 1).ToString(CultureInfo.InvariantCulture) : "JSON";
            throw new ContentException(name + ": " + where + ": not valid JSON (" + e.Message + ")", e);
        }
    }
}

/// <summary>
/// A JSON object of a content file, read field by field. Each read checks the type and range and names
/// the field when it fails; <see cref="Done"/> refuses fields nobody read, so a misspelt name is caught.
/// </summary>
internal sealed class ContentObject
{
    private readonly ContentFile file;
    private readonly JsonElement element;
    /// <summary>
    /// Names of the fields found so far, filled by Require and checked by Done.
    /// </summary>
    private readonly HashSet<string> read = [];

    public ContentObject(ContentFile file, string path, JsonElement element)
    {
        this.file = file;
        Path = path;
        this.element = element;
    }

    /// <summary>Where this object sits in its file, e.g. "enemies[12]"; empty for the root.</summary>
    public string Path { get; }

    /// <summary>
    /// Builds the exception but leaves the throw to the caller. For the object "enemies[12]" and
    /// the field "hp" the text starts with the file name, then "enemies[12].hp", then the message.
    /// </summary>
    public ContentException Error(string field, string message) =>
        new(file.Name + ": " + Join(field) + ": " + message);

    public int Int(string field, int min = int.MinValue, int max = int.MaxValue)
    {
        var value = Require(field);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for values outside the int range, such as 3000000000. Both bounds are
        // inclusive.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var result))
        {
            throw Error(field, "must be a whole number");
        }

        return CheckRange(field, result, min, max);
    }

    /// <summary>A number; <paramref name="positive"/> demands more than 0, otherwise at least 0.</summary>
    public float Float(string field, bool positive)
    {
        var value = Require(field);
        // A literal such as 1e999 can parse to infinity, which the finite test refuses.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            throw Error(field, "must be a number");
        }

        var result = (float)d;
        // Tested after the cast to float, because a tiny value such as 1e-60 is above 0 as a
        // double but becomes 0 as a float.
        if (positive && !(result > 0f))
        {
            throw Error(field, "must be > 0");
        }

        if (!positive && result < 0f)
        {
            throw Error(field, "must be >= 0");
        }

        return result;
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, and more than 0.</summary>
    public float Float(string field, float min, float max)
    {
        // The positive read comes first, so 0 is refused even when min is 0; otherwise both bounds
        // are allowed values.
        var result = Float(field, positive: true);
        if (result < min || result > max)
        {
            throw Error(field, "must be from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", got " + result.ToString(CultureInfo.InvariantCulture));
        }

        return result;
    }

    public bool Bool(string field)
    {
        var value = Require(field);
        // Nothing is converted: the text "true" and the number 1 are both refused.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, "must be true or false"),
        };
    }

    public string Text(string field, bool allowEmpty = false)
    {
        var value = Require(field);
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Error(field, "must be text");
        }

        var text = value.GetString()!;
        // Text of blanks only counts as empty. Accepted text is returned as written, with its
        // outer spaces.
        if (!allowEmpty && string.IsNullOrWhiteSpace(text))
        {
            throw Error(field, "must not be empty");
        }

        return text;
    }

    /// <summary>An enumeration value written by its member name.</summary>
    public T Enum<T>(string field)
        where T : struct, Enum
    {
        var value = Require(field);
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            // Names are compared one by one, case included, because the library's Enum parsing
            // would also accept a number written as text, such as "3". A value that is not text
            // falls through to the same error, which lists the valid names.
            foreach (var member in System.Enum.GetValues<T>())
            {
                if (string.Equals(member.ToString(), name, StringComparison.Ordinal))
                {
                    return member;
                }
            }
        }

        throw Error(field, "must be one of " + string.Join(", ", System.Enum.GetNames<T>()));
    }

    public List<int> IntList(string field, int count, int min)
    {
        var items = Items(field, count);
        var result = new List<int>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            // The index goes into the name so that the error points at the entry, for example
            // "costs[2]".
            var name = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetInt32(out var v))
            {
                throw Error(name, "must be a whole number");
            }

            result.Add(CheckRange(name, v, min, int.MaxValue));
        }

        return result;
    }

    /// <summary>A list of numbers, each more than 0 and at most <paramref name="max"/>, and at least <paramref name="min"/>.</summary>
    public List<float> PositiveFloatList(string field, int count, float min = 0f, float max = float.MaxValue)
    {
        var items = Items(field, count);
        var result = new List<float>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var name = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i].ValueKind != JsonValueKind.Number || !items[i].TryGetDouble(out var v) || !double.IsFinite(v))
            {
                throw Error(name, "must be a number");
            }

            // Kept apart from the range test below, since the default min of 0 would let a 0
            // through there.
            if (!((float)v > 0f))
            {
                throw Error(name, "must be > 0");
            }

            // Compared as floats, the type of the bounds: 0.1 read as a double is slightly less
            // than 0.1f and would fail a min of 0.1f. The default max also stops a number too
            // large for a float, which the cast turns into infinity.
            if ((float)v < min || (float)v > max)
            {
                throw Error(name, "must be from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + ", got " + v.ToString(CultureInfo.InvariantCulture));
            }

            result.Add((float)v);
        }

        return result;
    }

    public List<string> TextList(string field, int minCount)
    {
        // Passing -1 switches off the exact count, leaving only the minimum below.
        var items = Items(field, -1);
        if (items.Count < minCount)
        {
            throw Error(field, "must hold at least " + minCount.ToString(CultureInfo.InvariantCulture) + " entries");
        }

        var result = new List<string>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var name = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i].ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(items[i].GetString()))
            {
                throw Error(name, "must be text, not empty");
            }

            result.Add(items[i].GetString()!);
        }

        return result;
    }

    /// <summary>An array of objects; <paramref name="count"/> -1 accepts any length.</summary>
    public List<ContentObject> Objects(string field, int count)
    {
        var items = Items(field, count);
        var result = new List<ContentObject>(items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            var name = field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i].ValueKind != JsonValueKind.Object)
            {
                throw Error(name, "must be an object");
            }

            // The child gets its full path, for example "waves[0].groups[2]", and starts with an
            // empty set of read names. This object's Done therefore does not look inside it.
            result.Add(new ContentObject(file, Join(name), items[i]));
        }

        return result;
    }

    /// <summary>Refuses every field that was not read: a misspelt name must not pass as a default.</summary>
    public void Done()
    {
        // Looks only at this object's own fields. Calling it before the last read would report a
        // valid field as unknown.
        foreach (var property in element.EnumerateObject())
        {
            if (!read.Contains(property.Name))
            {
                throw Error(property.Name, "unknown field");
            }
        }
    }

    private List<JsonElement> Items(string field, int count)
    {
        var value = Require(field);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, "must be a list");
        }

        var items = value.EnumerateArray().ToList();
        // A count of 0 demands an empty list; only a negative count accepts any length.
        if (count >= 0 && items.Count != count)
        {
            throw Error(field, "must hold " + count.ToString(CultureInfo.InvariantCulture) + " entries, not "
                + items.Count.ToString(CultureInfo.InvariantCulture));
        }

        return items;
    }

    private int CheckRange(string field, int value, int min, int max)
    {
        if (value < min)
        {
            // For whole numbers "at least 1" and "more than 0" are the same, and the second
            // matches the wording used for decimal fields.
            throw Error(field, min == 1 ? "must be > 0" : "must be >= " + min.ToString(CultureInfo.InvariantCulture));
        }

        if (value > max)
        {
            throw Error(field, "must be <= " + max.ToString(CultureInfo.InvariantCulture));
        }

        return value;
    }

    private JsonElement Require(string field)
    {
        // There are no optional fields: an absent one is an error, and the name must match in
        // case. A field set to null counts as present and is refused later by the caller's type
        // check.
        if (!element.TryGetProperty(field, out var value))
        {
            throw Error(field, "missing");
        }

        read.Add(field);
        return value;
    }

    /// <summary>
    /// The root's path is empty, so its fields carry no leading dot.
    /// </summary>
    private string Join(string field) => Path.Length == 0 ? field : Path + "." + field;
}
