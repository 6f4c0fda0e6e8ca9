/*
 * Gives a test its own directory under the system temp path, named with a new GUID so that
 * parallel tests share no save file; Dispose deletes it and tolerates an IOException.
 */
namespace Kestrelon.Game.Tests.Progress;

/// <summary>A fresh data folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrelon-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string SaveFile => Path + "/" + PlayerDataFile.FILE_NAME;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
