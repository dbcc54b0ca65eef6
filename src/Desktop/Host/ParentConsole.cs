using System.Runtime.InteropServices;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// The Windows program is a window program, so no console opens beside the game. A command run
/// from a terminal still prints there: the program joins its parent's console before anything is
/// written. Output sent to a file or a pipe already has somewhere to go and is left alone.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StdOutputHandle) != 0) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
