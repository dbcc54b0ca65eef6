using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Which axes a script steers, winning over the on-screen joystick (virtual axes).</summary>
[Flags]
public enum SteeredAxes : byte { None = 0, Horizontal = 1, Vertical = 2, Both = 3 }

/// <summary>
/// Everything the game can read from the input layer in one frame: the device axes after
/// smoothing, the steered (virtual) axes, the look axes, the pointer as the frame took it, the keys
/// pressed and the screen size. Fed back frame by frame, it makes the game see the same frame again.
/// Equality compares float bits, so a -0 stays a -0.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    /// <summary>Keyboard or gamepad axes as read: smoothed, losing to a dragged joystick.</summary>
    public float MoveX, MoveY;
    public SteeredAxes Steered;
    public float SteerX, SteerY;
    /// <summary>"Mouse X" and "Mouse Y".</summary>
    public float LookX, LookY;
    public Vector2 Pointer;
    public bool Pressed, Released, Held;
    /// <summary>One bit per <see cref="Key"/> pressed in the frame.</summary>
    public ushort Keys;
    public Vector2 Screen;

    public static FrameInput Idle(Vector2 screen) => new() { Screen = screen };

    public readonly bool HasKey(Key key) => (Keys & (1 << (int)key)) != 0;

    /// <summary>Presses and releases belong to one frame; the rest holds until it changes.</summary>
    public readonly bool HasEvents => Pressed || Released || Keys != 0;

    /// <summary>The same input on a later frame: the held state and positions, without this frame's presses.</summary>
    public readonly FrameInput WithoutEvents() => this with { Pressed = false, Released = false, Keys = 0 };

    public readonly bool Equals(FrameInput o) =>
        Same(MoveX, o.MoveX) && Same(MoveY, o.MoveY) && Steered == o.Steered && Same(SteerX, o.SteerX) && Same(SteerY, o.SteerY)
        && Same(LookX, o.LookX) && Same(LookY, o.LookY) && Same(Pointer.X, o.Pointer.X) && Same(Pointer.Y, o.Pointer.Y)
        && Pressed == o.Pressed && Released == o.Released && Held == o.Held && Keys == o.Keys
        && Same(Screen.X, o.Screen.X) && Same(Screen.Y, o.Screen.Y);

    public override readonly bool Equals(object? obj) => obj is FrameInput o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(
        BitConverter.SingleToInt32Bits(MoveX) ^ BitConverter.SingleToInt32Bits(MoveY) * 31,
        Steered, BitConverter.SingleToInt32Bits(SteerX) ^ BitConverter.SingleToInt32Bits(SteerY) * 31,
        BitConverter.SingleToInt32Bits(Pointer.X) ^ BitConverter.SingleToInt32Bits(Pointer.Y) * 31,
        Pressed, Released, Held, Keys);

    public static bool operator ==(FrameInput a, FrameInput b) => a.Equals(b);
    public static bool operator !=(FrameInput a, FrameInput b) => !a.Equals(b);

    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
