namespace Swarmhold.Game.Common;

/// <summary>What a projectile can hit.</summary>
public interface ITakeDamage
{
    void TakeDamage();
    Vec3 GetPosition();
    bool IsHaveTransform();
}

/// <summary>How a leader moves and sweeps mobs.</summary>
public interface IMovable
{
    void Init(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character);
    void FrameStep(float pushingRange);
    void PhysicsStep(float movementSpeed);
    bool IsMoving();
}

public static class Extentions
{
    /// <summary>The vector with y set to 0: its part on the ground plane.</summary>
    public static Vec3 RemoveY(Vec3 v) => new(v.X, 0, v.Z);
}
