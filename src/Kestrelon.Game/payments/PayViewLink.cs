using NetWork;

namespace Kestrelon.Game;

/// <summary>
/// A payment page to open in the payment web view, as the deposit screens hand it over. The web view's
/// panel sets <see cref="Open"/> when it starts; without one the page is opened in the system browser
/// and the order is asked for when the window comes back to the front.
/// </summary>
public sealed class PayViewPage
{
    public string order_no = "";
    public string order_id = "";
    public string url = "";
    public int charge_id;
    public List<string> sub_string = [];
    public List<JavaScript> javascripts = [];
    public string deposite_type = "";
    public string currency = "";
}

public static class PayViewLink
{
    public static Action<ChargeMallResponse.Commodity, PayViewPage>? Open;
}
