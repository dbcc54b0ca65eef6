/*
 * Builds a seeded crowd of moving figures and steps the engine over it to check the pose arrays,
 * the thread split and the handling of a failing rig. Crowd supplies the scene for each test:
 * Sweep moves the camera, SwingRig bends the limbs and Watcher counts the view changes. One test
 * compares the arrays with the object graph after a step, another plays the same scene on one and
 * on four threads, and the last adds a rig that throws. Figure counts are taken from
 * FrameWorkers.SplitFrom wherever the work has to be large enough to split.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// The once-a-frame pose pass and the passes split over threads: the arrays must hold what the
/// object graph holds, to the bit, and a crowd must play the same frames on any number of threads.
/// </summary>
public class PosePassTests
{
    /// <summary>
    /// Counts its own calls, so that a run can be summed up as two totals. The counts grow for the
    /// whole run and are not reset per frame.
    /// </summary>
    private sealed class Watcher : Component
    {
        public int Shown, Hidden;
        protected override void OnShown() => Shown++;
        protected override void OnHidden() => Hidden++;
    }

    /// <summary>Swings one limb by the body's speed, as the figures' rigs do.</summary>
    private sealed class SwingRig : AnimationRig
    {
        public SwingRig() => PosesOnItsOwn = true;
        public Transform? Limb;
        public Rigidbody? Body;
        private float _phase;

        /// <summary>
        /// Touches just this rig's own phase, body and limb, so rigs do not depend on the order in
        /// which they are posed. The phase grows by at least deltaTime, so a body at rest still
        /// swings its limb: 1/60 s at speed 2 adds 0.05.
        /// </summary>
        public override void Pose(float deltaTime)
        {
            var v = Body!.Velocity;
            _phase += deltaTime * (1f + MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            Limb!.LocalRotation = QuatMath.FromEuler(MathF.Sin(_phase) * 30f, 0f, 0f);
        }
    }

    /// <summary>Sweeps the camera across the crowd, so figures keep coming into view and leaving it.</summary>
    private sealed class Sweep : Component
    {
        protected override void OnLateFrame()
        {
            // Time comes from the frame count and not from a clock, so two runs see the same
            // camera on the same frame.
            float t = Engine.Time.FrameCount * 0.05f;
            Transform.Position = new Vector3(MathF.Sin(t) * 20f, 12f, -30f);
            Transform.Rotation = QuatMath.FromEuler(25f, MathF.Sin(t * 0.7f) * 40f, 0f);
        }
    }

    /// <summary>A packed crowd of figures on walled ground among boxes, with a camera sweeping over it.</summary>
    private static List<Watcher> Crowd(Engine engine, int figures)
    {
        // The seed is fixed and the draws below happen in a set order, so two calls with the same
        // count build the same crowd. Adding or moving a draw changes each figure after it.
        var random = new GameRandom(5);
        engine.Physics.Walls = (new Vector2(-21, -21), new Vector2(21, 21));
        for (int b = 0; b < 6; b++)
        {
            var box = engine.CreateObject("box").AddComponent<BoxCollider>();
            // Boxes stand at x = -15, -9, -3, 3, 9 and 15, with z going between -4 and 4. A height
            // of 2 centred at 1 puts their base at zero.
            box.Transform.Position = new Vector3(-15 + b * 6, 1, b % 2 * 8 - 4);
            box.Size = new Vector3(3, 2, 3);
        }
        var watchers = new List<Watcher>(figures);
        for (int i = 0; i < figures; i++)
        {
            var root = engine.CreateObject("figure");
            root.Transform.Position = new Vector3(random.Range(-20f, 20f), 0.01f, random.Range(-20f, 20f));
            root.Transform.Rotation = QuatMath.FromEuler(0f, random.Range(0f, 360f), 0f);
            var body = root.AddComponent<Rigidbody>();
            body.Drag = 2f;
            body.Velocity = new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f));
            body.AngularVelocity = new Vector3(0f, random.Range(-1f, 1f), 0f);
            var sphere = root.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.Center = new Vector3(0, 0.3f, 0);
            var torso = engine.CreateObject("torso");
            torso.Transform.SetParent(root.Transform, worldPositionStays: false);
            torso.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            torso.Transform.LocalScale = new Vector3(0.4f, 0.5f, 0.3f);
            var mesh = torso.AddComponent<MeshRenderer>();
            mesh.BoundsRadius = 1.2f;
            // The watcher sits on the torso, beside its renderer, and the limb's renderer gets
            // none. That gives one watched renderer per figure, which the entry count in the pose
            // array test relies on.
            watchers.Add(torso.AddComponent<Watcher>());
            var limb = engine.CreateObject("limb");
            limb.Transform.SetParent(root.Transform, worldPositionStays: false);
            limb.Transform.LocalPosition = new Vector3(0.1f, 0.4f, 0);
            limb.AddComponent<MeshRenderer>();
            var rig = root.AddComponent<SwingRig>();
            rig.Limb = limb.Transform;
            rig.Body = body;
        }
        var cam = engine.CreateObject("camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FarClip = 60f;
        cam.AddComponent<Sweep>();
        return watchers;
    }

    /// <summary>
    /// Compares bit patterns because float equality treats 0 and -0 as the same, and the arrays
    /// promise an exact copy.
    /// </summary>
    private static void SameBits(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
    }

    /// <summary>
    /// The small case runs on one thread; the large one is past SplitFrom with four threads, so
    /// both ways of filling the arrays are checked.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(FrameWorkers.SplitFrom + 500, 4)]
    public void Pose_arrays_hold_every_watched_renderer_pose_as_the_object_graph_does(int figures, int threads)
    {
        using var engine = new Engine(new EngineOptions { Seed = 3, EchoLogToStderr = false, PassThreads = threads });
        var watchers = Crowd(engine, figures);
        for (int f = 0; f < 20; f++) engine.Step(1f / 60f);
        // Switched off and destroyed after the pass: their entries must not pass for this frame's.
        watchers[1].SceneObject.SetActive(false);
        // This step runs the pass with one torso switched off. The destroy and the new renderer
        // below come after it, so the arrays know nothing of either.
        engine.Step(1f / 60f);
        engine.Destroy(watchers[2].SceneObject);
        var late = engine.CreateObject("late").AddComponent<MeshRenderer>();
        late.SceneObject.AddComponent<Watcher>();

        var poses = engine.Poses;
        // The switched-off torso keeps an entry, the limbs have none, and the late renderer was
        // not there during the pass, so the count is still one per figure.
        Assert.Equal(figures, poses.Count);
        int checkedEntries = 0;
        for (int i = 0; i < poses.Count; i++)
        {
            var r = poses.RendererAt(i);
            // An entry can outlast its object's active state, so TryGet has to refuse it even
            // though RendererAt still returns the renderer.
            if (!r.SceneObject.ActiveInHierarchy)
            {
                Assert.False(poses.TryGet(r, out _, out _, out _));
                continue;
            }
            Assert.True(poses.TryGet(r, out var position, out var rotation, out var scale));
            SameBits(r.Transform.Position, position);
            // The quaternion is compared in two parts: AsVector3 drops W, so W gets its own check
            // on the next line.
            SameBits(r.Transform.Rotation.AsVector4().AsVector3(), rotation.AsVector4().AsVector3());
            Assert.Equal(BitConverter.SingleToInt32Bits(r.Transform.Rotation.W), BitConverter.SingleToInt32Bits(rotation.W));
            SameBits(r.Transform.LossyScale, scale);
            // Bounds are read by the same index as RendererAt, which checks that the arrays run in
            // parallel.
            SameBits(r.WorldBoundsCentre, poses.BoundsCentres[i]);
            Assert.Equal(BitConverter.SingleToInt32Bits(r.WorldBoundsRadius), BitConverter.SingleToInt32Bits(poses.BoundsRadii[i]));
            checkedEntries++;
        }
        // One entry is skipped, the torso switched off. The one passed to Destroy is still active,
        // as no step has run since, and is compared like the rest.
        Assert.Equal(figures - 1, checkedEntries);
        Assert.False(poses.TryGet(late, out _, out _, out _));
    }

    [Fact]
    public void A_crowd_plays_the_same_frames_on_one_thread_and_on_four()
    {
        const int figures = FrameWorkers.SplitFrom + 904;
        // One list per run with one entry per frame: the pose print, the pair count and the
        // running view totals.
        var runs = new List<(ulong Print, int Pairs, int Shown, int Hidden)>[2];
        int[] threads = [1, 4];
        for (int run = 0; run < 2; run++)
        {
            // Both runs share the seed and the crowd, so PassThreads is the one setting that can
            // make them differ.
            using var engine = new Engine(new EngineOptions { Seed = 3, EchoLogToStderr = false, PassThreads = threads[run] });
            var watchers = Crowd(engine, figures);
            runs[run] = new();
            for (int f = 0; f < 90; f++)
            {
                engine.Step(1f / 60f);
                runs[run].Add((PoseFingerprint.Of(engine), engine.Physics.LastPairCount, watchers.Sum(w => w.Shown), watchers.Sum(w => w.Hidden)));
            }
        }
        // The crowd really crowds and the camera really sweeps, or the comparison shows little.
        Assert.True(runs[0][^1].Pairs > 100, $"only {runs[0][^1].Pairs} pairs");
        Assert.True(runs[0][^1].Hidden > 100, $"only {runs[0][^1].Hidden} figures left the view");
        // Tuple equality compares all four values. Going frame by frame makes the message name the
        // first frame that differs, before later ones drift further.
        for (int f = 0; f < runs[0].Count; f++) Assert.True(runs[0][f] == runs[1][f], $"frame {f}: {runs[0][f]} on one thread, {runs[1][f]} on four");
    }

    /// <summary>
    /// Throws on each pose, so the pass meets the failure again on the second step.
    /// </summary>
    private sealed class Failing : AnimationRig
    {
        public Failing() => PosesOnItsOwn = true;
        public override void Pose(float deltaTime) => throw new InvalidOperationException("bent bone");
    }

    [Fact]
    public void A_rig_that_fails_on_a_helper_thread_is_logged_and_the_others_still_pose()
    {
        using var engine = new Engine(new EngineOptions { Seed = 3, EchoLogToStderr = false, PassThreads = 4 });
        Crowd(engine, FrameWorkers.SplitFrom);
        // The rigs are collected before the broken one is added, and the last of them stands for
        // the others.
        var rigs = engine.FindObjectsOfType<SwingRig>();
        engine.CreateObject("broken").AddComponent<Failing>();
        var limb = rigs[^1].Limb!;
        engine.Step(1f / 60f);
        // The first step already contains a failure. A limb that still moves on the second shows
        // that the exception ended neither the pass nor the later frames.
        var before = limb.LocalRotation;
        engine.Step(1f / 60f);
        Assert.NotEqual(before, limb.LocalRotation);
        Assert.True(engine.Log.Contains("Failing.Pose failed"));
        Assert.True(engine.Log.Contains("bent bone"));
    }
}
