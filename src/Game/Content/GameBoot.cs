using System.Reflection;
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
    /// <summary>Where preferences, settings, log and analytics live; none keeps them in memory.</summary>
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
}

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
                startIndex = LevelChoice.Find(levels, options.Level);
                var chosen = levels[startIndex - SceneList.FIRST_LEVEL_INDEX];
                fault = chosen.Fault;
            }
        }

        if (fault is not null && !options.LobbyOnBadLevel) throw new LevelFileException(fault);

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataFolder = options.DataDir,
            EchoLogToStderr = options.EchoLogToStderr,
        });
        engine.Log.Info(StartLine(options, levels, startIndex));
        if (options.LevelFile is not null) ProgressLock.Apply(engine);
        engine.Scenes.SetBuildList(SceneList.Create(content, levels));
        if (fault is not null)
        {
            engine.Log.Error(fault);
            PersistentServices.Ensure(engine);
            engine.FindObjectOfType<ContentNotice>(includeInactive: true)!.Message = fault;
            startIndex = SceneList.LOBBY_INDEX;
        }
        engine.Scenes.LoadSceneImmediately(startIndex);
        return engine;
    }

    /// <summary>What a bug report needs to replay the run: version, seed, level and data folder.</summary>
    internal static string StartLine(GameStartOptions options, List<LevelEntry> levels, int startIndex)
    {
        string level = startIndex < SceneList.FIRST_LEVEL_INDEX ? "from the loading scene" : "";
        if (options.LevelFile is not null)
            level = $"file {levels[0].Path} (outside the build list: no progress is saved){(level.Length > 0 ? ", " + level : "")}";
        else if (level.Length == 0)
        {
            var entry = levels[startIndex - SceneList.FIRST_LEVEL_INDEX];
            level = $"{startIndex} \"{entry.SceneName}\" ({entry.DisplayName})";
        }
        string data = options.DataDir is null ? "none (kept in memory)" : Path.GetFullPath(options.DataDir);
        return $"Swarmhold {Version}, seed {options.Seed}, level {level}, data folder {data}";
    }

    public static string Version { get; } =
        typeof(GameBoot).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameBoot).Assembly.GetName().Version?.ToString() ?? "unknown";
}

/// <summary>A level file that cannot be used: the message names the file, the JSON path and the problem.</summary>
public sealed class LevelFileException(string message) : Exception(message);
