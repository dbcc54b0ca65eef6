namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// A restless player: the joystick jumps to a random value every 0.1–1 s. It draws from a
/// generator of its own, so it never shifts what the game itself draws.
/// </summary>
internal sealed class RandomWalk
{
    private const float MIN_HOLD = 0.1f;
    private const float MAX_HOLD = 1f;

    private readonly Random _random;
    private float _hold;
    private float _x, _y;

    public RandomWalk(int seed) => _random = new Random(seed);

    /// <summary>Sets the joystick for the next frame while the player's leader is up.</summary>
    public void BeforeFrame(Engine engine, SceneProbe probe, float dt)
    {
        if (!probe.IsLevel || probe.Outcome is not null || probe.Player is not { } player || !player.IsActive()) return;
        _hold -= dt;
        if (_hold <= 0f)
        {
            _hold = MIN_HOLD + (float)_random.NextDouble() * (MAX_HOLD - MIN_HOLD);
            _x = (float)(_random.NextDouble() * 2 - 1);
            _y = (float)(_random.NextDouble() * 2 - 1);
        }
        engine.Input.SetVirtualAxis(InputState.Horizontal, _x);
        engine.Input.SetVirtualAxis(InputState.Vertical, _y);
    }
}
