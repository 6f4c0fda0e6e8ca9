/*
 * Points a pay centre request at the credit card endpoint; the constructor adds no card
 * parameters.
 */
namespace NetWorkPayC;

public class LaunchCreditCardRequest : PayCenterRequest
{
    public LaunchCreditCardRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "payments/credit_card";
        repeat = 5;
        repeatSpace = 1.0f;
        timeout = 30;
    }
}
