using Microsoft.Data.Sqlite;

namespace Kestrelon.PayCenter.Storage;

/// <summary>Order states, the pay center's <c>QueryOrderState</c>.</summary>
internal static class OrderStatus
{
    public const int Created = 0;
    public const int Paying = 1;
    public const int PayFailed = 2;
    public const int PaySuccess = 3;
    public const int PayCancel = 9;

    public static bool IsOpen(int status) => status is Created or Paying;
}

/// <summary>One order of either route.</summary>
internal sealed record Order
{
    public required string OrderNo { get; init; }
    public required string Route { get; init; }
    public required string Channel { get; init; }
    public string? AppOrderId { get; init; }
    public string AppUserId { get; init; } = "";
    public int ChargeId { get; init; }
    public required string Amount { get; init; }
    public string Currency { get; init; } = "USD";
    public required string Step { get; init; }
    public int Status { get; init; }

    /// <summary>The keyed hash of the 3-D Secure code (<see cref="OneTimeCodes"/>); null for every other order.</summary>
    public string? OtpHash { get; init; }

    public int OtpFailures { get; init; }
    public string? RequestDigest { get; init; }
    public long? RiskEndTime { get; init; }
    public long CreatedAt { get; init; }
    public long? PayAt { get; init; }

    /// <summary>Settles only through its one-time code on the 3-D Secure page.</summary>
    public bool NeedsCode => OtpHash is not null;
}

/// <summary>What a one-time code entered on the 3-D Secure page did.</summary>
internal enum CodeOutcome
{
    Paid,
    Wrong,
    Failed,
    NotOpen,
}

/// <summary>
/// The orders, in SQLite with WAL and synchronous=FULL. One connection behind one lock; every
/// state change is a conditional update from an open state, recorded with its event in one
/// transaction, so an order settles once whatever races it. Every write first asks
/// <see cref="StorageHealth"/>; no key and no code in clear is ever written.
/// </summary>
internal sealed class OrderStore : IDisposable
{
    /// <summary>Wrong codes an order takes; the last of them fails it.</summary>
    public const int MaxCodeFailures = 5;

    private const int SchemaVersion = 2;

    private const string Columns =
        "order_no, route, channel, app_order_id, app_user_id, charge_id, amount, currency, step, status, otp_hash, otp_failures, request_digest, risk_end_time, created_at, pay_at";

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly TimeProvider clock;
    private readonly StorageHealth health;

    public OrderStore(string path, TimeProvider clock, StorageHealth health, OneTimeCodes codes)
    {
        this.clock = clock;
        this.health = health;
        connection = Sqlite.Open(path, "FULL", out var existed);
        try
        {
            HadOrders = existed && Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'orders';") > 0
                && Scalar("SELECT count(*) FROM orders;") > 0;
            Migrate(codes);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Sqlite.Unusable(path, Sqlite.Describe(ex));
        }

        health.Watch(path);
    }

    /// <summary>The file held orders when it was opened (its seen-nonce store should then hold their history).</summary>
    public bool HadOrders { get; }

    public Order? Get(string orderNo) =>
        Read(() => QueryOne($"SELECT {Columns} FROM orders WHERE order_no = $id;", ("$id", orderNo)));

    /// <summary>An order by its number, else by the client's order id (the web-view commit sends either).</summary>
    public Order? FindByEitherId(string id) => Read(() =>
        QueryOne($"SELECT {Columns} FROM orders WHERE order_no = $id;", ("$id", id))
        ?? QueryOne($"SELECT {Columns} FROM orders WHERE app_order_id = $id ORDER BY created_at LIMIT 1;", ("$id", id)));

    /// <summary>The order a client order id launched, if any.</summary>
    public Order? FindByAppOrder(string appOrderId) =>
        Read(() => QueryOne($"SELECT {Columns} FROM orders WHERE app_order_id = $app;", ("$app", appOrderId)));

