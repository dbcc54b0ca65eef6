/*
 * Carries out the commands: each public method returns an exit code and reports expected failures
 * as a line on the error writer. Play and Screenshot follow one path: get a data folder, build the
 * engine, open a window, run, then save or flush what is left. Folder, OpenWindow and StartEngine
 * print the reason and return null on failure, and the caller stops there with a failure code. The
 * folder is opened before the engine and the window, so its using declaration releases it last.
 */
using Swarmhold.Desktop.Audio;
using Swarmhold.Desktop.Bench;
using Swarmhold.Desktop.Checks;
using Swarmhold.Desktop.Editor;
using Swarmhold.Desktop.Host;
using Swarmhold.Desktop.Showcase;
using Swarmhold.Game.Boot;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Storage;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Game.Editor;
using Swarmhold.Game.Replays;
using Swarmhold.Game.Text;

namespace Swarmhold.Desktop.Cli;

/// <summary>
/// The commands for real: a window for play and screenshots, the headless runner for sim.
/// While the game's boot is not built (it throws NotImplementedException) the showcase stands in.
/// </summary>
public sealed class DesktopCommands : IDesktopCommands
{
    private readonly TextWriter _out;
    private readonly TextWriter _err;
    private readonly Func<GameStartOptions, Engine> _boot;
    private readonly Func<SimOptions, TextWriter, TextWriter, int> _sim;
    private readonly IBenchmarks _bench;

    /// <summary>
    /// A null delegate means the real boot and the real headless runner; without benchmarks,
    /// NoBenchmarks takes the calls. The writers belong to the caller and are not closed here.
    /// </summary>
    public DesktopCommands(TextWriter stdout, TextWriter stderr,
        Func<GameStartOptions, Engine>? boot = null, Func<SimOptions, TextWriter, TextWriter, int>? sim = null,
        IBenchmarks? benchmarks = null)
    {
        _out = stdout;
        _err = stderr;
        _boot = boot ?? GameBoot.Start;
        _sim = sim ?? SimRunner.Run;
        _bench = benchmarks ?? new NoBenchmarks();
    }

    public int Play(CommonOptions options)
    {
        using var data = Folder(() => RunDataFolder.Player(options.DataDir, DataFolder.Default));
        if (data is null) return ExitCodes.Failed;
        // The resolved path replaces the option, so the engine and the replay folder below use the
        // same place even when no --data-dir was given.
        options = options with { DataDir = data.Path };
        // Every level played in the window is recorded into the data folder's replays/.
        ReplayRecorder? recorder = null;
        // Recorder and booted game are filled by the callback just before the first scene. They
        // stay null with --showcase, since StartEngine hands the callback to the real boot only;
        // the code below tests for that.
        BootedGame? booted = null;
        string replays = ReplayFolder.In(data.Path);
        // A player in front of a window reads a broken level's fault in the lobby; a terminal gets exit code 3.
        using var engine = StartEngine(options, fromStart: options.Level is null && options.LevelFile is null, out int code, out _, lobbyOnBadLevel: true,
            beforeFirstScene: game =>
            {
                // Hooked in before the first scene, so the recording covers the first level from
                // its start.
                recorder = ReplayRecorder.IntoFolder(game, replays);
                booted = game;
            });
        if (engine is null) return code;
        // The engine comes before the window because the saved settings, with the last window
        // place, shape how the window opens.
        var window = SettingsApplier.WindowFlags(Window(options), engine.Settings.Current, options.Windowed)
            with
        { UseSettings = true, WindowModeFromSettings = true, FitToScreen = true, LastPlace = engine.Settings.Current.Window };
        using var host = OpenWindow(window);
        if (host is null) return ExitCodes.Failed;
        if (booted is not null) EditorLaunch.OfferFromLobby(host, booted, data.Path, _err);
        if (options.StartupProbe)
            return WindowStartupProbe.Run(host, engine, level: options.Level is not null || options.LevelFile is not null, _out);
        OfferReplay(host, engine, recorder);
        int result = host.Run(engine, _err);
        recorder?.Finish();
        // The window opens where it was left next time.
        if (host.LastPlace is { } place) engine.Settings.Set(engine.Settings.Current with { Window = place });
        // Events still queued when the window closes are kept, not lost; so is a setting mid-drag.
        engine.Analytics.Flush();
        // Comes after the window place is stored above, so that change is written too.
        engine.Settings.SaveIfDirty();
        return result;
    }

