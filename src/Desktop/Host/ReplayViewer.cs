using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Replays;
using Swarmhold.Game.Text;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// Plays a recording in the window at its own pace: Space pauses, 1, 2 and 4 set the speed, Right
/// (or .) steps one frame, R starts again, Escape leaves. The game's own HUD shows; a bar at the top
/// says it is a replay. The keyboard and pointer drive only these controls, never the recording.
/// </summary>
internal sealed class ReplayViewer
{
    // At 4× on a slow machine the window would fall ever further behind; it plays slower instead.
    private const int MaxStepsPerDraw = 16;
    private const double MaxOwedSeconds = 0.25;

    private readonly WindowHost _host;
    private readonly Func<ReplayPlayback> _start;
    private readonly GameSettings _settings;
    private ReplayPlayback _play = null!;
    private TextTable _texts = TextCatalog.BuiltIn.English;
    private float _speed = 1f;
    private bool _paused;
    private double _owed, _played, _total;
    private string _top = "", _bottom = "";
    private (int Second, float Speed, bool Paused, bool Over) _shown = (-1, 0, false, false);

    private ReplayViewer(WindowHost host, Func<ReplayPlayback> start, GameSettings settings)
    {
        _host = host;
        _start = start;
        _settings = settings;
    }

    /// <summary>Plays until Escape or the window closes. A recording that cannot be played shows why instead.</summary>
    /// <returns>0 played; 3 refused (the message is also written to <paramref name="err"/>).</returns>
    public static int Run(WindowHost host, Func<ReplayPlayback> start, GameSettings settings, TextWriter err)
    {
        var viewer = new ReplayViewer(host, start, settings);
        try
        {
            viewer.Restart();
        }
        catch (ReplayFileException e)
        {
            err.WriteLine(e.Message);
            ShowMessage(host, Texts(settings), TextKeys.REPLAY_REFUSED, e.Message);
            return ExitCodes.InvalidLevelFile;
        }
        viewer.Loop();
        return ExitCodes.Ok;
    }

    /// <summary>
    /// The pages' texts in the language of <paramref name="settings"/>, for a message shown before
    /// any game has started; a table that cannot be read leaves English (the game's start logs why).
    /// </summary>
    public static TextTable Texts(GameSettings settings) => TextCatalog.Load(ContentFolder.Locate(), []).For(settings.Language);

    /// <summary>
    /// A message on a dark screen until Escape, Enter or the window closes: a line of the table,
    /// then the detail (a file's fault, in the words the log and the command line use too).
    /// </summary>
    public static void ShowMessage(WindowHost host, TextTable texts, string key, string? detail = null)
    {
        var blank = new Engine(new EngineOptions { EchoLogToStderr = false });
        var lines = Wrap(texts[key], 70);
        if (detail is not null) lines.AddRange(Wrap(detail, 70));
        string back = texts[TextKeys.MESSAGE_BACK];
        while (!host.ShouldClose && !Closes())
        {
            blank.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            host.Show(blank, text =>
            {
                var screen = blank.ScreenSize;
                float size = MathF.Max(16f, screen.Y / 30f);
                float y = screen.Y * 0.35f;
                foreach (var line in lines)
                {
                    Centered(text, line, y, size, new Color(255, 215, 120, 255), screen.X);
                    y += size * 1.3f;
                }
                Centered(text, back, y + size, size * 0.8f, new Color(200, 200, 200, 255), screen.X);
            });
        }
        host.DiscardInput();
    }

    private static bool Closes()
    {
        int code;
        bool close = false;
        while ((code = Raylib.GetKeyPressed()) != 0) close |= (KeyboardKey)code is KeyboardKey.Escape or KeyboardKey.Enter or KeyboardKey.KpEnter;
        return close;
    }

    private void Restart()
    {
        _play = _start();
        _play.Engine.Settings.Set(_settings);
        _texts = UiTexts.For(_play.Engine);
        _played = _owed = 0;
        _total = 0;
        for (int i = 0; i < _play.Recording.Frames.DeltaRunCount; i++)
        {
            var (delta, count) = _play.Recording.Frames.DeltaRun(i);
            _total += MathF.Min(delta, FrameClock.MaxDelta) * (double)count;
        }
        _paused = false;
        FitWindow();
    }

