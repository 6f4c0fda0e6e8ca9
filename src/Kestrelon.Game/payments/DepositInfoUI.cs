/*
 * Shows one commodity's price and name and starts its payment. Show stores the commodity, and a
 * channel button leads to OnCharge, which passes cards to the card form and sends PayPal through
 * the pay center or the game server. A pay center launch is recorded first, then its answer opens
 * the payment page or goes to an order query, whose result grants or refuses the purchase. The
 * game server route records the order once the server has issued its id, then opens the page.
 * Callbacks capture the commodity and ledger key they need, and Parse also serves the card form.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Kestrelon.Engine.UI;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The deposit panel: the price of one commodity and its two channels. PayPal goes through the pay
/// center or the game server as <see cref="FunctionDefine.isPayCenter"/> says; the card channel hands
/// over to <see cref="CreditCardUI"/>. Every order is written to the purchase ledger before it can be
/// paid, and granted only when the server's answer says paid.
/// </summary>
public sealed class DepositInfoUI : InstanceMonoBase<DepositInfoUI>
{
    public const string channel_key_paypal = "paypal";
    public const string channel_key_credit_card = "credit_card";
    public const string SupportEmailBody = "{0}\n------------------------------\nPlease tell us how can we help you:\n";
    public const string WaitName = "DepositInfoUI";
    public const string PaypalCallbackUrl = "http://";

    /// <summary>
    /// Parsed once and reused; its single placeholder receives the user and device details.
    /// </summary>
    private static readonly CompositeFormat SupportEmailFormat = CompositeFormat.Parse(SupportEmailBody);

    /// <summary>
    /// The latest successful game server answer. It is stored before the risk test, so it may
    /// belong to an order that was then refused.
    /// </summary>
    public static ChargeCreateResponse? chargeCreateResponse;
    public static bool Guide_DepositDone;

    public Text? text_amount;
    public Text? text_product;
    public Button? OnPaypal;
    public Button? OnCredit;
    public Button? closeBtn;
    public Button? contactUsBtn;
    /// <summary>
    /// Null until Show. OnRefreshUI and OnCharge return quietly in that case, while the launch and
    /// confirm methods rely on it being set.
    /// </summary>
    public ChargeMallResponse.Commodity? commodity;

    /// <summary>The order of the PayPal payment in progress (its ledger key), if any.</summary>
    public string? currentOrderKey;

    /// <summary>
    /// Looks up the scene nodes and wires the buttons. A missing node leaves its field null, and
    /// later uses allow for that.
    /// </summary>
    protected override void _Awake()
    {
        var info = Transform.Find("No_Main/Info");
        if (info != null)
        {
            text_amount = info.Find("Amount/Value")?.GameObject.GetComponent<Text>();
            OnPaypal = Wire(info.Find("Channels/OnPaypal"), channel_key_paypal);
            OnCredit = Wire(info.Find("Channels/OnCredit"), channel_key_credit_card);
        }
        text_product = Transform.Find("No_Main/Product")?.GameObject.GetComponent<Text>();
        closeBtn = Transform.Find("No_Main/OnClose")?.GameObject.GetComponent<Button>();
        // Listeners are cleared before one is added, so a press does not also run a handler added
        // earlier.
        closeBtn?.OnClick.RemoveAllListeners();
        closeBtn?.OnClick.AddListener(OnCloseBtn);
        contactUsBtn = Transform.Find("No_Main/Contact/Button")?.GameObject.GetComponent<Button>();
        contactUsBtn?.OnClick.RemoveAllListeners();
        contactUsBtn?.OnClick.AddListener(OnContactUsBtn);
        // Registers how the payment page closes this panel, under the same key that OpenPayView's
        // callers put in deposite_type.
        PayViewCanvas.openerClose[channel_key_paypal] = ClosePanel;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Binds a button to a channel: the key is captured by the listener and reaches OnCharge on a
    /// press. The node is also renamed to the key, so a later search for its old name will not find
    /// it.
    /// </summary>
    private Button? Wire(Transform? t, string key)
    {
        if (t == null)
            return null;
        t.GameObject.Name = key;
        var button = t.GameObject.GetComponent<Button>();
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(() => OnCharge(key));
        return button;
    }

    public void Show(ChargeMallResponse.Commodity commodity)
    {
        // Stored before activation, because OnEnable redraws from it. The explicit refresh
        // afterwards also covers a panel that was already active.
        this.commodity = commodity;
        GameObject.SetActive(true);
        OnRefreshUI();
    }

    public void UpdateUI() => OnRefreshUI();

    public void OnRefreshUI()
    {
        if (commodity == null)
            return;
        if (text_amount != null)
            text_amount.Content = "$" + HelperFuncs.AutoDoubleCash(commodity.amount);
        if (text_product != null)
            text_product.Content = ProductName(commodity.id);
    }

    protected override void OnEnable() => OnRefreshUI();

    /// <summary>
    /// Looks for a gem pack first and a tower second, so a pack wins if both have the id. A pack
    /// named "Small" that adds 500 reads "Small  ·  500 gems"; an id found in neither gives an
    /// empty text.
    /// </summary>
    private static string ProductName(int id)
    {
        var manager = TheDataManager.Instance;
        if (manager?.SELLING_GEMPACK_MANAGER.Get(id) is { } pack)
            return pack.strName + "  ·  " + pack.iValueToAdd.ToString(CultureInfo.InvariantCulture) + " gems";
        return manager?.SELLING_TOWER_MANAGER.Get(id)?.strName ?? "";
    }

    /// <summary>
    /// Starts a payment on the channel named by the key. A key other than the two constants does
    /// nothing, as does a press before a commodity is set.
    /// </summary>
    public void OnCharge(string key)
    {
        if (commodity == null)
            return;
        switch (key)
        {
            case channel_key_paypal:
                var chargeData = new DepositChargeData
                {
                    name = channel_key_paypal,
                    app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
                    amount = commodity.amount,
                    call_back_url = PaypalCallbackUrl,
                    currency = "USD",
                    charge_id = commodity.id,
                };
                // The two routes identify the order differently: the pay center is sent the
                // app_order_id generated above, while the game server issues its own id in its
                // answer.
                if (FunctionDefine.isPayCenter)
                    OnPaypalCharge_PayC(chargeData);
                else
                    OnPaypalCharge_BS(chargeData);
                break;
            case channel_key_credit_card:
                // The form's Show arranges for its close button to lead back here, so this panel
                // can be hidden at once.
                CreditCardUI.Instance?.Show(commodity);
                ClosePanel();
                break;
        }
    }

    public void OnPaypalCharge_PayC(DepositChargeData chargeData) => LaunchPaypalCharge_PayC(chargeData);

    /// <summary>
    /// Launches a PayPal order at the pay center. The ledger entry is written before the request is
    /// posted, so the order is on record before a payment page can open.
    /// </summary>
    public void LaunchPaypalCharge_PayC(DepositChargeData chargeData)
    {
        var sold = commodity!;
        var key = PurchaseLedger.PayCenterKey(chargeData.app_order_id);
        PurchaseLedger.Current?.LaunchPayCenter(sold, chargeData.app_order_id);
        currentOrderKey = key;
        var request = new LaunchPaypalRequest(null) { waitName = WaitName };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        request.OnResult = text =>
        {
            var resp = Parse<LaunchPaypalResponse>(text);
            // Success needs both status 1 and data; an unreadable answer, another status or
            // missing data falls through to the notice and the log below.
            if (resp is { status: 1, data: { } data })
            {
                DebugLog.Log("<color=purple>LaunchPaypalCharge_PayC.order_no => " + data.order_no + "</color>");
                // Saved before the step is acted on, so the ledger already holds the order number
                // while the user is on the payment page.
                PurchaseLedger.Current?.SetOrderNo(key, data.order_no);
                switch (data.step)
                {
                    case "webview":
                        OpenPayView(sold, new PayViewParams
                        {
                            order_no = data.order_no ?? "",
                            order_id = chargeData.app_order_id,
                            url = data.url ?? "",
                            charge_id = sold.id,
                            sub_string = data.monitor?.sub_string ?? [],
                            deposite_type = channel_key_paypal,
                            currency = "USD",
                        });
                        break;
                    case "complete":
                        // Passes the captured key rather than currentOrderKey, which a newer
                        // launch may have replaced.
                        ConfirmCommitPaypalCharge_PayC(data.order_no ?? "", key);
                        break;
                    // Any other step is logged as an error; no page opens and no query is sent.
                    default:
                        DebugLog.LogError("paypal 充值不应该出现的步骤 payc_response.data.step = " + data.step);
                        break;
                }
                return;
            }
            HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
            DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}LaunchPaypalCharge_PayC: status={1} {2}</color>",
                "<color=orange>", resp?.status, resp?.ErrorString()));
        };
        request.Post();
    }

    /// <summary>
    /// For callers that have no key of their own: it settles whichever order currentOrderKey names
    /// at the time of the call.
    /// </summary>
    public void ConfirmCommitPaypalCharge_PayC(string order_no) => ConfirmCommitPaypalCharge_PayC(order_no, currentOrderKey);

    private void ConfirmCommitPaypalCharge_PayC(string order_no, string? key)
    {
        // Copied before the request is sent, so the answer is matched to this commodity even if
        // Show changes the panel meanwhile.
        var sold = commodity!;
        var request = new QueryOrderRequest(order_no, null) { waitName = WaitName };
        request.OnResult = text =>
        {
            var resp = Parse<QueryOrderResponse>(text);
            // Here the query itself failed and the payment's outcome is unknown, so the ledger
            // entry is not closed; -1 stands in for a missing error code.
            if (resp == null || resp.IsFailed || resp.data == null)
            {
                HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
                FunctionDefine.OnChargeFailed(sold, resp?.error?.error_code ?? -1, resp?.error?.error_msg, false);
                return;
            }
            ConfirmResultPaypalCharge_PayC(order_no, resp, sold, key);
        };
        request.Get();
    }

    public void ConfirmResultPaypalCharge_PayC(string order_id, QueryOrderResponse response) =>
        ConfirmResultPaypalCharge_PayC(order_id, response, commodity!, currentOrderKey);

    /// <summary>
    /// Grants on the paid state alone and treats the rest as not paid. The response must have data,
    /// which the query callback checks beforehand.
    /// </summary>
    private void ConfirmResultPaypalCharge_PayC(string order_id, QueryOrderResponse response, ChargeMallResponse.Commodity sold, string? key)
    {
        var state = response.data!.status;
        if (state == (int)QueryOrderState.PaySuccess)
        {
            FunctionDefine.OnChargeSucc(sold, key);
            ClosePanel();
            return;
        }
        // Failed or cancelled closes the entry; an order in another state stays open in the ledger
        // while the user is told that it did not succeed.
        if (state is (int)QueryOrderState.PayFailed or (int)QueryOrderState.PayCancel)
            PurchaseLedger.Current?.Close(key);
        DebugLog.Log(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
            "<color=orange>", state, response.error?.error_code, response.error?.error_msg));
        HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
        FunctionDefine.OnChargeFailed(sold, response.error?.error_code ?? -1, response.error?.error_msg, true);
    }

    /// <summary>
    /// Creates the order at the game server. Nothing is recorded before the answer, because the
    /// ledger key is built from the order id the server returns.
    /// </summary>
    public void OnPaypalCharge_BS(DepositChargeData chargeData)
    {
        var sold = commodity!;
        var request = new ChargeCreateRequest(chargeData.method, channel_key_paypal, sold.id, null) { waitName = WaitName };
        request.OnResult = resp =>
        {
            // Both tests are needed: the code must report success and the object must be the type
            // that carries the order data.
            if (resp.code != HttpRespCode.Succ || resp is not ChargeCreateResponse created)
            {
                HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
                return;
            }
            chargeCreateResponse = created;
            var data = created.data;
            // An order flagged as a risk is refused with the same notice as a failed one, before
            // it reaches the ledger or opens a page.
            if (data == null || data.IsInRisk)
            {
                HelperFuncs.ShowNotification(FunctionDefine.FailedNotice);
                return;
            }
            var orderId = data.order_id ?? "";
            var key = PurchaseLedger.GameServerKey(orderId);
            // Recorded before the page opens, so the order is known by the time the user can pay.
            PurchaseLedger.Current?.LaunchGameServer(sold, orderId);
            currentOrderKey = key;
            // This route sets no order_no or currency, so they keep their defaults; the page
            // identifies the payment by order_id.
            OpenPayView(sold, new PayViewParams
            {
                order_id = orderId,
                url = data.url ?? "",
                charge_id = data.charge_id,
                sub_string = data.monitor?.sub_string ?? [],
                deposite_type = channel_key_paypal,
            });
        };
        request.Post();
    }

    private static void OpenPayView(ChargeMallResponse.Commodity sold, PayViewParams page) => PayViewCanvas.Instance?.Show(sold, page);

    public void ClosePanel() => GameObject.SetActive(false);

    public void CloseUI() => ClosePanel();

    public void OnCloseBtn() => ClosePanel();

    public void OnContactUsBtn() => SendServiceEmail();

    /// <summary>
    /// Opens the mail program with a prepared message: the details fill the template's first line,
    /// above the space for the user's question.
    /// </summary>
    public static void SendServiceEmail()
    {
        var details = string.Format(CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}",
            HelperFuncs.GetUserId(), Application.Version, Application.DeviceModel, Application.OperatingSystemText);
        var body = string.Format(CultureInfo.InvariantCulture, SupportEmailFormat, details);
        var address = "mailto:" + FunctionDefine.serverEmail + "?subject=Contact us&body=" + body;
        // AbsoluteUri escapes characters an address cannot hold, so "Contact us" is passed on as
        // "Contact%20us".
        Application.OpenUrl(new Uri(address).AbsoluteUri);
    }

    /// <summary>The answer as T, or null when it is not JSON of that shape (logged, never thrown).</summary>
    internal static T? Parse<T>(string text)
        where T : PayCenterResponse
    {
        // JsonException alone is turned into null. Callers treat null like a failed answer, so
        // unreadable text ends in their failure path; other exceptions pass through.
        try
        {
            return PayCenterResponse.ToObject<T>(text);
        }
        catch (JsonException e)
        {
            DebugLog.LogWarning("DepositInfoUI: unreadable answer (" + e.Message + ")");
            return null;
        }
    }
}
