using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Dynamic and static friction of a surface.</summary>
public sealed class PhysicsMaterial
{
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
}

/// <summary>A sphere around the object. A trigger takes part in no collision.</summary>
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
}

/// <summary>A static axis-aligned box obstacle (its object's position is the centre; Size the full extents).</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public Vector3 WorldHalfExtents => Size * Transform.LossyScale * 0.5f;

    internal override void OnAttachedInternal() => Engine.Physics.AddObstacle(this);
    internal override void OnDetachedInternal() => Engine.Physics.RemoveObstacle(this);
}
