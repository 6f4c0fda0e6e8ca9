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

    public static void OnChargeSucc(ChargeMallResponse.Commodity commodity) => chargeSuccessCallBackParams1?.Invoke(commodity);

    /// <summary>Only the commodity reaches the listeners; the code, message and flag are the caller's record.</summary>
    public static void OnChargeFailed(ChargeMallResponse.Commodity commodity, int errorCode, string? errorMsg, bool isCallBack)
    {
        DebugLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "OnChargeFailed commondity id = {0}", commodity.id));
        chargeFailCallBackParams1?.Invoke(commodity);
    }
}
