/*
 * Requests charge/channel, adding no parameters and keeping the base settings.
 */
namespace NetWork;

public class ChargeChannelRequest : HttpRequest
{
    public ChargeChannelRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/channel";
    }
}
