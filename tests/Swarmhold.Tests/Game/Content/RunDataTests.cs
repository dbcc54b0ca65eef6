/*
 * Plays headless sims, soaks and plain game starts against folders made for each test, then reads
 * back what they left on disk: preferences, analytics, log lines and per-run folders. RunDataTests
 * builds a content folder in its constructor, passes its paths on through Start and DataDir, and
 * deletes the whole root in Dispose. PlayerFolderTests gives no data folder and redirects two
 * environment variables instead, which is why it sits in a collection that does not run in
 * parallel. In both classes the files are read only after the runner or the start has returned.
 */
using System.Text.Json;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Qa.Runs;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>
/// Where a run's data goes and what it writes there. A content folder of its own: a quick win,
/// then a second level; the same quick win also sits in a file outside the build list.
/// </summary>
public sealed class RunDataTests : IDisposable
{
    /// <summary>
    /// Serves both as the state before the run and as the expected state of the level-file case.
    /// LAST_LEVEL 7 lies outside this two-level list (indices 2 and 3), so a run that saves visibly
    /// replaces it.
    /// </summary>
    private const string SavedPrefs = """{ "LAST_LEVEL": 7, "LEVELS_COUNTER": 5, "TUTORIAL_COMPLETED": 1 }""";

    /// <summary>
    /// xUnit constructs the class once per test case, so each case gets a root of its own and can
    /// reuse plain names such as "data".
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("swarmhold-run-data-").FullName;
    private string Content => Path.Combine(_root, "content");
    private string LevelFile => Path.Combine(_root, "my-level.json");

