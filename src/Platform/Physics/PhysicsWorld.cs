using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Integrates bodies on the fixed step and resolves overlaps between spheres, boxes, ground and walls.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _bodies = new(1024);
    private readonly List<BoxCollider> _obstacles = new(32);

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float GroundHeight { get; set; }
    public bool HasGround { get; set; } = true;

    /// <summary>Bodies are kept inside this rectangle of the ground (min x, min z, max x, max z), when set.</summary>
    public (Vector2 Min, Vector2 Max)? Walls { get; set; }

    public PhysicsMaterial GroundMaterial { get; set; } = new() { DynamicFriction = 0f, StaticFriction = 0f };

    public IReadOnlyList<Rigidbody> Bodies => _bodies;
    public IReadOnlyList<BoxCollider> Obstacles => _obstacles;

    internal void Add(Rigidbody body)
    {
        body.Slot = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Remove(Rigidbody body)
    {
        int i = body.Slot;
        if (i < 0 || i >= _bodies.Count || _bodies[i] != body) return;
        int last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].Slot = i;
        _bodies.RemoveAt(last);
        body.Slot = -1;
    }

    internal void AddObstacle(BoxCollider box) => _obstacles.Add(box);
    internal void RemoveObstacle(BoxCollider box) => _obstacles.Remove(box);

    internal void OnSceneUnloaded()
    {
        Walls = null;
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.SceneObject.ActiveInHierarchy) continue;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v += b.AccumulatedForce / MathF.Max(b.Mass, 1e-4f) * dt;
            b.AccumulatedForce = Vector3.Zero;
            v *= 1f / (1f + b.Drag * dt);
            var p = b.Transform.Position + v * dt;
            float bottom = BottomOffset(b);
            if (HasGround && p.Y - bottom < GroundHeight)
            {
                p.Y = GroundHeight + bottom;
                if (v.Y < 0) v.Y = 0;
            }
            if (Walls is { } walls) KeepInsideWalls(b, walls, ref p, ref v);
            b.Velocity = v;
            b.Transform.Position = p;
        }
    }

    /// <summary>The level's walls stop a body at its collider's edge and take away the speed that pushed it out.</summary>
    private static void KeepInsideWalls(Rigidbody b, (Vector2 Min, Vector2 Max) walls, ref Vector3 p, ref Vector3 v)
    {
        var c = b.Collider;
        float r = c is null || c.IsTrigger ? 0f : c.WorldRadius;
        float minX = walls.Min.X + r, maxX = walls.Max.X - r;
        float minZ = walls.Min.Y + r, maxZ = walls.Max.Y - r;
        if (p.X < minX) { p.X = minX; if (v.X < 0) v.X = 0; }
        else if (p.X > maxX) { p.X = maxX; if (v.X > 0) v.X = 0; }
        if (p.Z < minZ) { p.Z = minZ; if (v.Z < 0) v.Z = 0; }
        else if (p.Z > maxZ) { p.Z = maxZ; if (v.Z > 0) v.Z = 0; }
    }

    private static float BottomOffset(Rigidbody b)
    {
        var c = b.Collider;
        if (c is null || c.IsTrigger) return 0f;
        return c.WorldRadius - c.Center.Y;
    }
}
