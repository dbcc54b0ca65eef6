namespace Swarmhold.Game.Flow;

/// <summary>The lobby: fades in, and on the play button fades out into the level to continue with.</summary>
public sealed class Lobby : Component
{
    public const int TUTORIAL_SKIP_LEVEL_INDEX = 3;

    internal UiImage? _overlayBlackImage;
    internal ObjectTemplate? _eventSystem;
    private bool _hasWarned;

    protected override void OnFirstFrame()
    {
        Engine.Sound.EnterScene(MusicScene.Lobby);
        if (Engine.FindObjectOfType<EventSystem>() is null)
            Engine.Instantiate(_eventSystem ?? throw new InvalidOperationException("The lobby has no UI input-event template."));
        var overlay = Overlay();
        overlay.SceneObject.SetActive(true);
        overlay.Color = ColorRgba.Black;
        StartRoutine(ToTransparentEvent());
    }

    /// <summary>The lobby is fading out into a level; further choices wait for nothing.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>Bound to the lobby's play button.</summary>
    public void PlayGameButtonPressed()
    {
        // Quick clicks all arrive now: one fade and one load, not one per click.
        if (IsLeaving) return;
        IsLeaving = true;
        StartRoutine(ToBlackEvent(LoadChosenLevel));
    }

    /// <summary>The level choice: fades out into a level already reached; the progress keys stay as they are.</summary>
    public void PlayLevel(int buildIndex)
    {
        if (IsLeaving) return;
        if (buildIndex < SceneLoader.FIRST_LEVEL_INDEX || buildIndex > LevelsReached.GetFurthest(Engine.Prefs, Engine.Scenes.SceneCount)) return;
        IsLeaving = true;
        StartRoutine(ToBlackEvent(() => Engine.Scenes.LoadScene(buildIndex)));
    }

    private void LoadChosenLevel()
    {
        int level = GetLevelToContinue();
        LevelsReached.Record(Engine.Prefs, level, Engine.Scenes.SceneCount);
        Engine.Scenes.LoadScene(level);
    }

    /// <summary>The saved level, else the one after the tutorial once it is done, else the first level.</summary>
    internal int GetLevelToContinue()
    {
        var prefs = Engine.Prefs;
        int scenes = Engine.Scenes.SceneCount;
        if (prefs.HasKey(PrefsContainer.LAST_LEVEL))
        {
            int stored = prefs.GetInt(PrefsContainer.LAST_LEVEL, 0);
            if (IsLevelIndex(stored, scenes)) return stored;
            // A build list that has shrunk since the save would otherwise leave the lobby stuck on black.
            Warn($"Stored {PrefsContainer.LAST_LEVEL} {stored} is not a level of the build list (levels are {SceneLoader.FIRST_LEVEL_INDEX} to {scenes - 1}); starting at the first level.");
            return SceneLoader.FIRST_LEVEL_INDEX;
        }
        if (prefs.HasKey(PrefsContainer.TUTORIAL_COMPLETED))
        {
            if (IsLevelIndex(TUTORIAL_SKIP_LEVEL_INDEX, scenes)) return TUTORIAL_SKIP_LEVEL_INDEX;
            Warn($"The build list has no level after the tutorial (build index {TUTORIAL_SKIP_LEVEL_INDEX}); starting at the first level.");
        }
        return SceneLoader.FIRST_LEVEL_INDEX;
    }

    // The lobby's look asks for the choice too; one warning per visit is enough.
    private void Warn(string message)
    {
        if (_hasWarned) return;
        _hasWarned = true;
        Engine.Log.Warning(message);
    }

    private static bool IsLevelIndex(int index, int scenes) => index >= SceneLoader.FIRST_LEVEL_INDEX && index < scenes;

    private IEnumerator<Wait> ToBlackEvent(Action? callback) => OverlayFade.ToBlack(Engine, Overlay(), callback);

    private IEnumerator<Wait> ToTransparentEvent() => OverlayFade.ToTransparent(Engine, Overlay(), null);

    private UiImage Overlay() =>
        _overlayBlackImage ?? throw new InvalidOperationException("The lobby has no overlay image.");
}
