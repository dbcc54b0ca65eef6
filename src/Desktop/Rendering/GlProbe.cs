using System.Runtime.InteropServices;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Asks the X display's GL driver for its name before the game's window exists, through a
/// throw-away context on a one-pixel pixmap. The window's multisampled buffer is chosen when the
/// window opens; on a software rasteriser even a buffer drawn single-sampled costs every pixel
/// four times, so the host has to know first. Anything that fails gives "unknown".
/// </summary>
internal static partial class GlProbe
{
    private const int GLX_RGBA = 4;
    private const uint GL_RENDERER = 0x1F01;
    // XVisualInfo: visual pointer, visual id, screen, then depth.
    private const int VisualDepthOffset = 20;

    /// <summary>The driver's renderer string, or "unknown". Keeps the display connection in <paramref name="keepAlive"/>:
    /// closing the last client makes a virtual X server reset, so it is closed once the real window is open.</summary>
    public static string Renderer(out IDisposable? keepAlive)
    {
        keepAlive = null;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "unknown";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return "unknown";
            keepAlive = new Connection(display);
            return Query(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return "unknown";
        }
    }

    private static string Query(IntPtr display)
    {
        int screen = XDefaultScreen(display);
        int[] attributes = [GLX_RGBA, 0];
        var visual = glXChooseVisual(display, screen, attributes);
        if (visual == IntPtr.Zero) return "unknown";
        string name = "unknown";
        ulong pixmap = 0, glxPixmap = 0;
        var context = IntPtr.Zero;
        try
        {
            uint depth = (uint)Marshal.ReadInt32(visual, VisualDepthOffset);
            pixmap = XCreatePixmap(display, XRootWindow(display, screen), 1, 1, depth);
            glxPixmap = glXCreateGLXPixmap(display, visual, pixmap);
            context = glXCreateContext(display, visual, IntPtr.Zero, 1);
            if (context != IntPtr.Zero && glXMakeCurrent(display, glxPixmap, context) != 0)
            {
                var p = glGetString(GL_RENDERER);
                if (p != IntPtr.Zero) name = Marshal.PtrToStringUTF8(p) ?? "unknown";
                _ = glXMakeCurrent(display, 0, IntPtr.Zero);
            }
        }
        finally
        {
            if (context != IntPtr.Zero) glXDestroyContext(display, context);
            if (glxPixmap != 0) glXDestroyGLXPixmap(display, glxPixmap);
            if (pixmap != 0) _ = XFreePixmap(display, pixmap);
            _ = XFree(visual);
        }
        return name;
    }

    private sealed class Connection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XDefaultScreen(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial ulong XRootWindow(IntPtr display, int screen);
    [LibraryImport("libX11.so.6")] private static partial ulong XCreatePixmap(IntPtr display, ulong drawable, uint width, uint height, uint depth);
    [LibraryImport("libX11.so.6")] private static partial int XFreePixmap(IntPtr display, ulong pixmap);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXChooseVisual(IntPtr display, int screen, int[] attributes);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXCreateContext(IntPtr display, IntPtr visual, IntPtr share, int direct);
    [LibraryImport("libGL.so.1")] private static partial ulong glXCreateGLXPixmap(IntPtr display, IntPtr visual, ulong pixmap);
    [LibraryImport("libGL.so.1")] private static partial int glXMakeCurrent(IntPtr display, ulong drawable, IntPtr context);
    [LibraryImport("libGL.so.1")] private static partial void glXDestroyContext(IntPtr display, IntPtr context);
    [LibraryImport("libGL.so.1")] private static partial void glXDestroyGLXPixmap(IntPtr display, ulong pixmap);
    [LibraryImport("libGL.so.1")] private static partial IntPtr glGetString(uint name);
}
