/*
 * Holds a list of engine colours to pick from at random and fixed tints for cash, bonus, gems and
 * exp.
 */
namespace Kestrelon.Game;

/// <summary>The game's colour palette.</summary>
public static class Colors
{
    public static readonly Color[] colors =
    [
        Color.Black, Color.Blue, Color.Cyan, Color.Grey, Color.Green, Color.Magenta, Color.Red, Color.White, Color.Yellow,
    ];

    public static readonly Color cash = new(0.19f, 0.67f, 0f);
    public static readonly Color bonus = new(0.19f, 0.67f, 0f);
    public static readonly Color gems = new(0f, 0.72f, 1f);
    public static readonly Color exp = new(0.66f, 0.3f, 1f);

    /// <summary>
    /// Draws through the shared RandomCenter; the range follows the list's length.
    /// </summary>
    public static Color GetRandColor() => colors[RandomCenter.Instance.GetIntRange(0, colors.Length)];
}
