/*
 * Requests payment/order for one charge on a named channel.
 */
namespace NetWork;

public class CraeteOrderPayCRequest : HttpRequest
{
    public CraeteOrderPayCRequest(string name, int charge_id, int use_channel_recommend, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payment/order";
        AddParam("name", name);
        AddParam("charge_id", charge_id);
        AddParam("use_channel_recommend", use_channel_recommend);
        // Drawn anew per request object, so building a second request gives another session id.
        AddParam("session_id", HelperFuncs.CreateRandomIds(32));
    }
}
