/*
 * Collects log lines in memory so that a test can search them: Attach goes in as the options hook,
 * the loggers made by CreateLogger all write to one concurrent queue, and All joins it into one
 * text.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Tests;

/// <summary>Every log line the service writes, at every level, with its level.</summary>
internal sealed class LogCapture : ILoggerProvider
{
    public ConcurrentQueue<(LogLevel Level, string Category, string Text)> Lines { get; } = new();

    public string All => string.Join("\n", Lines.Select(l => l.Category + ": " + l.Text));

    /// <summary>The options hook that sends everything, Trace included, here.</summary>
    public void Attach(SandboxOptions options) => options.ConfigureLogging = logging =>
    {
        // Without this the default minimum level would drop Trace and Debug lines before they got
        // here.
        logging.SetMinimumLevel(LogLevel.Trace);
        logging.AddProvider(this);
    };

    public ILogger CreateLogger(string categoryName) => new Capture(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Capture(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Adds the exception's full text to the message, so a secret inside an exception is found
        /// too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Lines.Enqueue((logLevel, category, formatter(state, exception) + " " + exception));
    }
}
