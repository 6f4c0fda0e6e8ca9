namespace NetWorkPayC;

public class QueryOrderRequest : PayCenterRequest
{
    public QueryOrderRequest(string order_no, delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "client/orders/query";
        AddParam("order_no", order_no);
        repeat = 5;
        repeatSpace = 2.0f;
        timeout = 60;
    }
}
