/*
 * Turns an argument list into one call on IDesktopCommands and returns that call's exit code. Run
 * builds the command tree, parses the line, prints any problems, and invokes the parsed action
 * only when there are none. Build makes a single SharedOptions and passes it to the factory
 * methods whose commands take shared options; a factory declares options and validators, then sets
 * an action that hands the parsed values to the command. The actions read through the same option
 * objects that were added to the command, so both uses must stay on one instance. Validators run
 * while parsing, before any action.
 */
using System.CommandLine;
using System.CommandLine.Help;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;

namespace Swarmhold.Desktop.Cli;

/// <summary>The `swarmhold` command line: the game in a window, and the commands, each with the options it uses.</summary>
public static class DesktopCli
{
    /// <summary>
    /// Parses and runs. Bad arguments give exit code 2 with one line per problem on stderr; a
    /// failure nobody foresaw gives one line and exit code 1, never a stack trace.
    /// </summary>
    public static int Run(string[] args, IDesktopCommands commands, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            // No @file expansion: a level file's name may start with @, and nothing here documents it.
            var parsed = Build(commands).Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
            // Help shows even past a mistake on the same line.
            if (parsed.Action is not HelpAction)
            {
                // Problems are printed here because Invoke would answer a parse error with the
                // library's own report and exit code 1, where callers expect
                // ExitCodes.BadArguments.
                var problems = ArgumentProblems.Of(parsed);
                if (problems.Count > 0)
                {
                    foreach (var problem in problems) stderr.WriteLine(problem);
                    stderr.WriteLine(ArgumentProblems.HelpHint(parsed));
                    return ExitCodes.BadArguments;
                }
            }
            // With the library's exception handler off, whatever an action throws leaves Invoke
            // and reaches the catch below. The two writers are handed over so that help text
            // follows the same streams as the rest.
            return parsed.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            // Only the message is kept; line breaks in it become spaces so that the promise of a
            // single line holds.
            stderr.WriteLine("swarmhold: " + OneLine(e.Message));
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// The root is itself the play command: a line without a subcommand ends in its action, which
    /// calls Play. The tree is built anew on each call, and its actions hold on to the commands
    /// object they were given.
    /// </summary>
    public static RootCommand Build(IDesktopCommands commands)
    {
        var shared = new SharedOptions();
        var root = new RootCommand("Swarmhold: sweep up the wanderers, arm them in your base, take down every other base.");
        shared.AddTo(root, Takes.Level | Takes.Seed | Takes.DataDir | Takes.Window | Takes.Showcase);
        var startupProbe = OptionKinds.Flag("--startup-probe");
        root.Options.Add(startupProbe);
        // The probe flag sits on the root alone and is no part of SharedOptions, so it is laid
        // over the record that Read returns.
        root.SetAction(p => commands.Play(shared.Read(p) with { StartupProbe = p.GetValue(startupProbe) }));

        // A factory method only builds its command; it becomes reachable by being listed here.
        foreach (var command in new[] { Sim(shared, commands), Screenshot(shared, commands), Replay(shared, commands), Edit(shared, commands), Bench(shared, commands), BenchRender(shared, commands), Soak(shared, commands), Balance(shared, commands), RenderAudio(shared, commands), CheckPng(commands) })
            root.Subcommands.Add(command);
        return root;
    }

    /// <summary>A command with the shared options it takes and its own; anything else on its line is refused.</summary>
    internal static Command NewCommand(string name, string description, SharedOptions shared, Takes takes, params Option[] own)
    {
        var command = new Command(name, description);
        // The actions call shared.Read whatever subset is added here, so Read has to cope with
        // options the parsed command does not have; bench, for one, takes only the data folder.
        shared.AddTo(command, takes);
        foreach (var option in own) command.Options.Add(option);
        return command;
    }

    /// <summary>Refuses any of <paramref name="others"/> given beside <paramref name="alone"/>, saying why.</summary>
    private static void StandsAlone(Command command, Option alone, string why, IEnumerable<Option> others)
    {
        // The callers pass lazy Concat sequences; the copy keeps the validator from walking them
        // again at every parse.
        var refused = others.ToList();
        // Implicit marks a result that comes from a default. `sim --replay a.replay` carries an
        // implicit --seconds of 60, which must pass; `sim --replay a.replay --seconds 60` has an
        // explicit one and is refused. Each offending option gets its own error line.
        command.Validators.Add(r =>
        {
            // A missing option has no result at all, which is how absence is told here. That works
            // for options without a default value; one with a default has a result even when
            // nobody typed it.
            if (r.GetResult(alone) is null) return;
            foreach (var option in refused)
                if (r.GetResult(option) is { Implicit: false })
                    r.AddError($"{alone.Name} {why}: {option.Name} cannot be used with it.");
        });
    }

    private static Command Sim(SharedOptions shared, IDesktopCommands commands)
    {
        // NaN, infinities, 0 and negatives are refused, and SimRunner.MAX_SECONDS itself is still
        // accepted. The message prints the same constant, so bound and text change together.
        var seconds = OptionKinds.Number("--seconds", "S", "Seconds of game time (or until the level ends).", 60f,
            s => float.IsFinite(s) && s > 0 && s <= SimRunner.MAX_SECONDS, $"must be above 0 and at most {SimRunner.MAX_SECONDS:0}");
        var autopilot = PilotOption("A scripted player that steers by input axes only: the expert (the default) or a novice.");
        var fromStart = OptionKinds.Flag("--from-start", "Start at the loading scene; the autopilot presses Play in the lobby.");
        var afterEnd = OptionKinds.Choice("--after-end", "End-screen button the autopilot presses.", "next", "restart", "lobby");
        var json = OptionKinds.Flag("--json", "Print one summary object on stdout.");
        var invariants = OptionKinds.Flag("--check-invariants", "Check the game's invariants every frame; stop with exit code 4 at the first broken one.");
        var replay = OptionKinds.Text("--replay", "FILE", "Play a recording headless; exit 5 if it does not reproduce.", "a file");
        var record = RecordOption();
        var sim = NewCommand("sim", "Run headless at fixed 1/60 s frames and print a summary.",
            shared, Takes.Level | Takes.Seed | Takes.DataDir | Takes.Showcase, seconds, autopilot, fromStart, afterEnd, json, invariants, replay, record);
        // A recording brings its own level, seed and input.
        StandsAlone(sim, replay, "plays the recording's own level, seed and input",
            shared.LevelAndSeed.Concat<Option>([autopilot, fromStart, afterEnd, seconds, record]));
        // Autopilot comes from the option's presence, Pilot from its value: plain `sim` gives
        // false and the expert, `--autopilot` true and the expert, `--autopilot novice` true and
        // the novice. Pilot is thus filled even when nobody steers.
        sim.SetAction(p => commands.Sim(shared.Read(p), new SimArgs
        {
            Seconds = p.GetValue(seconds),
            Autopilot = p.GetResult(autopilot) is not null,
            Pilot = p.GetValue(autopilot) ?? Pilots.EXPERT,
            FromStart = p.GetValue(fromStart),
            AfterEnd = p.GetValue(afterEnd),
            Json = p.GetValue(json),
            CheckInvariants = p.GetValue(invariants),
            Replay = p.GetValue(replay),
            Record = p.GetValue(record),
        }));
        return sim;
    }

    /// <summary>
    /// --edit changes what is pictured, so the options that steer a game are refused beside it,
    /// while --frames and --out serve both kinds of picture.
    /// </summary>
    private static Command Screenshot(SharedOptions shared, IDesktopCommands commands)
    {
        var frames = OptionKinds.WholeNumber("--frames", "F", "Frames to run before the picture.", 90, min: 1);
        var outFile = OptionKinds.Text("--out", "FILE.png", "PNG file to write.", "a file name");
        outFile.DefaultValueFactory = _ => "screenshot.png";
        // A default brings no tokens, so only a typed name is checked; a missing value is left to
        // the parser's own error. The ending is compared without case, so SHOT.PNG passes.
        outFile.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && !r.Tokens[0].Value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError("--out must name a .png file.");
        });
        var autopilot = PilotOption("Let a scripted player play meanwhile: the expert (the default) or a novice.");
        // Hidden: pictures of the pause menu, its settings page and the debug overlay for the docs.
        var pause = OptionKinds.Flag("--pause");
        var settings = OptionKinds.Flag("--settings");
        var overlay = OptionKinds.Flag("--overlay");
        var followAi = OptionKinds.Flag("--follow-ai");
        var record = RecordOption();
        var edit = OptionKinds.Text("--edit", "FILE", "A picture of the level editor on FILE instead of the game.", "a file");
        edit.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && LevelFileProblem("--edit", r.Tokens[0].Value, creating: false) is { } problem) r.AddError(problem);
        });
        // Hidden: steps the game 1/60 s a frame whatever the clock says, so a picture comes out the same every time.
        var fixedStep = OptionKinds.Flag("--fixed-step");
        var screenshot = NewCommand("screenshot", "Open a real window, run F frames, then save a PNG of the window.",
            shared, Takes.Level | Takes.Seed | Takes.DataDir | Takes.Window | Takes.Showcase, frames, outFile, autopilot, pause, settings, overlay, followAi, record, fixedStep, edit);
        // The editor shows its file as it stands: nothing is played meanwhile.
        StandsAlone(screenshot, edit, "pictures the editor on its own file",
            shared.LevelOptions.Concat<Option>([autopilot, pause, settings, overlay, followAi, record]));
        screenshot.SetAction(p => commands.Screenshot(shared.Read(p), new ScreenshotArgs
        {
            Frames = p.GetValue(frames),
            Out = p.GetValue(outFile)!,
            Autopilot = p.GetResult(autopilot) is not null,
            Pilot = p.GetValue(autopilot) ?? Pilots.EXPERT,
            Pause = p.GetValue(pause),
            Settings = p.GetValue(settings),
            Overlay = p.GetValue(overlay),
            FollowAi = p.GetValue(followAi),
            Record = p.GetValue(record),
            FixedStep = p.GetValue(fixedStep),
            Edit = p.GetValue(edit),
        }));
        return screenshot;
    }

    /// <summary>A recording in a window.</summary>
    private static Command Replay(SharedOptions shared, IDesktopCommands commands)
    {
        // A plain string argument is required, so a line without it fails in parsing and the
        // action can rely on a value. Whether the file is a readable recording is found out by the
        // command itself.
        var file = new Argument<string>("file") { Description = "The recording (.replay) to play." };
        var replay = NewCommand("replay", "Play a recording back in a window: Space pauses, 1, 2 and 4 set the speed, Right steps a frame.",
            shared, Takes.DataDir | Takes.Window);
        replay.Arguments.Add(file);
        replay.SetAction(p => commands.Replay(shared.Read(p), p.GetValue(file)!));
        return replay;
    }

    /// <summary>`--autopilot` alone means the expert; `--autopilot novice` names the scripted player.</summary>
    private static Option<string?> PilotOption(string description) =>
        OptionKinds.FlagOrChoice("--autopilot", description, [.. Pilots.Names]);
    /// <summary>The level editor in a window, on a level file or a new one.</summary>
    private static Command Edit(SharedOptions shared, IDesktopCommands commands)
    {
        // The name means an existing file without --new and a free one with it; the validator
        // below picks the test by that flag.
        var file = new Argument<string>("file") { Description = "The level file to edit (with --new: where the new level is saved)." };
        var isNew = OptionKinds.Flag("--new", "Start from a small valid level, saved as FILE, which must not exist yet.");
        var edit = NewCommand("edit", "Open the level editor on a level file: F5 plays it, Ctrl+S saves it.",
            shared, Takes.Seed | Takes.DataDir | Takes.Window, isNew);
        edit.Arguments.Add(file);
        edit.Validators.Add(r =>
        {
            // With no name, or too many, the parser already has an error of its own, so there is
            // nothing to check here.
            if (r.GetResult(file) is not { Tokens.Count: 1 } given) return;
            if (LevelFileProblem("edit", given.Tokens[0].Value, creating: r.GetResult(isNew) is { Implicit: false }) is { } problem) r.AddError(problem);
        });
        edit.SetAction(p => commands.Edit(shared.Read(p), new EditArgs { File = p.GetValue(file)!, New = p.GetValue(isNew) }));
        return edit;
    }

    /// <summary>What is wrong with a level file named on the command line, if anything: a folder, missing, or there already for a new one.</summary>
    private static string? LevelFileProblem(string what, string path, bool creating)
    {
        if (string.IsNullOrWhiteSpace(path)) return $"{what}: the file name is empty.";
        // The order matters: File.Exists is false for a folder, so without this test first a
        // folder would be reported as missing, or accepted as the place for a new level.
        if (Directory.Exists(path)) return $"{what} {path}: is a folder, not a level file.";
        if (creating && File.Exists(path)) return $"{what} --new {path}: the file is already there; open it with `edit {path}`.";
        // `what` is "edit" for the command and "--edit" for screenshot's option; only the command
        // can start a new level, so only it gets that hint.
        if (!creating && !File.Exists(path)) return $"{what} {path}: no such file" + (what == "edit" ? $"; `edit --new {path}` starts a new level there." : ".");
        return null;
    }

    /// <summary>
    /// Sim and Screenshot each get an option object of their own from here. There is no default, so
    /// null means that nothing is recorded.
    /// </summary>
    private static Option<string?> RecordOption() =>
        OptionKinds.Text("--record", "FILE", "Record the first level played into FILE (a replay).", "a file");

    private static Command Bench(SharedOptions shared, IDesktopCommands commands)
    {
        var json = OptionKinds.Flag("--json", "Print the figures as one JSON object.");
        var bench = NewCommand("bench", "Run the benchmark scenarios: progress on stderr, figures on stdout.", shared, Takes.DataDir, json);
        bench.SetAction(p => commands.Bench(shared.Read(p), p.GetValue(json)));
        return bench;
    }

    /// <summary>Hidden: host frame time against a bare raylib loop.</summary>
    private static Command BenchRender(SharedOptions shared, IDesktopCommands commands)
    {
        var figures = OptionKinds.WholeNumber("--figures", "N", "Figures in the showcase.", 1000, min: 1);
        var frames = OptionKinds.WholeNumber("--frames", "F", "Frames per loop.", 600, min: 10);
        var outFile = OptionKinds.Text("--out", "FILE", "Append the figures to this file.", "a file name");
        var shot = OptionKinds.Text("--shot", "FILE.png", "A picture of the scene after the run.", "a file name");
        var stress = OptionKinds.Flag("--stress");
        var forceMsaa = OptionKinds.Flag("--force-msaa");
        var phases = OptionKinds.Flag("--phases");
        var play = OptionKinds.Flag("--play");
        // Width and height have defaults, so 1280 and 720 reach the arguments even when --play is
        // not given.
        var width = OptionKinds.WholeNumber("--width", "W", "Window width of a --play run.", 1280, min: 320);
        var height = OptionKinds.WholeNumber("--height", "H", "Window height of a --play run.", 720, min: 180);
        var benchRender = NewCommand("bench-render", "Frame time of the showcase against a bare instanced loop.",
            shared, Takes.Seed | Takes.DataDir | Takes.Window, figures, frames, outFile, shot, stress, forceMsaa, phases, play, width, height);
        benchRender.Hidden = true;
        benchRender.SetAction(p => commands.BenchRender(shared.Read(p), new BenchRenderArgs
        {
            Figures = p.GetValue(figures),
            Frames = p.GetValue(frames),
            Out = p.GetValue(outFile),
            Shot = p.GetValue(shot),
            Stress = p.GetValue(stress),
            ForceMsaa = p.GetValue(forceMsaa),
            Phases = p.GetValue(phases),
            Play = p.GetValue(play),
            Width = p.GetValue(width),
            Height = p.GetValue(height),
        }));
        return benchRender;
    }

    private static Command Soak(SharedOptions shared, IDesktopCommands commands)
    {
        // The value is turned into seconds and held against the cap that sim uses, so the default
        // of 10 minutes counts as 600 s. The message divides the same constant by 60 to name the
        // limit in minutes.
        var minutes = OptionKinds.Number("--minutes", "M", "Minutes of game time per run.", 10f,
            m => float.IsFinite(m) && m > 0 && m * 60f <= SimRunner.MAX_SECONDS, $"must be above 0 and at most {SimRunner.MAX_SECONDS / 60f:0}");
        var seeds = OptionKinds.WholeNumber("--seeds", "N", "Seeds per level (1 to N).", 8, min: 1, max: 1000);
        var levels = OptionKinds.List("--levels", "N|NAME", "Levels by build index (2 is the first), scene name or file name, as \"2 crossroads\" (default: the whole build list).");
        var json = OptionKinds.Flag("--json", "Print the result as JSON.");
        var soak = NewCommand("soak", "Play every level with every seed, by autopilot and by random joystick, checking invariants every frame; progress on stderr, the result on stdout.",
            shared, Takes.DataDir, minutes, seeds, levels, json);
        // Without --levels the list may come back null; it becomes empty, which stands for the
        // whole build list named in the help.
        soak.SetAction(p => commands.Soak(shared.Read(p), new SoakArgs
        {
            Minutes = p.GetValue(minutes),
            Seeds = p.GetValue(seeds),
            Levels = p.GetValue(levels) ?? [],
            Json = p.GetValue(json),
        }));
        return soak;
    }

    /// <summary>How the novice and the expert scripted players fare on every level.</summary>
    private static Command Balance(SharedOptions shared, IDesktopCommands commands)
    {
        // The count is per level and per player, so the default of 16 means 32 games on each
        // level.
        var seeds = OptionKinds.WholeNumber("--seeds", "N", "Seeds per level and player (1 to N).", 16, min: 1, max: 1000);
        var levels = OptionKinds.List("--levels", "N|NAME", "Levels by build index (2 is the first), scene name or file name (default: the whole build list).");
        var json = OptionKinds.Flag("--json", "Print the table as JSON.");
        var balance = NewCommand("balance", "Win rate and median time to win of a novice and an expert scripted player on every level; progress on stderr, the table on stdout.",
            shared, Takes.DataDir, seeds, levels, json);
        balance.SetAction(p => commands.Balance(shared.Read(p), new BalanceArgs
        {
            Seeds = p.GetValue(seeds),
            Levels = p.GetValue(levels) ?? [],
            Json = p.GetValue(json),
        }));
        return balance;
    }

    /// <summary>Hidden: what the game would play, mixed offline into a .wav, with its loudness.</summary>
    private static Command RenderAudio(SharedOptions shared, IDesktopCommands commands)
    {
        // A mix needs some length, so 0 is refused here but accepted for --skip. Each has its own
        // cap of 3600, so together they can cover up to 7200 s of play.
        var seconds = OptionKinds.Number("--seconds", "S", "Seconds to mix.", 60f, s => float.IsFinite(s) && s > 0 && s <= 3600, "must be above 0 and at most 3600");
        var skip = OptionKinds.Number("--skip", "S", "Seconds of play before the mix starts.", 0f, s => float.IsFinite(s) && s >= 0 && s <= 3600, "must be 0 to 3600");
        var outFile = OptionKinds.Text("--out", "FILE.wav", "The mix.", "a file name");
        // Only --out gets a default; --music-out stays null when not given, and then no separate
        // music file is asked for.
        outFile.DefaultValueFactory = _ => "render.wav";
        var musicOut = OptionKinds.Text("--music-out", "FILE.wav", "The music alone.", "a file name");
        // Both files share one rule; r.Option.Name puts the right option in the message. Defaults
        // carry no tokens and are not checked.
        foreach (var o in new[] { outFile, musicOut })
            o.Validators.Add(r =>
            {
                if (r.Tokens.Count == 1 && (string.IsNullOrWhiteSpace(r.Tokens[0].Value) || !r.Tokens[0].Value.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)))
                    r.AddError($"{r.Option.Name} must name a .wav file.");
            });
        var lobby = OptionKinds.Flag("--lobby", "The lobby instead of a level.");
        // No --data-dir is taken, so DataDir stays unset, and the command relies on that to keep
        // the engine's files in memory.
        var render = NewCommand("render-audio", "Mix what the game would play into a .wav file, headless.",
            shared, Takes.Level | Takes.Seed, seconds, skip, outFile, musicOut, lobby);
        render.Hidden = true;
        render.SetAction(p => commands.RenderAudio(shared.Read(p), new RenderAudioArgs
        {
            Seconds = p.GetValue(seconds),
            Skip = p.GetValue(skip),
            Out = p.GetValue(outFile)!,
            MusicOut = p.GetValue(musicOut),
            Lobby = p.GetValue(lobby),
        }));
        return render;
    }

    /// <summary>Hidden: the smoke test's picture check.</summary>
    private static Command CheckPng(IDesktopCommands commands)
    {
        var file = new Argument<string>("file");
        var checkPng = new Command("check-png", "Fail when a PNG is missing, one flat colour or mostly black.") { Hidden = true };
        checkPng.Arguments.Add(file);
        checkPng.SetAction(p => commands.CheckPng(p.GetValue(file)!));
        return checkPng;
    }

    /// <summary>
    /// Each break character becomes its own space, so a carriage return followed by a line feed
    /// leaves two spaces.
    /// </summary>
    private static string OneLine(string message) => message.Replace('\r', ' ').Replace('\n', ' ');
}
