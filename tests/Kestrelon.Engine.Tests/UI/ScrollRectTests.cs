/*
 * Checks scrolling of a tall content inside a masked viewport by position, drag and wheel, and
 * that masked rows can be neither clicked nor drawn. Make builds the hierarchy and runs a frame,
 * and the tests then work with the parts it returns. The screen is 960×540 against a 1920×1080
 * reference, so one pixel is two canvas units and the viewport covers x 380 to 580 and y 220 to
 * 320. The content can travel 1000 - 200 = 800 units; position 1 is its top and 0 its bottom.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400×200 viewport at the centre with a 400×1000 content anchored to its top.</summary>
    private static (UiFixture Ui, ScrollRect Scroll, RectTransform Content, Button Row) Make()
    {
        var ui = new UiFixture(960, 540);
        var view = new GameObject("Viewport", ui.Canvas.Transform);
        var viewRt = view.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = new GameObject("Content", view.Transform).AddComponent<RectTransform>();
        // Anchored along the whole top edge with a zero width delta, the content takes the
        // viewport's width. With the pivot at the top as well, AnchoredPosition.Y equals the
        // distance scrolled.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        var row = ui.AddButton("Row", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 100), content.Transform);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewRt;
        // Callers read positions straight away, so a frame runs once Content and Viewport are both
        // assigned.
        ui.Step();
        return (ui, scroll, content, row);
    }

    [Fact]
    public void Starts_at_the_top_and_clamps_both_ends()
    {
        var (_, scroll, _, _) = Make();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        // Values outside 0 to 1 are accepted and clamped: 7 becomes 1 and -3 becomes 0.
        scroll.VerticalNormalizedPosition = 7f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        scroll.VerticalNormalizedPosition = -3f;
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_stops_at_its_edge_without_clicking_the_row()
    {
        var (ui, scroll, content, row) = Make();
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);

        // Drag up by 100 screen pixels = 200 canvas units at half scale: 200 of the 800 the content can travel.
        ui.Script.Press(new Vector2(480, 300));
        for (var y = 310; y <= 400; y += 10)
        {
            ui.Script.MoveTo(new Vector2(480, y));
        }

        ui.Script.Release();
        // Sixteen frames leave one for each of the 12 scripted events (a press, ten moves, a
        // release) and four to spare.
        ui.Step(16);
        Assert.Equal(0, clicks);
        Assert.Equal(200, content.AnchoredPosition.Y, 1);
        // 200 of 800 units scrolled leaves 1 - 200 / 800 = 0.75.
        Assert.Equal(0.75f, scroll.VerticalNormalizedPosition, 3);

        // A long drag past the end holds at the bottom edge.
        ui.Script.Press(new Vector2(480, 230));
        ui.Script.MoveTo(new Vector2(480, 250));
        ui.Script.MoveTo(new Vector2(480, 540));
        // The pointer travels 1270 pixels, or 2540 units, against the 600 that remain, so the
        // result depends on the clamp.
        ui.Script.MoveTo(new Vector2(480, 1500));
        ui.Script.Release();
        ui.Step(8);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(800, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_only_over_the_view_and_clamps()
    {
        var (ui, scroll, _, _) = Make();
        // This point is outside the viewport, so the wheel must leave the position at the top.
        ui.Script.MoveTo(new Vector2(10, 10));
        ui.Script.Scroll(-2);
        ui.Step(3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        ui.Script.MoveTo(new Vector2(480, 270));
        ui.Script.Scroll(-2);
        ui.Step(3);
        // Each wheel step moves the content by ScrollSensitivity units. The formula holds while
        // two steps stay within the 800 units of travel; beyond that the clamp would decide.
        Assert.Equal(1f - (2 * scroll.ScrollSensitivity / 800f), scroll.VerticalNormalizedPosition, 3);

        ui.Script.Scroll(50);
        ui.Step(3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_neither_hit_nor_drawn()
    {
        var (ui, scroll, _, row) = Make();
        var clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        // Half of the travel moves the content up by 400 units, or 200 pixels.
        scroll.VerticalNormalizedPosition = 0.5f;
        ui.Step();
        // The row now sits 300 to 400 units above the viewport's top (screen y 470 to 520), outside the mask.
        ui.Tap(new Vector2(480, 500));
        Assert.Equal(0, clicks);

        var list = new Kestrelon.Engine.Rendering.RenderList();
        list.Build();
        foreach (var item in list.Items)
        {
            // V2 is a quad's top-right corner, and 320 is the viewport's top edge in pixels (270 +
            // 50). An unclipped row would reach 520; the extra 0.01 allows for rounding.
            Assert.InRange(item.V2.Y, 0, 320.01f);
        }
    }
}
