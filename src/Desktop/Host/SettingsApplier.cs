using Raylib_cs;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Storage;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// Puts the player's settings into effect on the window: full screen, vsync and the frame-rate cap
/// at once; multisampling only when a window opens (see <see cref="WindowFlags"/>).
/// </summary>
internal sealed class SettingsApplier
{
    private readonly bool _windowModeFromSettings;
    private int _appliedVersion = -1;
    private bool? _vsync;

    /// <param name="windowModeFromSettings">False for screenshots: the picture keeps the window asked for.</param>
    public SettingsApplier(bool windowModeFromSettings) => _windowModeFromSettings = windowModeFromSettings;

    /// <summary>The cap the window runs at: the player's choice; 0 is uncapped.</summary>
    public static int FrameRate(GameSettings settings) => settings.FrameRateCap;

    public void Apply(Engine engine)
    {
        var store = engine.Settings;
        if (store.Version == _appliedVersion) return;
        bool first = _appliedVersion < 0;
        _appliedVersion = store.Version;
        var s = store.Current;
        // The window opened with these settings and the command line's word (--windowed) on top;
        // only later changes are put into effect here.
        if (first)
        {
            _vsync = s.VSync;
            return;
        }
        if (_windowModeFromSettings && s.Fullscreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (_vsync != s.VSync)
        {
            _vsync = s.VSync;
            if (s.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>F11: the switch is remembered like the one in the settings panel.</summary>
    public void ToggleFullscreen(Engine engine)
    {
        if (!_windowModeFromSettings)
        {
            Raylib.ToggleFullscreen();
            return;
        }
        var store = engine.Settings;
        store.Set(store.Current with { Fullscreen = !Raylib.IsWindowFullscreen() });
        store.Save();
    }

    /// <summary>How the window opens under these settings and the command line.</summary>
    public static WindowSettings WindowFlags(WindowSettings asked, GameSettings s, bool windowedAsked) => asked with
    {
        Msaa = asked.Msaa && s.Msaa,
        Fullscreen = asked.Fullscreen || (s.Fullscreen && !windowedAsked),
        VSync = s.VSync,
    };
}
