using System.Numerics;

namespace Swarmhold.Platform.Core;

/// <summary>
/// One running game: clock, random generator, input, scenes, services and the frame loop.
/// Nothing is static, so many engines can run side by side.
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;

    /// <summary>Number of frames begun so far; a wait started between frames ends in the next one.</summary>
    internal long FrameSerial;

    private readonly List<SceneObject> _objects = new(1024);
    private readonly List<Component> _pendingLoad = new(256);
    private readonly List<Component> _pendingStart = new(256);
    private readonly List<IComponentRegistry> _registries = new();
    private readonly ComponentRegistry<Component> _frame;
    private readonly ComponentRegistry<Component> _physics;
    private readonly ComponentRegistry<Component> _late;
    private readonly ComponentRegistry<Component> _focus;
    private readonly ComponentRegistry<Component> _debugDraw;
    private readonly ComponentRegistry<AnimationRig> _rigs;
    private readonly ComponentRegistry<Renderer> _visibilityRenderers;
    private readonly ComponentRegistry<Camera> _cameras;
    private readonly ComponentRegistry<Canvas> _canvases;
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<(SceneObject Obj, double At)> _timedDestroys = new(256);
    private readonly Dictionary<Type, Component> _singletons = new();
    private readonly Dictionary<Type, object> _spares = new();
    private long _nextCreationIndex;
    private bool _componentsRemoved;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _frame = new(_registries, 512);
        _physics = new(_registries, 512);
        _late = new(_registries, 512);
        _focus = new(_registries, 16);
        _debugDraw = new(_registries, 64);
        _rigs = new(_registries, 512);
        _visibilityRenderers = new(_registries, 1024);
        _cameras = new(_registries, 4);
        _canvases = new(_registries, 8);
        Time = new FrameClock();
        Random = new GameRandom(options.Seed);
        Seed = options.Seed;
        _passThreads = options.PassThreads > 0 ? options.PassThreads : DefaultPassThreads();
        Log = new EngineLog(options.DataFolder, options.EchoLogToStderr);
        _rigPass = new RigPass(Log);
        Poses = new WorldPoses(this);
        Input = new InputState(this);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld();
        Prefs = options.DataFolder is null ? Preferences.InMemory(Log) : Preferences.Open(options.DataFolder, Log);
        Settings = options.DataFolder is null ? SettingsStore.InMemory(Log) : SettingsStore.Open(options.DataFolder, Log);
        Analytics = new AnalyticsClient(options.DataFolder, Log);
        Social = new LocalSocialSdk(this);
        _current = this;
    }

    /// <summary>The engine whose frame is running on this thread (used by per-type registries).</summary>
    public static Engine? Current => _current;

    public int Seed { get; }
    public FrameClock Time { get; }
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public UiSystem Ui { get; } = new();
    public Preferences Prefs { get; }
    public SettingsStore Settings { get; }
    public AnalyticsClient Analytics { get; }
    public LocalSocialSdk Social { get; }
    public SoundEvents Sound { get; } = new();

    /// <summary>
    /// Screen size in pixels; the host sets it, headless it is 1280×720. A minimised window
    /// reports no size: layout and projection keep the last real one rather than divide by zero.
    /// </summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            if (value.X >= 1f && value.Y >= 1f && float.IsFinite(value.X) && float.IsFinite(value.Y)) _screenSize = value;
        }
    }

    private Vector2 _screenSize = new(1280, 720);
    public bool HasFocus { get; private set; } = true;

    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    /// <summary>Every canvas component not yet destroyed, in the order they were added.</summary>
    internal List<Canvas> Canvases => _canvases.Items;

    /// <summary>Makes this engine the current one for this thread.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>World poses of the watched renderers, as the last frame's visibility pass worked them out.</summary>
    public WorldPoses Poses { get; }

    private readonly int _passThreads;
    private readonly RigPass _rigPass;
    private FrameWorkers? _passWorkers;

    /// <summary>Threads for a big pass, made when the first one comes; none when the engine runs on one thread.</summary>
    internal FrameWorkers? PassWorkers => _passThreads > 1 ? _passWorkers ??= new FrameWorkers(_passThreads - 1, "frame pass") : null;

    private static int DefaultPassThreads() => Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>The run is over: closes the log file and lets the pass threads go. Saves are written as they happen, analytics when flushed.</summary>
    public void Dispose()
    {
        _passWorkers?.Dispose();
        _passWorkers = null;
        Log.Dispose();
    }

    // ---------------------------------------------------------------- objects

    public SceneObject CreateObject(string name)
    {
        var obj = new SceneObject(this, name) { CreationIndex = _nextCreationIndex++, ObjectIndex = _objects.Count };
        _objects.Add(obj);
        return obj;
    }

    public SceneObject Instantiate(ObjectTemplate template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        _current = this;
        var obj = (parent is null ? TakeRecycled(template) : null) ?? CreateObject(template.Name);
        bool rebuilding = obj.RebuildRoot is not null;
        if (parent is null) obj.Template = template;
        else obj.Transform.SetParent(parent, worldPositionStays: false);
        _buildDepth++;
        try { template.Build(obj); }
        finally
        {
            _buildDepth--;
            if (rebuilding) EndRebuild(obj);
        }
        if (parent is null)
        {
            obj.Transform.LocalPosition = position ?? template.Position;
            obj.Transform.LocalRotation = rotation ?? template.Rotation;
        }
        else
        {
            obj.Transform.Position = position ?? parent.TransformPoint(template.Position);
            obj.Transform.Rotation = rotation ?? parent.Rotation * template.Rotation;
        }
        obj.Transform.LocalScale = template.LocalScale;
        // Inside a scene build the copy loads with the rest of the scene, once it is whole.
        if (_buildDepth == 0) FlushLoads();
        return obj;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys the object after this many seconds of scaled time.</summary>
    public void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null || !obj.IsAlive) return;
        _timedDestroys.Add((obj, Time.Time + seconds));
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.SceneObject;
        MarkKeep(root);
    }

    private static void MarkKeep(SceneObject obj)
    {
        obj.KeepAcrossLoads = true;
        for (int i = 0; i < obj.Transform.ChildCount; i++) MarkKeep(obj.Transform.GetChild(i).SceneObject);
    }

    internal void RegisterComponent(SceneObject owner, Component component)
    {
        component.Attach(owner, _nextCreationIndex++);
        var hooks = component.Hooks;
        if ((hooks & Hook.Frame) != 0) _frame.Add(component);
        if ((hooks & Hook.PhysicsStep) != 0) _physics.Add(component);
        if ((hooks & Hook.LateFrame) != 0) _late.Add(component);
        if ((hooks & Hook.FocusChanged) != 0) _focus.Add(component);
        if ((hooks & Hook.DebugDraw) != 0) _debugDraw.Add(component);
        // Visibility is only worked out for renderers whose object listens for it.
        if ((hooks & (Hook.Shown | Hook.Hidden)) != 0 && owner.ShownHiddenListeners++ == 0)
        {
            var comps = owner.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Renderer r && !_visibilityRenderers.Contains(r)) _visibilityRenderers.Add(r);
        }
        else if (component is Renderer renderer && owner.ShownHiddenListeners > 0) _visibilityRenderers.Add(renderer);
        if (component is AnimationRig rig) _rigs.Add(rig);
        if (component is Camera camera) _cameras.Add(camera);
        if (component is Canvas canvas) _canvases.Add(canvas);
        _pendingLoad.Add(component);
        _pendingStart.Add(component);
        component.OnAttachedInternal();
    }

    /// <summary>Runs OnLoad for components added since the last flush whose objects are active.</summary>
    internal void FlushLoads()
    {
        // An OnLoad may switch objects on, which loads them at once (a nested flush); only the
        // outermost flush tidies the list, so no one walks a list that shrinks under it.
        bool outermost = _flushDepth == 0;
        int activations = _activations;
        _flushDepth++;
        try
        {
            for (int i = _loadScanFrom; i < _pendingLoad.Count; i++)
            {
                var c = _pendingLoad[i];
                if (c.IsDestroyed || c.IsLoaded) continue;
                if (!c.SceneObject.ActiveInHierarchy) continue;
                c.IsLoaded = true;
                if ((c.Hooks & Hook.Load) != 0) Invoke(c, Hook.Load);
            }
        }
        finally
        {
            _flushDepth--;
        }
        if (!outermost) return;
        int from = _loadScanFrom;
        int w = from;
        for (int i = from; i < _pendingLoad.Count; i++)
        {
            var c = _pendingLoad[i];
            if (c.IsLoaded || c.IsDestroyed) continue;
            if (w != i) _pendingLoad[w] = c;
            w++;
        }
        _pendingLoad.RemoveRange(w, _pendingLoad.Count - w);
        // What is left waits for its object to be switched on; unless something was switched on
        // meanwhile, the next flush need only look at what is added after it.
        _loadScanFrom = _activations == activations ? _pendingLoad.Count : 0;
    }

    /// <summary>Entries of the pending-load list before this index wait on an inactive object.</summary>
    private int _loadScanFrom;
    /// <summary>Counts switch-ons that left components to load.</summary>
    private int _activations;

    private int _flushDepth;

    /// <summary>Called for each object whose active-in-hierarchy changed, after the whole subtree has its new flags.</summary>
    internal bool OnActiveChanged(SceneObject obj, bool active)
    {
        if (!active)
        {
            Routines.StopAllOn(obj);
            return false;
        }
        var comps = obj.Components;
        bool needsLoad = false;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].OnActivatedInternal();
            if (!comps[i].IsLoaded && !comps[i].IsDestroyed) needsLoad = true;
        }
        if (needsLoad)
        {
            _activations++;
            _loadScanFrom = 0;
        }
        return needsLoad;
    }

    /// <summary>Loads what a switch-on made active, unless a build is running (it loads everything at its end).</summary>
    internal void FlushLoadsAfterActivation()
    {
        if (_buildDepth == 0) FlushLoads();
    }

    private int _buildDepth;

    internal void BeginBuild() => _buildDepth++;
    internal void EndBuild() => _buildDepth--;

    // ---------------------------------------------------------------- singletons

    internal void RegisterSingleton(Type type, Component instance) => _singletons[type] = instance;

    internal Component? GetSingleton(Type type) => _singletons.TryGetValue(type, out var c) ? c : null;

    // ---------------------------------------------------------------- spares

    /// <summary>
    /// Objects of one type kept for reuse across this engine's components, such as shots in
    /// flight: one store per engine, so what one engine leaves behind never warms or starves another.
    /// </summary>
    public Stack<T> Spares<T>() where T : class
    {
        if (!_spares.TryGetValue(typeof(T), out var spares)) _spares[typeof(T)] = spares = new Stack<T>(64);
        return (Stack<T>)spares;
    }

    // ---------------------------------------------------------------- focus

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        _current = this;
        var focus = _focus.Items;
        for (int i = 0; i < focus.Count; i++)
        {
            var c = focus[i];
            if (!c.IsRunnable) continue;
            try { c.OnFocusChanged(focused); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnFocusChanged failed: {e}"); }
        }
    }

    public void DebugDraw(IDebugDraw draw)
    {
        var debugDraw = _debugDraw.Items;
        for (int i = 0; i < debugDraw.Count; i++)
        {
            var c = debugDraw[i];
            if (!c.IsRunnable) continue;
            try { c.OnDebugDraw(draw); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnDebugDraw failed: {e}"); }
        }
    }

    private void Invoke(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Load: c.OnLoad(); break;
                case Hook.FirstFrame: c.OnFirstFrame(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.PhysicsStep: c.OnPhysicsStep(); break;
                case Hook.LateFrame: c.OnLateFrame(); break;
                case Hook.Removed: c.OnRemoved(); break;
                case Hook.Shown: c.OnShown(); break;
                case Hook.Hidden: c.OnHidden(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.On{hook} on '{c.SceneObject.Name}' failed: {e}");
        }
    }
}
