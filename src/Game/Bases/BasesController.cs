namespace Swarmhold.Game.Bases;

/// <summary>The level's registry of bases.</summary>
public sealed class BasesController : Component
{
    internal readonly List<Base> _allBases = new();

    public void AddBase(Base newBase) => throw new NotImplementedException();
    public Base? GetBaseInFightingRange(Character callerCharacter, float range) => throw new NotImplementedException();
    /// <summary>A random base other than <paramref name="charBase"/> while it stands; none when there is no other base.</summary>
    public Base? GetRandomBase(Base charBase) => throw new NotImplementedException();
    public int GetActiveBasesAmount() => throw new NotImplementedException();
    public Base? GetActiveBase() => throw new NotImplementedException();
    public SceneObject? GetPlayerBase() => throw new NotImplementedException();
}
