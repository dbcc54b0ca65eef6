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

    public void Init(SceneLoader sceneLoader) => throw new NotImplementedException();
    public UiImage GetOverlayImage() => throw new NotImplementedException();
    public void EnableWaitingPanel(float waiting) => throw new NotImplementedException();
    public void ShowLoseScreen() => throw new NotImplementedException();
    public void ShowWinScreen() => throw new NotImplementedException();
    public void GoLobbyButtonPressed() => throw new NotImplementedException();
    public void RestartButtonPressed() => throw new NotImplementedException();
    public void NextLevelButtonPressed() => throw new NotImplementedException();
}
