namespace Swarmhold.Platform.Physics;

/// <summary>
/// Dynamic and static friction of a surface. The world reads both every step, so a component
/// may re-draw them at any time and the next step uses the new values.
/// </summary>
public sealed class PhysicsMaterial
{
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
}
