using Swarmhold.Qa.ScriptedPlayers;

namespace Swarmhold.Desktop.Cli;

/// <summary>The shared options, as the command that ran took them; those it does not take keep their defaults.</summary>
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
    /// <summary>The scripted player when <see cref="Autopilot"/> is on: "expert" or "novice".</summary>
    public string Pilot { get; init; } = Pilots.EXPERT;
    public bool FromStart { get; init; }
    public string? AfterEnd { get; init; }
    public bool Json { get; init; }
    public bool CheckInvariants { get; init; }
    /// <summary>A recording to play headless instead of a level.</summary>
    public string? Replay { get; init; }
    /// <summary>Where the first level played is recorded.</summary>
    public string? Record { get; init; }
}

public sealed record ScreenshotArgs
{
    public int Frames { get; init; } = 90;
    public string Out { get; init; } = "screenshot.png";
    public bool Autopilot { get; init; }
    public string Pilot { get; init; } = Pilots.EXPERT;
    /// <summary>Opens the pause menu shortly before the picture.</summary>
    public bool Pause { get; init; }
    /// <summary>Opens the pause menu's settings page shortly before the picture.</summary>
    public bool Settings { get; init; }
    /// <summary>Shows the F3 debug overlay.</summary>
    public bool Overlay { get; init; }
    /// <summary>The camera follows an AI leader instead of the player's.</summary>
    public bool FollowAi { get; init; }
    /// <summary>Where the first level played is recorded.</summary>
    public string? Record { get; init; }
    /// <summary>Steps the game at 1/60 s a frame, as sim does, so the same options give the same picture.</summary>
    public bool FixedStep { get; init; }
    /// <summary>A picture of the editor on this level file instead of the game.</summary>
    public string? Edit { get; init; }
}

public sealed record EditArgs
{
    public string File { get; init; } = "";
    /// <summary>Start from a small valid level, to be saved as <see cref="File"/>.</summary>
    public bool New { get; init; }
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
}

public sealed record SoakArgs
{
    public float Minutes { get; init; } = 10f;
    public int Seeds { get; init; } = 8;
    /// <summary>Build indices or level names; empty means every level of the build list.</summary>
    public IReadOnlyList<string> Levels { get; init; } = [];
    public bool Json { get; init; }
}

public sealed record RenderAudioArgs
{
    public float Seconds { get; init; } = 60f;
    public float Skip { get; init; }
    public string Out { get; init; } = "render.wav";
    public string? MusicOut { get; init; }
    /// <summary>The lobby instead of a level.</summary>
    public bool Lobby { get; init; }
}

public sealed record BalanceArgs
{
    public int Seeds { get; init; } = 16;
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
    int Soak(CommonOptions options, SoakArgs soak);
    int Balance(CommonOptions options, BalanceArgs balance);
    int RenderAudio(CommonOptions options, RenderAudioArgs render);
    /// <summary>Plays a recording in a window.</summary>
    int Replay(CommonOptions options, string file);
    /// <summary>The level editor in a window.</summary>
    int Edit(CommonOptions options, EditArgs edit);
}

public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run failed: no window, an output or data folder that cannot be written, a goal missed, a soak breach.</summary>
    public const int Failed = 1;
    public const int BadArguments = 2;
    public const int InvalidLevelFile = 3;
}
