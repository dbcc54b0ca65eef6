using Swarmhold.Game.Content.Levels;

namespace Swarmhold.Game.Content.Scenes;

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
            if (entry.Level is not null && !names.Add(entry.SceneName))
                entry = new LevelEntry(path, entry.DisplayName, null,
                    $"{entry.DisplayName}: $.name: the name \"{entry.SceneName}\" is already used by another scene of the build list");
            entries.Add(entry);
        }
        return entries;
    }

    public static List<SceneDefinition> Create(GameContent content, IReadOnlyList<LevelEntry> levels)
    {
        var list = new List<SceneDefinition>(levels.Count + 2)
        {
            new(LoadingSceneBuilder.SCENE_NAME, LoadingSceneBuilder.Build),
            new(SceneLoader.LOBBY_SCENE, engine => LobbySceneBuilder.Build(engine, content, levels)),
        };
        foreach (var level in levels) list.Add(new SceneDefinition(level.SceneName, engine => BuildLevel(engine, content, level)));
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
    }
}
