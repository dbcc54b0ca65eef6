namespace Swarmhold.Game.Content.Sim;

/// <summary>A data folder of its own for one headless run, removed afterwards: runs never share or keep files.</summary>
internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string purpose) =>
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"swarmhold-{purpose}-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public string Path { get; }

    /// <summary>The game started at a build-list level with this folder for its data, quiet on stderr.</summary>
    public Engine StartLevel(int seed, string level, string? contentDir) => GameBoot.Start(new GameStartOptions
    {
        Seed = seed,
        Level = level,
        DataDir = Path,
        EchoLogToStderr = false,
        ContentDir = contentDir,
    });

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
