namespace Swarmhold.Game.Hud.Feedback;

/// <summary>The parts of a mob that take its sweeper's colour while it is pushed along; see <see cref="SweptTint"/>.</summary>
public sealed class SweptLook : Component
{
    internal Mob? _mob;
    internal MeshRenderer[] _cloth = [];
    internal Material? _plain;
    internal int _team = -1;
    internal long _sweptFrame = -1;

    public bool IsTinted => _team >= 0;

    internal void Wear(Material material, int team)
    {
        _team = team;
        for (int i = 0; i < _cloth.Length; i++) _cloth[i].SharedMaterial = material;
    }

    internal void Restore()
    {
        _team = -1;
        if (_plain is null) return;
        for (int i = 0; i < _cloth.Length; i++) _cloth[i].SharedMaterial = _plain;
    }
}
