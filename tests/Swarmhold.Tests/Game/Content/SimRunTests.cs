/*
 * Runs the simulation command in process and judges it by its exit code and its JSON report. Sim
 * hands SimRunner two in-memory writers and returns what they collected, and Start builds the
 * options with a data folder of its own. The test plays the first level on autopilot for two
 * minutes of game time with the invariant checks switched on.
 */
using System.Text.Json;
using Swarmhold.Game.Content;
using Swarmhold.Game.Content.Sim;
using Xunit.Abstractions;

namespace Swarmhold.Tests.Game.Content;

public sealed class SimRunTests(ITestOutputHelper output)
{
    private static (int Code, string Out, string Err) Sim(SimOptions options)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SimRunner.Run(options, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// The folder name is new on each call, so no run picks up progress saved by another.
    /// </summary>
    private static GameStartOptions Start(string? level = null, string? levelFile = null, bool fromStart = false, int seed = 1) => new()
    {
        Seed = seed,
        Level = level,
        LevelFile = levelFile,
        FromStart = fromStart,
        DataDir = Path.Combine(Path.GetTempPath(), "swarmhold-sim-" + Guid.NewGuid().ToString("N")),
        EchoLogToStderr = false,
    };

    [Fact]
    public void Autopilot_builds_an_army_on_the_first_level_without_losing_mobs_or_logging_errors()
    {
        var (code, json, err) = Sim(new SimOptions
        {
            Start = Start("2"), Seconds = 120f, Autopilot = true, Json = true, CheckInvariants = true,
        });
        output.WriteLine(json);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("log").GetProperty("errors").GetInt32());
        Assert.Equal(150, root.GetProperty("mobs").GetProperty("total").GetInt32());
        // Stays an empty element if no team has type Player, and reading a property from that
        // throws, so a missing player team cannot pass unnoticed unless the run was won.
        JsonElement player = default;
        foreach (var t in root.GetProperty("teams").EnumerateArray())
            if (t.GetProperty("type").GetString() == "Player") player = t;
        // The kind is tested first because the outcome need not be a string, and GetString throws
        // on other kinds such as a number.
        bool won = root.GetProperty("outcome").ValueKind == JsonValueKind.String && root.GetProperty("outcome").GetString() == "win";
        // A win is enough whatever the army's size. Otherwise the player needs at least 11
        // followers.
        Assert.True(won || player.GetProperty("army").GetInt32() > 10, json);
    }
}
