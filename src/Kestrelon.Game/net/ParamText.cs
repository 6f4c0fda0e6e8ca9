using System.Globalization;

namespace NetWork;

/// <summary>How parameter values are written on the wire and in signature strings.</summary>
internal static class ParamText
{
    /// <summary>Texts unchanged, booleans as true/false, integers in decimal, floats in their 15-significant-digit form.</summary>
    public static string Of(object? value) => value switch
    {
        null => "",
        string s => s,
        // Signed and sent alike: JSON bodies carry true/false, so the signing text does too.
        bool b => b ? "true" : "false",
        float f => ((double)f).ToString("G15", CultureInfo.InvariantCulture),
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A value as it travels in a GET query: every character but the unreserved ones percent-escaped, so
    /// "%", "#", "&amp;", "+" and spaces reach the server as the text that was signed.
    /// </summary>
    public static string QueryValue(object? value) => Uri.EscapeDataString(Of(value));

    /// <summary>Ascending by key in plain character order; pairs with equal keys keep their order.</summary>
    public static void SortByKey(List<KeyValuePair<string, object?>> list)
    {
        var sorted = list.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        list.Clear();
        list.AddRange(sorted);
    }
}
