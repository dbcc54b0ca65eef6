/*
 * Feeds the data folder rule plain strings instead of the real environment, so the choice between
 * an absolute XDG path and the home fallback is checked without touching the machine's settings.
 */
namespace Swarmhold.Tests.Platform;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/swarmhold")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/swarmhold")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/swarmhold")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/swarmhold")] // a relative data home is ignored
    public void The_data_folder_follows_the_XDG_data_home(string? xdg, string home, string expected) =>
        Assert.Equal(expected, DataFolder.ForXdg(xdg, home));
}
