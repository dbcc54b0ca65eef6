using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.Crowd;

/// <summary>An armed follower of a leader.</summary>
[Reusable]
public sealed class WarriorMob : Component, ITakeDamage
{
    public const string EMISSION_COLOR = "_EmissionColor";
    public static readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");
    public static readonly int IS_FIRING_HASH = Animator.StringToHash("IsFiring");
    public static readonly int MOVEMENT_SPEED = Animator.StringToHash("MovementSpeed");

    private static readonly ColorRgba FlashOn = new(1, 1, 1, 1);
    private static readonly ColorRgba FlashOff = new(0, 0, 0, 1);

    public int HP = 3;
    private Animator? _anim;
    private float _shootingRate = 1f;
    private SceneObject? _attackingRotationSpineObject;
    private WeaponContainer? _weaponContainer;
    private SkinnedMeshRenderer? _mesh;
    // A rival warrior may die and be handed out again as a new one: held by the life aimed at.
    internal ObjectRef _target;

    internal MobsContainer? _mobsContainer;
    internal Character? _parentChar;
    internal Rigidbody? _rb;
    internal Attacker? _attacker;
    internal Shooter? _shooter;
    internal float _shootTimer;
    internal float _timeBeforeShooting;
    internal bool _isFighting;
    internal const float FLEAK_TIME = 0.1f;
    internal float _fleakTimer;
    internal bool _isFleak;
    internal float _changeRandomTarget;
    private bool _twistKnown;
    private Quat _twistFrom, _twistTo;

    private float ShootingRate => _shootingRate;

    /// <summary>
    /// Gives the warrior its team's numbers and the parts its template built; made in the template,
    /// before <see cref="Init"/>. Parts come one by one: every warrior made in play runs it.
    /// </summary>
    public void Configure(TeamTuning tuning, Animator? anim, SceneObject? attackingRotationSpineObject, WeaponContainer? weaponContainer, SkinnedMeshRenderer? mesh)
    {
        HP = tuning.WarriorHP;
        _shootingRate = tuning.ShootingRate;
        _anim = anim;
        _attackingRotationSpineObject = attackingRotationSpineObject;
        _weaponContainer = weaponContainer;
        _mesh = mesh;
    }

    /// <summary>Its gun, found at Init; none before.</summary>
    public Shooter? GetShooter() => _shooter;

    public Animator? GetAnimator() => _anim;

    /// <summary>Twisted towards the target while the warrior fights.</summary>
    public SceneObject? GetSpine() => _attackingRotationSpineObject;

    /// <summary>Takes the team material, and flashes white when hit.</summary>
    public SkinnedMeshRenderer? GetMesh() => _mesh;

    public void Init(MobsContainer mobsContainer, Character parentChar, Material material, Attacker attacher)
    {
        _rb = GetComponent<Rigidbody>();
        _shooter = GetComponent<Shooter>();
        _attacker = attacher;
        _parentChar = parentChar;
        _mobsContainer = mobsContainer;
        // Shared with the team until the first hit flash makes an own copy.
        if (_mesh is not null) _mesh.SharedMaterial = material;
        if (_anim is not null)
            _anim.SetFloat(MOVEMENT_SPEED, _anim.GetFloat(MOVEMENT_SPEED) * Engine.Random.Range(0.8f, 1.2f));
    }

    public void Move(Vec3 direction, float movementSpeed, Vec3 charForward, bool isCharacterMoving, bool isFighting)
    {
        if (isFighting != _isFighting) _weaponContainer?.SetWeaponAtPoint(isFighting);
        _isFighting = isFighting;

        var rb = _rb!;
        bool isWalking = direction.LengthSquared() > 0.1f;
        if (isWalking) rb.AddForce(Vec3.Normalize(direction) * movementSpeed, ForceMode.VelocityChange);

        if (!isFighting)
        {
            var facing = isWalking ? direction : charForward;
            facing.Y = 0;
            if (facing.LengthSquared() > 0) facing = Vec3.Normalize(facing);
            var look = QuatMath.LookRotation(facing, Vec3.UnitY);
            rb.Rotation = QuatMath.Lerp(rb.Rotation, look, Engine.Time.FixedDeltaTime * 10f);
        }

        // An extra push to the ground on every step.
        rb.AddForce(new Vec3(0, -1, 0), ForceMode.Force);

        if (_anim is null) return;
        bool moving = isCharacterMoving || isWalking;
        if (_anim.GetBool(IS_MOVING_HASH) != moving) _anim.SetBool(IS_MOVING_HASH, moving);
        if (_anim.GetBool(IS_FIRING_HASH) != isFighting) _anim.SetBool(IS_FIRING_HASH, isFighting);
    }

