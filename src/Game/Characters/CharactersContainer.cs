namespace Swarmhold.Game.Characters;

/// <summary>The level's registry of leaders; runs the revival of dead ones.</summary>
public sealed class CharactersContainer : Component
{
    public const float REVIVE_DELAY = 3f;
    private const float NO_CANDIDATE_DISTANCE = 100000f;

    internal readonly List<Character> _allCharacters = new();

    public void AddCharacter(Character newCharacter)
    {
        _allCharacters.Add(newCharacter);
        // A leader waits for one revival at a time: one each, made as it joins.
        Revival.Stock(_spareRevivals, _allCharacters.Count);
    }

    /// <summary>Whether a registered leader already goes by this name.</summary>
    public bool HasNickname(string name)
    {
        for (int i = 0; i < _allCharacters.Count; i++)
            if (_allCharacters[i].Exists() && _allCharacters[i].GetNickname() == name) return true;
        return false;
    }

    /// <summary>The nearest other active leader strictly within range; ties go to the first registered.</summary>
    public Character? GetCharacterInFightingRange(Character callerCharacter, float range)
    {
        float best = NO_CANDIDATE_DISTANCE;
        Character? result = null;
        var callerPosition = callerCharacter.Transform.Position;
        for (int i = 0; i < _allCharacters.Count; i++)
        {
            var entry = _allCharacters[i];
            if (!entry.Exists()) continue;
            float d = Vec3.Distance(callerPosition, entry.Transform.Position);
            if (!entry.SceneObject.ActiveInHierarchy) continue;
            if (entry != callerCharacter && d < range && d < best)
            {
                result = entry;
                best = d;
            }
        }
        return result;
    }

    /// <summary>Runs here because the dead leader's own object is switched off.</summary>
    public void StartReviving(Character character) => StartUnkeptRoutine(Revival.Take(_spareRevivals).For(character));

    private readonly Stack<Revival> _spareRevivals = new();

    /// <summary>A fallen leader comes back after the delay.</summary>
    private sealed class Revival : ReusedRoutine<Revival>
    {
        private Character? _character;

        public Revival For(Character character)
        {
            _character = character;
            return this;
        }

        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.Seconds(REVIVE_DELAY);
            if (step == 0) return true;
            _character!.Revive();
            return false;
        }

        protected override void Clear() => _character = null;
    }
}
