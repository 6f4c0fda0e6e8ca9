/*
 * Asks "kyc/info" about one KYC level; ResponseParser types the answer as KYCOptionalInfoResponse.
 */
namespace NetWork;

public class KYCOptionalInfoRequest : HttpRequest
{
    public KYCOptionalInfoRequest(string kycLevel, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "kyc/info";
        AddParam("kyc_level", kycLevel);
    }
}
