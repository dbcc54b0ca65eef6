namespace Swarmhold.Game.Crowd;

/// <summary>Makes the visible free mobs wander, pass after pass.</summary>
public sealed class MobsMovement : Component
{
    internal readonly List<Mob> _mobs = new();

    public void Init(List<SceneObject> mobs) => throw new NotImplementedException();
    public void AddMob(SceneObject newMob) => throw new NotImplementedException();
}
