/*
 * Checks the desktop program from its arguments down to the point where the engine would start.
 * Most tests in CommandLineTests send words through DesktopCli.Run to a Recorder, which keeps the
 * parsed options in place of doing the work. The others, and those in DesktopCommandsTests, call
 * DesktopCommands directly and pass delegates for the engine boot or the game runner, which note
 * their options, throw, or return a code. Exit codes and the text on stdout and stderr are the
 * results compared throughout.
 */
using Swarmhold.Desktop.Cli;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop;

public class CommandLineTests
{
    /// <summary>Records which command ran with what, and opens nothing.</summary>
    private sealed class Recorder : IDesktopCommands
    {
        /// <summary>
        /// Stays null until a command is called, which is how the tests prove that a refused
        /// command line ran nothing.
        /// </summary>
        public string? Command;
        public CommonOptions? Options;
        public SimArgs? SimSeen;
        public ScreenshotArgs? Shot;
        public bool BenchJson;
        public string? Png;

        public int Play(CommonOptions o) { Command = "play"; Options = o; return 0; }
        public int Sim(CommonOptions o, SimArgs s) { Command = "sim"; Options = o; SimSeen = s; return 0; }
        public int Screenshot(CommonOptions o, ScreenshotArgs s) { Command = "screenshot"; Options = o; Shot = s; return 0; }
        public int Bench(CommonOptions o, bool json) { Command = "bench"; Options = o; BenchJson = json; return 0; }
        public BenchRenderArgs? RenderSeen;
        public int BenchRender(CommonOptions o, BenchRenderArgs b) { Command = "bench-render"; Options = o; RenderSeen = b; return 0; }
        /// <summary>
        /// Takes no common options, so Options is still null after this command.
        /// </summary>
        public int CheckPng(string path) { Command = "check-png"; Png = path; return 0; }
        public SoakArgs? SoakSeen;
        public int Soak(CommonOptions o, SoakArgs s) { Command = "soak"; Options = o; SoakSeen = s; return 0; }
        public RenderAudioArgs? AudioSeen;
        public int RenderAudio(CommonOptions o, RenderAudioArgs r) { Command = "render-audio"; Options = o; AudioSeen = r; return 0; }
        public string? ReplayFile;
        public int Replay(CommonOptions o, string file) { Command = "replay"; Options = o; ReplayFile = file; return 0; }
        public BalanceArgs? BalanceSeen;
        public int Balance(CommonOptions o, BalanceArgs b) { Command = "balance"; Options = o; BalanceSeen = b; return 0; }
        public EditArgs? EditSeen;
        public int Edit(CommonOptions o, EditArgs e) { Command = "edit"; Options = o; EditSeen = e; return 0; }
    }

    /// <summary>
    /// Parses one command line against a fresh Recorder, so nothing carries over from an earlier
    /// call in the same test. Normal output is dropped; tests that need the help text call
    /// DesktopCli.Run with their own writer.
    /// </summary>
    private static (int Code, Recorder Rec, string Err) Run(params string[] args)
    {
        var rec = new Recorder();
        var err = new StringWriter();
        int code = DesktopCli.Run(args, rec, new StringWriter(), err);
        return (code, rec, err.ToString());
    }

    [Fact]
    public void No_arguments_plays_in_a_window_with_defaults()
    {
        var (code, rec, _) = Run();
        Assert.Equal(0, code);
        Assert.Equal("play", rec.Command);
        // The options compare by value, so this one line also catches an option that was set
        // without being asked for.
        Assert.Equal(new CommonOptions(), rec.Options);
    }

    [Fact]
    public void Shared_options_reach_the_commands_that_take_them_before_or_after_its_name()
    {
        // The seed stands before the command name and the level after it, yet both must land in
        // the same CommonOptions.
        var (code, rec, _) = Run("--seed", "9", "sim", "--level", "Lobby", "--data-dir", "/tmp/d");
        Assert.Equal(0, code);
        Assert.Equal("sim", rec.Command);
        Assert.Equal(new CommonOptions { Seed = 9, Level = "Lobby", DataDir = "/tmp/d" }, rec.Options);

        (code, rec, _) = Run("screenshot", "--fullscreen", "--level", "3", "--no-msaa");
        Assert.Equal(0, code);
        // --no-msaa is stored as Msaa = false, and the level stays text, since it may be a number,
        // a name or a file name.
        Assert.Equal(new CommonOptions { Fullscreen = true, Level = "3", Msaa = false }, rec.Options);

        (code, rec, _) = Run("--data-dir", "/tmp/d", "soak", "--seeds", "1");
        Assert.Equal(0, code);
        Assert.Equal("/tmp/d", rec.Options!.DataDir);
    }

