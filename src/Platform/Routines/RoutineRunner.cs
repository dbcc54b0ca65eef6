/*
 * Steps iterator-based routines and keeps the live ones in one list, in start order. Start runs a
 * body straight away up to its first unmet wait; ResumeAll then visits the list, advances those
 * whose wait is over, and ends with Compact. Stopping only clears IsRunning, so a stopped entry
 * stays listed until Compact disposes its body and drops it. Exceptions from a body, condition or
 * dispose are logged and end that routine alone.
 */
namespace Swarmhold.Platform.Routines;

/// <summary>Runs timed routines: started at once, resumed once per frame after the frame hooks.</summary>
public sealed class RoutineRunner
{
    /// <summary>
    /// Seconds of slack for rounding in the clock: with ResumeAt at 2.0, a frame at 1.9999995
    /// already resumes instead of waiting one more.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly Engine _engine;
    private readonly List<RoutineHandle> _running = new(256);

    internal RoutineRunner(Engine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            // Counted one by one, since stopped entries stay in the list until Compact.
            int n = 0;
            foreach (var r in _running) if (r.IsRunning) n++;
            return n;
        }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body) => Start(owner, body, unkept: false);

    /// <summary>
    /// Starts a routine whose handle nobody gets: its handle goes back to a free list when the
    /// routine ends, so routines started every frame allocate no handle.
    /// </summary>
    internal void StartUnkept(Component owner, IEnumerator<Wait> body) => Start(owner, body, unkept: true);

    /// <summary>Room for this many more routines at once, and their handles, made ahead of play.</summary>
    internal void MakeRoom(int count)
    {
        _running.EnsureCapacity(_running.Count + count);
        _freeHandles.EnsureCapacity(_freeHandles.Count + count);
        while (_freeHandles.Count < count) _freeHandles.Push(new RoutineHandle());
    }

    private RoutineHandle Start(Component owner, IEnumerator<Wait> body, bool unkept)
    {
        RoutineHandle handle;
        if (unkept && _freeHandles.Count > 0)
        {
            // A reused handle still carries its last run's values, so each is set again here;
            // Unkept is set below for both branches.
            handle = _freeHandles.Pop();
            handle.Owner = owner;
            handle.Body = body;
            handle.Current = default;
            handle.WaitStartFrame = 0;
            handle.ResumeAt = 0;
            handle.IsRunning = true;
        }
        else
        {
            handle = new RoutineHandle(owner, body);
        }
        handle.Unkept = unkept;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            handle.IsRunning = false;
            _engine.Log.Warning($"Routine of {owner.GetType().Name} not started: {owner.SceneObject.Name} is inactive.");
            DisposeQuietly(handle);
            Release(handle);
            return handle;
        }
        // Listed before its first step, so a StopAllOf called from within that step finds it too.
        _running.Add(handle);
        Advance(handle);
        return handle;
    }

    /// <summary>
    /// The body's finally blocks run later, in Compact, not during this call.
    /// </summary>
    internal void Stop(RoutineHandle handle) => handle.IsRunning = false;

    internal void StopAllOf(Component owner)
    {
        foreach (var r in _running)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _running)
            if (r.IsRunning && r.Owner.SceneObject == obj) r.IsRunning = false;
    }

    /// <summary>Steps the routine until it waits on something not yet satisfied, or ends.</summary>
    private void Advance(RoutineHandle r)
    {
        while (r.IsRunning)
        {
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                r.IsRunning = false;
                _engine.Log.Error($"Routine of {r.Owner.GetType().Name} on {r.Owner.SceneObject.Name} failed: {e}");
                return;
            }
            // The body may have stopped its own routine during MoveNext; the wait it yielded is
            // then ignored.
            if (!more || !r.IsRunning)
            {
                r.IsRunning = false;
                return;
            }
            r.Current = r.Body.Current;
            // ResumeAll skips entries stamped with the current frame: a routine stepped in frame 7
            // resumes in frame 8 at the earliest.
            r.WaitStartFrame = _engine.FrameSerial;
            if (r.Current.Kind == Wait.WaitKind.Seconds)
                r.ResumeAt = _engine.Time.Time + r.Current.Duration;
            // A condition already false costs no frame: the loop takes the next step at once.
            if (r.Current.Kind == Wait.WaitKind.While && !Holds(r))
                continue;
            return;
        }
    }

    private bool Holds(RoutineHandle r)
    {
        try
        {
            return r.Current.Condition!();
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            _engine.Log.Error($"Routine condition of {r.Owner.GetType().Name} failed: {e}");
            // True means still waiting, so neither caller steps the failed routine again.
            return true;
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started meanwhile wait for later frames.</summary>
    internal void ResumeAll()
    {
        long frame = _engine.FrameSerial;
        double now = _engine.Time.Time;
        // Indexed with a live Count because Advance may start routines, which append to this list;
        // a foreach would throw.
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsRunning || r.WaitStartFrame >= frame) continue;
            bool ready = r.Current.Kind switch
            {
                Wait.WaitKind.NextFrame => true,
                Wait.WaitKind.Seconds => now >= r.ResumeAt - TimeEpsilon,
                _ => !Holds(r),
            };
            // Checked again because the condition itself may have stopped the routine.
            if (ready && r.IsRunning) Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        // Next slot to keep: with A, C running and B stopped between them, C moves to slot 1, w
        // ends at 2 and the last slot is cut.
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.IsRunning) _running[w++] = r;
            else
            {
                // Must precede Release, which clears Body and makes the handle available to new
                // starts.
                DisposeQuietly(r);
                Release(r);
            }
        }
        if (w < _running.Count) _running.RemoveRange(w, _running.Count - w);
    }

    private readonly Stack<RoutineHandle> _freeHandles = new(64);

    private void Release(RoutineHandle r)
    {
        // A caller may still hold a kept handle, so only unkept ones are reused.
        if (!r.Unkept) return;
        r.Unkept = false;
        r.Body = null!;
        _freeHandles.Push(r);
    }

    /// <summary>Runs the routine's finally blocks; a failure there is logged, never thrown.</summary>
    private void DisposeQuietly(RoutineHandle r)
    {
        try
        {
            r.Body.Dispose();
        }
        catch (Exception e)
        {
            _engine.Log.Error($"Stopping a routine of {r.Owner.GetType().Name} failed: {e}");
        }
    }

    internal void StopForDestroyed()
    {
        // Only flags them; the next Compact disposes their bodies.
        foreach (var r in _running)
            if (r.IsRunning && !r.Owner.SceneObject.IsAlive) r.IsRunning = false;
    }
}
