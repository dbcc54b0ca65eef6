namespace Swarmhold.Game.Replays;

/// <summary>
/// One level as it was played: where and how it started, the frames with what the game read in
/// each, a sample of the checked values about every second, and the summary at the end.
/// </summary>
public sealed class Recording
{
    public const int FORMAT = 1;
    public const string MAGIC = "swarmhold-replay";

    public string GameVersion { get; set; } = Common.GameVersion.Current;

    /// <summary>A build-list level as <c>--level</c> takes it (a recorder writes the build index); or <see cref="LevelFile"/>.</summary>
    public string? Level { get; set; }

    /// <summary>A level file outside the build list.</summary>
    public string? LevelFile { get; set; }

    /// <summary>Hash of the level's content and the team and name tables; none in a script that does not care.</summary>
    public string? LevelHash { get; set; }

    public int Seed { get; set; }

    /// <summary>The generator as the level's scene began to be built; none: as the seed leaves it.</summary>
    public RandomState? Random { get; set; }

    /// <summary>The clock as the level's scene began to be built; none: a fresh clock.</summary>
    public ClockState? Clock { get; set; }

    /// <summary>Screen size as the level's scene began to be built; none: 1280×720.</summary>
    public Vec2? Screen { get; set; }

    /// <summary>The game's saved keys as the level began, which the level reads (the level counter).</summary>
    public List<KeyValuePair<string, int>> Prefs { get; } = new();

    public Recording(FrameLog? frames = null) => Frames = frames ?? new FrameLog();

    public FrameLog Frames { get; }
    public CheckLog Checks { get; } = new();

    /// <summary>The run's summary after the last frame, as <c>sim --json</c> prints it; none in a script.</summary>
    public string? Summary { get; set; }

    /// <summary>Empties it for the next level, keeping its buffers.</summary>
    public void Reset()
    {
        GameVersion = Common.GameVersion.Current;
        Level = LevelFile = LevelHash = Summary = null;
        Seed = 0;
        Random = null;
        Clock = null;
        Screen = null;
        Prefs.Clear();
        Frames.Clear();
        Checks.Clear();
    }
}
