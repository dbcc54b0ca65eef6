namespace Swarmhold.Game.Locomotion;

/// <summary>Moves an AI leader: roams, chases an enemy base, defends its own; sweeps while seen.</summary>
public sealed class EnemyMover : IMovable
{
    public readonly int IS_MOVING_HASH = Animator.StringToHash("IsMoving");

    public void EnemyIniter(VisibleChecker visibility, NavAgent nAgent) => throw new NotImplementedException();
    public void Init(Rigidbody mover, SceneObject characterTransform, Animator anim, MobsContainer mobsContainer, Base thisCharacterBase, Character character) => throw new NotImplementedException();
    public void FrameStep(float pushingRange) => throw new NotImplementedException();
    public void PhysicsStep(float movementSpeed) => throw new NotImplementedException();
    public bool IsMoving() => throw new NotImplementedException();
    public void StartChaseEnemyBase(Base baseToChase) => throw new NotImplementedException();
    public void StopChaseEnemyBase() => throw new NotImplementedException();
    public void StartBaseDefence() => throw new NotImplementedException();
    public void StopDefence() => throw new NotImplementedException();
    public void KillMover() => throw new NotImplementedException();
}
