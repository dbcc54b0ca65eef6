using Swarmhold.Game.Hud;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>Opens the pause menu (and its settings page) a little before a screenshot is taken.</summary>
internal static class PauseScript
{
    private const int FramesBeforePicture = 20;

    public static Action<Engine> Create(int frames, bool settings)
    {
        int frame = 0;
        int from = Math.Max(1, frames - FramesBeforePicture);
        return engine =>
        {
            frame++;
            if (frame < from) return;
            var menu = engine.FindObjectOfType<PauseMenu>();
            if (menu is null) return;
            // Until the level has faded in the menu refuses; try again next frame.
            if (!menu.IsPaused && menu.CanPause()) menu.Pause();
            if (settings && menu.IsPaused && !menu.IsSettingsShown) menu.OpenSettings();
        };
    }
}
