using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;

namespace Swarmhold.Game.SceneBuilding;

/// <summary>One level of the build list: its file and, once read, its record or the fault that stops it.</summary>
public sealed class LevelEntry
{
    public LevelEntry(string path, string displayName, Level? level, string? fault)
    {
        Path = path;
        DisplayName = displayName;
        Level = level;
        Fault = fault;
    }

    /// <summary>A level made in memory (the benchmarks' stress level): there is no file behind it to read again.</summary>
    public static LevelEntry InMemory(string name, Level level) => new(name, name, level, null) { HasFile = false };

    /// <summary>Whether the level is read again from <see cref="Path"/> each time its scene opens.</summary>
    public bool HasFile { get; private init; } = true;

    public string Path { get; }
    public string DisplayName { get; }
    public Level? Level { get; }
    public string? Fault { get; }

    /// <summary>The scene name: the level's own name, or the file name when the file is broken.</summary>
    public string SceneName => Level?.Name ?? System.IO.Path.GetFileNameWithoutExtension(Path);
}

/// <summary>The build list: loading scene (0), lobby "Lobby" (1), then the levels in play order (2 …).</summary>
public static class SceneList
{
    public const int LOBBY_INDEX = 1;
    public const int FIRST_LEVEL_INDEX = 2;

    public static LevelEntry ReadLevel(GameContent content, string path)
    {
        var display = content.Folder.Display(path);
        try
        {
            return new LevelEntry(path, display, LevelLoader.LoadFile(path, content.TeamCount, display), null);
        }
        catch (LevelFileException e)
        {
            return new LevelEntry(path, display, null, e.Message);
        }
    }

    /// <summary>Reads every level; a broken one stays in the list and sends the player back to the lobby with its fault shown.</summary>
    public static List<LevelEntry> ReadLevels(GameContent content, IReadOnlyList<string> paths)
    {
        var entries = new List<LevelEntry>(paths.Count);
        var names = new HashSet<string>(StringComparer.Ordinal) { LoadingSceneBuilder.SCENE_NAME, SceneLoader.LOBBY_SCENE };
        foreach (var path in paths)
        {
            var entry = ReadLevel(content, path);
            if (entry.Level is not null && !names.Add(entry.SceneName)) entry = NameTaken(entry);
            entries.Add(entry);
        }
        return entries;
    }

    private static LevelEntry NameTaken(LevelEntry entry) => new(entry.Path, entry.DisplayName, null,
        $"{entry.DisplayName}: $.name: the name \"{entry.SceneName}\" is already used by another scene of the build list");

    /// <summary>
    /// A level's file read again as its scene opens (from the lobby, Restart, Next or F5), so a
    /// file changed on disk plays as it now stands and a mended one no longer sends the player
    /// back to its old fault. The list keeps what was read, for the lobby and the recordings.
    /// </summary>
    private static LevelEntry Reread(GameContent content, List<LevelEntry> levels, int index)
    {
        var old = levels[index];
        // A broken build list stands in as an entry of its own: there is no level file to read.
        if (!old.HasFile || old.Path == content.Folder.BuildFile) return old;
        var entry = ReadLevel(content, old.Path);
        if (entry.Level is null) return entry;
        bool taken = entry.SceneName is LoadingSceneBuilder.SCENE_NAME or SceneLoader.LOBBY_SCENE;
        for (int i = 0; i < levels.Count && !taken; i++)
            taken = i != index && levels[i].Level is not null && levels[i].SceneName == entry.SceneName;
        return taken ? NameTaken(entry) : entry;
    }

    public static List<SceneDefinition> Create(GameContent content, List<LevelEntry> levels)
    {
        var list = new List<SceneDefinition>(levels.Count + 2)
        {
            new(LoadingSceneBuilder.SCENE_NAME, LoadingSceneBuilder.Build),
            new(SceneLoader.LOBBY_SCENE, engine => LobbySceneBuilder.Build(engine, content, levels)),
        };
        for (int i = 0; i < levels.Count; i++)
        {
            int index = i;
            list.Add(new SceneDefinition(levels[i].SceneName, engine => BuildLevel(engine, content, levels[index] = Reread(content, levels, index))));
        }
        return list;
    }

    private static void BuildLevel(Engine engine, GameContent content, LevelEntry level)
    {
        if (level.Level is null)
        {
            // A broken level never half-builds: back to the lobby, which shows what is wrong.
            engine.Log.Error(level.Fault ?? $"{level.DisplayName}: the level cannot be loaded");
            PersistentServices.Ensure(engine);
            var notice = engine.FindObjectOfType<ContentNotice>(includeInactive: true);
            if (notice is not null) notice.Message = level.Fault;
            engine.Scenes.LoadScene(SceneLoader.LOBBY_SCENE);
            return;
        }
        LevelSceneBuilder.Build(engine, content, level.Level);
        engine.CreateObject(nameof(LevelReload)).AddComponent<LevelReload>();
    }
}
