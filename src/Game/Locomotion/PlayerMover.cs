namespace Swarmhold.Game.Locomotion;

/// <summary>Moves the player's leader by the joystick axes and sweeps mobs in front of it.</summary>
public sealed class PlayerMover : IMovable
{
    public const string HORIZONTAL_AXIS = "Horizontal";
    public const string VERTICAL_AXIS = "Vertical";
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");

    public void Init(Rigidbody mover, SceneObject mainCharacter, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character) => throw new NotImplementedException();
    public void FrameStep(float pushingRange) => throw new NotImplementedException();
    public void PhysicsStep(float movementSpeed) => throw new NotImplementedException();
    public bool IsMoving() => throw new NotImplementedException();
}
