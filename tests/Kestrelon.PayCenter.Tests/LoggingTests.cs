/*
 * Sends good, tampered and misdirected requests to a sandbox whose whole log is captured, then
 * searches that log for card numbers, keys and signing material. All traffic must come before the
 * log is read, since capture.All is a snapshot of the lines so far.
 */
namespace Kestrelon.PayCenter.Tests;

public class LoggingTests
{
    [Fact]
    public async Task No_card_number_key_or_signing_string_reaches_the_log()
    {
        var capture = new LogCapture();
        await using var sandbox = await TestSandbox.StartAsync(capture.Attach);
        foreach (var card in new[] { "4242424242424242", "4000000000003220", "4000000000000002", "5555555555554444", "4242424242424241" })
        {
            await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), card).Post());
            // Replaces the last character of the signature, to take the refusal path with the card
            // number in the body.
            await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), card).Post(s => s[..^1] + "x"));
        }

        // Over GET, with the card in the query string: refused before anything reads it.
        var overGet = await sandbox.SendJson(sandbox.CardLaunch(TestSandbox.NewAppOrderId(), "4242424242424242").Get());
        Assert.Equal("request refused", (string)overGet["error"]!["error_msg"]!);
        var gameServerGet = sandbox.GameServer("charge/form/commit").Add("card_number", "4242424242424242");
        var rendered = gameServerGet.Render(out var signature);
        // The game server route refuses the GET with code 1099, again with the card number in the
        // address.
        Assert.Equal(1099, (int)(await sandbox.SendJson(new HttpRequestMessage(HttpMethod.Get, "api/charge/form/commit?" + WireClient.Query(rendered, signature))))["code"]!);

        await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form());
        // Changes the first character of the signature, the game server's counterpart to the
        // tampered launches above.
        await sandbox.SendJson(sandbox.GameServer("charge/create/").Add("name", "paypal").Add("charge_id", "1").Form(tamper: s => "0" + s[1..]));

        var log = capture.All;
        Assert.Contains("refused", log); // the log is on and captured
        // Besides the values themselves, the field name, "signature=" and even a bare "?" are
        // forbidden, so a logged query string fails the test whatever it holds.
        foreach (var forbidden in new[]
        {
            "4242424242424242", "4000000000003220", "4000000000000002", "5555555555554444", "4242424242424241",
            sandbox.Keys.AppSecret, sandbox.Keys.AuthKey, sandbox.Keys.MessageEncryptKey, "card_number", "signature=", "?",
        })
        {
            Assert.DoesNotContain(forbidden, log);
        }
    }
}
