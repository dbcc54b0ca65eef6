/*
 * Feeds RunFigures made-up frames, each with a duration in stopwatch ticks and a number of
 * allocated bytes, and compares its averages with figures worked out by hand. The theory moves the
 * run's length around frame 300, where the steady part begins at 60 frames a second; the other
 * test adds frames marked as out of play.
 */
using System.Diagnostics;
using Swarmhold.Game.RunSummary;

namespace Swarmhold.Tests.Game.Content;

public class RunFiguresTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// With 301 frames the total is (300 x 60 + 7) / 301 = 59.8239, and the one frame after the
    /// first 300 gives the steady 7. Zero frames give a total of 0, not a division by zero.
    /// </summary>
    [Theory]
    // frames run, bytes in each of the first 300 frames (the first 5 s) and after them
    [InlineData(600, 1000, 0, 500.0, 0.0)]
    [InlineData(301, 60, 7, 59.8239, 7.0)]
    [InlineData(300, 10, 0, 10.0, null)]
    [InlineData(0, 10, 0, 0.0, null)]
    public void The_steady_figures_leave_out_the_first_seconds_and_are_none_before_them(int frames, long early, long late, double total, double? steady)
    {
        var figures = new RunFigures(Frame);
        // Frequency / 1000 is one millisecond in ticks. Early frames last 4 ms and later ones 2
        // ms, so a steady figure of 2.0 shows that the early ones were left out.
        for (int i = 0; i < frames; i++)
            figures.Add(Stopwatch.Frequency / 1000 * (i < 300 ? 4 : 2), i < 300 ? early : late);

        Assert.Equal(total, figures.BytesPerFrameTotal, 3);
        if (steady is { } s)
        {
            Assert.Equal(s, figures.BytesPerFrameSteady!.Value, 3);
            Assert.Equal(2.0, figures.MsPerFrameSteady!.Value, 3);
        }
        else
        {
            Assert.Null(figures.BytesPerFrameSteady);
            Assert.Null(figures.MsPerFrameSteady);
        }
    }

    [Fact]
    public void Frames_after_the_level_ended_count_in_the_total_but_not_in_the_steady_part()
    {
        var figures = new RunFigures(Frame);
        // 600 frames of play at nothing a frame, then an end card that allocates while it shows.
        for (int i = 0; i < 600; i++) figures.Add(Stopwatch.Frequency / 1000, i < 300 ? 100 : 0);
        for (int i = 0; i < 60; i++) figures.Add(Stopwatch.Frequency / 1000, 5000, inPlay: false);

        Assert.Equal(0.0, figures.BytesPerFrameSteady!.Value, 3);
        // 30,000 bytes of early play and 300,000 of end card over 660 frames make 500 a frame.
        Assert.Equal((300 * 100 + 60 * 5000) / 660.0, figures.BytesPerFrameTotal, 3);
    }
}
