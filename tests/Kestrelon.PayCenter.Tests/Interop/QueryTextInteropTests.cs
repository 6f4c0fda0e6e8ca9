using Kestrelon.Game;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>GET values that the HTTP stack would read as escapes or as the fragment reach the sandbox as they were signed.</summary>
[Collection("engine")]
public sealed class QueryTextInteropTests
{
    [Theory]
    [InlineData("50%")]
    [InlineData("50%41")]
    [InlineData("a#b")]
    [InlineData("x&y=z")]
    [InlineData("1+1 2")]
    public async Task A_pay_center_get_with_special_characters_passes_its_signature(string value)
    {
        await using var rig = await InteropRig.StartAsync();
        var answer = rig.PayCenter<QueryOrderResponse>(new QueryOrderRequest(value, null), get: true);
        // Refused requests answer 401; a signed query for an unknown order answers 404.
        Assert.Equal(404, answer.error?.error_code);
    }

    [Fact]
    public async Task A_json_launch_with_a_boolean_passes_its_signature()
    {
        await using var rig = await InteropRig.StartAsync();
        var request = new LaunchPaypalRequest(null) { useRawData = true };
        request.AddParam("app_order_id", InteropRig.NewAppOrderId());
        request.AddParam("amount", 0.99);
        request.AddParam("callback_url", "http://");
        request.AddParam("currency", "USD");
        request.AddParam("save_account", true);
        var answer = rig.PayCenter<LaunchPaypalResponse>(request);
        Assert.False(answer.IsFailed, answer.ErrorString());
        Assert.Contains("\"save_account\":true", request.GenPostJsonData(), StringComparison.Ordinal);

        var form = new WebForm();
        request.SetWebPipeFields(form);
        Assert.Contains(form.fields, f => f.Key == "save_account" && f.Value == "true");
    }
}
