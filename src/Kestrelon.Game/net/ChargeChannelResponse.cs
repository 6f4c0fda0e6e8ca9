/*
 * Carries the channels as a list directly under data.
 */
namespace NetWork;

public class ChargeChannelResponse : Response
{
    public List<ChargeChannel>? data;
}
