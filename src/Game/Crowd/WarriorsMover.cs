namespace Swarmhold.Game.Crowd;

/// <summary>Keeps a leader's warriors in formation and shows the army size.</summary>
public sealed class WarriorsMover : Component
{
    internal UiText? _warriorsAmountText;
    internal AnimationCurve? _textScalingCurve;
    internal float _movementSpeed = 0.45f;

    public void Init(Character character, SceneObject mainCharacter, float movementSpeed, List<SceneObject> points) => throw new NotImplementedException();
    public void AddWarrior(SceneObject newWarrior) => throw new NotImplementedException();
    public void RemoveWarrior(SceneObject warrior) => throw new NotImplementedException();
    public List<WarriorMob> GetWarriorsList() => throw new NotImplementedException();
    public int GetWarriorsAmount() => throw new NotImplementedException();
    public Vec2 GetRandomOffset(int i) => throw new NotImplementedException();
}
