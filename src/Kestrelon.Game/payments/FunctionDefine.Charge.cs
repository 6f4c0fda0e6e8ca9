using NetWork;

namespace Kestrelon.Game;

// The two charge callbacks of the deposit module: the shop listens, the payment screens raise them.
public partial class FunctionDefine
{
    /// <summary>The one notice a player sees for every failed payment step.</summary>
    public const string FailedNotice = "<color=#00FFDFFF>Failed</color>";

    public static CallbackDef.OnCallBackParams1_Commodity? chargeSuccessCallBackParams1;
    public static CallbackDef.OnCallBackParams1_Commodity? chargeFailCallBackParams1;

    public static void AddChargeSuccCallback(CallbackDef.OnCallBackParams1_Commodity callback) => chargeSuccessCallBackParams1 += callback;

    public static void RemoveChargeSuccCallback(CallbackDef.OnCallBackParams1_Commodity callback) => chargeSuccessCallBackParams1 -= callback;

    public static void AddChargeFailCallback(CallbackDef.OnCallBackParams1_Commodity callback) => chargeFailCallBackParams1 += callback;

    public static void RemoveChargeFailCallback(CallbackDef.OnCallBackParams1_Commodity callback) => chargeFailCallBackParams1 -= callback;

    /// <summary>
    /// A payment was confirmed paid by the server's answer. The grant is bound to its order in the purchase
    /// ledger (<paramref name="orderKey"/>, or the newest open order of the commodity), so an order confirmed
    /// twice — by the web view and an order query, or again after a restart — is granted once; with nobody
    /// listening yet the order stays open and the next start grants it.
    /// </summary>
    public static void OnChargeSucc(ChargeMallResponse.Commodity commodity) => OnChargeSucc(commodity, null);

    public static void OnChargeSucc(ChargeMallResponse.Commodity commodity, string? orderKey)
    {
        if (PurchaseLedger.Current is { } ledger)
            ledger.Apply(commodity, orderKey, () => RaiseSuccess(commodity), chargeSuccessCallBackParams1 != null);
        else
            RaiseSuccess(commodity);
    }

    /// <summary>Raises the success callback without the ledger; the ledger calls it once per order.</summary>
    internal static void RaiseSuccess(ChargeMallResponse.Commodity commodity) => chargeSuccessCallBackParams1?.Invoke(commodity);

    /// <summary>Only the commodity reaches the listeners; the code, message and flag are the caller's record.</summary>
    public static void OnChargeFailed(ChargeMallResponse.Commodity commodity, int errorCode, string? errorMsg, bool isCallBack)
    {
        DebugLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnChargeFailed commondity id = {0}", commodity.id));
        chargeFailCallBackParams1?.Invoke(commodity);
    }
}
