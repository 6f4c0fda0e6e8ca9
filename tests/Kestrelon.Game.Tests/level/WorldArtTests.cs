/*
 * Builds the maps, the level layouts and the title screen with the SVG art of the content folder,
 * then checks the names, counts and positions of the sprites that come out. The constructor loads
 * the art through a fresh temporary cache directory and collects the names reported as missed. The
 * level tests pass a layout to LevelTemplate.Build, read the sprite renderers of the result and
 * destroy its root. The loaded sprites are static state, so Dispose resets them before it closes
 * the game and deletes the cache.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Level;

/// <summary>The maps, the level map and the title screen painted with the real SVG art of content/art.</summary>
public sealed class WorldArtTests : IDisposable
{
    private readonly TestGame game = new(persistentObjects: false);
    private readonly string cache = Directory.CreateTempSubdirectory("kestrelon-art-").FullName;
    private readonly List<string> missed = [];

    public WorldArtTests()
    {
        SvgSprites.Load(Application.ContentPath, cache);
        // Hooked up after Load, so the list receives only what is reported from here on.
        SvgSprites.Missed = missed.Add;
    }

    public void Dispose()
    {
        SvgSprites.Reset();
        game.Dispose();
        Directory.Delete(cache, true);
    }

    [Fact]
    public void Every_sprite_the_maps_and_front_screens_name_is_drawn_by_a_file()
    {
        // A map kind without a spot adds a text such as "spot of X" in place of a name. No sprite
        // should have that key, so the assertion fails and shows which kind lacks its spot,
        // instead of stopping on a null.
        var names = Enum.GetValues<KIND_OF_MAPS>().SelectMany(MapArt.SpriteNames)
            .Concat(LevelSelectionScene.SpriteNames())
            .Concat(MenuScene.ArtNames)
            .Concat(Enum.GetValues<KIND_OF_MAPS>().Select(k => LevelArt.Spot(k)?.Name ?? "spot of " + k))
            .Distinct();
        Assert.DoesNotContain(names, n => !SvgSprites.Current.Sprites.ContainsKey(n));
    }

    [Fact]
    public void Every_level_is_painted_from_the_art_with_its_theme()
    {
        var library = LevelLibrary.Load(Application.ContentPath);
        foreach (var layout in library.LEVELS)
        {
            var root = LevelTemplate.Build(layout, null);
            var map = root.Transform.Find("MAP")!;
            var sprites = map.GameObject.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Sprite!.Name).ToList();
            var theme = MapArt.For(layout.eKindOfMap);
            // Tiles cover the 9 × 5 cells of the view; roads have their edge details; the gate stands at the end.
            Assert.Equal(45, sprites.Count(n => theme.Ground.Contains(n)));
            Assert.Contains(theme.Edge, sprites);
            Assert.Contains(theme.Gate, sprites);
            Assert.True(sprites.Count(n => theme.Groves.Contains(n) || theme.Scatter.Contains(n)) >= 8, "LEVEL_" + layout.iLevel + " has few decorations");
            // The spot sprite is let through by its own name, because it comes from LevelArt and
            // not from the names MapArt lists for the kind.
            Assert.DoesNotContain(sprites, n => !MapArt.SpriteNames(layout.eKindOfMap).Contains(n) && n != LevelArt.Spot(layout.eKindOfMap)!.Name);
            Assert.True(map.Find("RoadBorder_1") is not null);
            GameObject.Destroy(root);
        }

        // Only names belonging to a map kind fail the test here; other missed names are left
        // alone.
        Assert.DoesNotContain(missed, n => Enum.GetValues<KIND_OF_MAPS>().SelectMany(MapArt.SpriteNames).Contains(n));
    }

    [Fact]
    public void Decorations_keep_off_roads_spots_and_the_overlay()
    {
        foreach (var layout in LevelLibrary.Load(Application.ContentPath).LEVELS)
        {
            var root = LevelTemplate.Build(layout, null);
            foreach (var decor in root.Transform.Find("MAP")!.GameObject.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.Name == "Decor"))
            {
                var p = new Vector2(decor.Transform.Position.X, decor.Transform.Position.Y);
                // The nearest road decides, so a decoration must keep more than 0.95 units from
                // all the roads of its layout. Min throws on a layout without roads.
                var road = layout.ROADS.Min(r => LevelValidator.DistanceToRoad(r, p));
                Assert.True(road > 0.95f, $"LEVEL_{layout.iLevel}: {decor.Sprite!.Name} at {p} stands on a road ({road:0.00} from it)");
                Assert.True(layout.TowerPos!.All(s => Vector2.Distance(s, p) > 0.6f), $"LEVEL_{layout.iLevel}: {decor.Sprite!.Name} at {p} stands on a spot");
                // UnderHud answers null for a point that is clear of the overlay; the vector adds
                // a margin of 0.05 on both axes.
                Assert.True(LevelValidator.UnderHud(p, new Vector2(0.05f)) is null, $"LEVEL_{layout.iLevel}: {decor.Sprite!.Name} at {p} is under the overlay");
            }

            GameObject.Destroy(root);
        }
    }

    [Fact]
    public void A_level_that_places_its_own_decorations_gets_those_and_no_others()
    {
        var layout = LevelLayout.Load(Application.ContentPath, 1)!;
        layout.LIST_DECORATION.Add(new DecorationLayout { strSprite = "stump", vPos = new Vector2(-7, -1), bFlip = true, fScale = 1.2f });
        // The layout goes through its JSON text before it is built, so sprite, position, flip and
        // scale must also survive writing and parsing.
        var again = LevelLayout.Parse(layout.ToJson(), layout.strFile, 1);
        var root = LevelTemplate.Build(again, null);
        var decor = Assert.Single(root.GetComponentsInChildren<SpriteRenderer>(), r => r.GameObject.Name == "Decor");
        Assert.Equal("stump", decor.Sprite!.Name);
        Assert.True(decor.FlipX);
        // The layout gives only x and y; the z of -1 is set while the level is built.
        Assert.Equal(new Vector3(-7, -1, -1), decor.Transform.Position);
        Assert.Equal(1.2f, decor.Transform.LocalScale.X, 3);
        GameObject.Destroy(root);
    }

    [Fact]
    public void The_title_screen_shows_its_painting_and_puts_the_flat_one_away()
    {
        MenuScene.Build();
        game.Frames(1);
        var canvas = GameObject.Find("MenuCanvas")!.Transform;
        var backdrop = canvas.Find("Backdrop")!.GameObject.GetComponent<Kestrelon.Engine.UI.Image>()!;
        Assert.Equal("title_backdrop", backdrop.Sprite!.Name);
        // The flat picture is still found under the canvas, so it has to be switched off and not
        // destroyed.
        Assert.False(canvas.Find("Landscape")!.GameObject.ActiveSelf);
    }
}
