using System.Runtime.InteropServices;

namespace Swarmhold.Desktop.Audio;

/// <summary>
/// Silences the native standard error stream for a moment. On Linux the sound libraries print a
/// screenful of complaints when a machine has no sound card; the game says it once in its log instead.
/// </summary>
internal readonly struct NativeErrorsMuted : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;
    // The path as the C library reads it: UTF-8 bytes ending in a zero.
    private static readonly byte[] DevNull = "/dev/null\0"u8.ToArray();
    private readonly int _saved;

    private NativeErrorsMuted(int saved) => _saved = saved;

    public static NativeErrorsMuted Begin()
    {
        if (!OperatingSystem.IsLinux()) return new NativeErrorsMuted(-1);
        try
        {
            int saved = dup(StderrFd);
            if (saved < 0) return new NativeErrorsMuted(-1);
            int sink = open(DevNull, WriteOnly);
            if (sink < 0)
            {
                _ = close(saved);
                return new NativeErrorsMuted(-1);
            }
            bool muted = dup2(sink, StderrFd) >= 0;
            _ = close(sink);
            if (muted) return new NativeErrorsMuted(saved);
            _ = close(saved);
            return new NativeErrorsMuted(-1);
        }
        catch (DllNotFoundException) { return new NativeErrorsMuted(-1); }
        catch (EntryPointNotFoundException) { return new NativeErrorsMuted(-1); }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        // Should the stream not come back, the log file still holds every message.
        _ = dup2(_saved, StderrFd);
        _ = close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open(byte[] path, int flags);
}
