using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class RoutineTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Events = new();
        public int Frames;

        protected override void OnFrame() => Frames++;

        public IEnumerator<Wait> WaitSeconds(float s)
        {
            Events.Add("start@" + Engine.Time.FrameCount);
            yield return Wait.Seconds(s);
            Events.Add("resumed@" + Engine.Time.FrameCount);
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_seconds_wait_resumes_on_time()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("probe");
        var probe = obj.AddComponent<Probe>();
        host.RunFrames(1);
        probe.StartRoutine(probe.WaitSeconds(0.5f));
        Assert.Equal(["start@1"], probe.Events);
        host.RunFrames(29);
        Assert.Single(probe.Events);
        host.RunFrames(1);
        Assert.Equal(["start@1", "resumed@30"], probe.Events);
    }
}
