namespace Swarmhold.Game.Hud;

/// <summary>Moves the main camera after the player, pulling back as the army grows.</summary>
public sealed class CameraFollower : Component
{
    internal Vec3 _movementOffset;
    internal float _followingSpeed = 5f;
    internal float _maxScalePower = 10f;

    public void SetFollowing(SceneObject? target, bool isBaseEndgameTarget) => throw new NotImplementedException();
    public void SetLerpData(int maxAmount) => throw new NotImplementedException();
    public void UpdateScaleLevel(int value) => throw new NotImplementedException();
    public void TargetToFighting(SceneObject target) => throw new NotImplementedException();
    public void StopFighting() => throw new NotImplementedException();
    public void EndGame() => throw new NotImplementedException();
}
