namespace Swarmhold.Game.Content.Sim;

/// <summary>
/// A scripted player. It steers only through the joystick axes and presses buttons only with the
/// pointer, as a person would: Play in the lobby, the chosen end-screen button once a level ends,
/// and in between it plays the level (the expert's <see cref="LeaderSteering"/> unless told otherwise).
/// </summary>
internal sealed class Autopilot
{
    private readonly string? _afterEnd;
    private float _endTimer;
    private bool _leftByEndScreen;
    private float _screenTimer;
    private readonly ILeaderSteering _steering;
    private int _pressFrame = -1;
    private Vec2 _pressAt;
    private int _loadCount = -1;
    private bool _pressedThisScene;

    public Autopilot(string? afterEnd, ILeaderSteering? steering = null)
    {
        _afterEnd = afterEnd;
        _steering = steering ?? new LeaderSteering();
    }

    public bool Steers { get; init; } = true;

    /// <summary>Presses the end-screen button after every level, not only the first: long runs keep playing.</summary>
    public bool Repeats { get; init; }

    internal string ModeName => _steering.ModeName;

    /// <summary>The end-screen button has been pressed (once per run); the scene load count when it was.</summary>
    public bool HasLeftByEndScreen => _leftByEndScreen;
    public int PressLoadCount { get; private set; } = -1;

    /// <summary>Sets the input for the next frame.</summary>
    public void BeforeFrame(Engine engine, SceneProbe probe, float dt)
    {
        var input = engine.Input;
        if (probe.LoadCount != _loadCount)
        {
            _loadCount = probe.LoadCount;
            _pressedThisScene = false;
            _screenTimer = 0f;
            _endTimer = 0f;
            _steering.Reset();
        }
        _screenTimer += dt;

        if (_pressFrame >= 0)
        {
            // Finger up on the frame after it went down: that makes the click.
            input.SetPointer(_pressAt, false);
            _pressFrame = -1;
            return;
        }

        if (probe.Lobby is not null)
        {
            Release(input);
            // Back in the lobby from an end screen, the run stays there: that is where the button led.
            if (!_pressedThisScene && (Repeats || !_leftByEndScreen) && _screenTimer > 1.2f && Press(engine, "PlayButton")) _pressedThisScene = true;
            return;
        }

        if (probe.Outcome is not null)
        {
            Release(input);
            string? button = _afterEnd switch
            {
                "next" => "NextLevelButton",
                "restart" => "RestartButton",
                "lobby" => "LobbyButton",
                _ => null,
            };
            if (button is not null && !_pressedThisScene && (Repeats || !_leftByEndScreen))
            {
                _endTimer += dt;
                // Give the end screen a moment on screen before pressing.
                if (_endTimer > 1f && Press(engine, button))
                {
                    _pressedThisScene = true;
                    _leftByEndScreen = true;
                    PressLoadCount = probe.LoadCount;
                }
            }
            return;
        }

        if (!Steers || probe.Player is not { } player || player._thisCharacterBase is not { } home) return;
        if (!player.IsActive())
        {
            Release(input);
            return;
        }
        _steering.Steer(engine, probe, player, home, dt);
    }

    internal static void Release(InputState input)
    {
        input.SetVirtualAxis(InputState.Horizontal, 0f);
        input.SetVirtualAxis(InputState.Vertical, 0f);
    }

    private bool Press(Engine engine, string buttonName)
    {
        var rect = ShownButton(engine, buttonName);
        if (rect is null) return false;
        _pressAt = rect.ScreenRect.Center;
        engine.Input.SetPointer(_pressAt, true);
        _pressFrame = engine.Time.FrameCount;
        return true;
    }

    /// <summary>
    /// The button of that name a person could press now. Both end screens and the pause menu have a
    /// "RestartButton": the first of the name may well be one that is switched off.
    /// </summary>
    private static UiRect? ShownButton(Engine engine, string name)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsAlive || obj.Name != name || !obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<UiButton>() is not { Interactable: true }) continue;
            if (obj.GetComponent<UiRect>() is { } rect && rect.ScreenRect.Width > 0) return rect;
        }
        return null;
    }
}
