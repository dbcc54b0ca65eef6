using Swarmhold.Desktop.Bench;
using Swarmhold.Desktop.Checks;
using Swarmhold.Desktop.Host;
using Swarmhold.Desktop.Showcase;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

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

    public DesktopCommands(TextWriter stdout, TextWriter stderr,
        Func<GameStartOptions, Engine>? boot = null, Func<SimOptions, TextWriter, TextWriter, int>? sim = null)
    {
        _out = stdout;
        _err = stderr;
        _boot = boot ?? GameBoot.Start;
        _sim = sim ?? SimRunner.Run;
    }

    public int Play(CommonOptions options)
    {
        // A player in front of a window reads a broken level's fault in the lobby; a terminal gets exit code 3.
        var engine = StartEngine(options, fromStart: options.Level is null && options.LevelFile is null, out int code, out _, lobbyOnBadLevel: true);
        if (engine is null) return code;
        var window = SettingsApplier.WindowFlags(Window(options), engine.Settings.Current, options.Windowed)
            with { UseSettings = true, WindowModeFromSettings = true };
        using var host = OpenWindow(window);
        if (host is null) return ExitCodes.Failed;
        if (options.StartupProbe)
            return WindowStartupProbe.Run(host, engine, level: options.Level is not null || options.LevelFile is not null, _out);
        int result = host.Run(engine, _err);
        // Events still queued when the window closes are kept, not lost; so is a setting mid-drag.
        engine.Analytics.Flush();
        engine.Settings.SaveIfDirty();
        return result;
    }

    public int Soak(SoakArgs soak) => SoakRunner.Run(new SoakOptions
    {
        Minutes = soak.Minutes,
        Seeds = soak.Seeds,
        Levels = soak.Levels,
        Json = soak.Json,
    }, _out, _err);

    public int Sim(CommonOptions options, SimArgs sim)
    {
        int seed = SeedOf(options);
        if (!options.Showcase)
        {
            try
            {
                return _sim(new SimOptions
                {
                    Start = StartOptions(options, seed, sim.FromStart),
                    Seconds = sim.Seconds,
                    Autopilot = sim.Autopilot,
                    AfterEnd = sim.AfterEnd,
                    Json = sim.Json,
                    CheckInvariants = sim.CheckInvariants,
                }, _out, _err);
            }
            catch (LevelFileException e)
            {
                _err.WriteLine(e.Message);
                return ExitCodes.InvalidLevelFile;
            }
            catch (NotImplementedException)
            {
                NoteShowcase();
            }
        }
        return ShowcaseSim.Run(seed, sim.Seconds, sim.Json, options.DataDir, _out);
    }

    public int Screenshot(CommonOptions options, ScreenshotArgs shot)
    {
        var engine = StartEngine(options, fromStart: options.Level is null && options.LevelFile is null, out int code, out bool showcase);
        if (engine is null) return code;
        using var host = OpenWindow(Window(options) with
        {
            Frames = shot.Frames, ScreenshotPath = shot.Out, UseSettings = !showcase, Overlay = shot.Overlay,
        });
        if (host is null) return ExitCodes.Failed;
        // The showcase drags its joystick by itself so the picture shows it.
        if (showcase) host.AfterInput = ShowcaseScene.ScriptPointer;
        else if (shot.Autopilot) host.AfterInput = AutopilotDriver.Create();
        if (!showcase && (shot.Pause || shot.Settings)) host.AfterInput += PauseScript.Create(shot.Frames, shot.Settings);
        if (!showcase && shot.FollowAi) host.AfterInput += PauseScript.FollowAi();
        int result = host.Run(engine, _err);
        engine.Analytics.Flush();
        if (result == 0) _out.WriteLine($"screenshot: {shot.Out} after {shot.Frames} frames, {host.MeanFrameMs:0.0} ms per frame");
        return result;
    }

    public int Bench(CommonOptions options, bool json) => BenchWithRender.Run(Window(options), _out, _err, json, options.DataDir);

    public int BenchRender(CommonOptions options, BenchRenderArgs bench)
    {
        try
        {
            return RenderBench.Run(Window(options) with { DefaultFrameRate = 0, Uncapped = true, MsaaOnSoftwareGl = bench.ForceMsaa }, bench, SeedOf(options), _out);
        }
        catch (WindowUnavailableException e)
        {
            _err.WriteLine("swarmhold: " + e.Message);
            return ExitCodes.Failed;
        }
    }

    public int CheckPng(string path)
    {
        var verdict = PngCheck.CheckFile(path);
        (verdict.Passed ? _out : _err).WriteLine("check-png: " + verdict.Message);
        return verdict.Passed ? ExitCodes.Ok : ExitCodes.Failed;
    }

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
    };

    private Engine? StartEngine(CommonOptions options, bool fromStart, out int code, out bool showcase, bool lobbyOnBadLevel = false)
    {
        code = ExitCodes.Ok;
        showcase = true;
        int seed = SeedOf(options);
        if (!options.Showcase)
        {
            try
            {
                var engine = _boot(StartOptions(options, seed, fromStart, lobbyOnBadLevel));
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
                // An unknown --level: the boot names the levels there are.
                _err.WriteLine(e.Message);
                code = ExitCodes.BadArguments;
                return null;
            }
            catch (NotImplementedException)
            {
                NoteShowcase();
            }
        }
        return ShowcaseScene.Create(seed, dataDir: options.DataDir);
    }

    private void NoteShowcase() => _err.WriteLine("The game's scenes are not built yet: showing the showcase scene.");

    private static GameStartOptions StartOptions(CommonOptions options, int seed, bool fromStart, bool lobbyOnBadLevel = false) => new()
    {
        Seed = seed,
        LobbyOnBadLevel = lobbyOnBadLevel,
        Level = options.Level,
        LevelFile = options.LevelFile,
        DataDir = options.DataDir,
        FromStart = fromStart,
    };

    private static int SeedOf(CommonOptions options) => options.Seed ?? (Environment.TickCount & int.MaxValue);
}
