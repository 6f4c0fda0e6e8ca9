/*
 * Exercises AtomicFile.Write and AtomicFile.KindProblem against real directory entries. Write goes
 * through a temporary name beside the target, path + TempSuffix, so the tests put obstacles at
 * that name or at the target, then check both the contents and what is left in the directory.
 * KindProblem is checked with one entry of each kind.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kestrelon.Engine.Tests;

/// <summary>The whole-file replace under every save: what a crash left, a planted link or a folder in the way.</summary>
[Collection("independent: atomic files")]
public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty directory and can
    /// compare the whole listing.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("kestrelon-atomic-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string In(string name) => Path.Combine(dir, name);

    private static byte[] Bytes(string text) => System.Text.Encoding.ASCII.GetBytes(text);

    /// <summary>
    /// Sorted because the file system promises no order; folders and links are listed too, so a
    /// left-over temporary entry shows up.
    /// </summary>
    private string[] Entries() => Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void A_left_over_temporary_file_is_replaced_and_a_planted_link_is_removed_not_written_through()
    {
        var path = In("save.txt");
        File.WriteAllText(path, "old");
        // Being longer than "new", this text would leave its tail behind if the file were
        // overwritten without being truncated.
        File.WriteAllText(path + AtomicFile.TempSuffix, "half-written by a crash, longer than the new text");
        AtomicFile.Write(path, Bytes("new"));
        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal(["save.txt"], Entries());

        var victim = In("victim.txt");
        File.WriteAllText(victim, "not yours");
        // Writing through this link would change victim.txt, so both its contents and the listing
        // are checked afterwards.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, victim);
        AtomicFile.Write(path, Bytes("newer"));
        Assert.Equal("newer", File.ReadAllText(path));
        Assert.Equal("not yours", File.ReadAllText(victim));
        Assert.Equal(["save.txt", "victim.txt"], Entries());
    }

    [Fact]
    public void A_folder_at_the_temporary_name_fails_the_write_and_keeps_the_old_file()
    {
        var path = In("save.txt");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, Bytes("new")));
        // The message names the temporary path, not the save itself, since that is where the
        // folder stands.
        Assert.Contains("save.txt.tmp is a folder", e.Message, StringComparison.Ordinal);
        Assert.Equal("old", File.ReadAllText(path));
    }

    [Fact]
    public void A_rename_that_fails_leaves_no_temporary_file_behind()
    {
        // A folder with something in it cannot be replaced by a file.
        var path = In("save.txt");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");
        // ThrowsAny also accepts types derived from IOException, while Throws in the test above
        // demands exactly that type.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, Bytes("new")));
        Assert.Equal(["save.txt"], Entries());
        Assert.Equal("x", File.ReadAllText(Path.Combine(path, "inside")));
    }

    /// <summary>
    /// Creates a named pipe through libc and returns 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [Fact]
    public void Kind_problem_names_folders_pipes_and_sockets_and_passes_files_links_and_nothing()
    {
        Assert.True(OperatingSystem.IsLinux(), "the pipe and socket cases need Linux");
        var file = In("file");
        File.WriteAllText(file, "{}");
        File.CreateSymbolicLink(In("link"), file);
        Directory.CreateDirectory(In("folder"));
        // 0x180 is octal 600, read and write for the owner; C# has no octal literals.
        Assert.Equal(0, mkfifo(In("pipe"), 0x180));
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is what creates the socket's entry in the directory.
        socket.Bind(new UnixDomainSocketEndPoint(In("socket")));

        // KindProblem returns null when it has no objection, shown here as "fine". "absent" is
        // never created, so a missing path passes, as does a link to a regular file.
        Assert.Equal(
            ["fine", "fine", "fine", In("folder") + " is a folder, not a file", In("pipe") + " is a pipe or a device, not a file", In("socket") + " is a socket, not a file"],
            new[] { "absent", "file", "link", "folder", "pipe", "socket" }.Select(n => AtomicFile.KindProblem(In(n)) ?? "fine").ToArray());
    }
}
