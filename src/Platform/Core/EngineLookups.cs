namespace Swarmhold.Platform;

public sealed partial class Engine
{
    /// <summary>The first component of the type on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsAlive || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            var c = obj.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of the type, in creation order of their objects.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var obj in _objects)
        {
            if (!obj.IsAlive || (!includeInactive && !obj.ActiveInHierarchy)) continue;
            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].IsDestroyed && comps[i] is T t) result.Add(t);
        }
        return result;
    }

    /// <summary>The first active object with the tag, or none.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in _objects)
            if (obj.IsAlive && obj.ActiveInHierarchy && obj.Tag == tag) return obj;
        return null;
    }

    /// <summary>Every active object with the tag, in creation order.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var obj in _objects)
            if (obj.IsAlive && obj.ActiveInHierarchy && obj.Tag == tag) result.Add(obj);
        return result;
    }

    public SceneObject? FindObjectByName(string name)
    {
        foreach (var obj in _objects)
            if (obj.IsAlive && obj.Name == name) return obj;
        return null;
    }

    /// <summary>The first active camera whose object is tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            var cameras = _cameras.Items;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.IsDestroyed && cam.SceneObject.ActiveInHierarchy && cam.SceneObject.Tag == "MainCamera") return cam;
            }
            return null;
        }
    }
}
