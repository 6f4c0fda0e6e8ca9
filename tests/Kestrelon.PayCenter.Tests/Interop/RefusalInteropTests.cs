/*
 * Checks which calls the sandbox accepts when the keys match and what the client reports when one
 * of them does not. The rig starts client and sandbox with matching keys, and the refusal tests
 * then spoil one key through the client hook, so only the client's side is wrong. Refusals are
 * read from the typed answers, and the managers' static uniqueAPIs must be empty afterwards, so
 * that a refused call leaves no entry behind for later ones.
 */
using Kestrelon.Game;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>The set-up check's pair of calls, and what a client with a wrong key hears back.</summary>
[Collection("engine")]
public sealed class RefusalInteropTests
{
    [Fact]
    public async Task Merchant_and_mall_succeed_through_the_transports()
    {
        await using var rig = await InteropRig.StartAsync();
        var merchant = rig.PayCenter<GetMerchantResponse>(new GetMerchantRequest("default", null));
        Assert.False(merchant.IsFailed, merchant.ErrorString());
        Assert.Equal("default", merchant.data!.group);

        var mall = Assert.IsType<ChargeMallResponse>(rig.GameServer(new ChargeMallRequest(null)));
        Assert.True(mall.code == 0, mall.error);
        Assert.Contains(mall.data!.list!, c => c.id == 1 && c.amount == 4.99);
    }

    [Fact]
    public async Task Check_servers_passes_against_the_sandbox()
    {
        await using var rig = await InteropRig.StartAsync();
        // All keys are copied from the running sandbox's options, so a failed check points at the
        // calls and not at the settings.
        var settings = new DepositSettings
        {
            payCenterUrl = rig.PayCenterUrl,
            payCenterAppKey = rig.Options.AppKey,
            payCenterAppSecret = rig.Options.AppSecret,
            authKey = rig.Options.AuthKey,
            messageEncryptKey = rig.Options.MessageEncryptKey,
        };
        using var output = new StringWriter();
        // The return value and the written text are checked separately: 0 for the whole run, and
        // no line that reports a failure.
        Assert.Equal(0, ServerCheck.Run(settings, output));
        Assert.DoesNotContain("FAILED", output.ToString(), StringComparison.Ordinal);
    }

    public enum Tamper
    {
        AuthKey,
        MessageEncryptKey,
    }

    /// <summary>
    /// The wrong message key is tried only with encryption on, the wrong auth key both ways.
    /// </summary>
    [Theory]
    [InlineData(Tamper.AuthKey, false)]
    [InlineData(Tamper.AuthKey, true)]
    [InlineData(Tamper.MessageEncryptKey, true)]
    public async Task Game_server_refuses_a_wrong_key_with_the_sign_error(Tamper tamper, bool encrypted)
    {
        await using var rig = await InteropRig.StartAsync(client: s =>
        {
            s.isOpenMessageEncrypt = encrypted;
            if (tamper == Tamper.AuthKey)
            {
                s.authKey += "x";
            }
            else
            {
                // Keeps the length and changes the content, so the key differs in value but not in
                // size.
                s.messageEncryptKey = new string('k', s.messageEncryptKey.Length);
            }
        });
        var request = new ChargeMallRequest(null);
        if (encrypted)
        {
            request.UseEncrypt();
        }

        var answer = rig.GameServer(request);
        // The same code is expected for both kinds of wrong key, and the answer still has the
        // request's own response type, only without data.
        Assert.Equal(HttpRespCode.SignError, answer.code);
        Assert.Null(Assert.IsType<ChargeMallResponse>(answer).data);
        Assert.Empty(WebPipeManager.uniqueAPIs);
    }

    public enum PayTamper
    {
        AppSecret,
        AppKey,
    }

    [Theory]
    [InlineData(PayTamper.AppSecret)]
    [InlineData(PayTamper.AppKey)]
    public async Task Pay_center_refuses_a_wrong_key_with_a_failed_envelope(PayTamper tamper)
    {
        await using var rig = await InteropRig.StartAsync(client: s =>
        {
            if (tamper == PayTamper.AppSecret)
            {
                s.payCenterAppSecret = new string('s', s.payCenterAppSecret.Length);
            }
            else
            {
                s.payCenterAppKey += "x";
            }
        });
        var answer = rig.PayCenter<GetMerchantResponse>(new GetMerchantRequest("default", null));
        Assert.True(answer.IsFailed);
        Assert.Equal(0, answer.Status);
        // Either wrong value gives the same code and text, so the answer does not tell which of
        // the two was wrong.
        Assert.Equal((401, "request refused"), (answer.error!.error_code, answer.error.error_msg));
        Assert.Null(answer.data);
        Assert.Empty(WebPipePayCenterManager.uniqueAPIs);
    }
}