    /// <summary>
    /// Inserts the order unless one with the same app_order_id or the same request digest
    /// exists; then answers that one. The bool says whether the given order was stored.
    /// </summary>
    public (Order Order, bool Created) CreateOrGet(Order candidate) => Write(() =>
    {
        var existing = candidate.AppOrderId is not null
            ? QueryOne($"SELECT {Columns} FROM orders WHERE app_order_id = $app;", ("$app", candidate.AppOrderId))
            : null;
        existing ??= candidate.RequestDigest is not null
            ? QueryOne($"SELECT {Columns} FROM orders WHERE request_digest = $digest;", ("$digest", candidate.RequestDigest))
            : null;
        if (existing is not null)
        {
            return (existing, false);
        }

        using var transaction = connection.BeginTransaction();
        using (var command = connection.CreateCommand())
        {
            command.Transaction = transaction;
            command.CommandText = $"INSERT INTO orders ({Columns}) VALUES ($order_no, $route, $channel, $app_order_id, $app_user_id, $charge_id, $amount, $currency, $step, $status, $otp_hash, 0, $request_digest, $risk_end_time, $created_at, $pay_at);";
            command.Parameters.AddWithValue("$order_no", candidate.OrderNo);
            command.Parameters.AddWithValue("$route", candidate.Route);
            command.Parameters.AddWithValue("$channel", candidate.Channel);
            command.Parameters.AddWithValue("$app_order_id", (object?)candidate.AppOrderId ?? DBNull.Value);
            command.Parameters.AddWithValue("$app_user_id", candidate.AppUserId);
            command.Parameters.AddWithValue("$charge_id", candidate.ChargeId);
            command.Parameters.AddWithValue("$amount", candidate.Amount);
            command.Parameters.AddWithValue("$currency", candidate.Currency);
            command.Parameters.AddWithValue("$step", candidate.Step);
            command.Parameters.AddWithValue("$status", candidate.Status);
            command.Parameters.AddWithValue("$otp_hash", (object?)candidate.OtpHash ?? DBNull.Value);
            command.Parameters.AddWithValue("$request_digest", (object?)candidate.RequestDigest ?? DBNull.Value);
            command.Parameters.AddWithValue("$risk_end_time", (object?)candidate.RiskEndTime ?? DBNull.Value);
            command.Parameters.AddWithValue("$created_at", candidate.CreatedAt);
            command.Parameters.AddWithValue("$pay_at", (object?)candidate.PayAt ?? DBNull.Value);
            command.ExecuteNonQuery();
        }

        AddEvent(transaction, candidate.OrderNo, -1, candidate.Status);
        transaction.Commit();
        return (candidate, true);
    });

    /// <summary>
    /// Moves an open order (Created or Paying) to a settled state. A conditional update: true for
    /// the one caller that made the transition, false for every other (already settled, unknown).
    /// </summary>
    public bool TrySettle(string orderNo, int toStatus) => Write(() =>
    {
        using var transaction = connection.BeginTransaction();
        var settled = Settle(transaction, orderNo, toStatus);
        transaction.Commit();
        return settled;
    });

    /// <summary>
    /// Checks a code against an open 3-D Secure order: the right one pays it; a wrong one counts,
    /// and the <see cref="MaxCodeFailures"/>th fails the order. One transaction, so racing guesses
    /// cannot take more tries than that between them.
    /// </summary>
    public (CodeOutcome Outcome, int TriesLeft) ConfirmCode(string orderNo, string codeHash) => Write(() =>
    {
        using var transaction = connection.BeginTransaction();
        using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT status, otp_hash, otp_failures FROM orders WHERE order_no = $id;";
        read.Parameters.AddWithValue("$id", orderNo);
        int status, failures;
        string? stored;
        using (var reader = read.ExecuteReader())
        {
            if (!reader.Read())
            {
                return (CodeOutcome.NotOpen, 0);
            }

            status = reader.GetInt32(0);
            stored = reader.IsDBNull(1) ? null : reader.GetString(1);
            failures = reader.GetInt32(2);
        }

        if (stored is null || !OrderStatus.IsOpen(status))
        {
            return (CodeOutcome.NotOpen, 0);
        }

        if (Wire.WireCrypto.FixedTimeEquals(stored, codeHash))
        {
            var paid = Settle(transaction, orderNo, OrderStatus.PaySuccess);
            transaction.Commit();
            return (paid ? CodeOutcome.Paid : CodeOutcome.NotOpen, 0);
        }

        failures++;
        using (var count = connection.CreateCommand())
        {
            count.Transaction = transaction;
            count.CommandText = "UPDATE orders SET otp_failures = $n WHERE order_no = $id;";
            count.Parameters.AddWithValue("$n", failures);
            count.Parameters.AddWithValue("$id", orderNo);
            count.ExecuteNonQuery();
        }

        var outcome = failures >= MaxCodeFailures && Settle(transaction, orderNo, OrderStatus.PayFailed) ? CodeOutcome.Failed : CodeOutcome.Wrong;
        transaction.Commit();
        return (outcome, Math.Max(0, MaxCodeFailures - failures));
    });

