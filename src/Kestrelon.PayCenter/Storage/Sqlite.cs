using Microsoft.Data.Sqlite;

namespace Kestrelon.PayCenter.Storage;

internal static class Sqlite
{
    /// <summary>
    /// Opens one long-lived connection in WAL mode with the given synchronous level, holding the
    /// file exclusively: the WAL index then lives in this process's memory rather than in a mapped
    /// "-shm" file (a mapped file that shrinks or cannot grow kills the process with SIGBUS), and a
    /// second service on the same file is refused at start. Any failure, including a file that
    /// cannot be written, is a <see cref="SandboxConfigurationException"/> naming the setting.
    /// </summary>
    public static SqliteConnection Open(string path, string synchronous, out bool existed)
    {
        if (Directory.Exists(path))
        {
            throw Unusable(path, "it is a folder");
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw Unusable(path, "its folder cannot be made (" + ex.Message + ")");
        }

        if (FileCheck.WhyNotWritable(path) is { } why)
        {
            throw Unusable(path, why);
        }

        existed = File.Exists(path) && new FileInfo(path).Length > 0;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            // The files are held exclusively: only a second service can find them busy, and its start should not wait for it.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Pragmas take no parameters; the values here are constants of this file's callers.
            Execute(connection, "PRAGMA locking_mode=EXCLUSIVE;");
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=" + synchronous + ";");
            Execute(connection, "PRAGMA foreign_keys=ON;");
            // The first write takes the exclusive lock and proves the file can be written.
            Execute(connection, "BEGIN IMMEDIATE; COMMIT;");
            return connection;
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            throw Unusable(path, Describe(ex));
        }
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>What went wrong, in words for a log line or a start-up error; never the SQL.</summary>
    public static string Describe(SqliteException ex) => ex.SqliteErrorCode switch
    {
        5 or 6 => "another process holds the database",
        8 => "the database is read-only",
        10 => "an I/O error (" + ex.SqliteExtendedErrorCode + ")",
        11 => "the database is corrupt",
        13 => "the disk is full",
        14 => "the database file cannot be opened",
        26 => "the file is not a SQLite database",
        var code => "SQLite error " + code,
    };

    public static SandboxConfigurationException Unusable(string path, string why) =>
        new($"The setting {SandboxOptions.DatabaseSetting} ({path}) cannot be used: {why}.");
}
