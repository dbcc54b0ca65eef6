namespace Swarmhold.Game.Crowd;

/// <summary>An armed follower of a leader.</summary>
public sealed class WarriorMob : Component, ITakeDamage
{
    public const string EMISSION_COLOR = "_EmissionColor";
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");
    public readonly int IS_FIRING_HASH = Animator.StringToHash("IsFiring");
    public readonly int MOVEMENT_SPEED = Animator.StringToHash("MovementSpeed");

    public int HP = 3;
    internal Animator? _anim;
    internal ShootingData? _shootingData;
    internal SceneObject? _attackingRotationSpineObject;
    internal WeaponContainer? _weaponContainer;
    internal SkinnedMeshRenderer? _mesh;
    internal SceneObject? _target;

    public void Init(MobsContainer mobsContainer, Character parentChar, Material material, Attacker attacher) => throw new NotImplementedException();
    public void Move(Vec3 direction, float movementSpeed, Vec3 charForward, bool isCharacterMoving, bool isFighting) => throw new NotImplementedException();
    public void SetAttackingTarget(SceneObject? target) => throw new NotImplementedException();
    public void TakeDamage() => throw new NotImplementedException();
    public Vec3 GetPosition() => throw new NotImplementedException();
    public bool IsHaveTransform() => throw new NotImplementedException();
}
