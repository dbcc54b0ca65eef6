namespace Swarmhold.Game.Characters;

/// <summary>The names AI leaders can get.</summary>
public sealed class Nicknames
{
    internal string[] _nicks = [];

    public string GetRandom() => throw new NotImplementedException();
}
