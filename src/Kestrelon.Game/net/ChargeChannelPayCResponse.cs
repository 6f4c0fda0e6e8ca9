namespace NetWork;

public class ChargeChannelPayCResponse : Response
{
    public Data? data;

    public class Data
    {
        public List<string>? white_list;
        public Dictionary<string, List<string>>? channel_list;
    }

    /// <summary>One channel per key of the channel map, in the answer's order; names only.</summary>
    public List<ChargeChannel> ToChargeChannels()
    {
        var list = new List<ChargeChannel>();
        if (data?.channel_list == null)
            return list;
        foreach (var key in data.channel_list.Keys)
            list.Add(new ChargeChannel { name = key, method = "", merchant_id = "" });
        return list;
    }
}
