namespace NetWork;

/// <summary>One payment attempt as the deposit screens start it.</summary>
public class DepositChargeData
{
    public string name = "";
    public string method = "";
    public string merchant_id = "";
    public string app_order_id = "";
    public double amount;
    public string call_back_url = "";
    public string currency = "";
    public int charge_id;
}

/// <summary>Record of a confirmed charge; part of the module's vocabulary, filled by nothing yet.</summary>
public class ChargeSuccInfo
{
    public ChargeMallResponse.Commodity? commodity;
    public string order_id = "";
    public double amount;
    public string revenue = "";
    public string purchase_name = "";
    public int isSendAdjustEvent;
    public double adjustAmount;
    public ChargeMallResponse.Commodity? recommend;
}
