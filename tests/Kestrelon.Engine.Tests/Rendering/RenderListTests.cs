/*
 * Checks how a scene becomes draw items: sorting, mirroring, camera passes and viewports, line
 * geometry, packed colours, clipping and the atlas that sprites come from. The scene tests create
 * a headless host, add a camera and renderers, step a frame and then build a RenderList whose
 * items and passes they read. The clipping tests add quads to a list directly and need no host.
 * Expected numbers are worked out from screen size, camera size and pixels per unit, so a change
 * to those defaults moves them.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using SkiaSharp;

namespace Kestrelon.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// A white 16 x 16 sprite shared by the tests, so items differ only by position, order and
    /// colour.
    /// </summary>
    private static readonly Sprite Blob = new AtlasBuilder("test", 64, 64).Add("blob", 16, 16, c => c.Clear(SKColors.White)).Build(out _)["blob"];

    private static SpriteRenderer Put(string name, Vector3 at, int order, Color color)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = Blob;
        r.Transform.Position = at;
        r.SortingOrder = order;
        r.Color = color;
        return r;
    }

    private static RenderList Build()
    {
        var list = new RenderList();
        list.Build();
        return list;
    }

    [Fact]
    public void Sorting_order_first_then_greater_z_first_then_creation()
    {
        var host = GameHost.CreateHeadless();
        new GameObject("Main Camera").AddComponent<Camera>();
        Put("front order", new Vector3(0, 0, 5), 1, new Color(1, 0, 0));
        Put("low on map", new Vector3(0, -1, -1), 0, new Color(0, 1, 0));
        Put("high on map", new Vector3(0, 2, 2), 0, new Color(0, 0, 1));
        Put("same z later", new Vector3(0, 2, 2), 0, new Color(1, 1, 0));
        // It has the highest order but is inactive, so it must yield no item at all.
        var hidden = Put("hidden", Vector3.Zero, 9, Color.White);
        hidden.GameObject.SetActive(false);
        host.Step(1f / 60);

        var order = Build().Items.ToArray().Select(i => i.Color).ToArray();
        // Colours identify the items. Order 0 comes before order 1 whatever the z; within order 0,
        // z 2 precedes z -1, and the two at z 2 keep their creation order.
        Assert.Equal(
            [RenderList.Pack(new Color(0, 0, 1)), RenderList.Pack(new Color(1, 1, 0)), RenderList.Pack(new Color(0, 1, 0)), RenderList.Pack(new Color(1, 0, 0))],
            order);
    }

    [Fact]
    public void Yaw_180_and_flip_mirror_the_sprite()
    {
        var host = GameHost.CreateHeadless();
        new GameObject("Main Camera").AddComponent<Camera>();
        var plain = Put("plain", new Vector3(-2, 0, 0), 0, Color.White);
        var turned = Put("turned", new Vector3(2, 0, 0), 0, Color.White);
        turned.Transform.EulerAngles = new Vector3(0, 180, 0);
        host.Step(1f / 60);
        var items = Build().Items.ToArray();
        Assert.True(items[0].V1.X > items[0].V0.X);
        // The half turn swaps the quad's corners on screen, so V1 lies left of V0.
        Assert.True(items[1].V1.X < items[1].V0.X);

        turned.Transform.EulerAngles = Vector3.Zero;
        turned.FlipX = true;
        items = Build().Items.ToArray();
        Assert.True(items[1].V1.X > items[1].V0.X);
        // FlipX leaves the corners in place and swaps the texture coordinates instead, which looks
        // mirrored without turning the quad.
        Assert.True(items[1].V1.U < items[1].V0.U);
    }

    [Fact]
    public void Cameras_draw_in_depth_order_into_their_viewports_with_world_units_at_their_size()
    {
        var host = GameHost.CreateHeadless(1024, 768);
        var bars = new GameObject("Black Camera").AddComponent<Camera>();
        bars.Depth = -10;
        // With an empty mask this camera draws no sprite; its pass only clears, ahead of the main
        // camera because -10 is the lower depth.
        bars.CullingMask = 0;
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        main.Rect = new Rect(0, 0.125f, 1, 0.75f);
        Put("one", Vector3.Zero, 0, Color.White);
        host.Step(1f / 60);

        var list = Build();
        var passes = list.Passes.ToArray();
        Assert.Equal(3, passes.Length);
        Assert.Equal((0, true), (passes[0].Count, passes[0].Clear));
        // 0.125 of 768 pixels is 96 and 0.75 of 768 is 576.
        Assert.Equal(new Rect(0, 96, 1024, 576), passes[1].Viewport);
        var quad = list.Items[passes[1].First];
        // 10 world units over 576 pixels; the sprite is 16 px at 128 px a unit.
        Assert.Equal(16 / 128f * 57.6f, quad.V1.X - quad.V0.X, 3);
        // The sprite sits at the camera's centre, so its middle falls at 96 + 576 / 2 = 384 on the
        // whole screen, not within the viewport.
        Assert.Equal(384, (quad.V0.Y + quad.V3.Y) / 2, 3);
    }

    [Fact]
    public void A_depth_set_after_the_camera_is_enabled_still_decides_the_drawing_order()
    {
        var host = GameHost.CreateHeadless();
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        var bars = new GameObject("Black Camera").AddComponent<Camera>();
        var hud = new GameObject("Hud Camera").AddComponent<Camera>();
        // Equal depths keep the order of creation.
        Assert.Equal([main, bars, hud], Camera.AllCameras);

        bars.Depth = -100;
        Assert.Equal([bars, main, hud], Camera.AllCameras);
        main.Depth = 5;
        Assert.Equal([bars, hud, main], Camera.AllCameras);
        main.Depth = 0;
        // Back at equal depth, main returns to its place before hud, so ties do not depend on
        // which depth was set last.
        Assert.Equal([bars, main, hud], Camera.AllCameras);

        // A disabled camera's depth change is kept for when it comes back.
        bars.GameObject.SetActive(false);
        bars.Depth = 50;
        bars.GameObject.SetActive(true);
        Assert.Equal([main, hud, bars], Camera.AllCameras);
        host.Step(1f / 60);
    }

    /// <summary>
    /// The expected rectangle fits 16:9 inside the screen and centres it. For 1024 x 768 the height
    /// is 1024 * 9 / 16 = 576, a share of 0.75, leaving 0.125 above and below. For 1440 x 720 the
    /// width is 1280, a share of 0.8889, leaving 0.0556 at each side.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(1440, 720, 0.0556f, 0f, 0.8889f, 1f)]
    [InlineData(1080, 1920, 0f, 0.3418f, 1f, 0.3164f)]
    public void A_camera_keeping_16_by_9_letter_boxes_itself_and_follows_a_resize(int w, int h, float x, float y, float vw, float vh)
    {
        var host = GameHost.CreateHeadless();
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.KeepAspect = 16f / 9f;
        Assert.Equal(Rect.Unit, cam.Rect);

        host.SetScreenSize(w, h);
        var r = cam.Rect;
        Assert.Equal((x, y, vw, vh), (MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4)));
        Assert.Equal(16f / 9f, cam.Aspect, 2);

        // A rectangle set by hand stays where it was put.
        cam.Rect = new Rect(0, 0, 0.5f, 0.5f);
        host.SetScreenSize(1024, 768);
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), cam.Rect);
    }

    [Fact]
    public void A_run_time_picture_lands_in_its_region_with_gutters_in_straight_alpha()
    {
        // The using keeps the paint alive until the method ends, past Build, whichever moment the
        // drawing callback is run.
        using var half = new SKPaint { Color = new SKColor(255, 0, 0, 128) };
        var sprites = new AtlasBuilder("probe", 64, 64)
            .Add("red", 10, 10, c => c.Clear(SKColors.Red))
            .Add("blue", 10, 20, c => c.Clear(SKColors.Blue))
            .Add("glass", 4, 4, c => c.DrawRect(0, 0, 4, 4, half))
            .Build(out var atlas);
        var red = sprites["red"];
        var blue = sprites["blue"];
        // GetPixel returns red in the top byte and alpha in the lowest, so opaque red is FF0000FF.
        Assert.Equal(0xFF0000FFu, atlas.GetPixel(red.X + 5, red.Y + 5));
        Assert.Equal(0x0000FFFFu, atlas.GetPixel(blue.X, blue.Y));
        Assert.Contains(atlas, TextureAtlas.All);
        // Half-covered red stays red at half alpha: Skia's premultiplied pixels are converted on the way in.
        var glass = atlas.GetPixel(sprites["glass"].X + 1, sprites["glass"].Y + 1);
        // Premultiplying by 128 / 255 and dividing again in whole bytes can lose a little, so red
        // may come back slightly below 255.
        Assert.InRange(glass >> 24, 250u, 255u);
        Assert.Equal(128u, glass & 0xFF);
        // The pixel just left of the sprite belongs to the gutter and stays fully transparent.
        Assert.Equal(0u, atlas.GetPixel(red.X - 1, red.Y));
        // Being apart on one axis is enough: at least two pixels lie between the pictures there.
        Assert.True(red.X >= blue.X + blue.Width + 2 || red.Y >= blue.Y + blue.Height + 2);

        // 40 pixels cannot fit a 32-pixel page; the exception must carry the name of the picture.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasBuilder("small", 32, 32).Add("huge", 40, 8, _ => { }));
        Assert.Contains("huge", e.Message);
    }
}

public class LineRendererTests
{
    [Fact]
    public void A_translucent_line_shares_its_mitred_corners_so_nothing_is_blended_twice()
    {
        var host = GameHost.CreateHeadless();
        new GameObject("Main Camera").AddComponent<Camera>();
        var line = new GameObject("Range").AddComponent<LineRenderer>();
        line.Color = new Color(1, 1, 1, 0.5f);
        line.Width = 0.2f;
        line.SetPositions([new(-2, 0, 0), new(0, 0, 0), new(0, 2, 0)]);
        host.Step(1f / 60);
        var list = new RenderList();
        list.Build();
        var items = list.Items.ToArray();
        Assert.Equal(2, items.Length);
        // The first segment's end corners equal the next one's start corners exactly. Any overlap
        // at the joint would be blended twice and show as a darker or brighter patch.
        Assert.Equal((items[0].V1.X, items[0].V1.Y), (items[1].V0.X, items[1].V0.Y));
        Assert.Equal((items[0].V2.X, items[0].V2.Y), (items[1].V3.X, items[1].V3.Y));

        // An opaque line keeps round joints and caps.
        line.Color = Color.White;
        list.Build();
        // The count rises from 2 to 5, as round joints and caps take items of their own.
        Assert.Equal(5, list.Count);
    }
}

/// <summary>Quads added by hand: the packed colour, cutting against nested clips, and the camera's offset.</summary>
public class RenderListQuadTests
{
    private static (float X, float Y, float U, float V)[] Corners(in DrawItem it) =>
        [(it.V0.X, it.V0.Y, it.V0.U, it.V0.V), (it.V1.X, it.V1.Y, it.V1.U, it.V1.V), (it.V2.X, it.V2.Y, it.V2.U, it.V2.V), (it.V3.X, it.V3.Y, it.V3.U, it.V3.V)];

    /// <summary>
    /// Each channel is clamped to 0..1, scaled by 255 and rounded: 0.2 gives 51, or 33 in hex, and
    /// 0.5 gives 127.5, rounded up to 80 in hex. Out of range, 2 becomes FF and -1 becomes 00.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 0.8f, 0x336699CCu)]
    [InlineData(1f, 0f, 0f, 1f, 0xFF0000FFu)]
    [InlineData(2f, -1f, 0.5f, 1f, 0xFF0080FFu)]
    public void A_colour_packs_as_rgba_bytes_rounded_and_clamped(float r, float g, float b, float a, uint packed) =>
        Assert.Equal(packed, RenderList.Pack(new Color(r, g, b, a)));

    [Fact]
    public void A_textured_rect_is_cut_to_the_clip_with_its_texture_cut_the_same_and_a_nested_clip_cuts_further()
    {
        var list = new RenderList();
        // PushClip hands back the previous clip and whether there was one; the caller keeps both
        // and passes them to PopClip in reverse order.
        list.PushClip(new Rect(50, 0, 100, 100), out var saved, out var was);
        list.AddRect(7, Color.White, 0, 0, 100, 100, 0, 0, 1, 1);
        // Nested clips intersect: x 50..150 with 0..75 leaves 50..75, and y 0..100 with 25..75
        // leaves 25..75.
        list.PushClip(new Rect(0, 25, 75, 50), out var saved2, out var was2);
        list.AddRect(7, Color.White, 0, 0, 100, 100, 0, 0, 1, 1);
        list.PopClip(saved2, was2);
        list.AddRect(7, Color.White, 0, 0, 100, 100, 0, 0, 1, 1);
        list.PopClip(saved, was);
        list.AddRect(7, Color.White, 0, 0, 100, 100, 0, 0, 1, 1);
        // A fully transparent colour adds no item, hence four items from five calls.
        list.AddRect(7, Color.Clear, 0, 0, 100, 100, 0, 0, 1, 1);

        var items = list.Items.ToArray();
        Assert.Equal(4, items.Length);
        // AddRect puts v = 1 at the bottom edge (texture rows run downward).
        (float, float, float, float)[] right = [(50, 0, 0.5f, 1), (100, 0, 1, 1), (100, 100, 1, 0), (50, 100, 0.5f, 0)];
        Assert.Equal(right, Corners(items[0]));
        // The texture is cut in proportion: x = 75 gives u = 0.75, and y = 25 gives v = 1 - 0.25 =
        // 0.75.
        Assert.Equal([(50, 25, 0.5f, 0.75f), (75, 25, 0.75f, 0.75f), (75, 75, 0.75f, 0.25f), (50, 75, 0.5f, 0.25f)], Corners(items[1]));
        Assert.Equal(right, Corners(items[2]));
        Assert.Equal([(0, 0, 0, 1), (100, 0, 1, 1), (100, 100, 1, 0), (0, 100, 0, 0)], Corners(items[3]));
        Assert.All(items, i => Assert.Equal(7, i.Texture));

        // This clip does not touch the rectangle, so nothing is added and the count stays at 4.
        list.PushClip(new Rect(200, 200, 10, 10), out _, out _);
        list.AddRect(7, Color.White, 0, 0, 100, 100, 0, 0, 1, 1);
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void A_moved_camera_draws_what_it_looks_at_in_the_middle_of_its_viewport()
    {
        var host = GameHost.CreateHeadless(1280, 720);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, -2, -10);
        var view = new WorldView(cam);
        Assert.Equal(new Vector2(640, 360), view.ToScreen(new Vector3(3, -2, 0)));
        var one = view.ToScreen(new Vector3(4, -1, 0));
        // One unit right and one unit up add the same number of pixels to x and y, so screen y
        // grows upward here.
        Assert.Equal(new Vector2(640 + view.PixelsPerUnit, 360 + view.PixelsPerUnit), one);
        // The orthographic size is half the visible height, so the 720 pixels cover twice that
        // many units.
        Assert.Equal(720 / (2 * cam.OrthographicSize), view.PixelsPerUnit);
        host.Step(1f / 60);
    }
}
