using System.Numerics;

namespace Swarmhold.Platform.Physics;

public enum ForceMode { Force, VelocityChange }

/// <summary>
/// A dynamic body moved on the fixed step. Its position and rotation are the object's transform,
/// so writing either moves the body at once.
/// </summary>
[Reusable]
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity { get; set; }

    public float Mass { get; set; } = 1f;

    /// <summary>Linear damping per second: each step divides the velocity by (1 + Drag × step).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;

    /// <summary>Keeps the body upright: only turns about the vertical axis are integrated.</summary>
    public bool FreezeTilt { get; set; } = true;

    /// <summary>Moved only by writes to its position; it pushes dynamic bodies as if infinitely heavy.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>The body rested on the ground at the end of the last step.</summary>
    public bool IsGrounded { get; internal set; }

    internal Vector3 AccumulatedForce;

    /// <summary>Velocity at the end of the last step; static friction holds only a body that was at rest.</summary>
    internal Vector3 SettledVelocity;

    internal int Slot = -1;

    /// <summary>The object has a parent: counted by the world while the body is in it.</summary>
    internal bool Parented;

    /// <summary>The object's transform, kept at hand for the step (an object keeps its transform for life).</summary>
    internal Transform? BodyTransform;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Force is applied over the next fixed step (scaled by 1/mass); a velocity change at once, whatever the mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.VelocityChange) Velocity += force;
        else AccumulatedForce += force;
    }

    public SphereCollider? Collider { get; internal set; }

    internal float InverseMass => IsKinematic ? 0f : 1f / MathF.Max(Mass, 1e-4f);

    internal override void OnAttachedInternal()
    {
        BodyTransform = SceneObject.Transform;
        Collider ??= SceneObject.GetComponent<SphereCollider>();
        Engine.Physics.Add(this);
    }

    internal override void OnDetachedInternal() => Engine.Physics.Remove(this);
}