    /// <summary>A new code for an open 3-D Secure order; the count of wrong codes stays.</summary>
    public bool ReplaceCode(string orderNo, string codeHash) => Write(() =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE orders SET otp_hash = $hash WHERE order_no = $id AND otp_hash IS NOT NULL AND status IN (0, 1);";
        command.Parameters.AddWithValue("$hash", codeHash);
        command.Parameters.AddWithValue("$id", orderNo);
        return command.ExecuteNonQuery() == 1;
    });

    /// <summary>The recorded transitions of an order (creation is from -1), oldest first.</summary>
    public IReadOnlyList<(int From, int To)> Events(string orderNo) => Read(() =>
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT from_status, to_status FROM order_events WHERE order_no = $id ORDER BY id;";
        command.Parameters.AddWithValue("$id", orderNo);
        using var reader = command.ExecuteReader();
        var list = new List<(int, int)>();
        while (reader.Read())
        {
            list.Add((reader.GetInt32(0), reader.GetInt32(1)));
        }

        return (IReadOnlyList<(int, int)>)list;
    });

    private T Read<T>(Func<T> operation)
    {
        lock (gate)
        {
            return health.Run(operation, isWrite: false);
        }
    }

    private T Write<T>(Func<T> operation)
    {
        lock (gate)
        {
            health.EnsureWritable();
            return health.Run(operation, isWrite: true);
        }
    }

    private bool Settle(SqliteTransaction transaction, string orderNo, int toStatus)
    {
        int from;
        using (var read = connection.CreateCommand())
        {
            read.Transaction = transaction;
            read.CommandText = "SELECT status FROM orders WHERE order_no = $id;";
            read.Parameters.AddWithValue("$id", orderNo);
            var value = read.ExecuteScalar();
            if (value is null)
            {
                return false;
            }

            from = Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        }

        using (var update = connection.CreateCommand())
        {
            update.Transaction = transaction;
            update.CommandText = """
                UPDATE orders SET status = $to, pay_at = CASE WHEN $to = 3 THEN $now ELSE pay_at END
                WHERE order_no = $id AND status = $from AND status IN (0, 1);
                """;
            update.Parameters.AddWithValue("$to", toStatus);
            update.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
            update.Parameters.AddWithValue("$id", orderNo);
            update.Parameters.AddWithValue("$from", from);
            if (update.ExecuteNonQuery() != 1)
            {
                return false;
            }
        }

        AddEvent(transaction, orderNo, from, toStatus);
        return true;
    }

    private void AddEvent(SqliteTransaction transaction, string orderNo, int from, int to)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO order_events (order_no, from_status, to_status, at) VALUES ($id, $from, $to, $at);";
        command.Parameters.AddWithValue("$id", orderNo);
        command.Parameters.AddWithValue("$from", from);
        command.Parameters.AddWithValue("$to", to);
        command.Parameters.AddWithValue("$at", clock.GetUtcNow().ToUnixTimeSeconds());
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Creates the schema, or brings a file of the first schema (app key and code in clear with
    /// every order) up to this one: codes of open orders are hashed, both columns dropped, and the
    /// file rebuilt so that no free page keeps the old values.
    /// </summary>
    private void Migrate(OneTimeCodes codes)
    {
        var version = Scalar("PRAGMA user_version;");
        var legacy = version < SchemaVersion && Scalar("SELECT count(*) FROM pragma_table_info('orders') WHERE name = 'app_key';") > 0;
        using (var transaction = connection.BeginTransaction())
        {
            if (legacy)
            {
                Sqlite.Execute(connection, """
                    DROP INDEX IF EXISTS orders_app_order;
                    ALTER TABLE orders ADD COLUMN otp_hash TEXT;
                    ALTER TABLE orders ADD COLUMN otp_failures INTEGER NOT NULL DEFAULT 0;
                    """, transaction);
                var open = new List<(string OrderNo, string Code)>();
                using (var read = connection.CreateCommand())
                {
                    read.Transaction = transaction;
                    read.CommandText = "SELECT order_no, otp FROM orders WHERE otp IS NOT NULL;";
                    using var reader = read.ExecuteReader();
                    while (reader.Read())
                    {
                        open.Add((reader.GetString(0), reader.GetString(1)));
                    }
                }

                foreach (var (orderNo, code) in open)
                {
                    using var update = connection.CreateCommand();
                    update.Transaction = transaction;
                    update.CommandText = "UPDATE orders SET otp_hash = $hash WHERE order_no = $id;";
                    update.Parameters.AddWithValue("$hash", codes.Hash(orderNo, code));
                    update.Parameters.AddWithValue("$id", orderNo);
                    update.ExecuteNonQuery();
                }

                Sqlite.Execute(connection, "ALTER TABLE orders DROP COLUMN otp; ALTER TABLE orders DROP COLUMN app_key;", transaction);
            }

            Sqlite.Execute(connection, """
                CREATE TABLE IF NOT EXISTS orders (
                    order_no TEXT NOT NULL PRIMARY KEY,
                    route TEXT NOT NULL,
                    channel TEXT NOT NULL,
                    app_order_id TEXT,
                    app_user_id TEXT NOT NULL,
                    charge_id INTEGER NOT NULL,
                    amount TEXT NOT NULL,
                    currency TEXT NOT NULL,
                    step TEXT NOT NULL,
                    status INTEGER NOT NULL,
                    otp_hash TEXT,
                    otp_failures INTEGER NOT NULL DEFAULT 0,
                    request_digest TEXT,
                    risk_end_time INTEGER,
                    created_at INTEGER NOT NULL,
                    pay_at INTEGER
                );
                CREATE UNIQUE INDEX IF NOT EXISTS orders_app_order_id ON orders (app_order_id) WHERE app_order_id IS NOT NULL;
                CREATE UNIQUE INDEX IF NOT EXISTS orders_request_digest ON orders (request_digest) WHERE request_digest IS NOT NULL;
                CREATE TABLE IF NOT EXISTS order_events (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    order_no TEXT NOT NULL REFERENCES orders (order_no),
                    from_status INTEGER NOT NULL,
                    to_status INTEGER NOT NULL,
                    at INTEGER NOT NULL
                );
                """, transaction);
            // Written at every start: a file that cannot take this write fails the start, not a payment.
            Sqlite.Execute(connection, "PRAGMA user_version = " + SchemaVersion + ";", transaction);
            transaction.Commit();
        }

        if (legacy)
        {
            Sqlite.Execute(connection, "VACUUM; PRAGMA wal_checkpoint(TRUNCATE);");
        }
    }

    private long Scalar(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    private Order? QueryOne(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new Order
        {
            OrderNo = reader.GetString(0),
            Route = reader.GetString(1),
            Channel = reader.GetString(2),
            AppOrderId = reader.IsDBNull(3) ? null : reader.GetString(3),
            AppUserId = reader.GetString(4),
            ChargeId = reader.GetInt32(5),
            Amount = reader.GetString(6),
            Currency = reader.GetString(7),
            Step = reader.GetString(8),
            Status = reader.GetInt32(9),
            OtpHash = reader.IsDBNull(10) ? null : reader.GetString(10),
            OtpFailures = reader.GetInt32(11),
            RequestDigest = reader.IsDBNull(12) ? null : reader.GetString(12),
            RiskEndTime = reader.IsDBNull(13) ? null : reader.GetInt64(13),
            CreatedAt = reader.GetInt64(14),
            PayAt = reader.IsDBNull(15) ? null : reader.GetInt64(15),
        };
    }

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }
}
