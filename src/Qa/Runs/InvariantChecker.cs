using System.Globalization;
using System.Numerics;
using Swarmhold.Game.RunSummary;

namespace Swarmhold.Qa.Runs;

/// <summary>
/// Checks the game's invariants after every frame and stops at the first breach, which it logs as
/// an error with the frame number and the state it saw: the mob objects of a level stay the same
/// in number; each mob is in exactly one of the states free, busy, taken or pooled; no army passes
/// 49 nor falls below its formation; a fallen or beaten leader is off and parked; nothing has a
/// NaN or infinite position or rotation; shots in flight stay few and on the ground; nothing else
/// wrote an error to the log (that is where exceptions from hooks and routines end up).
/// </summary>
internal sealed class InvariantChecker
{
    private const float PARKED = 50000f;
    private const float BOUNDS_MARGIN = 1f;
    private const float SHOT_MARGIN = 12f;
    /// <summary>A shot lives 0.4 s and a shooter fires at most every 0.1 s or so: a few each at once.</summary>
    private const int SHOTS_PER_SHOOTER = 8;
    private const int SHOTS_SLACK = 32;

    private readonly SceneProbe _ownProbe = new();
    private int _loadCount = -1;
    private int _mobTotal;
    private int _errorsSeen;
    private MobsContainer? _container;
    private readonly Dictionary<SceneObject, int> _mobIndex = new(2048);
    private int[] _inPlay = new int[256];
    private int[] _inPool = new int[256];

    public int Violations { get; private set; }
    /// <summary>The first breach: what was wrong and the state at that frame; none while all holds.</summary>
    public string? Breach { get; private set; }
    public int BreachFrame { get; private set; } = -1;
    public long FramesChecked { get; private set; }

    /// <summary>For tests and tools that keep no probe of their own.</summary>
    public void Check(Engine engine)
    {
        _ownProbe.Refresh(engine);
        Check(engine, _ownProbe);
    }

    /// <summary>Throws with the breach when one was found, so a test fails with the reason.</summary>
    public void ThrowIfBroken()
    {
        if (Breach is not null) throw new InvalidOperationException(Breach);
    }

    public void Check(Engine engine, SceneProbe probe)
    {
        if (Breach is not null) return;
        FramesChecked++;
        probe.Refresh(engine);

        // Errors first: anything that threw inside the frame has been logged there.
        if (engine.Log.Errors > _errorsSeen)
        {
            Report(engine, probe, "the log has an error: " + LastError(engine));
            return;
        }

        if (probe.LoadCount != _loadCount)
        {
            _loadCount = probe.LoadCount;
            _mobTotal = CountMobObjects(engine);
            _container = null;
            _mobIndex.Clear();
        }
        if (!CheckObjects(engine, probe)) return;
        if (!probe.IsLevel) return;

        if (!CheckMobStates(engine, probe)) return;
        CheckLeaders(engine, probe);
    }

