using NetWork;

namespace Kestrelon.Game;

/// <summary>One payment's parameters for the web view, filled by the screen that opens it.</summary>
public class PayViewParams
{
    /// <summary>"paypal" or "credit_card": which panel opened the view.</summary>
    public string deposite_type = "";
    public int charge_id;

    /// <summary>The client order id (pay-center route) or the game server's order id (game-server route).</summary>
    public string order_id = "";

    /// <summary>The pay center's order number; "" in the game-server route.</summary>
    public string order_no = "";
    public string channel = "";
    public string url = "";
    public string currency = "";

    /// <summary>End-of-payment markers: address fragments.</summary>
    public List<string> sub_string = [];
    public List<JavaScript> javascripts = [];

    public string Currency => string.IsNullOrEmpty(currency) ? "USD" : currency;

    /// <summary>The channel, else the part of the order id before its last "_" (when that is not its first character).</summary>
    public string ChannelName()
    {
        if (!string.IsNullOrEmpty(channel))
            return channel;
        var i = order_id.LastIndexOf('_');
        return i > 0 ? order_id[..i] : "";
    }
}
