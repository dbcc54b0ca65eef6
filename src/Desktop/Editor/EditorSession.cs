/*
 * Runs the level editor in the window, frame by frame, until the user leaves, the window closes or
 * a set number of frames is done. A frame reads input, refreshes the preview, draws, and only then
 * applies the pointer, the keys and the panel's action, so an edit shows in the next frame. Panel
 * buttons and the shortcuts that match them meet in Do. A play-test runs a loop of its own inside
 * Do; it shares the host's input queue and the scene renderer's InCamera hook, so both are handed
 * over going in and coming back.
 */
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Host;
using Swarmhold.Game.Content;
using Swarmhold.Game.Editor;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Editor;

/// <summary>How an editor session runs: on which level, with whose settings, and for a picture how many frames.</summary>
internal sealed record EditorRun(LevelEditor Editor, string PlaytestScratch, GameSettings Settings, int? Seed)
{
    /// <summary>Frames to run before <see cref="CapturePath"/> is written and the session ends; 0 runs until left.</summary>
    public int Frames { get; init; }
    public string? CapturePath { get; init; }
    /// <summary>Where a word goes that the window cannot show (it has closed).</summary>
    public TextWriter Err { get; init; } = TextWriter.Null;
}

/// <summary>
/// The editor in the window: reads the pointer and keys, turns them into the editor's commands,
/// draws the level with its handles and the panel, and plays the level on F5 until Escape or its
/// end card comes back here, where everything is as it was left.
/// </summary>
internal sealed class EditorSession : IDisposable
{
    private readonly WindowHost _host;
    private readonly EditorRun _run;
    private readonly LevelEditor _editor;
    private readonly EditorCamera _camera = new();
    private readonly EditorPreview _preview = new();
    private readonly EditorView _view;
    private readonly EditorPanel _panel;
    private readonly FrameInput _input = new();
    // What the scene renderer draws in the camera pass for the game (the debug overlay), put back for a play-test.
    private readonly Action<Engine>? _gameInCamera;
    private Vector2 _lastMouse;
    private bool _panning;
    private bool _leave;
    private bool _leaveArmed;
    /// <summary>
    /// The editor's revision when Leave was armed; Frame disarms it once the revision differs, so
    /// an old warning does not cover later edits.
    /// </summary>
    private int _armedAt;
    private string _status = "";
    private bool _statusBad;
    /// <summary>
    /// False asks the next Frame to fit the camera to the ground: at the start, and again when F is
    /// pressed.
    /// </summary>
    private bool _fitted;

    private EditorSession(WindowHost host, EditorRun run)
    {
        _host = host;
        _run = run;
        _editor = run.Editor;
        _view = new EditorView(host.Ui.Text);
        _panel = new EditorPanel(new PanelControls(host.Ui.Text));
        // Taken before the first DrawLevel puts the editor's own drawing in this hook; Playtest
        // and the end of Run put it back.
        _gameInCamera = host.Scene.InCamera;
        // The lobby's tune at the player's volumes while editing; the scene shown is never played.
        _preview.Engine.Settings.Set(run.Settings);
        _preview.Engine.Sound.EnterScene(MusicScene.Lobby);
        if (_editor.Rules.SchemaProblem is { } schema) Say("The schema could not be read, so fields have no ranges: " + schema, bad: true);
    }

    /// <summary>Runs the editor until it is left or the window closes (or, for a picture, for its frames).</summary>
    public static int Run(WindowHost host, EditorRun run)
    {
        using var session = new EditorSession(host, run);
        try
        {
            session.Loop();
        }
        finally
        {
            host.Scene.InCamera = session._gameInCamera;
            host.DiscardInput();
            // Leaving through Do has already warned about unsaved changes; a closing window gives
            // no such warning, so the edits are kept here.
            if (host.ShouldClose) session.KeepUnsaved();
        }
        if (run.CapturePath is { } path && !File.Exists(path)) return 1;
        return 0;
    }

    /// <summary>Enough for dragging by hand; an editor left open need not spin the machine.</summary>
    private const int FrameRate = 60;

    private void Loop()
    {
        _host.ApplyFrameRate(FrameRate);
        // Counting starts at 1 so that Frames is the number of frames run: with 3, frames 1 and 2
        // pass no path, and frame 3 gets the capture path and ends the loop. With 0, last stays
        // false.
        for (int frame = 1; !_host.ShouldClose && !_leave; frame++)
        {
            bool last = _run.Frames > 0 && frame >= _run.Frames;
            Frame(last ? _run.CapturePath : null);
            if (last) break;
        }
    }

