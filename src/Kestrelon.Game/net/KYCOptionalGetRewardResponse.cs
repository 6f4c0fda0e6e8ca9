/*
 * Gives "kyc/reward" answers their type; ResponseParser fills data from the JSON.
 */
namespace NetWork;

public class KYCOptionalGetRewardResponse : Response
{
    public Data? data;

    public class Data
    {
        public int status;
        public int reward_bonus;
    }
}
