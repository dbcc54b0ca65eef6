using System.Runtime.InteropServices;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// The name the GL driver gives itself, read once a window is open. A software rasteriser pays for
/// every sample on the CPU, so the game's defaults take it into account.
/// </summary>
internal static partial class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>The driver's renderer string, or "unknown" when it cannot be read.</summary>
    public static string Name()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return "unknown";
            var p = glGetString(GL_RENDERER);
            return p == IntPtr.Zero ? "unknown" : Marshal.PtrToStringUTF8(p) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    /// <summary>Mesa's software drivers: llvmpipe, softpipe, swrast.</summary>
    public static bool IsSoftware(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || name.Contains("software", StringComparison.OrdinalIgnoreCase);

    private const uint GL_MULTISAMPLE = 0x809D;

    /// <summary>Stops multisampled rasterising on a window that has a multisampled buffer.</summary>
    public static bool DisableMultisample()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            glDisable(GL_MULTISAMPLE);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(uint cap);

    [LibraryImport("libGL.so.1")]
    private static partial void glFlush();

    /// <summary>Hands what has been drawn so far to the rasteriser without waiting for it.</summary>
    public static void Flush()
    {
        if (OperatingSystem.IsLinux()) glFlush();
    }
}
