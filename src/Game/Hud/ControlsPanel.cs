namespace Swarmhold.Game.Hud;

/// <summary>
/// The controls page: shows each action's keys and pad button, and rebinds one when its button is
/// pressed and then a key (or a pad button). Escape keeps the old binding, Backspace clears it.
/// Every change is saved at once.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>Two keys and a pad button an action.</summary>
    public const int Slots = Bindings.KeySlots + 1;

    public const string PRESS_KEY = "Press a key";
    public const string PRESS_BUTTON = "Press a button";
    public const string UNBOUND = "-";
    public const string WAITING_NOTE = "{0}: Escape keeps the old one, Backspace clears it";
    public const string TAKEN_NOTE = "{0} was taken from {1}";
    public const string DEFAULTS_NOTE = "Every key and button is back to its default";
    public const string STICK_NOTE = "The left stick always steers; click a key to change it";

    internal UiText[] _slots = [];
    internal UiButton[] _slotButtons = [];
    internal UiText? _note;
    internal UiButton? _defaultsButton;
    internal UiButton? _backButton;
    internal SettingsPanel? _settings;

    private InputAction _action;
    private int _slot = -1;
    private int _listenFromFrame;
    private int _shownVersion = -1;

    public bool IsWaiting => _slot >= 0;

    private SettingsStore Store => Engine.Settings;

    public void Show()
    {
        SceneObject.SetActive(true);
        StopWaiting();
        SetNote(STICK_NOTE);
        Refresh();
        Engine.FindObjectOfType<EventSystem>()?.Select(_slotButtons.Length > 0 ? _slotButtons[0] : _backButton);
    }

    public void Hide()
    {
        StopWaiting();
        SceneObject.SetActive(false);
    }

    /// <summary>A slot's button: wait for the key (or pad button) to put there.</summary>
    public void SlotPressed(InputAction action, int slot)
    {
        _action = action;
        _slot = slot;
        // The press that chose the slot (Enter or A on a focused button) is not the answer.
        _listenFromFrame = Engine.Time.FrameCount + 1;
        Engine.Input.HoldCapture();
        SetNote(string.Format(System.Globalization.CultureInfo.InvariantCulture, WAITING_NOTE, InputActions.Of(action).Shown));
        Refresh();
    }

    public void RestoreDefaults()
    {
        StopWaiting();
        Change(Store.Current.Bindings.Equals(Bindings.Defaults) ? Store.Current : Store.Current with { Bindings = Bindings.Defaults });
        SetNote(DEFAULTS_NOTE);
    }

    protected override void OnFrame()
    {
        if (IsWaiting) Listen();
        if (_shownVersion != Store.Version) Refresh();
    }

    // A page that goes away with the scene leaves no keys caught: it simply stops asking.
    private void Listen()
    {
        var input = Engine.Input;
        if (Engine.Time.FrameCount < _listenFromFrame)
        {
            input.HoldCapture();
            return;
        }
        var key = input.DeviceKeyPressed;
        var pad = input.PadButtonPressed;
        var bindings = Store.Current.Bindings;
        InputAction? taken = null;
        string? given = null;
        if (key == KeyCode.Escape) { }
        else if (key is KeyCode.Backspace or KeyCode.Delete)
            bindings = _slot < Bindings.KeySlots ? bindings.WithKey(_action, _slot, KeyCode.None, out _) : bindings.WithPad(_action, PadButton.None, out _);
        else if (_slot < Bindings.KeySlots && key != KeyCode.None)
        {
            bindings = bindings.WithKey(_action, _slot, key, out taken);
            given = DeviceNames.Shown(key);
        }
        else if (_slot == Bindings.KeySlots && pad != PadButton.None)
        {
            bindings = bindings.WithPad(_action, pad, out taken);
            given = DeviceNames.Shown(pad);
        }
        else
        {
            // Still waiting: the keys before the next frame are caught too.
            input.HoldCapture();
            return;
        }

        var focus = _slotButtons[(int)_action * Slots + _slot];
        StopWaiting();
        Change(Store.Current with { Bindings = bindings });
        SetNote(taken is { } from
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, TAKEN_NOTE, given, InputActions.Of(from).Shown)
            : STICK_NOTE);
        Engine.FindObjectOfType<EventSystem>()?.Select(focus);
    }

    private void StopWaiting() => _slot = -1;

    private void Change(GameSettings settings)
    {
        Store.Set(settings);
        Store.Save();
        Refresh();
    }

    internal void Refresh()
    {
        _shownVersion = Store.Version;
        var b = Store.Current.Bindings;
        for (int i = 0; i < (int)InputAction.Count && i * Slots < _slots.Length; i++)
        {
            var action = (InputAction)i;
            for (int s = 0; s < Slots; s++)
            {
                string text;
                if (IsWaiting && action == _action && s == _slot) text = s < Bindings.KeySlots ? PRESS_KEY : PRESS_BUTTON;
                else if (s < Bindings.KeySlots) text = Shown(DeviceNames.Shown(b.Key(action, s)));
                else text = Shown(DeviceNames.Shown(b.Pad(action)));
                var slot = _slots[i * Slots + s];
                if (slot.Text != text) slot.Text = text;
            }
        }
    }

    private static string Shown(string name) => name.Length > 0 ? name : UNBOUND;

    private void SetNote(string text)
    {
        if (_note is not null && _note.Text != text) _note.Text = text;
    }
}
