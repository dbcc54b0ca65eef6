/*
 * Copies raylib's polled device state into the engine's input, keeping only constant tables
 * between frames. WindowHost calls Feed once per frame, before scripted input and the engine step,
 * so the step sees this frame's keys. Held keys or the stick become two axes, touch or mouse
 * becomes one pointer, and the tables translate fresh presses into engine keys.
 */
using System.Numerics;
using Raylib_cs;
using Swarmhold.Platform;

namespace Swarmhold.Desktop.Host;

/// <summary>Hands the window's keyboard, mouse, touch and gamepad state to the engine before each frame.</summary>
internal sealed class InputFeed
{
    private const float StickDeadZone = 0.2f;
    private const float MouseAxisScale = 0.1f;

    private static readonly (KeyboardKey Raylib, Key Engine)[] Presses =
    {
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.P, Key.P), (KeyboardKey.F3, Key.F3),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
    };

    /// <summary>
    /// Pad buttons arrive as ordinary engine keys, so a pad press and a key press take the same
    /// PressKey path.
    /// </summary>
    private static readonly (GamepadButton Pad, Key Engine)[] PadPresses =
    {
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.MiddleRight, Key.Escape),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
    };

    public void Feed(Engine engine)
    {
        var input = engine.Input;
        float h = Held(KeyboardKey.D, KeyboardKey.Right) - Held(KeyboardKey.A, KeyboardKey.Left);
        float v = Held(KeyboardKey.W, KeyboardKey.Up) - Held(KeyboardKey.S, KeyboardKey.Down);
        // The stick is read only when the keys cancel out on both axes: holding D alone ignores
        // it, while A and D together give 0 and let it in.
        if (h == 0f && v == 0f && Raylib.IsGamepadAvailable(0))
        {
            float gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float gy = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            // Each axis is tested alone and passed on unscaled: 0.19 leaves 0, 0.21 gives 0.21.
            if (MathF.Abs(gx) > StickDeadZone) h = gx;
            if (MathF.Abs(gy) > StickDeadZone) v = gy;
        }
        if (Raylib.IsGamepadAvailable(0))
            for (int i = 0; i < PadPresses.Length; i++)
                if (Raylib.IsGamepadButtonPressed(0, PadPresses[i].Pad)) input.PressKey(PadPresses[i].Engine);
        input.SetDeviceAxes(h, v);

        float screenH = Raylib.GetScreenHeight();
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
        // Raylib measures y down from the top; the flip measures it up from the bottom, so y 100
        // in a 720-high window becomes 620.
        input.SetPointer(new Vector2(pointer.X, screenH - pointer.Y), down);
        // Mouse axes read in tenths of a pixel, the usual sensitivity for look axes; y grows upward.
        var delta = Raylib.GetMouseDelta();
        input.SetMouseDelta(delta.X * MouseAxisScale, -delta.Y * MouseAxisScale);

        for (int i = 0; i < Presses.Length; i++)
            if (Raylib.IsKeyPressed(Presses[i].Raylib)) input.PressKey(Presses[i].Engine);
    }

    private static float Held(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;
}
