/*
 * Requests a token for one KYC level, answered as KYCTokenResponse.
 */
namespace NetWork;

public class KYCTokenRequest : HttpRequest
{
    public KYCTokenRequest(string kycLevel, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "kyc/token";
        AddParam("kyc_level", kycLevel);
    }
}
