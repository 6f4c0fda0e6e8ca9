namespace Kestrelon.Engine;

/// <summary>
/// Checks of the data folder before a game uses it, and the lock that keeps a second game off it.
/// Each problem is one line that names the path; nothing here writes a file of the player's.
/// </summary>
public static class DataFolder
{
    public const string LockName = "kestrelon.lock";

    /// <summary>
    /// Null when <paramref name="folder"/> is (or could be made) a folder whose <paramref name="files"/>
    /// are regular files or absent; otherwise the one line that says what is in the way.
    /// </summary>
    public static string? Problem(string folder, IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (File.Exists(folder))
        {
            return $"the data folder {folder} is a file, not a folder";
        }

        if (!Directory.Exists(folder))
        {
            for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            {
                if (File.Exists(up))
                {
                    return $"the data folder {folder} lies under {up}, which is a file";
                }
            }

            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"the data folder {folder} cannot be created ({e.Message})";
            }
        }

        foreach (var name in files)
        {
            foreach (var path in new[] { Path.Combine(folder, name), Path.Combine(folder, name) + AtomicFile.TempSuffix })
            {
                if (AtomicFile.KindProblem(path) is { } kind)
                {
                    return kind + ": move it out of the way";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Takes the folder's lock for as long as the returned stream stays open (the end of the process lets
    /// it go, also after a crash). Fails when another game holds it. A folder where no file can be made
    /// (read-only) yields no lock and <paramref name="readOnly"/> set: nothing can be saved there anyway.
    /// </summary>
    public static bool TryLock(string folder, out FileStream? held, out bool readOnly)
    {
        held = null;
        readOnly = false;
        var path = Path.Combine(folder, LockName);
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix; the file's content is never written.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            readOnly = true;
            return true;
        }
        catch (IOException) when (!IsWritable(folder))
        {
            readOnly = true;
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>Whether a new file can be made in the folder (a read-only mount or folder says no).</summary>
    public static bool IsWritable(string folder)
    {
        var probe = Path.Combine(folder, ".write-probe-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