    /// <summary>The window takes the recorded size, so the HUD and the view stand where the player saw them.</summary>
    private void FitWindow()
    {
        var size = _play.Recording.Screen ?? new Vector2(WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        if (Raylib.IsWindowFullscreen()) return;
        if ((int)size.X != Raylib.GetRenderWidth() || (int)size.Y != Raylib.GetRenderHeight())
            Raylib.SetWindowSize((int)size.X, (int)size.Y);
    }

    private void Loop()
    {
        while (!_host.ShouldClose)
        {
            // The key queue, not the held state: a tap shorter than a frame still counts.
            int code;
            bool leave = false;
            while ((code = Raylib.GetKeyPressed()) != 0) leave |= Control((KeyboardKey)code);
            if (leave) break;
            Advance(Raylib.GetFrameTime());
            _host.Show(_play.Engine, DrawBar);
        }
        _host.DiscardInput();
    }

    /// <returns>True for the key that leaves.</returns>
    private bool Control(KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Escape: return true;
            case KeyboardKey.Space: Pause(!_paused); break;
            case KeyboardKey.One or KeyboardKey.Kp1: _speed = 1f; break;
            case KeyboardKey.Two or KeyboardKey.Kp2: _speed = 2f; break;
            case KeyboardKey.Four or KeyboardKey.Kp4: _speed = 4f; break;
            case KeyboardKey.F3: _host.Overlay.Visible = !_host.Overlay.Visible; break;
            case KeyboardKey.F11: Raylib.ToggleFullscreen(); break;
            case KeyboardKey.Right or KeyboardKey.Period:
                Pause(true);
                StepOne();
                break;
            case KeyboardKey.R:
                try { Restart(); }
                catch (ReplayFileException e) { ShowMessage(_host, _texts, TextKeys.REPLAY_REFUSED, e.Message); }
                break;
        }
        return false;
    }

    private void Pause(bool paused)
    {
        _paused = paused;
        _owed = 0;
    }

    /// <summary>Plays the recorded frames whose time has come at this speed.</summary>
    private void Advance(float realSeconds)
    {
        if (_paused || _play.IsOver) return;
        // Never less than one longest frame may be owed, or a recorded stall would never come due.
        _owed = Math.Min(_owed + realSeconds * _speed, MaxOwedSeconds * _speed + FrameClock.MaxDelta);
        for (int i = 0; i < MaxStepsPerDraw && !_play.IsOver; i++)
        {
            float next = MathF.Min(_play.PeekDelta(), FrameClock.MaxDelta);
            if (next > _owed) break;
            _owed -= next;
            StepOne();
        }
    }

    private void StepOne()
    {
        if (_play.IsOver) return;
        _played += MathF.Min(_play.PeekDelta(), FrameClock.MaxDelta);
        _play.StepFrame();
    }

    private void DrawBar(TextDrawer text)
    {
        var screen = _play.Engine.ScreenSize;
        Refresh();
        float size = MathF.Max(16f, screen.Y / 28f);
        Raylib.DrawRectangle(0, 0, (int)screen.X, (int)(size * 1.6f), new Color(0, 0, 0, 150));
        Centered(text, _top, size * 0.3f, size, new Color(255, 215, 120, 255), screen.X);
        float small = size * 0.7f;
        Centered(text, _bottom, screen.Y - small * 1.6f, small, new Color(230, 230, 230, 220), screen.X);
    }

    /// <summary>New texts only when what they say changes: once a second while playing.</summary>
    private void Refresh()
    {
        var state = ((int)_played, _speed, _paused, _play.IsOver);
        if (state == _shown) return;
        _shown = state;
        var t = _texts;
        string mode = _play.IsOver ? t[TextKeys.REPLAY_OVER]
            : _paused ? t[TextKeys.REPLAY_PAUSED]
            : t.Format(TextKeys.REPLAY_SPEED, "speed", _speed.ToString("0", CultureInfo.InvariantCulture));
        _top = t.Format(TextKeys.REPLAY_BAR, "played", Clock(_played), "length", Clock(_total), "state", mode);
        _bottom = t[_play.IsOver ? TextKeys.REPLAY_HELP_OVER : TextKeys.REPLAY_HELP];
    }

    private static string Clock(double seconds)
    {
        int s = (int)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private static void Centered(TextDrawer text, string line, float y, float size, Color color, float width)
    {
        var measured = text.Measure(line, size);
        var at = new Vector2((width - measured.X) / 2f, y);
        text.Draw(line, at + new Vector2(2f, 2f), size, new Color(0, 0, 0, 200));
        text.Draw(line, at, size, color);
    }

    private static List<string> Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in message.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return lines;
    }
}
