namespace Swarmhold.Platform;

/// <summary>What a player can bind a key or a pad button to.</summary>
public enum InputAction
{
    SteerUp, SteerDown, SteerLeft, SteerRight,
    PauseBack, Pause, Confirm, Back,
    MenuUp, MenuDown, MenuLeft, MenuRight, NextButton,
    FullScreen, DebugOverlay,
    Count,
}

/// <summary>Where an action is read: two actions of different places may share a key (arrows steer and move the focus).</summary>
public enum ActionPlace { Play, Menus, Everywhere }

/// <summary>One action: its name in the file (the game's pages name it in the player's language), where it works, what it does and its default inputs.</summary>
public sealed record ActionInfo(
    InputAction Action,
    string FileName,
    ActionPlace Place,
    Key? Presses,
    KeyCode[] DefaultKeys,
    PadButton DefaultPad);

/// <summary>The table of actions, in the order the controls page lists them.</summary>
public static class InputActions
{
    public static readonly IReadOnlyList<ActionInfo> All =
    [
        new(InputAction.SteerUp, "steer_up", ActionPlace.Play, null, [KeyCode.W, KeyCode.Up], PadButton.None),
        new(InputAction.SteerDown, "steer_down", ActionPlace.Play, null, [KeyCode.S, KeyCode.Down], PadButton.None),
        new(InputAction.SteerLeft, "steer_left", ActionPlace.Play, null, [KeyCode.A, KeyCode.Left], PadButton.None),
        new(InputAction.SteerRight, "steer_right", ActionPlace.Play, null, [KeyCode.D, KeyCode.Right], PadButton.None),
        new(InputAction.PauseBack, "pause_back", ActionPlace.Everywhere, Key.Escape, [KeyCode.Escape], PadButton.Start),
        new(InputAction.Pause, "pause", ActionPlace.Everywhere, Key.P, [KeyCode.P], PadButton.None),
        new(InputAction.Confirm, "confirm", ActionPlace.Menus, Key.Enter, [KeyCode.Enter, KeyCode.KeypadEnter], PadButton.A),
        new(InputAction.Back, "back", ActionPlace.Menus, Key.Back, [], PadButton.B),
        new(InputAction.MenuUp, "menu_up", ActionPlace.Menus, Key.Up, [KeyCode.Up], PadButton.DPadUp),
        new(InputAction.MenuDown, "menu_down", ActionPlace.Menus, Key.Down, [KeyCode.Down], PadButton.DPadDown),
        new(InputAction.MenuLeft, "menu_left", ActionPlace.Menus, Key.Left, [KeyCode.Left], PadButton.DPadLeft),
        new(InputAction.MenuRight, "menu_right", ActionPlace.Menus, Key.Right, [KeyCode.Right], PadButton.DPadRight),
        new(InputAction.NextButton, "next_button", ActionPlace.Menus, Key.Tab, [KeyCode.Tab], PadButton.None),
        new(InputAction.FullScreen, "full_screen", ActionPlace.Everywhere, null, [KeyCode.F11], PadButton.None),
        new(InputAction.DebugOverlay, "debug_overlay", ActionPlace.Everywhere, Key.F3, [KeyCode.F3], PadButton.None),
    ];

    public static ActionInfo Of(InputAction action) => All[(int)action];

    /// <summary>Whether the two can be asked for at the same moment, so one input cannot serve both.</summary>
    public static bool Overlap(InputAction a, InputAction b)
    {
        var pa = Of(a).Place;
        var pb = Of(b).Place;
        return pa == ActionPlace.Everywhere || pb == ActionPlace.Everywhere || pa == pb;
    }

    public static bool TryParse(string fileName, out InputAction action)
    {
        foreach (var info in All)
        {
            if (info.FileName != fileName) continue;
            action = info.Action;
            return true;
        }
        action = default;
        return false;
    }
}
