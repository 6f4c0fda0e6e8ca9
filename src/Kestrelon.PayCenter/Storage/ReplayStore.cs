using Microsoft.Data.Sqlite;

namespace Kestrelon.PayCenter.Storage;

/// <summary>What the seen-request store knew of a request.</summary>
internal enum Seen
{
    /// <summary>First time: now remembered.</summary>
    New,

    /// <summary>Seen before on the same path.</summary>
    SamePath,

    /// <summary>Seen before on another path.</summary>
    OtherPath,
}

/// <summary>
/// Seen requests, in their own SQLite file beside the orders so that an insert never waits for an
/// order's full-synchronous commit: pay-center (nonce, timestamp) pairs and game-server signatures,
/// each with the path it came to, since neither signature covers the path. WAL with
/// synchronous=NORMAL: survives a process restart or crash; entries outlive every timestamp window.
/// Inserts never checkpoint; a timer does, once a second (PASSIVE), so that the fsyncs of a
/// checkpoint come at most once a second rather than every thousand pages.
/// When the file is new but the orders are not, the history is lost: requests signed before that
/// moment might be replays and are refused (<see cref="NotBefore"/>).
/// </summary>
internal sealed class ReplayStore : IDisposable
{
    private const int PurgeEvery = 4096;
    private const int SchemaVersion = 2;

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand insertNonce;
    private readonly SqliteCommand nonceApi;
    private readonly SqliteCommand insertSignature;
    private readonly SqliteCommand signatureApi;
    private readonly TimeProvider clock;
    private readonly StorageHealth health;
    private readonly long keepSeconds;
    private readonly Timer checkpointTimer;
    private int insertsSincePurge;
    private bool disposed;

