/*
 * Takes card details for one commodity and carries the payment from launch to verdict. Show
 * empties the form, Update revalidates it, and OnConfirm builds an order that LaunchCharge_PayC
 * records in the ledger and posts. The step in the launch answer then leads to a web page, the
 * system browser or an order query through ConfirmCommit_PayC; the browser route resumes when the
 * application regains focus. ConfirmResult_PayC grants the purchase or reports the failure. The
 * static commodity and currentOrderKey link these stages, so Show must run before a launch, and
 * the query captures both when it is sent.
 */
using System.Globalization;
using System.Numerics;
using Kestrelon.Engine.UI;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The card form: six checked inputs, a confirm button enabled only while all six pass, and the card
/// launch at the pay center with the step it answers (extra form, web view, system browser, complete).
/// The card number and code leave the form only inside the signed launch request; nothing logs or
/// stores them.
/// </summary>
public sealed class CreditCardUI : InstanceMonoBase<CreditCardUI>
{
    public const string WaitName = "CreditCardUI";

    /// <summary>The callback address the card launch names; the sandbox ignores it.</summary>
    public const string CardCallbackUrl = "https://example.com/kestrelon/card-callback";

    /// <summary>
    /// True from the moment the browser step opens an address until focus returns; OnFocusChanged
    /// then clears it.
    /// </summary>
    public static bool IsBrowserMode;
    /// <summary>
    /// Set by Show. The launch and confirm methods dereference it without a test, so it must be set
    /// before they run.
    /// </summary>
    public static ChargeMallResponse.Commodity? commodity;

    public NoticeInputField? if_cardnumber;
    public NoticeInputField? if_carddate;
    public NoticeInputField? if_cardcvc;
    public NoticeInputField? if_firstname;
    public NoticeInputField? if_lastname;
    public NoticeInputField? if_email;
    public ScrollRect? scrollRect;
    public float srcContentHeight;
    public Button? btn_confirm;
    public Button? closeBtn;
    public GameObject? gob_ClickCVC;
    public Transform? tf_floatCVC;
    /// <summary>
    /// Fields that passed in the latest Update; recounted from zero each time, so nothing carries
    /// over.
    /// </summary>
    public int checkCount;
    public ChargeCreateResponse? chargeCreateResponse;
    /// <summary>
    /// Tested for length alone: when it is not empty, ClosePanel reopens the deposit panel; when
    /// empty, the form just closes.
    /// </summary>
    public string backShowUI = "";
    /// <summary>
    /// The latest launch answer, null after an unreadable one. The step handling and the return
    /// from the browser take the order number from here.
    /// </summary>
    public LaunchCreditCardResponse? launchCreditCardPayResponse;

    /// <summary>The ledger key of the card payment in progress.</summary>
    public string? currentOrderKey;

    /// <summary>
    /// The inputs that were found in the scene. A missing one is dropped, which shortens the array
    /// and shifts the positions after it.
    /// </summary>
    private NoticeInputField[] fields = [];
    private Tween? cvcTween;

