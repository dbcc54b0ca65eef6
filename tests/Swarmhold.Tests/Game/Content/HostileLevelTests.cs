/*
 * Writes one broken level file at a time into a temporary content folder and checks that the game
 * reports it with one exact message. The constructor builds that folder around a good level, and
 * Dispose deletes it. Two theories walk the same table of cases: one runs the simulator and reads
 * its exit code and stderr, the other boots the game and reads the log and the lobby's texts. A
 * case name links the table of messages to the function that makes the file text. A third theory
 * breaks the build list itself instead of a level.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// Files a player or a careless designer might hand the game, run the way the game runs them:
/// headless the run stops with exit code 3 and the one message on stderr; in a window the lobby
/// opens and shows it. The table shows each case with the message it must give.
/// </summary>
public sealed class HostileLevelTests : IDisposable
{
    /// <summary>
    /// The name the messages give the file: relative to the content folder and with a forward
    /// slash. It is compared as text and not used to open the file.
    /// </summary>
    private const string FILE = "levels/hostile.json";

    /// <summary>
    /// The GUID gives each test instance its own folders, so cases that run side by side or follow
    /// a failed cleanup do not see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "swarmhold-hostile-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-hostile-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Built anew on each read. The cases edit this text with exact string replacements, and
    /// Replace returns the text unchanged when it finds nothing. A change in the fixture's spacing
    /// or values can therefore turn a case back into a good level, which shows up as a failing
    /// test.
    /// </summary>
    private static string Good => LevelFixture.SmallLevelJson();

    /// <summary>
    /// Swaps the fixture's whole team list for a generated one by cutting from "teams" up to
    /// "mobs", so the two must stay in that order in the fixture. Leaders stand 4 apart from x =
    /// -16; with nine teams the last is at 16, still inside ground that reaches 20. The ids wrap
    /// with i % 8 in the nine-team case, so the ninth repeats id 0, yet the expected message is
    /// about the number of teams.
    /// </summary>
    private static string Teams(int count, Func<int, string> type, Func<int, int> id)
    {
        var items = new List<string>();
        for (int i = 0; i < count; i++)
            items.Add($$"""{ "team_id": {{id(i)}}, "type": "{{type(i)}}", "leader": [{{-16 + 4 * i}}, 0], "base": [{{-16 + 4 * i}}, 10] }""");
        // The slice ends just before "mobs", so the new text has to bring its own closing bracket,
        // comma and indent.
        return Good.Replace(Good[Good.IndexOf("\"teams\"", StringComparison.Ordinal)..Good.IndexOf("\"mobs\"", StringComparison.Ordinal)],
            "\"teams\": [" + string.Join(",", items) + "],\n  ");
    }

    /// <summary>The file text of each case, by its name.</summary>
    private static readonly Dictionary<string, Func<string>> Texts = new()
    {
        ["truncated JSON"] = () => Good[..(Good.Length / 2)],
        ["empty file"] = () => "",
        ["not an object"] = () => "[1, 2, 3]",
        ["wrong type: name is a number"] = () => Good.Replace("\"Fixture\"", "42"),
        ["wrong type: teams is an object"] = () => Good.Replace("\"teams\": [", "\"teams\": { \"a\": [").Replace("}\n  ],", "}\n  ]},"),
        ["missing field: ground"] = () => Good.Replace("\"ground\": { \"size\": [40, 40] },", ""),
        ["missing field: leader"] = () => Good.Replace("\"leader\": [0, 12], ", ""),
        ["NaN"] = () => Good.Replace("\"radius\": 8", "\"radius\": NaN"),
        ["NaN as a string"] = () => Good.Replace("\"radius\": 8", "\"radius\": \"NaN\""),
        ["huge number"] = () => Good.Replace("[40, 40]", "[1e39, 40]"),
        ["negative count"] = () => Good.Replace("\"count\": 40", "\"count\": -1"),
        ["a million mobs"] = () => Good.Replace("\"count\": 40", "\"count\": 1000000"),
        ["duplicate team id"] = () => Good.Replace("\"team_id\": 1", "\"team_id\": 0"),
        ["unknown team id"] = () => Good.Replace("\"team_id\": 1", "\"team_id\": 12"),
        ["nine teams"] = () => Teams(9, i => i == 0 ? "Player" : "Enemy", i => i % 8),
        ["no Player"] = () => Good.Replace("\"Player\"", "\"Enemy\""),
        ["two Players"] = () => Good.Replace("\"Enemy\"", "\"Player\""),
        ["obstacle covering a base"] = () => Good.Replace("\"teams\"", "\"obstacles\": [ { \"center\": [0, 15], \"size\": [3, 2, 3] } ],\n  \"teams\""),
        ["base outside the ground"] = () => Good.Replace("\"base\": [0, 15]", "\"base\": [0, 30]"),
        ["duplicate key"] = () => Good.Replace("\"radius\": 8,", "\"radius\": 8, \"radius\": 9,"),
        ["unknown field"] = () => Good.Replace("\"name\"", "\"nmae\": 1, \"name\""),
        ["nested a thousand deep"] = () => Good.Replace("\"name\"", "\"deep\": " + new string('[', 1000) + new string(']', 1000) + ", \"name\""),
        ["larger than a level can be"] = () => Good.Replace("\"name\"", "\"padding\": \"" + new string('x', 2 << 20) + "\", \"name\""),
        // Near the size limit, so that checking item by item would take long.
        ["a hundred thousand formation points"] = () => Good.Replace("\"base\": [0, -15] }",
            "\"base\": [0, -15], \"formation\": { \"points\": [" + string.Join(",", Enumerable.Repeat("[1, 99]", 100_000)) + "] } }"),
        ["fifty thousand unknown fields"] = () => Good.Replace("\"name\"", string.Concat(Enumerable.Range(0, 50_000).Select(i => $"\"f{i}\": [1], ")) + "\"name\""),
    };

    /// <summary>
    /// Each name must also be a key in Texts, or the lookup throws before the game is run. The
    /// messages are given without the file name, which the tests put in front. Where a file breaks
    /// a rule many times, the message fixes which breach is reported: fifty thousand unknown fields
    /// must give the first, f0. Line and column numbers depend on the fixture's exact layout.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "truncated JSON", "line 5, column 75: not valid JSON (the file ends before every object and array is closed; is it cut off?)" },
        { "empty file", "line 1, column 1: not valid JSON (the file is empty)" },
        { "not an object", "$: expected an object, found an array" },
        { "wrong type: name is a number", "$.name: expected a string, found a number" },
        { "wrong type: teams is an object", "$.teams: expected an array, found an object" },
        { "missing field: ground", "$: missing required field \"ground\"" },
        { "missing field: leader", "$.teams[1]: missing required field \"leader\"" },
        { "NaN", "line 8, column 43: not valid JSON ('N' is an invalid start of a value)" },
        { "NaN as a string", "$.mobs[0].radius: expected a number, found a string" },
        { "huge number", "$.ground.size[0]: 1000000000000000000000000000000000000000 is out of range (10 to 400)" },
        { "negative count", "$.mobs[0].count: -1 is out of range (0 to 20000)" },
        { "a million mobs", "$.mobs[0].count: 1000000 is out of range (0 to 20000)" },
        { "duplicate team id", "$.teams[1].team_id: team id 0 is already used by $.teams[0]" },
        { "unknown team id", "$.teams[1].team_id: unknown team id 12; the team table has ids 0 to 7" },
        { "nine teams", "$.teams: at most 8 teams allowed, found 9" },
        { "no Player", "$.teams: no team has type \"Player\"; a level has exactly one" },
        { "two Players", "$.teams[1].type: a second Player team (the first is $.teams[0]); a level has exactly one" },
        { "obstacle covering a base", "$.obstacles[0]: covers the base of $.teams[1] (team id 1) at (0, 15)" },
        { "base outside the ground", "$.teams[1].base: the base at (0, 30) with radius 3 is not wholly on the ground (-20..20, -20..20)" },
        { "duplicate key", "$.mobs[0]: field \"radius\" is given twice" },
        { "nested a thousand deep", "line 2, column 42: not valid JSON (nested more than 32 deep)" },
        { "larger than a level can be", "file is larger than 1024 KB" },
        { "unknown field", "$: unknown field \"nmae\" (allowed: $schema, name, ground, camera, obstacles, teams, mobs)" },
        { "a hundred thousand formation points", "$.teams[0].formation.points: at most 200 points allowed, found 100000" },
        { "fifty thousand unknown fields", "$: unknown field \"f0\" (allowed: $schema, name, ground, camera, obstacles, teams, mobs)" },
    };

    public HostileLevelTests()
    {
        // The shipped team and nickname tables are copied in, so that the level file or the build
        // list is what fails and not the content around it.
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        File.Copy(shipped.TeamsFile, Path.Combine(_root, "teams.json"));
        File.Copy(shipped.NicknamesFile, Path.Combine(_root, "nicknames.json"));
        File.WriteAllText(Path.Combine(_root, "levels", "good.json"), Good);
        // Level indices begin at 2, so good.json is level 2 and hostile.json level 3, which
        // Options picks by default. The hostile file is not written here; the two table-driven
        // tests write it before the game starts.
        File.WriteAllText(Path.Combine(_root, "levels", "build.json"), """{ "levels": ["good.json", "hostile.json"] }""");
    }

    /// <summary>
    /// The window flag changes one thing, whether a bad level opens the lobby or ends the run.
    /// Echoing the log to stderr is off because the headless tests compare the whole of stderr with
    /// a single message.
    /// </summary>
    private GameStartOptions Options(bool window, string? level = "3") => new()
    {
        Seed = 1,
        Level = level,
        ContentDir = _root,
        DataDir = _data,
        EchoLogToStderr = false,
        LobbyOnBadLevel = window,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Headless_the_run_stops_with_exit_code_3_and_the_message(string @case, string message)
    {
        File.WriteAllText(Path.Combine(_root, "levels", "hostile.json"), Texts[@case]());
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions { Start = Options(window: false), Seconds = 1f }, new StringWriter(), stderr);
        Assert.Equal(SimRunner.EXIT_BAD_LEVEL, code);
        // Equality over the whole of stderr, less its trailing line break, also fails on a stack
        // trace or a second message.
        Assert.Equal($"{FILE}: {message}", stderr.ToString().TrimEnd());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void In_a_window_the_lobby_opens_and_shows_the_message(string @case, string message)
    {
        File.WriteAllText(Path.Combine(_root, "levels", "hostile.json"), Texts[@case]());
        var engine = GameBoot.Start(Options(window: true));
        for (int i = 0; i < 3; i++) engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
        // FirstError must be the message itself, so a different error logged ahead of it fails the
        // case too.
        Assert.Equal($"{FILE}: {message}", engine.Log.FirstError);
        // The lobby may put other words around the message, so one text that contains it is
        // enough.
        Assert.True(engine.FindObjectsOfType<UiText>().Exists(t => t.Text.Contains(message, StringComparison.Ordinal)),
            "the lobby shows the message");
    }

    /// <summary>
    /// The bound is the levels folder, not the content folder: ../outside.json would still land
    /// inside the temporary content folder and is refused all the same. None of the named files is
    /// created here, so the refusal comes from the path and not from what a file holds.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "\"../outside.json\" leaves the levels folder")]
    [InlineData("../../teams.json", "\"../../teams.json\" leaves the levels folder")]
    [InlineData("/tmp/level.json", "\"/tmp/level.json\" must be a path relative to the levels folder, with forward slashes")]
    public void A_build_list_path_out_of_the_content_folder_stops_the_run_with_exit_code_3(string entry, string problem)
    {
        // The good level stays first, so the bad entry is item 1 of the zero-based list and the
        // message must point at $.levels[1].
        File.WriteAllText(Path.Combine(_root, "levels", "build.json"), $$"""{ "levels": ["good.json", "{{entry}}"] }""");
        var stderr = new StringWriter();
        int code = SimRunner.Run(new SimOptions { Start = Options(window: false, level: null), Seconds = 1f }, new StringWriter(), stderr);
        Assert.Equal(SimRunner.EXIT_BAD_LEVEL, code);
        Assert.Equal($"levels/build.json: $.levels[1]: {problem}", stderr.ToString().TrimEnd());
    }

    public void Dispose()
    {
        // A folder that does not exist raises DirectoryNotFoundException, which is an IOException,
        // so a run that made no data folder still cleans up quietly. Separate try blocks let the
        // second folder go even when the first cannot be deleted.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
