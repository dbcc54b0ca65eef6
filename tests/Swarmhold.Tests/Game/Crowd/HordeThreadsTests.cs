using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Crowd;

/// <summary>
/// The Horde's crowd is big enough that the engine splits its passes over threads: the level must
/// play the very same frames as on one thread, or a run could not be replayed on another machine.
/// </summary>
public class HordeThreadsTests
{
    [Fact]
    public void The_horde_plays_the_same_frames_on_one_thread_and_on_four()
    {
        var prints = new List<ulong>[2];
        int[] threads = [1, 4];
        for (int run = 0; run < 2; run++)
        {
            using var level = LevelFixture.FromBuildList("horde", seed: 7, passThreads: threads[run]);
            prints[run] = new();
            for (int f = 0; f < 240; f++)
            {
                level.Engine.Step(LevelFixture.FrameSeconds);
                if (f % 20 == 19) prints[run].Add(PoseFingerprint.Of(level.Engine));
            }
            Assert.True(level.Engine.Physics.Bodies.Count >= FrameWorkers.SplitFrom, "the level no longer splits its passes");
        }
        Assert.Equal(prints[0], prints[1]);
    }
}
