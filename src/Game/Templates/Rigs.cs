namespace Swarmhold.Game.Templates;

/// <summary>
/// Poses a fighter (leader or warrior): legs swing while "IsMoving" at a pace set by
/// "MovementSpeed"; the arms come up while "IsFiring". Every bone it animates, the spine
/// included, gets a fresh local rotation each frame, so a late twist never accumulates.
/// </summary>
public sealed class FighterRig : AnimationRig
{
    private static readonly int IS_MOVING = Animator.StringToHash("IsMoving");
    private static readonly int IS_FIRING = Animator.StringToHash("IsFiring");
    private static readonly int MOVEMENT_SPEED = Animator.StringToHash("MovementSpeed");

    internal Animator? _animator;
    internal Transform? _legLeft, _legRight, _armLeft, _armRight, _spine;
    internal float _phase;
    internal float _aim;
    private BoneTurn _legLeftTurn, _legRightTurn, _armLeftTurn, _armRightTurn, _spineTurn;

    public override void Pose(float deltaTime)
    {
        var a = _animator;
        if (a is null) return;
        bool moving = a.GetBool(IS_MOVING);
        bool firing = a.GetBool(IS_FIRING);
        float pace = MathF.Max(0.2f, a.GetFloat(MOVEMENT_SPEED));
        if (moving) _phase += deltaTime * pace * 6f;
        else _phase = 0f;
        _aim = MoveTowards(_aim, firing ? 1f : 0f, deltaTime * 6f);

        float swing = moving ? MathF.Sin(_phase) * 35f : 0f;
        _legLeftTurn.Set(_legLeft, swing);
        _legRightTurn.Set(_legRight, -swing);
        float armSwing = swing * 0.6f * (1f - _aim);
        float raise = -80f * _aim;
        _armLeftTurn.Set(_armLeft, -armSwing + raise);
        _armRightTurn.Set(_armRight, armSwing + raise);
        _spineTurn.Set(_spine, moving ? 6f : 0f);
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
    private static readonly int IS_WALKING = Animator.StringToHash("IsWalking");
    private static readonly int IS_RUNNING_OUT = Animator.StringToHash("IsRunningOut");
    private static readonly int IS_IDLE = Animator.StringToHash("IsIdle");

    internal Animator? _animator;
    internal Transform? _legLeft, _legRight, _armLeft, _armRight;
    internal float _phase;
    // Told by the mob's visibility checker; a rig without one always poses its limbs.
    internal bool _unseen;
    private bool _running, _walking;
    private BoneTurn _legLeftTurn, _legRightTurn, _armLeftTurn, _armRightTurn;

    public override void Pose(float deltaTime)
    {
        var a = _animator;
        if (a is null) return;
        bool idle = a.GetBool(IS_IDLE);
        bool running = a.GetBool(IS_RUNNING_OUT) && !idle;
        bool walking = a.GetBool(IS_WALKING) && !idle && !running;
        float pace = running ? 14f : walking ? 5f : 0f;
        _phase += deltaTime * pace;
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
        float arms = running ? -150f : 0f;
        _legLeftTurn.Set(_legLeft, swing);
        _legRightTurn.Set(_legRight, -swing);
        _armLeftTurn.Set(_armLeft, arms - swing * 0.5f);
        _armRightTurn.Set(_armRight, arms + swing * 0.5f);
    }
}

/// <summary>Makes the first child of its object pulse in size while "IsPulsation" is on.</summary>
public sealed class PulseRig : AnimationRig
{
    private static readonly int IS_PULSATION = Animator.StringToHash("IsPulsation");

    internal Animator? _animator;
    internal float _time;

    public override void Pose(float deltaTime)
    {
        if (_animator is null || Transform.ChildCount == 0) return;
        var target = Transform.GetChild(0);
        if (_animator.GetBool(IS_PULSATION))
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
