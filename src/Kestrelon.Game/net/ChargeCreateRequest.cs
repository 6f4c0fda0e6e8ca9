/*
 * Requests charge/create/ followed by the method, sending the channel's name and the charge id.
 */
namespace NetWork;

public class ChargeCreateRequest : HttpRequest
{
    public ChargeCreateRequest(string _method, string _channel, int charge_id, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/create/" + _method;
        // The path varies with the method, so a parser is ensured for this exact path.
        ResponseParser.EnsureChargeCreateParser(api);
        AddParam("name", _channel);
        AddParam("charge_id", charge_id);
    }
}
