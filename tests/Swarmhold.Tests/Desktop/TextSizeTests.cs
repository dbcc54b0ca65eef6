using Swarmhold.Desktop.Rendering;

namespace Swarmhold.Tests.Desktop;

public sealed class TextSizeTests
{
    [Theory]
    // At 100 % nothing changes, even a text wider than its box.
    [InlineData(40f, 1f, 300f, 200f, 40f)]
    // Room to grow: the whole step.
    [InlineData(40f, 1.5f, 200f, 400f, 60f)]
    // It stops where it fills its box.
    [InlineData(40f, 1.5f, 200f, 250f, 50f)]
    // Already too wide at its own size: it keeps that size rather than shrinking.
    [InlineData(40f, 1.25f, 300f, 200f, 40f)]
    // Smaller is always smaller.
    [InlineData(40f, 0.75f, 300f, 200f, 30f)]
    public void Text_grows_by_the_players_size_until_it_fills_its_box(float size, float scale, float width, float room, float expected)
    {
        Assert.Equal(expected, TextSize.Fit(size, scale, width, room), 3);
    }
}
