/*
 * Builds a showcase scene wholly in code, with no input from a level or save. Register hands Build
 * to the scene manager; when the scene loads, Build makes the cameras, then BuildWorld fills the
 * left half in world units and BuildUi lays a canvas over the same camera. Both draw on one shared
 * sprite table, kept in a static field. The small factories at the bottom create an object, set
 * its common properties and return the component, so that callers can adjust what is special about
 * it. What moves afterwards runs through callbacks: the click counter, the pulsing star and the
 * curtain.
 */
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The developer scene "Gallery": every drawing primitive and widget of the toolkit in its states, on a
/// letter-boxed 16:9 picture. World on the left (sprites tinted, flipped, mirrored, rotated and scaled;
/// depth ordering; shapes; a line; world text), UI on the right (buttons in each state, input fields,
/// texts, images with fills, a scroll view, a tween and an animator).
/// </summary>
public static class Gallery
{
    /// <summary>
    /// Null until Art is first read, then kept across scene loads. Setting it back to null makes
    /// the next read look the sprites up again, which is needed if the art behind them is replaced.
    /// </summary>
    internal static Dictionary<string, Sprite>? art;

    /// <summary>
    /// Stores the builder without running it. GameComposition.Compose registers scenes before the
    /// art is ready and loads the first one after waiting for it, so Build may ask for sprites but
    /// this method must not.
    /// </summary>
    public static void Register() => SceneManager.Register("Gallery", Build);

    /// <summary>The gallery's sprites, looked up once.</summary>
    public static Dictionary<string, Sprite> Art => art ??= DrawArt();

    /// <summary>
    /// The main camera has to exist before BuildUi, which renders its canvas through it.
    /// </summary>
    private static void Build()
    {
        var sprites = Art;

        // Draws no objects, as its culling mask is 0: it just clears to black. Its low depth puts
        // it behind the main camera, so the bars beside a letter-boxed picture are black and not
        // left over from earlier frames.
        var black = new GameObject("Black Camera");
        var bc = black.AddComponent<Camera>();
        bc.Depth = -10;
        bc.BackgroundColor = Color.Black;
        bc.CullingMask = 0;

        // Size 5 is half the height, so the picture spans y from -5 to 5 and, at 16:9, x from
        // about -8.89 to 8.89. The world positions below are chosen for that range.
        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        cam.BackgroundColor = Color.FromBytes(0x5b, 0x8c, 0x3e);
        camObj.AddComponent<FixScreenOfCamera>();

        BuildWorld(sprites);
        BuildUi(cam, sprites);
    }

    /// <summary>
    /// Keeps to negative x, since the widget panel covers the right side. Sorting orders layer the
    /// scene: the road at -10, sprites and shapes at their default, the range ring at 5 and texts
    /// at 20.
    /// </summary>
    private static void BuildWorld(Dictionary<string, Sprite> sprites)
    {
        // A road through the left half, drawn first.
        var road = new GameObject("Road").AddComponent<LineRenderer>();
        road.Width = 0.55f;
        road.Color = Color.FromBytes(0xc8, 0xa8, 0x6a);
        road.SortingOrder = -10;
        // The first point, x = -8.9, lies just past the left edge at -8.89, so the road seems to
        // enter from outside the picture.
        road.SetPositions([new(-8.9f, 3.2f, 0), new(-5.5f, 3.2f, 0), new(-4.5f, 0.5f, 0), new(-1.2f, 0.2f, 0), new(-0.6f, -4.5f, 0)]);

        // Five sprites stand 1.4 units apart on one row. Each passes its y again as z, the depth
        // rule that the overlapping enemies further down rely on.
        Sprite(sprites["enemy"], new Vector3(-7.6f, 1.6f, 1.6f), "Enemy");
        Sprite(sprites["enemy"], new Vector3(-6.2f, 1.6f, 1.6f), "Enemy tinted").Color = new Color(1f, 0.55f, 0.55f);
        Sprite(sprites["enemy"], new Vector3(-4.8f, 1.6f, 1.6f), "Enemy flipped").FlipX = true;
        // Mirrors by turning the object about its y axis, where the sprite before it uses FlipX.
        // The turned sprite shows its back to the camera, so it is visible just as long as back
        // faces are drawn.
        var mirrored = Sprite(sprites["enemy"], new Vector3(-3.4f, 1.6f, 1.6f), "Enemy yaw 180");
        mirrored.Transform.EulerAngles = new Vector3(0, 180, 0);
        var rotated = Sprite(sprites["arrow"], new Vector3(-2.0f, 1.6f, 1.6f), "Arrow rotated");
        rotated.Transform.EulerAngles = new Vector3(0, 0, 30);
        var big = Sprite(sprites["tower"], new Vector3(-7.3f, -1.4f, -1.4f), "Tower scaled");
        big.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1);

