using Swarmhold.Bench;
using Swarmhold.Desktop.Host;

namespace Swarmhold.Bench.Cli;

/// <summary>
/// `swarmhold bench`: the headless scenarios, then the stress level in a window, drawn the way the
/// game ships (its multisampling default, uncapped), against the bare loop.
/// </summary>
internal static class BenchWithRender
{
    /// <summary>Frames of each loop: enough for a steady mean, short enough for the whole run.</summary>
    public const int RenderFrames = 240;
    public const double RatioGoal = 1.25;
    public const double FpsGoal = 30;

    /// <summary>About how long the windowed part takes, for the time left.</summary>
    private const double RenderSeconds = 17;

    public static int Run(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir)
    {
        var steps = BenchRunner.Chosen(null);
        steps.Add("render");
        var progress = new BenchProgress(steps, stderr, RenderSeconds);
        var results = new List<BenchResult>(BenchRunner.Measure(steps[..^1], dataDir, progress));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        RenderFigures? render = null;
        try
        {
            render = RenderBench.MeasureStress(window with { DefaultFrameRate = 0, Uncapped = true }, RenderFrames, dataDir);
            stderr.WriteLine(render.Line());
        }
        catch (WindowUnavailableException e)
        {
            progress.Note("render benchmark skipped: " + e.Message);
        }
        progress.Done("render", clock.Elapsed.TotalSeconds);
        results.Add(new("render_host_ms", "render: stress level, host frame (mean ms)", render?.HostMs ?? double.NaN, "ms", null));
        results.Add(new("render_bare_ms", "render: the same instances, bare loop (mean ms)", render?.BareMs ?? double.NaN, "ms", null));
        results.Add(new("render_ratio", "render: host / bare", render?.Ratio ?? double.NaN, "", RatioGoal));
        results.Add(new("render_fps", "render: stress level, frames per second", render?.Fps ?? double.NaN, "fps", FpsGoal, LowerIsBetter: false));
        return BenchRunner.Report(stdout, json, results);
    }
}
