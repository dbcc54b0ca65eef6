/*
 * Checks when routines started on a component take their steps, how each kind of Wait ends, and
 * what stops them. Tests start Probe's iterators on a TestHost and run frames by hand, and the
 * routines write to Probe.Events, often with the frame count. Frames count from 0, so the first
 * frame run logs 0, while a step taken between frames logs the number of frames already run. A
 * default frame lasts 1/60 s.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = new();
        public int Frames;
        /// <summary>
        /// Set by a test to start a routine from inside OnFrame. It is cleared after use, so the
        /// routine starts only once.
        /// </summary>
        public Func<IEnumerator<Wait>>? StartInFrame;
        public RoutineHandle? Started;

        protected override void OnFrame()
        {
            Frames++;
            if (StartInFrame is not null)
            {
                Started = StartRoutine(StartInFrame());
                StartInFrame = null;
            }
        }

        public IEnumerator<Wait> WaitSeconds(float s)
        {
            Events.Add("start@" + Engine.Time.FrameCount);
            yield return Wait.Seconds(s);
            Events.Add("resumed@" + Engine.Time.FrameCount);
        }

        public IEnumerator<Wait> Once(Wait wait, string name = "resumed")
        {
            Events.Add("start");
            yield return wait;
            Events.Add(name + "@" + Engine.Time.FrameCount);
        }

        /// <summary>
        /// The loop has no end of its own, so the cleanup entry appears only when the engine
        /// disposes the iterator while it is waiting.
        /// </summary>
        public IEnumerator<Wait> Forever(string name)
        {
            try
            {
                while (true)
                {
                    Events.Add(name);
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                Events.Add(name + ".cleanup");
            }
        }

        /// <summary>
        /// Throws on the resume and not in the start call, so the engine's frame loop has to deal
        /// with the exception.
        /// </summary>
        public IEnumerator<Wait> FailsAfterAFrame()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine broke");
        }
    }

    /// <summary>
    /// The caller owns the host and must dispose it; the tests do this with "using var _ = host".
    /// </summary>
    private static (TestHost Host, Probe Probe) Setup()
    {
        var host = new TestHost();
        var probe = host.Engine.CreateObject("probe").AddComponent<Probe>();
        return (host, probe);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_seconds_wait_resumes_on_time()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("probe");
        var probe = obj.AddComponent<Probe>();
        // One frame goes by first, so the start is logged at 1 and the 30 frames of the wait end
        // at 30.
        host.RunFrames(1);
        probe.StartRoutine(probe.WaitSeconds(0.5f));
        Assert.Equal(["start@1"], probe.Events);
        // 29 frames make just under 0.5 s, so the routine must still be waiting.
        host.RunFrames(29);
        Assert.Single(probe.Events);
        host.RunFrames(1);
        Assert.Equal(["start@1", "resumed@30"], probe.Events);
    }

    /// <summary>
    /// expectedFrame counts from 1. At half speed a frame gives 1/120 s, so 0.25 s takes 30 frames;
    /// a 0.5 s frame counts as 1/3 s, so 1 s takes three.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 1f, 30)]
    [InlineData(0f, 1f / 60f, 1f, 1)] // no time to wait still means the next frame
    [InlineData(1f, 0.1f, 1f, 10)]
    [InlineData(0.25f, 1f / 60f, 0.5f, 30)] // scaled time: half speed, twice the frames
    [InlineData(1f, 0.5f, 1f, 3)] // long frames count as 1/3 s
    public void A_seconds_wait_ends_on_the_frame_whose_scaled_time_reaches_it(float seconds, float delta, float timeScale, int expectedFrame)
    {
        var (host, probe) = Setup();
        using var _ = host;
        host.Engine.Time.TimeScale = timeScale;
        probe.StartRoutine(probe.Once(Wait.Seconds(seconds)));

        // Stops one frame short, so a wait that ends too early is caught as well as one that ends
        // too late.
        host.RunFrames(expectedFrame - 1, delta);
        Assert.Equal(["start"], probe.Events);
        host.RunFrames(1, delta);
        Assert.Equal(["start", "resumed@" + (expectedFrame - 1)], probe.Events);
    }

    [Fact]
    public void Time_scale_zero_holds_a_seconds_wait_but_not_a_next_frame_wait()
    {
        var (host, probe) = Setup();
        using var _ = host;
        host.Engine.Time.TimeScale = 0f;
        probe.StartRoutine(probe.Once(Wait.Seconds(0.1f), "seconds"));
        probe.StartRoutine(probe.Once(Wait.NextFrame, "next"));

        host.RunFrames(600);
        Assert.Equal(["start", "start", "next@0"], probe.Events);

        host.Engine.Time.TimeScale = 1f;
        // 0.1 s is six frames. The 600 held frames were numbered 0 to 599, so these are 600 to 605
        // and the wait ends in the last.
        host.RunSeconds(0.1f);
        Assert.Equal("seconds@605", probe.Events[^1]);
    }

    [Fact]
    public void A_next_frame_wait_ends_in_the_following_frame_wherever_it_was_started()
    {
        var (host, probe) = Setup();
        using var _ = host;

        probe.StartRoutine(probe.Once(Wait.NextFrame, "between")); // before any frame
        host.RunFrames(1);
        Assert.Equal(["start", "between@0"], probe.Events);

        probe.StartInFrame = () => probe.Once(Wait.NextFrame, "inside"); // during frame 1's OnFrame
        // The routine starts during this frame and must not resume before it is over, so only its
        // start entry is added.
        host.RunFrames(1);
        Assert.Equal(["start", "between@0", "start"], probe.Events);
        host.RunFrames(1);
        Assert.Equal("inside@2", probe.Events[^1]);
    }

    [Fact]
    public void A_while_wait_tests_its_condition_once_per_frame_and_ends_in_the_first_frame_it_is_false()
    {
        var (host, probe) = Setup();
        using var _ = host;
        int tests = 0;
        bool hold = true;
        // The condition is tested once inside the start call, before any frame, which is why the
        // count is already 1.
        probe.StartRoutine(probe.Once(Wait.While(() => { tests++; return hold; })));
        Assert.Equal(1, tests);

        host.RunFrames(5);
        Assert.Equal(6, tests);
        Assert.Equal(["start"], probe.Events);

        hold = false;
        host.RunFrames(1);
        Assert.Equal(["start", "resumed@5"], probe.Events);
        // The frame that saw false made the seventh test. A finished wait must not call its
        // condition again, so the count stays there.
        host.RunFrames(3);
        Assert.Equal(7, tests);
    }

    [Fact]
    public void A_while_wait_whose_condition_is_already_false_goes_on_inside_the_start_call()
    {
        var (host, probe) = Setup();
        using var _ = host;
        // A condition that is false at the start costs no frame: the routine runs on to its end
        // before StartRoutine returns.
        probe.StartRoutine(probe.Once(Wait.While(() => false)));
        Assert.Equal(["start", "resumed@0"], probe.Events);
    }

    [Fact]
    public void Switching_the_object_off_stops_its_routines_for_good_and_runs_their_cleanup()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var handle = probe.StartRoutine(probe.Forever("tick"));
        // The step in the start call and one in each of the two frames make three ticks.
        host.RunFrames(2);
        Assert.Equal(3, probe.Events.Count);

        probe.SceneObject.SetActive(false);
        Assert.False(handle.IsRunning);
        host.RunFrames(1);
        // Switching the object on again must not revive the routine, so the frames after this add
        // no tick.
        probe.SceneObject.SetActive(true);
        host.RunFrames(3);

        Assert.Equal(["tick", "tick", "tick", "tick.cleanup"], probe.Events);
    }

    [Fact]
    public void Switching_a_parent_off_stops_the_routines_of_its_children()
    {
        using var host = new TestHost();
        var parent = host.Engine.CreateObject("parent");
        var probe = parent.CreateChild("child").AddComponent<Probe>();
        var handle = probe.StartRoutine(probe.Forever("tick"));

        // The child itself is not switched off, and no frame runs before the check, so the stop
        // has to reach it through the parent at once.
        parent.SetActive(false);

        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_handle_stops_its_own_routine_and_no_other()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var a = probe.StartRoutine(probe.Forever("a"));
        var b = probe.StartRoutine(probe.Forever("b"));

        probe.StopRoutine(a);
        host.RunFrames(2);

        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        // The handle reads as stopped at once, but the cleanup comes later. In the next frame b
        // steps first and a.cleanup follows, so code must not count on the finally block having
        // run when StopRoutine returns.
        Assert.Equal(["a", "b", "b", "a.cleanup", "b"], probe.Events);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (host, probe) = Setup();
        using var _ = host;
        probe.SceneObject.SetActive(false);

        // Still returns a handle, one that is not running. The iterator body is never entered, so
        // there is no cleanup entry either, and the refusal is logged as a warning.
        var handle = probe.StartRoutine(probe.Forever("never"));

        Assert.False(handle.IsRunning);
        Assert.Empty(probe.Events);
        Assert.Equal(1, host.Engine.Log.Warnings);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stops_while_the_others_go_on()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var failing = probe.StartRoutine(probe.FailsAfterAFrame());
        var other = probe.StartRoutine(probe.Forever("other"));

        // The failure comes in the first of these frames. The other routine steps once at its
        // start and once in each frame, four in all, and OnFrame keeps being called on the same
        // component.
        host.RunFrames(3);

        Assert.False(failing.IsRunning);
        Assert.True(other.IsRunning);
        Assert.Equal(4, probe.Events.Count(e => e == "other"));
        Assert.Contains("routine broke", host.Engine.Log.FirstError);
        Assert.Equal(3, probe.Frames);
    }

    [Fact]
    public void A_routine_of_a_destroyed_object_ends_with_it()
    {
        var (host, probe) = Setup();
        using var _ = host;
        var handle = probe.StartRoutine(probe.Forever("tick"));
        // The object lasts until the end of the next frame, so the routine ticks once more, after
        // the tick of its start call, before its cleanup runs.
        host.Engine.Destroy(probe.SceneObject);
        host.RunFrames(3);
        Assert.False(handle.IsRunning);
        Assert.Equal(["tick", "tick", "tick.cleanup"], probe.Events);
    }
}