    /// <summary>A window that records offers the recording on the end card.</summary>
    private void OfferReplay(WindowHost host, Engine engine, ReplayRecorder? recorder)
    {
        // No recorder means the showcase, or a screenshot without --record; then the end card gets
        // no offer. Otherwise the flag on the engine and the callback on the host are set
        // together: one offers, the other acts. Finish runs at the click and gives the path, or
        // null when there is no recording.
        if (recorder is null) return;
        engine.CanWatchReplay = true;
        host.WatchReplay = game => WatchReplay(host, game, recorder.Finish());
    }

    /// <summary>The end card's Watch replay: the level's recording in the same window, then back to the end card.</summary>
    private void WatchReplay(WindowHost host, Engine game, string? path)
    {
        if (path is null)
        {
            ReplayViewer.ShowMessage(host, UiTexts.For(game), TextKeys.REPLAY_NOT_RECORDED);
            return;
        }
        ReplayViewer.Run(host, () => ReplayPlayback.Start(ReplayReader.ReadFile(path), path, echoLogToStderr: false), game.Settings.Current, _err);
        // The playback was started as another run in the same process, so this game is made
        // current again before its end card goes on.
        game.MakeCurrent();
    }

    public int Replay(CommonOptions options, string file)
    {
        // Read before the window opens, because the recording's screen size decides the window's.
        Recording recording;
        try
        {
            recording = ReplayReader.ReadFile(file);
        }
        catch (ReplayFileException e)
        {
            _err.WriteLine(e.Message);
            return ShowRefusal(options, e.Message);
        }
        var settings = PlayerSettings(options);
        var screen = recording.Screen ?? new System.Numerics.Vector2(WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        using var host = OpenWindow(Window(options) with { Width = (int)screen.X, Height = (int)screen.Y });
        if (host is null) return ExitCodes.Failed;
        host.ApplyFrameRate(-1);
        // The file read once more on R: the viewer starts every run from what is on disk.
        bool first = true;
        return ReplayViewer.Run(host, () =>
        {
            var r = first ? recording : ReplayReader.ReadFile(file);
            first = false;
            return ReplayPlayback.Start(r, file);
        }, settings, _err);
    }

    /// <summary>The player's own volumes, keys and language, read and never written: a replay changes nothing of theirs.</summary>
    private static GameSettings PlayerSettings(CommonOptions options) =>
        SettingsStore.Open(options.DataDir ?? DataFolder.Default(), new EngineLog(null, echoToStderr: true)).Current;

    /// <summary>A recording that cannot be played: said in a window too, where a player who opened it looks.</summary>
    private int ShowRefusal(CommonOptions options, string message)
    {
        // The exit code is the same whether or not this window opens, as the reason is already on
        // the error writer. The settings are read for the language of the texts.
        using var host = OpenWindow(Window(options));
        if (host is not null) ReplayViewer.ShowMessage(host, ReplayViewer.Texts(PlayerSettings(options)), TextKeys.REPLAY_REFUSED, message);
        return ExitCodes.InvalidLevelFile;
    }

    public int Edit(CommonOptions options, EditArgs edit)
    {
        using var data = Folder(() => RunDataFolder.Player(options.DataDir, DataFolder.Default));
        if (data is null) return ExitCodes.Failed;
        // The player's own volumes and keys for the play-tests, read and never written.
        var settings = SettingsStore.Open(data.Path, new EngineLog(null, echoToStderr: true)).Current;
        var editor = EditorLaunch.Editor(EditorLaunch.Rules(_err), new EditorRequest(edit.File, IsNew: edit.New));
        using var host = OpenWindow(Window(options));
        if (host is null) return ExitCodes.Failed;
        // Play-tests get what EditorLaunch.Scratch makes of the data folder rather than the folder
        // itself. The seed goes on as typed, so it may be null here, where Sim and Screenshot
        // settle it with SeedOf.
        return EditorSession.Run(host, new EditorRun(editor, EditorLaunch.Scratch(data.Path), settings, options.Seed) { Err = _err });
    }

    /// <summary>`screenshot --edit FILE`: the editor on the file for the frames asked, then its picture.</summary>
    private int EditorPicture(CommonOptions options, ScreenshotArgs shot, string file)
    {
        using var data = Folder(() => RunDataFolder.Scratch(options.DataDir, "screenshot"));
        if (data is null) return ExitCodes.Failed;
        var editor = EditorLaunch.Editor(EditorLaunch.Rules(_err), new EditorRequest(file));
        using var host = OpenWindow(Window(options));
        if (host is null) return ExitCodes.Failed;
        if (EditorLaunch.Picture(host, editor, data.Path, shot.Frames, shot.Out) != ExitCodes.Ok)
        {
            _err.WriteLine($"screenshot: {shot.Out} was not written");
            return ExitCodes.Failed;
        }
        _out.WriteLine($"screenshot: {shot.Out} after {shot.Frames} frames of the editor");
        return ExitCodes.Ok;
    }

    /// <summary>
    /// Opens no folder and catches nothing itself: the data folder goes on as typed, perhaps null,
    /// and the runner's result is the exit code.
    /// </summary>
    public int Soak(CommonOptions options, SoakArgs soak) => SoakRunner.Run(new SoakOptions
    {
        Minutes = soak.Minutes,
        Seeds = soak.Seeds,
        Levels = soak.Levels,
        Json = soak.Json,
        DataDir = options.DataDir,
    }, _out, _err);

    public int Balance(CommonOptions options, BalanceArgs balance) => BalanceRunner.Run(new BalanceOptions
    {
        Seeds = balance.Seeds,
        Levels = balance.Levels,
        Json = balance.Json,
        DataDir = options.DataDir,
    }, _out, _err);

    public int Sim(CommonOptions options, SimArgs sim)
    {
        // Tested before the run, so a path that cannot be written is known before minutes of play
        // are spent on it.
        if (sim.Record is not null && OutputFile.Problem(sim.Record, "--record") is { } problem)
        {
            _err.WriteLine(problem);
            return ExitCodes.Failed;
        }
        // Taken once: without --seed it comes from the clock, and a second call could differ. The
        // showcase below then runs on the same seed the game would have had.
        int seed = SeedOf(options);
        if (!options.Showcase)
        {
            try
            {
                // lobbyOnBadLevel keeps its default of false here, so a broken level file throws
                // and ends in the catch below instead of showing the lobby.
                return _sim(new SimOptions
                {
                    Start = StartOptions(options, seed, sim.FromStart),
                    Seconds = sim.Seconds,
                    Autopilot = sim.Autopilot,
                    Pilot = sim.Pilot,
                    AfterEnd = sim.AfterEnd,
                    Json = sim.Json,
                    CheckInvariants = sim.CheckInvariants,
                    Replay = sim.Replay,
                    Record = sim.Record,
                }, _out, _err);
            }
            catch (LevelFileException e)
            {
                _err.WriteLine(e.Message);
                return ExitCodes.InvalidLevelFile;
            }
            catch (NotImplementedException)
            {
                // No return: control leaves the try and goes on to the showcase run, as it does
                // straight away with --showcase.
                NoteShowcase();
            }
        }
        return ShowcaseSim.Run(seed, sim.Seconds, sim.Json, options.DataDir, _out);
    }

    public int Screenshot(CommonOptions options, ScreenshotArgs shot)
    {
        // Both names are tested before any folder, engine or window is opened; --record may be
        // null and is then passed over.
        foreach (var (path, option) in new[] { (shot.Out, "--out"), (shot.Record, "--record") })
            if (path is not null && OutputFile.Problem(path, option) is { } problem)
            {
                _err.WriteLine(problem);
                return ExitCodes.Failed;
            }
        if (shot.Edit is { } file) return EditorPicture(options, shot, file);
        using var data = Folder(() => RunDataFolder.Scratch(options.DataDir, "screenshot"));
        if (data is null) return ExitCodes.Failed;
        ReplayRecorder? recorder = null;
        BootedGame? booted = null;
        var engine = StartEngine(options with { DataDir = data.Path }, fromStart: options.Level is null && options.LevelFile is null, out int code, out bool showcase,
            beforeFirstScene: game =>
            {
                if (shot.Record is { } record) recorder = ReplayRecorder.IntoFile(game, record);
                booted = game;
            });
        if (engine is null) return code;
        using var host = OpenWindow(Window(options) with
        {
            Frames = shot.Frames,
            ScreenshotPath = shot.Out,
            UseSettings = !showcase,
            Overlay = shot.Overlay,
            FixedStep = shot.FixedStep,
        });
        if (host is null) return ExitCodes.Failed;
        // The showcase drags its joystick by itself so the picture shows it.
        if (showcase) host.AfterInput = ShowcaseScene.ScriptPointer;
        else if (shot.Autopilot) host.AfterInput = AutopilotDriver.Create(shot.Pilot, engine.Seed, fixedStep: shot.FixedStep);
        // Added with += behind the driver assigned above, so on each frame the autopilot, if any,
        // acts first. A plain assignment after this line would drop the pause script.
        if (!showcase && (shot.Pause || shot.Settings)) host.AfterInput += PauseScript.Create(shot.Frames, shot.Settings);
        if (!showcase && shot.FollowAi) host.AfterInput += PauseScript.FollowAi();
        // The lobby as a player sees it in a window, Editor button included.
        if (booted is not null) EditorLaunch.OfferFromLobby(host, booted, data.Path, _err);
        OfferReplay(host, engine, recorder);
        int result = host.Run(engine, _err);
        engine.Analytics.Flush();
        if (result == 0) _out.WriteLine($"screenshot: {shot.Out} after {shot.Frames} frames, {host.MeanFrameMs:0.0} ms per frame");
        // A recording that was asked for and not written fails the command even when the picture
        // succeeded. Finish answers null in that case; without --record the test is skipped.
        if (recorder is not null && recorder.Finish() is null)
        {
            _err.WriteLine($"screenshot: nothing was recorded into {shot.Record}: no level was played, or the file could not be written");
            return ExitCodes.Failed;
        }
        return result;
    }

    public int Bench(CommonOptions options, bool json)
    {
        using var data = Folder(() => RunDataFolder.Scratch(options.DataDir, "bench"));
        if (data is null) return ExitCodes.Failed;
        return _bench.Bench(Window(options), _out, _err, json, data.Path);
    }

    public int RenderAudio(CommonOptions options, RenderAudioArgs render)
    {
        foreach (var (path, option) in new[] { (render.Out, "--out"), (render.MusicOut, "--music-out") })
            if (path is not null && OutputFile.Problem(path, option) is { } problem)
            {
                _err.WriteLine(problem);
                return ExitCodes.Failed;
            }
        // --lobby sets two things: the run starts at the beginning and no autopilot plays. Without
        // it the run starts in the level and the autopilot plays it.
        try
        {
            // No --data-dir: the engine keeps its files in memory, so nothing of the player's is touched.
            return AudioRender.Run(new AudioRenderOptions
            {
                Start = StartOptions(options, SeedOf(options), fromStart: render.Lobby),
                Seconds = render.Seconds,
                Skip = render.Skip,
                Autopilot = !render.Lobby,
                Out = render.Out,
                MusicOut = render.MusicOut,
            }, _out);
        }
        catch (LevelFileException e)
        {
            _err.WriteLine(e.Message);
            return ExitCodes.InvalidLevelFile;
        }
    }

    public int BenchRender(CommonOptions options, BenchRenderArgs bench)
    {
        foreach (var (path, option) in new[] { (bench.Out, "--out"), (bench.Shot, "--shot") })
            if (path is not null && OutputFile.Problem(path, option) is { } problem)
            {
                _err.WriteLine(problem);
                return ExitCodes.Failed;
            }
        using var data = Folder(() => RunDataFolder.Scratch(options.DataDir, "bench"));
        if (data is null) return ExitCodes.Failed;
        try
        {
            // The frame rate is left uncapped, so the figures measure drawing and not the wait for
            // the next frame.
            return _bench.Render(Window(options) with { DefaultFrameRate = 0, Uncapped = true, MsaaOnSoftwareGl = bench.ForceMsaa }, bench, SeedOf(options), data.Path, _out, _err);
        }
        catch (WindowUnavailableException e)
        {
            // The benchmark is handed window settings and not an open window, so the failure that
            // OpenWindow handles elsewhere has to be caught here too.
            _err.WriteLine("swarmhold: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    public int CheckPng(string path)
    {
        // The verdict is printed either way; only the stream and the exit code differ between pass
        // and fail.
        var verdict = PngCheck.CheckFile(path);
        (verdict.Passed ? _out : _err).WriteLine("check-png: " + verdict.Message);
        return verdict.Passed ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>The run's data folder, or null with the reason on stderr.</summary>
    private RunDataFolder? Folder(Func<RunDataFolder> open)
    {
        // The opening comes as a function so that it runs inside this try. Other exceptions pass
        // through to the caller; a folder that is returned is the caller's to dispose.
        try
        {
            return open();
        }
        catch (DataFolderException e)
        {
            _err.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Works like Folder: a window that cannot open becomes a line and null, which callers turn
    /// into ExitCodes.Failed, except ShowRefusal, which has a code of its own.
    /// </summary>
    private WindowHost? OpenWindow(WindowSettings settings)
    {
        try
        {
            return WindowHost.Open(settings);
        }
        catch (WindowUnavailableException e)
        {
            _err.WriteLine("swarmhold: " + e.Message);
            return null;
        }
    }

    private static WindowSettings Window(CommonOptions options) => new()
    {
        Fullscreen = options.Fullscreen,
        Msaa = options.Msaa,
        LevelFile = options.LevelFile,
    };

    /// <summary>
    /// Null means the reason is printed and code is set; an engine means code is Ok. showcase tells
    /// which engine came back, so callers can leave out what only the real game has.
    /// beforeFirstScene reaches the real boot alone.
    /// </summary>
    private Engine? StartEngine(CommonOptions options, bool fromStart, out int code, out bool showcase, bool lobbyOnBadLevel = false,
        Action<BootedGame>? beforeFirstScene = null)
    {
        code = ExitCodes.Ok;
        showcase = true;
        int seed = SeedOf(options);
        if (!options.Showcase)
        {
            try
            {
                var engine = _boot(StartOptions(options, seed, fromStart, lobbyOnBadLevel) with { BeforeFirstScene = beforeFirstScene });
                showcase = false;
                return engine;
            }
            catch (LevelFileException e)
            {
                _err.WriteLine(e.Message);
                code = ExitCodes.InvalidLevelFile;
                return null;
            }
            catch (ArgumentException e)
            {
                // An unknown --level: the boot lists the levels there are.
                _err.WriteLine(e.Message);
                code = ExitCodes.BadArguments;
                return null;
            }
            catch (NotImplementedException)
            {
                NoteShowcase();
            }
        }
        // Reached with --showcase, or when the boot threw NotImplementedException; code is still
        // Ok.
        return ShowcaseScene.Create(seed, dataDir: options.DataDir);
    }

    private void NoteShowcase() => _err.WriteLine("The game's scenes are not built yet: showing the showcase scene.");

    /// <summary>
    /// Shared by the window, headless and audio runs, so a new start option is mapped in one place.
    /// The seed must come already settled by SeedOf.
    /// </summary>
    private static GameStartOptions StartOptions(CommonOptions options, int seed, bool fromStart, bool lobbyOnBadLevel = false) => new()
    {
        Seed = seed,
        LobbyOnBadLevel = lobbyOnBadLevel,
        Level = options.Level,
        LevelFile = options.LevelFile,
        DataDir = options.DataDir,
        FromStart = fromStart,
    };

    /// <summary>
    /// A typed seed is used as it is, 0 included. The tick count turns negative after about 25 days
    /// of uptime, and the mask clears the sign bit: -1 becomes 2147483647, and 5 stays 5.
    /// </summary>
    private static int SeedOf(CommonOptions options) => options.Seed ?? (Environment.TickCount & int.MaxValue);
}
