namespace Swarmhold.Platform.Storage;

/// <summary>The team colours to show: the usual ones, or a palette made for eyes that lack one kind of cone.</summary>
public enum ColorVision { Standard, Protanopia, Deuteranopia, Tritanopia }

/// <summary>
/// The player's own choices of sound and picture, kept apart from the game's progress. A property
/// here is saved once it has its line in <see cref="SettingsFields"/>; its initial value is the default.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Frame-rate caps the settings panel offers; 0 is uncapped.</summary>
    public static readonly int[] FrameRateCaps = { 30, 60, 120, 0 };

    public const int DefaultFrameRateCap = 60;

    /// <summary>Sizes of the whole interface, text and all, in percent of the size that fits the window.</summary>
    public static readonly int[] UiScales = { 75, 100, 125, 150 };

    public const int DefaultUiScale = 100;

    /// <summary>English: the language the game is written in, and the one any other falls back to.</summary>
    public const string DefaultLanguage = "en";

    private readonly float _masterVolume = 1f;
    private readonly float _effectsVolume = 1f;
    private readonly float _musicVolume = 1f;
    private readonly int _frameRateCap = DefaultFrameRateCap;
    private readonly int _uiScale = DefaultUiScale;
    private readonly string _language = DefaultLanguage;
    private readonly ColorVision _colorVision;

    /// <summary>0..1; scales every sound.</summary>
    public float MasterVolume { get => _masterVolume; init => _masterVolume = Volume(value); }

    /// <summary>0..1; scales the game's sound effects on top of the master volume.</summary>
    public float EffectsVolume { get => _effectsVolume; init => _effectsVolume = Volume(value); }

    /// <summary>0..1; scales the music on top of the master volume.</summary>
    public float MusicVolume { get => _musicVolume; init => _musicVolume = Volume(value); }

    public bool Fullscreen { get; init; }

    /// <summary>One of <see cref="FrameRateCaps"/>; anything else reads as the default.</summary>
    public int FrameRateCap { get => _frameRateCap; init => _frameRateCap = IsOfferedCap(value) ? value : DefaultFrameRateCap; }

    public bool VSync { get; init; }
    public bool ShowFps { get; init; }

    /// <summary>No camera or base shakes, for players whom they bother.</summary>
    public bool ReduceMotion { get; init; }

    /// <summary>4× multisampling; the window only takes it when it opens.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Team colours; a level takes them when it starts. A value with no palette reads as the standard one.</summary>
    public ColorVision ColorVision { get => _colorVision; init => _colorVision = Enum.IsDefined(value) ? value : ColorVision.Standard; }

    /// <summary>The colour visions by their names in settings.json, in the order of <see cref="Platform.ColorVision"/>.</summary>
    public static readonly string[] ColorVisionNames = { "standard", "protanopia", "deuteranopia", "tritanopia" };

    /// <summary>One of <see cref="UiScales"/>; anything else reads as the default.</summary>
    public int UiScale { get => _uiScale; init => _uiScale = Array.IndexOf(UiScales, value) >= 0 ? value : DefaultUiScale; }

    /// <summary>
    /// The code of the language the pages are in, the name of its table in content/text; anything
    /// that is not a code reads as English.
    /// </summary>
    public string Language { get => _language; init => _language = IsLanguageCode(value) ? value : DefaultLanguage; }

    /// <summary>Keys and pad buttons for each action.</summary>
    public Bindings Bindings { get; init; } = Bindings.Defaults;

    /// <summary>The window's place and size when it last closed; none before that.</summary>
    public WindowRect? Window { get; init; }

    public static GameSettings Defaults { get; } = new();

    /// <summary>The text size after this one in <see cref="UiScales"/>, round again after the largest.</summary>
    public int NextUiScale()
    {
        int i = Array.IndexOf(UiScales, UiScale);
        return UiScales[(i + 1) % UiScales.Length];
    }

    /// <summary>The cap after this one in <see cref="FrameRateCaps"/>, round again after "uncapped".</summary>
    public int NextFrameRateCap()
    {
        int i = Array.IndexOf(FrameRateCaps, FrameRateCap);
        return FrameRateCaps[(i + 1) % FrameRateCaps.Length];
    }

    /// <summary>
    /// Lower-case letters, then letters, digits and single hyphens: "en", "pt-br". Nothing else,
    /// as the code names a file: no dots, slashes or upper case that a file system might read otherwise.
    /// </summary>
    public static bool IsLanguageCode(string? code)
    {
        if (code is null || code.Length is < 2 or > 12) return false;
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            bool inner = i >= 2 && (char.IsAsciiDigit(c) || c == '-' && i < code.Length - 1 && code[i - 1] != '-');
            if (!char.IsAsciiLetterLower(c) && !inner) return false;
        }
        return true;
    }

    public static bool IsOfferedCap(int cap) => Array.IndexOf(FrameRateCaps, cap) >= 0;

    /// <summary>The colour vision after this one, round again after the last.</summary>
    public ColorVision NextColorVision() => (ColorVision)(((int)ColorVision + 1) % Enum.GetValues<ColorVision>().Length);

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}
