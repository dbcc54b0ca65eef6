/*
 * Drives an on-screen joystick with simulated presses and checks what reaches the input axes. Each
 * test builds its own UiFixture and adds the joystick through AddJoystick; the first Press sets
 * the drag's origin and a second Press, without a Release between, acts as the move. H and V read
 * the axes through the engine's input, so the tests cover the whole path from pointer to game
 * code, including the order of precedence between virtual axis and joystick.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class JoystickTests
{
    private const float RadiusPixels = 110f * UiFixture.Scale;
    private static readonly Vector2 Start = new(300, 200);

    private static OnScreenJoystick AddJoystick(UiFixture ui)
    {
        var obj = ui.Canvas.CreateChild("joystick");
        // Stretched over the canvas, so that a press at any test point can land on the joystick.
        obj.AddComponent<UiRect>().Placement = UiPlacement.Stretch;
        var joystick = obj.AddComponent<OnScreenJoystick>();
        ui.Host.RunFrames(1);
        return joystick;
    }

    private static float H(UiFixture ui) => ui.Engine.Input.GetAxis(InputState.Horizontal);
    private static float V(UiFixture ui) => ui.Engine.Input.GetAxis(InputState.Vertical);

    /// <summary>
    /// Offsets are in radii. (2, 2) is 2.83 long and is cut to length 1 with its direction kept,
    /// hence 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.5f)]
    [InlineData(-0.25f, -0.75f, -0.25f, -0.75f)]
    [InlineData(3f, 0f, 1f, 0f)] // dragged past the rim: full deflection, no more
    [InlineData(2f, 2f, 0.7071f, 0.7071f)]
    [InlineData(0.02f, 0.02f, 0f, 0f)] // inside the dead zone
    public void Dragging_feeds_the_axes_with_the_knob_offset_over_the_radius(float dx, float dy, float h, float v)
    {
        using var ui = new UiFixture();
        var joystick = AddJoystick(ui);

        ui.Press(Start);
        ui.Press(Start + new Vector2(dx, dy) * RadiusPixels);

        Assert.True(joystick.IsDragging);
        Assert.Equal(h, H(ui), 1e-3f);
        Assert.Equal(v, V(ui), 1e-3f);
    }

    [Fact]
    public void Letting_go_returns_the_axes_to_the_keyboard()
    {
        using var ui = new UiFixture();
        var joystick = AddJoystick(ui);
        ui.Press(Start);
        ui.Press(Start + new Vector2(RadiusPixels, 0));
        Assert.Equal(1f, H(ui), 1e-3f);

        ui.Release(Start + new Vector2(RadiusPixels, 0));

        Assert.False(joystick.IsDragging);
        Assert.Equal(0f, H(ui));
        Assert.Equal(Vector2.Zero, joystick.Value);
    }

    [Fact]
    public void A_virtual_axis_wins_over_the_joystick()
    {
        using var ui = new UiFixture();
        AddJoystick(ui);
        ui.Press(Start);
        ui.Press(Start + new Vector2(RadiusPixels, 0));

        // The drag is still held here: the virtual value replaces the joystick's 1 rather than
        // adding to it, and clearing it brings the 1 back.
        ui.Engine.Input.SetVirtualAxis(InputState.Horizontal, -0.3f);
        Assert.Equal(-0.3f, H(ui));
        ui.Engine.Input.ClearVirtualAxis(InputState.Horizontal);
        Assert.Equal(1f, H(ui), 1e-3f);
    }

    [Fact]
    public void A_press_on_a_button_does_not_grab_the_joystick()
    {
        using var ui = new UiFixture();
        var joystick = AddJoystick(ui);
        var button = ui.AddButton("pause");
        ui.Host.RunFrames(1);

        ui.Press(UiFixture.Centre);
        ui.Press(UiFixture.Centre + new Vector2(RadiusPixels, 0));

        Assert.False(joystick.IsDragging);
        Assert.Equal(0f, H(ui));
        ui.Release(UiFixture.Centre);
        Assert.Equal(1, button.ClickCount); // the press belonged to the button
    }

    [Fact]
    public void A_joystick_that_is_switched_off_feeds_nothing()
    {
        using var ui = new UiFixture();
        var joystick = AddJoystick(ui);
        ui.Press(Start);
        ui.Press(Start + new Vector2(0, RadiusPixels));

        // Switched off in mid-drag with no Release, so the axis must drop without a pointer event.
        joystick.SceneObject.SetActive(false);

        Assert.Equal(0f, V(ui));
    }
}
