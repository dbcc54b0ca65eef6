namespace Swarmhold.Game.Characters;

/// <summary>The names AI leaders can get.</summary>
public sealed class Nicknames
{
    internal string[] _nicks = [];

    /// <summary>A uniformly drawn entry, from the generator of the engine that is running.</summary>
    public string GetRandom()
    {
        var engine = Engine.Current;
        return engine is null ? string.Empty : GetRandom(engine.Random);
    }

    /// <summary>A uniformly drawn entry; an empty list (a content fault) gives an empty name.</summary>
    public string GetRandom(GameRandom random)
    {
        if (_nicks.Length == 0) return string.Empty;
        return _nicks[random.Range(0, _nicks.Length)] ?? string.Empty;
    }

    /// <summary>
    /// The drawn entry, or when a registered leader already has it, the next free entry after it,
    /// so two leaders of a level never share a name. It takes the same single draw.
    /// </summary>
    public string GetRandomUnused(GameRandom random, CharactersContainer? taken)
    {
        if (_nicks.Length == 0) return string.Empty;
        int drawn = random.Range(0, _nicks.Length);
        for (int k = 0; k < _nicks.Length; k++)
        {
            var name = _nicks[(drawn + k) % _nicks.Length] ?? string.Empty;
            if (taken is null || !taken.HasNickname(name)) return name;
        }
        return _nicks[drawn] ?? string.Empty;
    }
}
