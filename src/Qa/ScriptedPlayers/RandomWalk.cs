using Swarmhold.Game.RunSummary;

namespace Swarmhold.Qa.ScriptedPlayers;

/// <summary>
/// A restless player: the joystick jumps to a random value every 0.1–1 s, and every few seconds
/// the game is covered by the social layer, loses focus, or has its window resized or minimised
/// for a moment. It draws from a generator of its own, so it never shifts what the game draws.
/// </summary>
internal sealed class RandomWalk
{
    private const float MIN_HOLD = 0.1f;
    private const float MAX_HOLD = 1f;
    private const float MIN_CALM = 4f;
    private const float MAX_CALM = 15f;

    private static readonly Vec2 NormalScreen = new(1280, 720);

    private enum Disturbance { None, Covered, Unfocused, Minimised, Resized }

    private readonly Random _random;
    private float _hold;
    private float _x, _y;
    private float _calm;
    private float _disturbanceLeft;
    private Disturbance _disturbance;

    public RandomWalk(int seed)
    {
        _random = new Random(seed);
        _calm = Between(MIN_CALM, MAX_CALM);
    }

    public int Disturbances { get; private set; }

    /// <summary>Sets the joystick and the window for the next frame.</summary>
    public void BeforeFrame(Engine engine, SceneProbe probe, float dt)
    {
        Disturb(engine, dt);
        if (!probe.IsLevel || probe.Outcome is not null || probe.Player is not { } player || !player.IsActive()) return;
        _hold -= dt;
        if (_hold <= 0f)
        {
            _hold = Between(MIN_HOLD, MAX_HOLD);
            _x = Between(-1f, 1f);
            _y = Between(-1f, 1f);
        }
        engine.Input.SetVirtualAxis(InputState.Horizontal, _x);
        engine.Input.SetVirtualAxis(InputState.Vertical, _y);
    }

    // Wall-clock time of the host, not game time: a covered game's clock stands still.
    private void Disturb(Engine engine, float dt)
    {
        if (_disturbance != Disturbance.None)
        {
            _disturbanceLeft -= dt;
            if (_disturbanceLeft > 0f) return;
            switch (_disturbance)
            {
                case Disturbance.Covered: engine.Social.SetGameShown(true); break;
                case Disturbance.Unfocused: engine.SetFocus(true); break;
                case Disturbance.Minimised:
                case Disturbance.Resized: engine.ScreenSize = NormalScreen; break;
            }
            _disturbance = Disturbance.None;
            _calm = Between(MIN_CALM, MAX_CALM);
            return;
        }
        _calm -= dt;
        if (_calm > 0f) return;
        _disturbance = (Disturbance)(1 + _random.Next(4));
        _disturbanceLeft = Between(0.2f, 2f);
        Disturbances++;
        switch (_disturbance)
        {
            case Disturbance.Covered: engine.Social.SetGameShown(false); break;
            case Disturbance.Unfocused: engine.SetFocus(false); break;
            // The host hands on a minimised window's zero size as it gets it.
            case Disturbance.Minimised: engine.ScreenSize = Vec2.Zero; break;
            case Disturbance.Resized: engine.ScreenSize = new Vec2(Between(320f, 3840f), Between(240f, 2160f)); break;
        }
    }

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
