/*
 * Checks that a purchase ledger kept on disk pays out an order once, across repeated
 * confirmations, restarts, interrupted grants and damaged files. Tests open a ledger over a
 * temporary folder, launch an order and apply it with a grant callback. Opening another ledger
 * over the same folder acts as a restart, since its state can only come from the file. The gems
 * and grants fields stand for the player's save: the ledger reads gems through a delegate, and
 * Grant changes both.
 */
using Kestrelon.Engine;
using Kestrelon.Game.Tests.Progress;
using NetWork;

namespace Kestrelon.Game.Tests.Payments;

public sealed class PurchaseLedgerTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink log = new();
    private long gems = 100;
    private int grants;

    public PurchaseLedgerTests() => Log.Sink = log;

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Builds a new object on every read, so launch and apply never share a reference. The 700 must
    /// match what Grant adds, because recovery is tested against that balance.
    /// </summary>
    private static ChargeMallResponse.Commodity Pack => new() { id = 2, amount = 4.99, extra_items = new() { ["2"] = 700 } };

    /// <summary>
    /// The delegate reads the field when called, so an already open ledger sees later changes to
    /// gems.
    /// </summary>
    private PurchaseLedger Open() => new(folder.Path, _ => gems);

    private void Grant()
    {
        grants++;
        gems += 700;
    }

    [Fact]
    public void An_order_is_granted_once_however_often_it_is_confirmed_and_the_file_says_so()
    {
        var ledger = Open();
        var key = ledger.LaunchPayCenter(Pack, "2025-1-1-1-123456-7").key;
        Assert.True(ledger.Apply(Pack, key, Grant));
        Assert.False(ledger.Apply(Pack, key, Grant));
        Assert.False(Open().Apply(Pack, key, Grant));
        Assert.Equal(1, grants);
        Assert.Equal(PurchaseLedger.Applied, Open().Find(key)!.state);
        Assert.False(File.Exists(ledger.PATH + ".tmp"));
    }

    [Fact]
    public void A_confirmation_without_an_order_key_binds_to_the_newest_open_order_of_the_product()
    {
        var ledger = Open();
        ledger.LaunchGameServer(Pack, "gs-1");
        ledger.LaunchGameServer(Pack, "gs-2");
        // With a null key, the order launched last (gs-2) is the one applied, and gs-1 stays open.
        Assert.True(ledger.Apply(Pack, null, Grant));
        Assert.Equal(PurchaseLedger.Applied, ledger.Find(PurchaseLedger.GameServerKey("gs-2"))!.state);
        Assert.Equal(PurchaseLedger.Launched, ledger.Find(PurchaseLedger.GameServerKey("gs-1"))!.state);
    }

    [Fact]
    public void With_nobody_listening_the_order_stays_open()
    {
        var ledger = Open();
        var key = ledger.LaunchPayCenter(Pack, "o-1").key;
        // Without a listener the callback is not run and the stored state stays Launched.
        Assert.False(ledger.Apply(Pack, key, Grant, hasListener: false));
        Assert.Equal(0, grants);
        Assert.Equal(PurchaseLedger.Launched, Open().Find(key)!.state);
    }

    /// <summary>
    /// Both cases must end at 800 gems. If the grant missed the save, gems are still 100 and
    /// Recover adds 700; if it got there, gems are already 800 and Recover only marks the order
    /// applied.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_grant_cut_short_is_finished_at_start_only_when_it_did_not_reach_the_save(bool reachedSave, int grantsAtStart)
    {
        var key = Open().LaunchPayCenter(Pack, "o-1").key;
        // A kill lands inside the grant: after the "granting" write, before the "applied" one.
        Assert.Throws<OperationCanceledException>(() => Open().Apply(Pack, key, () =>
        {
            if (reachedSave)
                gems += 700;
            throw new OperationCanceledException("killed");
        }));

        var restarted = Open();
        Assert.Equal(PurchaseLedger.Granting, restarted.Find(key)!.state);
        restarted.Recover(_ => Grant());
        Assert.Equal(grantsAtStart, grants);
        Assert.Equal(800, gems);
        Assert.Equal(PurchaseLedger.Applied, Open().Find(key)!.state);
        Assert.False(restarted.Recovering);
    }

    /// <summary>
    /// The last two rows are valid JSON but carry an empty key or an unknown state; one such order
    /// causes the whole file to be set aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"version\":1,\"orders\":[{\"key\":\"\",\"state\":\"launched\"}]}")]
    [InlineData("{\"version\":1,\"orders\":[{\"key\":\"k\",\"state\":\"maybe\"}]}")]
    public void An_unreadable_ledger_is_set_aside_with_a_clear_error_and_nothing_is_overwritten(string text)
    {
        var path = System.IO.Path.Combine(folder.Path, PurchaseLedger.FILE_NAME);
        File.WriteAllText(path, text);
        var ledger = Open();
        Assert.Empty(ledger.Entries);
        var aside = Assert.Single(Directory.GetFiles(folder.Path, PurchaseLedger.FILE_NAME + ".unreadable-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("purchases.json is unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Finished_orders_beyond_the_kept_number_are_dropped_oldest_first()
    {
        var ledger = Open();
        for (var i = 0; i < PurchaseLedger.KeepFinished + 5; i++)
        {
            var key = ledger.LaunchPayCenter(Pack, "o-" + i).key;
            ledger.Apply(Pack, key, Grant);
        }
        ledger.LaunchPayCenter(Pack, "open");
        Assert.Null(ledger.Find(PurchaseLedger.PayCenterKey("o-0")));
        // This key exists only if KeepFinished is at least 200; at 200 the loop ends with i = 204,
        // making it the newest finished order.
        Assert.NotNull(ledger.Find(PurchaseLedger.PayCenterKey("o-204")));
        Assert.NotNull(ledger.Find(PurchaseLedger.PayCenterKey("open")));
    }
}
