using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Swarmhold.Bench;

/// <summary>
/// Runs every benchmark scenario and prints its figures: plain lines, or one JSON object.
/// Returns 0 when every goal holds and 1 when one is missed; a goal that could not be measured
/// here is skipped. Figures mean something only from a Release build.
/// </summary>
public static class BenchRunner
{
    public const int PhysicsSteps = 2000;
    private const int PhysicsBlock = 10;

    public const int GameFrames = 1000;
    public const int GameWarmUpFrames = 300;
    /// <summary>Long enough for the fight to settle: every warrior has been hit and the pools of shots and flashes are full.</summary>
    public const int StressWarmUpFrames = 3600;
    private const int GameBlock = 50;
    public static readonly int[] ScalingMobs = [500, 1000, 2000, 4000];
    /// <summary>The stress figure is the median of the medians of this many blocks: one unlucky stretch moves one block, not the figure.</summary>
    public const int StressBlocks = 7;
    public const int StressBlockFrames = 400;
    /// <summary>The big crowd against the 1,000-mob level, stepped in alternating blocks in one process.</summary>
    public const int CrowdMobs = 16000;
    public const int CrowdFrames = 600;

    /// <summary>Keys the windowed render benchmark fills in; null until it does.</summary>
    private static readonly string[] RenderKeys = ["render_ratio", "render_fps"];

    /// <summary>The scenarios in the order they run, with about how long each takes here, for the time left.</summary>
    public static readonly IReadOnlyList<(string Name, double Seconds)> Scenarios =
    [
        ("physics", 3.3), ("frame", 0.1), ("nav", 0.5), ("stress", 5.5), ("scaling", 9.3), ("crowd", 30), ("startup", 1.1),
    ];

    /// <summary>
    /// Runs the named scenarios (physics, frame, nav, stress, scaling, crowd, startup; none means all) with
    /// their engines' files in <paramref name="dataDir"/>, a line per scenario on <paramref name="progress"/>,
    /// and prints the figures; 1 when a goal is missed.
    /// </summary>
    public static int Run(TextWriter output, TextWriter progress, bool json, string dataDir, IReadOnlyCollection<string>? only = null)
    {
        var steps = Chosen(only);
        var ticker = new BenchProgress(steps, progress);
        return Report(output, json, Measure(steps, dataDir, ticker));
    }

    /// <summary>Prints figures measured here and elsewhere (the desktop program's windowed ones) together; 1 when a goal is missed.</summary>
    public static int Report(TextWriter output, bool json, IReadOnlyList<BenchResult> results)
    {
        if (json) WriteJson(output, results);
        else WriteText(output, results);
        foreach (var r in results)
            if (r.Met == false) return 1;
        return 0;
    }

    /// <summary>The scenario names to run, in running order; none named means all of them.</summary>
    public static List<string> Chosen(IReadOnlyCollection<string>? only)
    {
        var names = new List<string>(Scenarios.Count);
        foreach (var (name, _) in Scenarios)
            if (only is null || only.Contains(name)) names.Add(name);
        return names;
    }

    public static IReadOnlyList<BenchResult> Measure(IReadOnlyList<string> scenarios, string dataDir, BenchProgress? progress = null)
    {
        var results = new List<BenchResult>();
        foreach (var name in scenarios)
        {
            var clock = Stopwatch.StartNew();
            switch (name)
            {
                case "physics": MeasurePhysics(results); break;
                case "frame": MeasureEmptyFrame(results); break;
                case "nav": MeasureNavigation(results); break;
                case "stress": MeasureStress(results, dataDir); break;
                case "scaling": MeasureScaling(results, dataDir); break;
                case "crowd": MeasureCrowd(results, dataDir); break;
                case "startup": MeasureStartup(results, dataDir, progress); break;
                default: throw new ArgumentException($"no bench scenario named {name}");
            }
            progress?.Done(name, clock.Elapsed.TotalSeconds);
        }
        return results;
    }

