namespace Swarmhold.Platform.Core;

public sealed class EngineOptions
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; }

    /// <summary>Where preferences, log and analytics live; none keeps everything in memory.</summary>
    public string? DataFolder { get; init; }

    public bool EchoLogToStderr { get; init; } = true;

    /// <summary>
    /// Threads the big per-frame passes (poses, bodies, rigs) may use, the frame's own included;
    /// 0 picks from the machine. Any number gives the same results: only the time differs.
    /// </summary>
    public int PassThreads { get; init; }
}
