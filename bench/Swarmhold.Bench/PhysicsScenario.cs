/*
 * Fills a walled square with boxes and sphere bodies, then advances only the physics world, not
 * the whole engine, while recording time, allocations and pair counts. The constructor builds the
 * crowd; callers then use WarmUp, BeginMeasure and Measure, and read the averages from the
 * properties. WarmUp and Measure both push the bodies through Drive, whose headings carry on from
 * one call to the next. The instance owns its engine and disposes it.
 */
using System.Diagnostics;
using System.Numerics;
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Physics;

namespace Swarmhold.Bench;

/// <summary>
/// A crowd of sphere bodies on walled ground with a few obstacles, about one body per two square
/// metres (some start overlapping), each nudged along its own slowly turning heading every step
/// as movers do. Only the world's fixed step is timed.
/// </summary>
internal sealed class PhysicsScenario : IDisposable
{
    public const float Step = 0.02f;
    private const float AreaPerBody = 2f;

    private readonly Engine _engine;
    private readonly Rigidbody[] _bodies;
    private readonly float[] _headings;
    private StepTimer _timer = new(0);
    private long _pairs;
    private long _allocated;
    private int _measured;

    public PhysicsScenario(int bodies)
    {
        Bodies = bodies;
        _engine = new Engine(new EngineOptions { Seed = 11, EchoLogToStderr = false });
        var world = _engine.Physics;
        // Half the side of a square with 2 square metres per body: 200 bodies need 400, so the
        // side is 20 and half is 10.
        float half = MathF.Sqrt(bodies * AreaPerBody) * 0.5f;
        world.Walls = (new Vector2(-half, -half), new Vector2(half, half));
        world.GroundMaterial = new PhysicsMaterial { DynamicFriction = 0.005f, StaticFriction = 0.005f };
        // One seeded generator serves obstacles and bodies in turn, so adding or reordering a draw
        // changes everything placed after it.
        var rng = new GameRandom(11);
        for (int i = 0; i < 8; i++)
        {
            var box = _engine.CreateObject("obstacle");
            box.Transform.Position = new Vector3(rng.Range(-half, half) * 0.8f, 1f, rng.Range(-half, half) * 0.8f);
            box.AddComponent<BoxCollider>().Size = new Vector3(rng.Range(1f, 4f), 2f, rng.Range(1f, 4f));
        }

        _bodies = new Rigidbody[bodies];
        _headings = new float[bodies];
        for (int i = 0; i < bodies; i++)
        {
            var obj = _engine.CreateObject("mob");
            obj.Transform.Position = new Vector3(rng.Range(-half, half), 0.4f, rng.Range(-half, half));
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = rng.Range(0.8f, 1.2f);
            body.Drag = 4f;
            obj.AddComponent<SphereCollider>().Radius = rng.Range(0.35f, 0.45f);
            _bodies[i] = body;
            _headings[i] = rng.Range(0f, MathF.PI * 2f);
        }
    }

    public int Bodies { get; }
    public PhysicsWorld World => _engine.Physics;
    public double MedianMs => _timer.MedianMs();
    public double P95Ms => _timer.PercentileMs(0.95);
    /// <summary>
    /// Zero until a step has been measured, which avoids dividing by zero.
    /// </summary>
    public double AllocatedBytesPerStep => _measured == 0 ? 0 : _allocated / (double)_measured;
    public double PairsPerStep => _measured == 0 ? 0 : _pairs / (double)_measured;

    public void WarmUp(int steps)
    {
        for (int s = 0; s < steps; s++)
        {
            Drive();
            _engine.Physics.Step(Step);
        }
    }

    /// <summary>
    /// Call this before Measure: the initial timer was made for 0 steps. It also clears the totals,
    /// so warm-up and earlier runs don't count.
    /// </summary>
    public void BeginMeasure(int steps)
    {
        _timer = new StepTimer(steps);
        _pairs = _allocated = 0;
        _measured = 0;
    }

    public void Measure(int steps)
    {
        var world = _engine.Physics;
        for (int s = 0; s < steps; s++)
        {
            // Runs before both readings, so pushing the bodies counts towards neither time nor
            // allocation.
            Drive();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Step);
            long t1 = Stopwatch.GetTimestamp();
            _allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            _timer.Add(t0, t1);
            _pairs += world.LastPairCount;
            _measured++;
        }
    }

    private void Drive()
    {
        var bodies = _bodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            // Turns each heading by 0.01 to 0.024 radians a step depending on the index: body 0
            // adds 0.01, body 7 adds 0.01 + 7 × 0.002 = 0.024, and body 8 starts again at 0.01.
            float h = _headings[i] += 0.01f + (i & 7) * 0.002f;
            bodies[i].AddForce(new Vector3(MathF.Sin(h) * 0.08f, 0f, MathF.Cos(h) * 0.08f), ForceMode.VelocityChange);
        }
    }

    public void Dispose() => _engine.Dispose();
}