    /// <summary>The forms the README shows, as a user types them.</summary>
    [Theory]
    [InlineData("sim", "--level", "03-three-camps.json", "--seed", "5", "--autopilot", "--seconds", "30")]
    [InlineData("sim", "--level", "3 Three Camps (normal)", "--from-start", "--after-end", "next", "--json", "--check-invariants")]
    [InlineData("screenshot", "--level", "5", "--seed", "5", "--frames", "3000", "--autopilot", "--overlay", "--follow-ai")]
    [InlineData("screenshot", "--frames", "120", "--out", "lobby.png")]
    [InlineData("screenshot", "--level", "2", "--autopilot", "--out", "shot.png")]
    [InlineData("bench", "--json")]
    [InlineData("soak", "--minutes", "2", "--seeds", "2", "--levels", "2", "crossroads", "--json")]
    [InlineData("--level", "2", "--windowed", "--no-msaa", "--seed", "1", "--data-dir", "/tmp/d")]
    public void Every_form_the_readme_shows_is_accepted(params string[] args)
    {
        // The row that names no command falls to play, so Command is set there too.
        var (code, rec, err) = Run(args);
        // The error text serves as the failure message, so a refused form shows its reason and not
        // just a wrong code.
        Assert.True(code == 0, err);
        Assert.NotNull(rec.Command);
    }

    /// <summary>
    /// A command offers and accepts only the options it uses (after its name or before it), each
    /// once, with values that read; the message says what is wrong in plain words, never with the
    /// name of a runtime type.
    /// </summary>
    [Theory]
    [InlineData("sim --fullscreen", "sim does not take --fullscreen")]
    [InlineData("sim --windowed", "sim does not take --windowed")]
    [InlineData("sim --no-msaa", "sim does not take --no-msaa")]
    [InlineData("--fullscreen sim", "sim does not take --fullscreen")]
    [InlineData("soak --level 2", "soak does not take --level")]
    [InlineData("soak --fullscreen", "soak does not take --fullscreen")]
    [InlineData("soak --seed 3", "soak does not take --seed")]
    [InlineData("bench --level 2", "bench does not take --level")]
    [InlineData("bench --fullscreen", "bench does not take --fullscreen")]
    [InlineData("--level 2 bench", "bench does not take --level")]
    [InlineData("--json", "the game in a window (no command) does not take --json")]
    [InlineData("sim --bogus", "unknown option --bogus")]
    [InlineData("fly", "unknown command 'fly'")]
    [InlineData("sim extra", "sim does not take 'extra'")]
    [InlineData("sim --level 2 --level 3", "--level is given 2 times")]
    [InlineData("--seed 1 sim --seed 2", "--seed is given 2 times")]
    [InlineData("screenshot --out a.png --out b.png --out c.png", "--out is given 3 times")]
    [InlineData("soak --minutes 1 --minutes 2", "--minutes is given 2 times")]
    [InlineData("sim --seconds many", "--seconds takes a number, not 'many'")]
    [InlineData("sim --seconds -1", "--seconds must be above 0")]
    [InlineData("sim --seed 1.5", "--seed takes a whole number, not '1.5'")]
    [InlineData("sim --seed 99999999999", "--seed takes a whole number")]
    [InlineData("screenshot --frames lots", "--frames takes a whole number, not 'lots'")]
    [InlineData("screenshot --frames 0", "--frames must be at least 1")]
    [InlineData("soak --minutes soon", "--minutes takes a number, not 'soon'")]
    [InlineData("soak --seeds 2.5", "--seeds takes a whole number, not '2.5'")]
    [InlineData("soak --seeds 0", "--seeds must be 1 to 1000")]
    [InlineData("sim --after-end sideways", "--after-end takes next, restart or lobby, not 'sideways'")]
    [InlineData("edit /no/such/level.json", "edit /no/such/level.json: no such file; `edit --new /no/such/level.json` starts a new level there.")]
    [InlineData("edit --new /etc/passwd", "edit --new /etc/passwd: the file is already there")]
    [InlineData("edit /tmp", "edit /tmp: is a folder, not a level file.")]
    [InlineData("edit /etc/passwd --level 2", "edit does not take --level")]
    [InlineData("edit /etc/passwd --autopilot", "edit does not take --autopilot")]
    [InlineData("screenshot --edit /no/such.json", "--edit /no/such.json: no such file.")]
    [InlineData("screenshot --edit /etc/passwd --level 2", "--edit pictures the editor on its own file: --level cannot be used with it.")]
    [InlineData("screenshot --edit /etc/passwd --autopilot", "--edit pictures the editor on its own file: --autopilot cannot be used with it.")]
    public void A_bad_command_line_exits_2_runs_nothing_and_says_what_is_wrong(string line, string message)
    {
        // The line is cut at each space, so no argument in these rows can contain one. Blank or
        // spaced values belong in Bad_arguments_exit_with_2_and_run_nothing, whose rows pass
        // separate words.
        var (code, rec, err) = Run(line.Split(' '));
        // The rows on /etc/passwd and /tmp expect a file and a folder that are already there, so
        // they count on a Unix system.
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Null(rec.Command);
        Assert.Contains(message, err);
        Assert.DoesNotContain("System.", err);
        Assert.DoesNotContain("Int32", err);
    }

