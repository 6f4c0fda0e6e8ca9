/*
 * Checks the geometry of 9-slice panels and the picture a button shows in each state. Sprites
 * paints a small atlas of plain white pictures, since the tests look at quad corners, texture
 * coordinates and sprite identity rather than at colours. Draw runs a frame and then collects the
 * quads, and the panel tests keep those whose texture is the skin's atlas. In a quad, V0 is the
 * bottom-left corner, V1 the bottom-right and V3 the top-left.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using SkiaSharp;

namespace Kestrelon.Engine.Tests.UI;

/// <summary>The two things a drawn skin needs from the kit: 9-slice panels and buttons that change picture with their state.</summary>
public sealed class SkinTests
{
    /// <summary>
    /// Each call builds a new atlas with new sprites, so a Border set in one test does not carry
    /// over to another.
    /// </summary>
    private static Dictionary<string, Sprite> Sprites() => new AtlasBuilder("skin-test", 256, 256)
        .Add("panel", 64, 48, c => c.Clear(SKColors.White))
        .Add("normal", 8, 8, c => c.Clear(SKColors.White))
        .Add("hover", 8, 8, c => c.Clear(SKColors.White))
        .Add("pressed", 8, 8, c => c.Clear(SKColors.White))
        .Add("disabled", 8, 8, c => c.Clear(SKColors.White))
        .Build(out _);

    private static DrawItem[] Draw(UiFixture ui)
    {
        // The frame must run before the list is built, so that the quads show the objects the test
        // has just added.
        ui.Step();
        var list = new RenderList();
        list.Build();
        return list.Items.ToArray();
    }

    [Theory]
    // Screen pixels: the 1920 × 1080 reference at 1:1 and at half size.
    [InlineData(1920, 1080, 600, 300)]
    [InlineData(960, 540, 600, 300)]
    public void A_sliced_panel_keeps_its_corners_at_canvas_size_while_the_middle_stretches(int width, int height, float w, float h)
    {
        var ui = new UiFixture(width, height);
        var panel = Sprites()["panel"];
        // The first two numbers are the left and top margins, as the corner check below shows. All
        // four differ, so mixed-up sides would change the result.
        panel.Border = new SpriteBorder(20, 10, 12, 16);
        var o = new GameObject("Panel", ui.Canvas.Transform);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(w, h), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Sprite = panel;
        image.Type = ImageType.Sliced;

        var quads = Draw(ui).Where(i => i.Texture == panel.Atlas.Id).ToArray();

        // Pixels per canvas unit: 1 on the full screen and 0.5 on the small one, where the 20 × 10
        // corner covers 10 × 5 pixels.
        var k = width / 1920f;
        Assert.Equal(9, quads.Length);
        var (u0, v0, _, _) = panel.Uv;
        // The top-left corner: 20 × 10 sprite pixels, drawn 20 × 10 canvas units, from the sprite's own corner.
        var corner = quads.Single(q => q.V3.U == u0 && q.V3.V == v0);
        Assert.Equal(20 * k, corner.V1.X - corner.V0.X, 3);
        Assert.Equal(10 * k, corner.V3.Y - corner.V0.Y, 3);
        // The texture span stays 20 sprite pixels wide whatever the screen size; only the drawn
        // size scales.
        Assert.Equal(20f / panel.Atlas.Width, corner.V1.U - corner.V0.U, 5);
        // The whole panel still covers the rectangle it was given.
        Assert.Equal(w * k, quads.Max(q => q.V1.X) - quads.Min(q => q.V0.X), 2);
        Assert.Equal(h * k, quads.Max(q => q.V3.Y) - quads.Min(q => q.V0.Y), 2);
    }

    [Fact]
    public void A_sliced_panel_smaller_than_its_margins_shrinks_them_evenly_instead_of_folding()
    {
        var ui = new UiFixture();
        var panel = Sprites()["panel"];
        panel.Border = new SpriteBorder(20, 20, 20, 20);
        var o = new GameObject("Panel", ui.Canvas.Transform);
        // The side margins need 20 + 20 = 40 units but the panel is 20 wide, so they must halve to
        // 10 each. Unshrunk, the left slice would end at 20 and the right one begin at 0, giving
        // the middle a width of -20.
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 80), new Vector2(0.5f, 0.5f));
        var image = o.AddComponent<Image>();
        image.Sprite = panel;
        image.Type = ImageType.Sliced;

        var quads = Draw(ui).Where(i => i.Texture == panel.Atlas.Id).ToArray();

        // Slices of zero width or height pass, since the middle column may have nothing left to
        // show.
        Assert.All(quads, q => Assert.True(q.V1.X >= q.V0.X && q.V3.Y >= q.V0.Y, "a slice is drawn inside out"));
        Assert.Equal(20, quads.Max(q => q.V1.X) - quads.Min(q => q.V0.X), 2);
    }

    [Fact]
    public void A_button_shows_the_picture_of_each_of_its_four_states()
    {
        var ui = new UiFixture();
        var s = Sprites();
        var button = ui.AddButton("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        button.Sprites = new SpriteState(s["normal"], s["hover"], s["pressed"], s["disabled"]);
        var image = button.GetComponent<Image>()!;
        var middle = new Vector2(960, 540);

        ui.Step();
        // Assert.Same compares references, which matters because the pictures look alike apart
        // from their names.
        Assert.Same(s["normal"], image.Sprite);
        ui.Script.MoveTo(middle);
        ui.Step(2);
        Assert.Same(s["hover"], image.Sprite);
        ui.Script.Press(middle);
        ui.Step(2);
        Assert.Same(s["pressed"], image.Sprite);
        // Released over the button and then moved away, so the normal picture returns because the
        // pointer has left.
        ui.Script.Release();
        ui.Script.MoveTo(new Vector2(10, 10));
        ui.Step(2);
        Assert.Same(s["normal"], image.Sprite);
        button.Interactable = false;
        ui.Step();
        Assert.Same(s["disabled"], image.Sprite);
    }
}
