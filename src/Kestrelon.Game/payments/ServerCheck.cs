using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The set-up check behind "--check-servers": one signed merchant query to the pay center and one signed
/// mall request to the game server with the configured keys, sent through the game's own transports (so
/// with their default headers, signatures and address rules) in a headless host. Prints one line per
/// server and returns the exit code (0 when both answered with success, 1 otherwise).
/// </summary>
public static class ServerCheck
{
    private const float Step = 1f / 60f;

    public static int Run(DepositSettings settings, TextWriter output, double timeoutSeconds = 60)
    {
        FunctionDefine.Apply(settings);
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        if (settings.payCenterUrl.Length == 0)
        {
            output.WriteLine("no pay-center address: set payCenterUrl in " + DepositSettings.FileName + ", Kestrelon__payCenterUrl or --pay-center URL");
            return 1;
        }

        var host = GameHost.CreateHeadless();
        try
        {
            new GameObject("FunctionDefine").AddComponent<FunctionDefine>();
            new GameObject("WebPipeManager").AddComponent<WebPipeManager>();
            new GameObject("WebPipePayCenterManager").AddComponent<WebPipePayCenterManager>();
            host.Step(Step);

            string? payAnswer = null;
            var merchant = new GetMerchantRequest("default", t => payAnswer = t) { repeat = 1 };
            Response? gameAnswer = null;
            var mall = new ChargeMallRequest(r => gameAnswer = r) { needLog = 0, repeat = 1 };
            merchant.Post();
            mall.Post();

            var clock = Stopwatch.StartNew();
            host.Step(Step);
            while (clock.Elapsed.TotalSeconds < timeoutSeconds
                && ((payAnswer == null && WebPipePayCenterManager.uniqueAPIs.Contains(merchant.api))
                    || (gameAnswer == null && WebPipeManager.uniqueAPIs.Contains(mall.api))))
            {
                // The answers arrive on the thread pool and are handed over at the next step.
                Task.Delay(5).GetAwaiter().GetResult();
                host.Step(Step);
            }

            var payUrl = WebPipePayCenterManager.APIURL + "/" + merchant.api;
            var payStatus = payAnswer == null ? null : ReadInt(payAnswer, "status");
            var payOk = payStatus == 1;
            Print(output, "pay center", payUrl, "status", payStatus, payOk);

            var gameUrl = WebPipeManager.GSAPIURL + "/" + mall.api;
            var gameOk = gameAnswer?.code == HttpRespCode.Succ;
            Print(output, "game server", gameUrl, "code", gameAnswer?.code, gameOk);
            return payOk && gameOk ? 0 : 1;
        }
        finally
        {
            host.Shutdown();
        }
    }

    private static void Print(TextWriter output, string label, string url, string member, int? value, bool ok) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: POST {1} -> {2}={3} {4}",
            label, url, member, value?.ToString(CultureInfo.InvariantCulture) ?? "(no answer)", ok ? "ok" : "FAILED"));

    private static int? ReadInt(string body, string member)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(member, out var v)
                && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
