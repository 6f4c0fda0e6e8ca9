using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the popups, from the SVG art: the logo, and the four tutorial pictures (build, upgrade,
/// call a wave, skills), composed from the game's own sprites by tools/Kestrelon.Art pictures.
/// </summary>
public static class PopupArt
{
    public static Sprite Logo => SvgSprites.Get("logo");

    /// <summary>The rating star: the skin's lit star.</summary>
    public static Sprite Star => SvgSprites.Get("star_yellow");

    /// <summary>The tutorial pictures' sprites, in picture order.</summary>
    public static readonly string[] TutorialNames = ["tutorial_build", "tutorial_upgrade", "tutorial_callwave", "tutorial_skills"];

    /// <summary>What each tutorial picture explains, in picture order.</summary>
    public static readonly string[] TutorialCaptions =
    [
        "Tap an empty building spot to open the build ring, then pick a tower. Towers cost coins.",
        "Tap a tower to upgrade it with coins, or to sell it back. Each upgrade adds a star.",
        "Tap the skull at the start of a road to call the next wave early and win bonus coins.",
        "Open the skill board, pick a power, then tap the road where it should strike.",
    ];

    public static List<Sprite> TutorialPictures() => [.. TutorialNames.Select(SvgSprites.Get)];
}
