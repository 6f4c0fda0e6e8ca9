/*
 * Gives "kyc/token" answers their type; ResponseParser fills data from the JSON.
 */
namespace NetWork;

public class KYCTokenResponse : Response
{
    public Data? data;

    public class Data
    {
        public int status;
        public string? token;
    }
}
