/*
 * Carries the pay center's answer to an order query; at start PurchaseLedger stores its order
 * number and settles the order by comparing status with QueryOrderState.
 */
namespace NetWorkPayC;

public class QueryOrderResponse : PayCenterResponse
{
    public Data? data;

    public class Data
    {
        public string? request_id;
        public string? order_no;
        public string? app_order_id;
        public string? currency;
        public string? amount;
        public string? fee;
        public string? net_amount;
        public int status;
        public string? created_at;
        public string? pay_at;
    }
}
