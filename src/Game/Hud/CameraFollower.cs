namespace Swarmhold.Game.Hud;

/// <summary>Moves the main camera after the player, pulling back as the army grows.</summary>
public sealed class CameraFollower : Component
{
    /// <summary>The army-size level of the end-of-level framing: past any real army, so the pull-back is full.</summary>
    public const int END_GAME_SCALE_LEVEL = 75;

    private Vec3 _movementOffset;
    internal float _followingSpeed = 5f;
    internal float _maxScalePower = 10f;
    internal SceneObject? _followingTarget;
    internal SceneObject? _fightingTarget;
    internal float _currentScalePower;
    internal int _currentScaleLevel;
    internal int _maxScaleLevel;
    internal bool _isFighting;
    internal bool _isGameEnded;

    /// <summary>From the followed leader to the camera; made where the camera is built.</summary>
    public void Configure(Vec3 movementOffset) => _movementOffset = movementOffset;

    /// <summary>The flag is kept for callers; following works the same for a base.</summary>
    public void SetFollowing(SceneObject? target, bool isBaseEndgameTarget) => _followingTarget = target;

    public void SetLerpData(int maxAmount) => _maxScaleLevel = maxAmount;

    public void UpdateScaleLevel(int value)
    {
        _currentScaleLevel = value;
        _currentScalePower = GetScalePower(value);
    }

    public void TargetToFighting(SceneObject target)
    {
        _fightingTarget = target;
        _isFighting = true;
    }

    public void StopFighting() => _isFighting = false;

    public void EndGame()
    {
        _fightingTarget = null;
        _isFighting = false;
        _currentScaleLevel = END_GAME_SCALE_LEVEL;
        _isGameEnded = true;
        _currentScalePower = GetScalePower(END_GAME_SCALE_LEVEL);
    }

    private float GetScalePower(int level)
    {
        if (_maxScaleLevel == 0) return 0f;
        return _maxScalePower * Math.Clamp(level / (float)_maxScaleLevel, 0f, 1f);
    }

    protected override void OnPhysicsStep()
    {
        var target = _followingTarget;
        if (!target.Exists()) return;
        // While the player's fallen leader is away the camera holds still.
        if (!target.ActiveSelf && !_isGameEnded) return;

        var forward = Transform.Forward;
        float speed = _followingSpeed;
        var focus = target.Transform.Position;
        if (_isFighting && _fightingTarget.Exists() && _fightingTarget.ActiveSelf)
        {
            focus += (_fightingTarget.Transform.Position - focus) * 0.5f;
            speed *= 0.5f;
        }
        if (_isGameEnded) speed *= 0.5f;

        float t = Math.Clamp(speed * Engine.Time.FixedDeltaTime, 0f, 1f);
        var desired = _movementOffset + focus - forward * _currentScalePower;
        var position = Transform.Position;
        Transform.Position = position + (desired - position) * t;
    }
}
