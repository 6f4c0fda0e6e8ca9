/*
 * Claims the reward for a KYC level, sending up to three times with one-second pauses after
 * failures.
 */
namespace NetWork;

public class KYCOptionalGetRewardRequest : HttpRequest
{
    public KYCOptionalGetRewardRequest(string kycLevel, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "kyc/reward";
        AddParam("kyc_level", kycLevel);
        repeat = 3;
        repeatSpace = 1.0f;
    }
}