    private bool CheckObjects(Engine engine, SceneProbe probe)
    {
        var objects = engine.Objects;
        int mobs = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            if (o.Tag == MobsContainer.MOB_TAG) mobs++;
            var t = o.Transform;
            if (!Finite(t.LocalPosition) || !Finite(t.LocalRotation))
                return Report(engine, probe, $"{o.Name} has position {t.LocalPosition} and rotation {t.LocalRotation}, not finite");
        }
        if (mobs != _mobTotal)
            return Report(engine, probe, $"the level started with {_mobTotal} mobs and now has {mobs}");
        return true;
    }

    private bool CheckMobStates(Engine engine, SceneProbe probe)
    {
        if (_container is null)
        {
            // The container is handed to the bases on the level's first frame.
            for (int i = 0; i < probe.Bases.Count && _container is null; i++)
                if (probe.Bases[i].Exists()) _container = probe.Bases[i].GetMobsContainer();
            if (_container is null) return true;
            _mobIndex.Clear();
            for (int i = 0; i < probe.Mobs.Count; i++) _mobIndex[probe.Mobs[i].SceneObject] = i;
            if (_inPlay.Length < probe.Mobs.Count)
            {
                _inPlay = new int[probe.Mobs.Count];
                _inPool = new int[probe.Mobs.Count];
            }
        }

        int n = probe.Mobs.Count;
        Array.Clear(_inPlay, 0, n);
        Array.Clear(_inPool, 0, n);
        var play = _container.GetMobsList();
        for (int i = 0; i < play.Count; i++)
        {
            if (!_mobIndex.TryGetValue(play[i], out int k))
                return Report(engine, probe, $"{play[i].Name} is in play but is not one of the level's mobs");
            _inPlay[k]++;
        }
        var pool = _container.GetPooledMobs();
        for (int i = 0; i < pool.Count; i++)
        {
            if (!_mobIndex.TryGetValue(pool[i], out int k))
                return Report(engine, probe, $"{pool[i].Name} is pooled but is not one of the level's mobs");
            _inPool[k]++;
        }

        for (int k = 0; k < n; k++)
        {
            var m = probe.Mobs[k];
            bool on = m.SceneObject.ActiveSelf;
            int inPlay = _inPlay[k], inPool = _inPool[k];
            // Free and busy: in play once, not taken, on. Taken: in no list, on. Pooled: in the pool once, off.
            bool ok = inPlay == 1
                ? inPool == 0 && !m.IsTaken && on
                : inPlay == 0 && m.IsTaken && (inPool == 0 ? on : inPool == 1 && !on);
            if (!ok)
                return Report(engine, probe,
                    $"{m.SceneObject.Name} is in no single mob state: in play {inPlay}x, pooled {inPool}x, busy {m.IsBusy}, taken {m.IsTaken}, on {on}");
        }
        return true;
    }

    private void CheckLeaders(Engine engine, SceneProbe probe)
    {
        var walls = engine.Physics.Walls;
        int shooters = 0, shots = 0;
        foreach (var c in probe.Characters)
        {
            if (!c.Exists()) continue;
            var name = c.SceneObject.Name;
            if (c.GetCurrentWarriorsAmount() > 49) { Report(engine, probe, $"{name} has an army of {c.GetCurrentWarriorsAmount()}, above 49"); return; }
            var formation = c.GetComponent<WarriorsMover>()?.GetWarriorsAmount() ?? 0;
            if (formation > c.GetCurrentWarriorsAmount())
            {
                Report(engine, probe, $"{name} has {formation} warriors in formation but an army count of {c.GetCurrentWarriorsAmount()}");
                return;
            }
            shooters += 1 + formation;
            var p = c.Transform.Position;
            var home = c.GetThisBase();
            if (!c.SceneObject.ActiveSelf)
            {
                if (p.X != PARKED || p.Y != PARKED || p.Z != PARKED)
                {
                    Report(engine, probe, $"{name} is down but stands at {p}, not parked");
                    return;
                }
            }
            else if (home is not null && home.Exists() && !home.IsActive())
            {
                Report(engine, probe, $"{name} is still up although its base has fallen");
                return;
            }
            else if (walls is { } w && (p.X < w.Min.X - BOUNDS_MARGIN || p.X > w.Max.X + BOUNDS_MARGIN
                                        || p.Z < w.Min.Y - BOUNDS_MARGIN || p.Z > w.Max.Y + BOUNDS_MARGIN))
            {
                Report(engine, probe, $"{name} left the ground at {p}");
                return;
            }
        }

        foreach (var c in probe.Characters)
        {
            if (!c.Exists()) continue;
            if (!CheckShots(engine, probe, c.GetComponent<Shooter>(), walls, ref shots)) return;
            var warriors = c.GetWarriorsList();
            for (int i = 0; i < warriors.Count; i++)
                if (warriors[i].Exists() && !CheckShots(engine, probe, warriors[i].GetShooter(), walls, ref shots)) return;
        }
        int cap = shooters * SHOTS_PER_SHOOTER + SHOTS_SLACK;
        if (shots > cap) Report(engine, probe, $"{shots} shots are in flight, above {cap} for {shooters} shooters");
    }

    private bool CheckShots(Engine engine, SceneProbe probe, Shooter? s, (Vector2 Min, Vector2 Max)? walls, ref int shots)
    {
        if (s is null) return true;
        var bullets = s.GetShotsInFlight();
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            if (!b.Exists()) continue;
            shots++;
            var p = b.Transform.Position;
            if (walls is { } w && (p.X < w.Min.X - SHOT_MARGIN || p.X > w.Max.X + SHOT_MARGIN
                                   || p.Z < w.Min.Y - SHOT_MARGIN || p.Z > w.Max.Y + SHOT_MARGIN))
                return Report(engine, probe, $"a shot of {s.SceneObject.Name} flew off the ground to {p}");
        }
        return true;
    }

    private int CountMobObjects(Engine engine)
    {
        var objects = engine.Objects;
        int n = 0;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive && objects[i].Tag == MobsContainer.MOB_TAG) n++;
        return n;
    }

    private bool Report(Engine engine, SceneProbe probe, string problem)
    {
        Violations++;
        BreachFrame = engine.Time.FrameCount;
        Breach = $"frame {BreachFrame} ({engine.Time.Time:0.00} s, scene {engine.Scenes.ActiveSceneName}): {problem}; state: {State(probe)}";
        engine.Log.Error("Invariant broken: " + Breach);
        _errorsSeen = engine.Log.Errors;
        return false;
    }

    private static string State(SceneProbe probe)
    {
        probe.CountMobs(out int free, out int busy, out int taken, out int pooled);
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"mobs {free} free, {busy} busy, {taken} taken, {pooled} pooled");
        foreach (var c in probe.Characters)
        {
            if (!c.Exists()) continue;
            sb.Append(CultureInfo.InvariantCulture, $"; team {c.GetTeamID()} army {c.GetCurrentWarriorsAmount()}, leader {(c.SceneObject.ActiveSelf ? "up" : "down")} at {c.Transform.Position}");
        }
        return sb.ToString();
    }

    private static string LastError(Engine engine)
    {
        var recent = engine.Log.Recent;
        for (int i = recent.Count - 1; i >= 0; i--)
            if (recent[i].Level == LogLevel.Error) return recent[i].Text;
        return engine.Log.FirstError ?? "(unknown)";
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
