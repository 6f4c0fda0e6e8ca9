/*
 * Points a pay centre request at the PayPal endpoint; the constructor adds no order parameters.
 */
namespace NetWorkPayC;

public class LaunchPaypalRequest : PayCenterRequest
{
    public LaunchPaypalRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payments/paypal";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}
