namespace Swarmhold.Platform.Core;

public sealed class EngineOptions
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Where preferences, log and analytics live; none keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    public bool EchoLogToStderr { get; init; } = true;
}
