using System.Globalization;
using System.Text;
using System.Text.Json;
using NetWork;
using NetWorkPayC;

namespace Kestrelon.Game;

/// <summary>
/// The orders this player launched and which of them were granted, kept in "purchases.json" beside the
/// save and replaced atomically on every change. A grant runs in three written steps — "granting" with
/// the product's state before, the grant itself (which saves the record), "applied" — so that after a
/// kill at any moment the next start can tell whether the grant reached the save. At start, every
/// launched order that was not applied is asked for again and granted when the answer says paid.
/// Holds no card data: only order ids, the product and its price. Main thread only.
/// </summary>
public sealed class PurchaseLedger
{
    public const string FILE_NAME = "purchases.json";
    public const string RoutePayCenter = "paycenter";
    public const string RouteGameServer = "gameserver";

    public const string Launched = "launched";
    public const string Granting = "granting";
    public const string Applied = "applied";

    /// <summary>Ended unpaid (failed or cancelled at the server); never asked for again.</summary>
    public const string Closed = "closed";

    /// <summary>How many finished entries are kept for the duplicate check.</summary>
    public const int KeepFinished = 200;

    private static readonly JsonSerializerOptions fileJson = new(JsonHelper.Options) { WriteIndented = true };

    private readonly string folder;
    private readonly Func<int, long> probe;
    private readonly Queue<Entry> toRecover = [];
    private bool asking;

    public sealed class Entry
    {
        public string key = "";
        public string route = "";
        public int commodity_id;
        public double amount;
        public double gems;
        public string app_order_id = "";
        public string order_no = "";
        public string order_id = "";
        public string state = Launched;

        /// <summary>The product's grant state (gems, or 1 for an unlocked tower) when the grant began.</summary>
        public long before = -1;

        public ChargeMallResponse.Commodity ToCommodity() => new()
        {
            id = commodity_id,
            amount = amount,
            extra_items = new Dictionary<string, double> { ["2"] = gems },
            posision = commodity_id,
        };
    }

    private sealed class FileForm
    {
        public int version = 1;
        public List<Entry> orders = [];
    }

    /// <param name="dataFolder">The folder of the save file.</param>
    /// <param name="probe">The grant state of a product id now (gems of the record, 1 for an unlocked tower).</param>
    public PurchaseLedger(string dataFolder, Func<int, long> probe)
    {
        folder = dataFolder;
        PATH = Path.Combine(dataFolder, FILE_NAME);
        this.probe = probe;
        Entries = Read();
    }

    /// <summary>The ledger of the running game; empty in tests that do not set one.</summary>
    public static PurchaseLedger? Current { get; set; }

    public string PATH { get; }

    public List<Entry> Entries { get; }

    /// <summary>True while the start-up questions about earlier orders are not all answered.</summary>
    public bool Recovering => asking || toRecover.Count > 0;

    /// <summary>Raised after every write, with the order that changed (a new launch, its number, a grant step).</summary>
    public event Action<Entry>? Changed;

    /// <summary>True once <see cref="Recover"/> has run and every question it asked is answered.</summary>
    public bool Settled { get; private set; }

    /// <summary>Called once per answered start-up question, with the entry and its state afterwards.</summary>
    public event Action<Entry>? Recovered;

    public Entry? Find(string key) => Entries.Find(e => e.key == key);

    public static string PayCenterKey(string appOrderId) => RoutePayCenter + ":" + appOrderId;

    public static string GameServerKey(string orderId) => RouteGameServer + ":" + orderId;

    /// <summary>Written before the launch is sent, so an order paid at once by its launch is never lost.</summary>
    public Entry LaunchPayCenter(ChargeMallResponse.Commodity commodity, string appOrderId) =>
        Add(PayCenterKey(appOrderId), RoutePayCenter, commodity, e => e.app_order_id = appOrderId);

    /// <summary>Written when the game server has made the order, before its page opens.</summary>
    public Entry LaunchGameServer(ChargeMallResponse.Commodity commodity, string orderId) =>
        Add(GameServerKey(orderId), RouteGameServer, commodity, e => e.order_id = orderId);

    public void SetOrderNo(string key, string? orderNo)
    {
        var e = Find(key);
        if (e == null || string.IsNullOrEmpty(orderNo) || e.order_no == orderNo)
            return;
        e.order_no = orderNo;
        Write(e);
    }

    /// <summary>The server says the order ended unpaid for good.</summary>
    public void Close(string? key)
    {
        var e = key == null ? null : Find(key);
        if (e == null || e.state != Launched)
            return;
        e.state = Closed;
        Write(e);
    }

    /// <summary>
    /// Grants the order once. <paramref name="key"/> null binds to the newest open order of the product
    /// (callers that only know the product); with no order at all the grant runs unbound. False when the
    /// order was granted before or nobody listens yet (then it stays open and a later start grants it).
    /// </summary>
    public bool Apply(ChargeMallResponse.Commodity commodity, string? key, Action grant, bool hasListener = true)
    {
        var e = key != null ? Find(key) : Entries.FindLast(x => x.commodity_id == commodity.id && x.state is Launched or Granting);
        if (e == null)
        {
            if (key != null)
                DebugLog.LogWarning("PurchaseLedger: no order " + key + "; nothing granted");
            else if (hasListener)
                grant();
            return key == null && hasListener;
        }
        if (e.state == Applied)
        {
            DebugLog.Log("PurchaseLedger: order " + e.key + " was granted before");
            return false;
        }
        if (!hasListener)
            return false;
        e.state = Granting;
        e.before = probe(e.commodity_id);
        Write(e);
        grant();
        e.state = Applied;
        Write(e);
        return true;
    }

