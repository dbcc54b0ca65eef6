namespace Swarmhold.Game.Hud;

/// <summary>
/// Stops the level on Escape, P, gamepad Start or the HUD's pause button, and offers Resume,
/// Restart, Lobby and Settings. Only while playing: the end screens keep Escape for the lobby.
/// </summary>
public sealed class PauseMenu : Component
{
    internal UIController? _ui;
    internal SceneObject? _pauseButton;
    internal SceneObject? _panel;
    internal UiButton? _resumeButton;
    internal SettingsPanel? _settings;

    private bool _joystickWasShown;

    public bool IsPaused { get; private set; }

    public bool IsSettingsShown => _settings.Exists() && _settings.SceneObject.ActiveSelf;

    protected override void OnLoad()
    {
        _panel?.SetActive(false);
        _settings?.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        // The end screens have their own buttons; the pause button goes with the game.
        bool showButton = !IsPaused && !IsEndScreenShown();
        if (_pauseButton is not null && _pauseButton.ActiveSelf != showButton) _pauseButton.SetActive(showButton);
        var input = Engine.Input;
        bool escape = input.WasPressed(Key.Escape);
        bool p = input.WasPressed(Key.P);
        // The pad's B only steps back: it never pauses a running level.
        bool back = input.WasPressed(Key.Back) && IsPaused;
        if (!escape && !p && !back) return;
        if (!IsPaused)
        {
            if (CanPause()) Pause();
        }
        else if ((escape || back) && IsSettingsShown)
        {
            if (!_settings!.CloseControls()) CloseSettings();
        }
        else Resume();
    }

    /// <summary>Not over an end screen, and not while the screen fades in or out.</summary>
    public bool CanPause()
    {
        var ui = _ui;
        if (!ui.Exists()) return false;
        if (IsEndScreenShown()) return false;
        return ui._overlayImage is not { } overlay || !overlay.SceneObject.ActiveInHierarchy;
    }

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Engine.Time.Paused = true;
        // A press on the panel must not start a drag of the on-screen joystick underneath.
        var joystick = _ui?._joystickPanel;
        _joystickWasShown = joystick is not null && joystick.ActiveSelf;
        joystick?.SetActive(false);
        _pauseButton?.SetActive(false);
        _settings?.SceneObject.SetActive(false);
        _panel?.SetActive(true);
        Focus(_resumeButton);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        Engine.Time.Paused = false;
        _panel?.SetActive(false);
        _settings?.SceneObject.SetActive(false);
        _pauseButton?.SetActive(true);
        if (_joystickWasShown) _ui?._joystickPanel?.SetActive(true);
        Focus(null);
        Engine.Settings.SaveIfDirty();
    }

    public void TogglePause()
    {
        if (IsPaused) Resume();
        else if (CanPause()) Pause();
    }

    public void RestartPressed()
    {
        // The way out fades with game time, so time runs again first.
        Resume();
        _ui?.RestartButtonPressed();
    }

    public void LobbyPressed()
    {
        Resume();
        _ui?.GoLobbyButtonPressed();
    }

    public void OpenSettings()
    {
        if (!IsPaused || _settings is null) return;
        _panel?.SetActive(false);
        _settings.Show();
    }

    public void CloseSettings()
    {
        if (_settings is null) return;
        _settings.Hide();
        if (!IsPaused) return;
        _panel?.SetActive(true);
        Focus(_resumeButton);
    }

    // A level left while paused must not leave the next scene standing still.
    protected override void OnRemoved()
    {
        if (IsPaused) Engine.Time.Paused = false;
    }

    private bool IsEndScreenShown() => _ui.Exists() && (IsShown(_ui._winScreen) || IsShown(_ui._loseScreen));

    internal void Focus(UiButton? button) => Engine.FindObjectOfType<EventSystem>()?.Select(button);

    private static bool IsShown(SceneObject? panel) => panel is not null && panel.IsAlive && panel.ActiveInHierarchy;
}
