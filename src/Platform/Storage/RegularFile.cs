using System.Runtime.InteropServices;

namespace Swarmhold.Platform;

/// <summary>What a path names, as far as reading or writing a file there is concerned.</summary>
public enum FileKind { Missing, Regular, Directory, NamedPipe, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>A file the game refuses to read or write: not a regular file, too big, or unreadable.</summary>
public sealed class FileRefusedException(string message, bool tooLarge = false) : IOException(message)
{
    /// <summary>The file was readable but bigger than the limit: damaged, rather than out of reach.</summary>
    public bool TooLarge { get; } = tooLarge;
}

/// <summary>
/// Reads and checks files that the game did not make itself. Opening a named pipe blocks until
/// someone writes to it and a device can stream for ever, so only regular files are opened, and a
/// size limit counts the bytes actually read (a device or /proc file reports a length of 0).
/// </summary>
public static partial class RegularFile
{
    /// <summary>The kind of file at <paramref name="path"/>, following symbolic links.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        if (OperatingSystem.IsLinux()) return LinuxKind(path);
        if (OperatingSystem.IsWindows()) return WindowsKind(path);
        // Elsewhere no portable call tells a pipe from a file; what exists and is not a folder counts as one.
        return FileKind.Regular;
    }

    /// <summary>Words for a kind, as a message shows it.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "no such file",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>Throws <see cref="FileRefusedException"/> when something other than a regular file is at the path. A missing file passes.</summary>
    public static void RefuseSpecial(string path)
    {
        var kind = KindOf(path);
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw new FileRefusedException($"{path} is {Describe(kind)}, not a regular file");
    }

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/>. A missing file, another
    /// kind of file, a bigger one and a read error all throw <see cref="FileRefusedException"/>
    /// with a message naming the path.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing) throw new FileRefusedException($"{path}: file not found");
        if (kind != FileKind.Regular) throw new FileRefusedException($"{path} is {Describe(kind)}, not a regular file");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                    throw new FileRefusedException($"{path}: file is larger than {SizeText(maxBytes)}", tooLarge: true);
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException && e is not FileRefusedException)
        {
            throw new FileRefusedException($"{path}: cannot read the file ({e.Message})");
        }
    }

    /// <summary>The size in the units a person reads: bytes, KB or MB.</summary>
    public static string SizeText(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB"
        : bytes >= 1024 && bytes % 1024 == 0 ? $"{bytes >> 10} KB"
        : $"{bytes} bytes";

    // statx's layout is the same on every Linux architecture, unlike stat's.
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 1;
    private const int STX_MODE_OFFSET = 28;
    private const int STATX_SIZE = 256;

    private static FileKind LinuxKind(string path)
    {
        Span<byte> buffer = stackalloc byte[STATX_SIZE];
        int result;
        unsafe
        {
            fixed (byte* p = buffer) result = statx(AT_FDCWD, path, 0, STATX_TYPE, p);
        }
        if (result != 0) return File.Exists(path) ? FileKind.Other : FileKind.Missing;
        int mode = BitConverter.ToUInt16(buffer.Slice(STX_MODE_OFFSET, 2)) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* statxBuffer);

    private const uint FILE_TYPE_DISK = 1;

    private static FileKind WindowsKind(string path)
    {
        // Opening a device or pipe name does not block on Windows, so the handle can tell.
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return GetFileType(handle) == FILE_TYPE_DISK ? FileKind.Regular : FileKind.Other;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return FileKind.Regular; // the read that follows reports the real problem
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(Microsoft.Win32.SafeHandles.SafeFileHandle handle);
}
