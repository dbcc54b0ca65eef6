namespace Swarmhold.Game.Characters;

/// <summary>What a leader's object is made of and whom it serves: put together where the object is built.</summary>
public sealed record LeaderParts
{
    public SceneObject? Model { get; init; }
    public Base? OwnBase { get; init; }
    /// <summary>The sweep ring; its scale is the sweep radius.</summary>
    public SceneObject? PushingRadius { get; init; }
    /// <summary>Holds one child per formation slot.</summary>
    public SceneObject? WarriorsPoints { get; init; }
    /// <summary>Twisted towards the target while the leader fights.</summary>
    public SceneObject? Spine { get; init; }
    public Animator? Animator { get; init; }
    public WeaponContainer? Weapons { get; init; }
    /// <summary>Only AI leaders have one: unseen, they take warriors on a timer instead of sweeping.</summary>
    public VisibleChecker? Visible { get; init; }
    public TeamMaterialsContainer? Materials { get; init; }
    public Nicknames? Nicknames { get; init; }
}
