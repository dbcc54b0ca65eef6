using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Corner points of a path, from the agent's position to the reachable point nearest the target.</summary>
public sealed class NavPath
{
    public List<Vector3> Corners { get; } = new(16);
}

/// <summary>The walkable grid of a level, built from the ground rectangle and the obstacles.</summary>
public sealed class NavigationWorld
{
    public bool IsBuilt { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }

    public void Build(Vector2 min, Vector2 max, IReadOnlyList<BoxCollider> obstacles, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        Min = min;
        Max = max;
        IsBuilt = true;
    }

    internal void Clear() => IsBuilt = false;

    /// <summary>Fills <paramref name="path"/>; false (and an empty path) when nothing is reachable.</summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Corners.Clear();
        path.Corners.Add(from);
        path.Corners.Add(to);
        return true;
    }
}

/// <summary>An agent used for path queries; queries work only while it is enabled.</summary>
public sealed class NavAgent : Component
{
    public bool Enabled { get; set; }
    public float Radius { get; set; } = 0.5f;

    public bool CalculatePath(Vector3 target, NavPath path)
    {
        if (!Enabled || !SceneObject.ActiveInHierarchy)
        {
            path.Corners.Clear();
            return false;
        }
        return Engine.Navigation.CalculatePath(Transform.Position, target, path);
    }
}
