using Raylib_cs;
using Swarmhold.Game.Content.Sim;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>The game's scripted player at the wheel of a real window (screenshots of a battle).</summary>
internal static class AutopilotDriver
{
    public static Action<Engine> Create(string pilotName = Pilots.EXPERT, int seed = 0, string? afterEnd = null, bool fixedStep = false)
    {
        var probe = new SceneProbe();
        var pilot = new Autopilot(afterEnd, Pilots.Create(pilotName, seed)) { Steers = true };
        return engine =>
        {
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, fixedStep ? WindowHost.FixedStepSeconds : Raylib.GetFrameTime());
        };
    }
}
