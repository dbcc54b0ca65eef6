namespace Swarmhold.Game.Content.Levels;

/// <summary>The content folder: levels/, levels/build.json, teams.json, nicknames.json.</summary>
public sealed class ContentFolder
{
    public const string BUILD_FILE = "build.json";

    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }
    public string LevelsDir => Path.Combine(Root, "levels");
    public string BuildFile => Path.Combine(LevelsDir, BUILD_FILE);
    public string TeamsFile => Path.Combine(Root, "teams.json");
    public string NicknamesFile => Path.Combine(Root, "nicknames.json");

    /// <summary>content/ next to the program, else the nearest content/ above the working folder (running from the source tree).</summary>
    public static ContentFolder Locate(string? explicitDir = null)
    {
        if (explicitDir is not null) return new ContentFolder(explicitDir);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return new ContentFolder(beside);
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "levels", BUILD_FILE))) return new ContentFolder(candidate);
        }
        return new ContentFolder(beside);
    }

    /// <summary>A path as shown in messages: relative to the content folder when inside it, and on one line.</summary>
    public string Display(string fullPath)
    {
        var rel = Path.GetRelativePath(Root, fullPath);
        var shown = rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? fullPath : rel.Replace('\\', '/');
        return string.Concat(shown.Select(c => char.IsControl(c) ? '?' : c));
    }
}

/// <summary>The play order of the levels: build.json lists level files relative to the levels folder.</summary>
public static class BuildListFile
{
    public const int MAX_LEVELS = 100;

    /// <summary>Full paths of the level files, in play order. Paths may not leave the levels folder.</summary>
    public static List<string> Read(ContentFolder content)
    {
        string display = content.Display(content.BuildFile);
        using var doc = JsonContentFile.Open(content.BuildFile, display);
        var root = new JsonAt(display, "$", doc.RootElement).AsObject("$schema", "levels");
        var items = root.Field("levels").Items(1, MAX_LEVELS, "level");
        var levelsDir = Path.GetFullPath(content.LevelsDir) + Path.DirectorySeparatorChar;
        var result = new List<string>(items.Count);
        foreach (var item in items)
        {
            var rel = item.String(260);
            if (rel.Length == 0) throw item.Fail("empty path");
            if (Path.IsPathRooted(rel) || rel.Contains('\\') || rel.Contains(':'))
                throw item.Fail($"\"{rel}\" must be a path relative to the levels folder, with forward slashes");
            var full = Path.GetFullPath(Path.Combine(content.LevelsDir, rel));
            if (!full.StartsWith(levelsDir, StringComparison.Ordinal))
                throw item.Fail($"\"{rel}\" leaves the levels folder");
            if (!full.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                throw item.Fail($"\"{rel}\" is not a .json level file");
            if (result.Contains(full)) throw item.Fail($"\"{rel}\" is listed twice");
            result.Add(full);
        }
        return result;
    }
}
