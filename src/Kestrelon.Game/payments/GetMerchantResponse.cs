/*
 * Carries the merchant's id, gateway and group inside data, which is null until something assigns
 * it.
 */
namespace NetWorkPayC;

public class GetMerchantResponse : PayCenterResponse
{
    public Data? data;

    public class Monitor
    {
        public List<string>? sub_string;
    }

    public class Data
    {
        public int id;
        public string? merchant_id;
        public string? gateway;
        public string? group;
    }
}
