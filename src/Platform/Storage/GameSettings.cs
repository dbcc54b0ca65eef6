namespace Swarmhold.Platform;

/// <summary>The team colours to show: the usual ones, or a palette made for eyes that lack one kind of cone.</summary>
public enum ColorVision { Standard, Protanopia, Deuteranopia, Tritanopia }

/// <summary>The player's own choices of sound and picture, kept apart from the game's progress.</summary>
public sealed record GameSettings
{
    /// <summary>Frame-rate caps the settings panel offers; 0 is uncapped.</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 0 };

    public const int DefaultFrameRateCap = 60;

    private readonly float _masterVolume = 1f;
    private readonly float _effectsVolume = 1f;
    private readonly int _frameRateCap = DefaultFrameRateCap;

    /// <summary>0..1; scales every sound.</summary>
    public float MasterVolume { get => _masterVolume; init => _masterVolume = Volume(value); }

    /// <summary>0..1; scales the game's sound effects on top of the master volume.</summary>
    public float EffectsVolume { get => _effectsVolume; init => _effectsVolume = Volume(value); }

    public bool Fullscreen { get; init; }

    /// <summary>One of <see cref="FrameRateCaps"/>; anything else reads as the default.</summary>
    public int FrameRateCap { get => _frameRateCap; init => _frameRateCap = IsOfferedCap(value) ? value : DefaultFrameRateCap; }

    public bool VSync { get; init; }
    public bool ShowFps { get; init; }

    /// <summary>4× multisampling; the window only takes it when it opens.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Team colours; a level takes them when it starts.</summary>
    public ColorVision ColorVision { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>The cap after this one in <see cref="FrameRateCaps"/>, round again after "uncapped".</summary>
    public int NextFrameRateCap()
    {
        int i = Array.IndexOf(FrameRateCaps, FrameRateCap);
        return FrameRateCaps[(i + 1) % FrameRateCaps.Length];
    }

    public static bool IsOfferedCap(int cap) => Array.IndexOf(FrameRateCaps, cap) >= 0;

    /// <summary>The colour vision after this one, round again after the last.</summary>
    public ColorVision NextColorVision() => (ColorVision)(((int)ColorVision + 1) % Enum.GetValues<ColorVision>().Length);

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
