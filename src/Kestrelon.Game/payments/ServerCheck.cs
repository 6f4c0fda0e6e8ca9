using System.Globalization;
using System.Text.Json;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The set-up check behind "--check-servers": one signed merchant query to the pay center and one signed
/// mall request to the game server with the configured keys. Prints one line per server and returns the
/// exit code (0 when both answered with success, 1 otherwise). Runs outside the game loop.
/// </summary>
public static class ServerCheck
{
    public static async Task<int> RunAsync(DepositSettings settings, TextWriter output, CancellationToken cancel = default)
    {
        FunctionDefine.Apply(settings);
        ServerTimeTool.Set(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        if (settings.payCenterUrl.Length == 0)
        {
            output.WriteLine("no pay-center address: set payCenterUrl in " + DepositSettings.FileName + ", Kestrelon__payCenterUrl or --pay-center URL");
            return 1;
        }
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };

        var merchant = new GetMerchantRequest("default", null);
        var form = new WebForm();
        merchant.SetWebPipeFields(form);
        var payUrl = settings.payCenterUrl + "/api/" + WebPipePayCenterManager.APIVersion + "/" + merchant.api;
        var payOk = await Check(client, "pay center", payUrl, form, "status", v => v == 1, output, cancel).ConfigureAwait(false);

        var mall = new ChargeMallRequest(null) { needLog = 0 };
        form = new WebForm();
        mall.SetWebPipeFields(form);
        var gameUrl = settings.payCenterUrl + "/api/" + mall.api;
        var gameOk = await Check(client, "game server", gameUrl, form, "code", v => v == 0, output, cancel).ConfigureAwait(false);

        return payOk && gameOk ? 0 : 1;
    }

    private static async Task<bool> Check(HttpClient client, string label, string url, WebForm form, string member,
        Func<int, bool> success, TextWriter output, CancellationToken cancel)
    {
        if (!DepositSettings.IsAllowedBaseUrl(url, out var why))
        {
            output.WriteLine(label + ": " + url + " refused (" + why + ")");
            return false;
        }
        try
        {
            using var content = form.ToContent();
            using var resp = await client.PostAsync(url, content, cancel).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            var value = ReadInt(body, member);
            var status = (int)resp.StatusCode;
            var ok = resp.IsSuccessStatusCode && value.HasValue && success(value.Value);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: POST {1} -> HTTP {2}, {3}={4} {5}",
                label, url, status, member, value?.ToString(CultureInfo.InvariantCulture) ?? "(none)", ok ? "ok" : "FAILED"));
            return ok;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            output.WriteLine(label + ": POST " + url + " -> no answer (" + e.Message + ") FAILED");
            return false;
        }
    }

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
