using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Where the panels of the level's overlay sit, at the 1920 × 1080 reference of its canvas, and the part
/// of the map each one covers. The overlay is built from these numbers and the level check keeps every
/// road clear of them, so the two cannot drift apart.
/// </summary>
public static class HudLayout
{
    /// <summary>Reference pixels per world unit: 1080 pixels over the size-5 camera's 10 units.</summary>
    public const float PIXELS_PER_UNIT = 108f;

    /// <summary>How far above its road point an ordinary enemy reaches: the across-jitter of its way points plus its body.</summary>
    public const float ENEMY_REACH_UP = 1.0f + 0.55f;

    /// <summary>How far below its road point an enemy's feet may go (the jitter alone).</summary>
    public const float ENEMY_REACH_DOWN = 1.0f;

    /// <summary>How far to either side of its road point an enemy reaches: the along-jitter plus half a body.</summary>
    public const float ENEMY_REACH_SIDE = 0.4f + 0.3f;

    /// <summary>Hearts and coins, in the top-left corner.</summary>
    public static readonly HudPanel TopBar = new("TopBar", new Vector2(0, 1), new Vector2(12, -10), new Vector2(440, 66));

    /// <summary>The wave counter, at the top in the middle.</summary>
    public static readonly HudPanel WaveBar = new("WaveBar", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(300, 60));

    /// <summary>The add-coins, speed and settings buttons, in the top-right corner.</summary>
    public static readonly HudPanel Buttons = new("Buttons", new Vector2(1, 1), new Vector2(-12, -10), new Vector2((3 * BUTTON) + (2 * BUTTON_GAP), BUTTON));

    /// <summary>The skill-board toggle, in the bottom-left corner.</summary>
    public static readonly HudPanel SkillButton = new("ShowBoardSkill", new Vector2(0, 0), new Vector2(12, 12), new Vector2(BUTTON, BUTTON));

    /// <summary>
    /// The skill board, opened beside its button at the player's tap: one row of the five skills, as tall as
    /// the button, short enough that no level's road runs under it (the level check holds roads to it too).
    /// </summary>
    public static readonly HudPanel SkillBoard = new("BoardSkill", new Vector2(0, 0), new Vector2(12 + BUTTON + BUTTON_GAP, 12), new Vector2(SKILL_GAP + (5 * (SKILL_SLOT + SKILL_GAP)), BUTTON));

    /// <summary>Side of a skill's picture on the board.</summary>
    public const float SKILL_SLOT = 58;

    /// <summary>Space around the skills' pictures on the board.</summary>
    public const float SKILL_GAP = 8;

    /// <summary>Side of a round overlay button.</summary>
    public const float BUTTON = 76;

    /// <summary>Space between neighbouring round buttons.</summary>
    public const float BUTTON_GAP = 14;

    /// <summary>
    /// The panels that stay on screen the whole level. The skill board, the tower's information and the
    /// last-wave banner come and go at the player's tap or for a moment, so they are not in the list.
    /// </summary>
    public static IReadOnlyList<HudPanel> Permanent { get; } = [TopBar, WaveBar, Buttons, SkillButton];

    /// <summary>The reference position of the round button <paramref name="index"/> (0 leftmost) of the top-right group.</summary>
    public static Vector2 ButtonPosition(int index) => Buttons.Position - new Vector2((2 - index) * (BUTTON + BUTTON_GAP), 0);
}

/// <summary>One panel of the overlay: anchor and pivot corner, offset and size in reference pixels.</summary>
public sealed record HudPanel(string Name, Vector2 Anchor, Vector2 Position, Vector2 Size)
{
    /// <summary>The world rectangle the panel covers (minimum and maximum corners) with the size-5 camera at 16:9.</summary>
    public (Vector2 Min, Vector2 Max) WorldRect()
    {
        var reference = new Vector2(1920, 1080);
        var min = (Anchor * reference) + Position - (Anchor * Size);
        var max = min + Size;
        var centre = reference / 2;
        return ((min - centre) / HudLayout.PIXELS_PER_UNIT, (max - centre) / HudLayout.PIXELS_PER_UNIT);
    }
}