        // z = y: the lower enemy of the overlapping three is drawn in front.
        for (var i = 0; i < 3; i++)
        {
            // Gives y = -1.0, -1.35 and -1.7. The camera sits at z = -10, so the smallest z is the
            // nearest and the last enemy covers the others.
            var y = -1.0f - (i * 0.35f);
            Sprite(sprites["enemy"], new Vector3(-5.4f + (i * 0.45f), y, y), "Depth " + i);
        }

        Shape(ShapeKind.Circle, new Vector3(-7.6f, -3.9f, 0), new Vector2(0.9f, 0.9f), Color.FromBytes(0xff, 0xd0, 0x40));
        Shape(ShapeKind.RoundedRect, new Vector3(-6.2f, -3.9f, 0), new Vector2(1.1f, 0.8f), Color.FromBytes(0x40, 0x80, 0xff)).CornerRadius = 0.2f;
        Shape(ShapeKind.Ring, new Vector3(-4.8f, -3.9f, 0), new Vector2(1.0f, 1.0f), Color.White).Thickness = 0.12f;
        // A ring with a partial fill becomes an arc: 0.65 of a full turn is 234 degrees.
        var arc = Shape(ShapeKind.Ring, new Vector3(-3.4f, -3.9f, 0), new Vector2(1.0f, 1.0f), Color.FromBytes(0xff, 0x60, 0x60));
        arc.Thickness = 0.2f;
        arc.Fill = 0.65f;

        // Centred on the scaled tower, so move the two together. At z = 0 it is farther from the
        // camera than the tower at -1.4; the sorting order is what brings it to the front.
        var range = Shape(ShapeKind.Ring, new Vector3(-7.3f, -1.4f, 0), new Vector2(3.2f, 3.2f), new Color(1, 1, 1, 0.5f));
        range.Thickness = 0.05f;
        range.SortingOrder = 5;

        // Font sizes here are in world units, and so is the size tag inside the text: 0.6 is
        // larger than the surrounding 0.42, not a reduction to 60 percent.
        var label = new GameObject("World text").AddComponent<TextRenderer>();
        label.Transform.Position = new Vector3(-5.0f, -2.75f, 0);
        label.FontSize = 0.42f;
        label.Text = "World text with <color=#FFD700FF>gold</color> and <size=0.6>size</size>";
        label.SortingOrder = 20;

