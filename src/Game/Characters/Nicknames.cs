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
}
