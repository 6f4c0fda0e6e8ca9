using Microsoft.Data.Sqlite;

namespace Kestrelon.PayCenter.Storage;

/// <summary>
/// Seen (nonce, timestamp) pairs of pay-center requests, in their own SQLite file beside the orders
/// so that a nonce insert never waits for an order's full-synchronous commit. WAL with
/// synchronous=NORMAL: survives a process restart or crash; the window is short-lived by nature.
/// The writer never checkpoints; a second connection checkpoints the WAL once a second (PASSIVE,
/// so it never blocks an insert), which keeps checkpoint fsyncs out of the request path.
/// </summary>
internal sealed class ReplayStore : IDisposable
{
    private const int PurgeEvery = 4096;

    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    private readonly SqliteConnection checkpointer;
    private readonly Lock checkpointGate = new();
    private readonly Timer checkpointTimer;
    private readonly SqliteCommand insert;
    private readonly SqliteCommand purge;
    private readonly TimeProvider clock;
    private readonly long keepSeconds;
    private int insertsSincePurge;

    public ReplayStore(string path, TimeProvider clock, long keepSeconds)
    {
        this.clock = clock;
        this.keepSeconds = keepSeconds;
        connection = Sqlite.Open(path, "NORMAL");
        Sqlite.Execute(connection, """
            CREATE TABLE IF NOT EXISTS seen_nonces (
                scope TEXT NOT NULL,
                nonce TEXT NOT NULL,
                ts INTEGER NOT NULL,
                seen_at INTEGER NOT NULL,
                PRIMARY KEY (scope, nonce, ts)
            ) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS seen_nonces_seen_at ON seen_nonces (seen_at);
            """);
        insert = connection.CreateCommand();
        insert.CommandText = "INSERT OR IGNORE INTO seen_nonces (scope, nonce, ts, seen_at) VALUES ($scope, $nonce, $ts, $now);";
        insert.Parameters.Add("$scope", SqliteType.Text);
        insert.Parameters.Add("$nonce", SqliteType.Text);
        insert.Parameters.Add("$ts", SqliteType.Integer);
        insert.Parameters.Add("$now", SqliteType.Integer);
        insert.Prepare();
        purge = connection.CreateCommand();
        purge.CommandText = "DELETE FROM seen_nonces WHERE seen_at < $before;";
        purge.Parameters.Add("$before", SqliteType.Integer);
        purge.Prepare();
        Purge();
        Sqlite.Execute(connection, "PRAGMA wal_autocheckpoint=0;");
        checkpointer = Sqlite.Open(path, "NORMAL");
        checkpointTimer = new Timer(_ => Checkpoint("PASSIVE"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    private void Checkpoint(string mode)
    {
        lock (checkpointGate)
        {
            try
            {
                // The mode is one of this file's constants.
                Sqlite.Execute(checkpointer, "PRAGMA wal_checkpoint(" + mode + ");");
            }
            catch (SqliteException)
            {
                // A busy checkpoint is retried on the next tick.
            }
            catch (ObjectDisposedException)
            {
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    /// <summary>Records the pair; false when it was seen before (a replay).</summary>
    public bool TryRemember(string scope, string nonce, long timestamp)
    {
        lock (gate)
        {
            insert.Parameters["$scope"].Value = scope;
            insert.Parameters["$nonce"].Value = nonce;
            insert.Parameters["$ts"].Value = timestamp;
            insert.Parameters["$now"].Value = clock.GetUtcNow().ToUnixTimeSeconds();
            var added = insert.ExecuteNonQuery() == 1;
            if (++insertsSincePurge >= PurgeEvery)
            {
                Purge();
            }

            return added;
        }
    }

    private void Purge()
    {
        insertsSincePurge = 0;
        purge.Parameters["$before"].Value = clock.GetUtcNow().ToUnixTimeSeconds() - keepSeconds;
        purge.ExecuteNonQuery();
    }

    public void Dispose()
    {
        checkpointTimer.Dispose();
        Checkpoint("TRUNCATE");
        lock (checkpointGate)
        {
            checkpointer.Dispose();
        }

        lock (gate)
        {
            insert.Dispose();
            purge.Dispose();
            connection.Dispose();
        }
    }
}