    public void SetAttackingTarget(SceneObject? target)
    {
        _target = target;
        _timeBeforeShooting = ShootingRate * Engine.Random.Range(0.1f, 1.0f);
    }

    protected override void OnFrame()
    {
        if (!_isFighting) return;
        float dt = Engine.Time.DeltaTime;

        _changeRandomTarget += dt;
        if (_changeRandomTarget >= 0.5f && _target.Exists() && TargetLeader() is { } leader && leader._botsAmount >= 1)
        {
            _target = _attacker!.GetRandomTarget();
            _changeRandomTarget = 0;
        }

        if (Engine.Time.FrameCount % 2 == 0)
        {
            if (!_target.Exists())
            {
                _target = _attacker!.GetRandomTarget();
                _changeRandomTarget = 0;
                _shootTimer = ShootingRate * Engine.Random.Range(0f, 1f);
            }
            if (!_target.Exists()) return;

            // The turn's factor is the fixed step, not the frame's delta; with time stopped (paused,
            // or the game covered) it would still swing round, so it waits for time to run.
            if (dt > 0f)
            {
                var rb = _rb!;
                var look = QuatMath.LookRotation(_target.Alive!.Transform.Position - rb.Position, Vec3.UnitY);
                rb.Rotation = QuatMath.Lerp(rb.Rotation, look, Engine.Time.FixedDeltaTime * 10f);
            }
        }

        if (_timeBeforeShooting > 0)
        {
            _timeBeforeShooting -= dt;
            return;
        }

        _shootTimer -= dt;
        if (_shootTimer > 0) return;
        _shootTimer = ShootingRate * Engine.Random.Range(0.7f, 1.3f);
        _shooter?.Spawn(_target.Alive, _weaponContainer?.GetShootEndPointPosition() ?? Transform.Position);
    }

    // What the target is, looked up again only when the target changes, not on every frame.
    private SceneObject? _kindOf;
    private Base? _targetBase;
    private Character? _targetLeader;

    /// <summary>The target's leader component, or none when the target is a base (or no leader).</summary>
    private Character? TargetLeader()
    {
        var target = _target.Alive!;
        if (!ReferenceEquals(target, _kindOf))
        {
            _kindOf = target;
            _targetBase = target.GetComponent<Base>();
            _targetLeader = target.GetComponent<Character>();
        }
        if (_targetBase.Exists()) return null;
        return _targetLeader.Exists() ? _targetLeader : null;
    }

    protected override void OnLateFrame()
    {
        if (_isFighting && _attackingRotationSpineObject is not null)
        {
            // Runs after the rig has posed the bones, so the twist lands on a fresh pose each frame.
            // A fighter standing its ground gets the same pose every frame: the twist of the last
            // one is reused then, the same bits without the trigonometry.
            var spine = _attackingRotationSpineObject.Transform;
            var pose = spine.LocalRotation;
            if (!_twistKnown || !QuatMath.SameBits(pose, _twistFrom))
            {
                var e = spine.LocalEulerAngles;
                spine.LocalEulerAngles = new Vec3(e.X, e.Y + 60f, e.Z);
                _twistFrom = pose;
                _twistTo = spine.LocalRotation;
                _twistKnown = true;
            }
            else spine.LocalRotation = _twistTo;
        }

        if (_isFleak)
        {
            _fleakTimer += Engine.Time.DeltaTime;
            if (_fleakTimer >= FLEAK_TIME)
            {
                _fleakTimer = 0;
                _isFleak = false;
                SetFlash(false);
            }
        }
    }

    public void TakeDamage()
    {
        // Already dead, its object on the way out.
        if (HP <= 0) return;
        HP--;
        if (HP > 0)
        {
            // The running flash is not lengthened by another hit.
            SetFlash(true);
            _isFleak = true;
            _parentChar?.Feed?.Tell(new Happening(HappeningKind.WarriorHit, Transform.Position, _parentChar, Warrior: this));
            return;
        }

        var position = Transform.Position;
        Engine.Sound.Play(SoundId.WarriorDeath, position);
        if (SceneObject.Exists()) _parentChar?.RemoveWarrior(SceneObject);
        _mobsContainer?.RecreateMobFromKiledWarrior(position);
        if (_parentChar is { } leader) leader.Feed?.Tell(new Happening(HappeningKind.WarriorDied, position, leader));
    }

    /// <summary>The flash is laid over the team material on this warrior's body alone, without a copy of it.</summary>
    private void SetFlash(bool on)
    {
        if (_mesh is null) return;
        _mesh.EmissionOverride = on ? FlashOn : FlashOff;
        _mesh.OverridesEmission = true;
    }

    public Vec3 GetPosition() => Transform.Position;

    public bool IsHaveTransform() => this.Exists();
}
