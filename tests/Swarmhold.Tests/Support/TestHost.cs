/*
 * Owns an Engine and steps it by hand for tests, with an optional temporary data folder that lasts
 * as long as the host. Time moves on only through the Run methods, so a test sets things up, runs
 * frames, then looks.
 */
using Swarmhold.Platform;

namespace Swarmhold.Tests.Support;

/// <summary>Drives an engine headless at a fixed 1/60 s, as a window would, only faster.</summary>
public sealed class TestHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public TestHost(int seed = 1, bool withDataFolder = false)
    {
        if (withDataFolder)
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "swarmhold-test-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(DataFolder);
        }
        Engine = new Engine(new EngineOptions { Seed = seed, DataFolder = DataFolder, EchoLogToStderr = false });
    }

    public Engine Engine { get; }
    public string? DataFolder { get; }

    public void RunFrames(int frames, float delta = FrameSeconds)
    {
        for (int i = 0; i < frames; i++) Engine.Step(delta);
    }

    public void RunSeconds(float seconds, float delta = FrameSeconds)
    {
        // The small margin keeps a rounding error from adding a frame: 30.00001 gives 30, while
        // 30.6 still rounds up to 31.
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    /// <summary>Steps until the condition holds; fails with the condition's description when it never does.</summary>
    public int RunUntil(Func<bool> condition, float maxSeconds, string what, float delta = FrameSeconds)
    {
        int maxFrames = (int)MathF.Ceiling(maxSeconds / delta);
        for (int i = 0; i < maxFrames; i++)
        {
            // Checked before each step, so the result is the number of frames stepped, 0 if the
            // condition held at the start.
            if (condition()) return i;
            Engine.Step(delta);
        }
        // The last step also needs a look, after the loop has ended.
        if (condition()) return maxFrames;
        throw new Xunit.Sdk.XunitException($"Condition never held within {maxSeconds} s: {what}");
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (DataFolder is null) return;
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
