/*
 * Runs the game's own card request and response classes against a live sandbox, so that both ends
 * of the protocol are checked together. A test starts an InteropRig, sends a launch through
 * rig.PayCenter, which steps the game host until the answer arrives, and then mostly asks for the
 * order's state with Query. Where a page is involved, the test plays the web view and presses its
 * buttons through the rig. The class belongs to the "engine" collection because the host's state
 * is shared by the whole process, so these tests must not run beside others that step a host.
 */
using System.Text.RegularExpressions;
using Kestrelon.Game;
using NetWorkPayC;

namespace Kestrelon.PayCenter.Tests.Interop;

/// <summary>Every sandbox test card through the game's card launch, and the order state it leaves.</summary>
[Collection("engine")]
public sealed partial class CardInteropTests
{
    /// <summary>The card form's launch: its parameters in the form's order.</summary>
    private static LaunchCreditCardRequest CardLaunch(string appOrderId, string cardNumber)
    {
        var request = new LaunchCreditCardRequest(null) { waitName = "CreditCardUI" };
        request.AddParam("app_order_id", appOrderId);
        request.AddParam("amount", 9.99);
        request.AddParam("callback_url", "https://example.com/callback");
        request.AddParam("currency", "USD");
        request.AddParam("country", "US");
        request.AddParam("card_number", cardNumber);
        request.AddParam("cvc", "123");
        request.AddParam("year", "2030");
        request.AddParam("month", "12");
        // Spaces, "+", "&" and letters beyond ASCII are signed as typed and arrive form-encoded.
        request.AddParam("first_name", "José María");
        request.AddParam("last_name", "O'Brien & Søn");
        request.AddParam("email", "ada+pay@example.com");
        request.AddParam("white_list", "");
        return request;
    }

    /// <summary>
    /// Fails with the answer's own error text if the query itself fails. The cast to the enum
    /// accepts any number, so an unknown status shows up only when the caller compares it.
    /// </summary>
    private static QueryOrderState Query(InteropRig rig, string orderNo)
    {
        var answer = rig.PayCenter<QueryOrderResponse>(new QueryOrderRequest(orderNo, null), get: true);
        Assert.False(answer.IsFailed, answer.ErrorString());
        return (QueryOrderState)answer.data!.status;
    }

    [Theory]
    [InlineData("4242424242424242", "complete", QueryOrderState.PaySuccess)]
    [InlineData("5555555555554444", "complete", QueryOrderState.PaySuccess)]
    [InlineData("4000000000009995", "wait_form", QueryOrderState.Creat)]
    public async Task Card_answers_its_step_and_leaves_its_order_state(string number, string step, QueryOrderState state)
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchCreditCardResponse>(CardLaunch(InteropRig.NewAppOrderId(), number));
        Assert.False(launch.IsFailed, launch.ErrorString());
        var data = launch.data!;
        Assert.Equal(step, data.step);
        // Neither outcome opens a page, so there must be no script to inject.
        Assert.Empty(data.HelperToJavaScript());
        if (step == "wait_form")
        {
            // Single also fails if there is more than one field, so phone must be the only thing
            // asked for.
            Assert.Equal("phone", Assert.Single(data.fields!).key);
        }

        // A card waiting for its form leaves the order at Creat, whereas the webview and browser
        // cards below move it to Paying.
        Assert.Equal(state, Query(rig, data.order_no!));
    }

    [Fact]
    public async Task Card_needing_3ds_answers_a_page_whose_deciphered_script_fills_in_the_code()
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchCreditCardResponse>(CardLaunch(InteropRig.NewAppOrderId(), "4000000000003220"));
        Assert.False(launch.IsFailed, launch.ErrorString());
        var data = launch.data!;
        Assert.Equal("webview", data.step);
        Assert.Equal(QueryOrderState.Paying, Query(rig, data.order_no!));

        var js = Assert.Single(data.HelperToJavaScript());
        // The script is tied to pages by this fragment of their address; if it did not match, the
        // code would never be filled in.
        Assert.Contains(js.sub_string!, data.url, StringComparison.Ordinal);
        // The web view decodes each script before it injects it.
        var script = HelperFuncs.Base64StringToString(js.script!);
        Assert.StartsWith("function all(){", script, StringComparison.Ordinal);

        var page = await rig.Http.GetStringAsync(data.url);
        // If the pattern does not match, the group is an empty string, and the length check below
        // fails instead of this line.
        var code = CodeOnPage().Match(page).Groups[1].Value;
        Assert.Equal(6, code.Length);
        Assert.Contains("'" + code + "'", script, StringComparison.Ordinal);

        // Press also asserts that the answer is a 303 redirect, so a rejected code would already
        // fail here.
        var back = await rig.Press(new Uri(data.url!).AbsolutePath + "/confirm", [new("code", code)]);
        // The redirect must contain the fragment the launch told the client to monitor, as that is
        // how the web view can notice that the payment has ended.
        Assert.Contains(Assert.Single(data.monitor!.sub_string!), back, StringComparison.Ordinal);
        Assert.Equal(QueryOrderState.PaySuccess, Query(rig, data.order_no!));
    }

    [Fact]
    public async Task Card_for_the_browser_answers_the_checkout_paid_there()
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchCreditCardResponse>(CardLaunch(InteropRig.NewAppOrderId(), "4000000000000077"));
        Assert.False(launch.IsFailed, launch.ErrorString());
        Assert.Equal("browser", launch.data!.step);
        Assert.Equal(QueryOrderState.Paying, Query(rig, launch.data.order_no!));
        // PayOnCheckout first checks that the address has the form of a checkout page and then
        // posts to its pay path.
        await rig.PayOnCheckout(launch.data.url!);
        Assert.Equal(QueryOrderState.PaySuccess, Query(rig, launch.data.order_no!));
    }

    [Fact]
    public async Task Declined_card_fails_with_its_message_and_an_order_that_queries_as_failed()
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchCreditCardResponse>(CardLaunch(InteropRig.NewAppOrderId(), "4000000000000002"));
        Assert.True(launch.IsFailed);
        Assert.Equal(0, launch.Status);
        Assert.Equal("The card was declined (sandbox test card).", launch.ErrorStringToUser);
        // The launch failed, yet its data still names the order, so the game can look up a
        // declined payment later.
        Assert.Equal(QueryOrderState.PayFailed, Query(rig, launch.data!.order_no!));
    }

    /// <summary>
    /// The first number fails the Luhn sum (79). The second passes it: four doubled 4s give 32 and
    /// four 2s give 8, which makes 40. Its refusal must therefore come from another rule, and eight
    /// digits is short for a card.
    /// </summary>
    [Theory]
    [InlineData("4242424242424241")]
    [InlineData("42424242")]
    public async Task Number_failing_the_card_rules_is_refused_without_an_order(string number)
    {
        await using var rig = await InteropRig.StartAsync();
        var launch = rig.PayCenter<LaunchCreditCardResponse>(CardLaunch(InteropRig.NewAppOrderId(), number));
        Assert.True(launch.IsFailed);
        Assert.Equal("The card number is not valid.", launch.ErrorStringToUser);
        // Accepts missing data as well as data without an order number; both mean that no order
        // was made.
        Assert.True(string.IsNullOrEmpty(launch.data?.order_no));
    }

    /// <summary>
    /// Captures exactly six digits standing directly between the tag and the next one. The regex
    /// source generator supplies the method body, which is why the class has to be partial.
    /// </summary>
    [GeneratedRegex("id=\"code\">(\\d{6})<")]
    private static partial Regex CodeOnPage();
}
