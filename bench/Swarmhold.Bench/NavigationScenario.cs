/*
 * Builds a navigation grid over 40 randomly placed boxes, then times path queries one by one
 * between random points. Run does it all in order: obstacles, grid, endpoints, untimed queries,
 * timed queries, and finally the result properties. Both random sources are seeded with 5, so the
 * layout and the queries come from a repeatable sequence.
 */
using System.Diagnostics;
using System.Numerics;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Navigation;
using Swarmhold.Platform.Physics;

namespace Swarmhold.Bench;

/// <summary>Path queries across a 100 × 100 level with scattered obstacles, between random points.</summary>
internal sealed class NavigationScenario
{
    public double MedianMs { get; private set; }
    public double P95Ms { get; private set; }
    public double AllocatedBytesPerQuery { get; private set; }
    public int Cells { get; private set; }

    public void Run(int queries = 1000)
    {
        var engine = new Engine(new EngineOptions { Seed = 5, EchoLogToStderr = false });
        var rng = new GameRandom(5);
        for (int i = 0; i < 40; i++)
        {
            var box = engine.CreateObject("obstacle");
            box.Transform.Position = new Vector3(rng.Range(-45f, 45f), 1f, rng.Range(-45f, 45f));
            box.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(1f, 10f), 2f, rng.Range(1f, 10f));
        }
        var nav = engine.Navigation;
        nav.Build(new Vector2(-50, -50), new Vector2(50, 50), engine.Physics.Obstacles, 0.5f, 0.5f);
        // Each side is 100 long, so a CellSize of 0.5 gives 200 × 200 = 40,000 cells.
        Cells = (int)(100 / nav.CellSize * (100 / nav.CellSize));

        // Endpoints are drawn up front so that random number work stays out of the timed loop.
        var from = new Vector3[queries];
        var to = new Vector3[queries];
        for (int i = 0; i < queries; i++)
        {
            from[i] = new Vector3(rng.Range(-50f, 50f), 0, rng.Range(-50f, 50f));
            to[i] = new Vector3(rng.Range(-50f, 50f), 0, rng.Range(-50f, 50f));
        }
        var path = new NavPath();
        // Runs up to 200 of the same queries untimed, reusing the one path object that the timed
        // loop also fills.
        for (int i = 0; i < Math.Min(200, queries); i++) nav.CalculatePath(from[i], to[i], path);

        // Created before the allocation baseline is read, so its own construction isn't charged to
        // the queries.
        var timer = new StepTimer(queries);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(from[i], to[i], path);
            timer.Add(t0, Stopwatch.GetTimestamp());
        }
        AllocatedBytesPerQuery = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)queries;
        MedianMs = timer.MedianMs();
        P95Ms = timer.PercentileMs(0.95);
    }
}
