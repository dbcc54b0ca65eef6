namespace Swarmhold.Game.Flow;

/// <summary>The level clock and the decision of the level's end.</summary>
public sealed class LevelEvents : Component
{
    internal float _gameTimer;

    public void Init(UIController ui, BasesController basesController, CameraFollower camera) => throw new NotImplementedException();
    public void CheckForEndgame() => throw new NotImplementedException();
    public void PlayerLose() => throw new NotImplementedException();
}
