namespace Swarmhold.Game.Content.Sim;

public sealed class SimOptions
{
    public GameStartOptions Start { get; init; } = new();
    public float Seconds { get; init; } = 60f;
    public bool Autopilot { get; init; }
    /// <summary>"next", "restart" or "lobby": the end-screen button the autopilot presses.</summary>
    public string? AfterEnd { get; init; }
    public bool Json { get; init; }
    public bool CheckInvariants { get; init; }
}

/// <summary>Runs the game headless at fixed 1/60 s frames and prints a summary.</summary>
public static class SimRunner
{
    /// <summary>Exit codes: 0 ran; 2 bad arguments; 3 the level file is invalid.</summary>
    public static int Run(SimOptions options, TextWriter stdout, TextWriter stderr) => throw new NotImplementedException();
}
