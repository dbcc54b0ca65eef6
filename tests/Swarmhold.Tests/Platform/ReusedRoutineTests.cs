/*
 * Follows a ReusedRoutine from a stack of spares, through its run on an owner component, and back
 * to the stack when it finishes, is cancelled or loses its owner. The shared log shows which steps
 * ran, and the stack shows which routines came back.
 */
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class ReusedRoutineTests
{
    /// <summary>Two steps a frame apart, writing what it did into a shared log.</summary>
    private sealed class TwoSteps : ReusedRoutine<TwoSteps>
    {
        public List<string>? Log;
        public string Name = "";
        public int Steps = 2;

        /// <summary>
        /// Returns true while another step is to follow. With Steps at 2, step 0 gives 0 &lt; 1 and
        /// goes on, and step 1 gives 1 &lt; 1 and ends.
        /// </summary>
        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.NextFrame;
            Log!.Add($"{Name}{step}");
            return step < Steps - 1;
        }

        /// <summary>
        /// Drops the log only. Name and Steps keep their values on a spare, so a later start must
        /// set them if they matter.
        /// </summary>
        protected override void Clear() => Log = null;
    }

    private static (TestHost Host, Component Owner) Scene()
    {
        var host = new TestHost();
        var owner = host.Engine.CreateObject("owner").AddComponent<Holder>();
        return (host, owner);
    }

    private sealed class Holder : Component;

    /// <summary>
    /// Log and Name must be set before the start call, because the first step runs inside it and
    /// writes to the log.
    /// </summary>
    private static TwoSteps Start(Component owner, Stack<TwoSteps> spares, List<string> log, string name)
    {
        var r = TwoSteps.Take(spares);
        r.Log = log;
        r.Name = name;
        owner.StartUnkeptRoutine(r);
        return r;
    }

    [Fact]
    public void A_finished_routine_goes_back_to_its_spares_and_the_next_start_takes_it_from_its_first_step()
    {
        var (host, owner) = Scene();
        using var _ = host;
        var spares = new Stack<TwoSteps>();
        var log = new List<string>();

        var first = Start(owner, spares, log, "a");
        Assert.Equal(["a0"], log);
        host.RunFrames(2);
        Assert.Equal(["a0", "a1"], log);
        Assert.True(first.IsOver);
        Assert.Same(first, Assert.Single(spares));
        Assert.Null(first.Log);

        var second = Start(owner, spares, log, "b");
        Assert.Same(first, second);
        Assert.False(second.IsOver);
        host.RunFrames(2);
        Assert.Equal(["a0", "a1", "b0", "b1"], log);
    }

    [Fact]
    public void A_cancelled_routine_runs_no_further_step_and_cancelling_a_spare_does_nothing()
    {
        var (host, owner) = Scene();
        using var _ = host;
        var spares = new Stack<TwoSteps>();
        var log = new List<string>();

        var cancelled = Start(owner, spares, log, "a");
        var other = Start(owner, spares, log, "b");
        cancelled.Cancel();
        host.RunFrames(2);
        Assert.Equal(["a0", "b0", "b1"], log);
        // Both ways of ending hand the routine back: one was cancelled, the other ran out of
        // steps.
        Assert.Equal(2, spares.Count);

        // Stale references cancelling routines already handed back must not end their next run.
        cancelled.Cancel();
        other.Cancel();
        var again = Start(owner, spares, log, "c");
        host.RunFrames(2);
        Assert.Contains("c1", log);
        Assert.True(again.IsOver);
    }

    [Fact]
    public void A_routine_stopped_with_its_owner_goes_back_to_its_spares()
    {
        var (host, owner) = Scene();
        using var _ = host;
        var spares = new Stack<TwoSteps>();
        var log = new List<string>();

        // Set after step 0 has run, which is early enough: that step already asked to go on under
        // the default of 2, and later steps compare with 100.
        Start(owner, spares, log, "a").Steps = 100;
        host.RunFrames(1);
        host.Engine.Destroy(owner.SceneObject);
        host.RunFrames(1); // the owner goes at the end of this frame
        // Taken once the owner is gone. With 100 steps allowed, only the owner's end can keep the
        // count from growing.
        int steps = log.Count;
        host.RunFrames(3);

        Assert.Equal(steps, log.Count);
        Assert.Single(spares);
    }
}
