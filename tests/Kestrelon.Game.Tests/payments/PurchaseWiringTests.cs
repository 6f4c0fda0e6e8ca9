/*
 * Exercises the purchase path inside a running game. InAppPurchaseManager turns a product into a
 * commodity, the deposit panel shows it, and a charge result raised through FunctionDefine reaches
 * the player's gems, towers and note. The objects are found through static Instance properties, so
 * the constructor runs two frames before a test uses them. The manager does not yet react to
 * charges at that point, which is why tests expecting a grant first advance the game by 1.1
 * seconds.
 */
using Kestrelon.Engine;
using Kestrelon.Engine.UI;
using Kestrelon.Game.Tests.Core;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game.Tests.Payments;

public sealed class PurchaseWiringTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly MemoryLogSink log = new();

    public PurchaseWiringTests()
    {
        Log.Sink = log;
        game.Frames(2);
    }

    public void Dispose()
    {
        // The current ledger is static and would outlive this test's game, so it is cleared before
        // the next test can pick it up.
        PurchaseLedger.Current = null;
        game.Dispose();
    }

    [Fact]
    public void The_deposit_objects_exist_in_the_running_game_and_survive_a_scene_change()
    {
        var before = new Behaviour?[]
        {
            FunctionDefine.Instance, WebPipeManager.Instance, WebPipePayCenterManager.Instance, WaittingUI.Instance,
            DepositInfoUI.Instance, CreditCardUI.Instance, InAppPurchaseManager.Instance,
        };
        Assert.All(before, Assert.NotNull);

        SceneManager.LoadScene(TheEnumManager.SCENE.Encyclopedia.ToString());
        game.Frames(3);

        var after = new Behaviour?[]
        {
            FunctionDefine.Instance, WebPipeManager.Instance, WebPipePayCenterManager.Instance, WaittingUI.Instance,
            DepositInfoUI.Instance, CreditCardUI.Instance, InAppPurchaseManager.Instance,
        };
        Assert.Equal(before, after);
        // Matching references alone would not prove survival, because a variable can still refer
        // to an object the engine has destroyed.
        Assert.All(after, b => Assert.True(b!.IsAlive));
    }

    [Fact]
    public void A_second_copy_of_a_deposit_singleton_destroys_itself()
    {
        var first = FunctionDefine.Instance;
        var copy = new GameObject("FunctionDefine 2");
        copy.AddComponent<FunctionDefine>();
        // The copy removes itself while frames run, so the check has to wait for them.
        game.Frames(2);
        Assert.Same(first, FunctionDefine.Instance);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void The_waiting_overlay_has_a_shade_a_spinner_and_its_label()
    {
        WaittingUI.Instance!.Show("PayC_DepositInfoUI", null, "Talking to the pay center");
        game.Frames(3);
        // The overlay is stored under the key passed to Show, even though no parent was given.
        var cell = WaittingUI.Instance.usedCells["PayC_DepositInfoUI"].gameObject;
        Assert.True(cell.ActiveInHierarchy);
        Assert.True(cell.GetComponent<Image>()!.Color.A > 0.4f);
        var arc = cell.Transform.Find("Spinner/Arc")!.GameObject.GetComponent<Image>()!;
        var fill = arc.FillAmount;
        // The fill amount is sampled ten frames apart to show that the spinner is really
        // animating.
        game.Frames(10);
        Assert.NotEqual(fill, arc.FillAmount);
        Assert.Equal("Talking to the pay center", cell.Transform.Find("Content/Text")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Buying_a_gem_pack_opens_the_deposit_panel_with_its_price_and_closes_the_popups()
    {
        // A popup is opened first so that the final assertion has something for the purchase to
        // close.
        ThePopupManager.Instance!.Show(ThePopupManager.POP_UP.Note);
        game.Frames(1);

        InAppPurchaseManager.Instance!.BuyProductID(GEM_PACK.gempack_3);
        game.Frames(1);

        var panel = DepositInfoUI.Instance!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("$4.99", panel.text_amount!.Content);
        var c = panel.commodity!;
        // Pack ids count from zero, so gempack_3 has id 2, and the same number serves as its
        // position.
        Assert.Equal((2, 2, 700.0), (c.id, c.posision, c.extra_items!["2"]));
        // The price is a float widened to double, about 4.98999977, which would not equal the
        // double literal 4.99.
        Assert.Equal((double)4.99f, c.amount);
        Assert.False(Note.Instance!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Buying_a_tower_uses_its_cash_price()
    {
        InAppPurchaseManager.Instance!.BuyProductID(TOWER.tower_archer);
        var c = DepositInfoUI.Instance!.commodity!;
        Assert.Equal(101, c.id);
        Assert.Equal((double)0.99f, c.amount);
    }

    [Fact]
    public void A_charge_before_the_manager_subscribed_grants_nothing_and_one_after_grants_the_pack()
    {
        var gems = TheDataManager.THE_PLAYER_DATA.GEM;
        var pack = InAppPurchaseManager.Commodity(TheDataManager.Instance!.SELLING_GEMPACK_MANAGER.Get(GEM_PACK.gempack_1)!, 0.99f);
        // Only the constructor's two frames have run, so nothing is subscribed yet and this charge
        // leaves the balance alone.
        FunctionDefine.OnChargeSucc(pack);
        Assert.Equal(gems, TheDataManager.THE_PLAYER_DATA.GEM);

        game.Seconds(1.1);
        FunctionDefine.OnChargeSucc(pack);
        Assert.Equal(gems + 120, TheDataManager.THE_PLAYER_DATA.GEM);
        Assert.Equal(InAppPurchaseManager.PaidText + "\n+120 gems", Note.Instance!.txtContent);

        // A repeated Init must not subscribe a second time. One listener brings the total to +240;
        // two would pay this charge twice and give +360.
        InAppPurchaseManager.Instance!.Init();
        FunctionDefine.OnChargeSucc(pack);
        Assert.Equal(gems + 240, TheDataManager.THE_PLAYER_DATA.GEM);
    }

    [Fact]
    public void A_paid_tower_unlocks_and_a_tower_sharing_a_pack_index_is_granted_as_the_pack()
    {
        game.Seconds(1.1);
        var towers = TheDataManager.Instance!.SELLING_TOWER_MANAGER;
        var archer = towers.Get(TOWER.tower_archer)!;
        // Locks the tower first, so that the later check can only pass because of the charge and
        // not because of the starting save.
        TheDataManager.THE_PLAYER_DATA.SetUnlockTower(TOWER.tower_archer, false);
        FunctionDefine.OnChargeSucc(InAppPurchaseManager.Commodity(archer, 0.99f));
        Assert.True(TheDataManager.THE_PLAYER_DATA.CheckUnlockTower(TOWER.tower_archer));

        var gems = TheDataManager.THE_PLAYER_DATA.GEM;
        // Only the id is set, so it alone selects the grant: id 0 resolves to the first pack and
        // pays 120 gems, without any amount or extra items.
        FunctionDefine.OnChargeSucc(new ChargeMallResponse.Commodity { id = 0 });
        Assert.Equal(gems + 120, TheDataManager.THE_PLAYER_DATA.GEM);
    }

    [Fact]
    public void Store_operations_do_nothing_but_restore_logs_its_line()
    {
        var manager = InAppPurchaseManager.Instance!;
        Assert.False(manager.IsInitialized());
        manager.InitializePurchasing();
        // The string overload opens no deposit panel, unlike the calls that take a pack or tower
        // value.
        manager.BuyProductID("gems.small");
        manager.RestorePurchases();
        Assert.False(DepositInfoUI.Instance!.GameObject.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Text.Contains("RestorePurchases FAIL. Not initialized.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_charge_logs_its_commodity_and_raises_the_failure_callback()
    {
        ChargeMallResponse.Commodity? failed = null;
        // The delegate is kept in a variable because removal needs the same one that was added; a
        // second, identical lambda would not match.
        CallbackDef.OnCallBackParams1_Commodity listener = c => failed = c;
        FunctionDefine.AddChargeFailCallback(listener);
        var c = new ChargeMallResponse.Commodity { id = 3 };
        FunctionDefine.OnChargeFailed(c, 7, "x", false);
        FunctionDefine.RemoveChargeFailCallback(listener);
        Assert.Same(c, failed);
        Assert.Contains(log.Lines, l => l.Text.Contains("OnChargeFailed commondity id = 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Choosing_the_card_opens_the_card_form_and_closing_it_brings_the_panel_back()
    {
        InAppPurchaseManager.Instance!.BuyProductID(GEM_PACK.gempack_2);
        DepositInfoUI.Instance!.OnCharge(DepositInfoUI.channel_key_credit_card);
        Assert.False(DepositInfoUI.Instance.GameObject.ActiveSelf);
        Assert.True(CreditCardUI.Instance!.GameObject.ActiveSelf);

        // Closing the card form reactivates the panel, which must still hold the commodity chosen
        // before it was hidden: gempack_2, id 1.
        CreditCardUI.Instance.OnCloseBtn();
        Assert.False(CreditCardUI.Instance.GameObject.ActiveSelf);
        Assert.True(DepositInfoUI.Instance.GameObject.ActiveSelf);
        Assert.Equal(1, DepositInfoUI.Instance.commodity!.id);
    }

    [Fact]
    public void Contact_us_opens_a_mail_to_the_support_address_with_the_player_details()
    {
        FunctionDefine.serverEmail = "help@example.com";
        DepositInfoUI.SendServiceEmail();
        var url = Assert.Single(Application.OpenedUrls);
        Assert.StartsWith("mailto:help@example.com?subject=Contact%20us&body=ID:", url, StringComparison.Ordinal);
        // Spaces and line breaks in the body must be percent-encoded, as %20 and %0A, for the mail
        // link to carry them.
        Assert.Contains("%0A------------------------------%0APlease%20tell%20us", url, StringComparison.Ordinal);
    }
}
