namespace Swarmhold.Game.Flow;

/// <summary>Leaves the level (next, restart, lobby) behind a fade to black.</summary>
public sealed class SceneLoader : Component
{
    public const string LOBBY_SCENE = "Lobby";
    public const int FIRST_LEVEL_INDEX = 2;

    internal UiImage? _overlayBlackImage;
    private bool _isLeaving;

    public void Init(UiImage overlay) => _overlayBlackImage = overlay;

    public void ToTransparentOverlay(Action? callback) => StartRoutine(ToTransparentEvent(callback));

    public void LoadNextLevel()
    {
        if (!BeginLeaving()) return;
        bool keepsProgress = !ProgressLock.IsOn(Engine);
        var prefs = Engine.Prefs;
        if (keepsProgress) prefs.SetInt(PrefsContainer.LEVELS_COUNTER, prefs.GetInt(PrefsContainer.LEVELS_COUNTER, 0) + 1);
        int next = Engine.Scenes.ActiveSceneIndex + 1;
        if (next >= Engine.Scenes.SceneCount) next = FIRST_LEVEL_INDEX;
        if (keepsProgress)
        {
            // Recorded first: a save from before the record was kept tells it from the old LAST_LEVEL.
            LevelsReached.Record(prefs, next, Engine.Scenes.SceneCount);
            prefs.SetInt(PrefsContainer.LAST_LEVEL, next);
        }
        ToBlackOverlay(() => Engine.Scenes.LoadScene(next));
    }

    public void RestartLevel()
    {
        if (!BeginLeaving()) return;
        ToBlackOverlay(() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneIndex));
    }

    public void GoLobby()
    {
        if (!BeginLeaving()) return;
        ToBlackOverlay(() => Engine.Scenes.LoadScene(LOBBY_SCENE));
    }

    /// <summary>
    /// One way out per level: a second press during the fade (a double click, Enter held over
    /// a click) would otherwise count the level twice and queue a second load.
    /// </summary>
    private bool BeginLeaving()
    {
        if (_isLeaving) return false;
        _isLeaving = true;
        return true;
    }

    private void ToBlackOverlay(Action? callback) => StartRoutine(ToBlackEvent(callback));

    private IEnumerator<Wait> ToBlackEvent(Action? callback) =>
        OverlayFade.ToBlack(Engine, Need(_overlayBlackImage), callback);

    private IEnumerator<Wait> ToTransparentEvent(Action? callback) =>
        OverlayFade.ToTransparent(Engine, Need(_overlayBlackImage), callback);

    private static UiImage Need(UiImage? overlay) =>
        overlay ?? throw new InvalidOperationException("SceneLoader has no overlay image; Init was not called.");
}
