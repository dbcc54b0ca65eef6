/*
 * Checks keyboard focus among buttons and dragging on sliders. The focus tests share the Grid
 * helper, which lays out six named buttons and turns each key into one engine frame, so the
 * selected button can be read by name straight after a press. The slider test uses a bare
 * UiFixture and feeds pointer positions in screen pixels, comparing a draggable bar with one left
 * at its defaults.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public sealed class FocusNavigationTests
{
    /// <summary>
    ///  A  B        a 2×2 grid, a wide button under it, and a pause-style button off the grid
    ///  C  D        that the keys never reach.
    ///   E     P
    /// </summary>
    private sealed class Grid : IDisposable
    {
        public readonly UiFixture Ui = new();
        /// <summary>
        /// Filled by Add under the scene object's name, so the names Focused returns are also keys
        /// here.
        /// </summary>
        public readonly Dictionary<string, UiButton> Buttons = new();

        public Grid()
        {
            // Added out of reading order on purpose: order comes from the screen, not the scene.
            Add("D", new Vector2(200, -100));
            Add("A", new Vector2(-200, 100));
            Add("E", new Vector2(0, -300));
            Add("B", new Vector2(200, 100));
            Add("C", new Vector2(-200, -100));
            // P sits at the same height as E and to its right, so it would be a candidate for
            // Right from E if it were navigable.
            Add("P", new Vector2(700, -300)).Navigable = false;
            Ui.Host.RunFrames(1);
        }

        private UiButton Add(string name, Vector2 offset) => Buttons[name] = Ui.AddButton(name, offset);

        /// <summary>
        /// Null when nothing is selected.
        /// </summary>
        public string? Focused => Ui.EventSystem!.Selected?.SceneObject.Name;

        /// <summary>
        /// One key per frame: the frame must run before Focused is read, because that is when the
        /// key is acted on.
        /// </summary>
        public void Press(Key key)
        {
            Ui.Engine.Input.PressKey(key);
            Ui.Host.RunFrames(1);
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// With no focus, Tab and Down both start at A. Tab then follows reading order, A B C D E, and
    /// a sixth press wraps to A, while arrows stop at the edge. From E, C and D are equally far; Up
    /// picks C although D was added first, and Right picks D because it is the one lying to the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Tab }, "A")]
    [InlineData(new[] { Key.Down }, "A")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "E")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "A")]
    [InlineData(new[] { Key.Tab, Key.Right }, "B")]
    [InlineData(new[] { Key.Tab, Key.Down }, "C")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down }, "D")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down, Key.Down }, "E")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down, Key.Down, Key.Up }, "C")]
    [InlineData(new[] { Key.Tab, Key.Up }, "A")]
    [InlineData(new[] { Key.Tab, Key.Left }, "A")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Right }, "B")]
    [InlineData(new[] { Key.Tab, Key.Right, Key.Down, Key.Down, Key.Right }, "D")]
    public void Arrows_and_tab_move_focus_by_screen_position_and_skip_buttons_left_out(Key[] keys, string focused)
    {
        using var grid = new Grid();
        Assert.Null(grid.Focused);

        foreach (var key in keys) grid.Press(key);

        Assert.Equal(focused, grid.Focused);
        Assert.True(grid.Buttons[focused].IsSelected);
        // Moving focus must also clear the flag on the button it left, or two would report being
        // selected here.
        Assert.Single(grid.Buttons.Values, b => b.IsSelected);
    }

    [Fact]
    public void Enter_presses_the_focused_button_only_and_does_nothing_without_focus()
    {
        using var grid = new Grid();
        grid.Press(Key.Enter);
        Assert.All(grid.Buttons.Values, b => Assert.Equal(0, b.ClickCount));

        grid.Press(Key.Tab);
        grid.Press(Key.Right);
        grid.Press(Key.Enter);

        Assert.Equal(1, grid.Buttons["B"].ClickCount);
        Assert.Equal(1, grid.Buttons.Values.Sum(b => b.ClickCount));
    }

    [Fact]
    public void Focus_leaves_a_button_that_is_switched_off_or_made_unpressable()
    {
        using var grid = new Grid();
        grid.Press(Key.Tab);
        Assert.Equal("A", grid.Focused);

        grid.Buttons["A"].SceneObject.SetActive(false);
        grid.Ui.Host.RunFrames(1);
        Assert.Null(grid.Focused);
        Assert.False(grid.Buttons["A"].IsSelected);
        grid.Press(Key.Enter);
        Assert.Equal(0, grid.Buttons["A"].ClickCount);

        // With A off, Tab starts at the first button left in reading order, which is B.
        grid.Press(Key.Tab);
        Assert.Equal("B", grid.Focused);
        // No frame runs between this change and the Enter, so the same frame has to drop the focus
        // and ignore the key.
        grid.Buttons["B"].Interactable = false;
        grid.Press(Key.Enter);
        Assert.Equal(0, grid.Buttons["B"].ClickCount);
        Assert.Null(grid.Focused);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_and_bars_that_only_show_a_value_stay_put()
    {
        using var ui = new UiFixture();
        // 600 reference units wide at scale 2/3: 400 px, from x = 440 to 840.
        var bar = ui.Canvas.CreateChild("bar");
        bar.AddComponent<UiRect>().Size = new Vector2(600, 60);
        var slider = bar.AddComponent<UiSlider>();
        // The hp bar below never gets this flag, which is what keeps it from following the
        // pointer.
        slider.Draggable = true;
        var dragged = new List<float>();
        slider.Dragged += dragged.Add;
        var hpBar = ui.Canvas.CreateChild("hp");
        var hpRect = hpBar.AddComponent<UiRect>();
        hpRect.Size = new Vector2(600, 60);
        hpRect.Offset = new Vector2(0, 300);
        var hp = hpBar.AddComponent<UiSlider>();
        ui.Host.RunFrames(1);

        // The value is the pointer's share of the width: (540 - 440) / 400 = 0.25. At x = 740 it
        // is 300 / 400 = 0.75.
        ui.Press(new Vector2(540, 360));
        Assert.True(slider.IsDragging);
        Assert.Equal(0.25f, slider.Value, 3);
        ui.Engine.Input.SetPointer(new Vector2(740, 500), true);
        ui.Host.RunFrames(1);
        // Off the bar vertically and past its end: the drag keeps going and stops at full.
        Assert.Equal(0.75f, slider.Value, 3);
        ui.Engine.Input.SetPointer(new Vector2(2000, 360), true);
        ui.Host.RunFrames(1);
        Assert.Equal(1f, slider.Value);
        ui.Release(new Vector2(2000, 360));
        Assert.False(slider.IsDragging);
        // One call for each change: 0.25, 0.75 and 1. The release at the same x adds none.
        Assert.Equal(3, dragged.Count);

        // The hp bar lies 300 units above the centre, which is 200 pixels, so y = 560 is on it.
        // Its value stays at 1 instead of dropping to the 0.15 that x = 500 would give.
        ui.Click(new Vector2(500, 560));
        Assert.Equal(1f, hp.Value);
        Assert.False(hp.IsDragging);
    }
}
