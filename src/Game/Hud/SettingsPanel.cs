/*
 * Shows the stored settings as sliders and texts, and turns slider drags and button presses into
 * new settings. Each handler copies the current settings with one value changed and hands the copy
 * to the store. Button presses go through Change, which saves and redraws at once, while drags
 * only set the value and leave the redraw and the save to OnFrame. Refresh is the one place that
 * writes the widgets, and it notes the store version it drew. SettingsPageTemplate.Build fills the
 * widget fields, and PauseMenu calls Show and Hide.
 */
namespace Swarmhold.Game.Hud;

/// <summary>The settings page of the pause menu: every change goes to the engine's settings store at once.</summary>
public sealed class SettingsPanel : Component, ITextOwner
{
    public const float VOLUME_STEP = 0.1f;

    /// <summary>
    /// Null widgets are allowed from here down: Refresh and SetText skip a missing one, so a page
    /// may be built without some rows.
    /// </summary>
    internal UiSlider? _masterSlider;
    internal UiSlider? _effectsSlider;
    internal UiSlider? _musicSlider;
    internal UiText? _masterValue;
    internal UiText? _effectsValue;
    internal UiText? _musicValue;
    internal UiText? _fullscreenValue;
    internal UiText? _frameRateValue;
    internal UiText? _vsyncValue;
    internal UiText? _fpsValue;
    internal UiText? _msaaValue;
    internal UiText? _uiScaleValue;
    internal UiText? _reduceMotionValue;
    internal UiText? _languageValue;
    internal UiText? _colorVisionValue;
    internal UiButton? _backButton;
    internal UiButton? _controlsButton;
    internal SceneObject? _card;
    internal ControlsPanel? _controls;
    /// <summary>
    /// BackPressed uses this only when _back is null; it stays null where the page was built
    /// without a pause menu.
    /// </summary>
    internal PauseMenu? _menu;

    /// <summary>What Back does where there is no pause menu (the lobby).</summary>
    internal Action? _back;

    /// <summary>
    /// Store version the widgets were last drawn from. OnFrame redraws whenever it differs from the
    /// store's.
    /// </summary>
    private int _shownVersion = -1;

    private SettingsStore Store => Engine.Settings;
    private GameSettings Current => Engine.Settings.Current;

    /// <summary>
    /// Reads the controls page's own switch, so it can stay true while the whole settings page is
    /// off.
    /// </summary>
    public bool IsControlsShown => _controls.Exists() && _controls.SceneObject.ActiveSelf;

