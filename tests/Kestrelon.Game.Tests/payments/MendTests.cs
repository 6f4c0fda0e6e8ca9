/*
 * Covers the server check and the device model. The first test runs ServerCheck.Run against a
 * loopback server and inspects both the report and the requests received; the second aims it at an
 * address expected not to answer. The third reads the JSON built for an order.
 */
using Kestrelon.Engine;
using Kestrelon.Game.Tests.Net;
using NetWork;

namespace Kestrelon.Game.Tests.Payments;

public sealed class MendTests
{
    [Fact]
    public void Check_servers_goes_through_the_transports_and_sends_their_headers()
    {
        using var server = new LoopbackServer();
        // The two servers use different envelopes: paths under /api/v1/ succeed with status 1, the
        // others with code 0.
        server.Handler = seen => (200, seen.Path.Contains("/api/v1/", StringComparison.Ordinal)
            ? "{\"info\":\"\",\"status\":1,\"error\":null,\"data\":{}}"
            : "{\"code\":0,\"message\":\"\",\"data\":{\"list\":[]}}");
        using var output = new StringWriter();
        var code = ServerCheck.Run(new DepositSettings { payCenterUrl = server.BaseUrl }, output, timeoutSeconds: 30);

        // The report is passed as the assertion message, so a failing run shows what the check
        // printed.
        Assert.True(code == 0, output.ToString());
        var game = Assert.Single(server.Requests, r => r.Path.EndsWith("/api/charge/mall", StringComparison.Ordinal));
        Assert.Equal(Application.Version, game.Headers["AppVer"]);
        Assert.Equal(Application.Platform, game.Headers["AppPlatform"]);
        Assert.NotNull(game.Headers["OrvoVer"]);
        Assert.Single(server.Requests, r => r.Path.EndsWith("/api/v1/pay/merchant", StringComparison.Ordinal));
        Assert.EndsWith("ok", output.ToString().Trim(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_servers_reports_a_server_that_does_not_answer()
    {
        using var output = new StringWriter();
        // Nothing is expected to listen on this loopback port; the run must end with exit code 1
        // and print FAILED.
        var code = ServerCheck.Run(new DepositSettings { payCenterUrl = "http://127.0.0.1:9" }, output, timeoutSeconds: 30);
        Assert.Equal(1, code);
        Assert.Contains("FAILED", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_device_model_sent_to_the_servers_does_not_carry_the_computer_name()
    {
        using var host = new Core.TestGame(persistentObjects: false);
        var json = new CraeteOrderPayCResponse.Data().GetExtraParamJson();
        Assert.Contains("\"device_model\":\"" + Application.DeviceModel + "\"", json, StringComparison.Ordinal);
        Assert.Contains(" desktop ", Application.DeviceModel, StringComparison.Ordinal);
        // Case is ignored, so a change of letter case cannot hide the computer name.
        Assert.DoesNotContain(Environment.MachineName, Application.DeviceModel, StringComparison.OrdinalIgnoreCase);
    }
}
