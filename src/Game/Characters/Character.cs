namespace Swarmhold.Game.Characters;

/// <summary>The leader of one team.</summary>
public sealed class Character : Component, ITakeDamage
{
    public enum CharacterType { None = 0, Player = 1, Enemy = 2 }

    public readonly Signal OnWarriorsAmountChanged = new();
    public readonly int IS_FIRING_HASH = Animator.StringToHash("IsFiring");

    internal SceneObject? _mainCharacter;
    internal SceneObject? _pushingRadiusObject;
    internal SceneObject? _warriorsPoints;
    internal SceneObject? _attackingRotationSpineObject;
    internal Animator? _animator;
    internal Base? _thisCharacterBase;
    internal TeamMaterialsContainer? _materials;
    internal VisibleChecker? _visibleChecker;
    internal ShootingData? _shootingData;
    internal WeaponContainer? _weaponContainer;
    internal Nicknames? _nicknames;
    internal CharacterType _characterType;
    internal float _movementSpeed = 1.5f;
    internal float _startPushingRadius = 1.5f;
    internal float _pushingRadiusScaleByWarrior = 0.035f;
    internal int _teamID;
    internal int _HP = 5;
    internal int _amountToChaseEnemyBase = 25;
    internal int _botsAmount;

    public void Init(MobsContainer mobsContainer, CameraFollower camera, CharactersContainer charsContainer, UIController ui, BasesController basesContainer, LevelEvents levelEvents) => throw new NotImplementedException();

    public void IterateBotsAmount() => throw new NotImplementedException();
    public bool IsWarriorsContainerFull() => throw new NotImplementedException();
    public void AddNewWarriorMob(SceneObject warriorMob) => throw new NotImplementedException();
    public void RemoveWarrior(SceneObject warriorMob) => throw new NotImplementedException();
    public void UpdatePushingScale() => throw new NotImplementedException();
    public int GetCurrentWarriorsAmount() => throw new NotImplementedException();
    public List<WarriorMob> GetWarriorsList() => throw new NotImplementedException();
    public float GetUpgradedRadiusScale() => throw new NotImplementedException();

    public void StartFighting(SceneObject target) => throw new NotImplementedException();
    public void StopFighting() => throw new NotImplementedException();
    public bool IsFighting() => throw new NotImplementedException();
    public Attacker GetAttacker() => throw new NotImplementedException();

    public void TakeDamage() => throw new NotImplementedException();
    public Vec3 GetPosition() => throw new NotImplementedException();
    public bool IsHaveTransform() => throw new NotImplementedException();

    public void StopChaseEnemyBase() => throw new NotImplementedException();
    public void StartBaseDefence() => throw new NotImplementedException();
    public void StopBaseDefence() => throw new NotImplementedException();
    public bool IsDefending() => throw new NotImplementedException();

    public void Revive() => throw new NotImplementedException();
    public bool IsActive() => throw new NotImplementedException();
    public bool IsMoving() => throw new NotImplementedException();

    public int GetTeamID() => throw new NotImplementedException();
    public Base? GetThisBase() => throw new NotImplementedException();
    public string GetNickname() => throw new NotImplementedException();
    public ColorRgba GetCharacterColor() => throw new NotImplementedException();
}