    /// <summary>
    /// Resets to the settings card each time, because PauseMenu.Resume can switch the page off
    /// while the controls are still open.
    /// </summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        _card?.SetActive(true);
        _controls?.Hide();
        Refresh();
        Engine.FindObjectOfType<EventSystem>()?.Select(_backButton);
    }

    /// <summary>
    /// Saves here so that a change still waiting for OnFrame, such as an unfinished drag, is not
    /// left unwritten when the page goes off.
    /// </summary>
    public void Hide()
    {
        _controls?.Hide();
        SceneObject.SetActive(false);
        Store.SaveIfDirty();
    }

    /// <summary>
    /// The card and the controls page take turns: the card goes off here and comes back in
    /// CloseControls or Show.
    /// </summary>
    public void OpenControls()
    {
        if (_controls is null) return;
        _card?.SetActive(false);
        _controls.Show();
    }

    /// <summary>Back from the controls page to the settings; false when it was not open.</summary>
    public bool CloseControls()
    {
        // PauseMenu relies on this false: Escape first closes the controls, and only when they
        // were not open does it close the settings.
        if (!IsControlsShown) return false;
        _controls!.Hide();
        _card?.SetActive(true);
        // Focus returns to the button that led to the controls, so keyboard and pad users carry on
        // where they were.
        Engine.FindObjectOfType<EventSystem>()?.Select(_controlsButton);
        return true;
    }

    /// <summary>
    /// Drops the result so that the method fits a plain button action.
    /// </summary>
    public void CloseControlsPressed() => CloseControls();

    protected override void OnFrame()
    {
        // Something else may change the settings meanwhile (F11 switches full screen).
        if (_shownVersion != Store.Version) Refresh();
        // A missing slider counts as not dragged.
        bool dragging = _masterSlider is { IsDragging: true } || _effectsSlider is { IsDragging: true }
                        || _musicSlider is { IsDragging: true };
        // A drag writes the file once, when it ends.
        if (!dragging) Store.SaveIfDirty();
    }

    /// <summary>
    /// Neither saves nor redraws: the percent text follows through the version check in OnFrame,
    /// and the file waits for the drag to end.
    /// </summary>
    public void MasterDragged(float value) => Store.Set(Current with { MasterVolume = value });

    public void EffectsDragged(float value) => Store.Set(Current with { EffectsVolume = value });

    public void MusicDragged(float value) => Store.Set(Current with { MusicVolume = value });

    public void MasterStep(int sign) => Change(Current with { MasterVolume = Step(Current.MasterVolume, sign) });

    public void EffectsStep(int sign) => Change(Current with { EffectsVolume = Step(Current.EffectsVolume, sign) });

    public void MusicStep(int sign) => Change(Current with { MusicVolume = Step(Current.MusicVolume, sign) });

    public void ToggleFullscreen() => Change(Current with { Fullscreen = !Current.Fullscreen });

    public void NextFrameRateCap() => Change(Current with { FrameRateCap = Current.NextFrameRateCap() });

    public void ToggleVSync() => Change(Current with { VSync = !Current.VSync });

    public void ToggleShowFps() => Change(Current with { ShowFps = !Current.ShowFps });

    public void ToggleMsaa() => Change(Current with { Msaa = !Current.Msaa });

    public void NextColorVision() => Change(Current with { ColorVision = Current.NextColorVision() });

    public void NextUiScale() => Change(Current with { UiScale = Current.NextUiScale() });

    public void ToggleReduceMotion() => Change(Current with { ReduceMotion = !Current.ReduceMotion });

    /// <summary>The next language there is a table of; every page of the scene says it at once.</summary>
    public void NextLanguage()
    {
        // The new language must be in the store before the other pages are relabelled; Change
        // itself redraws only this page.
        Change(Current with { Language = UiTexts.Catalog(Engine).After(Current.Language) });
        UiTexts.Relabel(Engine);
    }

    /// <summary>
    /// The values are composed in code from the settings, so a new language needs a full redraw;
    /// Refresh looks up the table itself.
    /// </summary>
    public void Relabel(TextTable texts) => Refresh();

    /// <summary>
    /// _back wins when both are set. Through the menu, CloseSettings calls Hide and then shows the
    /// pause panel again.
    /// </summary>
    public void BackPressed()
    {
        if (_back is not null) _back();
        else _menu?.CloseSettings();
    }

    /// <summary>
    /// Used for single presses, where one file write each is fine; drags avoid it because they
    /// change the value many times. Refresh runs last so that it draws the stored result.
    /// </summary>
    private void Change(GameSettings settings)
    {
        Store.Set(settings);
        Store.Save();
        Refresh();
    }

    // Steps land on whole tenths, so ten presses go from silent to full.
    private static float Step(float value, int sign) =>
        Math.Clamp(MathF.Round(value / VOLUME_STEP + sign) * VOLUME_STEP, 0f, 1f);

    /// <summary>
    /// Safe to repeat at any time, as it only copies from the store to the widgets.
    /// </summary>
    internal void Refresh()
    {
        // Noted before drawing, so a change made after this point still differs and brings another
        // redraw.
        _shownVersion = Store.Version;
        var s = Current;
        var texts = UiTexts.For(Engine);
        // A slider being dragged is left alone, or the stored value could pull it from under the
        // pointer; its percent text is still updated.
        if (_masterSlider is not null && !_masterSlider.IsDragging) _masterSlider.Value = s.MasterVolume;
        if (_effectsSlider is not null && !_effectsSlider.IsDragging) _effectsSlider.Value = s.EffectsVolume;
        if (_musicSlider is not null && !_musicSlider.IsDragging) _musicSlider.Value = s.MusicVolume;
        // Rounded, not cut off: a volume of 0.456 shows as 46.
        SetText(_masterValue, Percent(texts, (int)MathF.Round(s.MasterVolume * 100f)));
        SetText(_effectsValue, Percent(texts, (int)MathF.Round(s.EffectsVolume * 100f)));
        SetText(_musicValue, Percent(texts, (int)MathF.Round(s.MusicVolume * 100f)));
        SetText(_fullscreenValue, OnOff(texts, s.Fullscreen));
        SetText(_frameRateValue, FrameRateText(texts, s.FrameRateCap));
        SetText(_vsyncValue, OnOff(texts, s.VSync));
        SetText(_fpsValue, OnOff(texts, s.ShowFps));
        SetText(_msaaValue, OnOff(texts, s.Msaa));
        // The scale is already a whole percent, unlike the volumes, which run from 0 to 1.
        SetText(_uiScaleValue, Percent(texts, s.UiScale));
        SetText(_reduceMotionValue, OnOff(texts, s.ReduceMotion));
        // Names the table actually in use rather than the stored language setting.
        SetText(_languageValue, texts.Name);
        SetText(_colorVisionValue, texts[ColorVisionKey(s.ColorVision)]);
    }

    /// <summary>
    /// A cap of zero or less means no limit and gets a word instead of a number.
    /// </summary>
    private static string FrameRateText(TextTable texts, int cap) =>
        cap > 0 ? texts.Format(TextKeys.SETTINGS_FRAME_RATE, "fps", cap) : texts[TextKeys.SETTINGS_UNCAPPED];

    private static string Percent(TextTable texts, int percent) => texts.Format(TextKeys.SETTINGS_PERCENT, "percent", percent);

    /// <summary>
    /// A value without a case of its own is shown as standard, so a new kind of vision needs a line
    /// here.
    /// </summary>
    private static string ColorVisionKey(ColorVision vision) => vision switch
    {
        ColorVision.Protanopia => TextKeys.SETTINGS_COLOUR_VISION_PROTANOPIA,
        ColorVision.Deuteranopia => TextKeys.SETTINGS_COLOUR_VISION_DEUTERANOPIA,
        ColorVision.Tritanopia => TextKeys.SETTINGS_COLOUR_VISION_TRITANOPIA,
        _ => TextKeys.SETTINGS_COLOUR_VISION_STANDARD,
    };

    private static string OnOff(TextTable texts, bool on) => texts[on ? TextKeys.SETTINGS_ON : TextKeys.SETTINGS_OFF];

    private static void SetText(UiText? text, string value)
    {
        // Writes only on a real change, so a redraw leaves unchanged labels untouched.
        if (text is not null && text.Text != value) text.Text = value;
    }
}
