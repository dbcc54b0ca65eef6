namespace Swarmhold.Game.Flow;

/// <summary>
/// The lobby's pages: the main one (Play, Levels, Settings, and Quit and Editor in a window), the
/// level choice, the editor's list and the settings page. Escape or the gamepad's B steps back to
/// the main page.
/// </summary>
public sealed class LobbyMenu : Component
{
    internal Lobby? _lobby;
    internal SceneObject? _main;
    internal UiButton? _playButton;
    internal UiButton? _levelsButton;
    internal UiButton? _settingsButton;
    internal SceneObject? _quitButton;
    internal SceneObject? _levelsPage;
    internal UiButton? _levelsFocus;
    internal SettingsPanel? _settings;
    internal UiButton? _editorButton;
    internal SceneObject? _editorPage;
    internal UiButton? _editorFocus;

    public bool IsLevelsShown => _levelsPage is { ActiveSelf: true };

    public bool IsSettingsShown => _settings.Exists() && _settings.SceneObject.ActiveSelf;

    public bool IsEditorShown => _editorPage is { ActiveSelf: true };

    protected override void OnLoad()
    {
        _levelsPage?.SetActive(false);
        _editorPage?.SetActive(false);
        _settings?.SceneObject.SetActive(false);
        _quitButton?.SetActive(false);
    }

    protected override void OnFirstFrame() => Focus(_playButton);

    protected override void OnFrame()
    {
        // The host says whether there is a window to close; headless there is nothing to quit.
        bool quit = Engine.CanQuit;
        if (_quitButton is not null && _quitButton.ActiveSelf != quit) _quitButton.SetActive(quit);
        if (!Engine.Input.WasBackPressed) return;
        if (IsSettingsShown)
        {
            if (!_settings!.CloseControls()) CloseSettings();
        }
        else if (IsLevelsShown) CloseLevels();
        else if (IsEditorShown) CloseEditor();
    }

    public void OpenLevels()
    {
        if (_levelsPage is null || IsLeaving()) return;
        ShowMain(false);
        _levelsPage.SetActive(true);
        Focus(_levelsFocus);
    }

    public void CloseLevels()
    {
        _levelsPage?.SetActive(false);
        ShowMain(true);
        Focus(_levelsButton);
    }

    public void OpenEditor()
    {
        if (_editorPage is null || IsLeaving()) return;
        ShowMain(false);
        _editorPage.SetActive(true);
        Focus(_editorFocus);
    }

    public void CloseEditor()
    {
        _editorPage?.SetActive(false);
        ShowMain(true);
        Focus(_editorButton);
    }

    public void OpenSettings()
    {
        if (_settings is null || IsLeaving()) return;
        ShowMain(false);
        _settings.Show();
    }

    public void CloseSettings()
    {
        _settings?.Hide();
        ShowMain(true);
        Focus(_settingsButton);
    }

    public void QuitPressed() => Engine.RequestQuit();

    // The main buttons go with their page: a press on a page must not reach Play underneath.
    private void ShowMain(bool shown)
    {
        if (_main is not null && _main.ActiveSelf != shown) _main.SetActive(shown);
    }

    private bool IsLeaving() => _lobby is { IsLeaving: true };

    private void Focus(UiButton? button) => Engine.FindObjectOfType<EventSystem>()?.Select(button);
}
