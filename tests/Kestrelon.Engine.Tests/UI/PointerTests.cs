/*
 * Taps, holds and moves a scripted pointer over buttons in a headless host, then checks which
 * object receives the press, how a button's state, tint and scale follow, and how its click
 * listeners run. A test builds a UiFixture, adds buttons, counts clicks through OnClick listeners
 * and runs frames before asserting, because scripted input acts as frames advance. MapTaps plays
 * the game world under the UI by comparing the ordinary mouse query with the raw one. Counters are
 * not reset within a test, so an unchanged total shows that a tap missed.
 */
using System.Numerics;
using Kestrelon.Engine.UI;

namespace Kestrelon.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// A 200×100 button anchored 100/50 units in from the top-right corner of the 1920×1080 reference;
    /// on screen its centre moves with the canvas scale and, through a letter-boxed camera, the bar offset.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, false, 1720, 1030)]
    [InlineData(960, 540, false, 860, 515)]
    [InlineData(1024, 768, true, 970.67f, 645.33f)]
    public void Hit_testing_follows_anchors_canvas_scale_and_camera_viewport(int w, int h, bool camera, float cx, float cy)
    {
        // The letter-boxed row works out as follows: the scale is 1024 / 1920 = 0.5333, the
        // picture is 576 pixels high and each bar is 96. The centre (1820, 1030) in canvas units
        // lands at 1820 × 0.5333 = 970.67 and 1030 × 0.5333 + 96 = 645.33.
        var ui = new UiFixture(w, h, camera);
        var button = ui.AddButton("Corner", new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
        // With the pivot in the middle, the (-100, -50) offset locates the button's centre rather
        // than one of its corners.
        button.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(new Vector2(cx, cy));
        Assert.Equal(1, clicks);

        // Just outside the button's left edge (half its width plus a little, in screen pixels).
        var scale = w / 1920f;
        ui.Tap(new Vector2(cx - (105 * scale), cy));
        Assert.Equal(1, clicks);

        if (camera)
        {
            // The bar above the picture belongs to no canvas.
            ui.Tap(new Vector2(cx, h - 10));
            // On the 1024×768 screen the picture ends at 96 + 576 = 672, so the tap at y = 758
            // falls in the upper bar.
            Assert.Equal(1, clicks);
        }
    }

    /// <summary>
    /// Counts presses twice per frame check: Taps through the query that hides presses claimed by
    /// the UI, RawPresses through the one that does not. The difference tells a blocked press from
    /// one that never arrived.
    /// </summary>
    private sealed class MapTaps : Behaviour
    {
        public int Taps;
        public int RawPresses;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Taps++;
            }

            if (Input.GetMouseButtonDownRaw(0))
            {
                RawPresses++;
            }
        }
    }

    [Fact]
    public void A_press_on_a_button_never_reaches_the_map_beneath()
    {
        var ui = new UiFixture();
        var map = new GameObject("Map").AddComponent<MapTaps>();
        var button = ui.AddButton("Build", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Runs a frame with the map and the button in place before the first press.
        ui.Step();

        ui.Tap(new Vector2(960, 540));
        Assert.Equal(1, clicks);
        Assert.Equal(0, map.Taps);
        // The raw count proves that the press arrived and that Update saw it, so the zero in Taps
        // comes from the button claiming it.
        Assert.Equal(1, map.RawPresses);

        // The button spans 810 to 1110 by 480 to 600, so this point is over bare map and both
        // queries report the press.
        ui.Tap(new Vector2(100, 100));
        Assert.Equal(1, map.Taps);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_element_takes_the_press()
    {
        var ui = new UiFixture();
        var under = ui.AddButton("Under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var over = ui.AddButton("Over", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var popupObj = new GameObject("Popup canvas");
        popupObj.AddComponent<RectTransform>();
        var popup = popupObj.AddComponent<Canvas>();
        // The popup is a separate root canvas, so its order against the fixture's canvas comes
        // from SortingOrder and not from the hierarchy.
        popup.SortingOrder = 200;
        var popupButton = ui.AddButton("Popup", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(100, 100), popupObj.Transform);
        int u = 0, o = 0, p = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        popupButton.OnClick.AddListener(() => p++);
        ui.Step();

        // In x, Under spans 760 to 1160, Over 860 to 1060 and Popup 1060 to 1160. The tap at 960
        // hits Under and Over, and the later sibling wins; 780 hits Under alone; 1080 hits Under
        // and Popup, and the higher canvas wins.
        ui.Tap(new Vector2(960, 540));
        ui.Tap(new Vector2(960 - 180, 540));
        ui.Tap(new Vector2(960 + 120, 540));
        Assert.Equal((1, 1, 1), (o, u, p));
    }

    [Fact]
    public void Button_states_follow_hover_press_and_interactable()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var image = button.GameObject.GetComponent<Image>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        ui.Script.MoveTo(new Vector2(960, 540));
        ui.Step(2);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);

        ui.Script.Press(new Vector2(960, 540));
        // The state is ready within a couple of frames, but the tint is compared exactly, so it
        // gets 20 frames to settle.
        ui.Step(20);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.Pressed, image.Tint);

        // Released away from the button: no click.
        ui.Script.MoveTo(new Vector2(10, 10));
        // The move is scripted before the release, so the button is let go while the pointer is
        // elsewhere.
        ui.Script.Release();
        ui.Step(3);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        button.Interactable = false;
        ui.Step(20);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(button.Colors.Disabled, image.Tint);
        ui.Tap(new Vector2(960, 540));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_with_state_scales_grows_under_the_pointer_gives_when_pressed_and_keeps_its_own_scale()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        button.HighlightedScale = 1.1f;
        button.PressedScale = 0.9f;
        // Set before the first frame, this is the button's own scale, which the two state factors
        // multiply.
        button.Transform.LocalScale = new Vector3(2, 2, 1);
        ui.Step();

        ui.Script.MoveTo(new Vector2(960, 540));
        ui.Step(20);
        Assert.Equal(2.2f, button.Transform.LocalScale.X, 4);
        ui.Script.Press(new Vector2(960, 540));
        ui.Step(20);
        // The pressed factor replaces the highlighted one instead of stacking on it: 2 × 0.9 =
        // 1.8, not 2 × 1.1 × 0.9 = 1.98.
        Assert.Equal(1.8f, button.Transform.LocalScale.X, 4);
        ui.Script.MoveTo(new Vector2(10, 10));
        ui.Script.Release();
        ui.Step(20);
        Assert.Equal(2f, button.Transform.LocalScale.X, 4);
        Assert.Equal(2f, button.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void Click_listeners_can_be_removed_and_a_failing_one_does_not_stop_the_others()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var calls = new List<string>();
        // A named function, because removal needs an equal delegate: two conversions of First
        // compare equal, while a lambda written out again would not.
        void First() => calls.Add("first");
        button.OnClick.AddListener(First);
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => calls.Add("last"));
        var log = new MemoryLogSink();
        var old = Log.Sink;
        // The sink is static and shared beyond this test, so the finally block puts the old one
        // back even if a tap throws.
        Log.Sink = log;
        try
        {
            ui.Step();
            ui.Tap(new Vector2(960, 540));
            button.OnClick.RemoveListener(First);
            ui.Tap(new Vector2(960, 540));
        }
        finally
        {
            Log.Sink = old;
        }

        // The first tap runs First, the throwing listener and the last one; after the removal, the
        // second tap adds just "last".
        Assert.Equal(["first", "last", "last"], calls);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public void A_canvas_group_switched_off_lets_presses_through()
    {
        var ui = new UiFixture();
        var map = new GameObject("Map").AddComponent<MapTaps>();
        var button = ui.AddButton("B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var group = button.GameObject.AddComponent<CanvasGroup>();
        // The button stays interactable; it is merely skipped by hit testing, so the map's
        // ordinary query sees the press.
        group.BlocksRaycasts = false;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Step();
        ui.Tap(new Vector2(960, 540));
        Assert.Equal(0, clicks);
        Assert.Equal(1, map.Taps);
    }
}
