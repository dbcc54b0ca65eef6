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
        public int CheckPng(string path) { Command = "check-png"; Png = path; return 0; }
        public SoakArgs? SoakSeen;
        public int Soak(SoakArgs s) { Command = "soak"; SoakSeen = s; return 0; }
        public BalanceArgs? BalanceSeen;
        public int Balance(BalanceArgs b) { Command = "balance"; BalanceSeen = b; return 0; }
    }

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
        Assert.Equal(new CommonOptions(), rec.Options);
    }

    [Fact]
    public void Shared_options_reach_every_command_before_or_after_its_name()
    {
        var (code, rec, _) = Run("--seed", "9", "sim", "--level", "Lobby", "--data-dir", "/tmp/d", "--no-msaa");
        Assert.Equal(0, code);
        Assert.Equal("sim", rec.Command);
        Assert.Equal(new CommonOptions { Seed = 9, Level = "Lobby", DataDir = "/tmp/d", Msaa = false }, rec.Options);

        (code, rec, _) = Run("screenshot", "--fullscreen", "--level", "3");
        Assert.Equal(0, code);
        Assert.True(rec.Options!.Fullscreen);
        Assert.Equal("3", rec.Options.Level);
    }

    [Fact]
    public void Render_bench_and_startup_probe_options_are_read()
    {
        var (code, rec, _) = Run("bench-render", "--stress", "--frames", "120", "--force-msaa", "--no-msaa");
        Assert.Equal(0, code);
        Assert.Equal(new BenchRenderArgs { Stress = true, Frames = 120, ForceMsaa = true }, rec.RenderSeen);
        Assert.False(rec.Options!.Msaa);

        (code, rec, _) = Run("--startup-probe", "--level", "2");
        Assert.Equal(0, code);
        Assert.Equal("play", rec.Command);
        Assert.Equal(new CommonOptions { StartupProbe = true, Level = "2" }, rec.Options);

        (_, rec, _) = Run();
        Assert.False(rec.Options!.StartupProbe);
    }

    [Fact]
    public void Sim_options_are_read()
    {
        var (code, rec, _) = Run("sim", "--seconds", "12.5", "--autopilot", "--from-start", "--after-end", "restart", "--json", "--check-invariants");
        Assert.Equal(0, code);
        Assert.Equal(new SimArgs { Seconds = 12.5f, Autopilot = true, FromStart = true, AfterEnd = "restart", Json = true, CheckInvariants = true }, rec.SimSeen);

        (_, rec, _) = Run("sim");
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
        var args = new List<string> { command };
        if (value is not null) args.Add("--autopilot");
        if (value is { Length: > 0 }) args.Add(value);
        // An option after a bare --autopilot is not taken for its value.
        args.Add("--seed");
        args.Add("3");
        var (code, rec, err) = Run([.. args]);
        Assert.True(code == 0, err);
        Assert.Equal(3, rec.Options!.Seed);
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
        Assert.Equal(["2", "crossroads"], rec.BalanceSeen.Levels);

        (_, rec, _) = Run("balance");
        Assert.Equal((16, false, 0), (rec.BalanceSeen!.Seeds, rec.BalanceSeen.Json, rec.BalanceSeen.Levels.Count));
    }

    [Fact]
    public void Soak_options_are_read()
    {
        var (code, rec, _) = Run("soak", "--minutes", "2.5", "--seeds", "3", "--levels", "2", "crossroads", "--json");
        Assert.Equal(0, code);
        Assert.Equal("soak", rec.Command);
        Assert.Equal(2.5f, rec.SoakSeen!.Minutes);
        Assert.Equal(3, rec.SoakSeen.Seeds);
        Assert.Equal(["2", "crossroads"], rec.SoakSeen.Levels);
        Assert.True(rec.SoakSeen.Json);

        (_, rec, _) = Run("soak");
        Assert.Equal((10f, 8, 0), (rec.SoakSeen!.Minutes, rec.SoakSeen.Seeds, rec.SoakSeen.Levels.Count));

        (code, _, var err) = Run("soak", "--seeds", "0");
        Assert.Equal(2, code);
        Assert.Contains("--seeds", err);
    }

    [Fact]
    public void Screenshot_bench_and_png_check_are_read()
    {
        var (_, rec, _) = Run("screenshot", "--frames", "12", "--out", "pics/a.png", "--autopilot");
        Assert.Equal(new ScreenshotArgs { Frames = 12, Out = "pics/a.png", Autopilot = true }, rec.Shot);

        (_, rec, _) = Run("bench", "--json");
        Assert.Equal("bench", rec.Command);
        Assert.True(rec.BenchJson);

        (_, rec, _) = Run("check-png", "shot.png");
        Assert.Equal("shot.png", rec.Png);
    }

    [Theory]
    [InlineData("--seed", "abc")]
    [InlineData("--bogus")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("sim", "--windowed", "--fullscreen")]
    [InlineData("sim", "--after-end", "sideways")]
    [InlineData("sim", "--autopilot", "beginner")]
    [InlineData("balance", "--seeds", "0")]
    [InlineData("sim", "--seconds", "-1")]
    [InlineData("sim", "--seconds", "many")]
    [InlineData("screenshot", "--frames", "0")]
    [InlineData("screenshot", "--out", "picture.jpg")]
    [InlineData("--level-file", "/no/such/level.json")]
    [InlineData("--level", " ")]
    [InlineData("fly")]
    public void Bad_arguments_exit_with_2_and_run_nothing(params string[] args)
    {
        var (code, rec, err) = Run(args);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Null(rec.Command);
        Assert.False(string.IsNullOrWhiteSpace(err));
    }

    [Fact]
    public void Level_and_level_file_together_are_bad_arguments()
    {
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
        var commands = new DesktopCommands(new StringWriter(), err,
            boot: _ => throw new LevelFileException("levels/bad.json: $.teams[0].type: unknown team type \"Robot\""));
        int code = commands.Play(new CommonOptions { LevelFile = "levels/bad.json" });
        Assert.Equal(ExitCodes.InvalidLevelFile, code);
        Assert.Equal("levels/bad.json: $.teams[0].type: unknown team type \"Robot\"", err.ToString().Trim());

        var simErr = new StringWriter();
        var sim = new DesktopCommands(new StringWriter(), simErr, sim: (_, _, _) => throw new LevelFileException("bad.json: $: not an object"));
        Assert.Equal(ExitCodes.InvalidLevelFile, sim.Sim(new CommonOptions(), new SimArgs()));
        Assert.Contains("bad.json", simErr.ToString());
    }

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
        Assert.False(seen.Start.LobbyOnBadLevel);
    }

    [Fact]
    public void In_a_window_a_broken_chosen_level_opens_the_lobby_instead_of_refusing_to_start()
    {
        GameStartOptions? seen = null;
        var commands = new DesktopCommands(new StringWriter(), new StringWriter(),
            boot: o => { seen = o; throw new LevelFileException("teams.json: $.teams: expected an array, found a number"); });
        commands.Play(new CommonOptions { Level = "3" });
        Assert.True(seen!.LobbyOnBadLevel);
    }

    [Fact]
    public void Sim_falls_back_to_the_showcase_while_the_game_runner_is_missing()
    {
        var stdout = new StringWriter();
        var commands = new DesktopCommands(stdout, new StringWriter(), sim: (_, _, _) => throw new NotImplementedException());
        int code = commands.Sim(new CommonOptions { Seed = 5 }, new SimArgs { Seconds = 0.5f, Json = true });
        Assert.Equal(0, code);
        using var doc = System.Text.Json.JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal("Showcase", root.GetProperty("scene").GetString());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
    }
}
