namespace Swarmhold.Game.Hud;

/// <summary>
/// The controls page: shows each action's keys and pad button, and rebinds one when its button is
/// pressed and then a key (or a pad button). Escape keeps the old binding, Backspace clears it.
/// Every change is saved at once.
/// </summary>
public sealed class ControlsPanel : Component, ITextOwner
{
    /// <summary>Two keys and a pad button an action.</summary>
    public const int Slots = Bindings.KeySlots + 1;

    public const string UNBOUND = "-";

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

    // What the note under the table says, kept as its parts so a new language can say it again.
    private string _noteKey = TextKeys.CONTROLS_STICK_NOTE;
    private InputAction _noteAction;
    private KeyCode _noteKeyCode;
    private PadButton _notePad;

    public bool IsWaiting => _slot >= 0;

    private SettingsStore Store => Engine.Settings;

    public void Show()
    {
        SceneObject.SetActive(true);
        StopWaiting();
        SetNote(TextKeys.CONTROLS_STICK_NOTE);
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
        SetNote(TextKeys.CONTROLS_WAITING, action);
        Refresh();
    }

    public void RestoreDefaults()
    {
        StopWaiting();
        SetNote(TextKeys.CONTROLS_DEFAULTS_RESTORED);
        Change(Store.Current.Bindings.Equals(Bindings.Defaults) ? Store.Current : Store.Current with { Bindings = Bindings.Defaults });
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
        if (key == KeyCode.Escape) { }
        else if (key is KeyCode.Backspace or KeyCode.Delete)
            bindings = _slot < Bindings.KeySlots ? bindings.WithKey(_action, _slot, KeyCode.None, out _) : bindings.WithPad(_action, PadButton.None, out _);
        else if (_slot < Bindings.KeySlots && key != KeyCode.None)
        {
            bindings = bindings.WithKey(_action, _slot, key, out taken);
        }
        else if (_slot == Bindings.KeySlots && pad != PadButton.None)
        {
            bindings = bindings.WithPad(_action, pad, out taken);
        }
        else
        {
            // Still waiting: the keys before the next frame are caught too.
            input.HoldCapture();
            return;
        }

        var focus = _slotButtons[(int)_action * Slots + _slot];
        bool keySlot = _slot < Bindings.KeySlots;
        StopWaiting();
        if (taken is { } from) SetNote(TextKeys.CONTROLS_TAKEN, from, keySlot ? key : KeyCode.None, keySlot ? PadButton.None : pad);
        else SetNote(TextKeys.CONTROLS_STICK_NOTE);
        Change(Store.Current with { Bindings = bindings });
        Engine.FindObjectOfType<EventSystem>()?.Select(focus);
    }

    private void StopWaiting() => _slot = -1;

    private void Change(GameSettings settings)
    {
        Store.Set(settings);
        Store.Save();
        Refresh();
    }

    public void Relabel(TextTable texts) => Refresh();

    internal void Refresh()
    {
        _shownVersion = Store.Version;
        var texts = UiTexts.For(Engine);
        var b = Store.Current.Bindings;
        for (int i = 0; i < (int)InputAction.Count && i * Slots < _slots.Length; i++)
        {
            var action = (InputAction)i;
            for (int s = 0; s < Slots; s++)
            {
                string text;
                if (IsWaiting && action == _action && s == _slot)
                    text = texts[s < Bindings.KeySlots ? TextKeys.CONTROLS_PRESS_KEY : TextKeys.CONTROLS_PRESS_BUTTON];
                else if (s < Bindings.KeySlots) text = Shown(InputNames.Shown(texts, b.Key(action, s)));
                else text = Shown(InputNames.Shown(texts, b.Pad(action)));
                var slot = _slots[i * Slots + s];
                if (slot.Text != text) slot.Text = text;
            }
        }
        var note = NoteText(texts);
        if (_note is not null && _note.Text != note) _note.Text = note;
    }

    private static string Shown(string name) => name.Length > 0 ? name : UNBOUND;

    private void SetNote(string key, InputAction action = default, KeyCode keyCode = KeyCode.None, PadButton pad = PadButton.None)
    {
        _noteKey = key;
        _noteAction = action;
        _noteKeyCode = keyCode;
        _notePad = pad;
    }

    private string NoteText(TextTable texts)
    {
        string action = texts[TextKeys.Action(_noteAction)];
        return _noteKey switch
        {
            TextKeys.CONTROLS_WAITING => texts.Format(_noteKey, "action", action),
            TextKeys.CONTROLS_TAKEN => texts.Format(_noteKey, "input",
                _noteKeyCode != KeyCode.None ? InputNames.Shown(texts, _noteKeyCode) : InputNames.Shown(texts, _notePad), "action", action),
            _ => texts[_noteKey],
        };
    }
}
