/*
 * Runs WebView against a scripted page provider, so each test can end a page, show a frame or read
 * the inputs that reached it without a real browser. The view tests share one path: AddView puts a
 * view on the fixture's canvas, Load opens a page, ui.Step lets the engine act on it, and the test
 * then looks at both the view and the provider's last page. The provider and device scale are
 * static on WebPages, so they are set before each test and put back after it. The last test skips
 * the view and drives WebFrameBuffer directly, from Rent through Publish to TryCopyTo.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.Tests.UI;
using Kestrelon.Engine.UI;
using Kestrelon.Engine.Web;

namespace Kestrelon.Engine.Tests.Web;

public sealed class WebViewTests : IDisposable
{
    private readonly ScriptedWebPageProvider pages = new();

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with an empty
    /// provider of its own and a scale of 1, whatever an earlier test set.
    /// </summary>
    public WebViewTests()
    {
        WebPages.Provider = pages;
        WebPages.DeviceScale = 1f;
    }

    public void Dispose()
    {
        WebPages.Provider = null;
        WebPages.DeviceScale = 1f;
    }

    /// <summary>A 800 × 600 pixel view whose bottom-left corner is at (100, 50) of a 1920 × 1080 screen.</summary>
    private static WebView AddView(UiFixture ui)
    {
        var go = new GameObject("Web", ui.Canvas.Transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(100, 50), new Vector2(800, 600), Vector2.Zero);
        return go.AddComponent<WebView>();
    }

    /// <summary>
    /// The rectangle stays 800 × 600 screen pixels in both cases, and the page's size and press
    /// position are those pixels divided by the scale. At scale 2 the page is 800 / 2 = 400 by 600
    /// / 2 = 300, and the press 300 right and 400 down arrives as 150,200.
    /// </summary>
    [Theory]
    [InlineData(1f, 800, 600, "down 300,400")]
    [InlineData(2f, 400, 300, "down 150,200")]
    public void The_page_fills_the_rectangle_in_device_pixels_and_gets_presses_in_its_own_coordinates(float scale, int w, int h, string down)
    {
        var ui = new UiFixture();
        WebPages.DeviceScale = scale;
        var view = AddView(ui);
        view.Load("https://pay.example/");
        ui.Step(3);
        var page = pages.Last!;
        Assert.Equal((w, h, scale), page.Viewport);
        // Screen y grows upwards, page y downwards: (400, 250) is 300 px right of and 400 px below the top-left corner.
        ui.Tap(new Vector2(400, 250));
        Assert.Contains(down, page.Inputs);
        Assert.True(view.HasKeyboard);
    }

    [Fact]
    public void Keys_and_text_go_to_the_page_only_while_it_has_the_keyboard()
    {
        var ui = new UiFixture();
        var view = AddView(ui);
        view.Load("https://pay.example/");
        ui.Step(2);
        var page = pages.Last!;
        // No tap has given the page the keyboard yet, so this letter must not reach it.
        ui.Script.Type("x");
        ui.Step(2);
        Assert.DoesNotContain("text x", page.Inputs);
        ui.Tap(new Vector2(400, 250));
        ui.Script.Type("4");
        ui.Script.PressKey(Key.Backspace);
        ui.Step(3);
        Assert.Contains("text 4", page.Inputs);
        Assert.Contains("key Backspace", page.Inputs);
        // The view spans x 100 to 900 and y 50 to 650, so this tap falls outside it and takes the
        // keyboard away.
        ui.Tap(new Vector2(1500, 900));
        Assert.False(view.HasKeyboard);
    }

    [Fact]
    public void An_ended_page_is_dropped_and_the_next_load_opens_a_new_one()
    {
        var ui = new UiFixture();
        var view = AddView(ui);
        var ended = new List<string>();
        view.Ended += e => ended.Add(e.Reason);
        view.Load("https://a/");
        ui.Step(2);
        // The page ends from its own side. The steps after it give the view time to notice, raise
        // Ended once with the reason, and dispose the page.
        pages.Last!.End("crashed");
        ui.Step(2);
        Assert.Equal(["crashed"], ended);
        Assert.False(view.HasPage);
        Assert.True(pages.Pages[0].Disposed);
        Assert.Equal("", view.Url);
        // No step follows this load, so the new page has to be opened within the call itself.
        view.Load("https://b/");
        Assert.Equal(2, pages.Pages.Count);
        Assert.Equal("https://b/", view.Url);
    }

    [Fact]
    public void Without_a_page_scripts_report_an_error_instead_of_vanishing()
    {
        var ui = new UiFixture();
        var view = AddView(ui);
        WebResult? result = null;
        // The result is read straight after the call, and reading Value of a null would throw, so
        // the callback must already have run when the call returns.
        view.EvaluateJavaScript("1", r => result = r);
        Assert.False(result!.Value.Ok);
    }

    [Fact]
    public void A_new_frame_is_copied_into_the_texture_and_drawn_in_the_rectangle()
    {
        var ui = new UiFixture();
        var view = AddView(ui);
        view.Load("https://a/");
        ui.Step(3);
        pages.Last!.ShowFrame(800, 600, 0x336699FF);
        ui.Step();
        ref readonly var frame = ref view.Frame;
        Assert.True(frame.HasFrame);
        Assert.Equal(0x336699FFu, frame.Atlas!.GetPixel(799, 599));
        // The version is noted after the first copy. Three more steps without a new frame must
        // leave it alone, which shows that an unchanged picture is not written again.
        var version = frame.Atlas.Version;
        ui.Step(3);
        Assert.Equal(version, view.Frame.Atlas!.Version);

        var list = new RenderList();
        list.Build();
        var items = list.Items.ToArray();
        var id = frame.Atlas.Id;
        // V0 and V2 are opposite corners of the quad: (100, 50), and (100 + 800, 50 + 600) = (900,
        // 650).
        Assert.Contains(items, it => it.Texture == id && it.V0.X == 100 && it.V0.Y == 50 && it.V2.X == 900 && it.V2.Y == 650);
    }

    [Fact]
    public void Frame_buffer_copies_only_the_rows_changed_since_the_frame_last_taken()
    {
        var frames = new WebFrameBuffer("t");
        var slot = default(TextureAtlasSlot);
        Assert.False(frames.TryCopyTo(ref slot));
        var a = frames.Rent(2, 4);
        a.AsSpan().Fill(1);
        frames.Publish(a, 2, 4);
        Assert.True(frames.TryCopyTo(ref slot));
        var atlas = slot.Atlas!;
        Assert.Equal((2, 4, 0x01010101u), (atlas.Width, atlas.Height, atlas.GetPixel(1, 3)));
        // The pair is the first changed row and the row after the last one, so (0, 4) means all
        // four rows. Taking it also clears it, or the later check could not see (1, 4).
        Assert.Equal((0, 4), atlas.TakeDirtyRows());
        Assert.False(frames.TryCopyTo(ref slot));

        // The same picture again is not a new frame; the last published buffer is never lent out.
        var b = frames.Rent(2, 4);
        Assert.NotSame(a, b);
        b.AsSpan().Fill(1);
        frames.Publish(b, 2, 4);
        Assert.Equal(1, frames.Published);
        Assert.False(frames.TryCopyTo(ref slot));

        // Row 1 changes, then row 3 before the main thread looks: both rows, and only them, are copied.
        var c = frames.Rent(2, 4);
        a.AsSpan().CopyTo(c);
        // A row is 2 pixels of 4 bytes, so row 1 starts at byte 8.
        c[(1 * 8) + 2] = 9;
        frames.Publish(c, 2, 4);
        var d = frames.Rent(2, 4);
        Assert.NotSame(c, d);
        c.AsSpan().CopyTo(d);
        d[(3 * 8) + 1] = 7;
        frames.Publish(d, 2, 4);
        // A marker written into row 0 of the texture only. It survives the next copy just when row
        // 0 is left out of it.
        atlas.Pixels[0] = 42;
        Assert.True(frames.TryCopyTo(ref slot));
        Assert.Same(atlas, slot.Atlas);
        Assert.Equal((1, 4), atlas.TakeDirtyRows());
        Assert.Equal(42, atlas.Pixels[0]);
        Assert.Equal((9, 7), (atlas.Pixels[(1 * 8) + 2], atlas.Pixels[(3 * 8) + 1]));

        // A frame of another size replaces the texture whole.
        frames.Publish(frames.Rent(3, 3), 3, 3);
        Assert.True(frames.TryCopyTo(ref slot));
        Assert.NotSame(atlas, slot.Atlas);
        Assert.Equal((3, 3), (slot.Width, slot.Height));
    }
}