    /// <summary>
    /// The help is searched as plain text, so a name is also found inside a longer one. Soak takes
    /// --levels and --seeds, which is why its absent names are "--level " and "--seed " with a
    /// space at the end: without it, "--level" would match "--levels" and the row would fail.
    /// </summary>
    [Theory]
    [InlineData("sim", new[] { "--level", "--seed", "--data-dir", "--seconds" }, new[] { "--fullscreen", "--windowed", "--no-msaa" })]
    [InlineData("soak", new[] { "--data-dir", "--minutes", "--levels" }, new[] { "--level ", "--level-file", "--seed ", "--fullscreen" })]
    [InlineData("bench", new[] { "--data-dir", "--json" }, new[] { "--level", "--seed", "--fullscreen", "--no-msaa" })]
    [InlineData("screenshot", new[] { "--level", "--fullscreen", "--out" }, new[] { "--seconds", "--pause" })]
    public void Help_lists_only_the_options_the_command_takes(string command, string[] shown, string[] absent)
    {
        var stdout = new StringWriter();
        Assert.Equal(0, DesktopCli.Run([command, "--help"], new Recorder(), stdout, new StringWriter()));
        var help = stdout.ToString();
        foreach (var o in shown) Assert.Contains(o, help);
        foreach (var o in absent) Assert.DoesNotContain(o, help);
    }

    [Fact]
    public void The_editor_opens_on_a_level_file_a_new_one_or_for_a_picture()
    {
        // edit needs a file that exists, and edit --new a path where there is none. So both names
        // are made unique with a Guid, but just this one is written and later deleted.
        var existing = Path.Combine(Path.GetTempPath(), "swarmhold-edit-" + Guid.NewGuid().ToString("N") + ".json");
        var fresh = Path.Combine(Path.GetTempPath(), "swarmhold-edit-" + Guid.NewGuid().ToString("N") + ".json");
        // An empty object is content enough, because the Recorder does not load the level.
        File.WriteAllText(existing, "{}");
        try
        {
            var (code, rec, err) = Run("edit", existing, "--seed", "4", "--windowed");
            Assert.True(code == 0, err);
            // For edit, the seed and window options go to CommonOptions, and EditArgs holds
            // nothing but the file and whether it is new.
            Assert.Equal(new EditArgs { File = existing }, rec.EditSeen);
            Assert.Equal(new CommonOptions { Seed = 4, Windowed = true }, rec.Options);

            (code, rec, err) = Run("edit", "--new", fresh, "--data-dir", "/tmp/d");
            Assert.True(code == 0, err);
            Assert.Equal(new EditArgs { File = fresh, New = true }, rec.EditSeen);

            (code, rec, err) = Run("screenshot", "--edit", existing, "--frames", "5", "--out", "editor.png");
            Assert.True(code == 0, err);
            // A picture of the editor is still the screenshot command: the level file travels in
            // ScreenshotArgs.Edit, and EditSeen stays null.
            Assert.Equal(existing, rec.Shot!.Edit);
        }
        finally { File.Delete(existing); }
    }

