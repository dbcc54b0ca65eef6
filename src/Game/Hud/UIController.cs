using System.Globalization;

namespace Swarmhold.Game.Hud;

/// <summary>The level's HUD: joystick panel, countdown, win and lose screens, overlay.</summary>
public sealed class UIController : Component
{
    public Leaderboard? Leaderboard;
    public ArrowsPointersView? ArrowPointersView;
    internal SceneObject? _joystickPanel;
    internal SceneObject? _waitingPanel;
    internal UiText? _waitingText;
    internal SceneObject? _loseScreen;
    internal SceneObject? _winScreen;
    internal UiImage? _overlayImage;
    internal SceneLoader? _sceneLoader;
    internal readonly List<SceneObject> _watchReplayButtons = new(2);
    internal readonly List<SceneObject> _replayMarks = new(2);
    // The staged cards and the level's figures; a HUD without them switches the screens only.
    internal EndOfLevel.EndCard? _winCard;
    internal EndOfLevel.EndCard? _loseCard;
    internal EndOfLevel.LevelStats? _stats;

    public void Init(SceneLoader sceneLoader) => _sceneLoader = sceneLoader;

    public UiImage GetOverlayImage() =>
        _overlayImage ?? throw new InvalidOperationException("The UIController has no overlay image.");

    /// <summary>The countdown while the player's fallen leader waits to come back.</summary>
    public void EnableWaitingPanel(float waiting)
    {
        SetShown(Leaderboard, false);
        StartRoutine(WaitingEvent(waiting));
    }

    public void ShowLoseScreen()
    {
        SetShown(ArrowPointersView, false);
        SetShown(Leaderboard, false);
        _waitingPanel?.SetActive(false);
        _winScreen?.SetActive(false);
        _joystickPanel?.SetActive(false);
        ShowReplayParts();
        _loseScreen?.SetActive(true);
        _stats?.Finish();
        _loseCard?.Enter();
    }

    public void ShowWinScreen()
    {
        SetShown(ArrowPointersView, false);
        SetShown(Leaderboard, false);
        _waitingPanel?.SetActive(false);
        _joystickPanel?.SetActive(false);
        _loseScreen?.SetActive(false);
        ShowReplayParts();
        _winScreen?.SetActive(true);
        _stats?.Finish();
        _winCard?.Enter();
    }

    /// <summary>A replay's end card says so and offers no replay of itself; a host that records offers the recording.</summary>
    private void ShowReplayParts()
    {
        bool watch = Engine.CanWatchReplay && !Engine.IsReplay;
        foreach (var b in _watchReplayButtons) b.SetActive(watch);
        foreach (var m in _replayMarks) m.SetActive(Engine.IsReplay);
    }

    public void GoLobbyButtonPressed() => GetSceneLoader().GoLobby();

    public void RestartButtonPressed() => GetSceneLoader().RestartLevel();

    public void NextLevelButtonPressed() => GetSceneLoader().LoadNextLevel();

    public void WatchReplayButtonPressed() => Engine.RequestWatchReplay();

    /// <summary>The end screens answer the keyboard too: Enter takes the screen's main choice, Escape the lobby.</summary>
    protected override void OnFrame()
    {
        var input = Engine.Input;
        // With a button in focus Enter presses that button instead (the event system does it).
        if (input.WasPressed(Key.Enter) && Engine.FindObjectOfType<EventSystem>()?.Selected is not null) return;
        if (IsShown(_winScreen))
        {
            if (input.WasPressed(Key.Enter)) NextLevelButtonPressed();
            else if (input.WasBackPressed) GoLobbyButtonPressed();
        }
        else if (IsShown(_loseScreen))
        {
            if (input.WasPressed(Key.Enter)) RestartButtonPressed();
            else if (input.WasBackPressed) GoLobbyButtonPressed();
        }
    }

    private IEnumerator<Wait> WaitingEvent(float waiting)
    {
        _waitingPanel?.SetActive(true);
        SetShown(ArrowPointersView, false);
        var label = _waitingText;
        var startScale = label?.Transform.LocalScale ?? Vec3.One;
        int i = (int)waiting;
        while (i > 0)
        {
            if (label is not null) label.Text = i.ToString(CultureInfo.InvariantCulture);
            float t = 0f;
            do
            {
                float dt = Engine.Time.DeltaTime;
                t += dt;
                if (label is not null) label.Transform.LocalScale -= Vec3.One * (dt / 3f);
                yield return Wait.NextFrame;
            } while (t <= 1f);
            if (label is not null) label.Transform.LocalScale = startScale;
            i--;
        }
        _waitingPanel?.SetActive(false);
        SetShown(ArrowPointersView, true);
        SetShown(Leaderboard, true);
    }

    private SceneLoader GetSceneLoader() =>
        _sceneLoader ?? throw new InvalidOperationException("The UIController has no scene loader; Init was not called.");

    private static bool IsShown(SceneObject? panel) => panel is not null && panel.IsAlive && panel.ActiveInHierarchy;

    private static void SetShown(Component? component, bool shown)
    {
        if (component.Exists()) component.SceneObject.SetActive(shown);
    }
}
