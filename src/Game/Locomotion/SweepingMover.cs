namespace Swarmhold.Game.Locomotion;

/// <summary>What a mover does with a swept mob that has fallen behind its leader.</summary>
internal enum MobBehind
{
    /// <summary>Let go and off the list: it may be found again by a later search.</summary>
    LetGoAndDrop,

    /// <summary>Let go but kept on the list, so it is pushed again once it is in front.</summary>
    LetGoButKeep,
}

/// <summary>
/// What both leaders' movers share: their collaborators, the swept list and its two timers, and
/// the one pass that pushes the swept mobs and hands those inside the base over. A mover differs
/// by its search period, its low pushing factor and what it does with a mob behind the leader.
/// </summary>
public abstract class SweepingMover : IMovable
{
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");

    // Room for a dense crowd from the start: a search in play allocates nothing.
    internal readonly List<Rigidbody> _mobsInRange = new(256);
    private readonly List<SceneObject> _foundMobs = new(256);
    private protected Rigidbody? _mover;
    private protected SceneObject? _mainCharacter;
    private protected Animator? _anim;
    private protected MobsContainer? _mobsContainer;
    private protected Base? _thisCharacterBase;
    private protected Character? _character;
    internal Vec3 _direction;
    internal float _findingMobsTime;
    private readonly float _removeBusyBotsTime = 0.1f;
    internal float _findingMobsTimer;
    internal float _removementBusyBotsTimer;
    internal readonly float _highPushingSpeedRange = 6.5f;
    internal readonly float _lowPushingSpeedRange;
    internal float _pushingRange;
    private protected bool _isMoving;
    private readonly MobBehind _mobBehind;

    private protected SweepingMover(float findingMobsTime, float lowPushingSpeedRange, MobBehind mobBehind)
    {
        _findingMobsTime = findingMobsTime;
        _lowPushingSpeedRange = lowPushingSpeedRange;
        _mobBehind = mobBehind;
    }

    public abstract void Init(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character);
    public abstract void FrameStep(float pushingRange);
    public abstract void PhysicsStep(float movementSpeed);

    public bool IsMoving() => _isMoving;

    private protected void KeepCollaborators(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character)
    {
        _mover = mover;
        _mainCharacter = characterTransform;
        _anim = anim;
        _mobsContainer = mobsContainer;
        _thisCharacterBase = thisCharacterBase;
        _character = character;
    }

    private protected float DeltaTime => _character!.Engine.Time.DeltaTime;

    private protected void AdvanceSweepTimers(float deltaTime)
    {
        _findingMobsTimer += deltaTime;
        _removementBusyBotsTimer += deltaTime;
    }

    /// <summary>Searches once the search period is up, unless told it may not; a full army only restarts the period.</summary>
    private protected void SearchWhenDue(float pushingRange, bool maySearch)
    {
        if (!(_findingMobsTimer >= _findingMobsTime && maySearch)) return;
        _findingMobsTimer = 0f;
        if (!_character!.IsWarriorsContainerFull())
            MobSweeping.Search(_mobsContainer!, _foundMobs, _mobsInRange, _mainCharacter!.Transform, pushingRange);
    }

    private protected void ReleaseLeftBehindWhenDue(float pushingRange)
    {
        if (_removementBusyBotsTimer < _removeBusyBotsTime) return;
        _removementBusyBotsTimer = 0f;
        MobSweeping.ReleaseLeftBehind(_mobsContainer!, _mobsInRange, _mainCharacter!.Transform, pushingRange);
    }

    private protected void ReleaseAll() => MobSweeping.ReleaseAll(_mobsContainer!, _mobsInRange);

    /// <summary>
    /// One pass over the swept list, every mob visited once: a mob gone elsewhere is dropped, one
    /// behind the leader is let go, the rest are pushed at this speed and those then inside the
    /// own base handed over.
    /// </summary>
    private protected void PushAndDeliver(float movementSpeed)
    {
        var character = _character!;
        var mobs = _mobsContainer!;
        var ownBase = _thisCharacterBase!;
        var model = _mainCharacter!.Transform;
        float dt = DeltaTime;

        int i = 0;
        while (i < _mobsInRange.Count)
        {
            var mob = _mobsInRange[i];
            if (MobSweeping.IsGone(mob))
            {
                _mobsInRange.RemoveAt(i);
                continue;
            }
            if (GetDot(mob) < 0f)
            {
                mobs.RemoveBusyMob(mob.SceneObject);
                if (_mobBehind == MobBehind.LetGoAndDrop) _mobsInRange.RemoveAt(i);
                else i++;
                continue;
            }

            MobSweeping.Push(mob, model, _pushingRange, _lowPushingSpeedRange, _highPushingSpeedRange, movementSpeed, dt);
            if (MobSweeping.IsInsideBase(ownBase, mob))
            {
                MobSweeping.Deliver(ownBase, mobs, character, mob, isPlaceInstantlyAtPlayer: false);
                _mobsInRange.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private protected float GetDot(Rigidbody mob) => MobSweeping.GetDot(_mainCharacter!.Transform, mob);

    private protected void print(string value) => _character?.Engine.Log.Info(value);
    private protected void print(int value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private protected void print(float value) => print(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    private protected void print(Vec3 value) => print(value.ToString());
    private protected void print(Vec2 value) => print(value.ToString());
    private protected void print(bool value) => print(value ? "True" : "False");
}
