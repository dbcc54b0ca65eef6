using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Swarmhold.Bench;

/// <summary>
/// Runs every benchmark scenario and prints its figures: plain lines, or one JSON object.
/// Returns 0 when every goal holds and 1 when one is missed. Figures mean something only from a
/// Release build.
/// </summary>
public static class BenchRunner
{
    public const int PhysicsSteps = 2000;
    private const int PhysicsBlock = 10;

    public static int Run(TextWriter output, bool json)
    {
        var results = Measure();
        if (json) WriteJson(output, results);
        else WriteText(output, results);
        foreach (var r in results)
            if (r.Met == false) return 1;
        return 0;
    }

    public static IReadOnlyList<BenchResult> Measure()
    {
        var results = new List<BenchResult>();

        // Both crowds step in alternating blocks, so a busy machine slows both alike and the
        // ratio stays meaningful.
        var small = new PhysicsScenario(1000);
        var large = new PhysicsScenario(4000);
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

        var frame = new EmptyFrameScenario();
        frame.Run();
        results.Add(new("empty_frame_alloc_bytes", $"bytes allocated per empty-scene frame ({frame.Frames} frames)", frame.AllocatedBytesPerFrame, "B", 0));

        var nav = new NavigationScenario();
        nav.Run();
        results.Add(new("nav_query_ms", $"path query on a {nav.Cells:N0}-cell grid (median ms)", nav.MedianMs, "ms", null));
        results.Add(new("nav_query_p95_ms", "path query (95th percentile ms)", nav.P95Ms, "ms", null));
        results.Add(new("nav_alloc_bytes_per_query", "bytes allocated per path query", nav.AllocatedBytesPerQuery, "B", 0));
        return results;
    }

    private static void WriteText(TextWriter output, IReadOnlyList<BenchResult> results)
    {
        output.WriteLine($"Swarmhold bench — {Environment.ProcessorCount} cores, {Build()} build");
        foreach (var r in results)
        {
            string value = r.Value.ToString(r.Unit == "ms" ? "0.000" : "0.##", CultureInfo.InvariantCulture);
            string goal = r.Goal is { } g ? $"  (goal ≤ {g.ToString(CultureInfo.InvariantCulture)}: {(r.Met == true ? "met" : "MISSED")})" : "";
            output.WriteLine($"  {r.Label,-58} {value,10} {r.Unit}{goal}");
        }
    }

    private static void WriteJson(TextWriter output, IReadOnlyList<BenchResult> results)
    {
        var sb = new StringBuilder();
        sb.Append("{\"cores\":").Append(Environment.ProcessorCount);
        sb.Append(",\"build\":\"").Append(Build()).Append('"');
        bool all = true;
        foreach (var r in results)
        {
            sb.Append(",\"").Append(r.Key).Append("\":").Append(Math.Round(r.Value, 4).ToString("R", CultureInfo.InvariantCulture));
            if (r.Met == false) all = false;
        }
        sb.Append(",\"goals_met\":").Append(all ? "true" : "false").Append('}');
        output.WriteLine(sb.ToString());
    }

    private static string Build() =>
#if DEBUG
        "Debug";
#else
        "Release";
#endif
}
