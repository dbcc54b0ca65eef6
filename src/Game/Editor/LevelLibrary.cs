namespace Swarmhold.Game.Editor;

/// <summary>The player's own level files, in levels/ in the data folder, and the names new ones take there.</summary>
public static class LevelLibrary
{
    public const string FOLDER = "levels";

    public static string OwnFolder(string dataFolder) => Path.Combine(dataFolder, FOLDER);

    /// <summary>The .json files of the folder by name; none when it is not there. Hidden files (a save's temporary one) are not levels.</summary>
    public static List<string> Own(string folder)
    {
        var files = new List<string>();
        if (RegularFile.KindOf(folder) != FileKind.Directory) return files;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
                if (!Path.GetFileName(path).StartsWith('.') && RegularFile.KindOf(path) == FileKind.Regular) files.Add(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return files;
        }
        files.Sort(StringComparer.OrdinalIgnoreCase);
        return files;
    }

    /// <summary>Where a copy of a shipped level goes: its own name, or with a number when that is taken.</summary>
    public static string CopyTarget(string folder, string shipped) => Free(folder, Path.GetFileNameWithoutExtension(shipped), first: true);

    /// <summary>A name no file has yet: level-1.json, level-2.json …</summary>
    public static string NewFile(string folder) => Free(folder, "level", first: false);

    private static string Free(string folder, string stem, bool first)
    {
        if (first && RegularFile.KindOf(Path.Combine(folder, stem + ".json")) == FileKind.Missing) return Path.Combine(folder, stem + ".json");
        for (int n = first ? 2 : 1; ; n++)
        {
            var path = Path.Combine(folder, $"{stem}-{n}.json");
            if (RegularFile.KindOf(path) == FileKind.Missing) return path;
        }
    }
}
