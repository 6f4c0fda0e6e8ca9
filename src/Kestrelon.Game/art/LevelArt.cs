using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of level play from the SVG art: the call-wave skull and empty frame, the comic bursts of a
/// dying enemy; and the colours of the three map themes.
/// </summary>
public static class LevelArt
{

    public static Sprite CallWaveSkull => Get("callwave_skull");

    public static Sprite CallWaveEmpty => Get("callwave_empty");

    public static List<Sprite> DieBursts => [Get("burst_0"), Get("burst_1"), Get("burst_2")];

    /// <summary>Ground, road and road-edge colours of a theme.</summary>
    public static (Color Ground, Color Road, Color Edge, Color Spot) Theme(KIND_OF_MAPS kind) => kind switch
    {
        KIND_OF_MAPS.RedLand => (Color.FromBytes(168, 92, 58), Color.FromBytes(222, 178, 120), Color.FromBytes(120, 62, 40), Color.FromBytes(96, 70, 56)),
        KIND_OF_MAPS.SnowLand => (Color.FromBytes(222, 236, 246), Color.FromBytes(170, 190, 210), Color.FromBytes(120, 140, 170), Color.FromBytes(110, 120, 140)),
        _ => (Color.FromBytes(92, 160, 72), Color.FromBytes(214, 186, 126), Color.FromBytes(120, 96, 60), Color.FromBytes(96, 84, 70)),
    };

    /// <summary>The building spot drawn for a theme, or null while it has no SVG art.</summary>
    public static Sprite? Spot(KIND_OF_MAPS kind) => SvgSprites.Find(kind switch
    {
        KIND_OF_MAPS.RedLand => "spot_canyon",
        KIND_OF_MAPS.SnowLand => "spot_snow",
        _ => "spot_grass",
    });

    private static Sprite Get(string name) => SvgSprites.Get(name);
}
