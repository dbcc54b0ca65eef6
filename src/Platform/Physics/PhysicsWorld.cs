using System.Numerics;

namespace Swarmhold.Platform.Physics;

/// <summary>
/// Integrates bodies on the fixed step and resolves overlaps between spheres, boxes, ground and walls.
/// Bodies are visited in the order they were added, so the same inputs give the same results.
/// </summary>
public sealed class PhysicsWorld : IRangeJob
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _bodies = new(1024);
    private readonly List<BoxCollider> _obstacles = new(32);
    private readonly SpatialHash _hash = new();
    private readonly StepBuffers _buffers = new();
    private readonly ObstacleGrid _obstacleGrid = new();

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public float GroundHeight { get; set; }
    public bool HasGround { get; set; } = true;

    /// <summary>Bodies are kept inside this rectangle of the ground (min x, min z, max x, max z), when set.</summary>
    public (Vector2 Min, Vector2 Max)? Walls { get; set; }

    /// <summary>
    /// Averaged with the body's own material, so with these zeros a body's 0.6 acts as 0.3, and a
    /// body without a material slides freely.
    /// </summary>
    public PhysicsMaterial GroundMaterial { get; set; } = new() { DynamicFriction = 0f, StaticFriction = 0f };

    /// <summary>Passes over the overlapping pairs per step; more passes settle dense crowds faster.</summary>
    public int SolverIterations { get; set; } = 2;

    /// <summary>
    /// This is the live list: a body removed while a caller reads it by index shows as null until
    /// the next Compact.
    /// </summary>
    public IReadOnlyList<Rigidbody> Bodies
    {
        get
        {
            Compact();
            return _bodies;
        }
    }
    public IReadOnlyList<BoxCollider> Obstacles => _obstacles;

    /// <summary>Overlapping pairs found by the last step (tests and the debug overlay read it).</summary>
    public int LastPairCount => _hash.PairCount;

    /// <summary>
    /// Number of null holes in _bodies; Compact does nothing while it is zero.
    /// </summary>
    private int _removed;

    internal void Add(Rigidbody body)
    {
        if (body.Slot >= 0) return;
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        NoteParent(body);
        // Room for the step is made as bodies come, mostly while a level is built (its copies made
        // ahead included), not in the middle of play when a crowd first reaches a new size.
        _buffers.EnsureCapacity(_bodies.Count);
        _hash.Reserve(_bodies.Count);
        int runs = (_bodies.Count + RunLength - 1) / RunLength;
        if (_runMaxRadius.Length < runs) _runMaxRadius = new float[Math.Max(runs, _runMaxRadius.Length * 2)];
    }

    // Bodies under another object: a step splits over threads only when there are none, since
    // one body's pose could then hang on another's, written at the same time.
    private int _parented;

    /// <summary>The object of a body in this world was given a new parent (or none).</summary>
    internal void NoteParent(Rigidbody body)
    {
        if (body.Slot < 0) return;
        bool parented = body.BodyTransform?.Parent is not null;
        if (parented == body.Parented) return;
        body.Parented = parented;
        _parented += parented ? 1 : -1;
    }

    /// <summary>Leaves a hole that the next step closes, so unloading a level of thousands of bodies stays linear.</summary>
    internal void Remove(Rigidbody body)
    {
        int i = body.Slot;
        if (i < 0 || i >= _bodies.Count || _bodies[i] != body) return;
        _bodies[i] = null!;
        body.Slot = -1;
        if (body.Parented) _parented--;
        body.Parented = false;
        _removed++;
    }

    /// <summary>Closes the holes, keeping the order of addition: the step's results depend on it.</summary>
    private void Compact()
    {
        if (_removed == 0) return;
        int w = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b is null) continue;
            // Slots must follow the moved bodies, or a later Remove would miss its body.
            b.Slot = w;
            _bodies[w++] = b;
        }
        _bodies.RemoveRange(w, _bodies.Count - w);
        _removed = 0;
    }

    internal void AddObstacle(BoxCollider box)
    {
        if (!_obstacles.Contains(box)) _obstacles.Add(box);
    }

    internal void RemoveObstacle(BoxCollider box) => _obstacles.Remove(box);

    /// <summary>
    /// Resets only the walls. Bodies and boxes leave through their own removal calls, while gravity
    /// and ground settings carry over.
    /// </summary>
    internal void OnSceneUnloaded()
    {
        Walls = null;
    }

    private const int RunLength = 512;

    private enum Phase { Gather, Limits, Write }

    private Phase _phase;
    private float _dt;
    private int _boxCount;
    private bool _hasWalls, _hasGround;
    private Vector2 _wallMin, _wallMax;
    private float _ground;
    // Largest radius of each run of the gather, joined once the runs are done.
    private float[] _runMaxRadius = new float[8];

    /// <summary>One fixed step of every body; the frame loop calls it, and the benchmarks time it on its own.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        Compact();
        var buf = _buffers;
        int count = _bodies.Count;
        if (count == 0) return;
        // Add made room for every body: nothing grows here.
        var workers = count >= FrameWorkers.SplitFrom && _parented == 0 ? _engine.PassWorkers : null;
        int runs = (count + RunLength - 1) / RunLength;
        _dt = dt;
        Run(Phase.Gather, count, workers);
        float maxRadius = 0f;
        for (int r = 0; r < runs; r++) maxRadius = MathF.Max(maxRadius, _runMaxRadius[r]);
        buf.MaxRadius = maxRadius;

        _hash.FindPairs(buf.States, count, workers);
        int passes = Math.Max(1, SolverIterations);
        for (int pass = 0; pass < passes; pass++) ResolvePairs(buf);

        // Hard limits last, so no overlap push leaves a body inside a box, a wall or the ground.
        _boxCount = GatherObstacles(buf);
        _obstacleGrid.Build(buf.BoxMin, buf.BoxMax, _boxCount, buf.MaxRadius);
        var walls = Walls;
        _hasWalls = walls.HasValue;
        _wallMin = _hasWalls ? Vector2.Min(walls!.Value.Min, walls.Value.Max) : default;
        _wallMax = _hasWalls ? Vector2.Max(walls!.Value.Min, walls.Value.Max) : default;
        _hasGround = HasGround;
        _ground = GroundHeight;
        Run(Phase.Limits, count, workers);
        Run(Phase.Write, count, workers);
    }

    private void Run(Phase phase, int count, FrameWorkers? workers)
    {
        _phase = phase;
        if (workers is not null) workers.For(count, RunLength, this);
        else ((IRangeJob)this).Run(0, count);
    }

    void IRangeJob.Run(int from, int to)
    {
        switch (_phase)
        {
            case Phase.Gather: _runMaxRadius[from / RunLength] = Gather(_buffers, _dt, from, to); break;
            case Phase.Limits: KeepInLimits(_buffers, from, to); break;
            default: Write(_buffers, from, to); break;
        }
    }

    /// <summary>
    /// Integrates every active dynamic body and takes a snapshot of every body's sphere, entry k
    /// for body k. A body switched off stays in its place as an entry that neither collides nor
    /// moves, so every entry depends on its own body alone. Returns the largest radius.
    /// </summary>
    private float Gather(StepBuffers buf, float dt, int from, int to)
    {
        var states = buf.States;
        var bodies = _bodies;
        float maxRadius = 0f;
        for (int k = from; k < to; k++)
        {
            if (k + 16 < to) Prefetch.Object(bodies[k + 16]);
            if (k + 8 < to)
            {
                var ahead = bodies[k + 8];
                Prefetch.Object(ahead.BodyTransform);
                Prefetch.Object(ahead.Collider);
            }
            var b = bodies[k];
            ref var s = ref states[k];
            buf.Bodies[k] = b;
            if (!b.OwnerActive)
            {
                s = default;
                continue;
            }
            var t = b.BodyTransform!;
            var v = b.Velocity;
            bool dynamic = !b.IsKinematic;
            if (dynamic)
            {
                v = Integrate(b, v, dt);
                if (b.AngularVelocity != Vector3.Zero) Turn(b, dt);
            }

            var c = b.Collider;
            bool collides = c is not null && !c.IsTrigger && !c.IsDestroyed;
            var offset = Vector3.Zero;
            float radius = 0f;
            var position = t.Position;
            if (collides)
            {
                // The collider sits on the body's own object, so it shares the body's transform.
                var scale = t.LossyScale;
                radius = c!.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (c.Center != Vector3.Zero) offset = t.TransformPoint(c.Center) - position;
            }
            if (dynamic) position += v * dt;
            if (radius > maxRadius) maxRadius = radius;

            s.Centre = position + offset;
            s.Offset = offset;
            s.Radius = radius;
            s.Velocity = v;
            s.InverseMass = b.InverseMass;
            s.Collides = collides;
            s.Grounded = false;
        }
        return maxRadius;
    }

    private void KeepInLimits(StepBuffers buf, int from, int to)
    {
        var states = buf.States;
        int boxes = _boxCount;
        bool hasWalls = _hasWalls, hasGround = _hasGround;
        var wallMin = _wallMin;
        var wallMax = _wallMax;
        float ground = _ground;
        for (int i = from; i < to; i++)
        {
            ref var s = ref states[i];
            if (s.InverseMass == 0f) continue;
            if (s.Collides && boxes > 0) PushOutOfBoxes(buf, ref s, _obstacleGrid.Near(s.Centre.X, s.Centre.Z), hasGround ? ground : float.NegativeInfinity);
            if (hasWalls)
            {
                KeepInside(ref s.Centre.X, ref s.Velocity.X, wallMin.X, wallMax.X, s.Radius);
                KeepInside(ref s.Centre.Z, ref s.Velocity.Z, wallMin.Y, wallMax.Y, s.Radius);
            }
            s.Grounded = hasGround && KeepAboveGround(ref s, ground);
        }
    }

    private static void Write(StepBuffers buf, int from, int to)
    {
        // Backwards: the bodies gathered last are the likeliest still in cache. Each body is
        // written on its own, so the order changes no result.
        var bodies = buf.Bodies;
        var states = buf.States;
        for (int i = to - 1; i >= from; i--)
        {
            if (i >= from + 8) Prefetch.Object(bodies[i - 8].BodyTransform);
            var body = bodies[i];
            bodies[i] = null!;
            ref var s = ref states[i];
            if (s.InverseMass == 0f) continue;
            body.BodyTransform!.Position = s.Centre - s.Offset;
            body.Velocity = s.Velocity;
            body.SettledVelocity = s.Velocity;
            body.IsGrounded = s.Grounded;
        }
    }

    private Vector3 Integrate(Rigidbody b, Vector3 v, float dt)
    {
        if (b.UseGravity) v += Gravity * dt;
        // A force of 10 on mass 2 over 0.02 s adds 0.1 to the velocity. The sum is then cleared,
        // so a lasting force has to be added again for each step.
        v += b.AccumulatedForce * (b.InverseMass * dt);
        b.AccumulatedForce = Vector3.Zero;
        // Comes after gravity and forces so that static friction can cancel what they added in
        // this step. IsGrounded still holds the last step's result.
        if (b.IsGrounded && b.UseGravity && HasGround) v = ApplyFriction(b, v, dt);
        // Dividing rather than subtracting means strong drag cannot reverse the motion: drag 50 at
        // 0.02 s halves the velocity.
        if (b.Drag > 0f) v *= 1f / (1f + b.Drag * dt);
        return v;
    }

    /// <summary>Coulomb friction on the ground plane: static friction holds a resting body, dynamic friction slows a sliding one.</summary>
    private Vector3 ApplyFriction(Rigidbody b, Vector3 v, float dt)
    {
        // Acceleration pressing the body down; mass cancels out of friction. Gravity that is level
        // or points up gives no grip.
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
        // With friction 0.3, gravity 9.81 and a 0.02 s step the limit is about 0.059: a resting
        // body given less sideways speed than that stays put.
        if (wasResting && speed <= MathF.Max(0f, staticFriction) * normal * dt)
            return new Vector3(0f, v.Y, 0f);
        float slowed = speed - MathF.Max(0f, dynamicFriction) * normal * dt;
        // Friction stops the body at most; it must not push it backwards.
        if (slowed <= 0f) return new Vector3(0f, v.Y, 0f);
        float scale = slowed / speed;
        return new Vector3(v.X * scale, v.Y, v.Z * scale);
    }

    private static void Turn(Rigidbody b, float dt)
    {
        var w = b.AngularVelocity;
        if (b.AngularDrag > 0f) w *= 1f / (1f + b.AngularDrag * dt);
        // Tilt is also removed from the stored velocity, so it cannot build up unseen.
        if (b.FreezeTilt) w = new Vector3(0f, w.Y, 0f);
        b.AngularVelocity = w;
        float rate = w.Length();
        if (rate <= 0f) return;
        // The axis must have unit length, hence the zero test above. Multiplying on the left turns
        // about world axes, and normalizing keeps rounding errors from growing over many steps.
        var step = Quaternion.CreateFromAxisAngle(w / rate, rate * dt);
        b.Transform.Rotation = Quaternion.Normalize(step * b.Transform.Rotation);
    }

    /// <summary>
    /// Works in place: each pair sees the pushes of the pairs before it, so the result depends on
    /// pair order.
    /// </summary>
    private void ResolvePairs(StepBuffers buf)
    {
        var pairs = _hash.Pairs;
        var states = buf.States;
        for (int p = 0; p < pairs.Length; p++)
        {
            ref var a = ref states[pairs[p].A];
            ref var b = ref states[pairs[p].B];
            float wa = a.InverseMass, wb = b.InverseMass;
            float total = wa + wb;
            // Two kinematic bodies: neither may move, and the divisions below would be by zero.
            if (total == 0f) continue;
            var d = b.Centre - a.Centre;
            float reach = a.Radius + b.Radius;
            float distSq = d.LengthSquared();
            // The list is not refreshed between passes, so an earlier push may already have parted
            // this pair.
            if (distSq >= reach * reach) continue;
            float dist = MathF.Sqrt(distSq);
            // Coincident centres: any fixed direction keeps the result reproducible.
            var normal = dist > 1e-6f ? d / dist : Vector3.UnitX;
            // The lighter body moves further. With an overlap of 0.2 and inverse masses 1 and
            // 0.25, the first moves 0.16 and the second 0.04.
            var push = normal * ((reach - dist) / total);
            a.Centre -= push * wa;
            b.Centre += push * wb;

            float closing = Vector3.Dot(b.Velocity - a.Velocity, normal);
            // Already parting or level, so only the positions needed correcting. Otherwise the
            // impulse brings the closing speed to exactly zero, without a bounce.
            if (closing >= 0f) continue;
            var impulse = normal * (-closing / total);
            a.Velocity -= impulse * wa;
            b.Velocity += impulse * wb;
        }
    }

    /// <summary>
    /// Packs the usable boxes at the front of the buffers; the grid's indices refer to these slots
    /// and not to _obstacles.
    /// </summary>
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
            // One infinite or NaN box would spoil the bounds of the whole grid.
            if (!IsFinite(centre) || !IsFinite(half)) continue;
            buf.BoxMin[n] = centre - half;
            buf.BoxMax[n] = centre + half;
            n++;
        }
        return n;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static void PushOutOfBoxes(StepBuffers buf, ref BodyState s, ReadOnlySpan<int> near, float ground)
    {
        float r = s.Radius;
        var boxMin = buf.BoxMin;
        var boxMax = buf.BoxMax;
        for (int n = 0; n < near.Length; n++)
        {
            int k = near[n];
            // Read again for each box, since the previous one may have moved the centre.
            var c = s.Centre;
            var min = boxMin[k];
            var max = boxMax[k];
            if (c.X + r <= min.X || c.X - r >= max.X || c.Z + r <= min.Z || c.Z - r >= max.Z ||
                c.Y + r <= min.Y || c.Y - r >= max.Y) continue;
            // Equals the centre itself when that lies inside the box; the distance is then zero
            // and gives no direction, which the second branch handles.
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
                // Never out through a bottom that stands on the ground: the ground would push it back.
                normal = NearestFace(c, min, max, min.Y > ground, out float depth);
                // Out to the face, then one radius further: in a box from x = 0 to 2, a centre at
                // 0.3 with radius 0.5 moves by 0.8 to -0.5.
                c += normal * (depth + r);
            }
            s.Centre = c;
            float into = Vector3.Dot(s.Velocity, normal);
            // Removes only the part heading into the face, so the body keeps sliding along it.
            if (into < 0f) s.Velocity -= normal * into;
        }
    }

    /// <summary>The face of the box nearest to a point inside it, and how deep the point lies under it.</summary>
    private static Vector3 NearestFace(Vector3 c, Vector3 min, Vector3 max, bool bottomOpen, out float depth)
    {
        // The tests below are strict, so on a tie the earlier face wins and the choice is
        // repeatable.
        var normal = -Vector3.UnitX;
        depth = c.X - min.X;
        if (max.X - c.X < depth) { depth = max.X - c.X; normal = Vector3.UnitX; }
        if (c.Z - min.Z < depth) { depth = c.Z - min.Z; normal = -Vector3.UnitZ; }
        if (max.Z - c.Z < depth) { depth = max.Z - c.Z; normal = Vector3.UnitZ; }
        if (max.Y - c.Y < depth) { depth = max.Y - c.Y; normal = Vector3.UnitY; }
        if (bottomOpen && c.Y - min.Y < depth) { depth = c.Y - min.Y; normal = -Vector3.UnitY; }
        return normal;
    }

    private static void KeepInside(ref float x, ref float v, float min, float max, float r)
    {
        float lo = min + r, hi = max - r;
        // The body is wider than the gap: walls 0 and 1 with radius 0.6 give limits 0.6 and 0.4,
        // so it is centred at 0.5 and stopped.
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

    private static bool KeepAboveGround(ref BodyState s, float ground)
    {
        float floor = ground + s.Radius;
        // The small margin keeps a resting body grounded despite rounding; within it the height is
        // left as it is.
        if (s.Centre.Y > floor + 1e-4f) return false;
        if (s.Centre.Y < floor) s.Centre.Y = floor;
        if (s.Velocity.Y < 0f) s.Velocity.Y = 0f;
        return true;
    }
}
