/*
 * Requests charge/mall, adding no parameters and keeping the base settings.
 */
namespace NetWork;

public class ChargeMallRequest : HttpRequest
{
    public ChargeMallRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/mall";
    }
}
