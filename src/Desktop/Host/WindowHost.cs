using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Audio;
using Swarmhold.Desktop.Rendering;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Storage;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// The game window: owns the raylib window, feeds real frame time, focus, screen size and
/// device input to the engine, and draws the scene and then the UI every frame.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const float FixedStepSeconds = 1f / 60f;

    private readonly WindowSettings _settings;
    private readonly InputFeed _input = new();
    private readonly SettingsApplier _applier;
    private readonly DebugOverlay _overlay = new();
    private readonly System.Diagnostics.Stopwatch _stepWatch = new();
    private int _appliedFrameRate = int.MinValue;
    private bool _firstFrame = true;

    private WindowHost(WindowSettings settings)
    {
        _settings = settings;
        // A software rasteriser pays for every sample of a multisampled buffer on the CPU, even
        // drawn single-sampled, so there the window asks for none unless told outright.
        bool msaa = settings.Msaa;
        IDisposable? probe = null;
        if (msaa && !settings.MsaaOnSoftwareGl && GlRenderer.IsSoftware(GlProbe.Renderer(out probe))) msaa = false;
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.Fullscreen) flags |= ConfigFlags.FullscreenMode;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        // A Retina screen draws at its real pixels only when asked; Windows gets them from the
        // program's DPI manifest and X11 always has them, where the layer's own scaling only adds faults.
        if (OperatingSystem.IsMacOS()) flags |= ConfigFlags.HighDpiWindow;
        // Placed before it is shown, so it never flashes up at the wrong size.
        bool place = settings.FitToScreen && !settings.Fullscreen;
        if (place) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(settings.Fullscreen ? 0 : settings.Width, settings.Fullscreen ? 0 : settings.Height, WindowSettings.Title);
        }
        finally
        {
            probe?.Dispose();
        }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened");
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (place)
        {
            PlaceWindow(settings);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        IconLoaded = WindowIcon.Set();
        // Escape belongs to the game (pause and back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = GlRenderer.Name();
        // A driver the probe could not name turns out software: draw the buffer single-sampled at least.
        Multisampled = msaa;
        if (msaa && !settings.MsaaOnSoftwareGl && GlRenderer.IsSoftware(Renderer))
            Multisampled = !GlRenderer.DisableMultisample();
        Scene = new SceneRenderer { FlushEachBatch = GlRenderer.IsSoftware(Renderer) };
        StepWhileRasterising = Scene.FlushEachBatch;
        Ui = new UiRenderer(FontPath, ContentTexts.Read(Path.Combine(AppContext.BaseDirectory, "content"), settings.LevelFile));
        _applier = new SettingsApplier(settings.WindowModeFromSettings);
        _overlay.Visible = settings.Overlay;
        Scene.InCamera = DrawDebugLines;
        _pointerMode = _input.Start();
    }

    private readonly string _pointerMode;

    /// <summary>Whether the window got the game's icon.</summary>
    public bool IconLoaded { get; }

    /// <summary>The window's place and size the last time it was a plain window, for the settings.</summary>
    public WindowRect? LastPlace { get; private set; }

    private static void PlaceWindow(WindowSettings settings)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<WindowRect>(count);
        // The screen the window opened on comes first: the main one.
        int current = Raylib.GetCurrentMonitor();
        for (int i = 0; i < count; i++)
        {
            int m = i == 0 ? current : i == current ? 0 : i;
            var at = Raylib.GetMonitorPosition(m);
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (w > 0 && h > 0) monitors.Add(new WindowRect((int)at.X, (int)at.Y, w, h));
        }
        // On macOS sizes are in points already; elsewhere a screen set to 150 % wants a window 1.5 times as many pixels.
        float scale = OperatingSystem.IsMacOS() ? 1f : Raylib.GetWindowScaleDPI().X;
        var rect = WindowPlacement.Place(settings.LastPlace, monitors, settings.Width, settings.Height, scale);
        Raylib.SetWindowSize(rect.Width, rect.Height);
        if (monitors.Count > 0) Raylib.SetWindowPosition(rect.X, rect.Y);
    }

    /// <summary>Notes where the plain window is now, so it opens there next time.</summary>
    private void TrackPlace()
    {
        if (!_settings.FitToScreen || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        var at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= WindowPlacement.MinWidth && h >= WindowPlacement.MinHeight) LastPlace = new WindowRect((int)at.X, (int)at.Y, w, h);
    }

    internal DebugOverlay Overlay => _overlay;

    /// <summary>The GL driver's name for itself.</summary>
    public string Renderer { get; }

    /// <summary>Whether frames are drawn with multisampling after all.</summary>
    public bool Multisampled { get; }

    internal SceneRenderer Scene { get; }
    internal UiRenderer Ui { get; }
    public AudioPlayer Audio { get; } = new();

    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");

    public static WindowHost Open(WindowSettings settings)
    {
        // Without a display the native window layer crashes instead of failing; say why first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("no display (DISPLAY is not set); run under xvfb-run for a virtual one, or use `sim` for a headless run");
        return new WindowHost(settings);
    }

    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Game time each frame steps instead of the real frame time (benchmarks); 0 steps real time.</summary>
    public float FixedDelta { get; set; }

    /// <summary>Sets the window's size and waits a few frames for the window system to take it.</summary>
    public void Resize(int width, int height)
    {
        if (Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height) return;
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 30 && (Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Runs after the devices are read, before the engine steps (scripted input for demos).</summary>
    public Action<Engine>? AfterInput { get; set; }

    /// <summary>Shows the level's recording when the game asks for it (the end card's Watch replay); the game waits meanwhile.</summary>
    public Action<Engine>? WatchReplay { get; set; }

    /// <summary>Runs after every frame of <see cref="Run"/>: the game may have asked for something the host does in the same window (the editor).</summary>
    public Action<Engine>? BetweenFrames { get; set; }

    /// <summary>Runs frames until the window closes or the frame budget is spent; writes the screenshot if asked.</summary>
    public int Run(Engine engine, TextWriter stderr)
    {
        int frames = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        engine.CanQuit = true;
        engine.Log.Info(_pointerMode);
        while (!ShouldClose && !engine.QuitRequested)
        {
            frames++;
            bool last = _settings.Frames > 0 && frames >= _settings.Frames;
            Frame(engine, last ? _settings.ScreenshotPath : null);
            if (last) break;
            if (engine.WatchReplayRequested)
            {
                engine.WatchReplayRequested = false;
                WatchReplay?.Invoke(engine);
            }
            BetweenFrames?.Invoke(engine);
        }
        MeanFrameMs = frames > 0 ? watch.Elapsed.TotalMilliseconds / frames : 0;
        if (_settings.ScreenshotPath is { } path && !File.Exists(path))
        {
            stderr.WriteLine($"screenshot: {path} was not written");
            return 1;
        }
        return 0;
    }

    /// <summary>Mean wall time of the frames of the last <see cref="Run"/>.</summary>
    public double MeanFrameMs { get; private set; }

    /// <summary>
    /// On software GL the engine steps for the next frame, and the scene is gathered for it, while
    /// the rasteriser's threads fill this one: the frame is drawn and handed over first, then the
    /// engine steps, then the swap waits. What is on screen is then one step older than with a
    /// plain frame (one frame more latency), so a GPU, which gains nothing, keeps the plain order.
    /// </summary>
    public bool StepWhileRasterising { get; set; }

    private Engine? _stepped;

    /// <summary>One frame: input, focus, screen size, engine step, drawing.</summary>
    public void Frame(Engine engine, string? capturePath = null)
    {
        Splits.Begin();
        engine.MakeCurrent();
        if (_firstFrame && Ui.Text.Warning is { } fontWarning) engine.Log.Warning(fontWarning);
        // A new engine has nothing to draw before its first step.
        if (StepWhileRasterising && ReferenceEquals(engine, _stepped))
        {
            Raylib.BeginDrawing();
            DrawScene(engine, capturePath);
            // The UI waits in raylib's batch until the swap; send it now with the rest.
            Rlgl.DrawRenderBatchActive();
            GlRenderer.Flush();
            Splits.Lap(FramePart.Ui);
            Step(engine);
            Scene.Gather(engine);
            Splits.Lap(FramePart.Gather);
        }
        else
        {
            Step(engine);
            Raylib.BeginDrawing();
            DrawScene(engine, capturePath);
        }
        Raylib.EndDrawing();
        Splits.Lap(FramePart.Swap);
        Audio.Update(engine);
        Splits.End();
    }

    private void Step(Engine engine)
    {
        if (_settings.UseSettings)
        {
            _applier.Apply(engine);
            ApplyFrameRate(SettingsApplier.FrameRate(engine.Settings.Current), fromSettings: true);
        }
        else ApplyFrameRate(engine.Time.TargetFrameRate);
        bool focused = Raylib.IsWindowFocused();
        if (!_firstFrame && focused != engine.HasFocus) engine.SetFocus(focused);
        // The picture's own size: after F11 the window's size can still be the one from before the switch.
        // A minimised window reports no size; keep laying out for the last real one.
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) engine.ScreenSize = DrawingSize(w, h);
        TrackPlace();
        _input.Feed(engine, engine.ScreenSize.Y);
        if (_input.F11Pressed)
        {
            if (_settings.UseSettings) _applier.ToggleFullscreen(engine);
            else Raylib.ToggleFullscreen();
        }
        if (_input.F3Pressed) _overlay.Visible = !_overlay.Visible;
        AfterInput?.Invoke(engine);
        float dt = FixedDelta > 0f ? FixedDelta : _settings.FixedStep ? FixedStepSeconds : _firstFrame ? 0f : Raylib.GetFrameTime();
        _firstFrame = false;
        // The game's own frame only: scripted input (screenshots, demos) is not counted.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Splits.Lap(FramePart.Input);
        _stepWatch.Restart();
        engine.Step(dt);
        _stepped = engine;
        double simMs = _stepWatch.Elapsed.TotalMilliseconds;
        Splits.Lap(FramePart.EngineStep);
        _overlay.Record(engine, dt, simMs, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
    }

    /// <summary>
    /// The size the UI is laid out in: the picture's pixels, except on a Retina screen, where the
    /// layer draws in points onto a picture of more pixels (text still comes out sharp).
    /// </summary>
    private static Vector2 DrawingSize(int renderWidth, int renderHeight)
    {
        if (!OperatingSystem.IsMacOS()) return new Vector2(renderWidth, renderHeight);
        var scale = Raylib.GetWindowScaleDPI();
        return scale.X > 0 && scale.Y > 0 ? new Vector2(renderWidth / scale.X, renderHeight / scale.Y) : new Vector2(renderWidth, renderHeight);
    }

    /// <summary>Where the wall time of <see cref="Frame"/> goes, summed since the last reset.</summary>
    internal FrameSplits Splits { get; } = new();

    /// <summary>
    /// A frame of an engine that something else steps (a replay): drawn and heard as it stands.
    /// What the devices pressed meanwhile is dropped, so it never reaches a game waiting behind.
    /// </summary>
    internal void Show(Engine engine, Action<TextDrawer>? onTop)
    {
        engine.MakeCurrent();
        _input.Discard();
        Draw(engine, null, onTop);
        Audio.Update(engine);
    }

    /// <summary>Drops presses not yet handed to an engine.</summary>
    internal void DiscardInput() => _input.Discard();

    /// <summary>The next left-button press (true) or release the window reported, for a screen that reads the mouse itself.</summary>
    internal bool TryTakeMouseEvent(out bool pressed) => _input.TryTakeMouse(out pressed);

    /// <summary>Draws the engine's current state and swaps (pictures outside the frame loop).</summary>
    internal void Draw(Engine engine, string? capturePath, Action<TextDrawer>? onTop = null)
    {
        Raylib.BeginDrawing();
        DrawScene(engine, capturePath, onTop);
        Raylib.EndDrawing();
    }

    private void DrawScene(Engine engine, string? capturePath, Action<TextDrawer>? onTop = null)
    {
        if (!Scene.HasGathered(engine)) Scene.Gather(engine);
        Splits.Lap(FramePart.Gather);
        Scene.DrawGathered(engine);
        Splits.Lap(FramePart.SceneCalls);
        Ui.Draw(engine);
        if (_settings.UseSettings && engine.Settings.Current.ShowFps && !_overlay.Visible)
            _overlay.DrawFps(Ui.Text, engine);
        _overlay.Draw(Ui.Text, engine.ScreenSize.Y);
        onTop?.Invoke(Ui.Text);
        if (capturePath is not null) Capture(capturePath);
        Splits.Lap(FramePart.Ui);
    }

    /// <summary>Reads the back buffer before the swap, so the picture is the frame just drawn.</summary>
    internal static void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private void DrawDebugLines(Engine engine)
    {
        if (_overlay.Visible) _overlay.Lines.DrawAll(engine);
    }

    /// <summary>The player's cap wins over the game's request; 0 from the settings means uncapped.</summary>
    internal void ApplyFrameRate(int requested, bool fromSettings = false)
    {
        int fps = _settings.Uncapped ? 0 : requested > 0 || fromSettings ? requested : _settings.DefaultFrameRate;
        if (fps == _appliedFrameRate) return;
        _appliedFrameRate = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        Audio.Dispose();
        Ui.Dispose();
        Scene.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>No window can be opened here.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);
