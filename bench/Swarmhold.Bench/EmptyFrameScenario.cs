/*
 * Steps an engine whose single scene builds nothing, first unmeasured and then between two
 * readings of this thread's allocation counter, and leaves the bytes per frame in the properties.
 */
using Swarmhold.Platform.Core;
using Swarmhold.Platform.Scene;

namespace Swarmhold.Bench;

/// <summary>Bytes the engine allocates per frame with nothing in the scene: the frame loop's own cost.</summary>
internal sealed class EmptyFrameScenario
{
    public double AllocatedBytesPerFrame { get; private set; }
    public int Frames { get; private set; }

    public void Run(int frames = 600, int warmUpFrames = 300)
    {
        var engine = new Engine(new EngineOptions { Seed = 1, EchoLogToStderr = false });
        engine.Scenes.SetBuildList([new SceneDefinition("Empty", _ => { })]);
        engine.Scenes.LoadSceneImmediately(0);
        const float delta = 1f / 60f;
        // One-off allocations from the first frames land here, before the baseline is read, so
        // they don't inflate the average.
        for (int i = 0; i < warmUpFrames; i++) engine.Step(delta);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) engine.Step(delta);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Frames = frames;
        AllocatedBytesPerFrame = (after - before) / (double)frames;
    }
}
