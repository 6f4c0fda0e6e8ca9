namespace NetWork;

/// <summary>
/// Turns an answer text into the typed answer of its API. Every catalogued API is registered, so a
/// well-formed code-0 answer reaches its caller typed instead of ending as "no parser".
/// </summary>
public static class ResponseParser
{
    // Every catalogued API; "charge/create/" with another method is added on first use.
    private static readonly (string Api, CallbackDef.OnCallBackResp2 Parser)[] Catalogued =
    [
        ("charge/mall", Parse<ChargeMallResponse>),
        ("charge/channel", Parse<ChargeChannelResponse>),
        ("charge/create/", Parse<ChargeCreateResponse>),
        ("charge/create/paypal", Parse<ChargeCreateResponse>),
        ("charge/create/credit_card", Parse<ChargeCreateCreditResponse>),
        ("charge/form/commit", Parse<ChargeFormCommitResponse>),
        ("charge/recommend/channel", Parse<ChargeRecommendChannelResponse>),
        ("charge/webview/commit", Parse<ChargeWebviewCommitResponse>),
        ("payment/user/channel", Parse<ChargeChannelPayCResponse>),
        ("payment/order", Parse<CraeteOrderPayCResponse>),
        ("payment/query", Parse<QueryOrderPayCResponse>),
        ("kyc/token", Parse<KYCTokenResponse>),
        ("kyc/submit", Parse<KYCCompleteResponse>),
        ("kyc/info", Parse<KYCOptionalInfoResponse>),
        ("kyc/reward", Parse<KYCOptionalGetRewardResponse>),
        ("kyc/status", Parse<KYCStatusResponse>),
    ];

    public static readonly Dictionary<string, CallbackDef.OnCallBackResp2> responseParsers = Build();

    /// <summary>Maps the JSON object member by member onto <typeparamref name="T"/>.</summary>
    public static Response Parse<T>(string api, string json)
        where T : Response => JsonHelper.ToObject<T>(json);

    /// <summary>"charge/create/" followed by any method other than the card one answers a <see cref="ChargeCreateResponse"/>.</summary>
    public static void EnsureChargeCreateParser(string api) => responseParsers.TryAdd(api, Parse<ChargeCreateResponse>);

    /// <summary>Back to the catalogued parsers only (the game's reset between hosts).</summary>
    internal static void ForgetAddedParsers()
    {
        responseParsers.Clear();
        foreach (var (api, parser) in Catalogued)
        {
            responseParsers.Add(api, parser);
        }
    }

    private static Dictionary<string, CallbackDef.OnCallBackResp2> Build()
    {
        var parsers = new Dictionary<string, CallbackDef.OnCallBackResp2>(Catalogued.Length, StringComparer.Ordinal);
        foreach (var (api, parser) in Catalogued)
        {
            parsers.Add(api, parser);
        }

        return parsers;
    }

    public static Response? ToObjectEx(string api, string json)
    {
        if (!responseParsers.TryGetValue(api, out var parser))
            return new Response { code = HttpRespCode.SerializeFail, error = "[" + api + "]: error=未注册解析器" };
        try
        {
            return parser(api, json);
        }
        catch (Exception e)
        {
            return new Response { code = HttpRespCode.SerializeFail, error = "[" + api + "]: error=" + e.Message + ", json=" + json };
        }
    }

    public static Response? ToObject(string api, string json) => ToObjectEx(api, json);
}
