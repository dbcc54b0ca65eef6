using System.Numerics;

namespace Swarmhold.Platform.Navigation;

/// <summary>Corner points of a path, from the agent's position to the reachable point nearest the target.</summary>
public sealed class NavPath
{
    // Room for a winding path from the start.
    public List<Vector3> Corners { get; } = new(64);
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
