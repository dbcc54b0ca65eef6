/*
 * Builds the settings page in code: a dimmed full-size page with a card of rows, two buttons and a
 * controls page beside the card. Build adds the SettingsPanel first, binds each row to one of its
 * methods and stores the widgets the row returns in its fields. VolumeRow makes a slider between
 * two step buttons, and ToggleRow makes a caption with a button whose text is the value. Value
 * texts start empty and are filled by SettingsPanel.Refresh.
 */
namespace Swarmhold.Game.HudBuilding;

/// <summary>The settings page, and behind its Controls button the page of key and button bindings.</summary>
public static class SettingsPageTemplate
{
    private static readonly ColorRgba Track = new(0.05f, 0.06f, 0.09f, 1f);
    private static readonly ColorRgba TrackFill = new(0.35f, 0.75f, 1f, 1f);
    internal static readonly ColorRgba Caption = new(0.85f, 0.88f, 0.95f, 1f);
    private static readonly ColorRgba Open = new(0.25f, 0.45f, 0.85f, 1f);

    /// <summary>
    /// With a null menu, the caller has to set _back on the returned panel, or Back does nothing.
    /// The page is not hidden here; PauseMenu.OnLoad switches off the one it holds.
    /// </summary>
    internal static SettingsPanel Build(SceneObject root, PauseMenu? menu)
    {
        var page = UiParts.Stretch(root, "SettingsPanel");
        UiParts.Image(page, HudColors.Dim);
        // Must exist before the rows, which bind their handlers to this instance.
        var settings = page.SceneObject.AddComponent<SettingsPanel>();
        settings._menu = menu;
        var card = PauseMenuTemplate.CardRect(page.SceneObject, new Vec2(1300, 1040));
        settings._card = card;
        PauseMenuTemplate.Title(card, TextKeys.SETTINGS, 440f);

        // Height of the next row, counted from the card's middle and lowered by one row after
        // each. Twelve rows run from 370 down to 370 - 11 * 58 = -268.
        float y = 370f;
        // Row buttons are 56 high, which leaves 2 units between neighbours.
        const float row = 58f;
        (settings._masterSlider, settings._masterValue) = VolumeRow(card, TextKeys.SETTINGS_MASTER_VOLUME, y, settings.MasterDragged, settings.MasterStep);
        y -= row;
        (settings._effectsSlider, settings._effectsValue) = VolumeRow(card, TextKeys.SETTINGS_EFFECTS_VOLUME, y, settings.EffectsDragged, settings.EffectsStep);
        y -= row;
        (settings._musicSlider, settings._musicValue) = VolumeRow(card, TextKeys.SETTINGS_MUSIC_VOLUME, y, settings.MusicDragged, settings.MusicStep);
        y -= row;
        settings._fullscreenValue = ToggleRow(card, TextKeys.SETTINGS_FULL_SCREEN, y, settings.ToggleFullscreen);
        y -= row;
        settings._frameRateValue = ToggleRow(card, TextKeys.SETTINGS_FRAME_RATE_CAP, y, settings.NextFrameRateCap);
        y -= row;
        settings._vsyncValue = ToggleRow(card, TextKeys.SETTINGS_VSYNC, y, settings.ToggleVSync);
        y -= row;
        settings._fpsValue = ToggleRow(card, TextKeys.SETTINGS_SHOW_FPS, y, settings.ToggleShowFps);
        y -= row;
        settings._reduceMotionValue = ToggleRow(card, TextKeys.SETTINGS_REDUCE_MOTION, y, settings.ToggleReduceMotion);
        y -= row;
        settings._msaaValue = ToggleRow(card, TextKeys.SETTINGS_MSAA, y, settings.ToggleMsaa);
        y -= row;
        settings._uiScaleValue = ToggleRow(card, TextKeys.SETTINGS_TEXT_SIZE, y, settings.NextUiScale);
        y -= row;
        settings._languageValue = ToggleRow(card, TextKeys.SETTINGS_LANGUAGE, y, settings.NextLanguage);
        y -= row;
        settings._colorVisionValue = ToggleRow(card, TextKeys.SETTINGS_COLOUR_VISION, y, settings.NextColorVision);
        // There is no step down after the last row, so y is still -268 and the notes land at -318
        // and -360. The lower one ends at -380, and the buttons begin at -395. One more row would
        // push the notes into the buttons unless the spacing changes too.
        var note = UiParts.Text(card, "MsaaNote", Words.Of(TextKeys.SETTINGS_MSAA_NOTE), 28f, new Vec2(0.5f, 0.5f), new Vec2(0, y - 50), new Vec2(1100, 40));
        note.Color = new ColorRgba(1f, 0.85f, 0.45f, 1f);
        var visionNote = UiParts.Text(card, "ColourVisionNote", Words.Of(TextKeys.SETTINGS_COLOUR_VISION_NOTE), 28f, new Vec2(0.5f, 0.5f), new Vec2(0, y - 92), new Vec2(1100, 40));
        visionNote.Color = note.Color;
        var size = new Vec2(400, 90);
        settings._controlsButton = UiParts.Button(card, "ControlsButton", Words.Of(TextKeys.CONTROLS), new Vec2(-220, -440), size, Open, settings.OpenControls);
        settings._backButton = UiParts.Button(card, "BackButton", Words.Of(TextKeys.BACK), new Vec2(220, -440), size, HudColors.Back,
            settings.BackPressed);

        // A child of the page, not of the card, so that OpenControls can hide the card and leave
        // the controls visible.
        settings._controls = ControlsPageTemplate.Build(page.SceneObject, settings);
        return settings;
    }