    private float Scale => Math.Clamp(Raylib.GetRenderHeight() / 720f, 1f, 2f);

    private Rectangle PanelArea
    {
        get
        {
            float w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            // At 1280 by 720 the panel is 420 wide and starts at x = 860; at 800 wide the 42%
            // limit holds it to 336, so the level keeps more than half of the window.
            float width = MathF.Min(420f * Scale, w * 0.42f);
            return new Rectangle(w - width, 0, width, h);
        }
    }

    private void Frame(string? capture)
    {
        ReadInput();
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!_fitted && screen.Y > 0)
        {
            _camera.Fit(_editor.Shape(PartRef.Ground)?.Size ?? new Vector2(40f), screen, PanelArea.Width);
            _fitted = true;
        }
        // A sliding panel control counts as a drag, so both hold rebuilds to the preview's
        // interval; the first refresh after letting go builds at once if the level has changed and
        // is valid.
        _preview.Refresh(_editor, Raylib.GetTime(), _editor.IsDragging || _panel.Controls.Sliding);

        Raylib.BeginDrawing();
        DrawLevel(screen);
        float font = 17f * Scale;
        _view.DrawFlat(_editor, _camera, _preview, font, PanelArea.X);
        // The action is only kept here and carried out after EndDrawing, because a play-test runs
        // whole frames of its own and must not start inside this one.
        var action = _panel.Draw(_editor, _input, PanelArea, Scale, _status, _statusBad, _editor.Snap, _camera.TopDown);
        DrawKeyLine(font * 0.8f);
        if (capture is not null) WindowHost.Capture(capture);
        Raylib.EndDrawing();
        _host.Audio.Update(_preview.Engine);

