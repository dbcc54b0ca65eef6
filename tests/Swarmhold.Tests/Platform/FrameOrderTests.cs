/*
 * Pins down the order of work inside one engine frame and the rules of its clock. Small private
 * components write to a shared journal or count their calls, and the tests run frames through
 * TestHost and compare the result with an exact list or number. The order is first-frame hooks,
 * fixed physics steps, frame hooks, routines, rigs, late hooks, visibility, then destruction and
 * scene loading. Other tests cover how deltas become fixed steps, which objects get hooks, and
 * what happens when a hook throws.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class FrameOrderTests
{
    private sealed class Journal
    {
        public readonly List<string> Entries = new();
        public void Add(string entry) => Entries.Add(entry);
    }

    /// <summary>
    /// Logs each hook as label.hook and samples the clock from inside the physics and frame hooks,
    /// where DeltaTime reads differently.
    /// </summary>
    private sealed class Probe : Component
    {
        public Journal Journal = null!;
        public string Label = "";
        public bool StartsRoutine;
        public List<float> PhysicsDeltas = new();
        public List<float> FrameDeltas = new();
        public List<int> FrameCounts = new();

        protected override void OnFirstFrame()
        {
            Journal.Add(Label + ".first");
            // The routine runs up to its first yield right here, so its first entry comes before
            // the next component's first-frame hook.
            if (StartsRoutine) StartRoutine(Ticks());
        }

        protected override void OnPhysicsStep()
        {
            Journal.Add(Label + ".physics");
            PhysicsDeltas.Add(Engine.Time.DeltaTime);
        }

        protected override void OnFrame()
        {
            Journal.Add(Label + ".frame");
            FrameDeltas.Add(Engine.Time.DeltaTime);
            FrameCounts.Add(Engine.Time.FrameCount);
        }

        protected override void OnLateFrame() => Journal.Add(Label + ".late");
        protected override void OnShown() => Journal.Add(Label + ".shown");
        protected override void OnRemoved() => Journal.Add(Label + ".removed");

        private IEnumerator<Wait> Ticks()
        {
            while (true)
            {
                Journal.Add("routine");
                // Resumes after the frame hooks of the following frame, giving one entry per
                // frame; the endless loop relies on this yield to hand control back.
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class RigProbe : AnimationRig
    {
        public Journal Journal = null!;
        public override void Pose(float deltaTime) => Journal.Add("rig");
    }

    private sealed class FrameOnly : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The fields are set after AddComponent returns. That works because hooks wait for a frame;
    /// one run during AddComponent would meet a null Journal.
    /// </summary>
    private static Probe AddProbe(Engine engine, Journal journal, string label, bool startsRoutine = false)
    {
        var probe = engine.CreateObject(label).AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = label;
        probe.StartsRoutine = startsRoutine;
        return probe;
    }

    [Fact]
    public void One_frame_runs_first_frames_physics_frame_routines_rig_late_visibility_then_destroys_and_the_scene_load()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        var journal = new Journal();
        // The scene's build action only writes to the journal, so the entry marks the moment the
        // load happens.
        engine.Scenes.SetBuildList([new SceneDefinition("Next", _ => journal.Add("load"))]);

        var a = AddProbe(engine, journal, "A", startsRoutine: true);
        AddProbe(engine, journal, "B");
        engine.CreateObject("rig").AddComponent<RigProbe>().Journal = journal;
        engine.CreateObject("camera").AddComponent<Camera>();
        // Places A in the camera's view. With the renderer added below it becomes visible and gets
        // the shown hook; B has no renderer and gets none.
        a.Transform.Position = new Vector3(0, 0, 10);
        a.SceneObject.AddComponent<MeshRenderer>();

        // A delta of 0.02 equals the fixed step, so each frame holds exactly one physics step.
        host.RunFrames(1, 0.02f);
        Assert.Equal(
            ["A.first", "routine", "B.first", "A.physics", "B.physics", "A.frame", "B.frame", "rig", "A.late", "B.late", "A.shown"],
            journal.Entries);

        journal.Entries.Clear();
        // Both requests wait for the end of the frame: A still gets all its hooks, is removed
        // first, and then the load removes B before building the next scene. A stayed visible, so
        // shown is not repeated.
        engine.Destroy(a.SceneObject);
        engine.Scenes.LoadScene("Next");
        host.RunFrames(1, 0.02f);
        Assert.Equal(
            ["A.physics", "B.physics", "A.frame", "B.frame", "routine", "rig", "A.late", "B.late", "A.removed", "B.removed", "load"],
            journal.Entries);
    }

    [Fact]
    public void The_delta_reads_as_the_fixed_step_inside_physics_steps_and_the_frame_count_moves_at_the_end()
    {
        using var host = new TestHost();
        var probe = AddProbe(host.Engine, new Journal(), "P");
        host.Engine.Time.TimeScale = 0.5f;

        // Each frame is 0.1 s at half speed, so 0.05 s of game time, and six make 0.3 s. Physics
        // hooks still read 0.02, and the delta is back to 0.05 once the frame is over.
        host.RunFrames(6, 1f / 10f);

        Assert.All(probe.PhysicsDeltas, d => Assert.Equal(0.02f, d));
        Assert.All(probe.FrameDeltas, d => Assert.Equal(0.05f, d, 1e-6f));
        // The count rises after the hooks, so the first frame reads 0 and the total of 6 shows
        // only afterwards.
        Assert.Equal([0, 1, 2, 3, 4, 5], probe.FrameCounts);
        Assert.Equal(6, host.Engine.Time.FrameCount);
        Assert.Equal(0.3, host.Engine.Time.Time, 1e-5);
        Assert.Equal(0.05f, host.Engine.Time.DeltaTime, 1e-6f);
    }

    /// <summary>
    /// Steps are the scaled time divided by 0.02, with the remainder carried over. Frames of 1/30 s
    /// hold 1.67 steps, so some run 2. Three frames of 0.5 s are cut to 1/3 s each, or 16.67 steps,
    /// and run 16, 17 and 17, which makes 50.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50, 1)]
    [InlineData(1f / 30f, 1f, 30, 50, 2)]
    [InlineData(0.02f, 1f, 50, 50, 1)]
    [InlineData(0.5f, 1f, 3, 50, 17)] // a long frame counts as 1/3 s
    [InlineData(1f / 60f, 0.5f, 120, 50, 1)]
    [InlineData(1f / 60f, 0f, 60, 0, 0)]
    public void Fixed_steps_follow_the_accumulated_scaled_time(float delta, float timeScale, int frames, int expectedSteps, int maxPerFrame)
    {
        using var host = new TestHost();
        host.Engine.Time.TimeScale = timeScale;
        int total = 0, most = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Engine.Step(delta);
            total += host.Engine.FixedStepsThisFrame;
            most = Math.Max(most, host.Engine.FixedStepsThisFrame);
        }
        Assert.Equal(expectedSteps, total);
        Assert.Equal(maxPerFrame, most);
    }

    [Fact]
    public void A_long_frame_is_capped_at_a_third_of_a_second()
    {
        using var host = new TestHost();
        host.Engine.Step(2f);
        Assert.Equal(1f / 3f, host.Engine.Time.DeltaTime, 1e-6f);
        // 1/3 divided by 0.02 is 16.67; the fraction waits for the next frame.
        Assert.Equal(16, host.Engine.FixedStepsThisFrame);
    }

    /// <summary>
    /// Negative, NaN and infinite inputs all count as no time passing, yet frames are still
    /// counted. A NaN let into the running total would never leave it.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f / 60f, -2f)]
    [InlineData(1f / 60f, float.NaN)]
    [InlineData(1f / 60f, float.PositiveInfinity)]
    public void A_broken_clock_or_time_scale_stops_time_instead_of_running_it_back(float delta, float timeScale)
    {
        using var host = new TestHost();
        host.Engine.Time.TimeScale = timeScale;
        host.RunFrames(3, delta);
        Assert.Equal(0.0, host.Engine.Time.Time);
        Assert.Equal(3, host.Engine.Time.FrameCount);
    }

    [Fact]
    public void A_fixed_step_set_to_zero_still_lets_the_frame_end()
    {
        using var host = new TestHost();
        host.Engine.Time.FixedDeltaTime = 0;
        host.RunFrames(1, 0.02f);
        // A zero step would never use up the accumulated time, so it is raised to the minimum.
        // About 20 steps in 0.02 s means a minimum near 0.001 s, and the tolerance allows for
        // rounding.
        Assert.Equal(FrameClock.MinFixedStep, host.Engine.Time.FixedDeltaTime);
        Assert.Equal(20, host.Engine.FixedStepsThisFrame, tolerance: 1);
    }

    [Fact]
    public void Hooks_run_in_creation_order_and_only_while_the_object_is_active()
    {
        using var host = new TestHost();
        var journal = new Journal();
        var second = AddProbe(host.Engine, journal, "second");
        var first = AddProbe(host.Engine, journal, "first");
        var sleeper = AddProbe(host.Engine, journal, "sleeper");
        sleeper.SceneObject.SetActive(false);

        // The first frame is too short to fill a fixed step, so no physics entries appear; the
        // second adds enough time for one.
        host.RunFrames(1);
        Assert.Equal(["second.first", "first.first", "second.frame", "first.frame", "second.late", "first.late"], journal.Entries);

        journal.Entries.Clear();
        second.SceneObject.SetActive(false);
        // The sleeper missed the first frame, so its first-frame hook comes now, and it runs after
        // first because it was created later.
        sleeper.SceneObject.SetActive(true);
        host.RunFrames(1);
        Assert.Equal(["sleeper.first", "first.physics", "sleeper.physics", "first.frame", "sleeper.frame", "first.late", "sleeper.late"],
            journal.Entries);
        // The search skips the inactive second, although it was created earlier.
        Assert.Same(first, host.Engine.FindObjectOfType<Probe>());
    }

    private sealed class CountingRig : AnimationRig
    {
        public int Poses;
        public override void Pose(float deltaTime) => Poses++;
    }

    [Fact]
    public void A_child_runs_its_hooks_rig_and_body_only_while_every_ancestor_is_on()
    {
        using var host = new TestHost();
        var parent = host.Engine.CreateObject("parent");
        var child = parent.CreateChild("child");
        var hooks = child.AddComponent<FrameOnly>();
        var rig = child.AddComponent<CountingRig>();
        var body = child.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        var other = host.Engine.CreateObject("other");

        // Runs three frames and compares the growth of each counter, so calls do not depend on
        // earlier totals. The position is taken on entry, which keeps a jump caused by reparenting
        // from counting as movement. A null moved skips that check.
        void Expect(int frames, int poses, bool? moved)
        {
            var before = child.Transform.Position;
            int f = hooks.Frames, p = rig.Poses;
            host.RunFrames(3);
            Assert.Equal(frames, hooks.Frames - f);
            Assert.Equal(poses, rig.Poses - p);
            if (moved is { } m) Assert.Equal(m, child.Transform.Position != before);
        }

        Expect(3, 3, true);
        parent.SetActive(false);
        Expect(0, 0, false);
        // Moved under an active parent it runs again; under an inactive one it stops.
        child.Transform.SetParent(other.Transform);
        Expect(3, 3, true);
        other.SetActive(false);
        Expect(0, 0, false);
        // A component added while the object is off waits for it too.
        var late = child.AddComponent<FrameOnly>();
        Expect(0, 0, false);
        other.SetActive(true);
        Expect(3, 3, true);
        // Late was added while the object was off and has run in just the three frames since it
        // came back on.
        Assert.Equal(3, late.Frames);
        // Destroyed at the end of the next frame, then never again.
        host.Engine.Destroy(child);
        // The child still gets one frame after Destroy, because removal comes at that frame's end.
        Expect(1, 1, null);
        Expect(0, 0, false);
    }

    private sealed class Spawner : Component
    {
        public FrameOnly? Spawned;
        /// <summary>
        /// Creates the object once; later frames keep the same one, so its count can be followed.
        /// </summary>
        protected override void OnFrame() => Spawned ??= Engine.CreateObject("spawned").AddComponent<FrameOnly>();
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_on_the_next_one()
    {
        using var host = new TestHost();
        var spawner = host.Engine.CreateObject("spawner").AddComponent<Spawner>();
        host.RunFrames(1);
        Assert.Equal(0, spawner.Spawned!.Frames);
        host.RunFrames(2);
        // Three frames have run, but the spawned component missed the one it was made in.
        Assert.Equal(2, spawner.Spawned.Frames);
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_rest_of_the_frame_goes_on()
    {
        using var host = new TestHost();
        host.Engine.CreateObject("thrower").AddComponent<Thrower>();
        var after = host.Engine.CreateObject("after").AddComponent<FrameOnly>();

        host.RunFrames(3);

        Assert.Equal(3, after.Frames);
        // One error per frame: a component that throws is not switched off and is called again on
        // the next frame.
        Assert.Equal(3, host.Engine.Log.Errors);
        Assert.Contains("boom", host.Engine.Log.FirstError);
    }

    private sealed class FocusProbe : Component
    {
        public List<string> Journal = null!;
        protected override void OnFocusChanged(bool focused) => Journal.Add(SceneObject.Name + ":" + focused);
    }

    [Fact]
    public void Focus_changes_reach_started_active_components_once_per_change()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        foreach (var name in new[] { "b", "a", "off" })
            host.Engine.CreateObject(name).AddComponent<FocusProbe>().Journal = journal;
        // Switched off before its first frame, so it has never started and must hear nothing.
        host.Engine.FindObjectByName("off")!.SetActive(false);
        host.RunFrames(1);

        // The engine starts out focused. The repeated false changes nothing and is not passed on,
        // leaving two changes for two components, in creation order.
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(false);
        host.Engine.SetFocus(true);

        Assert.Equal(["b:False", "a:False", "b:True", "a:True"], journal);
    }
}