    /// <summary>
    /// The box grows with the font: size 40 gives a height of 70. At x = -350 the default width
    /// spans -580 to -120, clear of the row's widgets, which start at 0.
    /// </summary>
    internal static void Label(SceneObject card, string key, Vec2 at, float size = 40f, float width = 460f)
    {
        var t = UiParts.Text(card, "Label", Words.Of(key), size, new Vec2(0.5f, 0.5f), at, new Vec2(width, size * 1.75f), TextAlign.Left);
        t.Color = Caption;
    }

    private static UiText ToggleRow(SceneObject card, string captionKey, float y, Action onClick)
    {
        Label(card, captionKey, new Vec2(-350, y));
        // Created without words, since the text is a value and not a caption. The object's name
        // comes from the key, so it does not change with the language.
        var button = UiParts.Button(card, UiParts.ObjectName(captionKey) + " Button", Words.None, new Vec2(210, y), new Vec2(420, 56), HudColors.Control, onClick);
        return ButtonText(button);
    }

    /// <summary>
    /// Relies on the text being the button's first child. If UiParts.Button put something else
    /// first, the result would be null despite the mark, and SetText would leave the value blank
    /// without an error.
    /// </summary>
    internal static UiText ButtonText(UiButton button) => button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;

    /// <summary>
    /// From left to right: minus, track, plus and percent. The track spans 95 to 385 and the
    /// buttons end at 68 and begin at 412, so a change of width needs the neighbours moved as well.
    /// </summary>
    private static (UiSlider, UiText) VolumeRow(SceneObject card, string captionKey, float y, Action<float> dragged, Action<int> step)
    {
        Label(card, captionKey, new Vec2(-350, y));
        string name = UiParts.ObjectName(captionKey);
        var small = new Vec2(56, 56);
        // Passes only the direction; the size of a step and the limits belong to
        // SettingsPanel.Step.
        UiParts.Button(card, name + " Down", Words.Shown("-"), new Vec2(40, y), small, HudColors.Control, () => step(-1));
        var bar = UiParts.Rect(card, name + " Slider", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(240, y), new Vec2(290, 40));
        var background = UiParts.Image(bar, Track, UiShape.Rounded);
        background.CornerRadius = 12f;
        // Same size as the track, so that a full slider covers it; the two sizes must be changed
        // together.
        var fillRect = UiParts.Rect(bar.SceneObject, "Fill", new Vec2(0, 0.5f), new Vec2(0, 0.5f), Vec2.Zero, new Vec2(290, 40));
        var fill = UiParts.Image(fillRect, TrackFill, UiShape.Rounded);
        fill.CornerRadius = 12f;
        var slider = bar.SceneObject.AddComponent<UiSlider>();
        slider.Background = background;
        slider.Fill = fill;
        // WorldBar uses the same kind of slider purely as a display and does not set this.
        slider.Draggable = true;
        slider.Dragged += dragged;
        UiParts.Button(card, name + " Up", Words.Shown("+"), new Vec2(440, y), small, HudColors.Control, () => step(1));
        var value = UiParts.Text(card, name + " Value", Words.None, 36f, new Vec2(0.5f, 0.5f), new Vec2(545, y), new Vec2(110, 70));
        return (slider, value);
    }
}
