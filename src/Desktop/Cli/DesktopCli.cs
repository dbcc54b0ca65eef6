using System.CommandLine;
using System.CommandLine.Parsing;

namespace Swarmhold.Desktop.Cli;

/// <summary>The `swarmhold` command line: options shared by every command, and the commands.</summary>
public static class DesktopCli
{
    private static readonly string[] AfterEndChoices = { "next", "restart", "lobby" };

    /// <summary>Parses and runs; bad arguments give exit code 2 with the problems on stderr.</summary>
    public static int Run(string[] args, IDesktopCommands commands, TextWriter stdout, TextWriter stderr)
    {
        var root = Build(commands);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var error in parsed.Errors) stderr.WriteLine(error.Message);
            stderr.WriteLine("Try 'swarmhold --help'.");
            return ExitCodes.BadArguments;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
    }

    public static RootCommand Build(IDesktopCommands commands)
    {
        var level = new Option<string?>("--level") { Description = "Start at a build-list level, by number or scene name.", Recursive = true, HelpName = "N|NAME" };
        var levelFile = new Option<string?>("--level-file") { Description = "Start at any level file.", Recursive = true, HelpName = "PATH" };
        var seed = new Option<int?>("--seed") { Description = "Seed of the shared random generator (default: time-based).", Recursive = true, HelpName = "N" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for preferences, log and analytics.", Recursive = true, HelpName = "DIR" };
        var windowed = new Option<bool>("--windowed") { Description = "Open in a window (the default).", Recursive = true };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open full screen.", Recursive = true };
        var noMsaa = new Option<bool>("--no-msaa") { Description = "Switch off 4x multisampling (faster on software GL).", Recursive = true };
        var showcase = new Option<bool>("--showcase") { Hidden = true, Recursive = true };
        var startupProbe = new Option<bool>("--startup-probe") { Hidden = true };

        levelFile.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path is not null && !File.Exists(path)) r.AddError($"Level file not found: {path}");
        });
        level.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && string.IsNullOrWhiteSpace(v)) r.AddError("--level needs a level number or name.");
        });

        var root = new RootCommand("Swarmhold: sweep up the wanderers, arm them in your base, take down every other base.");
        foreach (var o in new Option[] { level, levelFile, seed, dataDir, windowed, fullscreen, noMsaa, showcase }) root.Options.Add(o);
        root.Options.Add(startupProbe);
        void RejectConflicts(Command command) => command.Validators.Add(r =>
        {
            if (r.GetValue(windowed) && r.GetValue(fullscreen)) r.AddError("--windowed and --fullscreen cannot be used together.");
            if (r.GetValue(level) is not null && r.GetValue(levelFile) is not null) r.AddError("--level and --level-file cannot be used together.");
        });
        RejectConflicts(root);

        CommonOptions Common(ParseResult p) => new()
        {
            Level = p.GetValue(level),
            LevelFile = p.GetValue(levelFile),
            Seed = p.GetValue(seed),
            DataDir = p.GetValue(dataDir),
            Fullscreen = p.GetValue(fullscreen),
            Windowed = p.GetValue(windowed),
            Msaa = !p.GetValue(noMsaa),
            Showcase = p.GetValue(showcase),
        };

        root.SetAction(p => commands.Play(Common(p) with { StartupProbe = p.GetValue(startupProbe) }));

        // sim
        var seconds = new Option<float>("--seconds") { Description = "Seconds of game time (or until the level ends).", DefaultValueFactory = _ => 60f, HelpName = "S" };
        seconds.Validators.Add(r =>
        {
            if (TryGet(r, out float s) && (!float.IsFinite(s) || s <= 0)) r.AddError("--seconds must be a positive number.");
        });
        var autopilot = new Option<bool>("--autopilot") { Description = "A scripted player that steers by input axes only." };
        var fromStart = new Option<bool>("--from-start") { Description = "Start at the loading scene; the autopilot presses Play in the lobby." };
        var afterEnd = new Option<string?>("--after-end") { Description = "End-screen button the autopilot presses.", HelpName = "next|restart|lobby" };
        afterEnd.AcceptOnlyFromAmong(AfterEndChoices);
        var json = new Option<bool>("--json") { Description = "Print one summary object on stdout." };
        var invariants = new Option<bool>("--check-invariants") { Description = "Check the game's invariants every frame." };
        var sim = new Command("sim", "Run headless at fixed 1/60 s frames and print a summary.");
        foreach (var o in new Option[] { seconds, autopilot, fromStart, afterEnd, json, invariants }) sim.Options.Add(o);
        sim.SetAction(p => commands.Sim(Common(p), new SimArgs
        {
            Seconds = p.GetValue(seconds),
            Autopilot = p.GetValue(autopilot),
            FromStart = p.GetValue(fromStart),
            AfterEnd = p.GetValue(afterEnd),
            Json = p.GetValue(json),
            CheckInvariants = p.GetValue(invariants),
        }));
        RejectConflicts(sim);
        root.Subcommands.Add(sim);

        // screenshot
        var frames = new Option<int>("--frames") { Description = "Frames to run before the picture.", DefaultValueFactory = _ => 90, HelpName = "F" };
        AtLeast(frames, 1, "--frames");
        var outFile = new Option<string>("--out") { Description = "PNG file to write.", DefaultValueFactory = _ => "screenshot.png", HelpName = "FILE.png" };
        outFile.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string>();
            if (string.IsNullOrWhiteSpace(v) || !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) r.AddError("--out must name a .png file.");
        });
        var shotAutopilot = new Option<bool>("--autopilot") { Description = "Let the scripted player play meanwhile." };
        // Hidden: pictures of the pause menu, its settings page and the debug overlay for the docs.
        var shotPause = new Option<bool>("--pause") { Hidden = true };
        var shotSettings = new Option<bool>("--settings") { Hidden = true };
        var shotOverlay = new Option<bool>("--overlay") { Hidden = true };
        var shotFollowAi = new Option<bool>("--follow-ai") { Hidden = true };
        var screenshot = new Command("screenshot", "Open a real window, run F frames, then save a PNG of the window.");
        foreach (var o in new Option[] { frames, outFile, shotAutopilot, shotPause, shotSettings, shotOverlay, shotFollowAi }) screenshot.Options.Add(o);
        screenshot.SetAction(p => commands.Screenshot(Common(p), new ScreenshotArgs
        {
            Frames = p.GetValue(frames),
            Out = p.GetValue(outFile)!,
            Autopilot = p.GetValue(shotAutopilot),
            Pause = p.GetValue(shotPause),
            Settings = p.GetValue(shotSettings),
            Overlay = p.GetValue(shotOverlay),
            FollowAi = p.GetValue(shotFollowAi),
        }));
        RejectConflicts(screenshot);
        root.Subcommands.Add(screenshot);

        // bench
        var benchJson = new Option<bool>("--json") { Description = "Print the figures as JSON." };
        var bench = new Command("bench", "Run the benchmark scenarios and print their figures.");
        bench.Options.Add(benchJson);
        bench.SetAction(p => commands.Bench(Common(p), p.GetValue(benchJson)));
        RejectConflicts(bench);
        root.Subcommands.Add(bench);

        // bench-render (hidden): host frame time against a bare raylib loop
        var figures = new Option<int>("--figures") { DefaultValueFactory = _ => 1000 };
        AtLeast(figures, 1, "--figures");
        var benchFrames = new Option<int>("--frames") { DefaultValueFactory = _ => 600 };
        AtLeast(benchFrames, 10, "--frames");
        var benchOut = new Option<string?>("--out");
        var benchShot = new Option<string?>("--shot");
        var benchStress = new Option<bool>("--stress");
        var benchForceMsaa = new Option<bool>("--force-msaa");
        var benchPhases = new Option<bool>("--phases");
        var benchPlay = new Option<bool>("--play");
        var benchWidth = new Option<int>("--width") { DefaultValueFactory = _ => 1280 };
        AtLeast(benchWidth, 320, "--width");
        var benchHeight = new Option<int>("--height") { DefaultValueFactory = _ => 720 };
        AtLeast(benchHeight, 180, "--height");
        var benchRender = new Command("bench-render", "Frame time of the showcase against a bare instanced loop.") { Hidden = true };
        foreach (var o in new Option[] { figures, benchFrames, benchOut, benchShot, benchStress, benchForceMsaa, benchPhases, benchPlay, benchWidth, benchHeight }) benchRender.Options.Add(o);
        benchRender.SetAction(p => commands.BenchRender(Common(p), new BenchRenderArgs
        {
            Figures = p.GetValue(figures),
            Frames = p.GetValue(benchFrames),
            Out = p.GetValue(benchOut),
            Shot = p.GetValue(benchShot),
            Stress = p.GetValue(benchStress),
            ForceMsaa = p.GetValue(benchForceMsaa),
            Phases = p.GetValue(benchPhases),
            Play = p.GetValue(benchPlay),
            Width = p.GetValue(benchWidth),
            Height = p.GetValue(benchHeight),
            DataDir = p.GetValue(dataDir),
        }));
        RejectConflicts(benchRender);
        root.Subcommands.Add(benchRender);

        // soak: long runs of every level with invariants checked
        var minutes = new Option<float>("--minutes") { Description = "Minutes of game time per run.", DefaultValueFactory = _ => 10f, HelpName = "M" };
        minutes.Validators.Add(r =>
        {
            if (TryGet(r, out float m) && (!float.IsFinite(m) || m <= 0)) r.AddError("--minutes must be a positive number.");
        });
        var seeds = new Option<int>("--seeds") { Description = "Seeds per level (1 to N).", DefaultValueFactory = _ => 8, HelpName = "N" };
        AtLeast(seeds, 1, "--seeds");
        var soakLevels = new Option<string[]>("--levels") { Description = "Levels by number or name (default: the whole build list).", AllowMultipleArgumentsPerToken = true, HelpName = "N|NAME" };
        var soakJson = new Option<bool>("--json") { Description = "Print the result as JSON." };
        var soak = new Command("soak", "Play every level with every seed, by autopilot and by random joystick, checking invariants every frame.");
        foreach (var o in new Option[] { minutes, seeds, soakLevels, soakJson }) soak.Options.Add(o);
        soak.SetAction(p => commands.Soak(new SoakArgs
        {
            Minutes = p.GetValue(minutes),
            Seeds = p.GetValue(seeds),
            Levels = p.GetValue(soakLevels) ?? [],
            Json = p.GetValue(soakJson),
        }));
        root.Subcommands.Add(soak);

        // check-png (hidden): the smoke test's picture check
        var file = new Argument<string>("file");
        var checkPng = new Command("check-png", "Fail when a PNG is missing, one flat colour or mostly black.") { Hidden = true };
        checkPng.Arguments.Add(file);
        checkPng.SetAction(p => commands.CheckPng(p.GetValue(file)!));
        root.Subcommands.Add(checkPng);

        return root;
    }

    /// <summary>Validators run even when the value did not convert; that error is reported already.</summary>
    /// <summary>Refuses a whole-number option below <paramref name="min"/>.</summary>
    private static void AtLeast(Option<int> option, int min, string name) =>
        option.Validators.Add(r => { if (TryGet(r, out int v) && v < min) r.AddError($"{name} must be at least {min}."); });

    private static bool TryGet<T>(OptionResult r, out T value)
    {
        try
        {
            value = r.GetValueOrDefault<T>()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default!;
            return false;
        }
    }
}
