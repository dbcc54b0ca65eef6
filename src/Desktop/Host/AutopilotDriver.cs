using Raylib_cs;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>The game's scripted player at the wheel of a real window (screenshots of a battle).</summary>
internal static class AutopilotDriver
{
    /// <param name="fixedDelta">The frame time the pilot plans with when the host steps a fixed time (benchmarks); 0 reads the real one.</param>
    public static Action<Engine> Create(string? afterEnd = null, float fixedDelta = 0f)
    {
        var probe = new SceneProbe();
        var pilot = new Autopilot(afterEnd) { Steers = true };
        return engine =>
        {
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, fixedDelta > 0f ? fixedDelta : Raylib.GetFrameTime());
        };
    }
}
