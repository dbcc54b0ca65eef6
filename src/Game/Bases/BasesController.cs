namespace Swarmhold.Game.Bases;

/// <summary>The level's registry of bases.</summary>
public sealed class BasesController : Component
{
    internal readonly List<Base> _allBases = new();

    public void AddBase(Base newBase) => _allBases.Add(newBase);

    /// <summary>The nearest standing base other than the caller's own, strictly within range; ties go to the first registered.</summary>
    public Base? GetBaseInFightingRange(Character callerCharacter, float range)
    {
        float best = 100000f;
        Base? result = null;
        var callerPosition = callerCharacter.Transform.Position;
        var ownBase = callerCharacter.GetThisBase();
        for (int i = 0; i < _allBases.Count; i++)
        {
            var b = _allBases[i];
            if (!b.IsHaveTransform()) continue;
            float d = Vec3.Distance(callerPosition, b.GetPosition());
            if (!b.IsActive()) continue;
            if (d < range && d < best && b != ownBase)
            {
                result = b;
                best = d;
            }
        }
        return result;
    }

    /// <summary>A random base other than <paramref name="charBase"/> while it stands; none when there is no other base.</summary>
    public Base? GetRandomBase(Base charBase)
    {
        // Without another base the redraw below would never end.
        bool hasOther = false;
        for (int i = 0; i < _allBases.Count && !hasOther; i++) hasOther = _allBases[i] != charBase;
        if (!hasOther) return null;

        var random = Engine.Random;
        var drawn = _allBases[random.Range(0, _allBases.Count)];
        while (drawn == charBase && charBase.IsActive())
            drawn = _allBases[random.Range(0, _allBases.Count)];
        return drawn;
    }

    public int GetActiveBasesAmount()
    {
        int n = 0;
        for (int i = 0; i < _allBases.Count; i++)
            if (_allBases[i].IsActive()) n++;
        return n;
    }

    public Base? GetActiveBase()
    {
        for (int i = 0; i < _allBases.Count; i++)
            if (_allBases[i].IsActive()) return _allBases[i];
        return null;
    }

    /// <summary>The player's base object, standing or destroyed.</summary>
    public SceneObject? GetPlayerBase()
    {
        for (int i = 0; i < _allBases.Count; i++)
            if (_allBases[i]._isPlayerBase) return _allBases[i].SceneObject;
        return null;
    }
}