        Pointer();
        // While a panel field is being typed in, letters and digits belong to it and must not
        // switch tools or delete parts.
        if (!_panel.Controls.Typing) Keys();
        Do(action);
        if (_leaveArmed && _editor.Revision != _armedAt) _leaveArmed = false;
    }

    private const string KeyLine = "1 select  2 team  3 block  4 crowd  5 area  ·  G snap  T tilt  F fit  ·  F5 play  Ctrl+S save  Ctrl+Z undo";

    /// <summary>The keys, at the foot of the view.</summary>
    private void DrawKeyLine(float size)
    {
        var at = new Vector2(12f, Raylib.GetRenderHeight() - size * 1.6f);
        var text = _host.Ui.Text;
        text.Draw(KeyLine, at + new Vector2(1.5f, 1.5f), size, new Color(0, 0, 0, 200));
        text.Draw(KeyLine, at, size, new Color(235, 238, 245, 230));
    }

    private void ReadInput()
    {
        // Empties the host's queue, so a press and a release that both fall between two frames are
        // still seen, with both flags set in the same frame.
        bool pressed = false, released = false;
        while (_host.TryTakeMouseEvent(out bool down))
        {
            if (down) pressed = true;
            else released = true;
        }
        _input.Read(pressed, released);
    }

    private void DrawLevel(Vector2 screen)
    {
        float grid = LevelEditor.GRID_STEP;
        if (_preview.HasScene)
        {
            var engine = _preview.Engine;
            engine.MakeCurrent();
            engine.ScreenSize = screen;
            // HasScene is set only when the build left a main camera, which is why the null check
            // can be waived.
            _camera.Apply(engine.MainCamera!);
            // Set on each frame because Playtest gives the hook back to the game's drawing.
            _host.Scene.InCamera = _ => _view.DrawLines(_editor, bare: false, grid);
            if (_host.Scene.Gather(engine)) _host.Scene.DrawGathered(engine);
            return;
        }
        Raylib.ClearBackground(new Color(36, 44, 60, 255));
        Raylib.BeginMode3D(_camera.ToRaylib());
        _view.DrawLines(_editor, bare: true, grid);
        Raylib.EndMode3D();
    }

    // ------------------------------------------------------------------ pointer and keys

    private void Pointer()
    {
        var mouse = _input.Mouse;
        bool overPanel = Raylib.CheckCollisionPointRec(mouse, PanelArea);
        // Nine pixels turned into world units, so a part is as easy to catch from far out as from
        // close in.
        float tolerance = 9f * _camera.UnitsPerPixel(Raylib.GetRenderHeight());
        if (_input.Pressed && !overPanel)
        {
            _panel.Controls.Unfocus();
            _lastMouse = mouse;
            // A press on open ground drags the view instead.
            _panning = _camera.GroundAt(mouse) is not { } at || !_editor.Press(at, tolerance);
        }
        // The panel is not checked, so a drag goes on over it. The release frame moves the part
        // once more before EndDrag below, and where the pointer meets no ground DragTo is not
        // called.
        if (_editor.IsDragging && (_input.Down || _input.Released) && _camera.GroundAt(mouse) is { } to) _editor.DragTo(to);
        if ((_panning && _input.Down) || Raylib.IsMouseButtonDown(MouseButton.Right) || Raylib.IsMouseButtonDown(MouseButton.Middle))
            _camera.Pan(_lastMouse, mouse);
        // A button that is up without a release event, as after DiscardInput, ends the drag too. A
        // click within one frame runs through Press, DragTo and EndDrag in this order.
        if (_input.Released || !_input.Down)
        {
            if (_editor.IsDragging) _editor.EndDrag();
            _panning = false;
        }
        if (!overPanel && _input.Wheel != 0f) _camera.Zoom(_input.Wheel, mouse);
        _lastMouse = mouse;
    }

    private void Keys()
    {
        var input = _input;
        // By index: a play-test started by a key drops the keys of the frame it returns from.
        for (int i = 0; i < input.Keys.Count; i++)
        {
            var key = input.Keys[i];
            // Ctrl keys are handled apart and do not reach the second switch, or Ctrl+R would
            // reload and also turn the selected part.
            if (input.Ctrl)
            {
                switch (key)
                {
                    case KeyboardKey.Z when input.Shift: Do(PanelAction.Redo); break;
                    case KeyboardKey.Z: Do(PanelAction.Undo); break;
                    case KeyboardKey.Y: Do(PanelAction.Redo); break;
                    case KeyboardKey.S: Do(PanelAction.Save); break;
                    case KeyboardKey.R: Do(PanelAction.Reload); break;
                    case KeyboardKey.Q: Do(PanelAction.Leave); break;
                }
                continue;
            }
            switch (key)
            {
                case KeyboardKey.F5: Do(PanelAction.Playtest); break;
                case KeyboardKey.Delete or KeyboardKey.Backspace:
                    if (_editor.Selected is { } doomed && !_editor.Delete(doomed)) Say("The ground stays: resize it instead.", bad: true);
                    break;
                case KeyboardKey.R:
                    if (_editor.Selected is { } turned && !_editor.Rotate(turned)) Say("That part looks the same turned.", bad: true);
                    break;
                case KeyboardKey.One: _editor.Tool = EditorTool.Select; break;
                case KeyboardKey.Two: _editor.Tool = EditorTool.Team; break;
                case KeyboardKey.Three: _editor.Tool = EditorTool.Obstacle; break;
                case KeyboardKey.Four: _editor.Tool = EditorTool.CrowdDisc; break;
                case KeyboardKey.Five: _editor.Tool = EditorTool.CrowdRect; break;
                case KeyboardKey.G: Do(PanelAction.ToggleSnap); break;
                case KeyboardKey.T: Do(PanelAction.ToggleView); break;
                case KeyboardKey.F: _fitted = false; break;
                case KeyboardKey.F11: Raylib.ToggleFullscreen(); break;
                case KeyboardKey.Escape:
                    if (_editor.Tool != EditorTool.Select) _editor.Tool = EditorTool.Select;
                    else _editor.Select(null);
                    break;
            }
        }
        float dt = Raylib.GetFrameTime();
        var pan = Vector2.Zero;
        if (Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A)) pan.X -= 1;
        if (Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D)) pan.X += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W)) pan.Y += 1;
        if (Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S)) pan.Y -= 1;
        // Speed grows with the camera's distance: at 50 units and 1/60 s a step is 50 * 0.8 / 60,
        // about 0.67 units. The cap of 0.1 s stops a jump after a long frame, and Ctrl is left out
        // so that Ctrl+S does not also pan.
        if (!input.Ctrl && pan != Vector2.Zero) _camera.Target += pan * (_camera.Distance * 0.8f * MathF.Min(dt, 0.1f));
    }

    private void Do(PanelAction action)
    {
        switch (action)
        {
            case PanelAction.Undo:
                _panel.Controls.Unfocus();
                if (!_editor.Undo()) Say("Nothing to undo.");
                break;
            case PanelAction.Redo:
                _panel.Controls.Unfocus();
                if (!_editor.Redo()) Say("Nothing to redo.");
                break;
            case PanelAction.ToggleSnap:
                _editor.Snap = !_editor.Snap;
                Say(_editor.Snap ? "Snapping to the grid." : "Snapping off.");
                break;
            case PanelAction.ToggleView:
                _camera.TopDown = !_camera.TopDown;
                break;
            case PanelAction.Save:
                var saved = _editor.Save();
                // The fault itself stands just below, and beside its part.
                Say(saved.Result == SaveResult.Invalid ? "Not saved while the level has a fault." : saved.Message, bad: !saved.IsSaved);
                break;
            case PanelAction.Reload:
                Say(_editor.Reload() is { } problem ? "Not reloaded: " + problem : "Read again from the file (Ctrl+Z takes back the reload).", bad: false);
                break;
            case PanelAction.Playtest:
                Playtest();
                break;
            case PanelAction.Leave:
                // On a level without unsaved changes, or once armed, Leave ends the loop;
                // otherwise it only warns. Leave, edit, Leave warns twice, because the edit
                // changes the revision and Frame disarms.
                if (_editor.IsDirty && !_leaveArmed)
                {
                    _leaveArmed = true;
                    _armedAt = _editor.Revision;
                    Say("The level has changes that are not saved: Leave again to drop them, or Save first.", bad: true);
                }
                else _leave = true;
                break;
        }
    }

    /// <summary>The level in the window with the usual HUD, until Escape or its end card brings the editor back.</summary>
    private void Playtest()
    {
        var file = _editor.PlaytestFile(_run.PlaytestScratch, out var problem);
        if (file is null)
        {
            Say("Not played: " + problem, bad: true);
            return;
        }
        PlaytestLink link;
        try
        {
            // Without a set seed the tick count serves; the mask clears its sign bit, since
            // TickCount turns negative after about 25 days of uptime: -1 becomes 2147483647.
            link = PlaytestLink.Start(file, _editor.Rules.Content.Folder.Root, _run.Seed ?? (Environment.TickCount & int.MaxValue), _run.Settings);
        }
        catch (LevelFileException e)
        {
            Say("Not played: " + e.Message, bad: true);
            return;
        }
        using (var game = link.Engine)
        {
            _host.Scene.InCamera = _gameInCamera;
            // Input is dropped on both sides of the game, so the key or click that started it is
            // not played, and the Escape that ended it does not clear the editor's selection.
            _host.DiscardInput();
            while (!_host.ShouldClose && !link.BackRequested && !game.QuitRequested) _host.Frame(game);
        }
        _host.DiscardInput();
        _host.ApplyFrameRate(FrameRate);
        // Ends the loop in Keys when F5 started the play-test, since that loop reads Count afresh
        // on each pass.
        _input.Keys.Clear();
        // Without this the first pan would jump by all the pointer travelled during the game.
        _lastMouse = Raylib.GetMousePosition();
        Say("Back from the play-test.");
    }

    /// <summary>
    /// The window closed on edits that were not saved: they go beside the play-test's copy, not
    /// over the level's file, and stderr says where.
    /// </summary>
    private void KeepUnsaved()
    {
        if (!_editor.IsDirty) return;
        var path = Path.Combine(Path.GetDirectoryName(_run.PlaytestScratch)!, "unsaved-" + _editor.File.DisplayName);
        // I/O and access failures are reported rather than thrown, as this runs in Run's finally
        // block; other exceptions go on up.
        try
        {
            AtomicFile.WriteAllBytes(path, _editor.Document.ToBytes());
            _run.Err.WriteLine($"The window closed before {_editor.File.DisplayName} was saved; the edits are kept in {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _run.Err.WriteLine($"The window closed before {_editor.File.DisplayName} was saved, and the edits could not be kept in {path}: {e.Message}");
        }
    }

    private void Say(string message, bool bad = false)
    {
        _status = message;
        _statusBad = bad;
    }

    public void Dispose() => _preview.Dispose();
}
