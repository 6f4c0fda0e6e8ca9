/*
 * Asks "kyc/status" about one KYC level, answered as KYCStatusResponse.
 */
namespace NetWork;

public class KYCStatusRequest : HttpRequest
{
    public KYCStatusRequest(string kycLevel, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "kyc/status";
        AddParam("kyc_level", kycLevel);
    }
}
