namespace Swarmhold.Platform;

public sealed partial class Engine
{
    /// <summary>Fixed steps run in this frame (tests and the debug overlay read it).</summary>
    public int FixedStepsThisFrame { get; private set; }

    /// <summary>
    /// One frame: clock, first frames, fixed steps, frame hooks, routines, animation, late hooks,
    /// visibility, UI layout; then pending destroys and a pending scene load.
    /// </summary>
    public void Step(float realSeconds)
    {
        _current = this;
        FrameSerial++;
        var clock = Time;

        // 1. clock and input
        // A clock hiccup (negative or undefined) counts as no time at all, never as time running back.
        float real = realSeconds > 0f ? MathF.Min(realSeconds, FrameClock.MaxDelta) : 0f;
        float scale = !clock.Paused && clock.TimeScale > 0f && float.IsFinite(clock.TimeScale) ? clock.TimeScale : 0f;
        float delta = real * scale;
        clock.UnscaledDeltaTime = real;
        clock.UnscaledTime += real;
        clock.FrameDelta = delta;
        clock.DeltaTime = delta;
        clock.Time += delta;
        Input.BeginFrame(real);
        Social.OnFrame();

        // 2. first frames
        FlushLoads();
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsLoaded || !c.SceneObject.ActiveInHierarchy) continue;
            c.IsStarted = true;
            if ((c.Hooks & Hook.FirstFrame) != 0) Invoke(c, Hook.FirstFrame);
        }
        CompactPendingStart();

        // 3. fixed steps
        FixedStepsThisFrame = 0;
        clock.FixedAccumulator += delta;
        float fixedStep = clock.FixedDeltaTime;
        while (clock.FixedAccumulator >= fixedStep - 1e-7)
        {
            clock.FixedAccumulator -= fixedStep;
            clock.InFixedStep = true;
            clock.DeltaTime = fixedStep;
            RunHook(_physics, Hook.PhysicsStep);
            Physics.Step(fixedStep);
            clock.InFixedStep = false;
            clock.DeltaTime = delta;
            FixedStepsThisFrame++;
        }
        if (clock.FixedAccumulator < 0) clock.FixedAccumulator = 0;

        // 4. frame hooks
        RunHook(_frame, Hook.Frame);

        // 5. routines
        Routines.ResumeAll();

        // 6. animation
        for (int i = 0; i < _rigs.Count; i++)
        {
            var rig = _rigs[i];
            if (!rig.IsStarted || rig.IsDestroyed || !rig.SceneObject.ActiveInHierarchy) continue;
            try { rig.Pose(delta); }
            catch (Exception e) { Log.Error($"{rig.GetType().Name}.Pose failed: {e}"); }
        }

        // 7. late hooks
        RunHook(_late, Hook.LateFrame);

        // 8. visibility, then the UI layout the host draws and routes pointers with
        UpdateVisibility();
        Ui.Layout(this);

        // 9. end of frame
        EndFrame();
    }

    private void RunHook(List<Component> list, Hook hook)
    {
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            Invoke(c, hook);
        }
    }

    private void CompactPendingStart()
    {
        int w = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c.IsStarted && !c.IsDestroyed) _pendingStart[w++] = c;
        }
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    private void UpdateVisibility()
    {
        for (int i = 0; i < _visibilityRenderers.Count; i++)
        {
            var r = _visibilityRenderers[i];
            if (r.IsDestroyed || !r.SceneObject.ActiveInHierarchy) continue;
            bool seen = false;
            for (int k = 0; k < _cameras.Count && !seen; k++)
            {
                var cam = _cameras[k];
                if (cam.IsDestroyed || !cam.SceneObject.ActiveInHierarchy) continue;
                seen = cam.Sees(r);
            }
            if (seen == r.IsVisible) continue;
            r.IsVisible = seen;
            // The object is seen while any of its renderers is: the hooks mark the first one
            // coming into view and the last one leaving it.
            var owner = r.SceneObject;
            owner.SeenRenderers += seen ? 1 : -1;
            if (owner.SeenRenderers != (seen ? 1 : 0)) continue;
            var comps = owner.Components;
            var hook = seen ? Hook.Shown : Hook.Hidden;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if ((c.Hooks & hook) != 0 && !c.IsDestroyed) Invoke(c, hook);
            }
        }
    }

    private void EndFrame()
    {
        QueueDueTimedDestroys();
        RunPendingDestroys();
        Time.FrameCount++;
        Scenes.ApplyPendingLoad();
    }

    private void QueueDueTimedDestroys()
    {
        for (int i = 0; i < _timedDestroys.Count; i++)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsAlive && Time.Time >= at - 1e-6) Destroy(obj);
        }
        _timedDestroys.RemoveAll(static e => !e.Obj.IsAlive || e.Obj.IsDestroyPending);
    }

    private void RunPendingDestroys()
    {
        // Destroying can queue more (OnRemoved of a shooter destroys its projectiles).
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_componentsRemoved) CompactComponentLists();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLoaded && (c.Hooks & Hook.Removed) != 0) Invoke(c, Hook.Removed);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
            comps[i].OnDetachedInternal();
        }
        Routines.StopAllOn(obj);
        obj.IsAlive = false;
        t.DetachFromParentForDestroy();
        _componentsRemoved = true;
    }

    private void CompactComponentLists()
    {
        _componentsRemoved = false;
        Compact(_frame); Compact(_physics); Compact(_late); Compact(_focus); Compact(_debugDraw);
        Compact(_pendingStart); Compact(_pendingLoad);
        _rigs.RemoveAll(static r => r.IsDestroyed);
        _visibilityRenderers.RemoveAll(static r => r.IsDestroyed);
        _cameras.RemoveAll(static c => c.IsDestroyed);
        _objects.RemoveAll(static o => !o.IsAlive);
        Routines.StopForDestroyed();
    }

    private static void Compact(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    /// <summary>Destroys every object that is not kept across loads, at once.</summary>
    internal void UnloadSceneObjects()
    {
        // Destroys already asked for happen first, so a kept object that was to go still goes.
        RunPendingDestroys();
        // OnRemoved may create objects; those belong to the old scene too, so walk until none is left.
        for (int i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.IsAlive && !obj.KeepAcrossLoads && obj.Transform.Parent is null) DestroyNow(obj);
        }
        // Whatever OnRemoved asked to destroy goes with the scene; kept objects keep their timers.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        _timedDestroys.RemoveAll(static e => !e.Obj.IsAlive);
        CompactComponentLists();
        Physics.OnSceneUnloaded();
        Navigation.Clear();
        Ui.OnSceneUnloaded();
    }
}
