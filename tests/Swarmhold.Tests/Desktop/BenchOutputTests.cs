/*
 * Checks what the benchmark runner reports and where it writes it. The first test hands fixed
 * figures to BenchRunner.Report and reads the text, the JSON and the exit code; the second runs
 * two real scenarios through BenchRunner.Run with separate writers for the figures and the
 * progress lines.
 */
using System.Text.Json;
using Swarmhold.Bench;

namespace Swarmhold.Tests.Desktop;

public sealed class BenchOutputTests
{
    /// <summary>
    /// One figure that meets its goal, one that was not measured (NaN) and one with no goal at all,
    /// which counts as neither missed nor skipped.
    /// </summary>
    private static readonly BenchResult[] Figures =
    [
        new("stress_sim_ms", "stress", 0.4, "ms", 0.5),
        new("render_fps", "render fps", double.NaN, "fps", 30, LowerIsBetter: false),
        new("physics_ratio", "physics ratio", 3.1, "", null),
    ];

    [Fact]
    public void A_goal_that_could_not_be_measured_is_skipped_and_keeps_the_exit_code()
    {
        var text = new StringWriter();
        Assert.Equal(0, BenchRunner.Report(text, json: false, Figures));
        Assert.Contains("(goal ≥ 30: skipped, not measured here)", text.ToString());
        Assert.Contains("(goal ≤ 0.5: met)", text.ToString());
        Assert.DoesNotContain("MISSED", text.ToString());

        var json = new StringWriter();
        Assert.Equal(0, BenchRunner.Report(json, json: true, Figures));
        using var doc = JsonDocument.Parse(json.ToString());
        Assert.True(doc.RootElement.GetProperty("goals_met").GetBoolean());
        Assert.Equal(["render_fps"], doc.RootElement.GetProperty("goals_skipped").EnumerateArray().Select(e => e.GetString()));
        // JSON has no number for NaN, so an unmeasured figure is written as null.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("render_fps").ValueKind);

        // Here 0.7 is over a goal of at most 0.5, and a missed goal turns the exit code to 1.
        Assert.Equal(1, BenchRunner.Report(new StringWriter(), json: false, [new("stress_sim_ms", "stress", 0.7, "ms", 0.5)]));
    }

    [Fact]
    public void Each_scenario_tells_on_stderr_when_it_ends_and_the_figures_go_to_stdout()
    {
        var data = Directory.CreateTempSubdirectory("swarmhold-bench-test-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = BenchRunner.Run(stdout, stderr, json: true, data, ["frame", "nav"]);
            Assert.Equal(0, code);
            var lines = stderr.ToString().TrimEnd().Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^bench: 1 of 2 done \(frame, \d+\.\d s\), about \d+ s left$", lines[0]);
            Assert.Matches(@"^bench: 2 of 2 done \(nav, \d+\.\d s\), all done in \d+ s$", lines[1]);
            // Parsing the whole of stdout also proves that no progress line was mixed into it.
            using var doc = JsonDocument.Parse(stdout.ToString());
            Assert.True(doc.RootElement.TryGetProperty("nav_query_ms", out _));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
