using System.Globalization;

namespace Kestrelon.Game;

/// <summary>Number parsing that always reads a point as the decimal separator, whatever the device language.</summary>
public static class CultureConverter
{
    public static readonly CultureInfo culture = CultureInfo.GetCultureInfo("en-US");

    public static float ToSingle(string value) => float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, culture);

    public static float ToSingle(object value) => Convert.ToSingle(value, culture);

    public static double ToDouble(string value) => double.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, culture);

    public static double ToDouble(object value) => Convert.ToDouble(value, culture);
}
