using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Pictures of the screens between levels: the enemy portraits, drawn here; the upgrade icons (bought and
/// grey), stars, gems, coins, the check-in tick and the cards come from the skin's SVGs.
/// </summary>
public static class MetaArt
{
    internal static Dictionary<string, Sprite>? sprites;

    public static Sprite Get(string name)
    {
        sprites ??= Build();
        return SvgSprites.Find(name) ?? sprites[name];
    }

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

    private static Dictionary<string, Sprite> Build()
    {
        var b = new AtlasBuilder("meta", 2048, 1024);
        foreach (var kind in Enum.GetValues<ENEMY>())
        {
            var k = kind;
            b.Add("enemy_" + k, 64, 64, c => DrawEnemy(c, k));
        }

        return b.Build(out _);
    }

    private static void DrawEnemy(PixelCanvas c, ENEMY kind)
    {
        var (body, head, _, flies) = EnemyArt.Look(kind);
        c.FillCircle(32, 32, 30, Color.FromBytes(36, 48, 80));
        if (flies)
        {
            c.FillEllipse(16, 26, 12, 9, new Color(1, 1, 1, 0.8f));
        }

        c.FillCircle(30, 42, 16, body);
        c.FillCircle(36, 22, 11, head);
        c.FillCircle(41, 21, 3, Color.Black);
        if (kind.ToString().StartsWith("boss", StringComparison.Ordinal))
        {
            c.FillRoundedRect(26, 6, 20, 7, 2, Color.FromBytes(250, 210, 40));
        }
    }
}
