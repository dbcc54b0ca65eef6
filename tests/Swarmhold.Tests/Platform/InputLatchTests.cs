/*
 * Checks that presses arriving between frames are queued and handed out so that no click is lost
 * or merged. Tests feed PressPointer, ReleasePointer and PressKey straight to the input layer,
 * several per frame if needed, and then run frames to see what each one reads. Later tests follow
 * the same queue into buttons and the on-screen joystick.
 */
using System.Numerics;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Platform;

/// <summary>Presses the host saw between two frames reach the game, however short they were.</summary>
public sealed class InputLatchTests
{
    private static readonly Vector2 Centre = UiFixture.Centre;

    // Pointer events fed before each frame ('d' down, 'u' up, '.' nothing), and what each frame
    // reads: P pressed, R released, H held afterwards, '-' none of them.
    [Theory]
    [InlineData("d u .", "PH R -")]
    [InlineData("du .", "PR -")]
    [InlineData("dudu . .", "PR PR -")]
    [InlineData("dud . u", "PR PH R")]
    [InlineData("d ud .", "PH R PH")]
    [InlineData("dd u u", "PH R -")]
    [InlineData("u . .", "- - -")]
    public void Pointer_presses_are_kept_until_a_frame_has_read_them(string fed, string read)
    {
        using var ui = new UiFixture();
        var input = ui.Engine.Input;
        var frames = new List<string>();
        foreach (var frame in fed.Split(' '))
        {
            foreach (var e in frame)
            {
                if (e == 'd') input.PressPointer(Centre);
                else if (e == 'u') input.ReleasePointer(Centre);
            }
            ui.Host.RunFrames(1);
            var s = (input.PointerPressed ? "P" : "") + (input.PointerReleased ? "R" : "") + (input.PointerHeld ? "H" : "");
            frames.Add(s == "" ? "-" : s);
        }

        Assert.Equal(read, string.Join(' ', frames));
    }

    [Fact]
    public void A_click_within_one_frame_presses_the_button_and_five_of_them_press_it_five_times()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("play");
        ui.Host.RunFrames(1);

        ui.Engine.Input.PressPointer(Centre);
        ui.Engine.Input.ReleasePointer(Centre);
        ui.Host.RunFrames(1);
        Assert.Equal(1, button.ClickCount);
        Assert.False(button.IsPressed);

        for (int i = 0; i < 5; i++)
        {
            ui.Engine.Input.PressPointer(Centre);
            ui.Engine.Input.ReleasePointer(Centre);
        }
        // Five queued clicks need five frames, one each; the sixth finds the queue empty. The
        // total of 6 includes the first click.
        ui.Host.RunFrames(6);
        Assert.Equal(6, button.ClickCount);
    }

    [Fact]
    public void A_quick_tap_beside_the_button_or_a_drag_off_it_within_a_frame_does_not_press_it()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("play");
        ui.Host.RunFrames(1);

        // Each event keeps its own position: the first tap lies wholly beside the button, and the
        // second starts on it but ends off it. Using just the latest position would lose that
        // difference.
        ui.Engine.Input.PressPointer(Centre + new Vector2(0, 200));
        ui.Engine.Input.ReleasePointer(Centre + new Vector2(0, 200));
        ui.Engine.Input.PressPointer(Centre);
        ui.Engine.Input.ReleasePointer(Centre + new Vector2(0, 200));
        ui.Host.RunFrames(3);

        Assert.Equal(0, button.ClickCount);
    }

    /// <summary>
    /// Presses queue per key, so different keys can share a frame. Tab, Tab, Enter reads as both
    /// keys, then the second Tab, then nothing.
    /// </summary>
    [Fact]
    public void Each_key_press_gets_a_frame_of_its_own()
    {
        using var ui = new UiFixture();
        var input = ui.Engine.Input;
        input.PressKey(Key.Tab);
        input.PressKey(Key.Tab);
        input.PressKey(Key.Enter);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            ui.Host.RunFrames(1);
            seen.Add($"{(input.WasPressed(Key.Tab) ? "T" : "")}{(input.WasPressed(Key.Enter) ? "E" : "")}");
        }

        Assert.Equal(["TE", "T", ""], seen);
    }

    [Fact]
    public void A_quick_tap_on_the_on_screen_joystick_leaves_it_at_rest()
    {
        using var ui = new UiFixture();
        var panel = ui.Canvas.CreateChild("joystick");
        panel.AddComponent<UiRect>().Placement = UiPlacement.Stretch;
        var joystick = panel.AddComponent<OnScreenJoystick>();
        ui.Host.RunFrames(1);

        ui.Engine.Input.PressPointer(Centre);
        // The release is 80 pixels from the press, but both fall in one frame, so the drag is over
        // before the axis is read and must leave no tilt behind.
        ui.Engine.Input.ReleasePointer(Centre + new Vector2(80, 0));
        ui.Host.RunFrames(1);

        Assert.False(joystick.IsDragging);
        Assert.Equal(0f, ui.Engine.Input.GetAxis(InputState.Horizontal));
    }
}
