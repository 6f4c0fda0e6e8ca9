/*
 * Builds the texts that WebPipeManager.DoResponse logs and stores in Response.error: one for
 * exchanges that did not finish, one for finished exchanges with a status outside 2xx.
 */
using System.Globalization;

namespace NetWork;

public static class WebPipe
{
    /// <summary>Error texts for failed exchanges.</summary>
    public static class HTTPHelper
    {
        public static string ToRequestErrorString(WebExchange exchange)
        {
            // The state is printed by name, as in "result=TimedOut, error=...", followed by
            // message and stack trace.
            var e = exchange.Exception;
            var error = e == null ? "No Exception" : e.Message + "\n" + e.StackTrace;
            return string.Format(CultureInfo.InvariantCulture, "result={0}, error={1}", exchange.State, error);
        }

        public static string ToHTTPResponseErrorString(WebExchange exchange) =>
            string.Format(CultureInfo.InvariantCulture, "Request Successfully, but server error. Status Code: {0}-{1}, Text: {2}",
                exchange.StatusCode, exchange.StatusMessage, exchange.BodyText);
    }
}
