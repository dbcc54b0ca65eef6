namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// Checks the game's invariants while a run goes on: the mob total never changes within a level,
/// no army passes 49, the army count covers the warriors in formation, a fallen leader is parked,
/// nothing leaves the ground. A broken rule is logged once as an error.
/// </summary>
internal sealed class InvariantChecker
{
    private const int EVERY_FRAMES = 10;
    private const float PARKED = 50000f;

    private int _loadCount = -1;
    private int _mobTotal;
    private bool _reportedMobs, _reportedArmy, _reportedFormation, _reportedParked, _reportedBounds;

    public int Violations { get; private set; }

    public void Check(Engine engine, SceneProbe probe)
    {
        if (engine.Time.FrameCount % EVERY_FRAMES != 0) return;
        if (probe.LoadCount != _loadCount)
        {
            _loadCount = probe.LoadCount;
            _mobTotal = probe.AliveMobs;
        }
        if (!probe.IsLevel) return;

        int alive = probe.AliveMobs;
        if (alive != _mobTotal) Report(engine, ref _reportedMobs, $"the level started with {_mobTotal} mobs and now has {alive}");

        var walls = engine.Physics.Walls;
        foreach (var c in probe.Characters)
        {
            if (!c.Exists()) continue;
            var name = c.SceneObject.Name;
            if (c._botsAmount > 49) Report(engine, ref _reportedArmy, $"{name} has an army of {c._botsAmount}, above 49");
            var formation = c.GetComponent<WarriorsMover>()?.GetWarriorsAmount() ?? 0;
            if (formation > c._botsAmount)
                Report(engine, ref _reportedFormation, $"{name} has {formation} warriors in formation but an army count of {c._botsAmount}");
            var p = c.Transform.Position;
            if (!c.SceneObject.ActiveSelf)
            {
                if (p.X != PARKED || p.Y != PARKED || p.Z != PARKED)
                    Report(engine, ref _reportedParked, $"{name} is down but stands at {p}, not parked");
            }
            else if (walls is { } w && (p.X < w.Min.X - 1f || p.X > w.Max.X + 1f || p.Z < w.Min.Y - 1f || p.Z > w.Max.Y + 1f || !float.IsFinite(p.Y)))
            {
                Report(engine, ref _reportedBounds, $"{name} left the ground at {p}");
            }
        }
    }

    private void Report(Engine engine, ref bool reported, string problem)
    {
        Violations++;
        if (reported) return;
        reported = true;
        engine.Log.Error("Invariant broken: " + problem);
    }
}
