namespace Swarmhold.Game.Content.Sim;

/// <summary>What the scripted players share to find their way: flat vectors, the ground's edge, paths round obstacles.</summary>
internal static class Ground
{
    public static Vec3 Flat(Vec3 v) => new(v.X, 0, v.Z);

    /// <summary>The point pulled in from the walls, so a leader aiming there does not press into one.</summary>
    public static Vec3 Clamp(Engine engine, Vec3 p)
    {
        if (engine.Physics.Walls is { } w)
        {
            p.X = Math.Clamp(p.X, w.Min.X + 1.5f, w.Max.X - 1.5f);
            p.Z = Math.Clamp(p.Z, w.Min.Y + 1.5f, w.Max.Y - 1.5f);
        }
        return p;
    }

    public static bool IsFree(Mob m) => m.Exists() && m.SceneObject.ActiveSelf && !m.IsBusy && !m.IsTaken;

    /// <summary>The next corner of the way round obstacles, or the goal itself when there is no path.</summary>
    public static Vec3 NextCorner(Engine engine, NavPath path, Vec3 from, Vec3 to)
    {
        if (!engine.Navigation.IsBuilt || !engine.Navigation.CalculatePath(from, to, path) || path.Corners.Count < 2) return to;
        var corners = path.Corners;
        for (int i = 1; i < corners.Count; i++)
            if (Flat(corners[i] - from).LengthSquared() > 0.36f) return corners[i];
        return to;
    }
}
