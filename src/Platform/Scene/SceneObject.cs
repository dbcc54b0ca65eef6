namespace Swarmhold.Platform.Scene;

/// <summary>An object of the scene: name, tag, on/off flag, transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    // Recycling: the components of the last life, handed back in order while the template rebuilds it.
    private List<Component>? _spares;
    private int _spareCursor;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsAlive
    {
        get => _isAlive;
        internal set
        {
            _isAlive = value;
            SyncComponentsActive();
        }
    }
    private bool _isAlive = true;
    internal bool IsDestroyPending;
    internal bool KeepAcrossLoads;
    internal long CreationIndex;
    /// <summary>Place in the engine's object list, kept up to date when the list closes its gaps.</summary>
    internal int ObjectIndex;
    internal int ShownHiddenListeners;
    internal int SeenRenderers;

    /// <summary>
    /// Which life of the object this is: a recycled copy handed out again starts a new one, so a
    /// reference kept from an earlier life (an <see cref="ObjectRef"/>) can tell it is gone.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>The template a root object was made from; copies of recyclable ones may be kept after destruction.</summary>
    internal ObjectTemplate? Template;
    internal bool RecycleWhenDestroyed;
    internal List<SceneObject>? RecycledParts;
    internal int PartsCursor;
    /// <summary>Set while the template rebuilds this recycled object (or its root).</summary>
    internal SceneObject? RebuildRoot;

    /// <summary>The object's own on/off flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>On, and every ancestor on too.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void OnParentChanged()
    {
        if (GetComponent<Rigidbody>() is { } body) Engine.Physics.NoteParent(body);
        RefreshHierarchyActive();
    }

    private void RefreshHierarchyActive()
    {
        bool parentActive = Transform.Parent?.SceneObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        // The whole subtree takes its new state before anything hears of it, so a component
        // woken up here already sees its children switched on.
        SetHierarchyFlag(now);
        if (NotifyActiveChanged(now)) Engine.FlushLoadsAfterActivation();
    }

    private void SetHierarchyFlag(bool now)
    {
        _activeInHierarchy = now;
        SyncComponentsActive();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child._activeSelf) child.SetHierarchyFlag(now);
        }
    }

    private bool NotifyActiveChanged(bool now)
    {
        bool needsLoad = Engine.OnActiveChanged(this, now);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child._activeSelf && child._activeInHierarchy == now) needsLoad |= child.NotifyActiveChanged(now);
        }
        return needsLoad;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = TakeSpare<T>() ?? new T();
        AddComponent(component);
        return component;
    }

    /// <summary>While rebuilding, the next component of the last life when it is of this very type, reset.</summary>
    private T? TakeSpare<T>() where T : Component
    {
        if (RebuildRoot is null || _spares is null || _spareCursor >= _spares.Count) return null;
        var spare = _spares[_spareCursor];
        if (spare.GetType() != typeof(T)) return null;
        _spareCursor++;
        spare.ResetForReuse();
        return (T)spare;
    }

    /// <summary>Room for the components set aside at the next rebuild, made as the object goes (ahead of play for copies made ahead).</summary>
    internal void MakeRoomForSpares() => _spares ??= new List<Component>(_components.Count);

    /// <summary>Back to the state of a new object, keeping the old components aside for the rebuild.</summary>
    internal void ResetForReuse(string name)
    {
        _spares ??= new List<Component>(_components.Count);
        _spares.Clear();
        _spares.AddRange(_components);
        _spareCursor = 0;
        _components.Clear();
        Life++;
        _activeSelf = true;
        _activeInHierarchy = true;
        Name = name;
        Tag = "Untagged";
        IsAlive = true;
        IsDestroyPending = false;
        KeepAcrossLoads = false;
        ShownHiddenListeners = 0;
        SeenRenderers = 0;
        RecycleWhenDestroyed = false;
        RebuildRoot = this;
        Transform.ResetForReuse();
    }

    internal void EndRebuild()
    {
        RebuildRoot = null;
        _spares?.Clear();
        _spareCursor = 0;
    }

    private void SyncComponentsActive()
    {
        bool on = ActiveInHierarchy;
        var list = _components;
        for (int i = 0; i < list.Count; i++) list[i].OwnerActive = on;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.OwnerActive = ActiveInHierarchy;
        _components.Add(component);
        Engine.RegisterComponent(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && list[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Depth-first: this object first, then the children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            tr.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>A new child object at the parent's origin.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = (RebuildRoot is null ? null : Engine.TakeRecycledChild(this, name)) ?? Engine.CreateObject(name);
        child.Transform.SetParent(Transform, worldPositionStays: false);
        return child;
    }

    public override string ToString() => Name;
}
