namespace Swarmhold.Platform.Animation;

/// <summary>
/// Poses every runnable rig once a frame. A big list of rigs that each touch only their own
/// object and its children is split over the engine's pass threads; any other rig poses after
/// them, on the frame's thread, in list order. A rig that fails is logged and the rest go on.
/// </summary>
internal sealed class RigPass(EngineLog log) : IRangeJob
{
    private const int RunLength = 256;

    private List<AnimationRig>? _rigs;
    private float _delta;
    private bool _split;
    private bool _sharedWaiting;
    private readonly object _failuresLock = new();
    private readonly List<(AnimationRig Rig, Exception Error)> _failures = new(4);

    public void Run(List<AnimationRig> rigs, float delta, FrameWorkers? workers)
    {
        _rigs = rigs;
        _delta = delta;
        _split = workers is not null && rigs.Count >= FrameWorkers.SplitFrom;
        _sharedWaiting = false;
        try
        {
            if (!_split)
            {
                ((IRangeJob)this).Run(0, rigs.Count);
                return;
            }
            workers!.For(rigs.Count, RunLength, this);
            ReportFailures();
            if (!_sharedWaiting) return;
            for (int i = 0; i < rigs.Count; i++)
            {
                var rig = rigs[i];
                if (!rig.PosesOnItsOwn) Pose(rig);
            }
            ReportFailures();
        }
        finally
        {
            _rigs = null;
        }
    }

    void IRangeJob.Run(int from, int to)
    {
        var rigs = _rigs!;
        // One guard around the whole run, not one a rig: a rig that fails is noted and the run
        // goes on from the next one.
        for (int i = from; i < to && i < rigs.Count;)
        {
            try
            {
                for (; i < to && i < rigs.Count; i++)
                {
                    // A rig reads itself, its animator, then the animator's parameters: one link per stage.
                    if (i + 12 < to) Prefetch.Object(rigs[i + 12]);
                    if (i + 8 < to) Prefetch.Object(rigs[i + 8].Animator);
                    if (i + 4 < to) Prefetch.Object(rigs[i + 4].Animator?.ParameterBlock);
                    var rig = rigs[i];
                    if (_split && !rig.PosesOnItsOwn)
                    {
                        _sharedWaiting = true;
                        continue;
                    }
                    if (rig.IsRunnable) rig.Pose(_delta);
                }
            }
            catch (Exception e)
            {
                lock (_failuresLock) _failures.Add((rigs[i], e));
                i++;
            }
        }
        if (!_split) ReportFailures();
    }

    private void Pose(AnimationRig rig)
    {
        if (!rig.IsRunnable) return;
        try { rig.Pose(_delta); }
        catch (Exception e)
        {
            lock (_failuresLock) _failures.Add((rig, e));
        }
    }

    private void ReportFailures()
    {
        if (_failures.Count == 0) return;
        foreach (var (rig, error) in _failures) log.Error($"{rig.GetType().Name}.Pose failed: {error}");
        _failures.Clear();
    }
}
