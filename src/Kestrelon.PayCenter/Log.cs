/*
 * Declares the service's log messages as partial methods whose bodies the logging source generator
 * writes, each checking that its level is enabled before logging. Placeholders bind to parameters
 * by name, ignoring case, so rename both together. Event ids must stay unique within the class.
 */
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter;

/// <summary>Every log line of the service. None carries a key, a signing string or a card number.</summary>
internal static partial class Log
{
    /// <summary>
    /// Written from the ApplicationStarted callback, so the server is already listening when it
    /// appears.
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "Pay center sandbox ready; orders in {Database}")]
    public static partial void Ready(ILogger logger, string database);

    [LoggerMessage(2, LogLevel.Information, "Game server refused a request to {Api}: {Reason}")]
    public static partial void GameServerRefused(ILogger logger, string api, string reason);

    [LoggerMessage(3, LogLevel.Information, "Pay center refused a request to {Api}: {Reason}")]
    public static partial void PayCenterRefused(ILogger logger, string api, string reason);

    [LoggerMessage(4, LogLevel.Information, "Created {Route} order {Order} on channel {Channel} with step {Step}")]
    public static partial void OrderCreated(ILogger logger, string route, string order, string channel, string step);

    [LoggerMessage(5, LogLevel.Information, "Order {Order} settled with status {Status}")]
    public static partial void OrderSettled(ILogger logger, string order, int status);

    [LoggerMessage(6, LogLevel.Error, "Storage fault, refusing every payment request until it clears: {Reason}")]
    public static partial void StorageFault(ILogger logger, string reason);

    [LoggerMessage(7, LogLevel.Information, "Storage fault cleared; taking payment requests again")]
    public static partial void StorageRecovered(ILogger logger);

    /// <summary>
    /// Called from a finally block, so a request that throws is logged too, with the status held at
    /// that moment.
    /// </summary>
    [LoggerMessage(8, LogLevel.Debug, "{Method} {Path} answered {Status} in {Milliseconds} ms")]
    public static partial void RequestLine(ILogger logger, string method, string path, int status, long milliseconds);

    /// <summary>
    /// Written after start only if a bound address is not loopback; lists just those addresses,
    /// comma-separated.
    /// </summary>
    [LoggerMessage(9, LogLevel.Warning, "Listening beyond loopback on {Addresses}: anyone who can reach them can create and settle sandbox orders")]
    public static partial void BeyondLoopback(ILogger logger, string addresses);
}
