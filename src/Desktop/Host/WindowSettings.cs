namespace Swarmhold.Desktop.Host;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Swarmhold";

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>4× multisampling: free on a real GPU, about 13 ms a frame under software GL.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Keep multisampling even on a software GL driver, where it is left off otherwise (measurements).</summary>
    public bool MsaaOnSoftwareGl { get; init; }

    /// <summary>Frames to run before closing; 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>A PNG of the window written right after the last frame is drawn.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Vsync from the first frame (the player's setting).</summary>
    public bool VSync { get; init; }

    /// <summary>The player's settings drive the window: frame-rate cap, vsync, full screen (not for screenshots).</summary>
    public bool UseSettings { get; init; }

    /// <summary>Full screen follows the settings too; screenshots keep the window they asked for.</summary>
    public bool WindowModeFromSettings { get; init; }

    /// <summary>The F3 debug overlay is on from the start.</summary>
    public bool Overlay { get; init; }

    /// <summary>Frame rate used while the engine asks for the host's default (-1); 0 is uncapped.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>The game steps 1/60 s a frame whatever the wall clock says (reproducible pictures).</summary>
    public bool FixedStep { get; init; }

    /// <summary>No frame-rate cap at all, whatever the game or the player asks (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Open where the window last closed (<see cref="LastPlace"/>), kept on a screen that is there,
    /// or fitted to the main screen the first time (play; pictures keep the size they ask for).
    /// </summary>
    public bool FitToScreen { get; init; }

    public Platform.WindowRect? LastPlace { get; init; }

    /// <summary>A level file from outside the content folder whose texts the text atlas must hold too.</summary>
    public string? LevelFile { get; init; }
}
