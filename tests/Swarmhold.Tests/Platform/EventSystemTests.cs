/*
 * Checks how pointer input and submit turn into button clicks. Each test builds its own UiFixture,
 * adds buttons and runs a frame, then drives the pointer through Press, Release or Click and
 * compares ClickCount. Button offsets are in reference units while pointer positions are in screen
 * pixels, so an offset is multiplied by UiFixture.Scale before it is clicked. PointerPaths
 * supplies the rows for the one theory.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class EventSystemTests
{
    private static readonly Vector2 Centre = UiFixture.Centre;

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_and_only_it()
    {
        using var ui = new UiFixture();
        var play = ui.AddButton("play");
        var quit = ui.AddButton("quit", new Vector2(0, -300));
        int clicked = 0;
        play.Clicked += () => clicked++;
        ui.Host.RunFrames(1);

        ui.Press(Centre);
        Assert.True(play.IsPressed);
        // The press alone must not raise Clicked; the count moves to 1 with the release.
        Assert.Equal(0, clicked);
        ui.Release(Centre);

        Assert.Equal(1, clicked);
        Assert.Equal(1, play.ClickCount);
        Assert.Equal(0, quit.ClickCount);
        Assert.False(play.IsPressed);

        ui.Click(Centre + new Vector2(0, -300 * UiFixture.Scale));
        Assert.Equal(1, quit.ClickCount);
    }

    [Fact]
    public void Without_an_event_system_buttons_do_not_respond()
    {
        using var ui = new UiFixture(withEventSystem: false);
        var play = ui.AddButton("play");
        ui.Host.RunFrames(1);

        ui.Click(Centre);
        Assert.Equal(0, play.ClickCount);

        var events = ui.AddEventSystem();
        ui.Host.RunFrames(1);
        ui.Click(Centre);
        Assert.Equal(1, play.ClickCount);

        // Destroy takes effect at the end of a frame, so a frame has to run before the click that
        // must go unanswered. The count stays at the 1 earned earlier.
        ui.Engine.Destroy(events.SceneObject);
        ui.Host.RunFrames(1);
        ui.Click(Centre);
        Assert.Equal(1, play.ClickCount);
    }

    /// <summary>
    /// The last two rows bracket the button's half width: 99 pixels from the centre still hits and
    /// 101 misses, so changing the default button size or the fixture's scale breaks them.
    /// </summary>
    public static TheoryData<Vector2[], int> PointerPaths() => new()
    {
        // press, then where the pointer is on each later frame; the last entry is the release point
        { [Centre, Centre], 1 },
        { [Centre, Centre + new Vector2(0, 200), Centre], 1 }, // wandered off and came back
        { [Centre, Centre + new Vector2(0, 200)], 0 }, // released elsewhere
        { [Centre + new Vector2(0, 200), Centre], 0 }, // pressed elsewhere
        { [Centre + new Vector2(99, 33), Centre - new Vector2(99, 33)], 1 }, // both near the edges, still inside
        { [Centre + new Vector2(101, 0), Centre], 0 }, // just outside when pressed
    };

    [Theory]
    [MemberData(nameof(PointerPaths))]
    public void A_click_needs_the_press_and_the_release_over_the_same_button(Vector2[] path, int clicks)
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("button");
        ui.Host.RunFrames(1);

        ui.Press(path[0]);
        // Only the middle entries are held positions. A two-entry path skips this loop and goes
        // straight from the press to the release.
        for (int i = 1; i < path.Length - 1; i++) ui.Press(path[i]);
        ui.Release(path[^1]);

        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void Buttons_that_are_off_or_not_interactable_do_not_click_and_the_top_one_wins()
    {
        using var ui = new UiFixture();
        var under = ui.AddButton("under");
        var over = ui.AddButton("over");
        ui.Host.RunFrames(1);

        ui.Click(Centre);
        Assert.Equal((0, 1), (under.ClickCount, over.ClickCount));

        // Counts add up over the test. A button that is not interactable lets the click through to
        // the one below, so under goes from 0 to 1.
        over.Interactable = false;
        ui.Host.RunFrames(1);
        ui.Click(Centre);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount));

        // Over is still not interactable, so with under switched off nothing at this point can
        // take the click and both counts stay.
        under.SceneObject.SetActive(false);
        ui.Host.RunFrames(1);
        ui.Click(Centre);
        Assert.Equal((1, 1), (under.ClickCount, over.ClickCount));
    }

    [Fact]
    public void A_second_event_system_does_not_click_twice()
    {
        using var ui = new UiFixture();
        // The fixture has already made one event system, so two are present for the same click; a
        // count of 2 would mean both had delivered it.
        ui.AddEventSystem();
        var button = ui.AddButton("button");
        ui.Host.RunFrames(1);

        ui.Click(Centre);

        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void A_selected_button_is_pressed_by_submit()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("button");
        ui.Host.RunFrames(1);
        Assert.False(ui.EventSystem!.SubmitSelected());

        // Submit acts at once, with no frame run in between, and leaves the button selected.
        ui.EventSystem.Select(button);
        Assert.True(ui.EventSystem.SubmitSelected());
        Assert.Equal(1, button.ClickCount);
        Assert.True(button.IsSelected);
    }
}