    protected override void _Awake()
    {
        var scroll = Transform.Find("No_Main/ScrollView");
        scrollRect = scroll?.GameObject.GetComponent<ScrollRect>();
        srcContentHeight = scrollRect?.Content?.SizeDelta.Y ?? 0;
        // Inputs are looked up under the scrolled content, or directly under the scroll view when
        // there is no content.
        var under = scrollRect?.Content?.Transform ?? scroll;
        if (under != null)
        {
            if_cardnumber = Field(under, "InputField_Number", "Card Number", NIFType.CardNumber);
            if_carddate = Field(under, "InputField_Date", "Vaild Thru", NIFType.CreditDate);
            if_cardcvc = Field(under, "InputField_CVC", "CVC", NIFType.CVC);
            if_firstname = Field(under, "InputField_First", "First Name", NIFType.EnName);
            if_lastname = Field(under, "InputField_Last", "Last Name", NIFType.EnName);
            if_email = Field(under, "InputField_Email", "Email", NIFType.Email);
        }
        fields = new[] { if_cardnumber, if_carddate, if_cardcvc, if_firstname, if_lastname, if_email }.OfType<NoticeInputField>().ToArray();
        btn_confirm = Transform.Find("No_Main/OnConfirm")?.GameObject.GetComponent<Button>();
        btn_confirm?.OnClick.AddListener(OnConfirm);
        if (if_cardcvc != null)
        {
            var help = if_cardcvc.transform.Find("Title/HelpBtn");
            help?.GameObject.GetComponent<Button>()?.OnClick.AddListener(ShowFloatCVC);
            tf_floatCVC = help?.Find("FloatCVC");
            gob_ClickCVC = help?.Find("ClickCVC")?.GameObject;
            gob_ClickCVC?.GetComponent<Button>()?.OnClick.AddListener(HideFloatCVC);
        }
        tf_floatCVC?.GameObject.SetActive(false);
        gob_ClickCVC?.SetActive(false);
        closeBtn = Transform.Find("No_Main/_OnClose_")?.GameObject.GetComponent<Button>();
        closeBtn?.OnClick.AddListener(OnCloseBtn);
        // The event belongs to Application and outlives this form, so OnDestroy has to remove the
        // handler again.
        Application.FocusChanged += OnFocusChanged;
        // A payment confirmed in the web view closes the form without reopening the deposit panel.
        PayViewCanvas.openerClose[DepositInfoUI.channel_key_credit_card] = CloseUI;
        // Hiding comes last, once the lookups and listeners are in place; Show makes the form
        // visible.
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Application.FocusChanged -= OnFocusChanged;
        base.OnDestroy();
    }

    /// <summary>
    /// Gives null when the child is missing, which is why the fields are nullable and are read with
    /// a fallback.
    /// </summary>
    private static NoticeInputField? Field(Transform under, string child, string title, NIFType mode) =>
        under.Find(child) is { } t ? new NoticeInputField(t, title, mode) : null;

    /// <summary>
    /// Starts a fresh entry for the commodity: earlier input and notices are wiped and closing is
    /// set to lead back to the deposit panel.
    /// </summary>
    public void Show(ChargeMallResponse.Commodity sold)
    {
        commodity = sold;
        backShowUI = DepositInfoUI.WaitName;
        foreach (var f in fields)
        {
            f.lastLength = 0;
            f.ValueNoNotify = "";
            f.ClearNotice();
        }
        if (btn_confirm != null)
        {
            // Holds until the next Update, which finds the fields empty, counts 0 and disables the
            // button.
            btn_confirm.Interactable = true;
            if (btn_confirm.GameObject.GetComponentInChildren<Text>(true) is { } label)
                label.Content = "Pay $" + HelperFuncs.AutoDoubleCash(sold.amount);
        }
        GameObject.SetActive(true);
    }

