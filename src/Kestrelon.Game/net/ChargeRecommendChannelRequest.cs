/*
 * Requests charge/recommend/channel, adding no parameters and keeping the base settings.
 */
namespace NetWork;

public class ChargeRecommendChannelRequest : HttpRequest
{
    public ChargeRecommendChannelRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/recommend/channel";
    }
}
