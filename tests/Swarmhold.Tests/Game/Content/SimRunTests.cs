/*
 * Plays levels through SimRunner.Run and judges them by exit code, by the texts on both output
 * streams and, where a data folder is given, by the analytics file. The first two classes share
 * one shape: Start fills in the game options, Sim runs them and captures the streams, and the test
 * parses the JSON report. SimCommandTests also covers refused input and what follows the end of a
 * level. BuildListRunTests takes its cases from the build list itself, so a level added there is
 * played without a change here.
 */
using System.Globalization;
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Support;
using Xunit.Abstractions;

namespace Swarmhold.Tests.Game.Content;

public sealed class SimRunTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns the error text along with the code, so that a test can show the runner's own words
    /// when the code is not the expected one.
    /// </summary>
    private static (int Code, string Out, string Err) Sim(SimOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(options, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // No data folder: the run makes a temporary one of its own and removes it.
    private static GameStartOptions Start(string? level = null, string? levelFile = null, bool fromStart = false, int seed = 1, string? dataDir = null) => new()
    {
        Seed = seed,
        Level = level,
        LevelFile = levelFile,
        FromStart = fromStart,
        DataDir = dataDir,
        EchoLogToStderr = false,
    };

    [Fact]
    public void Autopilot_builds_an_army_on_the_first_level_without_losing_mobs_or_logging_errors()
    {
        var (code, json, err) = Sim(new SimOptions
        {
            Start = Start("2"),
            Seconds = 120f,
            Autopilot = true,
            Json = true,
            CheckInvariants = true,
        });
        output.WriteLine(json);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        // The 130 belongs to the content of the first level: a change to that level's mobs needs a
        // change here. Together with the invariant checks it shows that no mob went missing in 120
        // s.
        Assert.Equal(130, root.GetProperty("mobs").GetProperty("total").GetInt32());
        // If no team has the type Player, this stays an undefined element and reading its army
        // below throws. After a win the army is not read at all.
        JsonElement player = default;
        foreach (var t in root.GetProperty("teams").EnumerateArray())
            if (t.GetProperty("type").GetString() == "Player") player = t;
        // The outcome is JSON null when time runs out before the level is decided, so its kind is
        // looked at first.
        bool won = root.GetProperty("outcome").ValueKind == JsonValueKind.String && root.GetProperty("outcome").GetString() == "win";
        Assert.True(won || player.GetProperty("army").GetInt32() > 10, json);
    }

    [Fact]
    public void A_report_reads_the_same_on_a_desktop_that_writes_decimal_commas()
    {
        // The culture is kept and put back in the finally block, because later code in the same
        // context would otherwise go on formatting numbers the German way.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var (code, text, err) = Sim(new SimOptions { Start = Start("2"), Seconds = 1.5f });
            Assert.True(code == 0, err);
            // Under de-DE plain formatting would give "1,5", so the point shows that the report
            // does not follow the current culture.
            Assert.Contains("1.5 s of game time", text);
            Assert.Matches(@"\d\.\d{3} ms per frame", text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}

public sealed class SimCommandTests
{
    /// <summary>
    /// Compared as a list, so order counts: adding, renaming or moving a key in the report needs
    /// the same change here.
    /// </summary>
    private static readonly string[] SummaryKeys =
        ["scene", "build_index", "seed", "frames", "game_time", "outcome", "teams", "mobs", "warriors", "projectiles", "log", "sim_ms_per_frame", "sim_ms_per_frame_total", "alloc_bytes_per_frame", "alloc_bytes_per_frame_total"];

    private static readonly string[] TeamKeys = ["team_id", "type", "nickname", "leader_active", "army", "warriors", "base_hp", "base_standing"];

    private static (int Code, string Out, string Err) Sim(SimOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(options, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    // No data folder unless a test reads one: the run makes a temporary one of its own and removes it.
    private static GameStartOptions Start(string? level = null, string? levelFile = null, bool fromStart = false, string? dataDir = null) => new()
    {
        Seed = 5,
        Level = level,
        LevelFile = levelFile,
        FromStart = fromStart,
        EchoLogToStderr = false,
        DataDir = dataDir,
    };

    /// <summary>
    /// A list and not a dictionary, because EnumerateObject follows the order of the document and
    /// the test is about that order.
    /// </summary>
    private static List<string> Keys(JsonElement e)
    {
        var keys = new List<string>();
        foreach (var p in e.EnumerateObject()) keys.Add(p.Name);
        return keys;
    }

    [Fact]
    public void The_summary_has_exactly_the_documented_keys_in_order()
    {
        var (code, json, err) = Sim(new SimOptions { Start = Start("2"), Seconds = 2f, Json = true });
        Assert.True(code == 0, err);
        // TrimEnd removes the closing line break; one found after that would mean a report spread
        // over several lines.
        Assert.DoesNotContain('\n', json.TrimEnd());
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(SummaryKeys, Keys(root));
        Assert.Equal(2, root.GetProperty("teams").GetArrayLength());
        foreach (var team in root.GetProperty("teams").EnumerateArray()) Assert.Equal(TeamKeys, Keys(team));
        Assert.Equal(["free", "busy", "taken", "pooled", "total"], Keys(root.GetProperty("mobs")));
        Assert.Equal(["warnings", "errors", "first_error"], Keys(root.GetProperty("log")));
        // 2 s at 60 frames a second.
        Assert.Equal(120, root.GetProperty("frames").GetInt32());
        // An undecided level still has its outcome key, with the value null.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("outcome").ValueKind);
        Assert.Equal(2, root.GetProperty("build_index").GetInt32());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
    }

    [Fact]
    public void An_invalid_level_file_exits_3_with_one_line_naming_file_path_and_problem()
    {
        var path = Path.Combine(Path.GetTempPath(), "swarmhold-bad-" + Guid.NewGuid().ToString("N") + ".json");
        // Only one id is altered and the rest of the level stays as the fixture has it, so the
        // message can be about nothing else. The altered team is the second in the list, hence
        // $.teams[1] below.
        File.WriteAllText(path, LevelFixture.SmallLevelJson().Replace("\"team_id\": 1", "\"team_id\": 12"));
        try
        {
            var (code, output, err) = Sim(new SimOptions { Start = Start(levelFile: path), Seconds = 1f, Json = true });
            Assert.Equal(SimRunner.EXIT_BAD_LEVEL, code);
            Assert.Equal("", output);
            // Only the closing line break is trimmed, so any left over would show a second line.
            var line = err.TrimEnd('\r', '\n');
            Assert.DoesNotContain('\n', line);
            Assert.Contains(path, line);
            Assert.Contains("$.teams[1].team_id", line);
            Assert.Contains("unknown team id 12", line);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Each row spoils one argument: the level's number, its name, the time (twice), the choice
    /// after the end, and the pilot. NaN has its own row because every ordering comparison with it
    /// is false, so a check like "less than 0" would let it pass.
    /// </summary>
    [Theory]
    [InlineData("99", 60f, null)]
    [InlineData("No Such Level", 60f, null)]
    [InlineData("2", -1f, null)]
    [InlineData("2", float.NaN, null)]
    [InlineData("2", 60f, "later")]
    [InlineData("2", 60f, null, "beginner")]
    public void Bad_arguments_exit_2(string level, float seconds, string? afterEnd, string pilot = Pilots.EXPERT)
    {
        var (code, output, err) = Sim(new SimOptions { Start = Start(level), Seconds = seconds, AfterEnd = afterEnd, Autopilot = true, Pilot = pilot });
        Assert.Equal(SimRunner.EXIT_BAD_ARGUMENTS, code);
        Assert.Equal("", output);
        Assert.NotEqual("", err.Trim());
    }

    [Fact]
    public void From_the_start_the_autopilot_presses_play_in_the_lobby_and_reaches_the_first_level()
    {
        // The 6 s have to cover the loading scene, the lobby and the press on Play. Index 2 is the
        // first level, so a run stuck in the lobby would report 1.
        var (code, json, err) = Sim(new SimOptions { Start = Start(fromStart: true), Seconds = 6f, Autopilot = true, Json = true });
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(2, doc.RootElement.GetProperty("build_index").GetInt32());
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetProperty("errors").GetInt32());
    }

    /// <summary>A two-team level whose player base falls to the first shots of an enemy leader standing beside it.</summary>
    private static string QuickLoss() => LevelFixture.SmallLevelJson().Replace(
        "\"leader\": [0, 12], \"base\": [0, 15] }",
        "\"leader\": [0, -11], \"base\": [0, 15], \"tuning\": { \"amount_to_chase_enemy_base\": 200 } }")
        .Replace("\"leader\": [0, -12], \"base\": [0, -15] }", "\"leader\": [16, 16], \"base\": [0, -15], \"tuning\": { \"base_hp\": 1 } }");

    /// <summary>
    /// Restart and next both report index 2 here, so the index alone does not show that a level was
    /// opened again; the count of level starts at the end does.
    /// </summary>
    [Theory]
    [InlineData("restart", 2, true)]
    [InlineData("lobby", 1, true)]
    [InlineData("next", 2, true)]
    // After a loss the screen's buttons have the same names as the win screen's, which comes first.
    [InlineData("restart", 2, false)]
    [InlineData("lobby", 1, false)]
    [InlineData("next", 2, false)]
    public void After_the_end_the_autopilot_presses_the_chosen_button_and_the_run_goes_on_there(string afterEnd, int expectedIndex, bool win)
    {
        var path = Path.Combine(Path.GetTempPath(), "swarmhold-quick-" + Guid.NewGuid().ToString("N") + ".json");
        var data = Path.Combine(Path.GetTempPath(), "swarmhold-quick-" + Guid.NewGuid().ToString("N"));
        // QuickLoss edits the fixture's text: the enemy leader starts at [0, -11], 4 units from
        // the player's base at [0, -15], the base gets 1 hit point, and the player's leader stands
        // far away at [16, 16]. Replace changes nothing when its text is not found, so the
        // fixture's wording and these edits must be kept in step.
        File.WriteAllText(path, win ? LevelFixture.QuickWinLevelJson() : QuickLoss());
        try
        {
            // A folder of the test's own is needed because the analytics file is read after the
            // run, when a temporary one would already be gone.
            var start = Start(levelFile: path, dataDir: data);
            var (code, json, err) = Sim(new SimOptions
            {
                Start = start,
                Seconds = 20f,
                Autopilot = true,
                AfterEnd = afterEnd,
                Json = true,
            });
            Assert.True(code == 0, err);
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            Assert.Equal(expectedIndex, root.GetProperty("build_index").GetInt32());
            Assert.True(root.GetProperty("log").GetProperty("errors").GetInt32() == 0, json);
            // The button is pressed once: the level it opens plays to its own end (won or lost again
            // at once here), and the lobby waits until the time is up.
            if (afterEnd == "lobby")
            {
                // 20 s x 60 frames = 1200: nothing in the lobby ends the run early, and no level
                // is open there to have an outcome.
                Assert.Equal(1200, root.GetProperty("frames").GetInt32());
                Assert.Equal(JsonValueKind.Null, root.GetProperty("outcome").ValueKind);
            }
            else
            {
                Assert.Equal(win ? "win" : "lose", root.GetProperty("outcome").GetString());
            }
            var events = File.ReadAllText(Path.Combine(start.DataDir!, "analytics.jsonl"));
            Assert.Contains(win ? "\"result\":\"win\"" : "\"result\":\"lose\"", events);
            // The start of the given level counts as one, and restart or next adds a second; the
            // lobby adds none.
            int starts = events.Split("\"event\":\"level_start\"").Length - 1;
            Assert.Equal(afterEnd == "lobby" ? 1 : 2, starts);
        }
        finally
        {
            File.Delete(path);
            // The run may have failed before making the folder, and deleting a missing one would
            // throw and hide the first failure.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}

public sealed class BuildListRunTests(ITestOutputHelper output)
{
    // Checking every figure every frame grows with the crowd: a level far bigger than the rest
    // plays a shorter stretch here, and the soak plays it at length.
    private const int MOBS_FOR_FULL_RUN = 2000;

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var (index, _) in BuildList()) data.Add(index);
        return data;
    }

    /// <summary>
    /// The limit itself still counts as small: 2000 mobs give 90 s of play, 2001 give 15 s.
    /// </summary>
    public static TheoryData<int, float> LevelsAndSeconds()
    {
        var data = new TheoryData<int, float>();
        foreach (var (index, mobs) in BuildList()) data.Add(index, mobs <= MOBS_FOR_FULL_RUN ? 90f : 15f);
        return data;
    }

    /// <summary>
    /// Runs while xUnit gathers the cases, so a level file that cannot be loaded shows up there and
    /// not as one failed level. The position in the list plus 2 is the build index: the first file
    /// is 2, the second 3.
    /// </summary>
    private static IEnumerable<(int BuildIndex, int Mobs)> BuildList()
    {
        var content = GameContent.Load();
        var files = Swarmhold.Game.LevelFiles.BuildListFile.Read(content.Folder);
        for (int i = 0; i < files.Count; i++)
            yield return (i + 2, Swarmhold.Game.LevelFiles.LevelLoader.LoadFile(files[i], content.TeamCount).MobCount);
    }

    /// <summary>Every level of the build list, played by the autopilot, keeps the game's invariants and logs no error.</summary>
    [Theory]
    [MemberData(nameof(LevelsAndSeconds))]
    public void Every_level_plays_under_the_autopilot_with_its_invariants_kept(int buildIndex, float seconds)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions
        {
            Start = new GameStartOptions
            {
                Seed = 3,
                Level = buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
                EchoLogToStderr = false,
            },
            Seconds = seconds,
            Autopilot = true,
            Json = true,
            CheckInvariants = true,
        }, stdout, stderr);
        // Written before the assertions, so the report is in the test's output when one of them
        // fails.
        output.WriteLine(stdout.ToString());
        Assert.True(code == 0, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        var log = doc.RootElement.GetProperty("log");
        // The first logged error serves as the failure message; when it is JSON null, ToString
        // gives an empty text.
        Assert.True(log.GetProperty("errors").GetInt32() == 0, log.GetProperty("first_error").ToString());
    }
}
