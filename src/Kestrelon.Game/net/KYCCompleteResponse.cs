/*
 * Gives "kyc/submit" answers their type; ResponseParser fills data from the JSON.
 */
namespace NetWork;

public class KYCCompleteResponse : Response
{
    public Data? data;

    public class Data
    {
        public int status;
        public int kyc_status;
    }
}
