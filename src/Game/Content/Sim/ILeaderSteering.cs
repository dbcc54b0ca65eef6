namespace Swarmhold.Game.Content.Sim;

/// <summary>How a scripted player moves the player's leader, through the joystick axes only.</summary>
internal interface ILeaderSteering
{
    string ModeName { get; }

    /// <summary>A new scene: forget the last level.</summary>
    void Reset();

    /// <summary>Sets the joystick axes for the next frame.</summary>
    void Steer(Engine engine, SceneProbe probe, Character player, Base home, float dt);
}
