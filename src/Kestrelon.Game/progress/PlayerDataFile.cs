using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;

namespace Kestrelon.Game;

/// <summary>
/// The save file "PlayerData.xml" of one data folder: its XML form, an atomic replace on every save,
/// and setting aside a file that cannot be read so that no progress is overwritten unseen. A record
/// with a few bad values is kept: an unparsable field keeps its default, a number out of range is
/// brought into range, each with a log line, and the file as it was is copied aside.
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
    /// are skipped, an element whose value cannot be read keeps its default and numbers out of range are
    /// brought into range. Throws <see cref="PlayerDataUnreadableException"/> when the text is not such a
    /// record at all (not XML, another root element, a document type).
    /// </summary>
    public static ThePlayerData FromXml(string xml) => FromXml(xml, out _);

    /// <summary>As <see cref="FromXml(string)"/>, with one line per value that was not taken as written.</summary>
    public static ThePlayerData FromXml(string xml, out List<string> faults)
    {
        faults = [];
        var wasReading = ThePlayerData.isReadingFile;
        ThePlayerData.isReadingFile = true;
        try
        {
            ThePlayerData record;
            try
            {
                record = Deserialize(xml);
            }
            catch (InvalidOperationException) when (IsRecordDocument(xml, out var root))
            {
                // Well-formed, with the right root: take what can be read, field by field.
                record = FieldByField(root!, faults);
            }

            BringIntoRange(record, faults);
            return record;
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
    /// Writes the bytes beside <paramref name="path"/> (suffix ".tmp", created new and exclusive), flushes
    /// them to the disk and renames the copy over the file: a reader sees the old file or the new one,
    /// never a part of either, and a link planted at the temporary name is never written through.
    /// </summary>
    internal static void ReplaceAtomically(string folder, string path, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.Write(path, bytes);
    }

    /// <summary>
    /// The saved record, or null when there is no file. Never writes the file. Throws
    /// <see cref="PlayerDataUnreadableException"/> when the file cannot be parsed.
    /// </summary>
    public ThePlayerData? Load()
    {
        if (AtomicFile.KindProblem(PATH) is { } problem)
        {
            throw new IOException(problem);
        }

        if (!File.Exists(PATH))
        {
            DebugLog.Log("SERIALZER: NO FILE EXITS");
            return null;
        }

        var data = FromXml(File.ReadAllText(PATH, Encoding.UTF8), out var faults);
        if (faults.Count > 0)
        {
            foreach (var fault in faults)
            {
                DebugLog.LogWarning("SERIALZER: " + fault);
            }

            try
            {
                CopyAside(faults.Count + " value(s) not taken as written");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The record read stays in force; the file itself is still there as it was.
                DebugLog.LogWarning("SERIALZER: COULD NOT COPY THE FILE ASIDE (" + e.Message + ")");
            }
        }

        DebugLog.Log("SERIALZER: GET PLAYER DATA DONE!");
        return data;
    }

    /// <summary>
    /// Renames an unreadable file beside itself with a time stamp ("PlayerData.xml.unreadable-20250101-120000")
    /// and logs where it went, so a player's progress can still be recovered by hand. Returns the new path.
    /// </summary>
    public string KeepAside(string reason) => SetAside(reason, copy: false);

    /// <summary>Copies the file beside itself as <see cref="KeepAside"/> names it, leaving it in place.</summary>
    public string CopyAside(string reason) => SetAside(reason, copy: true);

    private string SetAside(string reason, bool copy)
    {
        var stamp = clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = PATH + ".unreadable-" + stamp;
        for (var n = 1; File.Exists(target); n++)
        {
            target = PATH + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        if (copy)
        {
            File.Copy(PATH, target);
        }
        else
        {
            File.Move(PATH, target);
        }

        AtomicFile.FlushFolder(Folder);
        DebugLog.LogWarning("SERIALZER: UNREADABLE FILE " + (copy ? "COPIED" : "KEPT") + " AS " + Path.GetFileName(target) + " (" + reason + ")");
        return target;
    }

    private static ThePlayerData Deserialize(string xml)
    {
        using var reader = XmlReader.Create(new StringReader(xml), readerSettings);
        return serializer.Deserialize(reader) as ThePlayerData
            ?? throw new PlayerDataUnreadableException("the file holds no player record");
    }

    private static bool IsRecordDocument(string xml, out XElement? root)
    {
        root = null;
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), readerSettings);
            root = XDocument.Load(reader).Root;
            return root is not null && root.Name.LocalName == nameof(ThePlayerData) && root.Name.Namespace == XNamespace.None;
        }
        catch (XmlException)
        {
            return false;
        }
    }

    /// <summary>Each element read on its own through the same serializer; one that fails keeps its default.</summary>
    private static ThePlayerData FieldByField(XElement root, List<string> faults)
    {
        var record = new ThePlayerData();
        foreach (var element in root.Elements())
        {
            var name = element.Name.LocalName;
            var field = typeof(ThePlayerData).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            var gem = name == nameof(ThePlayerData.GEM);
            if (field is null && !gem)
            {
                continue;
            }

            ThePlayerData one;
            try
            {
                one = Deserialize(new XElement(root.Name, root.Attributes(), element).ToString(SaveOptions.DisableFormatting));
            }
            catch (InvalidOperationException e)
            {
                faults.Add(name + ": " + Shorten(element.Value) + " cannot be read (" + (e.InnerException?.Message ?? e.Message) + "), default kept");
                continue;
            }

            if (gem)
            {
                record.GEM = one.GEM;
            }
            else
            {
                field!.SetValue(record, field.GetValue(one));
            }
        }

        return record;
    }

    /// <summary>Values no play can make (negative stocks, star counts above 3, ...) are brought into range.</summary>
    private static void BringIntoRange(ThePlayerData r, List<string> faults)
    {
        void AtLeastZero(string name, ref int value)
        {
            if (value < 0)
            {
                faults.Add(name + ": " + value.ToString(CultureInfo.InvariantCulture) + " is out of range, set to 0");
                value = 0;
            }
        }

        var gem = r.GEM;
        AtLeastZero(nameof(r.GEM), ref gem);
        r.GEM = gem;
        AtLeastZero(nameof(r.iCurrentLevel), ref r.iCurrentLevel);
        AtLeastZero(nameof(r.iSkillGuardian), ref r.iSkillGuardian);
        AtLeastZero(nameof(r.iSkillFreeze), ref r.iSkillFreeze);
        AtLeastZero(nameof(r.iSkillBoomFromSky), ref r.iSkillBoomFromSky);
        AtLeastZero(nameof(r.iSkillMineOnRoad), ref r.iSkillMineOnRoad);
        AtLeastZero(nameof(r.iSkillPoison), ref r.iSkillPoison);
        AtLeastZero(nameof(r.iNumberOfGiftsReceived), ref r.iNumberOfGiftsReceived);
        AtLeastZero(nameof(r.iCurrentYear), ref r.iCurrentYear);
        AtLeastZero(nameof(r.iCurrentDayOfYear), ref r.iCurrentDayOfYear);
        AtLeastZero(nameof(r.iNumberOfTimePlayed_ModeNormal), ref r.iNumberOfTimePlayed_ModeNormal);
        AtLeastZero(nameof(r.iNumberOfTimePlayed_ModeHard), ref r.iNumberOfTimePlayed_ModeHard);
        AtLeastZero(nameof(r.iNumberOfTimePlayed_ModeNightmate), ref r.iNumberOfTimePlayed_ModeNightmate);
        AtLeastZero(nameof(r.iNumberOfWinning_1star_ModeNormal), ref r.iNumberOfWinning_1star_ModeNormal);
        AtLeastZero(nameof(r.iNumberOfWinning_2star_ModeNormal), ref r.iNumberOfWinning_2star_ModeNormal);
        AtLeastZero(nameof(r.iNumberOfWinning_3star_ModeNormal), ref r.iNumberOfWinning_3star_ModeNormal);
        AtLeastZero(nameof(r.iNumberOfWinning_1star_ModeHard), ref r.iNumberOfWinning_1star_ModeHard);
        AtLeastZero(nameof(r.iNumberOfWinning_2star_ModeHard), ref r.iNumberOfWinning_2star_ModeHard);
        AtLeastZero(nameof(r.iNumberOfWinning_3star_ModeHard), ref r.iNumberOfWinning_3star_ModeHard);
        AtLeastZero(nameof(r.iNumberOfWinning_1star_ModeNightmate), ref r.iNumberOfWinning_1star_ModeNightmate);
        AtLeastZero(nameof(r.iNumberOfWinning_2star_ModeNightmate), ref r.iNumberOfWinning_2star_ModeNightmate);
        AtLeastZero(nameof(r.iNumberOfWinning_3star_ModeNightmate), ref r.iNumberOfWinning_3star_ModeNightmate);
        AtLeastZero(nameof(r.iNumberOfDefeat_ModeNormal), ref r.iNumberOfDefeat_ModeNormal);
        AtLeastZero(nameof(r.iNumberOfDefeat_ModeHard), ref r.iNumberOfDefeat_ModeHard);
        AtLeastZero(nameof(r.iNumberOfDefeat_ModeNightmate), ref r.iNumberOfDefeat_ModeNightmate);
        if (r.iCurrentDayOfYear > 366)
        {
            faults.Add(nameof(r.iCurrentDayOfYear) + ": " + r.iCurrentDayOfYear.ToString(CultureInfo.InvariantCulture) + " is out of range, set to 366");
            r.iCurrentDayOfYear = 366;
        }

        foreach (var (name, list) in new[] { (nameof(r.LIST_STAR_NORMAL), r.LIST_STAR_NORMAL), (nameof(r.LIST_STAR_HARD), r.LIST_STAR_HARD), (nameof(r.LIST_STAR_NIGHTMATE), r.LIST_STAR_NIGHTMATE) })
        {
            for (var i = 0; i < list.Count; i++)
            {
                var star = Math.Clamp(list[i], 0, 3);
                if (star != list[i])
                {
                    faults.Add(name + "[" + i.ToString(CultureInfo.InvariantCulture) + "]: " + list[i].ToString(CultureInfo.InvariantCulture) + " is out of range, set to " + star.ToString(CultureInfo.InvariantCulture));
                    list[i] = star;
                }
            }
        }

        // A level reaches Hard and Nightmate only through Normal.
        foreach (var (name, list) in new[] { (nameof(r.LIST_STAR_HARD), r.LIST_STAR_HARD), (nameof(r.LIST_STAR_NIGHTMATE), r.LIST_STAR_NIGHTMATE) })
        {
            if (list.Count > r.LIST_STAR_NORMAL.Count)
            {
                faults.Add(name + ": " + list.Count.ToString(CultureInfo.InvariantCulture) + " levels but " + r.LIST_STAR_NORMAL.Count.ToString(CultureInfo.InvariantCulture) + " in Normal, cut to match");
                list.RemoveRange(r.LIST_STAR_NORMAL.Count, list.Count - r.LIST_STAR_NORMAL.Count);
            }
        }
    }

    private static string Shorten(string value) => value.Length <= 40 ? "'" + value + "'" : "'" + value[..40] + "…'";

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
}
