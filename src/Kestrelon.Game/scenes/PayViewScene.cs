/*
 * Builds the payment panel as an object tree in code and returns the PayViewCanvas component on
 * its root. Build makes the root canvas, then the mobile branch, then the desktop branch through
 * BuildEditor, and adds the controller last, when the tree is complete. The PayView template is
 * used twice: for a switched-off copy inside the mobile branch, and as the value handed to the
 * controller. Field and Inset are the shared helpers, one for input boxes and one for placing
 * rectangles by margins.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using Kestrelon.Engine.Web;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the payment web view's panel: the device layout "MobilePlatform" (toolbar, the web view's
/// rectangle "WebRect" and its template "PayView") and the desktop developer panel "Editor".
/// </summary>
public static class PayViewScene
{
    /// <summary>Above the deposit panel and the card form that open it, below the waiting overlay.</summary>
    public const int SortingOrder = DepositScreens.CardSortingOrder + 90;

    /// <summary>
    /// Fills the box behind each input made by Field; DarkInk is the text typed on it, so the two
    /// have to keep their contrast.
    /// </summary>
    private static readonly Color Paper = Color.FromBytes(0xf4, 0xf6, 0xfa);
    private static readonly Color DarkInk = Color.FromBytes(0x1a, 0x1f, 0x2b);

    /// <summary>The live web view: a clone of "PayView", filling the rectangle it is placed in.</summary>
    public static readonly Template PayView = new("PayView", parent =>
    {
        // The stretch makes a clone take its size from the parent it is given, so a caller sizes
        // the web view through that parent, or re-anchors the result afterwards as Build does.
        var o = new GameObject("PayView", parent);
        o.AddComponent<RectTransform>().Stretch();
        o.AddComponent<WebView>();
        return o;
    });

    /// <summary>Builds the panel (switched off by its own wake) and returns its controller.</summary>
    public static PayViewCanvas Build(Transform? parent = null)
    {
        var root = new GameObject("PayViewCanvas", parent);
        root.AddComponent<RectTransform>().Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);

        var mobile = new GameObject("MobilePlatform", root.Transform);
        mobile.AddComponent<RectTransform>().Stretch();
        // The zero anchor, position and size are placeholders, because Inset overwrites all of
        // them in the next step.
        var frame = UiKit.Panel(mobile, "Frame", Vector2.Zero, Vector2.Zero, Vector2.Zero, UiKit.Night, 24);
        Inset(frame.GetComponent<RectTransform>()!, left: 90, right: 90, top: 24, bottom: 24);

        var toolbar = new GameObject("Toolbar", mobile.Transform);
        // A height above zero makes Inset pin the bar to the top edge and ignore bottom. The bar
        // covers 36 to 132 below the top, which leaves 18 units before the web rectangle starts at
        // 150.
        Inset(toolbar.AddComponent<RectTransform>(), left: 110, right: 110, top: 36, bottom: 0, height: 96);
        var back = UiKit.TextButton(toolbar, "Back", new Vector2(0, 0.5f), new Vector2(80, -42), "Back", UiKit.Blue, 160);
        // The call above passes a width only, so the size is written again to bring the height to
        // 84; the y offset of -42 is half of that.
        back.GetComponent<RectTransform>()!.SizeDelta = new Vector2(160, 84);
        var field = Field(toolbar, "InputField", new Vector2(0, 0.5f), new Vector2(180, 0), new Vector2(900, 76), "https://");
        field.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var go = UiKit.TextButton(toolbar, "Go", new Vector2(0, 0.5f), new Vector2(1170, -42), "Go", UiKit.Green, 160);
        go.GetComponent<RectTransform>()!.SizeDelta = new Vector2(160, 84);
        var scroll = new GameObject("DescScrollView", toolbar.Transform);
        // With the pivot on the left edge the box runs from 1270 to 1610 along the bar.
        scroll.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(1270, 0), new Vector2(340, 84), new Vector2(0, 0.5f));
        var viewport = new GameObject("Viewport", scroll.Transform);
        viewport.AddComponent<RectTransform>().Stretch();
        // The mask cuts the label to the viewport's rectangle, and the ScrollRect added below
        // moves the label behind it.
        viewport.AddComponent<RectMask>();
        var desc = UiKit.Label(viewport, "Content", new Vector2(0, 1), Vector2.Zero, new Vector2(340, 84), 22, TextAnchor.UpperLeft, wrap: true);
        // Pivot and anchor are both the top left corner, so the text begins there and runs
        // downwards.
        desc.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
        scroll.AddComponent<ScrollRect>().Content = desc.GetComponent<RectTransform>();
        var title = UiKit.Label(toolbar, "Title", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(1400, 84), 34, TextAnchor.MiddleLeft);
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        title.Content = "Secure payment";
        var close = UiKit.RoundButton(toolbar, "Close", new Vector2(1, 0.5f), new Vector2(-44, 0), "x", UiKit.Orange, 84);
        close.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);

        // WebRect, DevpWebRect and the template copy use the same four margins, so change them
        // together. They keep 20 units inside the frame at the sides and the bottom.
        var webRect = new GameObject("WebRect", mobile.Transform);
        Inset(webRect.AddComponent<RectTransform>(), left: 110, right: 110, top: 150, bottom: 44);
        var devpRect = new GameObject("DevpWebRect", mobile.Transform);
        Inset(devpRect.AddComponent<RectTransform>(), left: 110, right: 110, top: 150, bottom: 44);
        var template = PayView.Build(mobile.Transform);
        Inset(template.GetComponent<RectTransform>()!, left: 110, right: 110, top: 150, bottom: 44);
        // The copy was built active and stretched over the whole branch; it is cut to the web
        // rectangle and then hidden, so only later clones show a page.
        template.SetActive(false);

        // Both branches are built on every platform and left active here; nothing in this class
        // chooses between them.
        BuildEditor(root);

        // Added after both branches, so the controller's wake finds the tree complete. The
        // template is assigned only once the component exists.
        var view = root.AddComponent<PayViewCanvas>();
        view.webViewTemplate = PayView;
        return view;
    }

    /// <summary>
    /// Fills the desktop panel from top to bottom. Nothing made here is stored on the controller,
    /// so object names and nesting are the way to reach these controls, and renaming one can break
    /// a lookup.
    /// </summary>
    private static void BuildEditor(GameObject root)
    {
        var editor = UiKit.Panel(root, "Editor", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1400, 900), UiKit.Night, 24);
        UiKit.Label(editor, "Title", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1300, 70), 46, TextAnchor.MiddleCenter).Content =
            "Payment opened in your browser";
        UiKit.Label(editor, "Hint", new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1300, 50), 28, TextAnchor.MiddleCenter).Content =
            "Pay there, paste the address the payment ended on, then Commit.";
        var y = -200f;
        // The first text names the input object; the second serves as both its label and its
        // placeholder. The "_label" suffix keeps the two objects' names apart. Rows land at -200,
        // -295 and -390, which leaves y at -485 for the script box.
        foreach (var (name, hint) in (ReadOnlySpan<(string, string)>)[("order_id", "order id"), ("end_url", "end address"), ("url_params", "address parameters")])
        {
            UiKit.Label(editor, name + "_label", new Vector2(0, 1), new Vector2(60, y), new Vector2(300, 70), 30, TextAnchor.MiddleLeft).Content = hint;
            Field(editor, name, new Vector2(0, 1), new Vector2(370, y), new Vector2(970, 70), hint);
            y -= 95;
        }

        UiKit.Label(editor, "js_label", new Vector2(0, 1), new Vector2(60, y), new Vector2(300, 70), 30, TextAnchor.MiddleLeft).Content = "page scripts";
        // The box is 190 high against 70 for a row, and its pivot is at mid-height, so it is
        // lowered by half the difference, (190 - 70) / 2 = 60. Its top then sits at -545 + 95 =
        // -450, level with a normal row at -485.
        var js = Field(editor, "js", new Vector2(0, 1), new Vector2(370, y - 60), new Vector2(970, 190), "");
        // This box shows text instead of taking it, so typing is off, and the single centred line
        // that Field sets up becomes small wrapped text from the top left.
        js.ReadOnly = true;
        js.TextComponent!.Wrap = true;
        js.TextComponent.Alignment = TextAnchor.UpperLeft;
        js.TextComponent.FontSize = 22;
        // Measured from the box's bottom right corner, the negative y hangs the button below the
        // box, clear of the text.
        var copy = UiKit.TextButton(js.GameObject, "Copy", new Vector2(1, 0), new Vector2(-80, -74), "Copy", UiKit.Blue, 160);
        copy.GetComponent<RectTransform>()!.SizeDelta = new Vector2(160, 64);
        UiKit.TextButton(editor, "Commit", new Vector2(0.5f, 0), new Vector2(-200, 50), "Commit", UiKit.Green);
        UiKit.TextButton(editor, "Close", new Vector2(0.5f, 0), new Vector2(200, 50), "Close", UiKit.Orange);
    }

    /// <summary>An input field whose pivot sits at its left edge's middle.</summary>
    private static InputField Field(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string placeholder)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, position, size, new Vector2(0, 0.5f));
        var bg = o.AddComponent<Image>();
        bg.Color = Paper;
        bg.CornerRadius = 10;
        var field = o.AddComponent<InputField>();
        // Both labels get zero sizes because Stretch(14) then fits them inside the box with a
        // margin of 14.
        var ph = UiKit.Label(o, "Placeholder", Vector2.Zero, Vector2.Zero, Vector2.Zero, 28, TextAnchor.MiddleLeft);
        ph.GetComponent<RectTransform>()!.Stretch(14);
        ph.Color = new Color(0.55f, 0.58f, 0.62f);
        ph.Wrap = false;
        ph.Content = placeholder;
        var text = UiKit.Label(o, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, 28, TextAnchor.MiddleLeft);
        text.GetComponent<RectTransform>()!.Stretch(14);
        text.Color = DarkInk;
        text.Wrap = false;
        // The input needs both labels assigned, and BuildEditor relies on TextComponent being set
        // when it restyles the script box.
        field.TextComponent = text;
        field.Placeholder = ph;
        return field;
    }

    /// <summary>Stretches over the parent less the given margins, or (with a height) along its top edge.</summary>
    private static void Inset(RectTransform rt, float left, float right, float top, float bottom, float height = 0)
    {
        // Zero height is the signal to fill the parent, so a height worked out by a caller must
        // not come to zero by accident.
        if (height > 0)
        {
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2((left - right) / 2, -top);
            // Size is added to the span between the anchors. Across, a parent 1920 wide with
            // margins of 110 gives 1700; upwards, the anchors coincide, so height is the real
            // height.
            rt.SizeDelta = new Vector2(-(left + right), height);
            return;
        }

        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // A centred pivot moves by half the difference between opposite margins. For top 150 and
        // bottom 44 on a parent 1080 high, the centre drops 53 and the height becomes 886, so the
        // rectangle runs from 44 to 930.
        rt.AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        rt.SizeDelta = new Vector2(-(left + right), -(top + bottom));
    }
}
