/*
 * Requests payment/user/channel with a timeout of 15, without adding parameters.
 */
namespace NetWork;

public class ChargeChannelPayCRequest : HttpRequest
{
    public ChargeChannelPayCRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payment/user/channel";
        timeout = 15;
    }
}
