using System.Globalization;

namespace Kestrelon.Engine;

/// <summary>
/// Texts of whole numbers, made once and reused, so counters that change on every kill (coins, hearts,
/// prices) allocate nothing in play. Main thread only.
/// </summary>
public static class NumberText
{
    private const int Cached = 100_000;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value) =>
        value is >= 0 and < Cached ? Texts[value] ??= value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
