/*
 * Tests the level map's small pictures by reading their pixels. The constructor loads the shipped
 * levels into the static LevelLibrary.Current and clears FrontDoorArt's sprites; Dispose clears
 * both, so pictures made here do not reach other tests. The theory turns world points of a level
 * into picture points and compares colours through Pixel and Near, while the fact compares two
 * levels' pictures and asks for levels that do not exist.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Xunit;

namespace Kestrelon.Game.Tests.Art;

/// <summary>The level map's small maps are drawn from each level's file: its roads and building spots where the file puts them.</summary>
public sealed class MapThumbnailTests : IDisposable
{
    public MapThumbnailTests()
    {
        FrontDoorArt.sprites = null;
        LevelLibrary.Current = LevelLibrary.Load(Application.ContentPath);
    }

    public void Dispose()
    {
        FrontDoorArt.sprites = null;
        LevelLibrary.Current = null;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(17)]
    public void A_small_map_shows_the_levels_road_and_spots_in_its_themes_colours(int level)
    {
        var layout = LevelLibrary.Current!.Get(level)!;
        var map = FrontDoorArt.MapIcon(level)!;
        var (ground, road, _, spot) = LevelArt.Theme(layout.eKindOfMap);

        // Way points are world units; the picture fits the 17.8 × 10 field into its 310 × 170 inside.
        static (int X, int Y) At(Vector2 w) => ((int)MathF.Round(160 + (w.X / 8.9f * 150)), (int)MathF.Round(90 - (w.Y / 5f * 84)));
        var roadPoints = layout.ROADS[0];
        // Takes the midpoint of the first road segment whose middle lies well inside the field,
        // since a road may start beyond the edge. First throws if no segment qualifies.
        var middle = Enumerable.Range(0, roadPoints.Count - 1).Select(i => (roadPoints[i] + roadPoints[i + 1]) / 2).First(p => MathF.Abs(p.X) < 8 && MathF.Abs(p.Y) < 4.5f);
        Assert.True(Near(Pixel(map, At(middle)), Color.Lerp(road, Color.White, 0.12f), 0.12f), $"level {level}: no road at {At(middle)}");
        Assert.True(Near(Pixel(map, At(layout.TowerPos![0])), Color.Lerp(spot, Color.White, 0.35f), 0.12f), $"level {level}: no spot at {At(layout.TowerPos[0])}");
        Assert.True(Near(Pixel(map, (1, 90)), Color.FromBytes(40, 32, 40), 0.02f), "the frame is missing");

        // Somewhere clear of every road and spot the theme's ground shows, lit from the top left.
        var clear = Enumerable.Range(10, 300).SelectMany(x => Enumerable.Range(10, 160).Select(y => (x, y)))
            .Where(p => Near(Pixel(map, p), ground, 0.16f)).ToList();
        // The scan covers 300 × 160 = 48000 pixels and must find more than 13175 close to the
        // ground colour, so a picture mostly covered by something else fails.
        Assert.True(clear.Count > 310 * 170 / 4, $"level {level}: only {clear.Count} pixels of ground");
    }

    [Fact]
    public void Each_level_has_its_own_small_map_and_a_level_without_a_file_has_none()
    {
        var one = FrontDoorArt.MapIcon(1)!;
        var two = FrontDoorArt.MapIcon(2)!;

        var differ = 0;
        for (var y = 0; y < one.Height; y++)
        {
            for (var x = 0; x < one.Width; x++)
            {
                // Both pictures are read at the same offsets from their own atlas corner, so they
                // must be of equal size.
                differ += one.Atlas.GetPixel(one.X + x, one.Y + y) != two.Atlas.GetPixel(two.X + x, two.Y + y) ? 1 : 0;
            }
        }

        Assert.True(differ > one.Width * one.Height / 20, $"levels 1 and 2 differ in only {differ} pixels");
        Assert.Null(FrontDoorArt.MapIcon(0));
        Assert.Null(FrontDoorArt.MapIcon(LevelLibrary.Current!.LEVELS.Count + 1));
    }

    private static Color Pixel(Sprite s, (int X, int Y) p)
    {
        // The pixel is packed with red in the top byte and alpha in the lowest: 0x282028FF gives
        // 40, 32, 40 and full alpha.
        var rgba = s.Atlas.GetPixel(s.X + p.X, s.Y + p.Y);
        return Color.FromBytes((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
    }

    /// <summary>
    /// Compares channel by channel, not by total distance. The first colour must also be
    /// practically opaque, so an undrawn transparent pixel never matches.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && a.A > 0.99f;
}
