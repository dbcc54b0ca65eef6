namespace Swarmhold.Platform.Core;

/// <summary>
/// Copies of a recyclable template are kept after <see cref="Recycle"/> and handed out again by
/// <see cref="Instantiate"/>, so a stream of short-lived objects (shots, flashes) allocates
/// nothing once warm. A handed-out copy is indistinguishable from a new one: it is reset, takes
/// fresh creation indices, goes to the end of the object and hook lists, and its template's
/// builder runs on it again, getting the same component instances back, each reset.
/// </summary>
public sealed partial class Engine
{
    private readonly Dictionary<ObjectTemplate, Stack<SceneObject>> _recycled = new();
    private readonly List<SceneObject> _recycleAfterCompaction = new(64);

    /// <summary>Off, nothing is kept or made ahead and every copy is new: a game must play the same either way.</summary>
    public bool KeepsCopies { get; set; } = true;

    /// <summary>
    /// Destroys the object at the end of the frame, like <see cref="Destroy(SceneObject?)"/>. If it
    /// is a copy of a recyclable template, it is then kept for the next copy: the caller promises
    /// that nothing uses its references to the object once it is destroyed.
    /// </summary>
    public void Recycle(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroyPending) return;
        if (KeepsCopies && obj.Template is { Recyclable: true } && obj.Transform.Parent is null) obj.RecycleWhenDestroyed = true;
        Destroy(obj);
    }

    /// <summary>
    /// Makes copies of recyclable templates ahead of play and keeps them for <see cref="Instantiate"/>,
    /// so the first of them in play allocate nothing either. They are never part of the scene: no
    /// hook of theirs runs, and the creation indices they took are given back, so what is made
    /// after is numbered as if they had never been. All are made before any goes, so every list
    /// of the engine has room for the whole scene with all of them in play.
    /// </summary>
    public void Prepare(IReadOnlyList<(ObjectTemplate Template, int Count)> stock)
    {
        if (!KeepsCopies) return;
        long nextIndex = _nextCreationIndex;
        int first = _objects.Count;
        int copies = 0;
        _buildDepth++;
        try
        {
            for (int k = 0; k < stock.Count; k++)
            {
                var (template, count) = stock[k];
                if (!template.Recyclable) continue;
                for (int i = 0; i < count; i++)
                {
                    var obj = CreateObject(template.Name);
                    obj.Template = template;
                    template.Build(obj);
                }
                copies += count;
            }
        }
        finally { _buildDepth--; }
        // Roots only: their parts go with them, noted for the rebuild.
        for (int i = _objects.Count - 1; i >= first; i--)
        {
            var obj = _objects[i];
            if (obj.Transform.Parent is not null) continue;
            obj.RecycleWhenDestroyed = true;
            DestroyNow(obj);
        }
        CompactComponentLists();
        _nextCreationIndex = nextIndex;
        // What goes with copies in play: a timed end, a place in the destroy queue, a routine or two.
        _timedDestroys.EnsureCapacity(_timedDestroys.Count + copies);
        _destroyQueue.EnsureCapacity(copies);
        Routines.MakeRoom(copies);
    }

    /// <summary>
    /// Lets the kept copies go as a scene is left: the next scene makes templates of its own, and
    /// makes ahead what it needs.
    /// </summary>
    internal void ForgetRecycled()
    {
        _recycled.Clear();
        _recycleAfterCompaction.Clear();
    }

    /// <summary>Called when a recycling root's destruction begins: notes its subtree, in creation order.</summary>
    private static void NoteRecycledParts(SceneObject root)
    {
        var parts = root.RecycledParts ??= new List<SceneObject>(2);
        parts.Clear();
        CollectDescendants(root.Transform, parts);
        root.MakeRoomForSpares();
        for (int i = 0; i < parts.Count; i++) parts[i].MakeRoomForSpares();
        // Creation order is the order the builder asks for them again.
        for (int i = 1; i < parts.Count; i++)
        {
            var p = parts[i];
            int at = i;
            while (at > 0 && parts[at - 1].CreationIndex > p.CreationIndex)
            {
                parts[at] = parts[at - 1];
                at--;
            }
            parts[at] = p;
        }
    }

    private static void CollectDescendants(Transform t, List<SceneObject> into)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            into.Add(child.SceneObject);
            CollectDescendants(child, into);
        }
    }

    /// <summary>Only copies made wholly of components marked reusable are kept.</summary>
    private bool CanReuse(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var type = comps[i].GetType();
            if (ComponentReset.CanReuse(type)) continue;
            if (ComponentReset.Refusal(type) is { } why && _refusedTypes.Add(type)) Log.Warning($"Copies holding a {type.Name} are not reused: {why}.");
            return false;
        }
        return true;
    }

    private readonly HashSet<Type> _refusedTypes = new();

    /// <summary>After the lists no longer hold the destroyed components, the copies may go out again.</summary>
    private void AdmitRecycled()
    {
        if (_recycleAfterCompaction.Count == 0) return;
        // A timed destroy still aimed at a recycled copy must not reach the next one.
        _timedDestroys.RemoveAll(static e => !e.Obj.IsAlive);
        for (int i = 0; i < _recycleAfterCompaction.Count; i++)
        {
            var root = _recycleAfterCompaction[i];
            bool reusable = CanReuse(root);
            var parts = root.RecycledParts!;
            for (int k = 0; k < parts.Count && reusable; k++) reusable = CanReuse(parts[k]);
            if (!reusable) continue;
            if (!_recycled.TryGetValue(root.Template!, out var stack))
            {
                stack = new Stack<SceneObject>(16);
                _recycled[root.Template!] = stack;
            }
            stack.Push(root);
        }
        _recycleAfterCompaction.Clear();
    }

    /// <summary>A kept copy of the template made ready as a new object, or none.</summary>
    private SceneObject? TakeRecycled(ObjectTemplate template)
    {
        if (!template.Recyclable || !_recycled.TryGetValue(template, out var stack) || stack.Count == 0) return null;
        var obj = stack.Pop();
        Revive(obj, template.Name);
        obj.PartsCursor = 0;
        return obj;
    }

    /// <summary>Resets a destroyed object to what a new one would be and puts it at the end of the object list.</summary>
    private void Revive(SceneObject obj, string name)
    {
        obj.ResetForReuse(name);
        obj.CreationIndex = _nextCreationIndex++;
        obj.ObjectIndex = _objects.Count;
        _objects.Add(obj);
    }

    /// <summary>A child asked for while its recycled parent is being rebuilt: the kept child of that name, reset.</summary>
    internal SceneObject? TakeRecycledChild(SceneObject parent, string name)
    {
        var root = parent.RebuildRoot;
        if (root?.RecycledParts is not { } parts || root.PartsCursor >= parts.Count) return null;
        var child = parts[root.PartsCursor];
        if (child.Name != name) return null;
        root.PartsCursor++;
        Revive(child, name);
        child.RebuildRoot = root;
        return child;
    }

    /// <summary>Ends a rebuild: parts the builder did not ask for again are let go.</summary>
    private static void EndRebuild(SceneObject root)
    {
        var parts = root.RecycledParts;
        if (parts is not null)
        {
            for (int i = 0; i < root.PartsCursor && i < parts.Count; i++) parts[i].EndRebuild();
            parts.Clear();
        }
        root.EndRebuild();
    }
}
