using System.Numerics;

namespace Swarmhold.Platform.Physics;

/// <summary>
/// A sphere around the object. It collides only as the shape of a <see cref="Rigidbody"/> on the
/// same object; a trigger takes part in no collision at all.
/// </summary>
[Reusable]
public sealed class SphereCollider : Component
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }
    public PhysicsMaterial? Material { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    internal override void OnAttachedInternal()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null && body.Collider is null) body.Collider = this;
    }

    internal override void OnDetachedInternal()
    {
        var body = SceneObject.GetComponent<Rigidbody>();
        if (body is not null && body.Collider == this) body.Collider = null;
    }
}

/// <summary>
/// A static axis-aligned box obstacle (its object's position plus Center is the centre; Size the
/// full extents). Bodies are pushed out of it; the object's rotation is ignored.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    internal override void OnAttachedInternal() => Engine.Physics.AddObstacle(this);
    internal override void OnDetachedInternal() => Engine.Physics.RemoveObstacle(this);
}
