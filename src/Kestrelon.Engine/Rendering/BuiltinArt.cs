using System.Numerics;
using SkiaSharp;

namespace Kestrelon.Engine.Rendering;

/// <summary>The engine's own atlas: a white texel for solid shapes and a smooth disc for circles and rounded corners.</summary>
public static class BuiltinArt
{
    private static TextureAtlas? atlas;
    private static Sprite? disc;
    private static Sprite? white;

    public static TextureAtlas Atlas
    {
        get
        {
            Ensure();
            return atlas!;
        }
    }

    /// <summary>A white disc, 128 px across, anti-aliased at its edge.</summary>
    public static Sprite Disc
    {
        get
        {
            Ensure();
            return disc!;
        }
    }

    public static Sprite White
    {
        get
        {
            Ensure();
            return white!;
        }
    }

    /// <summary>Texture coordinate of the middle of the white square (safe from filtering at its edges).</summary>
    public static Vector2 WhiteUv { get; private set; }

    private static void Ensure()
    {
        if (atlas is not null)
        {
            return;
        }

        var sprites = new AtlasBuilder("engine", 256, 256)
            .Add("disc", 128, 128, c =>
            {
                using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
                c.DrawCircle(64, 64, 63.5f, paint);
            })
            .Add("white", 8, 8, c => c.Clear(SKColors.White))
            .Build(out var a);
        disc = sprites["disc"];
        white = sprites["white"];
        WhiteUv = new Vector2((white.X + 4) / (float)a.Width, (white.Y + 4) / (float)a.Height);
        atlas = a;
    }
}
