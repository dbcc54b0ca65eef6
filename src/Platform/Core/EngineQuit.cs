namespace Swarmhold.Platform;

public sealed partial class Engine
{
    /// <summary>A window host can close; headless there is nothing to quit, so a game offers no way out.</summary>
    public bool CanQuit { get; set; }

    /// <summary>The game has asked its host to close the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close; ignored where there is nothing to quit.</summary>
    public void RequestQuit()
    {
        if (CanQuit) QuitRequested = true;
    }
}
