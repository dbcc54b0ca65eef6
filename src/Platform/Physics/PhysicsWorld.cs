using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>
/// Integrates bodies on the fixed step and resolves overlaps between spheres, boxes, ground and walls.
/// Bodies are visited in the order they were added, so the same inputs give the same results.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _bodies = new(1024);
    private readonly List<BoxCollider> _obstacles = new(32);
    private readonly SpatialHash _hash = new();
    private readonly StepBuffers _buffers = new();

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float GroundHeight { get; set; }
    public bool HasGround { get; set; } = true;

    /// <summary>Bodies are kept inside this rectangle of the ground (min x, min z, max x, max z), when set.</summary>
    public (Vector2 Min, Vector2 Max)? Walls { get; set; }

    public PhysicsMaterial GroundMaterial { get; set; } = new() { DynamicFriction = 0f, StaticFriction = 0f };

    /// <summary>Passes over the overlapping pairs per step; more passes settle dense crowds faster.</summary>
    public int SolverIterations { get; set; } = 2;

    public IReadOnlyList<Rigidbody> Bodies => _bodies;
    public IReadOnlyList<BoxCollider> Obstacles => _obstacles;

    /// <summary>Overlapping pairs found by the last step (tests and the debug overlay read it).</summary>
    public int LastPairCount => _hash.PairCount;


    internal void Add(Rigidbody body)
    {
        if (body.Slot >= 0) return;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
    }

    internal void Remove(Rigidbody body)
    {
        int i = body.Slot;
        if (i < 0 || i >= _bodies.Count || _bodies[i] != body) return;
        // Keep the order of addition: the step's results depend on it.
        _bodies.RemoveAt(i);
        for (int k = i; k < _bodies.Count; k++) _bodies[k].Slot = k;
        body.Slot = -1;
    }

    internal void AddObstacle(BoxCollider box)
    {
        if (!_obstacles.Contains(box)) _obstacles.Add(box);
    }

    internal void RemoveObstacle(BoxCollider box) => _obstacles.Remove(box);

    internal void OnSceneUnloaded()
    {
        Walls = null;
    }

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        var buf = _buffers;
        int count = Gather(buf, dt);
        if (count == 0) return;

        int colliding = buf.PrepareHash(count);
        _hash.FindPairs(buf.HashCentre.AsSpan(0, colliding), buf.HashRadius.AsSpan(0, colliding));
        int passes = Math.Max(1, SolverIterations);
        for (int pass = 0; pass < passes; pass++) ResolvePairs(buf);

        int boxes = GatherObstacles(buf);
        var walls = Walls;
        for (int i = 0; i < count; i++)
        {
            if (buf.InverseMass[i] == 0f) continue;
            if (buf.Collides[i] && boxes > 0) PushOutOfBoxes(buf, i, boxes);
            if (walls.HasValue) KeepInside(buf, i, walls.Value.Min, walls.Value.Max);
            buf.Grounded[i] = HasGround && KeepAboveGround(buf, i);
        }

        for (int i = 0; i < count; i++)
        {
            var body = buf.Bodies[i];
            buf.Bodies[i] = null!;
            if (buf.InverseMass[i] == 0f) continue;
            body.Transform.Position = buf.Centre[i] - buf.Offset[i];
            body.Velocity = buf.Velocity[i];
            body.SettledVelocity = buf.Velocity[i];
            body.IsGrounded = buf.Grounded[i];
        }
    }

    /// <summary>Integrates every active dynamic body and takes a snapshot of every active body's sphere.</summary>
    private int Gather(StepBuffers buf, float dt)
    {
        buf.EnsureCapacity(_bodies.Count);
        int n = 0;
        for (int k = 0; k < _bodies.Count; k++)
        {
            var b = _bodies[k];
            if (!b.SceneObject.ActiveInHierarchy) continue;
            var t = b.Transform;
            var v = b.Velocity;
            if (!b.IsKinematic)
            {
                v = Integrate(b, v, dt);
                if (b.AngularVelocity != Vector3.Zero) Turn(b, dt);
            }

            var c = b.Collider;
            bool collides = c is not null && !c.IsTrigger && !c.IsDestroyed;
            var offset = Vector3.Zero;
            float radius = 0f;
            if (collides)
            {
                radius = c!.WorldRadius;
                if (c.Center != Vector3.Zero) offset = c.WorldCenter - t.Position;
            }
            var position = t.Position;
            if (!b.IsKinematic) position += v * dt;

            buf.Bodies[n] = b;
            buf.Centre[n] = position + offset;
            buf.Offset[n] = offset;
            buf.Radius[n] = radius;
            buf.Velocity[n] = v;
            buf.InverseMass[n] = b.InverseMass;
            buf.Collides[n] = collides;
            buf.Grounded[n] = false;
            n++;
        }
        buf.Count = n;
        return n;
    }

    private Vector3 Integrate(Rigidbody b, Vector3 v, float dt)
    {
        if (b.UseGravity) v += Gravity * dt;
        v += b.AccumulatedForce * (b.InverseMass * dt);
        b.AccumulatedForce = Vector3.Zero;
        if (b.IsGrounded && b.UseGravity && HasGround) v = ApplyFriction(b, v, dt);
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        return v;
    }

    /// <summary>Coulomb friction on the ground plane: static friction holds a resting body, dynamic friction slows a sliding one.</summary>
    private Vector3 ApplyFriction(Rigidbody b, Vector3 v, float dt)
    {
        float normal = -Gravity.Y;
        if (normal <= 0f) return v;
        var own = b.Collider?.Material;
        var ground = GroundMaterial;
        float dynamicFriction, staticFriction;
        if (own is not null && ground is not null)
        {
            dynamicFriction = (own.DynamicFriction + ground.DynamicFriction) * 0.5f;
            staticFriction = (own.StaticFriction + ground.StaticFriction) * 0.5f;
        }
        else if ((own ?? ground) is { } single)
        {
            dynamicFriction = single.DynamicFriction;
            staticFriction = single.StaticFriction;
        }
        else return v;

        var horizontal = new Vector2(v.X, v.Z);
        float speed = horizontal.Length();
        if (speed == 0f) return v;
        var settled = b.SettledVelocity;
        bool wasResting = settled.X * settled.X + settled.Z * settled.Z < 1e-6f;
        if (wasResting && speed <= MathF.Max(0f, staticFriction) * normal * dt)
            return new Vector3(0f, v.Y, 0f);
        float slowed = speed - MathF.Max(0f, dynamicFriction) * normal * dt;
        if (slowed <= 0f) return new Vector3(0f, v.Y, 0f);
        float scale = slowed / speed;
        return new Vector3(v.X * scale, v.Y, v.Z * scale);
    }

    private static void Turn(Rigidbody b, float dt)
    {
        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
        if (b.FreezeTilt) w = new Vector3(0f, w.Y, 0f);
        b.AngularVelocity = w;
        float rate = w.Length();
        if (rate <= 0f) return;
        var step = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
        b.Transform.Rotation = Quaternion.Normalize(step * b.Transform.Rotation);
    }

    private void ResolvePairs(StepBuffers buf)
    {
        var pairs = _hash.Pairs;
        var map = buf.HashToBody;
        for (int p = 0; p < pairs.Length; p++)
        {
            int a = map[pairs[p].A], b = map[pairs[p].B];
            float wa = buf.InverseMass[a], wb = buf.InverseMass[b];
            float total = wa + wb;
            if (total == 0f) continue;
            var d = buf.Centre[b] - buf.Centre[a];
            float reach = buf.Radius[a] + buf.Radius[b];
            float distSq = d.LengthSquared();
            if (distSq >= reach * reach) continue;
            float dist = MathF.Sqrt(distSq);
            // Coincident centres: any fixed direction keeps the result reproducible.
            var normal = dist > 1e-6f ? d / dist : Vector3.UnitX;
            var push = normal * ((reach - dist) / total);
            buf.Centre[a] -= push * wa;
            buf.Centre[b] += push * wb;

            float closing = Vector3.Dot(buf.Velocity[b] - buf.Velocity[a], normal);
            if (closing >= 0f) continue;
            var impulse = normal * (-closing / total);
            buf.Velocity[a] -= impulse * wa;
            buf.Velocity[b] += impulse * wb;
        }
    }

    private int GatherObstacles(StepBuffers buf)
    {
        int n = 0;
        buf.EnsureBoxes(_obstacles.Count);
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var box = _obstacles[i];
            if (box.IsDestroyed || !box.SceneObject.ActiveInHierarchy) continue;
            var centre = box.WorldCenter;
            var half = box.WorldHalfExtents;
            buf.BoxMin[n] = centre - half;
            buf.BoxMax[n] = centre + half;
            n++;
        }
        return n;
    }

    private static void PushOutOfBoxes(StepBuffers buf, int i, int boxes)
    {
        float r = buf.Radius[i];
        for (int k = 0; k < boxes; k++)
        {
            var c = buf.Centre[i];
            var min = buf.BoxMin[k];
            var max = buf.BoxMax[k];
            if (c.X + r <= min.X || c.X - r >= max.X || c.Z + r <= min.Z || c.Z - r >= max.Z ||
                c.Y + r <= min.Y || c.Y - r >= max.Y) continue;
            var closest = Vector3.Clamp(c, min, max);
            var d = c - closest;
            float distSq = d.LengthSquared();
            Vector3 normal;
            if (distSq > 1e-12f)
            {
                if (distSq >= r * r) continue;
                float dist = MathF.Sqrt(distSq);
                normal = d / dist;
                c += normal * (r - dist);
            }
            else
            {
                normal = NearestFace(c, min, max, out float depth);
                c += normal * (depth + r);
            }
            buf.Centre[i] = c;
            float into = Vector3.Dot(buf.Velocity[i], normal);
            if (into < 0f) buf.Velocity[i] -= normal * into;
        }
    }

    /// <summary>The face of the box nearest to a point inside it, and how deep the point lies under it.</summary>
    private static Vector3 NearestFace(Vector3 c, Vector3 min, Vector3 max, out float depth)
    {
        var normal = -Vector3.UnitX;
        depth = c.X - min.X;
        if (max.X - c.X < depth) { depth = max.X - c.X; normal = Vector3.UnitX; }
        if (c.Z - min.Z < depth) { depth = c.Z - min.Z; normal = -Vector3.UnitZ; }
        if (max.Z - c.Z < depth) { depth = max.Z - c.Z; normal = Vector3.UnitZ; }
        if (max.Y - c.Y < depth) { depth = max.Y - c.Y; normal = Vector3.UnitY; }
        if (c.Y - min.Y < depth) { depth = c.Y - min.Y; normal = -Vector3.UnitY; }
        return normal;
    }

    private static void KeepInside(StepBuffers buf, int i, Vector2 min, Vector2 max)
    {
        var c = buf.Centre[i];
        var v = buf.Velocity[i];
        float r = buf.Radius[i];
        KeepInside(ref c.X, ref v.X, Math.Min(min.X, max.X), Math.Max(min.X, max.X), r);
        KeepInside(ref c.Z, ref v.Z, Math.Min(min.Y, max.Y), Math.Max(min.Y, max.Y), r);
        buf.Centre[i] = c;
        buf.Velocity[i] = v;
    }

    private static void KeepInside(ref float x, ref float v, float min, float max, float r)
    {
        float lo = min + r, hi = max - r;
        if (lo > hi)
        {
            x = (min + max) * 0.5f;
            v = 0f;
        }
        else if (x < lo)
        {
            x = lo;
            if (v < 0f) v = 0f;
        }
        else if (x > hi)
        {
            x = hi;
            if (v > 0f) v = 0f;
        }
    }

    private bool KeepAboveGround(StepBuffers buf, int i)
    {
        var c = buf.Centre[i];
        float floor = GroundHeight + buf.Radius[i];
        if (c.Y > floor + 1e-4f) return false;
        if (c.Y < floor)
        {
            c.Y = floor;
            buf.Centre[i] = c;
        }
        var v = buf.Velocity[i];
        if (v.Y < 0f)
        {
            v.Y = 0f;
            buf.Velocity[i] = v;
        }
        return true;
    }
}
