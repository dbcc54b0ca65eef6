/*
 * Reads and writes the two settings whose JSON value is an object, the window rectangle and the
 * input bindings. Each public factory pairs a reader with a writer in a SettingsField, and the
 * reader runs inside Guarded, which turns a string decoding failure into an ordinary refusal.
 * Readers set the fallback result and the expected text first, then replace the result only once
 * the whole object has passed, so no half-read value gets out. What the writers produce has to
 * stay readable by the matching reader.
 */
using System.Text.Json;

namespace Swarmhold.Platform.Storage;

/// <summary>Settings that are JSON objects: the window's place and the input bindings. A bad one resets as a whole.</summary>
public static class SettingsObjectKinds
{
    public const int MinWindowSide = 160;
    public const int MaxWindowSide = 32768;
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576, allowed in either direction. With the largest side added, an
    /// edge reaches at most 1,081,344, so WindowRect's Right and Bottom stay far inside an int.
    /// </summary>
    public const int MaxWindowPosition = 1 << 20;

    /// <summary>The window's last place and size, or none before the first window closed.</summary>
    public static SettingsField Window(string name, Func<GameSettings, WindowRect?> get, Func<GameSettings, WindowRect?, GameSettings> with) =>
        new SettingsField<WindowRect?>(name, get, with, static (JsonValueText v, out WindowRect? r, out string expected) =>
            Guarded(v, out r, out expected, ReadWindow), WriteWindow, "a window that fits the screen");

