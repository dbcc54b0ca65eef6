using System.Diagnostics.CodeAnalysis;

namespace Swarmhold.Platform;

/// <summary>
/// Behaviour attached to a scene object. Override the hooks you need; the engine calls only
/// overridden hooks, only while the object is active in its hierarchy, in creation order.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    // Kept beside the owner: the per-frame passes reach the transform without a stop at the object.
    private Transform? _transform;
    public Transform Transform => _transform ?? throw new InvalidOperationException("Component is not attached.");
    private Engine? _engine;
    public Engine Engine => _engine ?? throw new InvalidOperationException("Component is not attached.");

    internal bool IsAttached => _sceneObject is not null;

    /// <summary>The transform without the attached check, for prefetch hints.</summary>
    internal Transform? TransformOrNull => _transform;

    internal Hook Hooks;
    internal long CreationIndex;
    internal bool IsLoaded;
    internal bool IsStarted;
    internal bool IsDestroyed;

    /// <summary>Marks of the engine's component lists this one was added to (see <see cref="ComponentRegistry{T}"/>).</summary>
    internal uint HeldBy;

    /// <summary>
    /// The owner's <see cref="SceneObject.ActiveInHierarchy"/>, copied here by the owner whenever it
    /// changes: the per-frame passes test it without a stop at the object.
    /// </summary>
    internal bool OwnerActive;

    /// <summary>Started, not destroyed, and its object on: what every per-frame pass asks first.</summary>
    internal bool IsRunnable => IsStarted && !IsDestroyed && OwnerActive;

    internal void Attach(SceneObject owner, long creationIndex)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
        _engine = owner.Engine;
        CreationIndex = creationIndex;
        Hooks = HookTable.For(GetType());
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine; its steps up to the first wait run at once, inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => Engine.Routines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartRoutine"/> for a routine nobody needs to stop by hand (it still stops
    /// with its object); no handle is kept, so starting one allocates nothing.
    /// </summary>
    public void StartUnkeptRoutine(IEnumerator<Wait> routine) => Engine.Routines.StartUnkept(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) Engine.Routines.Stop(handle);
    }

    public void StopAllRoutines() => Engine.Routines.StopAllOf(this);

    protected internal virtual void OnLoad() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnRemoved() { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDebugDraw(IDebugDraw draw) { }

    /// <summary>Platform components react to their object being switched on (not a game hook).</summary>
    internal virtual void OnActivatedInternal() { }

    /// <summary>Platform components that must register with an engine service do it here.</summary>
    internal virtual void OnAttachedInternal() { }

    internal virtual void OnDetachedInternal() { }

    /// <summary>
    /// Back to the state of a new instance, for a type marked <see cref="ReusableAttribute"/>; the
    /// engine attaches it again.
    /// </summary>
    internal void ResetForReuse()
    {
        ComponentReset.Reset(this);
        IsLoaded = false;
        IsStarted = false;
        IsDestroyed = false;
        HeldBy = 0;
    }
}

public static class ExistenceExtensions
{
    /// <summary>False for an absent reference and for an object that has been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>False for an absent component and for one whose object has been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this Component? component) =>
        component is not null && component.IsAttached && !component.IsDestroyed && component.SceneObject.IsAlive;
}

/// <summary>Line drawing for debug overlays; the host supplies it.</summary>
public interface IDebugDraw
{
    void Line(System.Numerics.Vector3 from, System.Numerics.Vector3 to, ColorRgba color);
    void WireSphere(System.Numerics.Vector3 centre, float radius, ColorRgba color);
    bool IsSelected(SceneObject obj);
}