    public ReplayStore(string path, TimeProvider clock, StorageHealth health, long keepSeconds, bool historyExpected)
    {
        this.clock = clock;
        this.health = health;
        this.keepSeconds = keepSeconds;
        connection = Sqlite.Open(path, "NORMAL", out _);
        try
        {
            NotBefore = Migrate(historyExpected);
            insertNonce = Prepare("INSERT OR IGNORE INTO seen_nonces (scope, nonce, ts, api, seen_at) VALUES ($scope, $key, $ts, $api, $now);");
            nonceApi = Prepare("SELECT api FROM seen_nonces WHERE scope = $scope AND nonce = $key AND ts = $ts;");
            insertSignature = Prepare("INSERT OR IGNORE INTO seen_signatures (scope, signature, api, seen_at) VALUES ($scope, $key, $api, $now);");
            signatureApi = Prepare("SELECT api FROM seen_signatures WHERE scope = $scope AND signature = $key;");
            Purge();
            Sqlite.Execute(connection, "PRAGMA wal_autocheckpoint=0;");
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Sqlite.Unusable(path, Sqlite.Describe(ex));
        }

        health.Watch(path);
        checkpointTimer = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>Unix seconds before which a request may be one this store has forgotten; null when it forgot nothing.</summary>
    public long? NotBefore { get; }

    /// <summary>Records a pay-center (nonce, timestamp) pair and the path it came to.</summary>
    public Seen RememberNonce(string scope, string nonce, long timestamp, string api) =>
        Remember(insertNonce, nonceApi, scope, nonce, timestamp, api);

    /// <summary>Records a game-server signature and the path it came to.</summary>
    public Seen RememberSignature(string scope, string signature, string api) =>
        Remember(insertSignature, signatureApi, scope, signature, 0, api);

    /// <summary>True when a request with this timestamp may predate what the store remembers.</summary>
    public bool MayHaveForgotten(long timestamp) => timestamp < NotBefore;

    private Seen Remember(SqliteCommand insert, SqliteCommand lookup, string scope, string key, long timestamp, string api)
    {
        lock (gate)
        {
            health.EnsureWritable();
            return health.Run(() =>
            {
                insert.Parameters["$scope"].Value = scope;
                insert.Parameters["$key"].Value = key;
                insert.Parameters["$api"].Value = api;
                insert.Parameters["$now"].Value = clock.GetUtcNow().ToUnixTimeSeconds();
                if (insert.Parameters.Contains("$ts"))
                {
                    insert.Parameters["$ts"].Value = timestamp;
                }

                if (insert.ExecuteNonQuery() == 1)
                {
                    if (++insertsSincePurge >= PurgeEvery)
                    {
                        Purge();
                    }

                    return Seen.New;
                }

                lookup.Parameters["$scope"].Value = scope;
                lookup.Parameters["$key"].Value = key;
                if (lookup.Parameters.Contains("$ts"))
                {
                    lookup.Parameters["$ts"].Value = timestamp;
                }

                return string.Equals(lookup.ExecuteScalar() as string, api, StringComparison.Ordinal) ? Seen.SamePath : Seen.OtherPath;
            }, isWrite: true);
        }
    }

    private void Checkpoint()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            try
            {
                Sqlite.Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteException)
            {
                // A checkpoint that cannot run now (a full disk) runs on a later tick; inserts report the fault.
            }
        }
    }

    private SqliteCommand Prepare(string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in new[] { "$scope", "$key", "$ts", "$api", "$now" })
        {
            if (sql.Contains(name, StringComparison.Ordinal))
            {
                command.Parameters.Add(name, name is "$ts" or "$now" ? SqliteType.Integer : SqliteType.Text);
            }
        }

        command.Prepare();
        return command;
    }

    /// <summary>Creates the schema (a file of an older one is only a cache: it starts again); answers <see cref="NotBefore"/>.</summary>
    private long? Migrate(bool historyExpected)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "PRAGMA user_version;";
        var version = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        using var transaction = connection.BeginTransaction();
        if (version != SchemaVersion)
        {
            Sqlite.Execute(connection, """
                DROP TABLE IF EXISTS seen_nonces;
                DROP TABLE IF EXISTS seen_signatures;
                DROP TABLE IF EXISTS meta;
                CREATE TABLE seen_nonces (
                    scope TEXT NOT NULL,
                    nonce TEXT NOT NULL,
                    ts INTEGER NOT NULL,
                    api TEXT NOT NULL,
                    seen_at INTEGER NOT NULL,
                    PRIMARY KEY (scope, nonce, ts)
                ) WITHOUT ROWID;
                CREATE INDEX seen_nonces_seen_at ON seen_nonces (seen_at);
                CREATE TABLE seen_signatures (
                    scope TEXT NOT NULL,
                    signature TEXT NOT NULL,
                    api TEXT NOT NULL,
                    seen_at INTEGER NOT NULL,
                    PRIMARY KEY (scope, signature)
                ) WITHOUT ROWID;
                CREATE INDEX seen_signatures_seen_at ON seen_signatures (seen_at);
                CREATE TABLE meta (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL);
                """, transaction);
            if (historyExpected)
            {
                using var mark = connection.CreateCommand();
                mark.Transaction = transaction;
                mark.CommandText = "INSERT INTO meta (key, value) VALUES ('not_before', $now);";
                mark.Parameters.AddWithValue("$now", clock.GetUtcNow().ToUnixTimeSeconds());
                mark.ExecuteNonQuery();
            }
        }

        Sqlite.Execute(connection, "PRAGMA user_version = " + SchemaVersion + ";", transaction);
        using var notBefore = connection.CreateCommand();
        notBefore.Transaction = transaction;
        notBefore.CommandText = "SELECT value FROM meta WHERE key = 'not_before';";
        var value = notBefore.ExecuteScalar();
        transaction.Commit();
        return value is null ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    private void Purge()
    {
        insertsSincePurge = 0;
        using var purge = connection.CreateCommand();
        purge.CommandText = "DELETE FROM seen_nonces WHERE seen_at < $before; DELETE FROM seen_signatures WHERE seen_at < $before;";
        purge.Parameters.AddWithValue("$before", clock.GetUtcNow().ToUnixTimeSeconds() - keepSeconds);
        purge.ExecuteNonQuery();
    }

    public void Dispose()
    {
        checkpointTimer.Dispose();
        lock (gate)
        {
            disposed = true;
            insertNonce.Dispose();
            nonceApi.Dispose();
            insertSignature.Dispose();
            signatureApi.Dispose();
            connection.Dispose();
        }
    }
}
