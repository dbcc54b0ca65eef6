namespace Swarmhold.Game.Characters;

/// <summary>The level's registry of leaders; runs the revival of dead ones.</summary>
public sealed class CharactersContainer : Component
{
    internal readonly List<Character> _allCharacters = new();

    public void AddCharacter(Character newCharacter) => throw new NotImplementedException();
    public Character? GetCharacterInFightingRange(Character callerCharacter, float range) => throw new NotImplementedException();
    public void StartReviving(Character character) => throw new NotImplementedException();
}
