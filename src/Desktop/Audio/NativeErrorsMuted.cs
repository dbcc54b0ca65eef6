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
    private readonly int _saved;

    private NativeErrorsMuted(int saved) => _saved = saved;

    public static NativeErrorsMuted Begin()
    {
        if (!OperatingSystem.IsLinux()) return new NativeErrorsMuted(-1);
        try
        {
            int saved = dup(StderrFd);
            if (saved < 0) return new NativeErrorsMuted(-1);
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0)
            {
                close(saved);
                return new NativeErrorsMuted(-1);
            }
            dup2(sink, StderrFd);
            close(sink);
            return new NativeErrorsMuted(saved);
        }
        catch (DllNotFoundException) { return new NativeErrorsMuted(-1); }
        catch (EntryPointNotFoundException) { return new NativeErrorsMuted(-1); }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StderrFd);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
}
