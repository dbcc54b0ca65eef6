namespace Swarmhold.Game.Content.Hud;

/// <summary>The HUD's pause button (top right), the pause panel and its settings page.</summary>
public static class PauseMenuTemplate
{
    public const string PAUSED = "Paused";
    public const string RESUME = "Resume";
    public const string SETTINGS = "Settings";
    public const string BACK = "Back";
    public const string MSAA_NOTE = "Anti-aliasing changes take effect after a restart of the game";
    public const string COLOR_VISION_NOTE = "Team colours change when a level starts";

    private static readonly ColorRgba Dim = new(0.02f, 0.03f, 0.06f, 0.62f);
    private static readonly ColorRgba Card = new(0.1f, 0.12f, 0.18f, 0.94f);
    private static readonly ColorRgba Go = new(0.2f, 0.68f, 0.32f, 1f);
    private static readonly ColorRgba Neutral = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly ColorRgba Back = new(0.42f, 0.42f, 0.48f, 1f);
    private static readonly ColorRgba Control = new(0.24f, 0.28f, 0.38f, 1f);
    private static readonly ColorRgba Track = new(0.05f, 0.06f, 0.09f, 1f);
    private static readonly ColorRgba TrackFill = new(0.35f, 0.75f, 1f, 1f);
    private static readonly ColorRgba Caption = new(0.85f, 0.88f, 0.95f, 1f);

    public static PauseMenu Build(SceneObject hudRoot, UIController ui)
    {
        var root = UiParts.Stretch(hudRoot, "Pause").SceneObject;
        var menu = root.AddComponent<PauseMenu>();
        menu._ui = ui;
        menu._pauseButton = PauseButton(root, menu);

        var panel = UiParts.Stretch(root, "PausePanel");
        UiParts.Image(panel, Dim);
        var card = CardRect(panel.SceneObject, new Vec2(720, 720));
        Title(card, PAUSED, 270f);
        var size = new Vec2(480, 100);
        menu._resumeButton = UiParts.Button(card, "ResumeButton", RESUME, new Vec2(0, 130), size, Go, menu.Resume);
        UiParts.Button(card, "RestartButton", HudBuilder.RESTART, new Vec2(0, 10), size, Neutral, menu.RestartPressed);
        UiParts.Button(card, "LobbyButton", HudBuilder.LOBBY, new Vec2(0, -110), size, Back, menu.LobbyPressed);
        UiParts.Button(card, "SettingsButton", SETTINGS, new Vec2(0, -230), size, Control, menu.OpenSettings);
        menu._panel = panel.SceneObject;

        menu._settings = SettingsPage(root, menu);
        return menu;
    }

    private static SceneObject PauseButton(SceneObject root, PauseMenu menu)
    {
        var rect = UiParts.Rect(root, "PauseButton", new Vec2(1, 1), new Vec2(1, 1), new Vec2(-28, -28), new Vec2(104, 104));
        UiParts.Image(rect, new ColorRgba(0.08f, 0.1f, 0.16f, 0.7f), UiShape.Rounded).CornerRadius = 24f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        // Escape, P and Start reach it directly; arrows moving focus to it would steal them from steering.
        button.Navigable = false;
        button.Clicked += menu.TogglePause;
        for (int side = -1; side <= 1; side += 2)
        {
            var bar = UiParts.Rect(rect.SceneObject, "Bar", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(side * 17, 0), new Vec2(20, 56));
            UiParts.Image(bar, ColorRgba.White, UiShape.Rounded).CornerRadius = 5f;
        }
        return rect.SceneObject;
    }

