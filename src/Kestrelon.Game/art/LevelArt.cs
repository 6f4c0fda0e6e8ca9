using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of level play drawn once into their own atlas: the call-wave skull and empty frame, the
/// comic bursts of a dying enemy, and the colours of the three map themes.
/// </summary>
public static class LevelArt
{
    internal static Dictionary<string, Sprite>? sprites;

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

    private static Sprite Get(string name)
    {
        sprites ??= Build();
        return SvgSprites.Find(name) ?? sprites[name];
    }

    private static Dictionary<string, Sprite> Build()
    {
        var b = new AtlasBuilder("level-play", 512, 512);
        b.Add("callwave_skull", 96, 96, c =>
        {
            c.FillCircle(48, 48, 44, Color.FromBytes(40, 30, 30));
            c.Ring(48, 48, 44, 5, Color.FromBytes(230, 60, 50));
            c.FillCircle(48, 54, 24, Color.FromBytes(240, 240, 230));
            c.FillRect(38, 26, 20, 14, Color.FromBytes(240, 240, 230));
            c.FillCircle(39, 56, 7, Color.FromBytes(40, 30, 30));
            c.FillCircle(57, 56, 7, Color.FromBytes(40, 30, 30));
            c.FillRect(46, 42, 4, 6, Color.FromBytes(40, 30, 30));
        });
        b.Add("callwave_empty", 96, 96, c =>
        {
            c.FillCircle(48, 48, 44, Color.FromBytes(40, 30, 30, 210));
            c.Ring(48, 48, 44, 5, Color.FromBytes(250, 200, 60));
        });
        Color[] burst = [Color.FromBytes(250, 220, 60), Color.FromBytes(250, 140, 50), Color.FromBytes(120, 200, 250)];
        for (var i = 0; i < burst.Length; i++)
        {
            var colour = burst[i];
            var spikes = 9 + (i * 2);
            b.Add("burst_" + i, 96, 96, c =>
            {
                var pts = new Vector2[spikes * 2];
                for (var k = 0; k < pts.Length; k++)
                {
                    var a = k * MathF.PI / spikes;
                    var r = k % 2 == 0 ? 46f : 26f;
                    pts[k] = new Vector2(48 + (r * MathF.Cos(a)), 48 + (r * MathF.Sin(a)));
                }

                c.FillPolygon(pts, colour);
                c.FillCircle(48, 48, 16, Color.White);
            });
        }

        return b.Build(out _);
    }
}
