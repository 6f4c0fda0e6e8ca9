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
    public string? AppKey { get; init; }
    public string? AppOrderId { get; init; }
    public string AppUserId { get; init; } = "";
    public int ChargeId { get; init; }
    public required string Amount { get; init; }
    public string Currency { get; init; } = "USD";
    public required string Step { get; init; }
    public int Status { get; init; }
    public string? Otp { get; init; }
    public string? RequestDigest { get; init; }
    public long? RiskEndTime { get; init; }
    public long CreatedAt { get; init; }
    public long? PayAt { get; init; }
}

/// <summary>
/// The orders, in SQLite with WAL and synchronous=FULL. One connection behind one lock; every
/// state change is a conditional update from an open state, recorded with its event in one
/// transaction, so an order settles once whatever races it.
/// </summary>
internal sealed class OrderStore : IDisposable
{
    private const string Columns =
        "order_no, route, channel, app_key, app_order_id, app_user_id, charge_id, amount, currency, step, status, otp, request_digest, risk_end_time, created_at, pay_at";

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly TimeProvider clock;

    public OrderStore(string path, TimeProvider clock)
    {
        this.clock = clock;
        connection = Sqlite.Open(path, "FULL");
        Sqlite.Execute(connection, """
            CREATE TABLE IF NOT EXISTS orders (
                order_no TEXT NOT NULL PRIMARY KEY,
                route TEXT NOT NULL,
                channel TEXT NOT NULL,
                app_key TEXT,
                app_order_id TEXT,
                app_user_id TEXT NOT NULL,
                charge_id INTEGER NOT NULL,
                amount TEXT NOT NULL,
                currency TEXT NOT NULL,
                step TEXT NOT NULL,
                status INTEGER NOT NULL,
                otp TEXT,
                request_digest TEXT,
                risk_end_time INTEGER,
                created_at INTEGER NOT NULL,
                pay_at INTEGER
            );
            CREATE UNIQUE INDEX IF NOT EXISTS orders_app_order ON orders (app_key, app_order_id) WHERE app_order_id IS NOT NULL;
            CREATE UNIQUE INDEX IF NOT EXISTS orders_request_digest ON orders (request_digest) WHERE request_digest IS NOT NULL;
            CREATE TABLE IF NOT EXISTS order_events (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                order_no TEXT NOT NULL REFERENCES orders (order_no),
                from_status INTEGER NOT NULL,
                to_status INTEGER NOT NULL,
                at INTEGER NOT NULL
            );
            """);
    }

    public Order? Get(string orderNo)
    {
        lock (gate)
        {
            return QueryOne($"SELECT {Columns} FROM orders WHERE order_no = $id;", ("$id", orderNo));
        }
    }

    /// <summary>An order by its number, else by the client's order id (the web-view commit sends either).</summary>
    public Order? FindByEitherId(string id)
    {
        lock (gate)
        {
            return QueryOne($"SELECT {Columns} FROM orders WHERE order_no = $id;", ("$id", id))
                ?? QueryOne($"SELECT {Columns} FROM orders WHERE app_order_id = $id ORDER BY created_at LIMIT 1;", ("$id", id));
        }
    }

    /// <summary>The order a client order id launched, if any.</summary>
    public Order? FindByAppOrder(string? appKey, string appOrderId)
    {
        lock (gate)
        {
            return QueryOne($"SELECT {Columns} FROM orders WHERE app_key IS $key AND app_order_id = $app;",
                ("$key", appKey), ("$app", appOrderId));
        }
    }

    /// <summary>
    /// Inserts the order unless one with the same (app_key, app_order_id) or the same request digest
    /// exists; then answers that one. The bool says whether the given order was stored.
    /// </summary>
    public (Order Order, bool Created) CreateOrGet(Order candidate)
    {
        lock (gate)
        {
            var existing = candidate.AppOrderId is not null
                ? QueryOne($"SELECT {Columns} FROM orders WHERE app_key IS $key AND app_order_id = $app;",
                    ("$key", candidate.AppKey), ("$app", candidate.AppOrderId))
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
                command.CommandText = $"INSERT INTO orders ({Columns}) VALUES ($order_no, $route, $channel, $app_key, $app_order_id, $app_user_id, $charge_id, $amount, $currency, $step, $status, $otp, $request_digest, $risk_end_time, $created_at, $pay_at);";
                command.Parameters.AddWithValue("$order_no", candidate.OrderNo);
                command.Parameters.AddWithValue("$route", candidate.Route);
                command.Parameters.AddWithValue("$channel", candidate.Channel);
                command.Parameters.AddWithValue("$app_key", (object?)candidate.AppKey ?? DBNull.Value);
                command.Parameters.AddWithValue("$app_order_id", (object?)candidate.AppOrderId ?? DBNull.Value);
                command.Parameters.AddWithValue("$app_user_id", candidate.AppUserId);
                command.Parameters.AddWithValue("$charge_id", candidate.ChargeId);
                command.Parameters.AddWithValue("$amount", candidate.Amount);
                command.Parameters.AddWithValue("$currency", candidate.Currency);
                command.Parameters.AddWithValue("$step", candidate.Step);
                command.Parameters.AddWithValue("$status", candidate.Status);
                command.Parameters.AddWithValue("$otp", (object?)candidate.Otp ?? DBNull.Value);
                command.Parameters.AddWithValue("$request_digest", (object?)candidate.RequestDigest ?? DBNull.Value);
                command.Parameters.AddWithValue("$risk_end_time", (object?)candidate.RiskEndTime ?? DBNull.Value);
                command.Parameters.AddWithValue("$created_at", candidate.CreatedAt);
                command.Parameters.AddWithValue("$pay_at", (object?)candidate.PayAt ?? DBNull.Value);
                command.ExecuteNonQuery();
            }

            AddEvent(transaction, candidate.OrderNo, -1, candidate.Status);
            transaction.Commit();
            return (candidate, true);
        }
    }

    /// <summary>
    /// Moves an open order (Created or Paying) to a settled state. A conditional update: true for
    /// the one caller that made the transition, false for every other (already settled, unknown).
    /// </summary>
    public bool TrySettle(string orderNo, int toStatus)
    {
        lock (gate)
        {
            var now = clock.GetUtcNow().ToUnixTimeSeconds();
            using var transaction = connection.BeginTransaction();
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
                update.Parameters.AddWithValue("$now", now);
                update.Parameters.AddWithValue("$id", orderNo);
                update.Parameters.AddWithValue("$from", from);
                if (update.ExecuteNonQuery() != 1)
                {
                    return false;
                }
            }

            AddEvent(transaction, orderNo, from, toStatus);
            transaction.Commit();
            return true;
        }
    }

    /// <summary>The recorded transitions of an order (creation is from -1), oldest first.</summary>
    public IReadOnlyList<(int From, int To)> Events(string orderNo)
    {
        lock (gate)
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

            return list;
        }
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
            AppKey = reader.IsDBNull(3) ? null : reader.GetString(3),
            AppOrderId = reader.IsDBNull(4) ? null : reader.GetString(4),
            AppUserId = reader.GetString(5),
            ChargeId = reader.GetInt32(6),
            Amount = reader.GetString(7),
            Currency = reader.GetString(8),
            Step = reader.GetString(9),
            Status = reader.GetInt32(10),
            Otp = reader.IsDBNull(11) ? null : reader.GetString(11),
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
