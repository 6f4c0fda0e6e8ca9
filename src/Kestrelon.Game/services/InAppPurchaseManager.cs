using NetWork;

namespace Kestrelon.Game;

/// <summary>
/// The shop's purchase back end: turns a gem pack or a cash tower into a deposit commodity, opens the
/// deposit panel with it, and grants the product when the deposit module reports the charge paid.
/// There is no app store; the store-style operations do nothing.
/// </summary>
public sealed class InAppPurchaseManager : Behaviour
{
    public const string GemsKey = "2";

    /// <summary>The first line of the notice a player sees when a payment went through.</summary>
    public const string PaidText = "<color=#00FFDFFF>Payment complete</color>";

    internal static InAppPurchaseManager? instance;

    public static InAppPurchaseManager? Instance => instance;

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
        Invoke(nameof(Init), 1f);
    }

    protected override void OnDestroy()
    {
        FunctionDefine.RemoveChargeSuccCallback(OnChargeSucc);
        FunctionDefine.RemoveChargeFailCallback(OnChargeFailed);
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>Subscribes once (a second run never doubles it), then settles the orders an earlier run left open.</summary>
    public void Init()
    {
        FunctionDefine.RemoveChargeSuccCallback(OnChargeSucc);
        FunctionDefine.RemoveChargeFailCallback(OnChargeFailed);
        FunctionDefine.AddChargeSuccCallback(OnChargeSucc);
        FunctionDefine.AddChargeFailCallback(OnChargeFailed);
        if (instance == this)
            PurchaseLedger.Current?.Recover(FunctionDefine.RaiseSuccess);
    }

    public static ChargeMallResponse.Commodity Commodity(SHOP.SellingProduct product, float dollars) => new()
    {
        id = product.Index,
        amount = dollars,
        extra_items = new Dictionary<string, double> { [GemsKey] = product.iValueToAdd },
        posision = product.Index,
    };

    public void BuyProductID(GEM_PACK pack)
    {
        if (TheDataManager.Instance?.SELLING_GEMPACK_MANAGER.Get(pack) is { } data)
            Open(Commodity(data, data.fPrice));
    }

    public void BuyProductID(TOWER tower)
    {
        if (TheDataManager.Instance?.SELLING_TOWER_MANAGER.Get(tower) is { } data)
            Open(Commodity(data, data._priceCash));
    }

    /// <summary>Store product ids are not used: every purchase goes through the deposit panel.</summary>
    public void BuyProductID(string productId)
    {
    }

    private static void Open(ChargeMallResponse.Commodity commodity)
    {
        DepositInfoUI.Instance?.Show(commodity);
        ThePopupManager.Instance?.HideAllPopup();
    }

    /// <summary>Gem packs are searched first, so a tower sharing a pack's index is granted as that pack.</summary>
    public void OnChargeSucc(ChargeMallResponse.Commodity commodity)
    {
        var manager = TheDataManager.Instance;
        if (manager == null)
            return;
        if (manager.SELLING_GEMPACK_MANAGER.Get(commodity.id) is { } pack)
        {
            pack.Get();
            HelperFuncs.ShowNotification(PaidText + "\n+" + pack.iValueToAdd.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gems");
        }
        else if (manager.SELLING_TOWER_MANAGER.Get(commodity.id) is { } tower)
        {
            tower.Get();
            HelperFuncs.ShowNotification(PaidText + "\n" + tower.strName + " unlocked");
        }
    }

    public void OnChargeFailed(ChargeMallResponse.Commodity commodity)
    {
    }

    public void InitializePurchasing()
    {
    }

    public bool IsInitialized() => false;

    public void RestorePurchases() => DebugLog.Log("RestorePurchases FAIL. Not initialized.");

    /// <summary>
    /// What granting the product changes, read now: the record's gems for a gem pack, 1 or 0 for a tower's
    /// unlock flag, -1 for an unknown id. The purchase ledger compares it across a kill.
    /// </summary>
    public static long GrantState(int productIndex)
    {
        var manager = TheDataManager.Instance;
        if (manager == null)
            return -1;
        if (manager.SELLING_GEMPACK_MANAGER.Get(productIndex) != null)
            return TheDataManager.THE_PLAYER_DATA.GEM;
        if (manager.SELLING_TOWER_MANAGER.Get(productIndex) is { } tower)
            return TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(tower.eTower) ? 1 : 0;
        return -1;
    }
}
