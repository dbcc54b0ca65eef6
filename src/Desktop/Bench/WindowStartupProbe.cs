using System.Diagnostics;
using System.Globalization;
using Swarmhold.Desktop.Cli;
using Swarmhold.Desktop.Host;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Platform.Core;

namespace Swarmhold.Desktop.Bench;

/// <summary>
/// `swarmhold --startup-probe` (hidden): the game opens its window as for play and runs frames
/// until the lobby (or, with --level, the level) has stepped and been drawn once, then prints the
/// time since the process started and exits.
/// </summary>
internal static class WindowStartupProbe
{
    private const int MaxFrames = 1200;

    public static int Run(WindowHost host, Engine engine, bool level, TextWriter stdout)
    {
        int target = level ? SceneList.FIRST_LEVEL_INDEX : SceneList.LOBBY_INDEX;
        for (int frames = 0; frames < MaxFrames && !host.ShouldClose; frames++)
        {
            int stepped = engine.Scenes.ActiveSceneIndex;
            host.Frame(engine);
            bool reached = level ? stepped >= target : stepped == target;
            if (!reached) continue;
            double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            stdout.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "startup-probe: {0} first frame drawn {1:0.000} s after process start ({2} frames, {3}, msaa {4})",
                level ? "level" : "lobby", seconds, frames + 1, host.Renderer, host.Multisampled ? "on" : "off"));
            return ExitCodes.Ok;
        }
        stdout.WriteLine("startup-probe: the scene was never reached");
        return ExitCodes.Failed;
    }
}
