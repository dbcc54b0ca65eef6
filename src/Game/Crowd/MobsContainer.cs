namespace Swarmhold.Game.Crowd;

/// <summary>The mobs in play and the pool of taken ones, oldest first.</summary>
public sealed class MobsContainer
{
    public const string MOB_TAG = "Mob";

    internal List<SceneObject> _mobs = new();
    internal readonly List<SceneObject> _deactivatedMobs = new();
    internal MobsMovement? _mobsMovement;

    /// <summary>Takes every active object tagged "Mob" into play, in scene order.</summary>
    public void Init(MobsMovement mobsMovement)
    {
        _mobsMovement = mobsMovement;
        var found = mobsMovement.Engine.FindObjectsWithTag(MOB_TAG);
        _mobs = new List<SceneObject>(found.Count);
        _mobs.AddRange(found);
        // Every mob may end up in the pool.
        _deactivatedMobs.EnsureCapacity(found.Count);
    }

    /// <summary>Mobs in play strictly closer than <paramref name="range"/>, busy ones included; a fresh list.</summary>
    public List<SceneObject> GetMobsInRange(Vec3 position, float range)
    {
        var result = new List<SceneObject>(8);
        GetMobsInRange(position, range, result);
        return result;
    }

    /// <summary>Same query into a list the caller keeps, so a per-frame search allocates nothing.</summary>
    public void GetMobsInRange(Vec3 position, float range, List<SceneObject> results)
    {
        results.Clear();
        float rangeSq = range * range;
        for (int i = 0; i < _mobs.Count; i++)
        {
            var mob = _mobs[i];
            if (Vec3.DistanceSquared(mob.Transform.Position, position) < rangeSq) results.Add(mob);
        }
    }

    public void AddBusyMob(SceneObject mob)
    {
        var m = mob.GetComponent<Mob>();
        if (m is null) return;
        m.IsBusy = true;
        m.SetRunningOut();
    }

    public void RemoveBusyMob(SceneObject mob)
    {
        var m = mob.GetComponent<Mob>();
        if (m is null) return;
        m.IsBusy = false;
        m.SetWalking();
    }

    /// <summary>The mob is taken out of play; harmless when it already is.</summary>
    public void RemoveBot(SceneObject mob)
    {
        var m = mob.GetComponent<Mob>();
        if (m is not null) m.IsTaken = true;
        _mobs.Remove(mob);
    }

    /// <summary>A random mob in play that is not busy; none when there is no such mob.</summary>
    public SceneObject? GetRandomNotBusyMob()
    {
        // Drawing blindly would never end when every mob is busy (or none is left).
        bool anyFree = false;
        for (int i = 0; i < _mobs.Count && !anyFree; i++)
            anyFree = _mobs[i].GetComponent<Mob>() is { IsBusy: false };
        if (!anyFree) return null;

        var random = (_mobsMovement?.Engine ?? Engine.Current)!.Random;
        while (true)
        {
            var mob = _mobs[random.Range(0, _mobs.Count)];
            if (mob.GetComponent<Mob>() is { IsBusy: false }) return mob;
        }
    }

    /// <summary>The live list of mobs in play, not a copy.</summary>
    public List<SceneObject> GetMobsList() => _mobs;

    /// <summary>The mobs switched off and waiting to come back, oldest first.</summary>
    public IReadOnlyList<SceneObject> GetPooledMobs() => _deactivatedMobs;

    /// <summary>Pools a taken mob whose object the caller has already switched off.</summary>
    public void DeactivateMob(SceneObject mob) => _deactivatedMobs.Add(mob);

    /// <summary>Brings the oldest pooled mob back one unit above a place of death; nothing when the pool is empty.</summary>
    public void RecreateMobFromKiledWarrior(Vec3 position)
    {
        if (_deactivatedMobs.Count == 0) return;
        var mob = _deactivatedMobs[0];
        mob.SetActive(true);
        mob.Transform.Position = position + new Vec3(0, 1, 0);
        // A body keeps the push it had when it was switched off; a mob comes back standing still.
        if (mob.GetComponent<Rigidbody>() is { } body) body.Velocity = Vec3.Zero;
        _deactivatedMobs.RemoveAt(0);
        _mobs.Add(mob);
        _mobsMovement?.AddMob(mob);
    }
}
