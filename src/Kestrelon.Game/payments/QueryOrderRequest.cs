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

    private QueryOrderRequest(delegate_OnResult? OnResult)
        : base(OnResult)
    {
        api = "client/orders/query";
        repeat = 5;
        repeatSpace = 2.0f;
        timeout = 60;
    }

    /// <summary>
    /// The query of an order whose launch answer never arrived: by the client's own order id, which the
    /// pay center keeps with the order.
    /// </summary>
    public static QueryOrderRequest ByAppOrderId(string app_order_id, delegate_OnResult? OnResult)
    {
        var request = new QueryOrderRequest(OnResult);
        request.AddParam("app_order_id", app_order_id);
        return request;
    }
}
