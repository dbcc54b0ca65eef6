/*
 * Turns joystick input into the heading of the player's leader and sweeps mobs to its base.
 * FrameStep reads the axes, turns the model and updates the list of swept mobs; PhysicsStep pushes
 * those mobs, delivers the ones inside the base and applies the force. The steps share the
 * direction, the pushing range and the list, and Init must come before both. Here a fight does not
 * interrupt sweeping or movement.
 */
namespace Swarmhold.Game.Locomotion;

/// <summary>Moves the player's leader by the joystick axes and sweeps mobs in front of it.</summary>
public sealed class PlayerMover : IMovable
{
    public const string HORIZONTAL_AXIS = "Horizontal";
    public const string VERTICAL_AXIS = "Vertical";
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");

    /// <summary>
    /// Entries are marked busy in the container by Search, so whoever removes one that is still
    /// ours must free it or deliver it.
    /// </summary>
    internal readonly List<Rigidbody> _mobsInRange = new(12);
    private readonly List<SceneObject> _foundMobs = new(16);
    private Character? _character;
    private MobsContainer? _mobsContainer;
    private Base? _thisCharacterBase;
    private Animator? _anim;
    private Rigidbody? _mover;
    private SceneObject? _mainCharacter;
    internal Vec3 _direction;
    private readonly float _findingMobsTime = 0.2f;
    private readonly float _removeBusyBotsTime = 0.1f;
    internal float _findingMobsTimer;
    internal float _removementBusyBotsTimer;
    internal readonly float _highPushingSpeedRange = 6.5f;
    internal readonly float _lowPushingSpeedRange = 2f;
    internal float _pushingRange;
    private bool _isMoving;

    public void Init(Rigidbody mover, SceneObject mainCharacter, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character)
    {
        _mover = mover;
        _mainCharacter = mainCharacter;
        _anim = anim;
        _mobsContainer = mobsContainer;
        _thisCharacterBase = thisCharacterBase;
        _character = character;
    }

    public void FrameStep(float pushingRange)
    {
        var character = _character!;
        var mobs = _mobsContainer!;
        var model = _mainCharacter!.Transform;
        var engine = character.Engine;
        float dt = engine.Time.DeltaTime;

        _pushingRange = pushingRange;
        _findingMobsTimer += dt;
        _removementBusyBotsTimer += dt;

        if (_findingMobsTimer >= _findingMobsTime)
        {
            _findingMobsTimer = 0f;
            // Asked again just below rather than once, because the release there must happen on
            // every frame, not only when the search interval ends.
            if (!character.IsWarriorsContainerFull()) MobSweeping.Search(mobs, _foundMobs, _mobsInRange, model, pushingRange);
        }

        // A full army sweeps nothing: whatever it was pushing walks free again.
        if (character.IsWarriorsContainerFull()) MobSweeping.ReleaseAll(mobs, _mobsInRange);

        if (_removementBusyBotsTimer >= _removeBusyBotsTime)
        {
            _removementBusyBotsTimer = 0f;
            MobSweeping.ReleaseLeftBehind(mobs, _mobsInRange, model, pushingRange);
        }

        var input = engine.Input;
        // The length is kept as read and scales the force, so an axis at 0.5 pushes half as hard
        // as one at 1.
        _direction = new Vec3(input.GetAxis(HORIZONTAL_AXIS), 0f, input.GetAxis(VERTICAL_AXIS));
        _isMoving = _direction.LengthSquared() > 0f;

        // Without input the last facing stays, and it still decides which mobs count as in front.
        if (_isMoving)
        {
            var target = QuatMath.LookRotation(Extentions.RemoveY(model.LocalPosition) + _direction, Vec3.UnitY);
            // Covers a share of the remaining turn each frame: at 60 frames a second, 15 / 60 is a
            // quarter of it.
            model.LocalRotation = QuatMath.Lerp(model.LocalRotation, target, dt * 15f);
        }

        _anim?.SetBool(IS_MOVING_HASH, _isMoving);
    }

    public void PhysicsStep(float movementSpeed)
    {
        var character = _character!;
        var mobs = _mobsContainer!;
        var ownBase = _thisCharacterBase!;
        var model = _mainCharacter!.Transform;
        float dt = character.Engine.Time.DeltaTime;

        int i = 0;
        while (i < _mobsInRange.Count)
        {
            var mob = _mobsInRange[i];
            if (MobSweeping.IsGone(mob))
            {
                // Removal moves the next entry into this index, so i stays as it is; advancing
                // would skip a mob for this step.
                _mobsInRange.RemoveAt(i);
                continue;
            }
            // A mob behind the leader is freed and forgotten at once. It can be swept again only
            // through a later search, which wants it strictly in front.
            if (GetDot(mob) < 0f)
            {
                mobs.RemoveBusyMob(mob.SceneObject);
                _mobsInRange.RemoveAt(i);
                continue;
            }

            // Speed is 6.5 at the leader, 4.25 at half the range and 2 at its edge, before the
            // movement speed scales it.
            MobSweeping.Push(mob, model, _pushingRange, _lowPushingSpeedRange, _highPushingSpeedRange, movementSpeed, dt);
            if (MobSweeping.IsInsideBase(ownBase, mob))
            {
                MobSweeping.Deliver(ownBase, mobs, character, mob, isPlaceInstantlyAtPlayer: false);
                _mobsInRange.RemoveAt(i);
                continue;
            }
            i++;
        }

        _mover!.AddForce(_direction * movementSpeed, ForceMode.VelocityChange);
    }

    public bool IsMoving() => _isMoving;

    private float GetDot(Rigidbody mob) => MobSweeping.GetDot(_mainCharacter!.Transform, mob);

    /// <summary>
    /// Does nothing before Init, since the log is reached through the character.
    /// </summary>
    private void print(string value) => _character?.Engine.Log.Info(value);
    private void print(int value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void print(float value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private void print(Vec3 value) => print(value.ToString());
    private void print(Vec2 value) => print(value.ToString());
    private void print(bool value) => print(value ? "True" : "False");
}
