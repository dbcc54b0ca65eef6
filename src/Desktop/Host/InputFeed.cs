using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>
/// Hands the window's keyboard, mouse, touch and gamepad to the engine before each frame. Presses
/// come from the window's press events (the key queue, button edges), not from one look at what
/// is held, so a tap that starts and ends between two frames is not lost.
/// </summary>
internal sealed class InputFeed
{
    private const float StickDeadZone = 0.2f;
    private const float MouseAxisScale = 0.1f;

    private readonly MouseButtonEvents _mouse = new();

    /// <summary>Keys for the window itself, seen in the last feed.</summary>
    public bool F11Pressed { get; private set; }
    public bool F3Pressed { get; private set; }

    /// <summary>Hooks the window's mouse-button events once the window is open; says how presses will be read.</summary>
    public string Start() => _mouse.Install();

    /// <param name="renderHeight">Height of the picture in pixels, for turning the pointer's y upward.</param>
    public void Feed(Engine engine, float renderHeight)
    {
        var input = engine.Input;
        var bindings = engine.Settings.Current.Bindings;
        F11Pressed = false;
        F3Pressed = false;
        float h = Held(bindings, InputAction.SteerRight) - Held(bindings, InputAction.SteerLeft);
        float v = Held(bindings, InputAction.SteerUp) - Held(bindings, InputAction.SteerDown);
        bool pad = Raylib.IsGamepadAvailable(0);
        if (h == 0f && v == 0f && pad)
        {
            float gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float gy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            if (MathF.Abs(gx) > StickDeadZone) h = gx;
            if (MathF.Abs(gy) > StickDeadZone) v = gy;
        }
        // The pad is read once a frame by the window library: its edges are all there is.
        if (pad)
            for (var b = PadButton.DPadUp; b <= PadButton.RightStick; b++)
                if (Raylib.IsGamepadButtonPressed(0, (GamepadButton)b))
                {
                    input.PressDevice(b);
                    for (int a = 0; a < (int)InputAction.Count; a++)
                        if (bindings.Has((InputAction)a, b)) Press(input, (InputAction)a);
                }
        input.SetDeviceAxes(h, v);

        FeedPointer(input, renderHeight);
        // Mouse axes read in tenths of a pixel, the usual sensitivity for look axes; y grows upward.
        var delta = Raylib.GetMouseDelta();
        input.SetMouseDelta(delta.X * MouseAxisScale, -delta.Y * MouseAxisScale);
        FeedKeys(input, bindings);
    }

    private void FeedPointer(InputState input, float renderHeight)
    {
        Vector2 pointer;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            pointer = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        var at = new Vector2(pointer.X, renderHeight - pointer.Y);
        if (_mouse.IsInstalled)
        {
            // Every press and release since the last frame, in order, even both of a quick click.
            while (_mouse.TryTake(out bool pressed))
            {
                if (pressed) input.PressPointer(at);
                else input.ReleasePointer(at);
            }
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(at);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(at);
        }
        // Touch, and anything the events missed (a release outside the window), by what is held.
        input.SetPointer(at, down);
    }

    /// <summary>A press or release from the window's own events; false when there is none (or no listener).</summary>
    public bool TryTakeMouse(out bool pressed)
    {
        pressed = false;
        return _mouse.IsInstalled && _mouse.TryTake(out pressed);
    }

    /// <summary>Forgets the window's presses and key strokes since the last feed.</summary>
    public void Discard()
    {
        while (_mouse.TryTake(out _)) { }
        while (Raylib.GetKeyPressed() != 0) { }
        F11Pressed = F3Pressed = false;
    }

    private void FeedKeys(InputState input, Bindings bindings)
    {
        // The queue keeps every key that went down since the last frame, however soon it came up.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = (KeyCode)code;
            input.PressDevice(key);
            if (key == KeyCode.Space) input.PressKey(Key.Space);
            for (int a = 0; a < (int)InputAction.Count; a++)
                if (bindings.Has((InputAction)a, key)) Press(input, (InputAction)a);
        }
    }

    /// <summary>An action's press: the engine key it stands for, or the window's own switches.</summary>
    private void Press(InputState input, InputAction action)
    {
        // A key being bound on the controls page does nothing else.
        if (input.Capturing) return;
        switch (action)
        {
            case InputAction.FullScreen: F11Pressed = true; break;
            case InputAction.DebugOverlay:
                F3Pressed = true;
                input.PressKey(Key.F3);
                break;
            default:
                if (InputActions.Of(action).Presses is { } engineKey) input.PressKey(engineKey);
                break;
        }
    }

    private static float Held(Bindings bindings, InputAction action)
    {
        for (int s = 0; s < Bindings.KeySlots; s++)
            if (bindings.Key(action, s) is var key && key != KeyCode.None && Raylib.IsKeyDown((KeyboardKey)key)) return 1f;
        return 0f;
    }
}
