namespace Swarmhold.Game.Content;

/// <summary>What a run of the game starts with, from the command line or a test.</summary>
public sealed class GameStartOptions
{
    public int Seed { get; init; }
    /// <summary>A build-list level by number (build index) or by scene name; none starts at the loading scene.</summary>
    public string? Level { get; init; }
    /// <summary>Any level file, for designers trying a level.</summary>
    public string? LevelFile { get; init; }
    public string? DataDir { get; init; }
    public bool FromStart { get; init; }
    public bool EchoLogToStderr { get; init; } = true;
    /// <summary>Folder holding levels/, teams.json and nicknames.json; none means content/ next to the program.</summary>
    public string? ContentDir { get; init; }
}

/// <summary>Creates an engine with the game's build list and opens the first scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// The engine with the build list set and the first scene loaded. A broken level file gives
    /// a <see cref="LevelFileException"/> with one clear message (file, JSON path, problem).
    /// </summary>
    public static Engine Start(GameStartOptions options) => throw new NotImplementedException();
}

/// <summary>A level file that cannot be used: the message names the file, the JSON path and the problem.</summary>
public sealed class LevelFileException(string message) : Exception(message);
