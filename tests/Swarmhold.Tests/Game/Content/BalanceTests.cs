/*
 * Tests BalanceRunner, which plays levels with a novice and an expert pilot over several seeds and
 * sums up the results. The constructor builds a content folder of its own in the temp directory:
 * the shipped teams and nicknames, and a build list of three levels, one won quickly, one not won
 * within 10 s and one that cannot be loaded. The tests that call Run point ContentDir at it, and
 * Dispose removes it. The Tally test plays no game and feeds in hand-made BalanceRun records.
 */
using System.Text.Json;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

public sealed class BalanceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "swarmhold-balance-" + Guid.NewGuid().ToString("N"));

    public BalanceTests()
    {
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        File.Copy(shipped.TeamsFile, Path.Combine(_root, "teams.json"));
        File.Copy(shipped.NicknamesFile, Path.Combine(_root, "nicknames.json"));
        // The rival's base stands in the player's range from the start and falls to the first shot.
        var quick = LevelFixture.SmallLevelJson().Replace("\"name\": \"Fixture\"", "\"name\": \"Quick\"")
            .Replace("\"leader\": [0, 12], \"base\": [0, 15] }", "\"leader\": [16, 16], \"base\": [0, 15], \"tuning\": { \"base_hp\": 1, \"amount_to_chase_enemy_base\": 200 } }")
            .Replace("\"leader\": [0, -12], \"base\": [0, -15] }", "\"leader\": [0, 2], \"base\": [0, -15], \"tuning\": { \"start_pushing_radius\": 20 } }");
        // The replaced text must match SmallLevelJson to the letter, since Replace leaves the
        // level as it was when nothing matches. The player's leader starts at (0, 2), 13 units
        // from the rival's base at (0, 15) and so inside its start_pushing_radius of 20, and that
        // base has 1 HP.
        File.WriteAllText(Path.Combine(_root, "levels", "quick.json"), quick);
        File.WriteAllText(Path.Combine(_root, "levels", "slow.json"), LevelFixture.SmallLevelJson());
        // A count of -3 stops the level from loading, with an error that names count.
        File.WriteAllText(Path.Combine(_root, "levels", "broken.json"), LevelFixture.SmallLevelJson().Replace("\"count\": 40", "\"count\": -3"));
        // The order here sets the build indices 2, 3 and 4 that the report is checked for.
        File.WriteAllText(Path.Combine(_root, "levels", "build.json"), """{ "levels": ["quick.json", "slow.json", "broken.json"] }""");
    }

    public void Dispose()
    {
        // A file still held open only leaves the folder behind; it must not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// An outcome of null stands for a run that ended with neither a win nor a loss.
    /// </summary>
    private static BalanceRun R(string level, int seed, string pilot, string? outcome, float seconds = 60f, string? error = null) =>
        new() { Level = level, Seed = seed, Pilot = pilot, SceneName = "Level " + level, Outcome = outcome, GameSeconds = seconds, Error = error };

    [Fact]
    public void Each_level_counts_wins_losses_and_the_median_time_of_its_wins_for_each_player()
    {
        const string N = Pilots.NOVICE, E = Pilots.EXPERT;
        var runs = new List<BalanceRun>
        {
            // Level 2: the novice wins three times (odd count: the middle time), loses once;
            // the expert wins twice (even count: between the two middle times).
            R("2", 1, N, "win", 300f), R("2", 2, N, "win", 100f), R("2", 3, N, "lose", 50f), R("2", 4, N, "win", 200f),
            R("2", 1, E, "win", 90f), R("2", 2, E, "win", 30f), R("2", 3, E, null, 600f), R("2", 4, E, "lose", 10f),
            // Level 3: time ran out, a failed run, and a win on the last frame.
            R("3", 1, N, null, 600f), R("3", 2, N, "win", 600f, error: "the run threw"),
            R("3", 1, E, "win", 600f), R("3", 2, E, "lose", 5f),
        };
        // The rows must follow the order of this list, not that of the runs.
        var rows = BalanceRunner.Tally(["3", "2"], runs);

        Assert.Equal(["3", "2"], rows.Select(r => r.Level));
        Assert.Equal("Level 3", rows[0].Name);
        // The run with an error counts as played, but its win and its 600 s are left out, so there
        // is no median.
        Assert.Equal(new BalanceTally(2, 0, 0, null), rows[0].Novice);
        Assert.Equal(new BalanceTally(2, 1, 1, 600f), rows[0].Expert);
        Assert.Equal(new BalanceTally(4, 3, 1, 200f), rows[1].Novice);
        // Four runs are two wins, a loss and a timeout; the median of 30 and 90 is 60.
        Assert.Equal(new BalanceTally(4, 2, 1, 60f), rows[1].Expert);
        Assert.Equal(0.75, rows[1].Novice.WinRate);
    }

    [Fact]
    public void A_tiny_run_plays_every_level_with_both_players_and_reports_what_it_could_not_play()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BalanceRunner.Run(new BalanceOptions { Seeds = 2, Json = true, ContentDir = _root, LimitSeconds = 10f, Threads = 2 }, stdout, stderr);

        // The broken level makes the exit code a failure, yet the report is still written and
        // covers the other levels.
        Assert.True(code == BalanceRunner.EXIT_RUN_FAILED, stderr.ToString());
        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal(10f, root.GetProperty("time_limit_seconds").GetSingle());
        var levels = root.GetProperty("levels").EnumerateArray().ToList();
        Assert.Equal([2, 3, 4], levels.Select(l => l.GetProperty("build_index").GetInt32()));
        Assert.Equal(["Quick", "Fixture"], levels.Take(2).Select(l => l.GetProperty("name").GetString()));
        foreach (var pilot in new[] { Pilots.NOVICE, Pilots.EXPERT })
        {
            var quick = levels[0].GetProperty(pilot);
            Assert.Equal((2, 2, 1.0), (quick.GetProperty("runs").GetInt32(), quick.GetProperty("wins").GetInt32(), quick.GetProperty("win_rate").GetDouble()));
            Assert.InRange(quick.GetProperty("median_win_seconds").GetDouble(), 0.1, 10.0);
            foreach (var other in levels.Skip(1))
            {
                Assert.Equal(0, other.GetProperty(pilot).GetProperty("wins").GetInt32());
                Assert.Equal(JsonValueKind.Null, other.GetProperty(pilot).GetProperty("median_win_seconds").ValueKind);
            }
        }
        var failed = root.GetProperty("failed_runs").EnumerateArray().ToList();
        // 2 seeds with 2 pilots on the broken level make 4 failed runs.
        Assert.Equal(4, failed.Count);
        Assert.All(failed, f => Assert.Equal(4, f.GetProperty("build_index").GetInt32()));
        Assert.All(failed, f => Assert.Contains("count", f.GetProperty("error").GetString()));

        // One progress line per run, each with a guess at the time left.
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // 3 levels * 2 seeds * 2 pilots = 12. Two threads finish in no fixed order, so the lines
        // below are searched for, not indexed.
        Assert.Equal(12, lines.Length);
        Assert.All(lines, l => Assert.Contains(" left", l));
        Assert.Contains(lines, l => l.Contains("Quick, seed 2, novice: win at"));
        Assert.Contains(lines, l => l.Contains("Fixture, seed 1, expert: not won in 0:10"));
    }

    [Fact]
    public void The_text_table_names_the_time_limit_and_a_row_per_level()
    {
        var stdout = new StringWriter();
        int code = BalanceRunner.Run(new BalanceOptions { Seeds = 1, Levels = ["quick"], ContentDir = _root, LimitSeconds = 120f, Threads = 1 }, stdout, new StringWriter());
        Assert.Equal(0, code);
        // TrimEnd drops the last line break, which would otherwise split into an empty fourth
        // line.
        var lines = stdout.ToString().TrimEnd().Split('\n');
        Assert.Contains("not won within 2 min of game time", lines[0]);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Quick", lines[2]);
        Assert.Contains("1/1", lines[2]);
        Assert.Contains("100%", lines[2]);
    }

    [Theory]
    [InlineData(0, null, "--seeds")]
    [InlineData(1001, null, "--seeds")]
    [InlineData(1, "no-such-level", "no such level")]
    public void Bad_arguments_are_refused_before_any_run(int seeds, string? level, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = BalanceRunner.Run(new BalanceOptions { Seeds = seeds, Levels = level is null ? null : [level], ContentDir = _root }, stdout, stderr);
        Assert.Equal(SimRunner.EXIT_BAD_ARGUMENTS, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }
}
