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

    public void Init(SceneLoader sceneLoader)
    {
        _sceneLoader = sceneLoader;
        // Made ahead: the first fall in play allocates nothing either.
        Countdown.Stock(_spareCountdowns, 1);
    }

    public UiImage GetOverlayImage() =>
        _overlayImage ?? throw new InvalidOperationException("The UIController has no overlay image.");

    /// <summary>The countdown while the player's fallen leader waits to come back.</summary>
    public void EnableWaitingPanel(float waiting)
    {
        SetShown(Leaderboard, false);
        StartUnkeptRoutine(Countdown.Take(_spareCountdowns).For(this, waiting));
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

    private readonly Stack<Countdown> _spareCountdowns = new(2);

    // The count shows whole seconds, a few at most: its texts are made once.
    private static readonly string[] CountTexts = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static string CountText(int i) =>
        (uint)i < (uint)CountTexts.Length ? CountTexts[i] : i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The waiting panel while the player's leader is down: a count of whole seconds, each shrinking
    /// its label for a second, then the HUD back. Kept for the next fall, so a fall allocates nothing.
    /// </summary>
    private sealed class Countdown : ReusedRoutine<Countdown>
    {
        private UIController? _ui;
        private UiText? _label;
        private Vec3 _startScale;
        private int _left;
        private float _t;

        public Countdown For(UIController ui, float waiting)
        {
            _ui = ui;
            _left = (int)waiting;
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.NextFrame;
            var ui = _ui!;
            if (step == 0)
            {
                ui._waitingPanel?.SetActive(true);
                SetShown(ui.ArrowPointersView, false);
                _label = ui._waitingText;
                _startScale = _label?.Transform.LocalScale ?? Vec3.One;
                if (_left <= 0) return Finish(ui);
                StartSecond();
                Tick(ui);
                return true;
            }
            if (_t <= 1f)
            {
                Tick(ui);
                return true;
            }
            if (_label is not null) _label.Transform.LocalScale = _startScale;
            _left--;
            if (_left <= 0) return Finish(ui);
            StartSecond();
            Tick(ui);
            return true;
        }

        private void StartSecond()
        {
            if (_label is not null) _label.Text = CountText(_left);
            _t = 0f;
        }

        private void Tick(UIController ui)
        {
            float dt = ui.Engine.Time.DeltaTime;
            _t += dt;
            if (_label is not null) _label.Transform.LocalScale -= Vec3.One * (dt / 3f);
        }

        private static bool Finish(UIController ui)
        {
            ui._waitingPanel?.SetActive(false);
            SetShown(ui.ArrowPointersView, true);
            SetShown(ui.Leaderboard, true);
            return false;
        }

        protected override void Clear()
        {
            _ui = null;
            _label = null;
        }
    }

    private SceneLoader GetSceneLoader() =>
        _sceneLoader ?? throw new InvalidOperationException("The UIController has no scene loader; Init was not called.");

    /// <summary>
    /// ActiveInHierarchy takes in the parents too: a screen under a hidden parent counts as not
    /// shown, and its keys do nothing.
    /// </summary>
    private static bool IsShown(SceneObject? panel) => panel is not null && panel.IsAlive && panel.ActiveInHierarchy;

    private static void SetShown(Component? component, bool shown)
    {
        if (component.Exists()) component.SceneObject.SetActive(shown);
    }
}
