using System.Globalization;

namespace Swarmhold.Game.Hud;

/// <summary>The settings page of the pause menu: every change goes to the engine's settings store at once.</summary>
public sealed class SettingsPanel : Component
{
    public const float VOLUME_STEP = 0.1f;
    public const string ON = "On";
    public const string OFF = "Off";
    public const string UNCAPPED = "Uncapped";

    internal UiSlider? _masterSlider;
    internal UiSlider? _effectsSlider;
    internal UiText? _masterValue;
    internal UiText? _effectsValue;
    internal UiText? _fullscreenValue;
    internal UiText? _frameRateValue;
    internal UiText? _vsyncValue;
    internal UiText? _fpsValue;
    internal UiText? _msaaValue;
    internal UiText? _colorVisionValue;
    internal UiButton? _backButton;
    internal PauseMenu? _menu;

    private int _shownVersion = -1;

    private SettingsStore Store => Engine.Settings;
    private GameSettings Current => Engine.Settings.Current;

    public void Show()
    {
        SceneObject.SetActive(true);
        Refresh();
        _menu?.Focus(_backButton);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Store.SaveIfDirty();
    }

    protected override void OnFrame()
    {
        // Something else may change the settings meanwhile (F11 switches full screen).
        if (_shownVersion != Store.Version) Refresh();
        bool dragging = _masterSlider is { IsDragging: true } || _effectsSlider is { IsDragging: true };
        // A drag writes the file once, when it ends.
        if (!dragging) Store.SaveIfDirty();
    }

    public void MasterDragged(float value) => Store.Set(Current with { MasterVolume = value });

    public void EffectsDragged(float value) => Store.Set(Current with { EffectsVolume = value });

    public void MasterStep(int sign) => Change(Current with { MasterVolume = Step(Current.MasterVolume, sign) });

    public void EffectsStep(int sign) => Change(Current with { EffectsVolume = Step(Current.EffectsVolume, sign) });

    public void ToggleFullscreen() => Change(Current with { Fullscreen = !Current.Fullscreen });

    public void NextFrameRateCap() => Change(Current with { FrameRateCap = Current.NextFrameRateCap() });

    public void ToggleVSync() => Change(Current with { VSync = !Current.VSync });

    public void ToggleShowFps() => Change(Current with { ShowFps = !Current.ShowFps });

    public void ToggleMsaa() => Change(Current with { Msaa = !Current.Msaa });

    public void NextColorVision() => Change(Current with { ColorVision = Current.NextColorVision() });

    public void BackPressed() => _menu?.CloseSettings();

    private void Change(GameSettings settings)
    {
        Store.Set(settings);
        Store.Save();
        Refresh();
    }

    // Steps land on whole tenths, so ten presses go from silent to full.
    private static float Step(float value, int sign) =>
        Math.Clamp(MathF.Round(value / VOLUME_STEP + sign) * VOLUME_STEP, 0f, 1f);

    internal void Refresh()
    {
        _shownVersion = Store.Version;
        var s = Current;
        if (_masterSlider is not null && !_masterSlider.IsDragging) _masterSlider.Value = s.MasterVolume;
        if (_effectsSlider is not null && !_effectsSlider.IsDragging) _effectsSlider.Value = s.EffectsVolume;
        SetText(_masterValue, Percent(s.MasterVolume));
        SetText(_effectsValue, Percent(s.EffectsVolume));
        SetText(_fullscreenValue, OnOff(s.Fullscreen));
        SetText(_frameRateValue, FrameRateText(s.FrameRateCap));
        SetText(_vsyncValue, OnOff(s.VSync));
        SetText(_fpsValue, OnOff(s.ShowFps));
        SetText(_msaaValue, OnOff(s.Msaa));
        SetText(_colorVisionValue, s.ColorVision.ToString());
    }

    public static string FrameRateText(int cap) => cap > 0 ? cap.ToString(CultureInfo.InvariantCulture) + " FPS" : UNCAPPED;

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => on ? ON : OFF;

    private static void SetText(UiText? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }
}
