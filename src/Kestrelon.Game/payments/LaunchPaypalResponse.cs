/*
 * Carries the PayPal order numbers and status, the page address, and the monitor with its address
 * fragments.
 */
namespace NetWorkPayC;

public class LaunchPaypalResponse : PayCenterResponse
{
    public Data? data;

    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public string? url;
        public int status;
        public Monitor? monitor;
    }
}
