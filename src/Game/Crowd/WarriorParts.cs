namespace Swarmhold.Game.Crowd;

/// <summary>What a warrior's object is made of: put together by its template.</summary>
public sealed record WarriorParts
{
    public Animator? Animator { get; init; }
    /// <summary>Twisted towards the target while the warrior fights.</summary>
    public SceneObject? Spine { get; init; }
    public WeaponContainer? Weapons { get; init; }
    /// <summary>Takes the team material, and flashes white when hit.</summary>
    public SkinnedMeshRenderer? Mesh { get; init; }
}
