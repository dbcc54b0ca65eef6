/*
 * Runs RegularFile against real file system entries: a pipe, a bound socket, a device, a link, a
 * folder and plain files. The test class makes its own folder in the constructor, and Dispose
 * closes the socket before deleting it. Tests that need Linux paths return early on other systems
 * and count as passed there.
 */
using System.Net.Sockets;

namespace Swarmhold.Tests.Platform;

/// <summary>Only regular files are opened, and a size limit counts what is read.</summary>
public sealed class RegularFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so the random part keeps tests and repeated runs
    /// out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "swarmhold-regular-" + Guid.NewGuid().ToString("N"));

    public RegularFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _socket.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the mkfifo tool and waits for it to exit, since the pipe must exist before its path is
    /// used.
    /// </summary>
    private string Fifo()
    {
        var path = Path.Combine(_folder, "pipe");
        using var mk = System.Diagnostics.Process.Start("mkfifo", path);
        mk.WaitForExit();
        return path;
    }

    // Kept open: closing a bound socket removes its file.
    private readonly Socket _socket = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);

    /// <summary>
    /// Bind is what creates the file. A socket can be bound only once, so call this once per test.
    /// </summary>
    private string Socket()
    {
        var path = Path.Combine(_folder, "sock");
        _socket.Bind(new UnixDomainSocketEndPoint(path));
        return path;
    }

    [Fact]
    public async Task Special_files_are_refused_at_once_naming_the_path()
    {
        if (!OperatingSystem.IsLinux()) return;
        var link = Path.Combine(_folder, "link-to-pipe");
        var cases = new (string Path, FileKind Kind, string Words)[]
        {
            (Fifo(), FileKind.NamedPipe, "a named pipe"),
            ("/dev/zero", FileKind.CharacterDevice, "a character device"),
            (Socket(), FileKind.Socket, "a socket"),
            (_folder, FileKind.Directory, "a folder"),
        };
        // The link points at the pipe through cases[0], so the pipe must stay first. KindOf has to
        // report what the link leads to.
        File.CreateSymbolicLink(link, cases[0].Path);
        foreach (var (path, kind, words) in cases.Append((link, FileKind.NamedPipe, "a named pipe")))
        {
            Assert.Equal(kind, RegularFile.KindOf(path));
            // A pipe with no writer would block a plain open for ever; this must return at once.
            var read = Task.Run(() => RegularFile.ReadAllBytes(path, 1024));
            // If the read did block, the wait would end in a TimeoutException and fail the test
            // after ten seconds instead of hanging the run.
            var e = await Assert.ThrowsAsync<FileRefusedException>(() => read.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.Equal($"{path} is {words}, not a regular file", e.Message);
            Assert.Throws<FileRefusedException>(() => RegularFile.RefuseSpecial(path));
        }
    }

    [Fact]
    public void Size_limit_counts_bytes_read_and_regular_files_pass()
    {
        var file = Path.Combine(_folder, "f.json");
        File.WriteAllBytes(file, new byte[1024]);
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(file));
        // The limit is inclusive: 1024 bytes pass with a limit of 1024 and are refused with 1023.
        Assert.Equal(1024, RegularFile.ReadAllBytes(file, 1024).Length);
        var big = Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(file, 1023));
        Assert.Equal($"{file}: file is larger than 1023 bytes", big.Message);
        RegularFile.RefuseSpecial(file);
        // A missing file is not special, so RefuseSpecial lets it through, while ReadAllBytes
        // refuses the same path.
        RegularFile.RefuseSpecial(Path.Combine(_folder, "missing"));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(Path.Combine(_folder, "missing")));
        Assert.Equal($"{_folder}/missing: file not found",
            Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes(Path.Combine(_folder, "missing"), 10)).Message);
    }

    [Fact]
    public void A_file_that_reports_no_length_is_still_bounded()
    {
        // /proc files say they are empty and are not; only counting the bytes read stops a big one.
        if (!OperatingSystem.IsLinux()) return;
        // Confirms the premise first: a check of the reported length would see 0, under the limit
        // of 16, and let the file pass.
        Assert.Equal(0, new FileInfo("/proc/self/maps").Length);
        Assert.Throws<FileRefusedException>(() => RegularFile.ReadAllBytes("/proc/self/maps", 16));
    }
}
