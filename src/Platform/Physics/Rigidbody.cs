using System.Numerics;

namespace Swarmhold.Platform;

public enum ForceMode { Force, VelocityChange }

/// <summary>
/// A dynamic body moved on the fixed step. Its position and rotation are the object's transform,
/// so writing either moves the body at once.
/// </summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>Keeps the body upright: only turns about the vertical axis are allowed.</summary>
    public bool FreezeTilt { get; set; } = true;

    public bool IsKinematic { get; set; }

    internal Vector3 AccumulatedForce;
    internal int Slot = -1;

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

    internal override void OnAttachedInternal() => Engine.Physics.Add(this);
    internal override void OnDetachedInternal() => Engine.Physics.Remove(this);
}
