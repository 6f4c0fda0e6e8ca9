using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Kestrelon.PayCenter.Storage;

/// <summary>
/// Whether the service may acknowledge anything: its database files are still the ones it opened
/// (a deleted file keeps taking writes that vanish at exit), they can be written, and the last
/// write went through. Every store asks before it writes; a fault refuses the request, is logged
/// once when it begins and is what "/healthz" answers until it clears.
/// </summary>
internal sealed class StorageHealth
{
    private readonly Lock gate = new();
    private readonly ILogger logger;
    private (string Path, (ulong, ulong)? Identity)[] files = [];
    private volatile string? lost;
    private volatile string? lastFailure;
    private volatile string? reported;

    public StorageHealth(ILogger logger)
    {
        this.logger = logger;
    }

    /// <summary>Remembers which file the path names now, just after it was opened.</summary>
    public void Watch(string path)
    {
        lock (gate)
        {
            files = [.. files, (path, FileCheck.Identity(path))];
        }
    }

    /// <summary>Null when the service is sound; else why not: its files now, or the last write that failed.</summary>
    public string? Check()
    {
        var reason = FileFault() ?? lastFailure;
        Report(reason);
        return reason;
    }

    /// <summary>
    /// Throws <see cref="StorageUnavailableException"/> unless the files are the ones opened and can be
    /// written. A failed write does not stop the next attempt: only a write shows the space is back.
    /// </summary>
    public void EnsureWritable()
    {
        if (FileFault() is { } reason)
        {
            Report(reason);
            throw new StorageUnavailableException(reason);
        }
    }

    /// <summary>Asks the file system about every watched file; no lock is held while it answers.</summary>
    private string? FileFault()
    {
        var watched = Volatile.Read(ref files);
        if (lost is null)
        {
            foreach (var (path, identity) in watched)
            {
                var now = FileCheck.Identity(path);
                if (now is null || now != identity)
                {
                    // Only a restart, which opens what the path names now, gets past this.
                    lost ??= $"the database file {path} was {(now is null ? "deleted" : "replaced")} while the service ran";
                    break;
                }
            }
        }

        if (lost is { } gone)
        {
            return gone;
        }

        foreach (var (path, _) in watched)
        {
            if (FileCheck.WhyNotWritable(path) is { } why)
            {
                return $"the database file {path} cannot be written: {why}";
            }
        }

        return null;
    }

    /// <summary>
    /// Runs one store operation: a SQLite failure becomes a fault and a <see cref="StorageUnavailableException"/>.
    /// Only a write that goes through shows that the fault has cleared; a read proves nothing about space.
    /// </summary>
    public T Run<T>(Func<T> operation, bool isWrite)
    {
        try
        {
            var result = operation();
            if (isWrite)
            {
                Succeeded();
            }

            return result;
        }
        catch (SqliteException ex)
        {
            var reason = Sqlite.Describe(ex);
            lastFailure = reason;
            Report(reason);
            throw new StorageUnavailableException(reason);
        }
    }

    private void Succeeded()
    {
        if (lastFailure is not null)
        {
            lastFailure = null;
            Report(FileFault());
        }
    }

    /// <summary>Logs a change of state once, however many requests see it.</summary>
    private void Report(string? reason)
    {
        if (string.Equals(reason, reported, StringComparison.Ordinal))
        {
            return;
        }

        lock (gate)
        {
            if (string.Equals(reason, reported, StringComparison.Ordinal))
            {
                return;
            }

            if (reason is null)
            {
                Log.StorageRecovered(logger);
            }
            else
            {
                Log.StorageFault(logger, reason);
            }

            reported = reason;
        }
    }
}

/// <summary>The database cannot take a write now; the request is refused and nothing was acknowledged.</summary>
public sealed class StorageUnavailableException : Exception
{
    public StorageUnavailableException(string message)
        : base(message)
    {
    }

    public StorageUnavailableException()
    {
    }

    public StorageUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
