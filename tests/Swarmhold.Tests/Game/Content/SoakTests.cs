/*
 * Tests the soak runner at three depths: whole soaks through Run, a single job through RunOne, and
 * the naming of levels through ResolveLevels. Whole soaks are judged by their JSON report, refused
 * ones by the exit code they share with the sim and the text on stderr. No content folder is
 * given, so the runner finds its own and the number of runs follows from the build list.
 */
using System.Text.Json;
using Swarmhold.Game.Content.Sim;
using Xunit.Abstractions;

namespace Swarmhold.Tests.Game.Content;

/// <summary>A short soak: every level, one seed, 20 s of game time, with both drivers.</summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_with_both_drivers_keeps_every_invariant()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // 20 / 60 of a minute is 20 s, which is the 1200 frames expected of each run below.
        int code = SoakRunner.Run(new SoakOptions { Minutes = 20f / 60f, Seeds = 1, Json = true }, stdout, stderr);
        output.WriteLine(stdout.ToString());
        Assert.True(code == 0, stdout + stderr.ToString());

        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal(0, root.GetProperty("breaches").GetInt32());
        int levels = root.GetProperty("levels").GetInt32();
        Assert.True(levels >= 8, $"only {levels} levels in the build list");
        var runs = root.GetProperty("runs_detail").EnumerateArray().ToList();
        // One seed and two drivers make two runs a level, so 8 levels give 16.
        Assert.Equal(levels * 2, runs.Count);
        foreach (var run in runs)
        {
            Assert.Equal(1200, run.GetProperty("frames").GetInt32());
            // The random walk also covers the game, takes its focus and resizes its window.
            if (run.GetProperty("driver").GetString() == SoakRunner.RANDOM_WALK)
                Assert.True(run.GetProperty("disturbances").GetInt32() >= 1);
        }
    }

    [Fact]
    public void A_run_is_the_same_every_time_for_its_seed()
    {
        // RunOne writes its results into the job it is given, so each repetition needs a new one;
        // reusing it would compare an object with itself.
        static SoakResult Once()
        {
            var job = new SoakResult { Level = "3", Seed = 5, Driver = SoakRunner.RANDOM_WALK };
            SoakRunner.RunOne(job, 5f, null, null);
            return job;
        }
        var a = Once();
        var b = Once();
        Assert.Null(a.Breach);
        Assert.Equal(a.Frames, b.Frames);
        Assert.Equal(a.Summary, b.Summary);
    }

    /// <summary>
    /// The message must name the option at fault. Zero is refused for both options, so the smallest
    /// number of seeds is 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, "--minutes")]
    [InlineData(float.NaN, 1, "--minutes")]
    [InlineData(1f, 0, "--seeds")]
    public void Bad_arguments_are_refused(float minutes, int seeds, string message)
    {
        var stderr = new StringWriter();
        int code = SoakRunner.Run(new SoakOptions { Minutes = minutes, Seeds = seeds }, new StringWriter(), stderr);
        Assert.Equal(SimRunner.EXIT_BAD_ARGUMENTS, code);
        Assert.Contains(message, stderr.ToString());
    }

    /// <summary>
    /// Index 1 is a scene of the game, the lobby, but not a level, so it is refused with the range
    /// that is allowed. The empty stdout shows that no report was written.
    /// </summary>
    [Theory]
    [InlineData("no-such-level", "no such level")]
    [InlineData("1", "build indices 2 to")]
    public void An_unknown_level_is_refused_before_any_run(string level, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = SoakRunner.Run(new SoakOptions { Minutes = 0.01f, Seeds = 1, Levels = [level] }, stdout, stderr);
        Assert.Equal(SimRunner.EXIT_BAD_ARGUMENTS, code);
        Assert.Contains(message, stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Levels_are_named_by_number_scene_name_or_file_name()
    {
        // All three ways of naming lead to a build index as text, in the order asked for. Levels
        // count from 2, so the file numbered 04 becomes 5.
        var levels = SoakRunner.ResolveLevels(new SoakOptions { Levels = ["2", "04-crossroads", "2 Stone Garden (easy)"] });
        Assert.Equal(["2", "5", "3"], levels);
    }
}
