using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Tests;

public class LoggingTests
{
    private sealed class CaptureProvider : ILoggerProvider
    {
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Capture(this);

        public void Dispose()
        {
        }

        private sealed class Capture(CaptureProvider owner) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner.Lines.Enqueue(formatter(state, exception) + " " + exception);
        }
    }

    [Fact]
    public async Task No_card_number_key_or_signing_string_reaches_the_log()
    {
        var capture = new CaptureProvider();
        await using var sandbox = await TestSandbox.StartAsync(o => o.ConfigureLogging = logging =>
        {
            logging.SetMinimumLevel(LogLevel.Trace);
            logging.AddProvider(capture);
        });
        foreach (var card in new[] { "4242424242424242", "4000000000003220", "4000000000000002", "5555555555554444", "4242424242424241" })
        {
            await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), card).Post());
            await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), card).Post(s => s[..^1] + "x"));
        }

        await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form());
        await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form(tamper: s => "0" + s[1..]));

        var log = string.Join("\n", capture.Lines);
        Assert.Contains("refused", log); // the log is on and captured
        foreach (var forbidden in new[]
        {
            "4242424242424242", "4000000000003220", "4000000000000002", "5555555555554444", "4242424242424241",
            sandbox.Keys.AppSecret, sandbox.Keys.AuthKey, sandbox.Keys.MessageEncryptKey, "card_number", "signature=",
        })
        {
            Assert.DoesNotContain(forbidden, log);
        }
    }
}
