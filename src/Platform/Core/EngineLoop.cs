namespace Swarmhold.Platform.Core;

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
            if (c.IsStarted || c.IsDestroyed || !c.IsLoaded || !c.OwnerActive) continue;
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
            RunHook(_physics.Items, Hook.PhysicsStep);
            Physics.Step(fixedStep);
            clock.InFixedStep = false;
            clock.DeltaTime = delta;
            FixedStepsThisFrame++;
        }
        if (clock.FixedAccumulator < 0) clock.FixedAccumulator = 0;

        // 4. frame hooks
        RunHook(_frame.Items, Hook.Frame);

        // 5. routines
        Routines.ResumeAll();

        // 6. animation
        var rigs = _rigs.Items;
        _rigPass.Run(rigs, delta, rigs.Count >= FrameWorkers.SplitFrom ? PassWorkers : null);

        // 7. late hooks
        RunHook(_late.Items, Hook.LateFrame);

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
            if (!c.IsRunnable) continue;
            Invoke(c, hook);
        }
    }

    private void CompactPendingStart()
    {
        int w = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsStarted || c.IsDestroyed) continue;
            // Most entries wait on inactive objects and stay where they are: no store for them.
            if (w != i) _pendingStart[w] = c;
            w++;
        }
        if (w < _pendingStart.Count) _pendingStart.RemoveRange(w, _pendingStart.Count - w);
    }

    private void UpdateVisibility()
    {
        var list = _visibilityRenderers.Items;
        if (list.Count == 0) return;
        int volumes = GatherViewVolumes();
        var poses = Poses;
        poses.Compute(list, _viewVolumes, volumes, FrameSerial, list.Count >= FrameWorkers.SplitFrom ? PassWorkers : null);
        int count = poses.Count;
        for (int i = 0; i < count; i++)
        {
            if (!poses.Changed(i)) continue;
            var r = poses.RendererAt(i);
            bool seen = poses.IsSeen(i);
            // A hook earlier in this loop may have switched this one off.
            if (seen == r.IsVisible || r.IsDestroyed || !r.OwnerActive) continue;
            r.IsVisible = seen;
            // The object is seen while any of its renderers is: the hooks mark the first one
            // coming into view and the last one leaving it.
            var owner = r.SceneObject;
            owner.SeenRenderers += seen ? 1 : -1;
            if (owner.SeenRenderers != (seen ? 1 : 0)) continue;
            var comps = owner.Components;
            var hook = seen ? Hook.Shown : Hook.Hidden;
            bool ran = false;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if ((c.Hooks & hook) != 0 && !c.IsDestroyed)
                {
                    Invoke(c, hook);
                    ran = true;
                }
            }
            // A hook may move or switch off a camera: the rest are tested against the new view.
            if (ran && ViewChanged(ref volumes)) poses.Retest(i + 1, _viewVolumes, volumes);
        }
    }

    /// <summary>Gathers the view volumes again; true when they differ from the ones the pass used.</summary>
    private bool ViewChanged(ref int volumes)
    {
        int before = volumes;
        if (_viewSnapshot.Length < before) _viewSnapshot = new ViewVolume[_viewVolumes.Length];
        Array.Copy(_viewVolumes, _viewSnapshot, before);
        volumes = GatherViewVolumes();
        if (volumes != before) return true;
        for (int k = 0; k < volumes; k++)
            if (!_viewVolumes[k].SameAs(in _viewSnapshot[k])) return true;
        return false;
    }

    private ViewVolume[] _viewSnapshot = new ViewVolume[4];

    private ViewVolume[] _viewVolumes = new ViewVolume[4];

    /// <summary>The frusta of the cameras that can see, in camera order; returns how many.</summary>
    private int GatherViewVolumes()
    {
        var cameras = _cameras.Items;
        if (_viewVolumes.Length < cameras.Count) _viewVolumes = new ViewVolume[cameras.Count];
        int n = 0;
        for (int k = 0; k < cameras.Count; k++)
        {
            var cam = cameras[k];
            if (cam.IsDestroyed || !cam.OwnerActive) continue;
            _viewVolumes[n++] = new ViewVolume(cam);
        }
        return n;
    }

    private void EndFrame()
    {
        QueueDueTimedDestroys();
        RunPendingDestroys();
        Time.FrameCount++;
        if (FrameEnded is { } ended)
        {
            try { ended(); }
            catch (Exception e) { Log.Error($"A frame-end listener failed: {e}"); }
        }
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
        bool recycle = obj.RecycleWhenDestroyed;
        if (recycle) NoteRecycledParts(obj);
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyNow(t.GetChild(i).SceneObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsLoaded && (c.Hooks & Hook.Removed) != 0) Invoke(c, Hook.Removed);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.IsDestroyed = true;
            c.OnDetachedInternal();
            _removedFrom |= c.HeldBy;
            // Not loaded or not started yet: it still waits in that queue.
            if (!c.IsStarted) _pendingStartHoldsDestroyed = true;
            if (!c.IsLoaded) _pendingLoadHoldsDestroyed = true;
        }
        Routines.StopAllOn(obj);
        obj.IsAlive = false;
        t.DetachFromParentForDestroy();
        if (obj.ObjectIndex < _firstRemovedObject) _firstRemovedObject = obj.ObjectIndex;
        _componentsRemoved = true;
        if (recycle)
        {
            obj.RecycleWhenDestroyed = false;
            _recycleAfterCompaction.Add(obj);
        }
    }

    /// <summary>Marks of the component lists that hold a destroyed component, so compaction walks only those.</summary>
    private uint _removedFrom;
    private bool _pendingStartHoldsDestroyed;
    private bool _pendingLoadHoldsDestroyed;
    private int _firstRemovedObject = int.MaxValue;

    private void CompactComponentLists()
    {
        _componentsRemoved = false;
        uint removed = _removedFrom;
        _removedFrom = 0;
        for (int i = 0; i < _registries.Count; i++) _registries[i].CompactIfHeld(removed);
        if (_pendingStartHoldsDestroyed) Compact(_pendingStart);
        if (_pendingLoadHoldsDestroyed)
        {
            Compact(_pendingLoad);
            // Entries moved down past the scan mark: look at all of them again.
            _loadScanFrom = 0;
        }
        _pendingStartHoldsDestroyed = false;
        _pendingLoadHoldsDestroyed = false;
        CompactObjects();
        Routines.StopForDestroyed();
        AdmitRecycled();
    }

    /// <summary>Closes the gaps left by destroyed objects, starting at the first one: the short-lived ones sit at the end.</summary>
    private void CompactObjects()
    {
        int from = _firstRemovedObject;
        _firstRemovedObject = int.MaxValue;
        if (from >= _objects.Count) return;
        int w = from;
        for (int i = from; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsAlive) continue;
            o.ObjectIndex = w;
            _objects[w++] = o;
        }
        _objects.RemoveRange(w, _objects.Count - w);
    }

    /// <summary>Removes destroyed components in one pass, keeping the order of the rest.</summary>
    private static void Compact<T>(List<T> list) where T : Component
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed) list[w++] = c;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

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
        Poses.Clear();
        Navigation.Clear();
        Ui.OnSceneUnloaded();
    }
}
