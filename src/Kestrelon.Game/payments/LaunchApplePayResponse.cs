/*
 * Carries the Apple Pay order numbers, step and status, with no page address or monitor.
 */
namespace NetWorkPayC;

public class LaunchApplePayResponse : PayCenterResponse
{
    public Data? data;

    public class Data
    {
        public string? step;
        public string? order_no;
        public string? app_order_id;
        public int status;
    }
}
