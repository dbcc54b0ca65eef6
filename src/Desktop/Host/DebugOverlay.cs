using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Text;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// F3: frame figures, object counts and the debug lines of every component. The text is rebuilt
/// a few times a second, so a shown overlay costs little and a hidden one nothing.
/// </summary>
internal sealed class DebugOverlay
{
    private const double RefreshSeconds = 0.25;
    private const float FontSize = 18f;
    private const float LineGap = 4f;
    private const float Margin = 12f;

    private readonly SceneProbe _probe = new();
    private readonly string[] _lines = new string[8];
    private readonly string[] _fpsTexts = new string[1000];
    private string? _fpsLanguage;
    private TextTable _fpsWords = TextCatalog.BuiltIn.English;
    private double _sinceRefresh = double.MaxValue;
    private int _frames;
    private double _frameMs, _simMs, _allocBytes;

    public bool Visible { get; set; }

    public DebugLines Lines { get; } = new();

    /// <summary>One frame's figures: wall time, time of Engine.Step and bytes allocated on this thread.</summary>
    public void Record(Engine engine, float frameSeconds, double simMs, long allocatedBytes)
    {
        if (!Visible) return;
        _frames++;
        _frameMs += frameSeconds * 1000.0;
        _simMs += simMs;
        _allocBytes += allocatedBytes;
        _sinceRefresh += frameSeconds;
        if (_sinceRefresh < RefreshSeconds && _lines[0] is not null) return;
        Refresh(engine);
    }

    private void Refresh(Engine engine)
    {
        var inv = CultureInfo.InvariantCulture;
        int n = Math.Max(1, _frames);
        _probe.Refresh(engine);
        _probe.CountMobs(out int free, out int busy, out int taken, out int pooled);
        // Counted as the sim summary counts them: every warrior object in play.
        int warriors = engine.FindObjectsOfType<WarriorMob>().Count;
        _lines[0] = string.Format(inv, "{0} FPS   frame {1:0.00} ms   sim {2:0.00} ms", Raylib.GetFPS(), _frameMs / n, _simMs / n);
        _lines[1] = string.Format(inv, "allocated {0:0} bytes per frame", _allocBytes / n);
        _lines[2] = string.Format(inv, "objects {0}   scene {1}", engine.Objects.Count, engine.Scenes.ActiveSceneName);
        _lines[3] = string.Format(inv, "mobs: {0} free, {1} busy, {2} taken, {3} pooled", free, busy, taken, pooled);
        _lines[4] = string.Format(inv, "warriors {0}   projectiles {1}", warriors, Shooter.CountInFlight(engine));
        _lines[5] = string.Format(inv, "time scale {0:0.##}{1}", engine.Time.TimeScale, engine.Time.Paused ? "   paused" : "");
        _lines[6] = "orange: sweep   yellow: attack range";
        _lines[7] = "red: start sweep   cyan: AI path";
        _frames = 0;
        _frameMs = _simMs = _allocBytes = 0;
        _sinceRefresh = 0;
    }


    /// <summary>The figures in a dark box at the bottom left.</summary>
    public void Draw(TextDrawer text, float screenH)
    {
        if (!Visible || _lines[0] is null) return;
        float width = 0f;
        for (int i = 0; i < _lines.Length; i++) width = MathF.Max(width, text.Measure(_lines[i], FontSize).X);
        float height = _lines.Length * (FontSize + LineGap) + LineGap;
        float top = screenH - Margin - height - 2 * Margin;
        Raylib.DrawRectangleRec(new Rectangle(Margin, top, width + 2 * Margin, height + Margin), new Color(0, 0, 0, 170));
        for (int i = 0; i < _lines.Length; i++)
        {
            var colour = i >= 6 ? new Color(200, 200, 200, 255) : Color.White;
            text.Draw(_lines[i], new Vector2(2 * Margin, top + Margin * 0.5f + LineGap + i * (FontSize + LineGap)), FontSize, colour);
        }
    }

    /// <summary>The small counter of the "Show FPS" setting, at the bottom right; its texts are made once a language.</summary>
    public void DrawFps(TextDrawer text, Engine engine)
    {
        float screenW = engine.ScreenSize.X, screenH = engine.ScreenSize.Y;
        if (engine.Settings.Current.Language != _fpsLanguage)
        {
            _fpsLanguage = engine.Settings.Current.Language;
            _fpsWords = UiTexts.For(engine);
            Array.Clear(_fpsTexts);
        }
        int fps = Math.Clamp(Raylib.GetFPS(), 0, _fpsTexts.Length - 1);
        var label = _fpsTexts[fps] ??= _fpsWords.Format(TextKeys.SETTINGS_FRAME_RATE, "fps", fps);
        float size = MathF.Max(16f, screenH / 36f);
        var measured = text.Measure(label, size);
        var at = new Vector2(screenW - measured.X - Margin, screenH - measured.Y - Margin);
        text.Draw(label, at + new Vector2(1.5f, 1.5f), size, new Color(0, 0, 0, 200));
        text.Draw(label, at, size, new Color(140, 255, 140, 255));
    }
}
