using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace Kestrelon.Game;

/// <summary>
/// The save file "PlayerData.xml" of one data folder: its XML form, an atomic replace on every save,
/// and setting aside a file that cannot be read so that no progress is overwritten unseen.
/// </summary>
public sealed class PlayerDataFile
{
    public const string FILE_NAME = "PlayerData.xml";

    /// <summary>Suffix of the file a save writes before it replaces the real one; never read.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    private static readonly XmlSerializer serializer = new(typeof(ThePlayerData));

    private static readonly XmlWriterSettings writerSettings = new()
    {
        Indent = true,
        Encoding = new UTF8Encoding(false),
    };

    private static readonly XmlReaderSettings readerSettings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
    };

    private readonly TimeProvider clock;

    public PlayerDataFile(string dataFolder, TimeProvider? clock = null)
    {
        Folder = dataFolder;
        PATH = dataFolder + "/" + FILE_NAME;
        this.clock = clock ?? TimeProvider.System;
    }

    public string Folder { get; }

    /// <summary>The data folder followed by "/PlayerData.xml".</summary>
    public string PATH { get; }

    public string TempPath => PATH + TEMP_SUFFIX;

    public bool Exists => File.Exists(PATH);

    /// <summary>The file's text: XML declaration, indented elements, 7-bit ASCII (others become "?").</summary>
    public static string ToXml(ThePlayerData data) => Encoding.ASCII.GetString(ToBytes(data));

    /// <summary>The bytes written to disk: ASCII, no byte-order mark.</summary>
    public static byte[] ToBytes(ThePlayerData data)
    {
        var text = new Utf8StringWriter();
        using (var writer = XmlWriter.Create(text, writerSettings))
        {
            serializer.Serialize(writer, data);
        }

        return Encoding.ASCII.GetBytes(text.ToString());
    }

    /// <summary>
    /// Reads a record: defaults first, then every known element present, in any order; unknown elements
    /// are skipped. Throws <see cref="PlayerDataUnreadableException"/> when the text is not such a record.
    /// </summary>
    public static ThePlayerData FromXml(string xml)
    {
        var wasReading = ThePlayerData.isReadingFile;
        ThePlayerData.isReadingFile = true;
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), readerSettings);
            return serializer.Deserialize(reader) as ThePlayerData
                ?? throw new PlayerDataUnreadableException("the file holds no player record");
        }
        catch (InvalidOperationException e)
        {
            throw new PlayerDataUnreadableException(Describe(e), e);
        }
        catch (XmlException e)
        {
            throw new PlayerDataUnreadableException(e.Message, e);
        }
        finally
        {
            ThePlayerData.isReadingFile = wasReading;
        }
    }

    /// <summary>
    /// Replaces the file atomically: the bytes go to a temporary file in the same folder, reach the disk,
    /// and are renamed over the old file; on Linux the folder is flushed too so the rename survives a
    /// power cut. A crash at any moment leaves either the old file or the new one, never a partial one.
    /// File-system errors are not caught; the record in memory stays valid.
    /// </summary>
    public void Save(ThePlayerData data)
    {
        ReplaceAtomically(Folder, PATH, ToBytes(data));
        DebugLog.Log("SERIALZER: SAVE DONE!!!!");
    }

    /// <summary>
    /// Writes the bytes beside <paramref name="path"/> (suffix ".tmp"), flushes them to the disk and renames
    /// the copy over the file: a reader sees the old file or the new one, never a part of either.
    /// </summary>
    internal static void ReplaceAtomically(string folder, string path, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var temp = path + TEMP_SUFFIX;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096))
        {
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        DirectorySync.Flush(folder);
    }

    /// <summary>
    /// The saved record, or null when there is no file. Never writes the file. Throws
    /// <see cref="PlayerDataUnreadableException"/> when the file cannot be parsed.
    /// </summary>
    public ThePlayerData? Load()
    {
        if (!File.Exists(PATH))
        {
            DebugLog.Log("SERIALZER: NO FILE EXITS");
            return null;
        }

        var data = FromXml(File.ReadAllText(PATH, Encoding.UTF8));
        DebugLog.Log("SERIALZER: GET PLAYER DATA DONE!");
        return data;
    }

    /// <summary>
    /// Renames an unreadable file beside itself with a time stamp ("PlayerData.xml.unreadable-20250101-120000")
    /// and logs where it went, so a player's progress can still be recovered by hand. Returns the new path.
    /// </summary>
    public string KeepAside(string reason)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = PATH + ".unreadable-" + stamp;
        for (var n = 1; File.Exists(target); n++)
        {
            target = PATH + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(PATH, target);
        DirectorySync.Flush(Folder);
        DebugLog.LogWarning("SERIALZER: UNREADABLE FILE KEPT AS " + Path.GetFileName(target) + " (" + reason + ")");
        return target;
    }

    private static string Describe(InvalidOperationException e)
    {
        // The serializer wraps the real cause ("There is an error in XML document (3, 4)").
        return e.InnerException is { } inner ? e.Message + " " + inner.Message : e.Message;
    }

    private sealed class Utf8StringWriter : StringWriter
    {
        public Utf8StringWriter()
            : base(CultureInfo.InvariantCulture)
        {
        }

        // The declaration names the encoding of the writer; ASCII bytes are valid UTF-8.
        public override Encoding Encoding => writerSettings.Encoding;
    }

    /// <summary>fsync of a folder, so that a rename inside it is on the disk; a no-op off Linux.</summary>
    private static class DirectorySync
    {
        public static void Flush(string folder)
        {
            if (!OperatingSystem.IsLinux())
            {
                return;
            }

            var fd = NativeMethods.open(folder, 0);
            if (fd < 0)
            {
                return;
            }

            _ = NativeMethods.fsync(fd);
            _ = NativeMethods.close(fd);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
