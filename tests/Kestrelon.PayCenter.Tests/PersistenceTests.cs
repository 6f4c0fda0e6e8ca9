/*
 * Checks that orders and the record of used requests outlive a restart, and that an order settles
 * only once under contention. Two tests drive a running sandbox over HTTP, launching a PayPal
 * order and pressing its checkout page. The third calls the order store directly on a temporary
 * database, where the winners of the race can be counted.
 */
namespace Kestrelon.PayCenter.Tests;

public class PersistenceTests
{
    [Fact]
    public async Task A_restart_keeps_a_paid_order_and_the_seen_nonces()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var call = sandbox.PaypalLaunch(TestSandbox.NewAppOrderId());
        var rendered = call.Render(out var signature);
        rendered.Add(new("signature", signature));
        // A request message can be sent only once, so each call wraps the same signed pairs in a
        // new one. Both sends therefore carry the same timestamp and signature.
        HttpRequestMessage Copy() => new(HttpMethod.Post, "api/v1/payments/paypal") { Content = new FormUrlEncodedContent(rendered) };
        var launch = await sandbox.SendJson(Copy());
        var orderNo = (string)launch["data"]!["order_no"]!;
        await sandbox.Press($"/sandbox/checkout/{orderNo}/pay");

        await sandbox.RestartAsync();

        Assert.Equal(3, (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!);
        var replay = await sandbox.SendJson(Copy());
        Assert.Equal(0, (int)replay["status"]!);
    }

    [Fact]
    public async Task Two_concurrent_pays_settle_once()
    {
        await using var sandbox = await TestSandbox.StartAsync();
        var launch = await sandbox.SendJson(sandbox.PaypalLaunch(TestSandbox.NewAppOrderId()).Post());
        var orderNo = (string)launch["data"]!["order_no"]!;

        // Pays and cancels race; every redirect must report the one state the order settled in.
        var presses = Enumerable.Range(0, 16)
            .Select(i => sandbox.Press($"/sandbox/checkout/{orderNo}/{(i % 2 == 0 ? "pay" : "cancel")}"))
            .ToArray();
        var locations = await Task.WhenAll(presses);
        Assert.Single(locations.Distinct());
        var final = (int)(await sandbox.QueryOrder(orderNo))["data"]!["status"]!;
        Assert.Contains(final, new[] { 3, 9 });
    }

    [Fact]
    public async Task Concurrent_settlements_make_one_transition_in_the_store()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrelon-paycenter-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new Storage.OrderStore(Path.Combine(folder, "orders.db"), TimeProvider.System,
                new Storage.StorageHealth(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance), new Storage.OneTimeCodes(new string('s', 32)));
            store.CreateOrGet(new Storage.Order
            {
                OrderNo = "PC1", Route = "paycenter", Channel = "paypal", Amount = "1.00", Step = "webview", Status = 1,
                CreatedAt = WireClient.Now,
            });
            var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => store.TrySettle("PC1", 3))));
            Assert.Equal(1, results.Count(r => r));
            // Each event is a pair of old and new status: -1 to 1 is the creation, 1 to 3 the one
            // settlement. The seven losing calls left no event.
            Assert.Equal([(-1, 1), (1, 3)], store.Events("PC1"));
            Assert.False(store.TrySettle("PC1", 9));
        }
        finally
        {
            // Pooled connections can keep the database file open after the store is disposed,
            // which on some systems blocks the delete below.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
