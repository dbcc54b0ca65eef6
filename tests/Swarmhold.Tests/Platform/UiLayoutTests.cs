/*
 * Checks where UI rects land on the screen, in pixels from the bottom left. Each test builds its
 * widgets under the canvas of a fresh UiFixture, runs a frame so that the layout is worked out,
 * then compares ScreenRect with values computed by hand. Sizes and offsets are set in canvas
 * reference units, so the expected pixels are those numbers times UiFixture.Scale.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class UiLayoutTests
{
    private static UiRect AddRect(SceneObject parent, string name, Vector2 size)
    {
        var rect = parent.CreateChild(name).AddComponent<UiRect>();
        rect.Size = size;
        return rect;
    }

    /// <summary>
    /// Allows 0.01 pixel of difference, since scaled edges are rounded floats.
    /// </summary>
    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    [Theory]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(3840, 2160, 2f)]
    [InlineData(1080, 1920, 0.5625f)] // portrait: the width limits
    [InlineData(2560, 1080, 1f)] // wide: the height limits
    public void The_canvas_scales_its_1920_by_1080_reference_to_fit_the_screen(float width, float height, float scale)
    {
        using var ui = new UiFixture();
        ui.Engine.ScreenSize = new Vector2(width, height);
        ui.Host.RunFrames(1);
        // The factor is the smaller of width / 1920 and height / 1080: 1080 by 1920 gives
        // min(0.5625, 1.78) = 0.5625, so the whole reference area still fits.
        Assert.Equal(scale, ui.Canvas.GetComponent<Canvas>()!.ScaleFactor, 1e-5f);
    }

    [Fact]
    public void Anchor_pivot_and_offset_place_a_rect_in_pixels_from_the_bottom_left()
    {
        using var ui = new UiFixture();
        var corner = AddRect(ui.Canvas, "corner", new Vector2(300, 150));
        // With anchor and pivot both at the top right, the offset moves the rect's own top right
        // corner 30 units inwards. Its left edge is then 300 + 30 = 330 units from the right of
        // the screen and its bottom 150 + 30 = 180 from the top.
        corner.Anchor = corner.Pivot = new Vector2(1, 1);
        corner.Offset = new Vector2(-30, -30);
        var stretched = AddRect(ui.Canvas, "overlay", Vector2.Zero);
        stretched.Placement = UiPlacement.Stretch;

        ui.Host.RunFrames(1);

        float s = UiFixture.Scale;
        Near(new ScreenRect(1280 - 330 * s, 720 - 180 * s, 300 * s, 150 * s), corner.ScreenRect);
        Near(new ScreenRect(0, 0, 1280, 720), stretched.ScreenRect);
        Assert.Equal(s, corner.Scale, 1e-5f);
    }

    [Fact]
    public void A_vertical_layout_stacks_its_active_children_from_the_top()
    {
        using var ui = new UiFixture();
        var board = AddRect(ui.Canvas, "board", new Vector2(400, 600));
        board.SceneObject.AddComponent<UiVerticalLayout>().Spacing = 10;
        var first = AddRect(board.SceneObject, "first", new Vector2(400, 100));
        var hidden = AddRect(board.SceneObject, "hidden", new Vector2(400, 100));
        hidden.SceneObject.SetActive(false);
        var second = AddRect(board.SceneObject, "second", new Vector2(200, 50));

        ui.Host.RunFrames(1);

        // The board is centred, so its top lies 300 units above y = 360. The second child's bottom
        // is 100 + 10 + 50 = 160 units below that; a hidden child that kept its place would make
        // it 270.
        float s = UiFixture.Scale, top = 360 + 300 * s;
        Near(new ScreenRect(640 - 200 * s, top - 100 * s, 400 * s, 100 * s), first.ScreenRect);
        Near(new ScreenRect(640 - 100 * s, top - 160 * s, 200 * s, 50 * s), second.ScreenRect);
        Assert.DoesNotContain(hidden, ui.Engine.Ui.DrawOrder);
    }

    [Fact]
    public void A_slider_fill_is_as_wide_as_its_value()
    {
        using var ui = new UiFixture();
        var bar = AddRect(ui.Canvas, "bar", new Vector2(300, 30));
        var slider = bar.SceneObject.AddComponent<UiSlider>();
        var fill = AddRect(bar.SceneObject, "fill", new Vector2(300, 30));
        slider.Fill = fill.SceneObject.AddComponent<UiImage>();

        slider.Value = 0.25f;
        ui.Host.RunFrames(1);
        Assert.Equal(bar.ScreenRect.Width * 0.25f, fill.ScreenRect.Width, 0.01f);
        Assert.Equal(bar.ScreenRect.X, fill.ScreenRect.X, 0.01f);

        // Value is read back without a frame in between: the limit to 0..1 must hold as soon as it
        // is set, with NaN ending as 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
        slider.Value = 7;
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void A_world_anchored_widget_follows_its_target_through_the_main_camera()
    {
        using var ui = new UiFixture();
        var cameraObject = ui.Engine.CreateObject("camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.AddComponent<Camera>();
        var target = ui.Engine.CreateObject("base");
        target.Transform.Position = new Vector3(0, 0, 10);
        var label = AddRect(ui.Canvas, "label", new Vector2(90, 30));
        label.Placement = UiPlacement.World;
        label.WorldTarget = target;

        ui.Host.RunFrames(1);
        Assert.True(label.IsOnScreen);
        Assert.Equal(UiFixture.Centre, label.ScreenRect.Center);

        // The camera keeps its starting pose, so z = 10 was straight ahead and z = -10 is behind
        // it, where the label must not show.
        target.Transform.Position = new Vector3(0, 0, -10);
        ui.Host.RunFrames(1);
        Assert.False(label.IsOnScreen);

        // The label is already off screen here, so this checks that frames run with a destroyed
        // target do not bring it back.
        ui.Engine.Destroy(target);
        ui.Host.RunFrames(2);
        Assert.False(label.IsOnScreen);
    }
}
