/*
 * Requests charge/form/commit with a timeout of 150, adding no parameters here.
 */
namespace NetWork;

public class ChargeFormCommitRequest : HttpRequest
{
    public ChargeFormCommitRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/form/commit";
        timeout = 150;
    }
}
