using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon;

/// <summary>
/// The executable's checks of the data folder: what is in the way stops the start with one line and
/// exit code 1; a read-only folder plays on without saving, said once; a second game on the same folder
/// is turned away. Progress that could not be saved makes the run end with exit code 1.
/// </summary>
internal static class GameDataFolder
{
    private static readonly string[] Files = [PlayerDataFile.FILE_NAME, StoredSettings.FileName, DepositSettings.FileName];

    /// <summary>Null when the folder can be used; otherwise the exit code, after one line on standard error.</summary>
    public static int? Check()
    {
        if (DataFolder.Problem(Application.PersistentDataPath, Files) is { } problem)
        {
            Console.Error.WriteLine("Kestrelon: " + problem);
            return 1;
        }

        return null;
    }

    /// <summary>
    /// Takes the folder for this game; the returned lock lasts until it is disposed or the process ends.
    /// <paramref name="withoutSaving"/> says why the game must play without saving (a read-only folder), or is null.
    /// </summary>
    public static int? Claim(out IDisposable? held, out string? withoutSaving)
    {
        withoutSaving = null;
        var folder = Application.PersistentDataPath;
        if (!DataFolder.TryLock(folder, out var stream, out var readOnly))
        {
            held = null;
            Console.Error.WriteLine($"Kestrelon: another game is using the data folder {folder}: close it first, or give this one another --data-dir");
            return 1;
        }

        held = stream;
        if (readOnly)
        {
            withoutSaving = $"the data folder {folder} is read-only: the game runs without saving";
        }

        return null;
    }

    /// <summary>Turns an ordinary end into exit code 1 when the last save did not reach the disk.</summary>
    public static int Finish(int code)
    {
        if (code == 0 && TheDataManager.SaveFault is { } fault)
        {
            Console.Error.WriteLine("Kestrelon: the progress of this session was not saved (" + fault + ")");
            return 1;
        }

        return code;
    }
}
