/*
 * Carries one channel and its form fields, using its own Field type separate from the credit
 * response's.
 */
namespace NetWork;

public class ChargeRecommendChannelResponse : Response
{
    public Data? data;

    public class Field
    {
        public string? key;
        public string? type;
        public string? title;
        public string? placeholder;
    }

    public class Data
    {
        public string? channel;
        public List<Field>? fields;
    }
}
