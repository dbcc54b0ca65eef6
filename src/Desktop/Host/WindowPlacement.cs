using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// Where the window opens: where it last closed, kept on a screen that is there now, or the first
/// time a 16:9 window centred on the main screen with a margin all round.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The first window leaves this share of the screen's shorter side free on each side.</summary>
    public const float MarginShare = 0.05f;
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <param name="saved">The window's last place, if any.</param>
    /// <param name="monitors">The screens, the main one first; none when they cannot be asked.</param>
    /// <param name="contentScale">The main screen's text scale (2 on a screen set to 200 %), so the first window is not tiny there.</param>
    public static WindowRect Place(WindowRect? saved, IReadOnlyList<WindowRect> monitors, int width, int height, float contentScale)
    {
        if (monitors.Count == 0) return saved ?? new WindowRect(0, 0, width, height);
        if (saved is { } last)
        {
            var home = MostOf(last, monitors);
            if (home is { } screen) return KeepOn(last, screen);
            // Its screen is gone: the same size, centred on the main screen.
            var main = monitors[0];
            var size = KeepOn(last with { X = main.X, Y = main.Y }, main);
            return Centred(size.Width, size.Height, main);
        }
        return First(monitors[0], width, height, contentScale);
    }

    public static WindowRect First(WindowRect screen, int width, int height, float contentScale)
    {
        float scale = float.IsFinite(contentScale) && contentScale >= 1f ? contentScale : 1f;
        int margin = (int)MathF.Round(Math.Min(screen.Width, screen.Height) * MarginShare);
        float roomW = Math.Max(1, screen.Width - 2 * margin), roomH = Math.Max(1, screen.Height - 2 * margin);
        float w = width * scale, h = height * scale;
        float fit = MathF.Min(1f, MathF.Min(roomW / w, roomH / h));
        int fw = Math.Max(MinWidth, (int)MathF.Floor(w * fit)), fh = Math.Max(MinHeight, (int)MathF.Floor(h * fit));
        return Centred(fw, fh, screen);
    }

    /// <summary>No larger than the screen and wholly on it.</summary>
    public static WindowRect KeepOn(WindowRect window, WindowRect screen)
    {
        int w = Math.Clamp(window.Width, Math.Min(MinWidth, screen.Width), screen.Width);
        int h = Math.Clamp(window.Height, Math.Min(MinHeight, screen.Height), screen.Height);
        int x = Math.Clamp(window.X, screen.X, screen.Right - w);
        int y = Math.Clamp(window.Y, screen.Y, screen.Bottom - h);
        return new WindowRect(x, y, w, h);
    }

    private static WindowRect Centred(int w, int h, WindowRect screen) =>
        new(screen.X + (screen.Width - w) / 2, screen.Y + (screen.Height - h) / 2, w, h);

    /// <summary>The screen holding the largest part of the window; none when it is on none of them.</summary>
    private static WindowRect? MostOf(WindowRect window, IReadOnlyList<WindowRect> monitors)
    {
        WindowRect? best = null;
        long most = 0;
        foreach (var m in monitors)
        {
            long shared = window.Overlap(m);
            if (shared <= most) continue;
            most = shared;
            best = m;
        }
        return best;
    }
}