    /// <summary>
    /// Settles what a kill left half done: a grant that reached the save is marked applied, one that did
    /// not is granted now; then every launched order is asked for, one at a time (the transports keep one
    /// request per API). Call once the success callback has its listener.
    /// </summary>
    public void Recover(Action<ChargeMallResponse.Commodity> grant)
    {
        foreach (var e in Entries.ToList())
        {
            if (e.state != Granting)
                continue;
            if (probe(e.commodity_id) == e.before)
            {
                grant(e.ToCommodity());
                DebugLog.Log("PurchaseLedger: finished the grant of " + e.key);
            }
            e.state = Applied;
            Write(e);
        }
        toRecover.Clear();
        foreach (var e in Entries)
        {
            if (e.state == Launched)
                toRecover.Enqueue(e);
        }
        AskNext(grant);
    }

    private void AskNext(Action<ChargeMallResponse.Commodity> grant)
    {
        asking = false;
        if (!toRecover.TryDequeue(out var e))
        {
            Settled = true;
            return;
        }
        asking = true;
        if (e.route == RouteGameServer)
            AskGameServer(e, grant);
        else
            AskPayCenter(e, grant);
    }

    private void AskPayCenter(Entry e, Action<ChargeMallResponse.Commodity> grant)
    {
        var request = e.order_no.Length > 0 ? new QueryOrderRequest(e.order_no, null) : QueryOrderRequest.ByAppOrderId(e.app_order_id, null);
        request.OnResult = text =>
        {
            QueryOrderResponse? resp = null;
            try
            {
                resp = PayCenterResponse.ToObject<QueryOrderResponse>(text);
            }
            catch (JsonException)
            {
                DebugLog.LogWarning("PurchaseLedger: unreadable answer for " + e.key);
            }
            if (resp != null && !resp.IsFailed && resp.data != null)
            {
                SetOrderNo(e.key, resp.data.order_no);
                Settle(e, resp.data.status, grant);
            }
            else if (resp?.error?.error_code == 404)
            {
                // The launch never reached the pay center: there is no order to pay.
                Close(e.key);
            }
            Recovered?.Invoke(e);
            AskNext(grant);
        };
        request.Get();
    }

    private void AskGameServer(Entry e, Action<ChargeMallResponse.Commodity> grant)
    {
        var request = new ChargeWebviewCommitRequest(e.order_id, "", "", null) { repeat = 2 };
        request.OnResult = resp =>
        {
            if (resp.code == HttpRespCode.Succ && resp is ChargeWebviewCommitResponse { data: { } data })
                Settle(e, data.status, grant);
            Recovered?.Invoke(e);
            AskNext(grant);
        };
        request.Post();
    }

    private void Settle(Entry e, int status, Action<ChargeMallResponse.Commodity> grant)
    {
        switch (status)
        {
            case (int)QueryOrderState.PaySuccess:
                var commodity = e.ToCommodity();
                Apply(commodity, e.key, () => grant(commodity));
                DebugLog.Log("PurchaseLedger: granted the paid order " + e.key + " at start");
                break;
            case (int)QueryOrderState.PayFailed or (int)QueryOrderState.PayCancel:
                Close(e.key);
                break;
        }
    }

    private Entry Add(string key, string route, ChargeMallResponse.Commodity commodity, Action<Entry> ids)
    {
        var e = Find(key);
        if (e == null)
        {
            e = new Entry
            {
                key = key,
                route = route,
                commodity_id = commodity.id,
                amount = commodity.amount,
                gems = commodity.RewardDiamond,
            };
            ids(e);
            Entries.Add(e);
            Prune();
            Write(e);
        }
        return e;
    }

    private void Prune()
    {
        var finished = Entries.Count(e => e.state is Applied or Closed);
        for (var i = 0; i < Entries.Count && finished > KeepFinished; i++)
        {
            if (Entries[i].state is Applied or Closed)
            {
                Entries.RemoveAt(i--);
                finished--;
            }
        }
    }

    private void Write(Entry changed)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new FileForm { orders = Entries }, fileJson);
        PlayerDataFile.ReplaceAtomically(folder, PATH, bytes);
        Changed?.Invoke(changed);
    }

    /// <summary>
    /// The entries on disk; an unreadable file is set aside beside itself (never overwritten unseen) and
    /// the ledger starts empty.
    /// </summary>
    private List<Entry> Read()
    {
        if (!File.Exists(PATH))
            return [];
        try
        {
            var form = JsonSerializer.Deserialize<FileForm>(File.ReadAllText(PATH, Encoding.UTF8), fileJson)
                ?? throw new JsonException("empty");
            foreach (var e in form.orders)
            {
                if (string.IsNullOrEmpty(e.key) || e.state is not (Launched or Granting or Applied or Closed))
                    throw new JsonException("an order without key or with an unknown state");
            }
            return form.orders;
        }
        catch (JsonException e)
        {
            var aside = PATH + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            File.Move(PATH, aside, overwrite: true);
            DebugLog.LogError("PurchaseLedger: " + PATH + " is unreadable (" + e.Message + "); kept as " + aside);
            return [];
        }
    }
}
