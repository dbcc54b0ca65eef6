namespace Swarmhold.Game.Bases;

/// <summary>The effect that marks the birth of a warrior; takes the team colour.</summary>
/// <remarks>Reused like the other bursts, so a warrior's birth or death does not allocate its effect.</remarks>
[Reusable]
public sealed class CreatingParticle : Component
{
    internal ParticleEffect? _sparks;
    internal ParticleEffect? _ring;

    public void InitColor(ColorRgba color)
    {
        if (_sparks is { } sparks) sparks.StartColor = color;
        if (_ring is { } ring) ring.StartColor = color;
    }
}