    [Fact]
    public void A_word_starting_with_at_is_not_read_as_a_file_of_more_arguments()
    {
        var file = Path.Combine(Path.GetTempPath(), "swarmhold-args-" + Guid.NewGuid().ToString("N"));
        // The content would be a valid command line by itself. If the file were read as arguments,
        // the game would start with seed 1 and exit with 0, and the checks below would fail.
        File.WriteAllText(file, "--seed 1");
        try
        {
            var (code, rec, err) = Run("@" + file);
            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.Null(rec.Command);
            // The word comes back whole, with its @, because it was taken for a command name.
            Assert.Contains($"unknown command '@{file}'", err);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The number given to --level counts scenes, not levels, so a user who types 1 gets the lobby.
    /// The general help has to say so.
    /// </summary>
    [Fact]
    public void Level_help_says_what_the_numbers_mean()
    {
        var stdout = new StringWriter();
        DesktopCli.Run(["--help"], new Recorder(), stdout, new StringWriter());
        var help = stdout.ToString();
        Assert.Contains("2 is the first level", help);
        Assert.Contains("0 is the loading scene and 1 the lobby", help);
    }

    /// <summary>
    /// The exception's message has a line break in it and the expected line has a space there: the
    /// message is flattened to one line and given the program's name in front. An IOException
    /// stands for a failure that has no exit code of its own.
    /// </summary>
    [Fact]
    public void A_failure_inside_a_command_is_one_line_and_exit_1_never_a_stack_trace()
    {
        var err = new StringWriter();
        int code = DesktopCli.Run(["sim"], new Throwing(), new StringWriter(), err);
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("swarmhold: the disk went away", err.ToString().TrimEnd());
    }

    /// <summary>
    /// Fails in whichever command is called. Fail is declared to return int, though it never
    /// returns, so that it can be the body of each method of the interface.
    /// </summary>
    private sealed class Throwing : IDesktopCommands
    {
        private static int Fail() => throw new IOException("the disk\nwent away");
        public int Play(CommonOptions o) => Fail();
        public int Sim(CommonOptions o, SimArgs s) => Fail();
        public int Screenshot(CommonOptions o, ScreenshotArgs s) => Fail();
        public int Bench(CommonOptions o, bool json) => Fail();
        public int BenchRender(CommonOptions o, BenchRenderArgs b) => Fail();
        public int CheckPng(string path) => Fail();
        public int Soak(CommonOptions o, SoakArgs s) => Fail();
        public int RenderAudio(CommonOptions o, RenderAudioArgs r) => Fail();
        public int Replay(CommonOptions o, string file) => Fail();
        public int Balance(CommonOptions o, BalanceArgs b) => Fail();
        public int Edit(CommonOptions o, EditArgs e) => Fail();
    }

    [Fact]
    public void Render_bench_and_startup_probe_options_are_read()
    {
        var (code, rec, _) = Run("bench-render", "--stress", "--frames", "120", "--force-msaa", "--no-msaa");
        Assert.Equal(0, code);
        // The two MSAA options do not cancel each other: --force-msaa is kept in BenchRenderArgs,
        // while --no-msaa turns off Msaa in the common options.
        Assert.Equal(new BenchRenderArgs { Stress = true, Frames = 120, ForceMsaa = true }, rec.RenderSeen);
        Assert.False(rec.Options!.Msaa);

        (code, rec, _) = Run("--startup-probe", "--level", "2");
        Assert.Equal(0, code);
        Assert.Equal("play", rec.Command);
        // The probe is an option of the plain game, not a command, so play runs and the flag
        // travels in CommonOptions.
        Assert.Equal(new CommonOptions { StartupProbe = true, Level = "2" }, rec.Options);

        (_, rec, _) = Run();
        Assert.False(rec.Options!.StartupProbe);
    }

    [Fact]
    public void Sim_options_are_read()
    {
        var (code, rec, _) = Run("sim", "--seconds", "12.5", "--autopilot", "--from-start", "--after-end", "restart", "--json", "--check-invariants");
        Assert.Equal(0, code);
        // Comparing the whole SimArgs shows that each word reached its own property; 12.5 has an
        // exact float value, so equality is safe to ask for.
        Assert.Equal(new SimArgs { Seconds = 12.5f, Autopilot = true, FromStart = true, AfterEnd = "restart", Json = true, CheckInvariants = true }, rec.SimSeen);

        (_, rec, _) = Run("sim");
        // With no options given, the parser must leave the defaults of SimArgs as they are.
        Assert.Equal(new SimArgs(), rec.SimSeen);
    }

    [Theory]
    [InlineData("sim", null, false, Pilots.EXPERT)]
    [InlineData("sim", "", true, Pilots.EXPERT)]
    [InlineData("sim", "expert", true, Pilots.EXPERT)]
    [InlineData("sim", "novice", true, Pilots.NOVICE)]
    [InlineData("screenshot", "", true, Pilots.EXPERT)]
    [InlineData("screenshot", "novice", true, Pilots.NOVICE)]
    public void The_autopilot_is_the_expert_unless_the_novice_is_named(string command, string? value, bool on, string pilot)
    {
        // A null value leaves --autopilot out, an empty one gives it bare, and a name follows it
        // as its value. For "" the words are: sim --autopilot --seed 3.
        var args = new List<string> { command };
        if (value is not null) args.Add("--autopilot");
        if (value is { Length: > 0 }) args.Add(value);
        // An option after a bare --autopilot is not taken for its value.
        args.Add("--seed");
        args.Add("3");
        var (code, rec, err) = Run([.. args]);
        Assert.True(code == 0, err);
        // If --seed had been taken for the pilot's name, the seed would not be 3.
        Assert.Equal(3, rec.Options!.Seed);
        // sim and screenshot keep the pilot in different records. The pilot is the expert even
        // when the autopilot is off, as the first row shows.
        if (command == "sim") Assert.Equal((on, pilot), (rec.SimSeen!.Autopilot, rec.SimSeen.Pilot));
        else Assert.Equal((on, pilot), (rec.Shot!.Autopilot, rec.Shot.Pilot));
    }

    [Fact]
    public void Balance_options_are_read()
    {
        var (code, rec, _) = Run("balance", "--seeds", "4", "--levels", "2", "crossroads", "--json");
        Assert.Equal(0, code);
        Assert.Equal("balance", rec.Command);
        Assert.Equal((4, true), (rec.BalanceSeen!.Seeds, rec.BalanceSeen.Json));
        // --levels takes several words and stops at the next option, so --json is not read as a
        // third level.
        Assert.Equal(["2", "crossroads"], rec.BalanceSeen.Levels);

        (_, rec, _) = Run("balance");
        // The defaults are 16 seeds, no JSON and an empty list of levels, not a null one.
        Assert.Equal((16, false, 0), (rec.BalanceSeen!.Seeds, rec.BalanceSeen.Json, rec.BalanceSeen.Levels.Count));
    }

    [Fact]
    public void Replay_options_are_read_and_a_recording_brings_its_own_level_seed_and_input()
    {
        var (code, rec, _) = Run("replay", "runs/level3.replay", "--data-dir", "/tmp/d");
        Assert.Equal((0, "replay", "runs/level3.replay", "/tmp/d"), (code, rec.Command, rec.ReplayFile, rec.Options!.DataDir));

        (_, rec, _) = Run("sim", "--replay", "r.replay", "--json", "--check-invariants");
        // The replay path and the flags that only shape the output or the checking may stand
        // together; those that would change the run are refused below.
        Assert.Equal(new SimArgs { Replay = "r.replay", Json = true, CheckInvariants = true }, rec.SimSeen);

        (_, rec, _) = Run("sim", "--level", "3", "--autopilot", "--record", "out.replay");
        Assert.Equal("out.replay", rec.SimSeen!.Record);
        (_, rec, _) = Run("screenshot", "--level", "3", "--record", "out.replay");
        Assert.Equal("out.replay", rec.Shot!.Record);

        // Values are joined with = so that each option is a single word in the array. Splitting at
        // the = gives back the bare name for the message: "--level=3" is reported as "--level".
        // Any one of them next to --replay is enough for a refusal.
        foreach (var other in new[] { "--autopilot", "--from-start", "--level=3", "--seed=2", "--seconds=5", "--record=x.replay", "--after-end=next" })
        {
            (code, rec, var err) = Run("sim", "--replay", "r.replay", other);
            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.Null(rec.Command);
            Assert.Contains($"{other.Split('=')[0]} cannot be used with it", err);
        }
        (code, _, _) = Run("replay");
        // The replay command cannot do without its file.
        Assert.Equal(ExitCodes.BadArguments, code);
    }

    [Fact]
    public void Soak_options_are_read()
    {
        var (code, rec, _) = Run("soak", "--minutes", "2.5", "--seeds", "3", "--levels", "2", "crossroads", "--json");
        Assert.Equal(0, code);
        Assert.Equal("soak", rec.Command);
        // Half minutes are allowed, while the seeds must be a whole number.
        Assert.Equal(2.5f, rec.SoakSeen!.Minutes);
        Assert.Equal(3, rec.SoakSeen.Seeds);
        Assert.Equal(["2", "crossroads"], rec.SoakSeen.Levels);
        Assert.True(rec.SoakSeen.Json);

        (_, rec, _) = Run("soak");
        // Without options soak gets 10 minutes, 8 seeds and an empty list of levels; balance has
        // its own default of 16 seeds.
        Assert.Equal((10f, 8, 0), (rec.SoakSeen!.Minutes, rec.SoakSeen.Seeds, rec.SoakSeen.Levels.Count));

        (code, _, var err) = Run("soak", "--seeds", "0");
        // Zero lies just below the accepted range of 1 to 1000, and the message must name the
        // option at fault.
        Assert.Equal(2, code);
        Assert.Contains("--seeds", err);
    }

    [Fact]
    public void Screenshot_bench_and_png_check_are_read()
    {
        var (_, rec, _) = Run("screenshot", "--frames", "12", "--out", "pics/a.png", "--autopilot");
        // The options not given here must still have their defaults, as the whole record is
        // compared.
        Assert.Equal(new ScreenshotArgs { Frames = 12, Out = "pics/a.png", Autopilot = true }, rec.Shot);

        (_, rec, _) = Run("bench", "--json");
        Assert.Equal("bench", rec.Command);
        Assert.True(rec.BenchJson);

        (_, rec, _) = Run("check-png", "shot.png");
        Assert.Equal("shot.png", rec.Png);

        (_, rec, _) = Run("render-audio", "--lobby", "--seconds", "30", "--out", "out/lobby.wav", "--music-out", "music.wav", "--seed", "4");
        Assert.Equal(new RenderAudioArgs { Lobby = true, Seconds = 30, Out = "out/lobby.wav", MusicOut = "music.wav" }, rec.AudioSeen);
        // The seed is a shared option, so it is found in CommonOptions and not in RenderAudioArgs.
        Assert.Equal(4, rec.Options!.Seed);
    }

    /// <summary>
    /// These rows pass words one by one, which allows a blank value such as " ". They cover values
    /// out of range, options that exclude each other, missing values and wrong file endings.
    /// </summary>
    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--bogus")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("screenshot", "--windowed", "--fullscreen")]
    [InlineData("sim", "--windowed", "--fullscreen")]
    [InlineData("sim", "--after-end", "sideways")]
    [InlineData("sim", "--autopilot", "beginner")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("sim", "--seconds", "-1")]
    [InlineData("sim", "--seconds", "many")]
    [InlineData("screenshot", "--frames", "0")]
    [InlineData("screenshot", "--out", "picture.jpg")]
    [InlineData("render-audio", "--out", "fight.mp3")]
    [InlineData("render-audio", "--music-out", " ")]
    [InlineData("render-audio", "--seconds", "0")]
    [InlineData("render-audio", "--skip", "-5")]
    [InlineData("render-audio", "--data-dir", "/tmp")]
    [InlineData("--level-file", "/no/such/level.json")]
    [InlineData("--level-file", "/tmp")]
    [InlineData("--level", " ")]
    [InlineData("sim", "--seconds")]
    [InlineData("check-png")]
    public void Bad_arguments_exit_with_2_and_run_nothing(params string[] args)
    {
        var (code, rec, err) = Run(args);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Null(rec.Command);
        // Any message will do here; the wording is held by
        // A_bad_command_line_exits_2_runs_nothing_and_says_what_is_wrong.
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void Level_and_level_file_together_are_bad_arguments()
    {
        // GetTempFileName creates the file, so it exists when the arguments are checked. A missing
        // level file is refused as well, and would make this test pass for the wrong reason.
        var file = Path.GetTempFileName();
        try
        {
            var (code, rec, _) = Run("sim", "--level", "2", "--level-file", file);
            Assert.Equal(ExitCodes.BadArguments, code);
            Assert.Null(rec.Command);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_broken_level_file_exits_with_3_and_one_line_on_stderr()
    {
        var err = new StringWriter();
        // The boot delegate takes the place of the engine start, so Play meets the broken level
        // without opening a window.
        var commands = new DesktopCommands(new StringWriter(), err,
            boot: _ => throw new LevelFileException("levels/bad.json: $.teams[0].type: unknown team type \"Robot\""));
        int code = commands.Play(new CommonOptions { LevelFile = "levels/bad.json" });
        Assert.Equal(ExitCodes.InvalidLevelFile, code);
        // The exception's text is printed as it is, without the program's name that other failures
        // get, since it already begins with the file.
        Assert.Equal("levels/bad.json: $.teams[0].type: unknown team type \"Robot\"", err.ToString().Trim());

        var simErr = new StringWriter();
        // Sim goes through its own delegate and not through boot, so the same exit code has to be
        // proved for it separately.
        var sim = new DesktopCommands(new StringWriter(), simErr, sim: (_, _, _) => throw new LevelFileException("bad.json: $: not an object"));
        Assert.Equal(ExitCodes.InvalidLevelFile, sim.Sim(new CommonOptions(), new SimArgs()));
        Assert.Contains("bad.json", simErr.ToString());
    }

    /// <summary>
    /// The delegate stores the SimOptions it is given and returns 3, a code that a successful run
    /// would not give, so the last step shows that the runner's code is passed on unchanged. Seed,
    /// level and from-start move into the nested Start options; the rest stay on SimOptions.
    /// </summary>
    [Fact]
    public void Sim_hands_its_options_to_the_game_runner_and_returns_its_code()
    {
        SimOptions? seen = null;
        var commands = new DesktopCommands(new StringWriter(), new StringWriter(), sim: (o, _, _) => { seen = o; return 3; });
        int code = commands.Sim(new CommonOptions { Seed = 4, Level = "2" }, new SimArgs { Seconds = 30, Autopilot = true, Pilot = Pilots.NOVICE, AfterEnd = "next", FromStart = true });
        Assert.Equal(3, code);
        Assert.NotNull(seen);
        Assert.Equal((4, "2", true), (seen!.Start.Seed, seen.Start.Level, seen.Start.FromStart));
        Assert.Equal((30f, true, Pilots.NOVICE, "next"), (seen.Seconds, seen.Autopilot, seen.Pilot, seen.AfterEnd));
        // Without a window a broken level must end the run with an error, so the fallback to the
        // lobby is off; Play turns it on.
        Assert.False(seen.Start.LobbyOnBadLevel);
    }

    [Fact]
    public void In_a_window_a_broken_chosen_level_opens_the_lobby_instead_of_refusing_to_start()
    {
        GameStartOptions? seen = null;
        // The options are stored before the throw, so they can be read although no engine was
        // made. Play turns the exception into an exit code, which is why the call needs no try.
        var commands = new DesktopCommands(new StringWriter(), new StringWriter(),
            boot: o => { seen = o; throw new LevelFileException("teams.json: $.teams: expected an array, found a number"); });
        commands.Play(new CommonOptions { Level = "3" });
        Assert.True(seen!.LobbyOnBadLevel);
    }

    [Fact]
    public void Sim_falls_back_to_the_showcase_while_the_game_runner_is_missing()
    {
        var stdout = new StringWriter();
        // A NotImplementedException from the runner is the signal for the fallback; a
        // LevelFileException would end with its own exit code instead.
        var commands = new DesktopCommands(stdout, new StringWriter(), sim: (_, _, _) => throw new NotImplementedException());
        int code = commands.Sim(new CommonOptions { Seed = 5 }, new SimArgs { Seconds = 0.5f, Json = true });
        Assert.Equal(0, code);
        using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal("Showcase", root.GetProperty("scene").GetString());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        // Half a second gives 30 frames, so the showcase runs at 60 steps a second.
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
    }
}

/// <summary>The commands for real, up to the point where they would open a window.</summary>
public sealed class DesktopCommandsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one has a folder of its own, which Dispose
    /// removes.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("swarmhold-commands-").FullName;

    /// <summary>Notes what the engine was started with, then stops there as a broken level would.</summary>
    private static Func<GameStartOptions, Engine> Boot(List<GameStartOptions> seen, Func<string?, bool>? check = null) => o =>
    {
        seen.Add(o);
        // The check runs while the command is still working, the one moment when a temporary data
        // folder can be seen to exist.
        if (check is not null) Assert.True(check(o.DataDir), o.DataDir);
        // Throwing avoids having to build an Engine, and this type is one that the commands turn
        // into an exit code, so the test goes on after the call.
        throw new LevelFileException("stop here");
    };

    [Fact]
    public void A_screenshot_without_a_data_folder_runs_in_a_temporary_one_and_removes_it()
    {
        var seen = new List<GameStartOptions>();
        var commands = new DesktopCommands(new StringWriter(), new StringWriter(), boot: Boot(seen, Directory.Exists));
        // The picture's path lies in a folder that can be written, since a bad path would stop the
        // command before boot.
        commands.Screenshot(new CommonOptions(), new ScreenshotArgs { Out = Path.Combine(_root, "shot.png") });
        // Single also proves that the engine was booted exactly once.
        var data = Assert.Single(seen).DataDir!;
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "swarmhold-screenshot-"), data);
        // The folder is gone although boot ended with an exception, so the removal does not depend
        // on success.
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void The_game_in_a_window_uses_the_players_folder_unless_one_is_given()
    {
        var seen = new List<GameStartOptions>();
        var commands = new DesktopCommands(new StringWriter(), new StringWriter(), boot: Boot(seen));
        commands.Play(new CommonOptions());
        commands.Play(new CommonOptions { DataDir = Path.Combine(_root, "mine") });
        // The order matters: the call without a folder comes first and gets the default, the
        // second gets the path it was given.
        Assert.Equal([DataFolder.Default(), Path.Combine(_root, "mine")], seen.Select(o => o.DataDir));
        // Nothing in the test creates this folder, so Play must have done it.
        Assert.True(Directory.Exists(Path.Combine(_root, "mine")));
    }

    /// <summary>
    /// The rows cover a folder that cannot be made, a folder given as the file, a device, and a
    /// path below a plain file. Those with /proc and /dev/null count on Linux. Attribute values
    /// must be constants, so {root} marks where the test's own folder goes.
    /// </summary>
    [Theory]
    [InlineData("/proc/no-such/x.png", "--out /proc/no-such/x.png: cannot write in /proc/no-such")]
    [InlineData("{root}", "--out {root}: is a folder")]
    [InlineData("/dev/null", "--out /dev/null: is a character device, not a regular file")]
    [InlineData("{root}/a-file/x.png", "--out {root}/a-file/x.png: cannot write in {root}/a-file")]
    public void A_picture_that_cannot_be_written_stops_the_screenshot_with_exit_code_1_before_it_starts(string path, string message)
    {
        // With a plain file of this name in place, a-file/x.png can have no parent folder.
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        var seen = new List<GameStartOptions>();
        var err = new StringWriter();
        var commands = new DesktopCommands(new StringWriter(), err, boot: Boot(seen));
        int code = commands.Screenshot(new CommonOptions(), new ScreenshotArgs { Out = path.Replace("{root}", _root) });
        Assert.Equal(ExitCodes.Failed, code);
        // An empty list shows that the path was tested before the engine was started, and not when
        // the picture was due to be saved.
        Assert.Empty(seen);
        Assert.StartsWith(message.Replace("{root}", _root), err.ToString());
    }

    /// <summary>
    /// The five commands share one error writer and one list of boots, so the checks at the end
    /// cover them together.
    /// </summary>
    [Fact]
    public void A_data_folder_that_is_a_file_stops_every_command_with_exit_code_1()
    {
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "");
        var seen = new List<GameStartOptions>();
        var err = new StringWriter();
        var commands = new DesktopCommands(new StringWriter(), err, boot: Boot(seen));
        var options = new CommonOptions { DataDir = file };
        Assert.Equal(ExitCodes.Failed, commands.Play(options));
        // The picture's path is a good one, which leaves the data folder as the reason for the
        // failure.
        Assert.Equal(ExitCodes.Failed, commands.Screenshot(options, new ScreenshotArgs { Out = Path.Combine(_root, "x.png") }));
        Assert.Equal(ExitCodes.Failed, commands.Bench(options, json: false));
        Assert.Equal(ExitCodes.Failed, commands.Sim(options, new SimArgs { Seconds = 1 }));
        Assert.Equal(ExitCodes.Failed, commands.Soak(options, new SoakArgs { Seeds = 1, Minutes = 0.01f }));
        Assert.Empty(seen);
        // Splitting at a message that occurs n times gives n + 1 pieces, so this counts the
        // messages: one from each of the five commands.
        Assert.Equal(5, err.ToString().Split($"--data-dir {file}: is a file, not a folder").Length - 1);
    }

    /// <summary>
    /// Recursive, because tests leave files and folders inside.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);
}
