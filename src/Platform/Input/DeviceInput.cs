namespace Swarmhold.Platform;

/// <summary>
/// A keyboard key, numbered as the desktop window layer numbers them, so a host hands its codes
/// over as they are. The names are what settings.json holds.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter, Tab, Backspace, Insert, Delete, Right, Left, Down, Up, PageUp, PageDown, Home, End,
    CapsLock = 280, ScrollLock, NumLock, PrintScreen, Pause,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter, KeypadEqual,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper, Menu,
}

/// <summary>A gamepad button by where it sits (A is the bottom face button), numbered as the window layer numbers them.</summary>
public enum PadButton
{
    None = 0,
    DPadUp, DPadRight, DPadDown, DPadLeft,
    Y, B, A, X,
    LeftShoulder, LeftTrigger, RightShoulder, RightTrigger,
    Select, Home, Start,
    LeftStick, RightStick,
}

/// <summary>How keys and buttons are named on screen and in the file.</summary>
public static class DeviceNames
{
    public static string Shown(KeyCode key) => key switch
    {
        KeyCode.None => "",
        >= KeyCode.D0 and <= KeyCode.D9 => ((int)key - (int)KeyCode.D0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + ((int)key - (int)KeyCode.Keypad0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Apostrophe => "'",
        KeyCode.Comma => ",",
        KeyCode.Minus => "-",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.Semicolon => ";",
        KeyCode.Equal => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.Backslash => "\\",
        KeyCode.RightBracket => "]",
        KeyCode.Grave => "`",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        KeyCode.CapsLock => "Caps Lock",
        KeyCode.ScrollLock => "Scroll Lock",
        KeyCode.NumLock => "Num Lock",
        KeyCode.PrintScreen => "Print Screen",
        KeyCode.KeypadDecimal => "Keypad .",
        KeyCode.KeypadDivide => "Keypad /",
        KeyCode.KeypadMultiply => "Keypad *",
        KeyCode.KeypadSubtract => "Keypad -",
        KeyCode.KeypadAdd => "Keypad +",
        KeyCode.KeypadEnter => "Keypad Enter",
        KeyCode.KeypadEqual => "Keypad =",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.LeftSuper => "Left Super",
        KeyCode.RightShift => "Right Shift",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.RightSuper => "Right Super",
        _ => key.ToString(),
    };

    public static string Shown(PadButton button) => button switch
    {
        PadButton.None => "",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadRight => "D-pad right",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.LeftShoulder => "LB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightShoulder => "RB",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    /// <summary>A key named as the file names it; "None" and unknown names are not keys.</summary>
    public static bool TryParse(string name, out KeyCode key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key != KeyCode.None && Enum.IsDefined(key) && !IsNumber(name);

    public static bool TryParse(string name, out PadButton button) =>
        Enum.TryParse(name, ignoreCase: false, out button) && button != PadButton.None && Enum.IsDefined(button) && !IsNumber(name);

    // Enum parsing takes "65" as a value; the file names keys.
    private static bool IsNumber(string name) => name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-' || name[0] == '+');
}