    private static void MeasurePhysics(List<BenchResult> results)
    {

        // Both crowds step in alternating blocks, so a busy machine slows both alike and the
        // ratio stays meaningful.
        using var small = new PhysicsScenario(1000);
        using var large = new PhysicsScenario(4000);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0)
        {
            small.WarmUp(50);
            large.WarmUp(50);
        }
        small.BeginMeasure(PhysicsSteps);
        large.BeginMeasure(PhysicsSteps);
        for (int done = 0; done < PhysicsSteps; done += PhysicsBlock)
        {
            small.Measure(PhysicsBlock);
            large.Measure(PhysicsBlock);
        }
        results.Add(new("physics_1000_ms", "physics step, 1,000 bodies (median ms)", small.MedianMs, "ms", null));
        results.Add(new("physics_1000_p95_ms", "physics step, 1,000 bodies (95th percentile ms)", small.P95Ms, "ms", null));
        results.Add(new("physics_4000_ms", "physics step, 4,000 bodies (median ms)", large.MedianMs, "ms", null));
        results.Add(new("physics_4000_p95_ms", "physics step, 4,000 bodies (95th percentile ms)", large.P95Ms, "ms", null));
        results.Add(new("physics_ratio", "physics step ratio 4,000 / 1,000", small.MedianMs > 0 ? large.MedianMs / small.MedianMs : 0, "", 4.6));
        results.Add(new("physics_pairs_4000", "overlapping pairs per step, 4,000 bodies", large.PairsPerStep, "pairs", null));
        results.Add(new("physics_alloc_bytes_per_step", "bytes allocated per physics step (4,000 bodies)", large.AllocatedBytesPerStep, "B", 0));
    }

    private static void MeasureEmptyFrame(List<BenchResult> results)
    {

        var frame = new EmptyFrameScenario();
        frame.Run();
        results.Add(new("empty_frame_alloc_bytes", $"bytes allocated per empty-scene frame ({frame.Frames} frames)", frame.AllocatedBytesPerFrame, "B", 0));
    }

    private static void MeasureNavigation(List<BenchResult> results)
    {

        var nav = new NavigationScenario();
        nav.Run();
        results.Add(new("nav_query_ms", $"path query on a {nav.Cells:N0}-cell grid (median ms)", nav.MedianMs, "ms", null));
        results.Add(new("nav_query_p95_ms", "path query (95th percentile ms)", nav.P95Ms, "ms", null));
        results.Add(new("nav_alloc_bytes_per_query", "bytes allocated per path query", nav.AllocatedBytesPerQuery, "B", 0));
    }

    private static void MeasureStress(List<BenchResult> results, string dataDir)
    {
        var stress = new StressScenario(1000, dataDir);
        stress.WarmUpUntilCompiled(StressWarmUpFrames);
        var blocks = new double[StressBlocks];
        var p95 = new double[StressBlocks];
        double bytes = 0;
        int allocating = 0;
        for (int b = 0; b < StressBlocks; b++)
        {
            stress.BeginMeasure(StressBlockFrames);
            stress.Measure(StressBlockFrames);
            blocks[b] = stress.MedianMs;
            p95[b] = stress.P95Ms;
            bytes += stress.AllocatedBytesPerFrame;
            allocating += stress.AllocatingFrames;
        }
        results.Add(new("stress_sim_ms", $"stress: 8 armies of 49 fighting, 1,000 mobs (median of {StressBlocks} block medians, ms)", Median(blocks), "ms", 0.5));
        results.Add(new("stress_sim_block_min_ms", "stress: fastest block's median", blocks.Min(), "ms", null));
        results.Add(new("stress_sim_block_max_ms", "stress: slowest block's median", blocks.Max(), "ms", null));
        results.Add(new("stress_sim_p95_ms", "stress (median of the blocks' 95th percentiles, ms)", Median(p95), "ms", null));
        results.Add(new("stress_alloc_bytes_per_frame", "stress: bytes allocated per frame", bytes / StressBlocks, "B", null));
        results.Add(new("stress_allocating_frames", $"stress: frames that allocated (of {StressBlocks * StressBlockFrames})", allocating, "", null));
        results.Add(new("stress_min_warriors", "stress: smallest army after the run", stress.MinWarriors(), "", null));
        results.Add(new("stress_fighting_leaders", "stress: leaders fighting after the run", stress.FightingLeaders(), "", null));
        results.Add(new("stress_extra_warmup_frames", "stress: warm-up frames past the fixed ones, until nothing was compiled", stress.ExtraWarmUpFrames, "", null));
    }

    private static void MeasureScaling(List<BenchResult> results, string dataDir)
    {
        // The crowds step in alternating blocks, so a busy machine slows all of them alike.
        var runs = new StressScenario[ScalingMobs.Length];
        for (int i = 0; i < runs.Length; i++) runs[i] = new StressScenario(ScalingMobs[i], dataDir);
        foreach (var r in runs) r.WarmUpUntilCompiled(GameWarmUpFrames);
        foreach (var r in runs) r.BeginMeasure(GameFrames);
        for (int done = 0; done < GameFrames; done += GameBlock)
            foreach (var r in runs) r.Measure(GameBlock);
        foreach (var r in runs)
            results.Add(new($"scaling_{r.FreeMobs}_ms", $"scaling: stress level with {r.FreeMobs:N0} mobs (median ms)", r.MedianMs, "ms", null));
        double at1000 = runs[Array.IndexOf(ScalingMobs, 1000)].MedianMs;
        double at4000 = runs[Array.IndexOf(ScalingMobs, 4000)].MedianMs;
        results.Add(new("scaling_ratio", "scaling ratio 4,000 / 1,000 mobs", at1000 > 0 ? at4000 / at1000 : 0, "", 4.4));
    }

    private static void MeasureCrowd(List<BenchResult> results, string dataDir)
    {
        // The same level with 1,000 and with 16,000 free mobs, in one process and in alternating
        // blocks, so the ratio is the crowd's cost and not the machine's mood.
        var small = new StressScenario(1000, dataDir);
        var large = new StressScenario(CrowdMobs, dataDir);
        small.WarmUpUntilCompiled(GameWarmUpFrames);
        large.WarmUpUntilCompiled(GameWarmUpFrames);
        small.BeginMeasure(CrowdFrames);
        large.BeginMeasure(CrowdFrames);
        for (int done = 0; done < CrowdFrames; done += GameBlock)
        {
            small.Measure(GameBlock);
            large.Measure(GameBlock);
        }
        results.Add(new("crowd_1k_sim_ms", "crowd: stress level with 1,000 mobs, beside the big one (median ms)", small.MedianMs, "ms", null));
        results.Add(new("crowd_16k_sim_ms", $"crowd: stress level with {CrowdMobs:N0} mobs (median ms)", large.MedianMs, "ms", 4));
        results.Add(new("scaling_16k_ratio", $"crowd: ratio {CrowdMobs:N0} / 1,000 mobs", small.MedianMs > 0 ? large.MedianMs / small.MedianMs : 0, "", 17));
        results.Add(new("crowd_16k_alloc_bytes_per_frame", $"crowd: bytes allocated per frame, {CrowdMobs:N0} mobs", large.AllocatedBytesPerFrame, "B", null));
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    private static void MeasureStartup(List<BenchResult> results, string dataDir, BenchProgress? progress)
    {
        double? seconds = StartupProbe.Measure(5, Path.Combine(dataDir, "startup"), out var problem);
        if (problem is not null) progress?.Note($"start-up probe: {problem}");
        results.Add(new("startup_lobby_s", "start-up: process start to the lobby's first frame (median s)", seconds ?? double.NaN, "s", 1.5));
    }

    private static void WriteText(TextWriter output, IReadOnlyList<BenchResult> results)
    {
        output.WriteLine($"Swarmhold bench — {Environment.ProcessorCount} cores, {Build()} build");
        foreach (var r in results)
        {
            string value = double.IsNaN(r.Value) ? "none" : r.Value.ToString(r.Unit is "ms" or "s" ? "0.000" : "0.##", CultureInfo.InvariantCulture);
            string goal = r.Goal is { } g ? $"  (goal {(r.LowerIsBetter ? "≤" : "≥")} {g.ToString(CultureInfo.InvariantCulture)}: {Verdict(r)})" : "";
            output.WriteLine($"  {r.Label,-58} {value,10} {r.Unit}{goal}");
        }
    }

    /// <summary>A goal whose figure could not be measured here (no display) is skipped, neither met nor missed.</summary>
    private static string Verdict(BenchResult r) => r.Met switch
    {
        true => "met",
        false => "MISSED",
        null => "skipped, not measured here",
    };

    private static void WriteJson(TextWriter output, IReadOnlyList<BenchResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("{\"cores\":").Append(Environment.ProcessorCount);
        sb.Append(",\"build\":\"").Append(Build()).Append('"');
        bool all = true;
        foreach (var r in results)
        {
            sb.Append(",\"").Append(r.Key).Append("\":");
            if (double.IsNaN(r.Value)) sb.Append("null");
            else sb.Append(Math.Round(r.Value, 4).ToString("R", CultureInfo.InvariantCulture));
            if (r.Met == false) all = false;
        }
        foreach (var key in RenderKeys)
        {
            bool present = false;
            foreach (var r in results) present |= r.Key == key;
            if (!present) sb.Append(",\"").Append(key).Append("\":null");
        }
        sb.Append(",\"goals_met\":").Append(all ? "true" : "false");
        sb.Append(",\"goals_skipped\":[");
        bool first = true;
        foreach (var r in results)
        {
            if (r.Goal is null || r.Met is not null) continue;
            if (!first) sb.Append(',');
            sb.Append('"').Append(r.Key).Append('"');
            first = false;
        }
        sb.Append("]}");
        output.WriteLine(sb.ToString());
    }

    private static string Build() =>
#if DEBUG
        "Debug";
#else
        "Release";
#endif
}
