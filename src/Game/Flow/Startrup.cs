namespace Swarmhold.Game.Flow;

/// <summary>The composition root of a level: wires every leader, base and HUD element on its first frame.</summary>
public sealed class Startrup : Component
{
    internal ObjectTemplate? _eventSystem;
}
