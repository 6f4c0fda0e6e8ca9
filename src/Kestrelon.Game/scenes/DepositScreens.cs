/*
 * Builds the payment user interface in code and is driven by one call to Create. Create makes the
 * manager objects and the waiting overlay, then the two panels, then the ledger and last the
 * purchase manager that goes with it. Both panels follow one pattern: Root returns a switched-off
 * canvas, the builder fills it, the controller component is added after the children, and only
 * then is the root switched on. The controllers get no references from here, so object names and
 * nesting are the link to the layout and should be changed with care. SandboxInUse has to be set
 * before Create, because it is read while the deposit panel is built.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the deposit module's long-lived objects: its configuration with the charge callbacks, the two
/// transports, the waiting overlay, the deposit panel, the card form and the purchase manager, and opens
/// the purchase ledger of the data folder.
/// </summary>
public static class DepositScreens
{
    // Below the popups (ThePopupManager.PopupCanvasSortingOrder), so the note that says "Failed" or
    // "Payment complete" shows over the panel that caused it; the web view and the waiting overlay are above.
    public const int DepositSortingOrder = 150;
    /// <summary>
    /// Ten above the deposit panel, so the card form covers the panel it is opened from.
    /// </summary>
    public const int CardSortingOrder = 160;
    /// <summary>
    /// Far above both panels, so the overlay covers whichever of them is open while an answer is
    /// awaited.
    /// </summary>
    public const int WaittingSortingOrder = 900;

    private static readonly Color Ink = Color.FromBytes(30, 34, 44);
    private static readonly Color Field = Color.FromBytes(244, 246, 250);
    private static readonly Color Wrong = Color.FromBytes(230, 80, 80);
    private static readonly Color Paypal = Color.FromBytes(0, 112, 186);

    /// <summary>Shown on the deposit panel while the game talks to its own embedded sandbox.</summary>
    public static bool SandboxInUse { get; set; }

    public static void Create()
    {
        new GameObject("FunctionDefine").AddComponent<FunctionDefine>();
        new GameObject("WebPipeManager").AddComponent<WebPipeManager>();
        new GameObject("WebPipePayCenterManager").AddComponent<WebPipePayCenterManager>();

        // Unlike the two panels, this object does not go through Root: it is active while its
        // components are added and gets no backdrop or box here.
        var waitting = new GameObject("WaittingUI");
        waitting.AddComponent<RectTransform>().Stretch();
        waitting.AddComponent<Canvas>().SortingOrder = WaittingSortingOrder;
        waitting.AddComponent<WaittingUI>();

        BuildDepositPanel();
        BuildCardForm();

        // The ledger is set before the purchase manager is added, so the manager can find
        // PurchaseLedger.Current from its very first callback.
        PurchaseLedger.Current = new PurchaseLedger(Application.PersistentDataPath, InAppPurchaseManager.GrantState);
        var shop = new GameObject("InAppPurchaseManager");
        // Marked to outlive scene changes, so a purchase still under way keeps its manager when
        // the player moves to another scene.
        GameObject.DontDestroyOnLoad(shop);
        shop.AddComponent<InAppPurchaseManager>();
    }

    /// <summary>
    /// Makes the frame both panels share: a full-screen canvas, a 60% black backdrop that dims what
    /// lies behind, and a centred box handed back through panel. The root comes back inactive, and
    /// the caller must switch it on after adding its contents and controller.
    /// </summary>
    private static GameObject Root(string name, int order, Vector2 size, out GameObject panel)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>().SortingOrder = order;
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        panel = UiKit.Panel(root, "No_Main", new Vector2(0.5f, 0.5f), Vector2.Zero, size, UiKit.Night, 28);
        // With the pivot in the middle, the zero offset from the centre anchor puts the middle of
        // the box, not an edge, at the centre of the screen.
        panel.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return root;
    }

    /// <summary>
    /// Fills the frame from Root with title, product, amount, channel buttons and contact row.
    /// Product and Value get a style but no text here, since they depend on the gem pack being
    /// bought.
    /// </summary>
    private static void BuildDepositPanel()
    {
        var root = Root("DepositInfoUI", DepositSortingOrder, new Vector2(1040, 720), out var main);
        UiKit.Label(main, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 90), 60, TextAnchor.MiddleCenter).Content = "Deposit";
        // Read once, at build time: changing SandboxInUse later neither adds nor removes the tag.
        if (SandboxInUse)
        {
            var tag = UiKit.Panel(main, "Sandbox", new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 56), UiKit.Orange, 28);
            tag.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 1);
            UiKit.Label(tag, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 56), 32, TextAnchor.MiddleCenter).Content = "sandbox";
        }
        UiKit.Label(main, "Product", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 60), 38, TextAnchor.MiddleCenter).Color = new Color(1, 1, 1, 0.75f);

        // Amount and channels share this parent, so switching Info off hides both while title,
        // product, close and contact stay.
        var info = new GameObject("Info", main.Transform);
        info.AddComponent<RectTransform>().Stretch();
        var amount = new GameObject("Amount", info.Transform);
        amount.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(900, 140));
        UiKit.Label(amount, "Label", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(900, 50), 34, TextAnchor.MiddleCenter).Content = "Amount (USD)";
        var value = UiKit.Label(amount, "Value", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 100), 92, TextAnchor.MiddleCenter);
        value.Color = Color.FromBytes(255, 214, 90);

        var channels = new GameObject("Channels", info.Transform);
        channels.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(900, 120));
        // The two offsets are 440 apart and each button is 400 wide, which leaves a gap of 40
        // between them.
        UiKit.TextButton(channels, "OnPaypal", new Vector2(0.5f, 0), new Vector2(-220, 0), "PayPal", Paypal, 400);
        UiKit.TextButton(channels, "OnCredit", new Vector2(0.5f, 0), new Vector2(220, 0), "Credit Card", UiKit.Green, 400);

        UiKit.RoundButton(main, "OnClose", new Vector2(1, 1), new Vector2(-20, -20), "x", UiKit.Orange, 90);
        var contact = new GameObject("Contact", main.Transform);
        contact.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 90));
        var contactButton = UiKit.TextButton(contact, "Button", new Vector2(0.5f, 0), Vector2.Zero, "Contact us", new Color(1, 1, 1, 0.12f), 320);
        // Keeps the width of 320 but sets the height to 80, so the button fits the 90 high contact
        // row.
        contactButton.GetComponent<RectTransform>()!.SizeDelta = new Vector2(320, 80);
        // Added after the children and while the root is still off, so the controller finds the
        // whole layout when the next line activates it.
        root.AddComponent<DepositInfoUI>();
        root.SetActive(true);
    }

    /// <summary>
    /// Stacks the input rows in a scroll view between the title and the Pay button. The box is 1010
    /// high and the view takes 720 from 100 below the top, which leaves 190 at the bottom for the
    /// button.
    /// </summary>
    private static void BuildCardForm()
    {
        var root = Root("CreditCardUI", CardSortingOrder, new Vector2(1300, 1010), out var main);
        UiKit.Label(main, "Title", new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(1100, 80), 54, TextAnchor.MiddleCenter).Content = "Pay by card";

        var scrollObj = new GameObject("ScrollView", main.Transform);
        var viewport = scrollObj.AddComponent<RectTransform>();
        viewport.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(1200, 720), new Vector2(0.5f, 1));
        var contentObj = new GameObject("Content", scrollObj.Transform);
        var content = contentObj.AddComponent<RectTransform>();
        // Anchored to both top corners with a width delta of 0, the content is as wide as the
        // viewport (1200). Its top pivot makes it grow downwards if its height is raised.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Equal to the viewport height, so there is nothing to scroll at this size; raise it when
        // adding a row.
        content.SizeDelta = new Vector2(0, 720);
        var scroll = scrollObj.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;

        // Rows are 175 apart. Half-width rows span 30 to 570 and 630 to 1170, and full-width rows
        // 30 to 1170, so the right edges line up. The limits count separators too: a 16-digit
        // number in groups of four takes 19 of the 24 characters, and MM/YYYY takes exactly 7.
        InputRow(contentObj, "InputField_Number", new Vector2(30, 0), 1140, "4242 4242 4242 4242", 24);
        InputRow(contentObj, "InputField_Date", new Vector2(30, -175), 540, "MM/YYYY", 7);
        var cvc = InputRow(contentObj, "InputField_CVC", new Vector2(630, -175), 540, "123", 4);
        InputRow(contentObj, "InputField_First", new Vector2(30, -350), 540, "Ada", 40);
        InputRow(contentObj, "InputField_Last", new Vector2(630, -350), 540, "Lovelace", 40);
        InputRow(contentObj, "InputField_Email", new Vector2(30, -525), 1140, "ada@example.com", 80);
        CvcHint(cvc);

        var confirm = UiKit.TextButton(main, "OnConfirm", new Vector2(0.5f, 0), new Vector2(0, 40), "Pay", UiKit.Green, 420);
        // The with expression changes a copy, so the result has to be assigned back; the button's
        // other state colours stay as TextButton set them.
        confirm.Colors = confirm.Colors with { Disabled = new Color(0.45f, 0.47f, 0.5f) };
        UiKit.RoundButton(main, "_OnClose_", new Vector2(1, 1), new Vector2(-20, -20), "x", UiKit.Orange, 90);
        root.AddComponent<CreditCardUI>();
        root.SetActive(true);
    }

    /// <summary>One labelled input: "Title" above it, the input box, and "Notice" (marks and message) below.</summary>
    private static GameObject InputRow(GameObject parent, string name, Vector2 position, float width, string placeholder, int limit)
    {
        var go = new GameObject(name, parent.Transform);
        // The box starts 44 below the row position to leave room for the title. Box (76) and
        // notice (down to 52 below the box) end at 44 + 76 + 52 = 172, just inside the row spacing
        // of 175, so making any of them taller needs wider spacing in BuildCardForm.
        go.AddComponent<RectTransform>().Place(new Vector2(0, 1), position - new Vector2(0, 44), new Vector2(width, 76), new Vector2(0, 1));
        var bg = go.AddComponent<Image>();
        bg.Color = Field;
        bg.CornerRadius = 12;
        var field = go.AddComponent<InputField>();
        field.CharacterLimit = limit;
        var ph = UiKit.Label(go, "Placeholder", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(width - 40, 80), 36, TextAnchor.MiddleLeft);
        ph.Color = new Color(0.55f, 0.58f, 0.62f);
        ph.Wrap = false;
        ph.Content = placeholder;
        // Same place, size and font size as the placeholder, so typed text starts exactly where
        // the hint stood.
        var text = UiKit.Label(go, "Text", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(width - 40, 80), 36, TextAnchor.MiddleLeft);
        text.Color = Ink;
        text.Wrap = false;
        field.TextComponent = text;
        field.Placeholder = ph;
        field.TargetGraphic = bg;

        var title = UiKit.Label(go, "Title", new Vector2(0, 1), new Vector2(4, 26), new Vector2(width, 44), 32, TextAnchor.MiddleLeft);
        title.RaycastTarget = false;

        var notice = new GameObject("Notice", go.Transform);
        notice.AddComponent<RectTransform>().Place(new Vector2(0, 0), new Vector2(0, -30), new Vector2(width, 44), new Vector2(0, 0.5f));
        // The cross and the tick occupy the same spot, so only one can be readable at a time; this
        // method does not choose between them.
        var w = UiKit.Label(notice, "W", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(40, 44), 34, TextAnchor.MiddleLeft);
        w.Content = "✗";
        w.Color = Wrong;
        var r = UiKit.Label(notice, "R", new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(40, 44), 34, TextAnchor.MiddleLeft);
        r.Content = "✓";
        r.Color = UiKit.Green;
        // Starts at 44, just past the 40 wide mark, and is narrowed by the same 44 so that it ends
        // with the row.
        var message = UiKit.Label(notice, "Text", new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(width - 44, 44), 28, TextAnchor.MiddleLeft);
        message.Color = Color.FromBytes(255, 160, 150);
        message.Wrap = false;
        return go;
    }

    /// <summary>The "?" beside the CVC title, its bubble and the full-screen catcher that closes it.</summary>
    private static void CvcHint(GameObject cvc)
    {
        // Relies on the "Title" child that InputRow makes; renaming it there makes this lookup
        // fail with a null reference.
        var title = cvc.Transform.Find("Title")!.GameObject;
        var help = UiKit.RoundButton(title, "HelpBtn", new Vector2(0, 0.5f), new Vector2(90, 0), "?", UiKit.Blue, 44);
        var catcher = new GameObject("ClickCVC", help.Transform);
        var catcherRt = catcher.AddComponent<RectTransform>();
        // Reaches 2000 units each way from the help button, so it covers the screen although the
        // button is not at its centre.
        catcherRt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        // Almost invisible, yet still an image that can receive the click meant to close the
        // bubble.
        catcher.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        catcher.AddComponent<Button>();
        // Created after the catcher, so as the later sibling it lies above it. The bottom pivot
        // set next makes the bubble stand 20 above the button.
        var bubble = UiKit.Panel(help.GameObject, "FloatCVC", new Vector2(0.5f, 1), new Vector2(0, 20), new Vector2(520, 130), Color.FromBytes(250, 250, 240), 16);
        bubble.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var hint = UiKit.Label(bubble, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 110), 28, TextAnchor.MiddleCenter, wrap: true);
        hint.Content = "The 3 or 4 digits printed on the back of your card.";
        hint.Color = Ink;
    }
}
