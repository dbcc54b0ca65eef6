/*
 * Forms the table that SettingsStore walks both ways between settings.json and a GameSettings. On
 * load, each entry whose name is in the file folds its value into the settings built so far; on
 * save, an entry writes its value if it changed or the file lacks it. The setters return a copy
 * through "with", so a refused value leaves the other settings as they were.
 */
namespace Swarmhold.Platform.Storage;

/// <summary>
/// Every setting settings.json holds, in the order the file lists them. A new setting is a
/// property of <see cref="GameSettings"/> (its initial value is the default) and one line here.
/// </summary>
public static class SettingsFields
{
    /// <summary>
    /// The names are the file's keys: rename one and the old value is no longer found, so the
    /// default applies. For color_vision, the order of ColorVisionNames must match the enum's
    /// numbers, since the name at index 2 stands for (ColorVision)2. IndexOf cannot give -1 there,
    /// because OneOf has already refused names outside the list.
    /// </summary>
    public static readonly IReadOnlyList<SettingsField> All =
    [
        SettingsKinds.Fraction("master_volume", s => s.MasterVolume, (s, v) => s with { MasterVolume = v }),
        SettingsKinds.Fraction("effects_volume", s => s.EffectsVolume, (s, v) => s with { EffectsVolume = v }),
        SettingsKinds.Fraction("music_volume", s => s.MusicVolume, (s, v) => s with { MusicVolume = v }),
        SettingsKinds.Flag("fullscreen", s => s.Fullscreen, (s, v) => s with { Fullscreen = v }),
        SettingsKinds.OneOf("frame_rate_cap", GameSettings.FrameRateCaps, s => s.FrameRateCap, (s, v) => s with { FrameRateCap = v }),
        SettingsKinds.Flag("vsync", s => s.VSync, (s, v) => s with { VSync = v }),
        SettingsKinds.Flag("show_fps", s => s.ShowFps, (s, v) => s with { ShowFps = v }),
        SettingsKinds.Flag("msaa", s => s.Msaa, (s, v) => s with { Msaa = v }),
        SettingsKinds.Flag("reduce_motion", s => s.ReduceMotion, (s, v) => s with { ReduceMotion = v }),
        SettingsKinds.OneOf("ui_scale", GameSettings.UiScales, s => s.UiScale, (s, v) => s with { UiScale = v }),
        SettingsObjectKinds.Bindings("bindings", s => s.Bindings, (s, v) => s with { Bindings = v }),
        SettingsObjectKinds.Window("window", s => s.Window, (s, v) => s with { Window = v }),
        SettingsKinds.LanguageCode("language", s => s.Language, (s, v) => s with { Language = v }),
        SettingsKinds.OneOf("color_vision", GameSettings.ColorVisionNames, s => GameSettings.ColorVisionNames[(int)s.ColorVision],
            (s, v) => s with { ColorVision = (ColorVision)Array.IndexOf(GameSettings.ColorVisionNames, v) }),
    ];
}
