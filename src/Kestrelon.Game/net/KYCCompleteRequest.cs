/*
 * Submits a KYC level and type to "kyc/submit"; ResponseParser types the answer as
 * KYCCompleteResponse.
 */
namespace NetWork;

public class KYCCompleteRequest : HttpRequest
{
    public KYCCompleteRequest(string kycLevel, int authType, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "kyc/submit";
        AddParam("kyc_level", kycLevel);
        AddParam("kyc_type", authType);
    }
}
