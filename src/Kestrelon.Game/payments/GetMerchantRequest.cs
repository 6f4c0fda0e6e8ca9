/*
 * Asks the pay centre for the merchant of a group, sending the build code current at construction
 * as version.
 */
namespace NetWorkPayC;

public class GetMerchantRequest : PayCenterRequest
{
    public GetMerchantRequest(string group, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "pay/merchant";
        AddParam("group", group);
        AddParam("version", FunctionDefine.buildCode);
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}