    /// <summary>Live validation: an empty field shows nothing; confirm is enabled only when all six pass.</summary>
    protected override void Update()
    {
        checkCount = 0;
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.Value.Length == 0)
            {
                // An empty field is skipped without being counted, so it blocks confirming even
                // though it shows no notice.
                f.ClearNotice();
                continue;
            }
            // The check is picked by identity, not by index, because positions in the array shift
            // when an input is missing. Email is the remaining case.
            var ok = ReferenceEquals(f, if_cardnumber) ? f.CheckCardNumber(true)
                : ReferenceEquals(f, if_carddate) ? f.CheckDateLen7(true)
                : ReferenceEquals(f, if_cardcvc) ? f.CheckCVC(true)
                : ReferenceEquals(f, if_firstname) ? f.CheckFirstName(true)
                : ReferenceEquals(f, if_lastname) ? f.CheckLastName(true)
                : f.CheckEmail(true);
            if (ok)
                checkCount++;
        }
        // The 6 matches the inputs looked up in _Awake; adding or removing an input means changing
        // it here too.
        if (btn_confirm != null)
            btn_confirm.Interactable = checkCount == 6;
    }

    public void OnConfirm() => OnConfirm_PayC();

    /// <summary>
    /// Each press asks for a new order id, and the ledger key is derived from it, so a retry is
    /// recorded as an attempt of its own.
    /// </summary>
    public void OnConfirm_PayC()
    {
        if (commodity == null)
            return;
        var chargeData = new DepositChargeData
        {
            name = DepositInfoUI.channel_key_credit_card,
            app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
            amount = commodity.amount,
            call_back_url = CardCallbackUrl,
            currency = "USD",
            charge_id = commodity.id,
        };
        LaunchCharge_PayC(chargeData);
    }

    public void LaunchCharge_PayC(DepositChargeData chargeData)
    {
        var sold = commodity!;
        var key = PurchaseLedger.PayCenterKey(chargeData.app_order_id);
        // The order is recorded before the request goes out, so an entry already exists when the
        // answer brings the order number.
        PurchaseLedger.Current?.LaunchPayCenter(sold, chargeData.app_order_id);
        currentOrderKey = key;
        var date = if_carddate?.Value ?? "";
        var slash = date.IndexOf('/', StringComparison.Ordinal);
        var month = slash < 0 ? date : date[..slash];
        var year = slash < 0 ? "" : date[(slash + 1)..];
        // A five-character date has a two-digit year: "07/31" splits into month "07" and year
        // "31", which becomes "2031". The seven-character "07/2031" already carries the full year
        // and is left as it is.
        if (date.Length == 5)
            year = "20" + year;
        var request = new LaunchCreditCardRequest(null) { waitName = WaitName };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        request.AddParam("country", "US");
        request.AddParam("card_number", if_cardnumber?.ToCardNumber ?? "");
        request.AddParam("cvc", if_cardcvc?.Value ?? "");
        request.AddParam("year", year);
        request.AddParam("month", month);
        request.AddParam("first_name", if_firstname?.Value ?? "");
        request.AddParam("last_name", if_lastname?.Value ?? "");
        request.AddParam("email", if_email?.Value ?? "");
        request.AddParam("white_list", "");
        // The key is captured here, so the order number is stored under this attempt even if
        // currentOrderKey has moved on by the time the answer comes.
        request.OnResult = text => OnLaunchAnswer(chargeData, text, key);
        request.Post();
    }

    private void OnLaunchAnswer(DepositChargeData chargeData, string text, string key)
    {
        var resp = DepositInfoUI.Parse<LaunchCreditCardResponse>(text);
        launchCreditCardPayResponse = resp;
        // Stored before the failure test, because a failed answer can still carry an order number,
        // and the query below uses it.
        PurchaseLedger.Current?.SetOrderNo(key, resp?.data?.order_no);
        if (resp == null || resp.IsFailed)
        {
            DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}OnConfirm_PayC: status={1} {2}</color>",
                "<color=orange>", resp?.status, resp?.ErrorString()));
            // A failed launch is not taken as the final word: with an order number the order's
            // state is queried, and without one ConfirmCommit_PayC shows the failure notice.
            ConfirmCommit_PayC(resp?.data?.order_no);
            return;
        }
        DebugLog.Log("<color=purple>OnConfirm_PayC.order_no => " + resp.data?.order_no + "</color>");
        OnSelectChargeStep_PayC(chargeData);
    }

    /// <summary>
    /// Acts on the step named in the stored launch answer, so OnLaunchAnswer must have set it
    /// first; without data nothing happens.
    /// </summary>
    public void OnSelectChargeStep_PayC(DepositChargeData chargeData)
    {
        var sold = commodity!;
        var data = launchCreditCardPayResponse?.data;
        if (data == null)
            return;
        switch (data.step)
        {
            // A demand for a further form ends the attempt as a failure with code -1, and no order
            // query is sent.
            case "wait_form":
                HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
                FunctionDefine.OnChargeFailed(sold, -1, "OnSelectChargeStep_PayC wait_form", false);
                break;
            case "webview":
                var page = new PayViewParams
                {
                    order_no = data.order_no ?? "",
                    order_id = chargeData.app_order_id,
                    url = data.url ?? "",
                    charge_id = sold.id,
                    sub_string = data.monitor?.sub_string ?? [],
                    javascripts = data.HelperToJavaScript(),
                    deposite_type = DepositInfoUI.channel_key_credit_card,
                    currency = "USD",
                };
                PayViewCanvas.Instance?.Show(sold, page);
                break;
            // No page is needed, but the purchase is still granted only after the order query says
            // it is paid.
            case "complete":
                ConfirmCommit_PayC(data.order_no);
                break;
            case "browser":
                // Set before the browser opens, so the focus change that follows already finds the
                // flag.
                IsBrowserMode = true;
                Application.OpenUrl(data.url ?? "");
                break;
        }
    }

    /// <summary>Back in front after the browser step: the order is asked for once.</summary>
    private void OnFocusChanged(bool focused)
    {
        if (!focused || !IsBrowserMode || launchCreditCardPayResponse == null)
            return;
        // Cleared before the query, so gaining focus again does not send another one.
        IsBrowserMode = false;
        ConfirmCommit_PayC(launchCreditCardPayResponse.data?.order_no);
    }

    /// <summary>
    /// Asks the pay center for the order's state. Without an order number there is nothing to ask,
    /// so the user gets the failure notice and no request is made.
    /// </summary>
    public void ConfirmCommit_PayC(string? order_no)
    {
        if (string.IsNullOrEmpty(order_no))
        {
            DebugLog.Log("ConfirmCommit_PayC order_no = null");
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            return;
        }
        // Commodity and key are copied now, so the answer settles this order even if another one
        // is started while the request is under way.
        var sold = commodity!;
        var key = currentOrderKey;
        var request = new QueryOrderRequest(order_no, null) { waitName = WaitName };
        request.OnResult = text =>
        {
            var resp = DepositInfoUI.Parse<QueryOrderResponse>(text);
            // A failed query says nothing about the payment itself, so the ledger entry is not
            // closed here. The error code falls back to -1 when the answer has none.
            if (resp == null || resp.IsFailed || resp.data == null)
            {
                HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
                FunctionDefine.OnChargeFailed(sold, resp?.error?.error_code ?? -1, resp?.error?.error_msg, false);
                return;
            }
            ConfirmResult_PayC(order_no, resp, sold, key);
        };
        request.Get();
    }

    public void ConfirmResult_PayC(string order_no, QueryOrderResponse response) => ConfirmResult_PayC(order_no, response, commodity!, currentOrderKey);

    /// <summary>
    /// Settles the order from the server's state. The caller must have checked that response.data
    /// is not null.
    /// </summary>
    private void ConfirmResult_PayC(string order_no, QueryOrderResponse response, ChargeMallResponse.Commodity sold, string? key)
    {
        var state = response.data!.status;
        if (state == (int)QueryOrderState.PaySuccess)
        {
            // Emptied before ClosePanel, which would otherwise reopen the deposit panel after a
            // successful purchase.
            backShowUI = "";
            FunctionDefine.OnChargeSucc(sold, key);
            ClosePanel();
            return;
        }
        // Failed and cancelled are the states that close the ledger entry; any other unpaid state
        // leaves it open, though the user sees the same notice.
        if (state is (int)QueryOrderState.PayFailed or (int)QueryOrderState.PayCancel)
            PurchaseLedger.Current?.Close(key);
        DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
            "<color=orange>", state, response.error?.error_code, response.error?.error_msg));
        HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
        FunctionDefine.OnChargeFailed(sold, response.error?.error_code ?? -1, response.error?.error_msg, true);
    }

    public void ClosePanel()
    {
        GameObject.SetActive(false);
        if (backShowUI.Length > 0 && commodity != null)
            DepositInfoUI.Instance?.Show(commodity);
    }

    /// <summary>
    /// Closes without going back to the deposit panel, which is done by emptying backShowUI before
    /// ClosePanel reads it.
    /// </summary>
    public void CloseUI()
    {
        backShowUI = "";
        ClosePanel();
    }

    public void OnCloseBtn() => ClosePanel();

    public void ShowFloatCVC()
    {
        if (tf_floatCVC == null)
            return;
        // Activated along with the bubble, since a click on this object is what hides the bubble
        // again.
        gob_ClickCVC?.SetActive(true);
        tf_floatCVC.GameObject.SetActive(true);
        cvcTween?.Kill();
        // Starting from zero height makes the bubble unfold vertically; the running tween is
        // killed first so that two do not drive the same scale.
        tf_floatCVC.LocalScale = new Vector3(1, 0, 1);
        cvcTween = Tween.Scale(tf_floatCVC, new Vector3(1, 0, 1), Vector3.One, 0.2f);
    }

    public void HideFloatCVC()
    {
        if (tf_floatCVC == null)
            return;
        cvcTween?.Kill();
        var bubble = tf_floatCVC;
        // Both objects are switched off on completion, since doing it at once would hide the
        // bubble before it had folded away.
        cvcTween = Tween.Scale(bubble, new Vector3(1, 0, 1), 0.15f).OnComplete(() =>
        {
            bubble.GameObject.SetActive(false);
            gob_ClickCVC?.SetActive(false);
        });
    }
}
