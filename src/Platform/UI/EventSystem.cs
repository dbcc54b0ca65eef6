namespace Swarmhold.Platform.UI;

/// <summary>Routes pointer presses to buttons: a click is a press and a release over the same button.</summary>
public sealed partial class EventSystem : Component
{
    private UiButton? _pressed;
    private UiButton? _hovered;

    public UiButton? Selected { get; private set; }

    public bool IsPointerOverButton => Engine.Ui.ButtonAt(Engine.Input.PointerPosition) is not null;

    protected internal override void OnFrame()
    {
        // One router only: two would click every button twice.
        var ui = Engine.Ui;
        if (ui.CurrentEventSystem != this)
        {
            if (ui.CurrentEventSystem.Exists() && ui.CurrentEventSystem.SceneObject.ActiveInHierarchy) return;
            ui.CurrentEventSystem = this;
        }
        var input = Engine.Input;
        DragSliders(input);
        var over = Engine.Ui.ButtonAt(input.PointerPosition);
        if (_hovered != over)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = over;
        }
        if (over is not null) over.IsHovered = true;
        if (input.PointerPressed && over is not null)
        {
            _pressed = over;
            over.IsPressed = true;
        }
        if (input.PointerReleased && _pressed is not null)
        {
            var pressed = _pressed;
            pressed.IsPressed = false;
            _pressed = null;
            if (pressed == over && pressed.Exists() && pressed.SceneObject.ActiveInHierarchy && pressed.Interactable) pressed.Click();
        }
        NavigateByKeys(input);
    }

    /// <summary>Gives a button keyboard or gamepad focus.</summary>
    public void Select(UiButton? button)
    {
        if (Selected is not null) Selected.IsSelected = false;
        Selected = button;
        if (button is not null) button.IsSelected = true;
    }

    /// <summary>Presses the focused button (Enter on a keyboard, A on a gamepad).</summary>
    public bool SubmitSelected()
    {
        var b = Selected;
        if (b is null || !b.Exists() || !b.SceneObject.ActiveInHierarchy || !b.Interactable) return false;
        b.Click();
        return true;
    }
}
