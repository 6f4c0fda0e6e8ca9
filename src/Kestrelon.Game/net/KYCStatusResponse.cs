/*
 * Gives "kyc/status" answers their type; ResponseParser fills data from the JSON.
 */
namespace NetWork;

public class KYCStatusResponse : Response
{
    public Data? data;

    public class Data
    {
        public int status;
        public string? kyc_level;
    }
}
