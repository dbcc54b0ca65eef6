namespace Swarmhold.Game.Flow;

/// <summary>Leaves the level (next, restart, lobby) behind a fade to black.</summary>
public sealed class SceneLoader : Component
{
    public void Init(UiImage overlay) => throw new NotImplementedException();
    public void ToTransparentOverlay(Action? callback) => throw new NotImplementedException();
    public void LoadNextLevel() => throw new NotImplementedException();
    public void RestartLevel() => throw new NotImplementedException();
    public void GoLobby() => throw new NotImplementedException();
}
