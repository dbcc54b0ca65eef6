namespace Swarmhold.Game.Crowd;

/// <summary>The mobs in play and the pool of taken ones, oldest first.</summary>
public sealed class MobsContainer
{
    internal List<SceneObject> _mobs = new();
    internal readonly List<SceneObject> _deactivatedMobs = new();
    internal MobsMovement? _mobsMovement;

    public void Init(MobsMovement mobsMovement) => throw new NotImplementedException();
    public List<SceneObject> GetMobsInRange(Vec3 position, float range) => throw new NotImplementedException();
    public void AddBusyMob(SceneObject mob) => throw new NotImplementedException();
    public void RemoveBusyMob(SceneObject mob) => throw new NotImplementedException();
    public void RemoveBot(SceneObject mob) => throw new NotImplementedException();
    /// <summary>A random mob in play that is not busy; none when there is no such mob.</summary>
    public SceneObject? GetRandomNotBusyMob() => throw new NotImplementedException();
    public List<SceneObject> GetMobsList() => throw new NotImplementedException();
    public void DeactivateMob(SceneObject mob) => throw new NotImplementedException();
    public void RecreateMobFromKiledWarrior(Vec3 position) => throw new NotImplementedException();
}
