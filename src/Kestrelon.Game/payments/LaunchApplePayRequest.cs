/*
 * Points a pay centre request at the Apple Pay endpoint; the constructor adds no order parameters.
 */
namespace NetWorkPayC;

public class LaunchApplePayRequest : PayCenterRequest
{
    public LaunchApplePayRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payments/apple_pay";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}