        var damage = new GameObject("Damage").AddComponent<TextRenderer>();
        damage.Transform.Position = new Vector3(-2.2f, -0.9f, 0);
        damage.FontSize = 0.5f;
        damage.Color = Color.FromBytes(0xff, 0x40, 0x30);
        damage.Text = "-125";
        damage.SortingOrder = 20;
    }

    /// <summary>
    /// Positions anchored at (0, 1) count from the parent's top-left corner, with negative y going
    /// down. Siblings made later are drawn over earlier ones, so the order of creation matters
    /// where they overlap.
    /// </summary>
    private static void BuildUi(Camera cam, Dictionary<string, Sprite> sprites)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderThrough(cam, 10);
        var root = canvasObj.Transform;

        // HUD counters along the top-left, as the gameplay overlay has them.
        var hud = Panel(root, "HUD", new Vector2(0, 1), new Vector2(24, -20), new Vector2(640, 86), new Color(0, 0, 0, 0.45f), 24);
        HudCounter(hud, sprites["heart"], "20", 20);
        HudCounter(hud, sprites["coin"], "375", 200);
        HudCounter(hud, sprites["star"], "Wave 3/12", 360);

        // Hangs from the middle of the right edge, 24 units in. Its 920 units hold two columns of
        // 420, at x = 32 and x = 472, with 20 between them; the widgets below use these offsets.
        var side = Panel(root, "Widgets", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(920, 1032), new Color(0.12f, 0.13f, 0.17f, 0.92f), 28);
        Label(side, "Title", "Gallery", new Vector2(0, 1), new Vector2(32, -18), new Vector2(600, 64), 52, TextAnchor.UpperLeft, Color.White);

        // Buttons in their four states, and one that counts clicks.
        var states = new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Disabled };
        for (var i = 0; i < states.Length; i++)
        {
            // The four buttons start at x = 32, 250, 468 and 686, so the last ends at 886, inside
            // the panel's 920.
            var b = MakeButton(side, states[i].ToString(), new Vector2(32 + (i * 218), -100), new Vector2(200, 72));
            // PreviewState selects the look on show. Interactable is cleared for the disabled
            // button as well, so that its behaviour agrees with its look.
            b.PreviewState = states[i];
            b.Interactable = states[i] != SelectionState.Disabled;
        }

        var counter = MakeButton(side, "Click me", new Vector2(32, -188), new Vector2(300, 72));
        var clicks = Label(side, "Clicks", "Clicked 0 times", new Vector2(0, 1), new Vector2(352, -188), new Vector2(520, 72), 34, TextAnchor.MiddleLeft, Color.White);
        // Captured by the listener, so it lives as long as the button does and starts from zero
        // whenever the scene is built.
        var n = 0;
        // The increment runs before the comparison, so both see the new count: the first click
        // gives "Clicked 1 time", the second "Clicked 2 times".
        counter.OnClick.AddListener(() => clicks.Content = $"Clicked {++n} time" + (n == 1 ? string.Empty : "s"));

        // Input fields: placeholder, focused with a caret, with a keyboard selection, password, limited and filtered.
        MakeField(side, "Email", new Vector2(32, -284), "Email");
        var focused = MakeField(side, "Name", new Vector2(472, -284), "Name");
        // The text comes first because the two indexes below point into it. Caret 4 and anchor 7
        // select the last three letters, "rel", with the caret at the left end of the selection.
        focused.Text = "Kestrel";
        focused.ActivateInputField();
        focused.CaretPosition = 4;
        focused.SelectionAnchor = 7;
        var city = MakeField(side, "City", new Vector2(32, -366), "City");
        city.Text = "Lisbon";
        var password = MakeField(side, "Password", new Vector2(472, -366), "Password");
        password.ContentType = ContentType.Password;
        password.Text = "hunter22";
        var card = MakeField(side, "Card", new Vector2(32, -448), "Card number");
        // Sixteen digits in four groups need three spaces, which makes exactly 19 characters.
        card.CharacterLimit = 19;
        // Returns the character to accept it and '\0' to drop it. Spaces pass as well as digits,
        // because the grouped number below contains them.
        card.OnValidateInput = (_, _, c) => char.IsAsciiDigit(c) || c == ' ' ? c : '\0';
        card.Text = "4111 1111 1111 1111";
        Label(side, "Card note", "digits only, 19 at most", new Vector2(0, 1), new Vector2(472, -448), new Vector2(420, 70), 28, TextAnchor.MiddleLeft, new Color(0.7f, 0.75f, 0.8f));

        // Texts: alignment, wrapping, rich tags.
        var texts = Panel(side, "Texts", new Vector2(0, 1), new Vector2(32, -540), new Vector2(420, 250), new Color(1, 1, 1, 0.08f), 12);
        // The three labels share one rectangle and differ in alignment alone, so they appear side
        // by side on a single line.
        Label(texts, "Left", "Left", new Vector2(0, 1), new Vector2(12, -8), new Vector2(396, 40), 30, TextAnchor.UpperLeft, Color.White);
        Label(texts, "Centre", "Centre", new Vector2(0, 1), new Vector2(12, -8), new Vector2(396, 40), 30, TextAnchor.UpperCenter, Color.White);
        Label(texts, "Right", "Right", new Vector2(0, 1), new Vector2(12, -8), new Vector2(396, 40), 30, TextAnchor.UpperRight, Color.White);
        Label(texts, "Wrapped", "A long line of text wraps at the edge of its rectangle, word by word.", new Vector2(0, 1), new Vector2(12, -52), new Vector2(396, 100), 26, TextAnchor.UpperLeft, new Color(0.85f, 0.88f, 0.92f));
        // Exercises nesting: the yellow must hold through the bold, italic and size runs inside
        // it, and each closing tag must end its own run without disturbing the others.
        Label(texts, "Rich", "<color=#00FFDFFF>Failed</color> to <b>connect</b>. <size=40>Big</size> <i>and</i> <color=yellow><b><i>bold</i></b> <size=20>small</size></color>", new Vector2(0, 1), new Vector2(12, -160), new Vector2(396, 86), 28, TextAnchor.UpperLeft, Color.White);

        // Images: sprite, rounded panel, horizontal fill, radial cooldown, ring.
        var icons = new GameObject("Images", side.Transform).AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(472, -540), new Vector2(420, 250));
        ImageAt(icons.Transform, sprites["tower"], new Vector2(0, 0), new Vector2(100, 130), null);
        var cool = ImageAt(icons.Transform, sprites["coin"], new Vector2(120, -10), new Vector2(110, 110), null);
        // A dark wedge over the coin, as its child. Stretch below fits it to the coin's rectangle,
        // so the position and size passed here do not last. A fill of 0.35 darkens 126 of the 360
        // degrees.
        var shade = ImageAt(cool.Transform, null, new Vector2(0, 0), new Vector2(110, 110), new Color(0, 0, 0, 0.55f));
        shade.Type = ImageType.Filled;
        shade.FillMethod = FillMethod.Radial360;
        shade.FillAmount = 0.35f;
        shade.GetComponent<RectTransform>()!.Stretch();
        var ring = ImageAt(icons.Transform, null, new Vector2(250, -10), new Vector2(110, 110), Color.FromBytes(0x50, 0xe0, 0x90));
        ring.RingThickness = 12;
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.7f;
        // Track and bar share a rectangle, and the bar is made second so that it lies on top. A
        // fill of 0.6 covers 240 of the 400 units; a radius of 17, half the height, rounds the
        // ends fully.
        var track = ImageAt(icons.Transform, null, new Vector2(0, -160), new Vector2(400, 34), new Color(1, 1, 1, 0.15f));
        track.CornerRadius = 17;
        var bar = ImageAt(icons.Transform, null, new Vector2(0, -160), new Vector2(400, 34), Color.FromBytes(0xff, 0xb0, 0x30));
        bar.CornerRadius = 17;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        var pulse = ImageAt(icons.Transform, sprites["star"], new Vector2(370, -20), new Vector2(60, 60), null);
        Pulse(pulse.Transform);

        // Scroll view: twelve rows clipped to the viewport, scrolled part way.
        var scrollObj = new GameObject("Scroll View", side.Transform);
        var scrollRt = scrollObj.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(32, -820), new Vector2(420, 190));
        var scrollBg = scrollObj.AddComponent<Image>();
        scrollBg.Color = new Color(1, 1, 1, 0.06f);
        // Clips the rows to this rectangle, which also serves as the scroll view's viewport.
        scrollObj.AddComponent<RectMask>();
        var contentObj = new GameObject("Content", scrollObj.Transform);
        var content = contentObj.AddComponent<RectTransform>();
        // Anchored along the parent's whole top edge, so a width delta of 0 means "as wide as the
        // viewport". With the pivot at the top, the content hangs down for 576 units, 386 more
        // than the 190 in view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 12 * 48);
        for (var i = 0; i < 12; i++)
        {
            // A row of 42 plus a gap of 6 makes the step of 48. The last row ends at 6 + 11 * 48 +
            // 42 = 576, exactly the content's height, so row count, step and height must change
            // together.
            var row = Panel(contentObj.Transform, "Row " + i, new Vector2(0, 1), new Vector2(6, -6 - (i * 48)), new Vector2(408, 42), i % 2 == 0 ? new Color(0.3f, 0.45f, 0.7f) : new Color(0.25f, 0.35f, 0.55f), 8);
            Label(row, "Label", "Row " + (i + 1), new Vector2(0, 1), new Vector2(14, 0), new Vector2(380, 42), 26, TextAnchor.MiddleLeft, Color.White);
        }

        var scroll = scrollObj.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = scrollRt;
        // Set last, because the fraction refers to the hidden height, which depends on both the
        // content and the viewport.
        scroll.VerticalNormalizedPosition = 0.6f;

        // Animator: a loading curtain that slides in at speed 2 and holds.
        var curtainHolder = Panel(side, "Curtain frame", new Vector2(0, 1), new Vector2(472, -820), new Vector2(420, 190), new Color(1, 1, 1, 0.06f), 12);
        // Hides the curtain while it is outside the frame.
        curtainHolder.GameObject.AddComponent<RectMask>();
        var curtain = Panel(curtainHolder, "Curtain", new Vector2(0, 1), new Vector2(0, 0), new Vector2(420, 190), Color.FromBytes(0x1d, 0x2b, 0x4a), 12);
        Label(curtain, "Loading", "Loading…", new Vector2(0, 1), new Vector2(0, 0), new Vector2(420, 190), 40, TextAnchor.MiddleCenter, Color.White);
        var curtainRt = curtain;
        var animator = curtain.GameObject.AddComponent<Animator>();
        // Runs from -420 at t = 0, fully off to the left, through -210 halfway, to 0 in place. The
        // 420 must equal the curtain's width, or part of it would show at the start.
        animator.AddState("LoadingIn", 1f, t => curtainRt.AnchoredPosition = new Vector2(-420 * (1 - t), 0));
        // Registered but not played here; it would carry the curtain off to the right.
        animator.AddState("LoadingOut", 1f, t => curtainRt.AnchoredPosition = new Vector2(420 * t, 0));
        animator.Speed = 2;
        // Keeps the curtain moving when the game's time scale is 0, as a loading screen must.
        animator.UnscaledTime = true;
        animator.Play("LoadingIn");
    }

    private static SpriteRenderer Sprite(Sprite sprite, Vector3 position, string name)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.Position = position;
        return r;
    }

    /// <summary>
    /// The object is named after its kind, so the ring, the arc and the range circle are all called
    /// "Ring"; use the returned renderer, not the name, to tell them apart.
    /// </summary>
    private static ShapeRenderer Shape(ShapeKind kind, Vector3 position, Vector2 size, Color color)
    {
        var s = new GameObject(kind.ToString()).AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Color = color;
        s.Transform.Position = position;
        return s;
    }

    private static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>().Place(anchor, position, size);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        // Panels are backdrops: without this they could take the pointer from whatever lies behind
        // them.
        img.RaycastTarget = false;
        return rt;
    }

    private static RectTransform Panel(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius) =>
        Panel(parent.Transform, name, anchor, position, size, color, radius);

    /// <summary>
    /// Callers that stretch the label to its parent afterwards may pass zero or any other position
    /// and size, since Stretch replaces them.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor align, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<RectTransform>().Place(anchor, position, size);
        var t = go.AddComponent<Text>();
        t.Content = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// The value's box is 240 wide, more than the distance to the next counter. Being left-aligned,
    /// short values stay clear of the next icon, but a long one would run into it.
    /// </summary>
    private static void HudCounter(RectTransform hud, Sprite icon, string value, float x)
    {
        ImageAt(hud.Transform, icon, new Vector2(x + 14, -13), new Vector2(60, 60), null);
        Label(hud, "Value", value, new Vector2(0, 1), new Vector2(x + 84, -8), new Vector2(240, 70), 36, TextAnchor.MiddleLeft, Color.White);
    }

    /// <summary>
    /// Without a sprite this gives a plain rectangle in the given colour, for bars and overlays.
    /// Without a colour it uses white, which leaves a sprite untinted.
    /// </summary>
    private static Image ImageAt(Transform parent, Sprite? sprite, Vector2 position, Vector2 size, Color? color)
    {
        var go = new GameObject(sprite?.Name ?? "Image", parent);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 1), position, size);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.PreserveAspect = sprite is not null;
        img.Color = color ?? Color.White;
        img.RaycastTarget = false;
        return img;
    }

    private static Button MakeButton(RectTransform parent, string label, Vector2 position, Vector2 size)
    {
        var go = new GameObject("Button " + label, parent.Transform);
        var rt = go.AddComponent<RectTransform>().Place(new Vector2(0, 1), position, size);
        // Unlike the images from ImageAt, this one keeps its default raycast setting, because the
        // button needs a surface that the pointer can hit.
        var img = go.AddComponent<Image>();
        img.Color = Color.FromBytes(0x3a, 0x9b, 0xe8);
        img.CornerRadius = 18;
        var b = go.AddComponent<Button>();
        Label(rt, "Text", label, new Vector2(0, 0), Vector2.Zero, size, 30, TextAnchor.MiddleCenter, Color.White).GetComponent<RectTransform>()!.Stretch();
        return b;
    }

    /// <summary>
    /// Placeholder and text get the same inset of 16 and the same alignment, so typed text starts
    /// where the placeholder stood. Both are attached before the field is returned, so callers can
    /// set its text at once.
    /// </summary>
    private static InputField MakeField(RectTransform parent, string name, Vector2 position, string placeholder)
    {
        var go = new GameObject("InputField_" + name, parent.Transform);
        go.AddComponent<RectTransform>().Place(new Vector2(0, 1), position, new Vector2(420, 70));
        var bg = go.AddComponent<Image>();
        bg.Color = Color.FromBytes(0xf4, 0xf6, 0xfa);
        bg.CornerRadius = 10;
        var field = go.AddComponent<InputField>();
        var ph = Label(go.GetComponent<RectTransform>()!, "Placeholder", placeholder, Vector2.Zero, Vector2.Zero, Vector2.Zero, 30, TextAnchor.MiddleLeft, new Color(0.55f, 0.58f, 0.62f));
        ph.GetComponent<RectTransform>()!.Stretch(16);
        ph.Wrap = false;
        var text = Label(go.GetComponent<RectTransform>()!, "Text", string.Empty, Vector2.Zero, Vector2.Zero, Vector2.Zero, 30, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.12f));
        text.GetComponent<RectTransform>()!.Stretch(16);
        text.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }

    private static void Pulse(Transform t)
    {
        // Grows for 0.6 seconds, shrinks for 0.6, then calls Pulse again from the completion
        // callback, a cycle of 1.2 seconds. Each tween starts when the one before it has ended, so
        // two never compete for the same scale.
        Tween.Scale(t, new Vector3(1.25f, 1.25f, 1), 0.6f).SetEase(Ease.InOutQuad).OnComplete(() =>
            Tween.Scale(t, Vector3.One, 0.6f).SetEase(Ease.InOutQuad).OnComplete(() => Pulse(t)));
    }

    /// <summary>The game's own SVG sprites, under the gallery's names for them.</summary>
    private static Dictionary<string, Sprite> DrawArt() => new(StringComparer.Ordinal)
    {
        ["enemy"] = SvgSprites.Get("enemy_wofl_horn_green_walk_0"),
        ["arrow"] = SvgSprites.Get("arrow"),
        ["tower"] = SvgSprites.Get("tower_archer_l2_idle_0"),
        ["coin"] = SvgSprites.Get("coin"),
        ["heart"] = SvgSprites.Get("icon_heart"),
        ["star"] = SvgSprites.Get("star_yellow"),
    };
}