    public RunDataTests()
    {
        // Teams and nicknames come from the content folder that Locate finds; only the levels and
        // their list are the test's own.
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(Content, "levels"));
        File.Copy(shipped.TeamsFile, Path.Combine(Content, "teams.json"));
        File.Copy(shipped.NicknamesFile, Path.Combine(Content, "nicknames.json"));
        File.WriteAllText(Path.Combine(Content, "levels", "01-quick.json"), LevelFixture.QuickWinLevelJson());
        // Both fixtures carry the scene name "Fixture". The replacement gives the second one its
        // own, so that the log line expected for level 3 can be told from the one for level 2.
        File.WriteAllText(Path.Combine(Content, "levels", "02-other.json"), LevelFixture.SmallLevelJson().Replace("\"Fixture\"", "\"Other\""));
        // The order here fixes the build indices, which start at 2 for levels: 01-quick.json is
        // level 2 and 02-other.json is level 3.
        File.WriteAllText(Path.Combine(Content, "levels", "build.json"), """{ "levels": ["01-quick.json", "02-other.json"] }""");
        File.WriteAllText(LevelFile, LevelFixture.QuickWinLevelJson());
    }

    /// <summary>
    /// The preferences must be in place before the run starts, since the run picks them up from
    /// this folder. Without them the folder is left empty.
    /// </summary>
    private string DataDir(string name, string? prefs = null)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        if (prefs is not null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        return dir;
    }

    /// <summary>
    /// With fromFile the level file's path is filled in and the callers leave level null, so a run
    /// is given one way to choose its level. Seed 7 is repeated in the log line that a test below
    /// expects.
    /// </summary>
    private GameStartOptions Start(string data, string? level = null, bool fromFile = false, bool fromStart = false) => new()
    {
        Seed = 7,
        Level = level,
        LevelFile = fromFile ? LevelFile : null,
        FromStart = fromStart,
        ContentDir = Content,
        DataDir = data,
        EchoLogToStderr = false,
    };

    /// <summary>
    /// In the first case the preferences must come back unchanged. In the second, winning level 2
    /// and moving on sets LAST_LEVEL and FURTHEST_LEVEL to 3, raises LEVELS_COUNTER from 5 to 6 and
    /// adds ONBOARDING_STEPS_DONE, while TUTORIAL_COMPLETED stays at 1.
    /// </summary>
    [Theory]
    [InlineData(true, SavedPrefs)]
    [InlineData(false, """{ "FURTHEST_LEVEL": 3, "LAST_LEVEL": 3, "LEVELS_COUNTER": 6, "ONBOARDING_STEPS_DONE": 2, "TUTORIAL_COMPLETED": 1 }""")]
    public void Moving_on_after_a_win_saves_progress_for_a_build_list_level_and_never_for_a_level_file(bool fromFile, string expected)
    {
        var data = DataDir("data", SavedPrefs);
        var stderr = new StringWriter();
        // The 20 s of game time have to hold the win, the press on the button and the start of the
        // next level; a fixture that takes longer to win would break the count of starts below.
        int code = SimRunner.Run(new SimOptions
        {
            Start = Start(data, level: fromFile ? null : "2", fromFile: fromFile),
            Seconds = 20f,
            Autopilot = true,
            AfterEnd = "next",
            Json = true,
        }, new StringWriter(), stderr);
        // Passing stderr as the message puts the runner's own explanation into the test failure.
        Assert.True(code == 0, stderr.ToString());

        // The next-level button was pressed: the next level reported its start.
        var events = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        // Splitting gives one piece more than there are markers, so two level starts make three
        // pieces, less 1.
        Assert.Equal(2, events.Split("\"event\":\"level_start\"").Length - 1);
        using var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        using var wanted = JsonDocument.Parse(expected);
        Assert.Equal(Keys(wanted.RootElement), Keys(saved.RootElement));
    }

    /// <summary>
    /// Sorting by name makes two files equal when they hold the same pairs, whatever order or
    /// spacing they were written with; a missing or additional key still fails. GetInt32 throws on
    /// a value that is not a 32-bit whole number.
    /// </summary>
    private static SortedDictionary<string, int> Keys(JsonElement e)
    {
        var keys = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject()) keys[p.Name] = p.Value.GetInt32();
        return keys;
    }

    /// <summary>
    /// The mark {file} is replaced in the test, because the path is known only at run time and
    /// attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("2", false, false, "level 2 \"Fixture\" (levels/01-quick.json)")]
    [InlineData("other", false, false, "level 3 \"Other\" (levels/02-other.json)")]
    [InlineData(null, false, true, "level from the loading scene")]
    [InlineData(null, true, false, "level file {file} (outside the build list: no progress is saved)")]
    public void The_first_log_line_tells_version_seed_level_and_data_folder(string? level, bool fromFile, bool fromStart, string expected)
    {
        var data = DataDir("log-" + Guid.NewGuid().ToString("N"));
        // No frame is stepped: the line has to be in the log by the time Start returns.
        GameBoot.Start(Start(data, level, fromFile, fromStart));
        var first = File.ReadLines(Path.Combine(data, "swarmhold.log")).First();
        // EndsWith leaves open what comes before INFO on the line.
        Assert.EndsWith($"INFO Swarmhold {GameBoot.Version}, seed 7, {expected.Replace("{file}", LevelFile)}, data folder {data}", first);
        // The pattern is anchored only at its start, so a suffix after the three numbers is
        // allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameBoot.Version);
    }

    /// <summary>
    /// The first path is an existing file. The second lies below that file, where no folder can be
    /// created.
    /// </summary>
    [Theory]
    [InlineData("a-file", "is a file, not a folder")]
    [InlineData("a-file/below", "the folder cannot be made")]
    public void A_data_folder_that_cannot_be_used_stops_sim_and_soak_with_exit_code_1(string given, string reason)
    {
        File.WriteAllText(Path.Combine(_root, "a-file"), "");
        var path = Path.Combine(_root, given);

        var stderr = new StringWriter();
        var stdout = new StringWriter();
        Assert.Equal(SimRunner.EXIT_FAILED, SimRunner.Run(new SimOptions { Start = Start(path, "2"), Seconds = 1f }, stdout, stderr));
        Assert.Equal(SimRunner.EXIT_FAILED, SoakRunner.Run(new SoakOptions { Levels = ["2"], Seeds = 1, Minutes = 0.01f, ContentDir = Content, DataDir = path }, stdout, stderr));
        // Both runners wrote to the same writer, so the reason is expected twice, once from each.
        Assert.Equal(2, stderr.ToString().Split(reason).Length - 1);
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// One level with two seeds and two drivers makes 1 x 2 x 2 = 4 runs, each of 1 s of game time
    /// (a sixtieth of a minute). The report goes to stdout and the progress lines to stderr, so
    /// each can be checked on its own.
    /// </summary>
    [Fact]
    public void Soak_keeps_a_folder_per_run_in_the_given_one_and_tells_each_finished_run_with_the_time_left()
    {
        var data = DataDir("soak");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SoakRunner.Run(new SoakOptions { Levels = ["quick"], Seeds = 2, Minutes = 1f / 60f, ContentDir = Content, DataDir = data, Json = true }, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        using var result = JsonDocument.Parse(stdout.ToString());
        Assert.Equal(4, result.RootElement.GetProperty("runs").GetInt32());

        // Sorted first, because the file system promises no order for the folders it lists.
        var folders = Directory.GetDirectories(data).Select(d => Path.GetFileName(d)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["level2-seed1-autopilot", "level2-seed1-random-walk", "level2-seed2-autopilot", "level2-seed2-random-walk"], folders);
        // Ties the folder's name to its content: the log inside must speak of the seed in the
        // name.
        Assert.Contains("seed 2,", File.ReadLines(Path.Combine(data, "level2-seed2-autopilot", "swarmhold.log")).First());

        var lines = stderr.ToString().TrimEnd().Split('\n');
        Assert.Equal(4, lines.Length);
        // The pattern accepts either driver and any one-digit seed, so the order of the runs is
        // left open. The last line is checked apart, as it tells the time taken instead of the
        // time left.
        for (int i = 0; i < 3; i++) Assert.Matches($@"^soak: {i + 1} of 4 done \(level 2 seed \d (autopilot|random-walk): ok\), about \d+ s left$", lines[i]);
        Assert.Matches(@"^soak: 4 of 4 done \(.*\), all done in \d+ s$", lines[3]);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}

/// <summary>
/// xUnit matches this definition to the Collection attribute below by its name string, and nameof
/// keeps the two equal when the class is renamed.
/// </summary>
[CollectionDefinition(nameof(PlayerFolderCollection), DisableParallelization = true)]
public sealed class PlayerFolderCollection;

/// <summary>
/// Runs without a data folder, with the player's folder moved to a test folder. Alone, because
/// they move it for the whole process and look at what the temporary folder holds.
/// </summary>
[Collection(nameof(PlayerFolderCollection))]
public sealed class PlayerFolderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// change. Null means the variable was not set, and setting it back to null removes it again.
    /// </summary>
    private readonly string? _xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _tmp = Environment.GetEnvironmentVariable("TMPDIR");
    /// <summary>
    /// Both folders are made while TMPDIR still has its old value, so they lie side by side and not
    /// one inside the other.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("swarmhold-player-home-").FullName;
    // A temporary folder of the test's own: other programs on the machine make run folders in the shared one.
    private readonly string _temp = Directory.CreateTempSubdirectory("swarmhold-player-temp-").FullName;

    public PlayerFolderTests()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _home);
        Environment.SetEnvironmentVariable("TMPDIR", _temp);
    }

    /// <summary>The temporary folders sim and soak make for themselves; other tests' folders, made and removed meanwhile, are not looked at.</summary>
    private static string[] RunFolders() =>
        Directory.GetDirectories(Path.GetTempPath(), "swarmhold-s*")
            .Where(d => System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(d), "^swarmhold-(sim|soak)-[A-Za-z0-9]{6}$"))
            .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Headless_runs_without_a_data_folder_touch_neither_the_players_folder_nor_leave_one_behind()
    {
        // These two checks guard the test itself: without a working redirection, an empty home and
        // an unchanged list of run folders would prove nothing.
        Assert.StartsWith(_home, Swarmhold.Platform.Storage.DataFolder.Default());
        Assert.StartsWith(_temp, Path.GetTempPath());
        var before = RunFolders();
        var stderr = new StringWriter();

        int sim = SimRunner.Run(new SimOptions { Start = new GameStartOptions { Seed = 1, Level = "2", EchoLogToStderr = false }, Seconds = 1f, Autopilot = true }, new StringWriter(), stderr);
        int soak = SoakRunner.Run(new SoakOptions { Levels = ["2"], Seeds = 1, Minutes = 1f / 60f }, new StringWriter(), stderr);
        // A plain start has no runner around it to make a temporary folder. It must leave
        // Prefs.Path null and not fall back on the player's folder.
        var engine = GameBoot.Start(new GameStartOptions { Seed = 1, Level = "2", EchoLogToStderr = false });
        engine.Step(1f / 60f);

        Assert.True(sim == 0 && soak == 0, stderr.ToString());
        Assert.Null(engine.Prefs.Path);
        Assert.Empty(Directory.GetFileSystemEntries(_home));
        Assert.Equal(before, RunFolders());
    }

    /// <summary>
    /// The variables are put back before the folders go, so TMPDIR never names a folder this method
    /// has already deleted.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _xdg);
        Environment.SetEnvironmentVariable("TMPDIR", _tmp);
        Directory.Delete(_home, recursive: true);
        Directory.Delete(_temp, recursive: true);
    }
}