    private static SettingsPanel SettingsPage(SceneObject root, PauseMenu menu)
    {
        var page = UiParts.Stretch(root, "SettingsPanel");
        UiParts.Image(page, Dim);
        var settings = page.SceneObject.AddComponent<SettingsPanel>();
        settings._menu = menu;
        var card = CardRect(page.SceneObject, new Vec2(1300, 1040));
        Title(card, SETTINGS, 440f);

        float y = 330f;
        const float row = 80f;
        (settings._masterSlider, settings._masterValue) = VolumeRow(card, "Master volume", y, settings.MasterDragged, settings.MasterStep);
        y -= row;
        (settings._effectsSlider, settings._effectsValue) = VolumeRow(card, "Effects volume", y, settings.EffectsDragged, settings.EffectsStep);
        y -= row;
        settings._fullscreenValue = ToggleRow(card, "Full screen", y, settings.ToggleFullscreen);
        y -= row;
        settings._frameRateValue = ToggleRow(card, "Frame rate cap", y, settings.NextFrameRateCap);
        y -= row;
        settings._vsyncValue = ToggleRow(card, "Vsync", y, settings.ToggleVSync);
        y -= row;
        settings._fpsValue = ToggleRow(card, "Show FPS", y, settings.ToggleShowFps);
        y -= row;
        settings._msaaValue = ToggleRow(card, "Anti-aliasing (MSAA)", y, settings.ToggleMsaa);
        y -= row;
        settings._colorVisionValue = ToggleRow(card, "Colour vision", y, settings.NextColorVision);
        var note = UiParts.Text(card, "MsaaNote", MSAA_NOTE, 28f, new Vec2(0.5f, 0.5f), new Vec2(0, y - 54), new Vec2(1100, 36));
        note.Color = new ColorRgba(1f, 0.85f, 0.45f, 1f);
        var visionNote = UiParts.Text(card, "ColorVisionNote", COLOR_VISION_NOTE, 28f, new Vec2(0.5f, 0.5f), new Vec2(0, y - 90), new Vec2(1100, 36));
        visionNote.Color = note.Color;
        settings._backButton = UiParts.Button(card, "BackButton", BACK, new Vec2(0, -420), new Vec2(400, 86), Back, settings.BackPressed);
        return settings;
    }

    private static SceneObject CardRect(SceneObject parent, Vec2 size)
    {
        var card = UiParts.Rect(parent, "Card", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), Vec2.Zero, size);
        UiParts.Image(card, Card, UiShape.Rounded).CornerRadius = 36f;
        return card.SceneObject;
    }

    private static void Title(SceneObject card, string text, float y)
    {
        var t = UiParts.Text(card, "Title", text, 96f, new Vec2(0.5f, 0.5f), new Vec2(0, y), new Vec2(900, 120));
        t.Color = new ColorRgba(1f, 0.85f, 0.3f, 1f);
    }

    private static void Label(SceneObject card, string text, float y)
    {
        var t = UiParts.Text(card, "Label", text, 40f, new Vec2(0.5f, 0.5f), new Vec2(-350, y), new Vec2(460, 70), TextAlign.Left);
        t.Color = Caption;
    }

    private static UiText ToggleRow(SceneObject card, string caption, float y, Action onClick)
    {
        Label(card, caption, y);
        var button = UiParts.Button(card, caption + " Button", "", new Vec2(210, y), new Vec2(420, 72), Control, onClick);
        return button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiText>()!;
    }

    private static (UiSlider, UiText) VolumeRow(SceneObject card, string caption, float y, Action<float> dragged, Action<int> step)
    {
        Label(card, caption, y);
        var small = new Vec2(72, 72);
        UiParts.Button(card, caption + " Down", "-", new Vec2(40, y), small, Control, () => step(-1));
        var bar = UiParts.Rect(card, caption + " Slider", new Vec2(0.5f, 0.5f), new Vec2(0.5f, 0.5f), new Vec2(240, y), new Vec2(290, 40));
        var background = UiParts.Image(bar, Track, UiShape.Rounded);
        background.CornerRadius = 12f;
        var fillRect = UiParts.Rect(bar.SceneObject, "Fill", new Vec2(0, 0.5f), new Vec2(0, 0.5f), Vec2.Zero, new Vec2(290, 40));
        var fill = UiParts.Image(fillRect, TrackFill, UiShape.Rounded);
        fill.CornerRadius = 12f;
        var slider = bar.SceneObject.AddComponent<UiSlider>();
        slider.Background = background;
        slider.Fill = fill;
        slider.Draggable = true;
        slider.Dragged += dragged;
        UiParts.Button(card, caption + " Up", "+", new Vec2(440, y), small, Control, () => step(1));
        var value = UiParts.Text(card, caption + " Value", "100%", 36f, new Vec2(0.5f, 0.5f), new Vec2(545, y), new Vec2(110, 70));
        return (slider, value);
    }
}
