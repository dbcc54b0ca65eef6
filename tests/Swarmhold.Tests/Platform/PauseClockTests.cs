/*
 * Checks that pausing freezes game time and whatever runs on it, and that play resumes without
 * making up for the pause. A Probe component records what the engine calls on it: frames with
 * their delta, physics steps and the ticks of a routine. The main test pauses with a wait and a
 * delayed destroy both pending, then compares the records before, during and after. The theory
 * covers how the pause flag and the time scale combine.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public sealed class PauseClockTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts at -1 so that the 0 expected during a pause proves a frame really ran with no
        /// delta.
        /// </summary>
        public float LastDelta = -1f;
        public int PhysicsSteps;
        public int SecondsWaited;
        public float FrameTimeSummed;

        protected override void OnFrame()
        {
            LastDelta = Engine.Time.DeltaTime;
            FrameTimeSummed += Engine.Time.DeltaTime;
        }

        protected override void OnPhysicsStep() => PhysicsSteps++;

        /// <summary>
        /// Endless; each tick needs half a second of game time.
        /// </summary>
        public IEnumerator<Wait> Ticker()
        {
            while (true)
            {
                yield return Wait.Seconds(0.5f);
                SecondsWaited++;
            }
        }
    }

    [Fact]
    public void A_pause_stops_game_time_routines_timers_and_steps_and_nothing_jumps_on_resume()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        var probe = engine.CreateObject("probe").AddComponent<Probe>();
        var doomed = engine.CreateObject("doomed");
        host.RunFrames(1);
        probe.StartRoutine(probe.Ticker());
        engine.Destroy(doomed, 1f);
        // Stops short of both deadlines, the routine's at 0.5 s and the destroy's at 1 s.
        host.RunSeconds(0.4f);
        double timeAtPause = engine.Time.Time;
        int stepsAtPause = probe.PhysicsSteps;

        engine.Time.Paused = true;
        host.RunSeconds(5f);

        Assert.Equal(0f, probe.LastDelta);
        Assert.Equal(timeAtPause, engine.Time.Time);
        Assert.Equal(stepsAtPause, probe.PhysicsSteps);
        Assert.Equal(0, probe.SecondsWaited);
        Assert.True(doomed.IsAlive);
        // Pausing is a flag of its own and leaves the time scale alone, so resuming has nothing to
        // restore.
        Assert.Equal(1f, engine.Time.TimeScale);
        // Real time goes on, so the pause menu itself can animate and read input.
        Assert.Equal(TestHost.FrameSeconds, engine.Time.UnscaledDeltaTime, 5);

        engine.Time.Paused = false;
        host.RunFrames(1);

        // One ordinary frame: no catch-up of the paused seconds.
        Assert.Equal(TestHost.FrameSeconds, probe.LastDelta, 5);
        Assert.Equal(timeAtPause + TestHost.FrameSeconds, engine.Time.Time, 5);
        // A frame is shorter than a fixed step, so it holds one step at most.
        Assert.InRange(probe.PhysicsSteps - stepsAtPause, 0, 1);
        // Game time is now about 0.62 s: past the first tick, before the second.
        host.RunSeconds(0.2f);
        Assert.Equal(1, probe.SecondsWaited);
        // About 1.07 s of game time, just past the destroy delay; the five paused seconds did not
        // count.
        host.RunSeconds(0.45f);
        Assert.False(doomed.IsAlive);
    }

    [Theory]
    [InlineData(false, 1f, true)]
    [InlineData(true, 1f, false)]
    [InlineData(false, 0f, false)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 0.5f, true)]
    public void Time_runs_only_when_neither_the_pause_nor_the_time_scale_stops_it(bool paused, float timeScale, bool runs)
    {
        using var host = new TestHost();
        var engine = host.Engine;
        engine.Time.Paused = paused;
        engine.Time.TimeScale = timeScale;

        host.RunFrames(10);

        Assert.Equal(runs, engine.Time.Time > 0);
        Assert.Equal(timeScale, engine.Time.TimeScale);
    }
}
