namespace NetWork;

public class KYCOptionalInfoResponse : Response
{
    public Data? data;

    public class Data
    {
        public string? token;
        public string? kyc_level;
        public int status;
        public int need_kyc;
        public int reward_bonus;
        public int kyc_type;
        public int kyc_source;
        public bool is_artificial;
    }
}
