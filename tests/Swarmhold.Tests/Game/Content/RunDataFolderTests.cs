/*
 * Checks which folder a run gets for its data and whether it outlives the run. Without a given
 * path, RunDataFolder.Scratch makes a temporary folder that disposing deletes; a given one is
 * created if missing and kept. The fixed paths lie under _root, which Dispose removes after each
 * test.
 */
using Swarmhold.Game.Content;

namespace Swarmhold.Tests.Game.Content;

public sealed class RunDataFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("swarmhold-folder-test-").FullName;

    [Fact]
    public void Without_a_folder_a_run_gets_a_fresh_one_that_goes_with_everything_in_it()
    {
        string path;
        using (var data = RunDataFolder.Scratch(null, "sim"))
        {
            path = data.Path;
            Assert.True(data.IsTemporary);
            Assert.StartsWith(Path.GetTempPath(), path);
            Directory.CreateDirectory(Path.Combine(path, "run-1"));
            File.WriteAllText(Path.Combine(path, "run-1", "swarmhold.log"), "a line");
            using var other = RunDataFolder.Scratch(null, "sim");
            Assert.NotEqual(path, other.Path);
        }
        // The folder still held run-1 and its log, so disposing has to delete what is inside too.
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void A_given_folder_is_made_when_missing_and_kept_afterwards()
    {
        var given = Path.Combine(_root, "new", "data");
        using (var data = RunDataFolder.Scratch(given, "sim"))
        {
            Assert.False(data.IsTemporary);
            Assert.Equal(given, data.Path);
            File.WriteAllText(Path.Combine(given, "prefs.json"), "{}");
        }
        Assert.True(File.Exists(Path.Combine(given, "prefs.json")));

        // With null the folder comes from the callback.
        using var player = RunDataFolder.Player(null, () => given);
        Assert.Equal(given, player.Path);
    }

    [Theory]
    [InlineData("file", "is a file, not a folder")]
    [InlineData("file/below", "the folder cannot be made")]
    [InlineData(" ", "--data-dir needs a folder")]
    public void A_folder_that_cannot_be_used_is_refused_with_its_reason(string given, string reason)
    {
        // This plain file serves two cases: "file" names it directly, and "file/below" needs it as
        // a parent folder.
        File.WriteAllText(Path.Combine(_root, "file"), "not a folder");
        // A blank stays unjoined, since under _root it would no longer be blank.
        var path = string.IsNullOrWhiteSpace(given) ? given : Path.Combine(_root, given);
        Assert.Contains(reason, Assert.Throws<DataFolderException>(() => RunDataFolder.Scratch(path, "sim")).Message);
        Assert.Contains(reason, Assert.Throws<DataFolderException>(() => RunDataFolder.Player(path, () => _root)).Message);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
