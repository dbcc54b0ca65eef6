using Swarmhold.Desktop.Host;
using Swarmhold.Platform;

namespace Swarmhold.Tests.Desktop;

public sealed class WindowPlacementTests
{
    private static readonly WindowRect Main = new(0, 0, 1920, 1080);
    private static readonly WindowRect Left = new(-1280, 200, 1280, 1024);

    public static TheoryData<string, WindowRect?, WindowRect[], float, WindowRect> Cases => new()
    {
        // The first window: 1280×720 fits a big screen as it is, centred.
        { "first, roomy", null, [Main], 1f, new(320, 180, 1280, 720) },
        // A screen smaller than 1280×720 plus margins: 16:9 with a margin all round.
        { "first, small screen", null, [new(0, 0, 1024, 600)], 1f, new(32, 30, 960, 540) },
        // A screen at 200 %: twice the pixels, so the window is not tiny; still inside the margins.
        { "first, 200 %", null, [new(0, 0, 3840, 2160)], 2f, new(640, 360, 2560, 1440) },
        { "first, 200 % on a small screen", null, [new(0, 0, 2560, 1440)], 2f, new(128, 72, 2304, 1296) },
        // Where it closed, when that is still on a screen.
        { "saved, kept", new(100, 50, 800, 600), [Main], 1f, new(100, 50, 800, 600) },
        { "saved on the second screen", new(-1200, 300, 1000, 700), [Main, Left], 1f, new(-1200, 300, 1000, 700) },
        // Partly off the screen: pushed back on, size kept.
        { "saved, hanging off", new(1500, 900, 800, 600), [Main], 1f, new(1120, 480, 800, 600) },
        // Bigger than the screen there now: cut to the screen.
        { "saved, too big", new(-50, -50, 2500, 1400), [Main], 1f, new(0, 0, 1920, 1080) },
        // Its screen was unplugged: the same size, centred on the main screen.
        { "saved, screen gone", new(-1200, 300, 1000, 700), [Main], 1f, new(460, 190, 1000, 700) },
        // No screens to ask: as asked.
        { "no screens", null, [], 1f, new(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_on_a_screen_that_is_there(string why, WindowRect? saved, WindowRect[] monitors, float scale, WindowRect expected)
    {
        var placed = WindowPlacement.Place(saved, monitors, 1280, 720, scale);

        Assert.True(expected == placed, $"{why}: {placed}, not {expected}");
        if (monitors.Length > 0) Assert.Contains(monitors, m => m.Overlap(placed) == (long)placed.Width * placed.Height);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_content_scale_that_makes_no_sense_counts_as_1(float scale)
    {
        Assert.Equal(new WindowRect(320, 180, 1280, 720), WindowPlacement.Place(null, [Main], 1280, 720, scale));
    }
}
