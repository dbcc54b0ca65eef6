namespace Swarmhold.Game.Crowd;

/// <summary>A neutral crowd member: wanders while seen, can be swept, taken and pooled.</summary>
public sealed class Mob : Component
{
    public static readonly int IS_WALKING_HASH = Animator.StringToHash("IsWalking");
    public static readonly int IS_RUNNING_OUT_HASH = Animator.StringToHash("IsRunningOut");
    public static readonly int IS_IDLE_HASH = Animator.StringToHash("IsIdle");

    public float UniqueInstanceID;
    public bool IsBusy;
    public bool IsTaken;
    internal Animator? _animator;
    internal VisibleChecker? _visibleChecker;

    public void SetWalking() => throw new NotImplementedException();
    public void SetRunningOut() => throw new NotImplementedException();
    public void SetIdle() => throw new NotImplementedException();
    public bool IsVisible() => throw new NotImplementedException();
}
