using NetWork;

namespace Kestrelon.Game;

/// <summary>
/// Developer scenes that show the deposit screens over the level map, for looking at them and for
/// screenshots: "Preview.Deposit" (the panel for a gem pack), "Preview.Deposit.Card" (the card form with a
/// wrong number and expiry typed), "Preview.Deposit.Waitting" (the panel while the pay center answers) and
/// "Preview.Deposit.Paid" (the notice after a payment went through); "Preview.Deposit.DevPanel" (the desktop
/// developer panel of the payment view, with the page scripts a server sent, when the window has no
/// in-app browser: run it with --dev-webview).
/// </summary>
public static class DepositPreview
{
    public static void Register()
    {
        GameScenes.Define("Preview.Deposit", () => Over(() => Buy()));
        GameScenes.Define("Preview.Deposit.Card", () => Over(() =>
        {
            Buy();
            DepositInfoUI.Instance?.OnCharge(DepositInfoUI.channel_key_credit_card);
            if (CreditCardUI.Instance is not { } form)
                return;
            form.if_cardnumber!.ValueNoNotify = "4242 4242 4242 4241 ";
            form.if_carddate!.ValueNoNotify = "12/202";
            form.if_cardcvc!.ValueNoNotify = "123";
            form.if_firstname!.ValueNoNotify = "Ada";
            form.if_lastname!.ValueNoNotify = "Lovelace";
        }));
        GameScenes.Define("Preview.Deposit.Waitting", () => Over(() =>
        {
            Buy();
            WaittingUI.Instance?.Show("PayC_" + DepositInfoUI.WaitName, null, "Waiting for the pay center…");
        }));
        GameScenes.Define("Preview.Deposit.DevPanel", () => Over(() =>
        {
            if (PayViewCanvas.Instance is not { } view || TheDataManager.Instance?.SELLING_GEMPACK_MANAGER.Get(GEM_PACK.gempack_3) is not { } pack)
                return;
            static string Base64(string s) => Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(s));

            // Not a web address, so nothing opens in the system browser while it is looked at.
            view.Show(InAppPurchaseManager.Commodity(pack, pack.fPrice), new PayViewParams
            {
                deposite_type = "paypal",
                order_id = "paypal_preview_0001",
                url = "about:blank",
                javascripts =
                [
                    new JavaScript { sub_string = "/checkout", script = Base64("document.querySelector('#pay').click()") },
                    new JavaScript { sub_string = "/approve", script = Base64("window.location.hash = 'done'") },
                ],
            });
        }));
        GameScenes.Define("Preview.Deposit.Paid", () => Over(() =>
        {
            if (TheDataManager.Instance?.SELLING_GEMPACK_MANAGER.Get(GEM_PACK.gempack_3) is { } pack)
                InAppPurchaseManager.Instance?.OnChargeSucc(InAppPurchaseManager.Commodity(pack, pack.fPrice));
        }));
    }

    private static void Buy() => InAppPurchaseManager.Instance?.BuyProductID(GEM_PACK.gempack_3);

    /// <summary>The level map, and the step once its objects have started.</summary>
    private static void Over(Action step)
    {
        LevelSelectionScene.Build();
        new GameObject("Preview").AddComponent<Opener>().Open = step;
    }

    private sealed class Opener : Behaviour
    {
        public Action? Open;

        protected override void Start() => StartCoroutine(Later());

        private System.Collections.IEnumerator Later()
        {
            yield return null;
            yield return null;
            Open?.Invoke();
        }
    }
}
