namespace Swarmhold.Game.Bases;

/// <summary>The effect that marks the birth of a warrior; takes the team colour.</summary>
public sealed class CreatingParticle : Component
{
    internal ParticleEffect[] _particles = [];

    public void InitColor(ColorRgba color)
    {
        for (int i = 0; i < _particles.Length; i++)
            if (_particles[i] is { } particle) particle.StartColor = color;
    }
}
