/*
 * Turns a pointer drag into a two-axis value and registers itself as the input's joystick on load
 * and on later activation. OnFrame starts a drag, ends it or moves the knob, in that order, and
 * TryGetAxis hands out the Value that the last frame left.
 */
using System.Numerics;

namespace Swarmhold.Platform.UI;

/// <summary>
/// A floating joystick: a press inside its rect (not on a button) puts the base where the finger
/// went down; dragging moves the knob up to <see cref="Radius"/> and feeds "Horizontal"/"Vertical".
/// </summary>
public sealed class OnScreenJoystick : Component, IAxisProvider
{
    /// <summary>Knob travel in reference units.</summary>
    public float Radius { get; set; } = 110f;
    /// <summary>
    /// A share of full travel: with a radius of 110 at scale 1, moves shorter than 5.5 units give
    /// zero.
    /// </summary>
    public float DeadZone { get; set; } = 0.05f;

    public bool IsDragging { get; private set; }
    public Vector2 BasePosition { get; private set; }
    public Vector2 KnobPosition { get; private set; }
    public Vector2 Value { get; private set; }

    public bool IsProviding => IsDragging && this.Exists() && SceneObject.ActiveInHierarchy;

    public bool TryGetAxis(string name, out float value)
    {
        // NaN marks an unknown axis name, so a centred stick's 0 still counts as an answer.
        value = name switch
        {
            InputState.Horizontal => Value.X,
            InputState.Vertical => Value.Y,
            _ => float.NaN,
        };
        if (float.IsNaN(value))
        {
            value = 0;
            return false;
        }
        return true;
    }

    protected internal override void OnLoad() => Engine.Input.Joystick = this;

    internal override void OnActivatedInternal()
    {
        // Before loading, registration is left to OnLoad.
        if (IsLoaded) Engine.Input.Joystick = this;
    }

    protected internal override void OnFrame()
    {
        var input = Engine.Input;
        var rect = GetComponent<UiRect>();
        float scale = rect?.Scale ?? 1f;
        if (!IsDragging && input.PointerPressed && (rect is null || rect.ScreenRect.Contains(input.PointerPosition))
            && Engine.Ui.ButtonAt(input.PointerPosition) is null)
        {
            IsDragging = true;
            BasePosition = input.PointerPosition;
        }
        if (IsDragging && !input.PointerHeld)
        {
            IsDragging = false;
            Value = Vector2.Zero;
            return;
        }
        if (!IsDragging) return;
        // The floor of 1 keeps the division below from dividing by zero.
        float radius = MathF.Max(1f, Radius * scale);
        var delta = input.PointerPosition - BasePosition;
        // Dragging 220 right with a radius of 110 is cut to 110, giving a Value of (1, 0).
        if (delta.Length() > radius) delta = Vector2.Normalize(delta) * radius;
        KnobPosition = BasePosition + delta;
        var v = delta / radius;
        Value = v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
