/*
 * Draws two separate random values from 0 to 0.01 for dynamic and static friction and leaves them
 * in place until the next draw.
 */
namespace Swarmhold.Game.Hud;

/// <summary>Re-draws a physics material's friction every 30 frames.</summary>
public sealed class PhysicsMaterialUpdater : Component
{
    private const int FRAMES_BETWEEN_DRAWS = 30;
    private const float MAX_FRICTION = 0.01f;

    internal PhysicsMaterial? _physicsMaterial;

    protected override void OnFrame()
    {
        // At 60 frames a second this lets a draw through twice a second.
        if (Engine.Time.FrameCount % FRAMES_BETWEEN_DRAWS != 0) return;
        var material = _physicsMaterial;
        if (material is null) return;
        material.DynamicFriction = Engine.Random.Range(0f, MAX_FRICTION);
        material.StaticFriction = Engine.Random.Range(0f, MAX_FRICTION);
    }
}
