using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Tests.Support;

/// <summary>
/// A content folder of a test's own: the shipped team table and names, the small fixture level as
/// levels/good.json and a build list of it, with a data folder beside it; both go at the end.
/// </summary>
public sealed class TempContentFolder : IDisposable
{
    public TempContentFolder()
    {
        var id = Guid.NewGuid().ToString("N");
        Root = Path.Combine(Path.GetTempPath(), "swarmhold-content-" + id);
        DataDir = Path.Combine(Path.GetTempPath(), "swarmhold-data-" + id);
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        File.Copy(shipped.TeamsFile, Path.Combine(Root, "teams.json"));
        File.Copy(shipped.NicknamesFile, Path.Combine(Root, "nicknames.json"));
        File.WriteAllText(Path.Combine(Root, "levels", "good.json"), LevelFixture.SmallLevelJson());
        File.WriteAllText(Path.Combine(Root, "levels", "build.json"), """{ "levels": ["good.json"] }""");
    }

    public string Root { get; }
    public string DataDir { get; }
    public ContentFolder Folder => new(Root);

    /// <summary>A path inside the folder, given with forward slashes as messages show it.</summary>
    public string PathOf(string relative) => Path.Combine(Root, relative);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
