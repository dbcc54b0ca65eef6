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
    private Animator? _animator;
    private VisibleChecker? _visibleChecker;

    /// <summary>The parts its template built: what it walks and idles with, and what tells when a camera sees it.</summary>
    public void Configure(Animator? animator, VisibleChecker? visibleChecker)
    {
        _animator = animator;
        _visibleChecker = visibleChecker;
    }

    public Animator? GetAnimator() => _animator;

    public VisibleChecker? GetVisibleChecker() => _visibleChecker;

    // Drawn once; a pooled mob switched on again keeps its place in the wandering noise.
    protected override void OnFirstFrame() => UniqueInstanceID = Engine.Random.Range(0, 10000);

    public void SetWalking()
    {
        if (_animator is null) return;
        _animator.SetBool(IS_WALKING_HASH, true);
        _animator.SetBool(IS_RUNNING_OUT_HASH, false);
    }

    public void SetRunningOut()
    {
        if (_animator is null) return;
        _animator.SetBool(IS_WALKING_HASH, false);
        _animator.SetBool(IS_RUNNING_OUT_HASH, true);
    }

    public void SetIdle() => _animator?.SetBool(IS_IDLE_HASH, true);

    public bool IsVisible() => _visibleChecker is not null && _visibleChecker.IsVisible;
}