    /// <summary>
    /// Null succeeds with no window, which is how WriteWindow stores a window not yet placed. All
    /// four members are required; extra ones are ignored.
    /// </summary>
    private static bool ReadWindow(JsonValueText v, out WindowRect? r, out string expected)
    {
        expected = $"null or an object of whole numbers x, y, width and height (sides {MinWindowSide} to {MaxWindowSide})";
        r = null;
        if (v.Kind == JsonValueKind.Null) return true;
        if (v.Kind != JsonValueKind.Object) return false;
        // The elements are views into the document, so the numbers are copied out before it is
        // disposed on return.
        using var doc = JsonDocument.Parse(v.Utf8.ToArray());
        var o = doc.RootElement;
        if (!Whole(o, "x", out int x) || !Whole(o, "y", out int y) || !Whole(o, "width", out int w) || !Whole(o, "height", out int h)) return false;
        // Math.Abs throws on int.MinValue, but Whole has already refused that number.
        if (Math.Abs(x) > MaxWindowPosition || Math.Abs(y) > MaxWindowPosition) return false;
        if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide) return false;
        r = new WindowRect(x, y, w, h);
        return true;
    }

    private static JsonValueText WriteWindow(WindowRect? r) => r is not { } rect ? JsonValueText.Write(w => w.WriteNullValue()) : JsonValueText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("x", rect.X);
        w.WriteNumber("y", rect.Y);
        w.WriteNumber("width", rect.Width);
        w.WriteNumber("height", rect.Height);
        w.WriteEndObject();
    });

    /// <summary>
    /// Keys and pad buttons by action: <c>{"steer_up": {"keys": ["W", "Up"], "pad": null}, …}</c>.
    /// An action left out keeps its defaults; an unknown action, key or button, or two actions
    /// sharing an input, makes the whole entry unusable.
    /// </summary>
    public static SettingsField Bindings(string name, Func<GameSettings, Bindings> get, Func<GameSettings, Bindings, GameSettings> with) =>
        new SettingsField<Bindings>(name, get, with, static (JsonValueText v, out Bindings r, out string expected) =>
            Guarded(v, out r, out expected, ReadBindings), WriteBindings, "the default keys and buttons");

    /// <summary>
    /// The defaults are the result on every refusal. An empty object is not refused by the loop and
    /// goes on to From with no entries.
    /// </summary>
    private static bool ReadBindings(JsonValueText v, out Bindings r, out string expected)
    {
        expected = "an object of actions, each with up to two \"keys\" and a \"pad\" button, no input used twice";
        r = Platform.Input.Bindings.Defaults;
        if (v.Kind != JsonValueKind.Object) return false;
        using var doc = JsonDocument.Parse(v.Utf8.ToArray());
        var entries = new Dictionary<InputAction, (KeyCode[], PadButton)>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            // JSON allows a member name to repeat, so a second entry for the same action is
            // refused here rather than replacing the first.
            if (!InputActions.TryParse(member.Name, out var action) || entries.ContainsKey(action)) return false;
            if (!ReadAction(member.Value, out var keys, out var pad)) return false;
            entries[action] = (keys, pad);
        }
        // ReadAction sees one action at a time, so an input shared between two actions only shows
        // up here, on the finished bindings.
        var read = Platform.Input.Bindings.From(entries);
        if (read is null || read.Clashes().Count > 0) return false;
        r = read;
        return true;
    }

    /// <summary>
    /// Writes every action, including those still at their defaults. Empty key slots are skipped,
    /// so an action with only its second slot filled is stored as a one-key list.
    /// </summary>
    private static JsonValueText WriteBindings(Bindings b) => JsonValueText.Write(w =>
    {
        w.WriteStartObject();
        foreach (var info in InputActions.All)
        {
            w.WriteStartObject(info.FileName);
            w.WriteStartArray("keys");
            for (int s = 0; s < Platform.Input.Bindings.KeySlots; s++)
                if (b.Key(info.Action, s) is var k && k != KeyCode.None) w.WriteStringValue(k.ToString());
            w.WriteEndArray();
            var pad = b.Pad(info.Action);
            if (pad == PadButton.None) w.WriteNull("pad");
            else w.WriteString("pad", pad.ToString());
            w.WriteEndObject();
        }
        w.WriteEndObject();
    });

    /// <summary>A text the JSON library will not turn into a string (an unpaired surrogate) is a bad value, not a crash.</summary>
    private static bool Guarded<T>(JsonValueText v, out T r, out string expected, SettingsField<T>.Reader read)
    {
        try
        {
            return read(v, out r, out expected);
        }
        catch (InvalidOperationException)
        {
            // The reader threw before finishing, so it runs again on null, which both readers
            // answer before decoding any string, to fill in the fallback and the expected text.
            // Its return value is dropped because ReadWindow accepts null, while the original
            // value must still count as bad.
            read(JsonValueText.Write(w => w.WriteNullValue()), out r, out expected);
            return false;
        }
    }

    /// <summary>
    /// Both members are optional: {} succeeds with no keys and no button.
    /// </summary>
    private static bool ReadAction(JsonElement e, out KeyCode[] keys, out PadButton pad)
    {
        keys = [];
        pad = PadButton.None;
        if (e.ValueKind != JsonValueKind.Object) return false;
        var list = new List<KeyCode>();
        foreach (var member in e.EnumerateObject())
        {
            switch (member.Name)
            {
                case "keys" when member.Value.ValueKind == JsonValueKind.Array:
                    foreach (var k in member.Value.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.String || !DeviceNames.TryParse(k.GetString()!, out KeyCode key)) return false;
                        list.Add(key);
                    }
                    break;
                case "pad" when member.Value.ValueKind == JsonValueKind.Null:
                    break;
                case "pad" when member.Value.ValueKind == JsonValueKind.String:
                    if (!DeviceNames.TryParse(member.Value.GetString()!, out pad)) return false;
                    break;
                // Also reached by "keys" or "pad" holding the wrong kind of value, since the
                // guards above then do not match.
                default:
                    return false;
            }
        }
        keys = list.ToArray();
        // Catches a repeat within one action: ["W", "W"] has two keys but one distinct, so it is
        // refused.
        return keys.Length <= Platform.Input.Bindings.KeySlots && keys.Distinct().Count() == keys.Length;
    }

    /// <summary>
    /// Accepts 1280 and 1280.0 alike, and refuses 12.5, 3000000000 or a missing member.
    /// </summary>
    private static bool Whole(JsonElement o, string name, out int value)
    {
        value = 0;
        // The kind is checked first because TryGetDouble throws on an element that is not a
        // number.
        if (!o.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        // The range test must come before the cast, which gives no dependable result for a double
        // outside int.
        if (d != Math.Floor(d) || Math.Abs(d) > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

}
