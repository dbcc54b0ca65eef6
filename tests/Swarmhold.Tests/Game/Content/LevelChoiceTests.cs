/*
 * Checks how the text given for a level is turned into a build index, or refused with a message
 * that helps to pick another. The accepted and refused spellings run against the shipped levels,
 * which are read once and shared. The clash of names uses a small list made up in the test,
 * because it needs names that collide. Indices begin at 2, so an entry's index is its zero-based
 * place in the list plus 2.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;

namespace Swarmhold.Tests.Game.Content;

public sealed class LevelChoiceTests
{
    private static readonly Lazy<List<LevelEntry>> Shipped = new(() =>
    {
        var content = GameContent.Load();
        return SceneList.ReadLevels(content, BuildListFile.Read(content.Folder));
    });

    /// <summary>
    /// A bare number is a build index, not the number in the level's name: "2" gives index 2, while
    /// the level named 3 Three Camps has index 4.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("9", 9)]
    [InlineData("03-three-camps.json", 4)]
    [InlineData("03-three-camps", 4)]
    [InlineData("3 Three Camps (normal)", 4)]
    [InlineData("3 three camps", 4)]
    [InlineData("three camps", 4)]
    [InlineData("THREE-CAMPS", 4)]
    [InlineData("crossroads", 5)]
    [InlineData(" last stand ", 9)]
    public void A_level_is_found_by_index_scene_name_or_file_name_with_or_without_its_number(string text, int index) =>
        Assert.Equal(index, LevelChoice.Find(Shipped.Value, text));

    /// <summary>
    /// 1 and 11 lie just outside the range 2 to 10, and "cross" shows that part of a name is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("1", "no such level; levels have build indices 2 to 10")]
    [InlineData("0", "no such level")]
    [InlineData("11", "no such level")]
    [InlineData("Lobby", "no such level")]
    [InlineData("cross", "no such level")]
    public void An_unknown_level_is_refused_with_the_list_of_levels(string text, string problem)
    {
        var e = Assert.Throws<NoSuchLevelException>(() => LevelChoice.Find(Shipped.Value, text));
        Assert.StartsWith($"--level {text}: {problem}", e.Message);
        // Every level with its build index, name and file, to pick from.
        Assert.Contains("Levels (build index, name, file):", e.Message);
        Assert.Matches(@"\n\s+5  4 Crossroads \(normal\)\s+04-crossroads\.json", e.Message);
        Assert.Matches(@"\n\s+9  8 Last Stand \(very hard\)\s+08-last-stand\.json", e.Message);
    }

    [Fact]
    public void A_loose_name_two_levels_share_is_refused_but_an_exact_one_wins()
    {
        // Broken entries are named by their file, which is all this lookup needs.
        List<LevelEntry> levels =
        [
            new("/c/levels/01-meadow.json", "levels/01-meadow.json", null, "broken"),
            new("/c/levels/02-meadow.json", "levels/02-meadow.json", null, "broken"),
            new("/c/levels/meadow.json", "levels/meadow.json", null, "broken"),
        ];
        // All three entries match once a leading number is dropped, but the third, index 4,
        // matches exactly. With it gone the two numbered files tie.
        Assert.Equal(4, LevelChoice.Find(levels, "meadow"));
        levels.RemoveAt(2);
        // The last argument takes the place of --level at the front of the message.
        var e = Assert.Throws<NoSuchLevelException>(() => LevelChoice.Find(levels, "Meadow", "--levels"));
        Assert.StartsWith("--levels Meadow: more than one level matches (2 \"01-meadow\", 3 \"02-meadow\")", e.Message);
    }
}
