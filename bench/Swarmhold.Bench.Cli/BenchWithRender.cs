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
    public const double FpsGoal = 50;
    public const double PlayFpsGoal = 60;
    public const double Play1080FpsGoal = 40;
    public const double HordeFpsGoal = 30;

    /// <summary>About how long the windowed part takes, for the time left.</summary>
    private const double RenderSeconds = 110;

    public static int Run(WindowSettings window, TextWriter stdout, TextWriter stderr, bool json, string dataDir)
    {
        var steps = BenchRunner.Chosen(null);
        steps.Add("render");
        var progress = new BenchProgress(steps, stderr, RenderSeconds);
        var results = new List<BenchResult>(BenchRunner.Measure(steps[..^1], dataDir, progress));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        RenderFigures? render = null;
        PlayFigures? play = null, play1080 = null, horde = null;
        try
        {
            // One window for everything: a second one after the first closes does not open under Xvfb.
            using var host = WindowHost.Open(window with { DefaultFrameRate = 0, Uncapped = true });
            render = RenderBench.MeasureStress(host, RenderFrames, dataDir);
            stderr.WriteLine(render.Line());
            play = PlayBench.Measure(host, 1280, 720, dataDir);
            stderr.WriteLine(play.Line());
            play1080 = PlayBench.Measure(host, 1920, 1080, dataDir);
            stderr.WriteLine(play1080.Line());
            horde = PlayBench.Measure(host, 1280, 720, dataDir, level: PlayBench.HordeLevel);
            stderr.WriteLine(horde.Line());
            if (play1080.Width != 1920 || play1080.Height != 1080)
                stderr.WriteLine($"play_1080_fps: the window came out {play1080.Width}x{play1080.Height}; run under a screen of at least 1920x1080 (xvfb-run -s \"-screen 0 1920x1080x24\")");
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
        results.Add(new("play_fps", "play: eight-team level, autopilot, 1280x720, median frames per second", play?.Fps ?? double.NaN, "fps", PlayFpsGoal, LowerIsBetter: false));
        results.Add(new("play_1080_fps", "play: the same at 1920x1080", Only1080(play1080), "fps", Play1080FpsGoal, LowerIsBetter: false));
        results.Add(new("horde_fps", "play: Horde (10,000 figures), autopilot, 1280x720, median frames per second", horde?.Fps ?? double.NaN, "fps", HordeFpsGoal, LowerIsBetter: false));
        return BenchRunner.Report(stdout, json, results);
    }

    /// <summary>A window the screen would not let grow to full HD measured something else.</summary>
    private static double Only1080(PlayFigures? f) => f is { Width: 1920, Height: 1080 } ? f.Fps : double.NaN;
}
