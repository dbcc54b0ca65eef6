namespace Swarmhold.Game.Locomotion;

/// <summary>Moves the player's leader by the joystick axes and sweeps mobs in front of it.</summary>
public sealed class PlayerMover : SweepingMover
{
    public const string HORIZONTAL_AXIS = "Horizontal";
    public const string VERTICAL_AXIS = "Vertical";

    // A mob that falls behind the player is let go for good.
    public PlayerMover() : base(findingMobsTime: 0.2f, lowPushingSpeedRange: 2f, MobBehind.LetGoAndDrop) { }

    public override void Init(Rigidbody mover, SceneObject mainCharacter, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character) =>
        KeepCollaborators(mover, mainCharacter, anim, mobsContainer, thisCharacterBase, character);

    public override void FrameStep(float pushingRange)
    {
        var character = _character!;
        var model = _mainCharacter!.Transform;
        float dt = DeltaTime;

        _pushingRange = pushingRange;
        AdvanceSweepTimers(dt);
        SearchWhenDue(pushingRange, maySearch: true);

        // A full army sweeps nothing: whatever it was pushing walks free again.
        if (character.IsWarriorsContainerFull()) ReleaseAll();

        ReleaseLeftBehindWhenDue(pushingRange);

        var input = character.Engine.Input;
        _direction = new Vec3(input.GetAxis(HORIZONTAL_AXIS), 0f, input.GetAxis(VERTICAL_AXIS));
        _isMoving = _direction.LengthSquared() > 0f;

        if (_isMoving)
        {
            var target = QuatMath.LookRotation(Extentions.RemoveY(model.LocalPosition) + _direction, Vec3.UnitY);
            model.LocalRotation = QuatMath.Lerp(model.LocalRotation, target, dt * 15f);
        }

        _anim?.SetBool(IS_MOVING_HASH, _isMoving);
    }

    public override void PhysicsStep(float movementSpeed)
    {
        PushAndDeliver(movementSpeed);
        _mover!.AddForce(_direction * movementSpeed, ForceMode.VelocityChange);
    }
}
