using System.Numerics;

namespace Swarmhold.Platform;

public enum Key { Enter, Escape, Space, Tab, Up, Down, Left, Right, P, F3, Count }

/// <summary>
/// Named axes and pointer state. An axis reads the virtual value when one is set (tests, autopilot),
/// else the on-screen joystick while it is dragged, else the smoothed keyboard or gamepad value.
/// Hosts feed device state before each frame.
/// </summary>
public sealed class InputState
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private const float Sensitivity = 3f;
    private const float Gravity = 3f;

    private readonly Engine _engine;
    private readonly Dictionary<string, float> _virtual = new();
    private float _rawH, _rawV, _smoothH, _smoothV, _mouseX, _mouseY;
    private readonly bool[] _keyPressed = new bool[(int)Key.Count];
    private readonly bool[] _keyQueued = new bool[(int)Key.Count];

    internal InputState(Engine engine) => _engine = engine;

    /// <summary>The joystick that supplies "Horizontal" and "Vertical" while it is dragged.</summary>
    public IAxisProvider? Joystick { get; set; }

    // ----------------------------------------------------------- host feed

    /// <summary>Keyboard or gamepad direction in [-1, 1] on each axis, before smoothing.</summary>
    public void SetDeviceAxes(float horizontal, float vertical)
    {
        _rawH = Math.Clamp(horizontal, -1f, 1f);
        _rawV = Math.Clamp(vertical, -1f, 1f);
    }

    public void SetMouseDelta(float x, float y)
    {
        _mouseX = x;
        _mouseY = y;
    }

    /// <summary>Pointer position in pixels from the bottom-left corner, and whether it is held down.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        _pointerDownNext = down;
    }

    /// <summary>A key press that the next frame sees as "pressed this frame".</summary>
    public void PressKey(Key key) => _keyQueued[(int)key] = true;

    // ----------------------------------------------------------- virtual axes

    public void SetVirtualAxis(string name, float value) => _virtual[name] = Math.Clamp(value, -1f, 1f);

    public void ClearVirtualAxis(string name) => _virtual.Remove(name);

    public void ClearVirtualAxes() => _virtual.Clear();

    // ----------------------------------------------------------- reads

    public float GetAxis(string name)
    {
        if (_virtual.TryGetValue(name, out var v)) return v;
        if (Joystick is { IsProviding: true } j && j.TryGetAxis(name, out var jv)) return jv;
        return name switch
        {
            Horizontal => _smoothH,
            Vertical => _smoothV,
            MouseX => _mouseX,
            MouseY => _mouseY,
            _ => 0f,
        };
    }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    private bool _pointerDownNext;

    public bool WasPressed(Key key) => _keyPressed[(int)key];

    internal void BeginFrame(float unscaledDelta)
    {
        PointerPressed = _pointerDownNext && !PointerHeld;
        PointerReleased = !_pointerDownNext && PointerHeld;
        PointerHeld = _pointerDownNext;
        for (int i = 0; i < _keyPressed.Length; i++)
        {
            _keyPressed[i] = _keyQueued[i];
            _keyQueued[i] = false;
        }
        _smoothH = Smooth(_smoothH, _rawH, unscaledDelta);
        _smoothV = Smooth(_smoothV, _rawV, unscaledDelta);
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target == 0f)
        {
            float step = Gravity * dt;
            return MathF.Abs(current) <= step ? 0f : current - MathF.Sign(current) * step;
        }
        // Snap through zero when the direction reverses, as keyboard axes do.
        if (MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        float delta = target - current;
        float s = Sensitivity * dt;
        return MathF.Abs(delta) <= s ? target : current + MathF.Sign(delta) * s;
    }
}

public interface IAxisProvider
{
    bool IsProviding { get; }
    bool TryGetAxis(string name, out float value);
}
