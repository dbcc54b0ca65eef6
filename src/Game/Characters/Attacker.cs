namespace Swarmhold.Game.Characters;

/// <summary>Chooses what a leader and its army fight; shared by the leader and its warriors.</summary>
public sealed class Attacker
{
    public enum FightWith { None = 0, Enemy = 1, Base = 2 }

    internal float _timeToFindEnemy = 0.2f;
    internal FightWith _currentTargetType;

    public void Init(bool isPlayerAttacker, CharactersContainer charsContainer, BasesController basesContainer, Character thisChar) => throw new NotImplementedException();
    public void Tick(float range) => throw new NotImplementedException();
    public SceneObject? GetRandomTarget() => throw new NotImplementedException();
    public void StopFighting() => throw new NotImplementedException();
    public void NulifyAttackingData() => throw new NotImplementedException();
    public bool IsFighting() => throw new NotImplementedException();
    public bool TargetIsBase() => throw new NotImplementedException();
}
