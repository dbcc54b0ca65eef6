namespace Swarmhold.Desktop.Cli;

/// <summary>Options every command takes.</summary>
public sealed record CommonOptions
{
    /// <summary>A build-list level by number or scene name.</summary>
    public string? Level { get; init; }
    public string? LevelFile { get; init; }
    /// <summary>None: a time-based seed.</summary>
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public bool Fullscreen { get; init; }
    /// <summary>--windowed given: a full-screen setting does not apply this run.</summary>
    public bool Windowed { get; init; }
    public bool Msaa { get; init; } = true;
    /// <summary>Runs the built-in showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }
    /// <summary>Prints the time from process start to the first drawn lobby (or level) frame, then exits.</summary>
    public bool StartupProbe { get; init; }
}

public sealed record SimArgs
{
    public float Seconds { get; init; } = 60f;
    public bool Autopilot { get; init; }
    public bool FromStart { get; init; }
    public string? AfterEnd { get; init; }
    public bool Json { get; init; }
    public bool CheckInvariants { get; init; }
}

public sealed record ScreenshotArgs
{
    public int Frames { get; init; } = 90;
    public string Out { get; init; } = "screenshot.png";
    public bool Autopilot { get; init; }
    /// <summary>Opens the pause menu shortly before the picture.</summary>
    public bool Pause { get; init; }
    /// <summary>Opens the pause menu's settings page shortly before the picture.</summary>
    public bool Settings { get; init; }
    /// <summary>Shows the F3 debug overlay.</summary>
    public bool Overlay { get; init; }
    /// <summary>The camera follows an AI leader instead of the player's.</summary>
    public bool FollowAi { get; init; }
}

public sealed record BenchRenderArgs
{
    public int Figures { get; init; } = 1000;
    public int Frames { get; init; } = 600;
    public string? Out { get; init; }
    /// <summary>A picture of the benchmark scene after the run.</summary>
    public string? Shot { get; init; }
    /// <summary>The stress level (eight armies fighting among 1,000 mobs) instead of the showcase.</summary>
    public bool Stress { get; init; }
    /// <summary>Multisampling even on software GL, where the game leaves it off.</summary>
    public bool ForceMsaa { get; init; }
    /// <summary>Times each part of the host's frame on its own after the run.</summary>
    public bool Phases { get; init; }
    /// <summary>Normal play on the eight-team level under the scripted player instead.</summary>
    public bool Play { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The play run's data folder; none makes a fresh one and removes it afterwards.</summary>
    public string? DataDir { get; init; }
}

public sealed record SoakArgs
{
    public float Minutes { get; init; } = 10f;
    public int Seeds { get; init; } = 8;
    /// <summary>Build indices or level names; empty means every level of the build list.</summary>
    public IReadOnlyList<string> Levels { get; init; } = [];
    public bool Json { get; init; }
}

/// <summary>What each command does; the real one opens windows, tests use a recording one.</summary>
public interface IDesktopCommands
{
    int Play(CommonOptions options);
    int Sim(CommonOptions options, SimArgs sim);
    int Screenshot(CommonOptions options, ScreenshotArgs shot);
    int Bench(CommonOptions options, bool json);
    int BenchRender(CommonOptions options, BenchRenderArgs bench);
    int CheckPng(string path);
    int Soak(SoakArgs soak);
}

public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;
    public const int InvalidLevelFile = 3;
}
