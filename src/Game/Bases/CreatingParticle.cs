namespace Swarmhold.Game.Bases;

/// <summary>The effect that marks the birth of a warrior; takes the team colour.</summary>
public sealed class CreatingParticle : Component
{
    internal ParticleEffect[] _particles = [];

    public void InitColor(ColorRgba color) => throw new NotImplementedException();
}
