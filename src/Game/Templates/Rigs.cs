namespace Swarmhold.Game.Templates;

/// <summary>
/// Poses a fighter (leader or warrior): legs swing while "IsMoving", with a stride and a pace
/// that follow how fast the body really goes (the "MovementSpeed" parameter when there is no
/// body to ask); the arms come up while "IsFiring". Every bone it animates, the spine included,
/// gets a fresh local rotation each frame, so a late twist never accumulates. The spine's pose
/// carries the weapon, so it stays what the game expects whatever the legs do.
/// </summary>
[Reusable]
public sealed class FighterRig : AnimationRig
{
    public FighterRig() => PosesOnItsOwn = true;

    private static readonly int IS_MOVING = Animator.StringToHash("IsMoving");
    private static readonly int IS_FIRING = Animator.StringToHash("IsFiring");
    private static readonly int MOVEMENT_SPEED = Animator.StringToHash("MovementSpeed");

    /// <summary>Radians of stride a unit of distance: a full stride about every 1.3 units.</summary>
    private const float STRIDE_PER_UNIT = 4.8f;

    internal Transform? _legLeft, _legRight, _armLeft, _armRight, _spine;
    internal Rigidbody? _body;
    internal float _phase;
    internal float _aim;
    internal float _speed;
    private BoneTurn _legLeftTurn, _legRightTurn, _armLeftTurn, _armRightTurn, _spineTurn;

    public override void Pose(float deltaTime)
    {
        var a = Animator;
        if (a is null) return;
        bool moving = a.GetBool(IS_MOVING);
        bool firing = a.GetBool(IS_FIRING);
        float speed = _body is { } body ? GroundSpeed(body) : MathF.Max(0.2f, a.GetFloat(MOVEMENT_SPEED)) * 1.25f;
        // Eased, so a bump in the crowd does not jerk the stride.
        _speed += (speed - _speed) * MathF.Min(1f, deltaTime * 10f);
        if (moving) _phase += deltaTime * MathF.Max(_speed, 0.6f) * STRIDE_PER_UNIT;
        else _phase = 0f;
        _aim = MoveTowards(_aim, firing ? 1f : 0f, deltaTime * 6f);

        float stride = Math.Clamp(0.35f + _speed * 0.18f, 0.45f, 1.1f);
        float swing = moving ? MathF.Sin(_phase) * 35f * stride : 0f;
        _legLeftTurn.Set(_legLeft, swing);
        _legRightTurn.Set(_legRight, -swing);
        float armSwing = swing * 0.7f * (1f - _aim);
        float raise = -80f * _aim;
        _armLeftTurn.Set(_armLeft, -armSwing + raise);
        _armRightTurn.Set(_armRight, armSwing + raise);
        _spineTurn.Set(_spine, moving ? 6f : 0f);
    }

    internal static float GroundSpeed(Rigidbody body)
    {
        var v = body.Velocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    internal static float MoveTowards(float v, float target, float step) =>
        MathF.Abs(target - v) <= step ? target : v + MathF.Sign(target - v) * step;
}

/// <summary>
/// Poses a neutral mob: a slow stroll while "IsWalking", a scramble with raised arms while
/// "IsRunningOut", still while "IsIdle". Nothing in play reads a mob's limbs, so while no camera
/// sees the mob only the stride moves on; the limbs take the pose of the moment it comes into view.
/// </summary>
public sealed class MobRig : AnimationRig
{
    public MobRig() => PosesOnItsOwn = true;

    private static readonly int IS_WALKING = Animator.StringToHash("IsWalking");
    private static readonly int IS_RUNNING_OUT = Animator.StringToHash("IsRunningOut");
    private static readonly int IS_IDLE = Animator.StringToHash("IsIdle");

    internal Transform? _legLeft, _legRight, _armLeft, _armRight;
    internal float _phase;
    // Keeps ticking while the mob stands, so idle mobs sway a little and out of step.
    internal float _idle;
    // Told by the mob's visibility checker; a rig without one always poses its limbs.
    internal bool _unseen;
    private bool _running, _walking;
    private BoneTurn _legLeftTurn, _legRightTurn, _armLeftTurn, _armRightTurn;

    public override void Pose(float deltaTime)
    {
        var a = Animator;
        if (a is null) return;
        bool idle = a.GetBool(IS_IDLE);
        bool running = a.GetBool(IS_RUNNING_OUT) && !idle;
        bool walking = a.GetBool(IS_WALKING) && !idle && !running;
        float pace = running ? 14f : walking ? 5f : 0f;
        _phase += deltaTime * pace;
        // Out of step with the neighbours from the first pose on.
        if (_idle == 0f) _idle = 1f + MathF.Abs(Transform.LocalPosition.X * 0.37f + Transform.LocalPosition.Z * 0.61f) % 6f;
        _idle += deltaTime;
        _running = running;
        _walking = walking;
        if (!_unseen) PoseLimbs();
    }

    /// <summary>The mob came into view: its limbs take this frame's pose at once.</summary>
    internal void OnSeen()
    {
        _unseen = false;
        PoseLimbs();
    }

    internal void OnUnseen() => _unseen = true;

    private void PoseLimbs()
    {
        bool running = _running, walking = _walking;
        float swing = running ? MathF.Sin(_phase) * 45f : walking ? MathF.Sin(_phase) * 20f : 0f;
        // Standing mobs shift their arms now and then instead of freezing.
        float arms = running ? -150f : walking ? 0f : MathF.Sin(_idle * 1.7f + _phase) * 8f;
        _legLeftTurn.Set(_legLeft, swing);
        _legRightTurn.Set(_legRight, -swing);
        _armLeftTurn.Set(_armLeft, arms - swing * 0.5f);
        _armRightTurn.Set(_armRight, arms + swing * 0.5f);
    }
}

/// <summary>Makes the first child of its object pulse in size while "IsPulsation" is on.</summary>
public sealed class PulseRig : AnimationRig
{
    public PulseRig() => PosesOnItsOwn = true;

    private static readonly int IS_PULSATION = Animator.StringToHash("IsPulsation");

    internal float _time;

    public override void Pose(float deltaTime)
    {
        if (Animator is null || Transform.ChildCount == 0) return;
        var target = Transform.GetChild(0);
        if (Animator.GetBool(IS_PULSATION))
        {
            _time += deltaTime;
            float s = 1f + 0.25f * (0.5f + 0.5f * MathF.Sin(_time * 12f));
            target.LocalScale = new Vec3(s, s, s);
        }
        else
        {
            _time = 0f;
            target.LocalScale = Vec3.One;
        }
    }
}
