using System.Globalization;
using Swarmhold.Game.Content.Levels;
using Swarmhold.Game.Content.Scenes;

namespace Swarmhold.Game.Content;

/// <summary>What a run of the game starts with, from the command line or a test.</summary>
public sealed record GameStartOptions
{
    public int Seed { get; init; }
    /// <summary>A build-list level by number (build index) or by scene name; none starts at the loading scene.</summary>
    public string? Level { get; init; }
    /// <summary>Any level file, for designers trying a level.</summary>
    public string? LevelFile { get; init; }
    public string? DataDir { get; init; }
    public bool FromStart { get; init; }
    public bool EchoLogToStderr { get; init; } = true;
    /// <summary>Folder holding levels/, teams.json and nicknames.json; none means content/ next to the program.</summary>
    public string? ContentDir { get; init; }
    /// <summary>
    /// A broken chosen level opens the lobby with its fault shown (a window, where someone reads
    /// it) instead of refusing to start (headless runs, which report it by exit code).
    /// </summary>
    public bool LobbyOnBadLevel { get; init; }

    /// <summary>Preferences, settings, log and analytics stay in memory: the run saves nothing (a replay).</summary>
    public bool SavesNothing { get; init; }

    /// <summary>Runs once the engine exists, before its first scene is built (a recorder starts listening, a replay sets the clock).</summary>
    public Action<BootedGame>? BeforeFirstScene { get; init; }
}

/// <summary>A game whose engine is made and whose first scene is about to be built.</summary>
public sealed record BootedGame(Engine Engine, GameContent Content, IReadOnlyList<LevelEntry> Levels, GameStartOptions Options);

/// <summary>Creates an engine with the game's build list and opens the first scene.</summary>
public static class GameBoot
{
    /// <summary>
    /// The engine with the build list set and the first scene loaded. A broken level file gives
    /// a <see cref="LevelFileException"/> with one clear message (file, JSON path, problem).
    /// </summary>
    public static Engine Start(GameStartOptions options) => Start(options, out _);

    /// <summary>As <see cref="Start(GameStartOptions)"/>, also giving the content the scenes are built from.</summary>
    public static Engine Start(GameStartOptions options, out GameContent content)
    {
        content = GameContent.Load(options.ContentDir);
        List<LevelEntry> levels;
        int startIndex = 0;
        string? fault = null;
        if (options.LevelFile is not null)
        {
            var path = Path.GetFullPath(options.LevelFile);
            var entry = SceneList.ReadLevel(content, path);
            levels = [entry];
            if (!options.FromStart) startIndex = SceneList.FIRST_LEVEL_INDEX;
            fault = entry.Fault;
        }
        else
        {
            levels = SceneList.ReadLevels(content, BuildListFile.Read(content.Folder));
            if (options.Level is not null && !options.FromStart)
            {
                startIndex = FindLevel(levels, options.Level);
                var chosen = levels[startIndex - SceneList.FIRST_LEVEL_INDEX];
                fault = chosen.Fault;
            }
        }

        if (fault is not null && !options.LobbyOnBadLevel) throw new LevelFileException(fault);

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataFolder = options.SavesNothing ? null : options.DataDir ?? DataFolder.Default(),
            EchoLogToStderr = options.EchoLogToStderr,
        });
        engine.Scenes.SetBuildList(SceneList.Create(content, levels));
        if (fault is not null)
        {
            engine.Log.Error(fault);
            PersistentServices.Ensure(engine);
            engine.FindObjectOfType<ContentNotice>(includeInactive: true)!.Message = fault;
            startIndex = SceneList.LOBBY_INDEX;
        }
        options.BeforeFirstScene?.Invoke(new BootedGame(engine, content, levels, options));
        engine.Scenes.LoadSceneImmediately(startIndex);
        return engine;
    }

    /// <summary>A level by build index (2 …), by scene name or by file name.</summary>
    internal static int FindLevel(List<LevelEntry> levels, string level)
    {
        int count = levels.Count + SceneList.FIRST_LEVEL_INDEX;
        if (int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out int index))
        {
            if (index < SceneList.FIRST_LEVEL_INDEX || index >= count)
                throw new ArgumentException($"--level {level}: levels have build indices {SceneList.FIRST_LEVEL_INDEX} to {count - 1}");
            return index;
        }
        // By scene name, or by file name without ".json", which is easier to type.
        for (int i = 0; i < levels.Count; i++)
        {
            if (string.Equals(levels[i].SceneName, level, StringComparison.OrdinalIgnoreCase)
                || string.Equals(Path.GetFileNameWithoutExtension(levels[i].Path), level, StringComparison.OrdinalIgnoreCase))
                return i + SceneList.FIRST_LEVEL_INDEX;
        }
        var names = new List<string>(levels.Count);
        foreach (var l in levels) names.Add(l.SceneName);
        throw new ArgumentException($"--level {level}: no such level (levels: {string.Join(", ", names)})");
    }
}

/// <summary>A level file that cannot be used: the message names the file, the JSON path and the problem.</summary>
public sealed class LevelFileException(string message) : Exception(message);
