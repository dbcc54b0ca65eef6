namespace Swarmhold.Platform.Input;

/// <summary>
/// Which keys (two slots an action) and which pad button (one) ask for each action. Immutable:
/// every change gives a new map. No input serves two actions that can be asked for at once;
/// a change that would do so takes the input from the other action, which gets the replaced
/// input in exchange when that leaves no clash.
/// </summary>
public sealed class Bindings : IEquatable<Bindings>
{
    public const int KeySlots = 2;
    private const int Count = (int)InputAction.Count;

    private readonly KeyCode[] _keys;
    private readonly PadButton[] _pads;

    private Bindings(KeyCode[] keys, PadButton[] pads)
    {
        _keys = keys;
        _pads = pads;
    }

    public static Bindings Defaults { get; } = MakeDefaults();

    private static Bindings MakeDefaults()
    {
        var keys = new KeyCode[Count * KeySlots];
        var pads = new PadButton[Count];
        foreach (var info in InputActions.All)
        {
            for (int s = 0; s < info.DefaultKeys.Length && s < KeySlots; s++) keys[(int)info.Action * KeySlots + s] = info.DefaultKeys[s];
            pads[(int)info.Action] = info.DefaultPad;
        }
        return new Bindings(keys, pads);
    }

    public KeyCode Key(InputAction action, int slot) => _keys[(int)action * KeySlots + slot];

    public PadButton Pad(InputAction action) => _pads[(int)action];

    /// <summary>Whether this key asks for the action (any slot).</summary>
    public bool Has(InputAction action, KeyCode key)
    {
        if (key == KeyCode.None) return false;
        int at = (int)action * KeySlots;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[at + s] == key) return true;
        return false;
    }

    public bool Has(InputAction action, PadButton button) => button != PadButton.None && _pads[(int)action] == button;

    /// <summary>
    /// The key in a slot of an action. <paramref name="takenFrom"/> names the action that had the
    /// key and lost it (it gets the replaced key back when that clashes with nothing).
    /// </summary>
    public Bindings WithKey(InputAction action, int slot, KeyCode key, out InputAction? takenFrom)
    {
        takenFrom = null;
        var keys = (KeyCode[])_keys.Clone();
        int at = (int)action * KeySlots + slot;
        var replaced = keys[at];
        keys[at] = key;
        if (key == KeyCode.None) return new Bindings(keys, _pads);
        // The same key in the action's other slot is a move, not a second copy.
        for (int s = 0; s < KeySlots; s++)
            if (s != slot && keys[(int)action * KeySlots + s] == key) keys[(int)action * KeySlots + s] = KeyCode.None;
        int lostAt = -1, losers = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            var other = (InputAction)(i / KeySlots);
            if (other == action || keys[i] != key || !InputActions.Overlap(action, other)) continue;
            keys[i] = KeyCode.None;
            if (losers++ == 0) lostAt = i;
        }
        if (losers == 0) return new Bindings(keys, _pads);
        takenFrom = (InputAction)(lostAt / KeySlots);
        if (losers == 1 && replaced != KeyCode.None)
        {
            var swapped = (KeyCode[])keys.Clone();
            swapped[lostAt] = replaced;
            var candidate = new Bindings(swapped, _pads);
            if (candidate.Clashes().Count == 0) return candidate;
        }
        return new Bindings(keys, _pads);
    }

    /// <summary>The pad button of an action, taken from an action that had it as <see cref="WithKey"/> takes keys.</summary>
    public Bindings WithPad(InputAction action, PadButton button, out InputAction? takenFrom)
    {
        takenFrom = null;
        var pads = (PadButton[])_pads.Clone();
        var replaced = pads[(int)action];
        pads[(int)action] = button;
        if (button == PadButton.None) return new Bindings(_keys, pads);
        int lost = -1, losers = 0;
        for (int i = 0; i < pads.Length; i++)
        {
            if (i == (int)action || pads[i] != button || !InputActions.Overlap(action, (InputAction)i)) continue;
            pads[i] = PadButton.None;
            if (losers++ == 0) lost = i;
        }
        if (losers == 0) return new Bindings(_keys, pads);
        takenFrom = (InputAction)lost;
        if (losers == 1 && replaced != PadButton.None)
        {
            var swapped = (PadButton[])pads.Clone();
            swapped[lost] = replaced;
            var candidate = new Bindings(_keys, swapped);
            if (candidate.Clashes().Count == 0) return candidate;
        }
        return new Bindings(_keys, pads);
    }

    /// <summary>Every pair of actions that can be asked for at once and share an input, with that input's name.</summary>
    public IReadOnlyList<(InputAction A, InputAction B, string Input)> Clashes()
    {
        var found = new List<(InputAction, InputAction, string)>();
        for (int i = 0; i < _keys.Length; i++)
            for (int j = i + 1; j < _keys.Length; j++)
            {
                if (_keys[i] == KeyCode.None || _keys[i] != _keys[j]) continue;
                InputAction a = (InputAction)(i / KeySlots), b = (InputAction)(j / KeySlots);
                if (a == b || InputActions.Overlap(a, b)) found.Add((a, b, DeviceNames.Shown(_keys[i])));
            }
        for (int i = 0; i < _pads.Length; i++)
            for (int j = i + 1; j < _pads.Length; j++)
                if (_pads[i] != PadButton.None && _pads[i] == _pads[j] && InputActions.Overlap((InputAction)i, (InputAction)j))
                    found.Add(((InputAction)i, (InputAction)j, DeviceNames.Shown(_pads[i])));
        return found;
    }

    /// <summary>A map from its parts, for the settings file; null when it has the wrong shape.</summary>
    public static Bindings? From(IReadOnlyDictionary<InputAction, (KeyCode[] Keys, PadButton Pad)> entries)
    {
        var keys = (KeyCode[])Defaults._keys.Clone();
        var pads = (PadButton[])Defaults._pads.Clone();
        foreach (var (action, (k, pad)) in entries)
        {
            if (k.Length > KeySlots) return null;
            for (int s = 0; s < KeySlots; s++) keys[(int)action * KeySlots + s] = s < k.Length ? k[s] : KeyCode.None;
            pads[(int)action] = pad;
        }
        return new Bindings(keys, pads);
    }

    public bool Equals(Bindings? other) =>
        other is not null && _keys.AsSpan().SequenceEqual(other._keys) && _pads.AsSpan().SequenceEqual(other._pads);

    public override bool Equals(object? obj) => Equals(obj as Bindings);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var k in _keys) hash.Add(k);
        foreach (var p in _pads) hash.Add(p);
        return hash.ToHashCode();
    }
}
