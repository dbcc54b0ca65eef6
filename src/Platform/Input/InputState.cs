using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Keys the game reads as presses. <see cref="Back"/> is the gamepad's B: back wherever Escape means back.</summary>
public enum Key { Enter, Escape, Space, Tab, Up, Down, Left, Right, P, F3, Back, Count }

/// <summary>
/// Named axes and pointer state. An axis reads the virtual value when one is set (tests, autopilot),
/// else the on-screen joystick while it is dragged, else the smoothed keyboard or gamepad value.
/// Hosts feed device state and press events before each frame; a press is kept until a frame has
/// seen it, so a tap shorter than a frame still counts.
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
    private readonly int[] _keyQueued = new int[(int)Key.Count];
    private readonly PointerQueue _pointer = new();
    private KeyCode _queuedDeviceKey;
    private PadButton _queuedPadButton;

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

    /// <summary>
    /// Pointer position in pixels from the bottom-left corner, and whether it is held down. A change
    /// of the held state since the last feed counts as a press or a release.
    /// </summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointer.MoveTo(position);
        if (down != _pointer.FedDown) _pointer.Add(position, down);
    }

    /// <summary>The pointer went down here (a mouse button or a finger), however soon it comes up again.</summary>
    public void PressPointer(Vector2 position) => _pointer.Add(position, true);

    /// <summary>The pointer came up here.</summary>
    public void ReleasePointer(Vector2 position) => _pointer.Add(position, false);

    /// <summary>A key press; every press is seen by one frame of its own, the next one that has none yet.</summary>
    public void PressKey(Key key)
    {
        if (!_captureAsked) _keyQueued[(int)key]++;
    }

    /// <summary>A keyboard key went down, whatever it is bound to: the first one before a frame is seen by it.</summary>
    public void PressDevice(KeyCode key)
    {
        if (_queuedDeviceKey == KeyCode.None) _queuedDeviceKey = key;
    }

    /// <summary>A pad button went down, whatever it is bound to.</summary>
    public void PressDevice(PadButton button)
    {
        if (_queuedPadButton == PadButton.None) _queuedPadButton = button;
    }

    private bool _captureAsked;

    /// <summary>
    /// A page waiting for a key or button to bind calls this every frame it waits: the presses
    /// before the next frame reach it through <see cref="DeviceKeyPressed"/> and
    /// <see cref="PadButtonPressed"/> and do nothing else. A page that goes away stops asking, so
    /// the keys can never stay caught.
    /// </summary>
    public void HoldCapture() => _captureAsked = true;

    /// <summary>Presses fed now are caught for a page (see <see cref="HoldCapture"/>).</summary>
    public bool Capturing => _captureAsked;

    // ----------------------------------------------------------- virtual axes

    public void SetVirtualAxis(string name, float value) => _virtual[name] = Math.Clamp(value, -1f, 1f);

    public void ClearVirtualAxis(string name) => _virtual.Remove(name);

    public void ClearVirtualAxes() => _virtual.Clear();

    // ----------------------------------------------------------- recording and playback

    /// <summary>When set, every frame keeps what it read in <see cref="LastFrame"/> (recording).</summary>
    public bool CapturesFrames { get; set; }

    /// <summary>What the last frame read, while <see cref="CapturesFrames"/> is set.</summary>
    public FrameInput LastFrame => _captured;

    /// <summary>
    /// The next frame reads exactly this instead of the devices, the press queues and the virtual
    /// axes (a replay). Whatever the host fed meanwhile is dropped.
    /// </summary>
    public void PlayNext(in FrameInput frame)
    {
        _playback = frame;
        _hasPlayback = true;
    }

    private FrameInput _captured;
    private FrameInput _playback;
    private bool _hasPlayback;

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

    /// <summary>The pointer went down in this frame. With <see cref="PointerReleased"/> too, it was a tap within the frame.</summary>
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }

    public bool WasPressed(Key key) => _keyPressed[(int)key];

    /// <summary>The keyboard key that went down for this frame, if any.</summary>
    public KeyCode DeviceKeyPressed { get; private set; }

    /// <summary>The pad button that went down for this frame, if any.</summary>
    public PadButton PadButtonPressed { get; private set; }

    /// <summary>Escape or the gamepad's B in this frame: close a page, resume, leave a screen.</summary>
    public bool WasBackPressed => WasPressed(Key.Escape) || WasPressed(Key.Back);

    internal void BeginFrame(float unscaledDelta)
    {
        if (_hasPlayback) TakePlayback();
        else TakeFed(unscaledDelta);
        if (CapturesFrames) Capture();
    }

    private void TakeFed(float unscaledDelta)
    {
        var frame = _pointer.TakeFrame(PointerHeld);
        PointerPressed = frame.Pressed;
        PointerReleased = frame.Released;
        PointerHeld = frame.Held;
        PointerPosition = frame.Position;
        _captureAsked = false;
        DeviceKeyPressed = _queuedDeviceKey;
        PadButtonPressed = _queuedPadButton;
        _queuedDeviceKey = KeyCode.None;
        _queuedPadButton = PadButton.None;
        for (int i = 0; i < _keyPressed.Length; i++)
        {
            _keyPressed[i] = _keyQueued[i] > 0;
            if (_keyQueued[i] > 0) _keyQueued[i]--;
        }
        _smoothH = Smooth(_smoothH, _rawH, unscaledDelta);
        _smoothV = Smooth(_smoothV, _rawV, unscaledDelta);
    }

    private void TakePlayback()
    {
        _hasPlayback = false;
        ref readonly var f = ref _playback;
        PointerPressed = f.Pressed;
        PointerReleased = f.Released;
        PointerHeld = f.Held;
        PointerPosition = f.Pointer;
        for (int i = 0; i < _keyPressed.Length; i++)
        {
            _keyPressed[i] = f.HasKey((Key)i);
            _keyQueued[i] = 0;
        }
        _pointer.Clear();
        _smoothH = f.MoveX;
        _smoothV = f.MoveY;
        SetOrClear(Horizontal, (f.Steered & SteeredAxes.Horizontal) != 0, f.SteerX);
        SetOrClear(Vertical, (f.Steered & SteeredAxes.Vertical) != 0, f.SteerY);
        _virtual.Remove(MouseX);
        _virtual.Remove(MouseY);
        _mouseX = f.LookX;
        _mouseY = f.LookY;
    }

    private void SetOrClear(string axis, bool steered, float value)
    {
        if (steered) _virtual[axis] = value;
        else _virtual.Remove(axis);
    }

    private void Capture()
    {
        ref var f = ref _captured;
        f.MoveX = _smoothH;
        f.MoveY = _smoothV;
        f.Steered = SteeredAxes.None;
        f.SteerX = f.SteerY = 0f;
        if (_virtual.TryGetValue(Horizontal, out var h))
        {
            f.Steered |= SteeredAxes.Horizontal;
            f.SteerX = h;
        }
        if (_virtual.TryGetValue(Vertical, out var v))
        {
            f.Steered |= SteeredAxes.Vertical;
            f.SteerY = v;
        }
        f.LookX = _virtual.TryGetValue(MouseX, out var lx) ? lx : _mouseX;
        f.LookY = _virtual.TryGetValue(MouseY, out var ly) ? ly : _mouseY;
        f.Pointer = PointerPosition;
        f.Pressed = PointerPressed;
        f.Released = PointerReleased;
        f.Held = PointerHeld;
        int keys = 0;
        for (int i = 0; i < _keyPressed.Length; i++)
            if (_keyPressed[i]) keys |= 1 << i;
        f.Keys = (ushort)keys;
        f.Screen = _engine.ScreenSize;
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
