using System.Text;

namespace Swarmhold.Game.Text;

/// <summary>
/// Keys and pad buttons as the controls page names them. A key whose cap shows a word (Space,
/// Page Up, Left Shift) is named by the table; letters, digits, F-keys, punctuation and the pad's
/// printed letters (A, LB, R3) are the same in every language.
/// </summary>
public static class InputNames
{
    private static readonly Dictionary<KeyCode, string> WordKeys = Keys(
        KeyCode.Space, KeyCode.Escape, KeyCode.Enter, KeyCode.Tab, KeyCode.Backspace, KeyCode.Insert, KeyCode.Delete,
        KeyCode.Right, KeyCode.Left, KeyCode.Down, KeyCode.Up, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Home, KeyCode.End,
        KeyCode.CapsLock, KeyCode.ScrollLock, KeyCode.NumLock, KeyCode.PrintScreen, KeyCode.Pause, KeyCode.Menu,
        KeyCode.LeftShift, KeyCode.LeftControl, KeyCode.LeftAlt, KeyCode.LeftSuper,
        KeyCode.RightShift, KeyCode.RightControl, KeyCode.RightAlt, KeyCode.RightSuper);

    private static readonly Dictionary<PadButton, string> WordButtons = new()
    {
        [PadButton.DPadUp] = TextKeys.PAD_PREFIX + "d_pad_up",
        [PadButton.DPadRight] = TextKeys.PAD_PREFIX + "d_pad_right",
        [PadButton.DPadDown] = TextKeys.PAD_PREFIX + "d_pad_down",
        [PadButton.DPadLeft] = TextKeys.PAD_PREFIX + "d_pad_left",
        [PadButton.Select] = TextKeys.PAD_PREFIX + "select",
        [PadButton.Home] = TextKeys.PAD_PREFIX + "home",
        [PadButton.Start] = TextKeys.PAD_PREFIX + "start",
    };

    /// <summary>Every key of the table this class names, for the check that each language has them.</summary>
    public static IEnumerable<string> TableKeys => WordKeys.Values.Concat(WordButtons.Values).Append(TextKeys.KEY_KEYPAD);

    /// <summary>A key's name; empty for none.</summary>
    public static string Shown(TextTable texts, KeyCode key)
    {
        if (WordKeys.TryGetValue(key, out var word)) return texts[word];
        if (key is >= KeyCode.Keypad0 and <= KeyCode.KeypadEqual)
        {
            // The keypad's keys are named after the ones they copy: "Keypad 7", "Keypad Enter".
            return texts.Format(TextKeys.KEY_KEYPAD, "key", key == KeyCode.KeypadEnter ? texts[WordKeys[KeyCode.Enter]] : KeypadCap(key));
        }
        return DeviceNames.Shown(key);
    }

    /// <summary>A pad button's name; empty for none.</summary>
    public static string Shown(TextTable texts, PadButton button) =>
        WordButtons.TryGetValue(button, out var word) ? texts[word] : DeviceNames.Shown(button);

    private static string KeypadCap(KeyCode key) => key switch
    {
        KeyCode.KeypadDecimal => ".",
        KeyCode.KeypadDivide => "/",
        KeyCode.KeypadMultiply => "*",
        KeyCode.KeypadSubtract => "-",
        KeyCode.KeypadAdd => "+",
        KeyCode.KeypadEqual => "=",
        _ => TextTable.Number(key - KeyCode.Keypad0),
    };

    private static Dictionary<KeyCode, string> Keys(params KeyCode[] keys)
    {
        var map = new Dictionary<KeyCode, string>();
        foreach (var k in keys) map[k] = TextKeys.KEY_PREFIX + Snake(k.ToString());
        return map;
    }

    /// <summary>"PageUp" → "page_up".</summary>
    private static string Snake(string name)
    {
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(name[i]));
        }
        return sb.ToString();
    }
}
