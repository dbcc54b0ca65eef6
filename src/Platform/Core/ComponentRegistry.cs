namespace Swarmhold.Platform;

/// <summary>What the engine asks of each of its component lists once destroyed components are gone.</summary>
internal interface IComponentRegistry
{
    void CompactIfHeld(uint removedMarks);
}

/// <summary>
/// One of the engine's lists of components (a hook pass, the rigs, the cameras...). Adding a
/// component marks this list on it, so destroying components tidies just the lists that held
/// them, and a new list takes part in that without being named anywhere else.
/// </summary>
internal sealed class ComponentRegistry<T> : IComponentRegistry where T : Component
{
    private readonly List<T> _items;
    private readonly uint _mark;

    public ComponentRegistry(List<IComponentRegistry> all, int capacity)
    {
        if (all.Count >= 32) throw new InvalidOperationException("An engine keeps at most 32 component lists.");
        _items = new List<T>(capacity);
        _mark = 1u << all.Count;
        all.Add(this);
    }

    /// <summary>The list itself, for the passes to walk as fast as a bare list; add only through <see cref="Add"/>.</summary>
    public List<T> Items => _items;

    /// <summary>A component stays marked until it is destroyed, and only destroyed ones leave.</summary>
    public bool Contains(T component) => (component.HeldBy & _mark) != 0;

    public void Add(T component)
    {
        _items.Add(component);
        component.HeldBy |= _mark;
    }

    /// <summary>Removes destroyed components in one pass, keeping the order of the rest, if any was held here.</summary>
    public void CompactIfHeld(uint removedMarks)
    {
        if ((removedMarks & _mark) == 0) return;
        int w = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var c = _items[i];
            if (!c.IsDestroyed) _items[w++] = c;
        }
        if (w < _items.Count) _items.RemoveRange(w, _items.Count - w);
    }
}
