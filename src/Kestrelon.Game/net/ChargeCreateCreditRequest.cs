/*
 * Sets the path charge/create/credit_card; parameters are not added here.
 */
namespace NetWork;

public class ChargeCreateCreditRequest : HttpRequest
{
    public ChargeCreateCreditRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "charge/create/credit_card";
    }
}
