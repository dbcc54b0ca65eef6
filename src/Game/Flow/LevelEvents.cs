namespace Swarmhold.Game.Flow;

/// <summary>The level clock and the decision of the level's end.</summary>
public sealed class LevelEvents : Component
{
    public const string RESULT_WIN = "win";
    public const string RESULT_LOSE = "lose";
    public const string RESULT_LEAVE = "leave";

    internal UIController? _ui;
    internal BasesController? _basesController;
    internal CameraFollower? _camera;
    internal float _gameTimer;

    /// <summary>What happens in the level, told to the HUD and the level's figures.</summary>
    public LevelFeed Feed { get; } = new();

    public void Init(UIController ui, BasesController basesController, CameraFollower camera)
    {
        _ui = ui;
        _basesController = basesController;
        _camera = camera;
    }

    protected override void OnFrame() => _gameTimer += Engine.Time.DeltaTime;

    /// <summary>Called by a base that has just fallen: the win comes when only the player's base stands.</summary>
    public void CheckForEndgame()
    {
        var bases = Need(_basesController, "bases controller");
        if (bases.GetActiveBasesAmount() != 1) return;
        OnLastBaseStanding(bases.GetActiveBase());
    }

    /// <summary>The one base left standing, as the registry answered; none means the registry contradicts itself.</summary>
    internal void OnLastBaseStanding(Base? lastBase)
    {
        if (lastBase is null)
        {
            Engine.Log.Error("SOMETHING WRONG");
            return;
        }
        // The player lost already when their own base fell.
        if (!lastBase.IsPlayerBase()) return;

        Need(_ui, "UI").ShowWinScreen();
        Engine.Sound.Play(SoundId.Win);
        Need(_camera, "camera").EndGame();
        LevelEndedSendEvent(RESULT_WIN);
    }

    /// <summary>Called by the player's leader once its base is gone. The camera turns before the screen shows.</summary>
    public void PlayerLose()
    {
        var camera = Need(_camera, "camera");
        camera.SetFollowing(Need(_basesController, "bases controller").GetPlayerBase(), true);
        camera.EndGame();
        Need(_ui, "UI").ShowLoseScreen();
        Engine.Sound.Play(SoundId.Lose);
        LevelEndedSendEvent(RESULT_LOSE);
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused) LevelEndedSendEvent(RESULT_LEAVE);
    }

    private void LevelEndedSendEvent(string result)
    {
        var analytics = AnalyticsController.Instance;
        if (analytics is null) return;
        int counter = LevelReport.GetLevelsCounter(Engine);
        int scenes = Engine.Scenes.SceneCount;
        analytics.LevelFinish(new AnalyticsController.LevelFinishData(
            counter,
            LevelReport.GetLevelName(Engine, counter),
            "normal",
            LevelReport.GetLevelLoop(counter, scenes - 2),
            counter,
            false,
            result,
            (int)_gameTimer,
            100,
            0));
    }

    private static T Need<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"LevelEvents has no {what}; Init was not called.");
}
