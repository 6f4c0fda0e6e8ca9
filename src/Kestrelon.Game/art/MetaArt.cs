using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens between levels, from the SVG art: the enemy portraits, the upgrade icons (bought
/// and grey), stars, gems, coins, the check-in tick and the cards.
/// </summary>
public static class MetaArt
{
    public static Sprite Get(string name) => SvgSprites.Get(name);

    /// <summary>The upgrade's icon: <paramref name="bought"/> in its colours, otherwise grey.</summary>
    public static Sprite Upgrade(UPGRADE upgrade, bool bought) => Get("upgrade_" + (int)upgrade + (bought ? "_white" : "_gray"));

    /// <summary>A portrait of the enemy kind in its body and head colours, winged when it flies, crowned when a boss.</summary>
    public static Sprite Enemy(ENEMY kind) => Get("enemy_" + kind);

    public static Sprite Star(STAR_TYPE star) => Get("star_" + star);

    public static Sprite EmptyStar => Get("star_empty");

    public static Sprite Gem => Get("gem");

    public static Sprite Coin => Get("coin");

    public static Sprite Tick => Get("tick");

    /// <summary>A sunk card (9-slice) to stretch behind a day or an offer; white leaves its colours as drawn.</summary>
    public static Sprite Card => SvgSprites.Get("panel_inset");

    public static Color StarColour(STAR_TYPE star) => star switch
    {
        STAR_TYPE.blue => Color.FromBytes(90, 170, 255),
        STAR_TYPE.yellow => Color.FromBytes(255, 205, 50),
        _ => Color.FromBytes(245, 245, 250),
    };
}
