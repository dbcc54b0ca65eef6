using System.Diagnostics;
using System.Reflection;
using System.Runtime;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Content;
using Swarmhold.Game.Crowd;
using Swarmhold.Platform;

namespace Swarmhold.Bench;

/// <summary>
/// The stress level booted through the game's own loader, every leader given 49 warriors through
/// its base (the same call an AI leader's off-screen spawning makes), then stepped at fixed 1/60 s
/// frames. Each frame's <see cref="Engine.Step"/> is timed on its own and the figure is the median.
/// </summary>
internal sealed class StressScenario
{
    public const float Frame = 1f / 60f;
    public const int Seed = 20261222;

    private static readonly FieldInfo MobsField =
        typeof(Character).GetField("_mobsContainer", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("Character has no mobs container field");

    private readonly Engine _engine;
    private readonly List<Character> _leaders;
    private StepTimer _timer = new(0);
    private long _allocated;
    private int _measured;
    private int _allocatingFrames;

    /// <param name="dataDir">Where the engine keeps its files: the bench run's own folder.</param>
    public StressScenario(int freeMobs, string dataDir)
    {
        FreeMobs = freeMobs;
        _engine = StressLevel.Boot(freeMobs, Seed, dataDir);
        // The level is wired on its first frame.
        _engine.Step(Frame);
        _leaders = _engine.FindObjectsOfType<Character>(includeInactive: true);
        if (_leaders.Count != StressLevel.Teams) throw new InvalidOperationException($"stress level has {_leaders.Count} leaders");
        Arm();
        // Delivered warriors join their leader two frames after the base takes the mob.
        for (int i = 0; i < 3; i++) _engine.Step(Frame);
        if (MinWarriors() < StressLevel.WarriorsPerLeader)
            throw new InvalidOperationException($"a leader has only {MinWarriors()} warriors");
    }

    public int FreeMobs { get; }
    public Engine Engine => _engine;
    public double MedianMs => _timer.MedianMs();
    public double P95Ms => _timer.PercentileMs(0.95);
    public double AllocatedBytesPerFrame => _measured == 0 ? 0 : _allocated / (double)_measured;
    public int AllocatingFrames => _allocatingFrames;
    public int MeasuredFrames => _measured;

    private void Arm()
    {
        foreach (var leader in _leaders)
        {
            var mobs = (MobsContainer)MobsField.GetValue(leader)!;
            var home = leader.GetThisBase()!;
            while (leader.GetCurrentWarriorsAmount() < StressLevel.WarriorsPerLeader)
            {
                var mob = mobs.GetRandomNotBusyMob() ?? throw new InvalidOperationException("no free mob left to arm");
                home.StartCreatingWarrior(mob, leader, true);
                mobs.RemoveBot(mob);
            }
        }
    }

    public int MinWarriors()
    {
        int min = int.MaxValue;
        foreach (var l in _leaders) min = Math.Min(min, l.GetComponent<WarriorsMover>()!.GetWarriorsAmount());
        return min;
    }

    public int FightingLeaders()
    {
        int n = 0;
        foreach (var l in _leaders) if (l.IsActive() && l.IsFighting()) n++;
        return n;
    }

    public void WarmUp(int frames)
    {
        for (int i = 0; i < frames; i++) _engine.Step(Frame);
    }

    /// <summary>Frames stepped after the fixed warm-up until the compiler went quiet (see <see cref="WarmUpUntilCompiled"/>).</summary>
    public int ExtraWarmUpFrames { get; private set; }

    /// <summary>
    /// The fixed warm-up, then more frames until the runtime has compiled no method for
    /// <see cref="QuietFrames"/> frames and half a second. Hot methods are first run unoptimised
    /// and recompiled in the background once they prove hot; on a busy machine that can still be
    /// going on after the fixed warm-up, and frames measured then time code the game no longer runs
    /// a few seconds into a level.
    /// </summary>
    public void WarmUpUntilCompiled(int frames)
    {
        WarmUp(frames);
        long compiled = JitInfo.GetCompiledMethodCount();
        long quietSince = Stopwatch.GetTimestamp();
        int quiet = 0, extra = 0;
        while (extra < MaxExtraWarmUpFrames)
        {
            _engine.Step(Frame);
            extra++;
            long now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet = 0;
                quietSince = Stopwatch.GetTimestamp();
            }
            else if (++quiet >= QuietFrames && Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= 0.5) break;
        }
        ExtraWarmUpFrames = extra;
    }

    public const int QuietFrames = 1000;
    public const int MaxExtraWarmUpFrames = 30000;

    public void BeginMeasure(int frames)
    {
        _timer = new StepTimer(frames);
        _allocated = 0;
        _measured = 0;
        _allocatingFrames = 0;
    }

    public void Measure(int frames)
    {
        var engine = _engine;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(Frame);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            _timer.Add(t0, t1);
            _allocated += bytes;
            if (bytes > 0) _allocatingFrames++;
            _measured++;
        }
    }
}
