namespace Swarmhold.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// Each frame's work is done and a requested scene load has not happened yet: the frame as it
    /// ends, before anything of the next scene (a recorder takes the frame here).
    /// </summary>
    public event Action? FrameEnded;

    /// <summary>This engine plays a recording back: what it shows happened before.</summary>
    public bool IsReplay { get; set; }

    /// <summary>The host records the level and can show the recording (a window does; headless runs do not).</summary>
    public bool CanWatchReplay { get; set; }

    /// <summary>The game has asked its host to show the recording of the level; the host clears it when it does.</summary>
    public bool WatchReplayRequested { get; set; }

    /// <summary>Asks the host to show the level's recording; ignored where there is none to show.</summary>
    public void RequestWatchReplay()
    {
        if (CanWatchReplay && !IsReplay) WatchReplayRequested = true;
    }
}
