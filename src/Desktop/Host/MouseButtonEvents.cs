using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// The left mouse button's presses and releases as the window system reports them. The window
/// library only keeps whether the button is down, sampled once a frame, so a click whose press
/// and release arrive together (a touchpad tap, a quick click) leaves no trace there. Where the
/// library ships its window layer's symbols (Linux builds do) this listens to the window layer's
/// own button events in front of the library's listener; elsewhere the feed falls back to the
/// library's button edges.
/// </summary>
internal sealed unsafe class MouseButtonEvents
{
    private const int LeftButton = 0;
    private const int Capacity = 64;
    private const string Library = "raylib";

    // The window layer calls back into a static function: one window per process, so one queue.
    private static readonly bool[] Events = new bool[Capacity];
    private static int _head, _count;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;

    public bool IsInstalled { get; private set; }

    /// <summary>Installs the listener; the answer says how presses are read, for the log.</summary>
    public string Install()
    {
        if (IsInstalled) return "mouse buttons: window events";
        try
        {
            string? reason = TryInstall();
            if (reason is null)
            {
                IsInstalled = true;
                return "mouse buttons: window events";
            }
            return "mouse buttons: sampled once a frame (" + reason + ")";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "mouse buttons: sampled once a frame (" + e.Message + ")";
        }
    }

    public bool TryTake(out bool pressed)
    {
        lock (Events)
        {
            if (_count == 0)
            {
                pressed = false;
                return false;
            }
            pressed = Events[_head];
            _head = (_head + 1) % Capacity;
            _count--;
            return true;
        }
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "no symbol table to read on this system";
        if (!NativeLibrary.TryLoad(Library, typeof(Raylib).Assembly, null, out var handle)) return "library not found";
        nint initWindow = NativeLibrary.GetExport(handle, "InitWindow");
        nint endDrawing = NativeLibrary.GetExport(handle, "EndDrawing");
        string? path = MappedFile(initWindow);
        if (path is null) return "library file not found";
        var symbols = ElfSymbols.FindFunctions(File.ReadAllBytes(path),
            ["InitWindow", "EndDrawing", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
        if (symbols.Count != 4) return "window layer symbols not shipped";
        // Two exported functions must agree on where the file sits in memory before anything is called.
        long baseAddress = initWindow - (long)symbols["InitWindow"];
        if (endDrawing - (long)symbols["EndDrawing"] != baseAddress) return "symbol table does not match the loaded library";
        var current = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + (long)symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(baseAddress + (long)symbols["glfwSetMouseButtonCallback"]);
        nint window = current();
        if (window == 0) return "no window";
        nint previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (previous == 0)
        {
            // The library listens there itself; nothing there means this is not the layer it uses.
            setCallback(window, 0);
            return "the library's own listener was not found";
        }
        _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is 0 or 1)
        {
            lock (Events)
            {
                if (_count < Capacity)
                {
                    Events[(_head + _count) % Capacity] = action == 1;
                    _count++;
                }
            }
        }
        _previous(window, button, action, mods);
    }

    /// <summary>The file mapped at an address of this process.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var from)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var to)) continue;
            if (at < from || at >= to) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }
}
