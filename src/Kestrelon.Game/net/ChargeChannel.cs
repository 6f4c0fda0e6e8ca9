/*
 * Describes one channel; ChargeChannelPayCResponse fills in just the name.
 */
namespace NetWork;

public class ChargeChannel
{
    public string? name;
    public string? method;
    public string? merchant_id;
}
