using System.Reflection;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.SceneBuilding;

namespace Swarmhold.Game.Boot;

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

    /// <summary>Threads for the engine's big per-frame passes; 0 picks from the machine. The results are the same on any number.</summary>
    public int PassThreads { get; init; }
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
        // In a window every content fault is kept for the lobby and the run goes on with what it can
        // use; headless the first one stops the run.
        var faults = options.LobbyOnBadLevel ? new List<string>() : null;
        LevelLoader.WarmUp();
        content = GameContent.Load(ContentFolder.Locate(options.ContentDir), faults);
        List<LevelEntry> levels;
        int startIndex = 0;
        if (options.LevelFile is not null)
        {
            var path = Path.GetFullPath(options.LevelFile);
            var entry = SceneList.ReadLevel(content, path);
            levels = [entry];
            if (!options.FromStart) startIndex = SceneList.FIRST_LEVEL_INDEX;
            if (entry.Fault is not null) faults?.Add(entry.Fault);
            if (entry.Fault is not null && faults is null) throw new LevelFileException(entry.Fault);
        }
        else if (ReadBuildList(content, faults) is { } paths)
        {
            levels = SceneList.ReadLevels(content, paths);
            if (options.Level is not null && !options.FromStart)
            {
                startIndex = LevelChoice.Find(levels, options.Level);
                var chosen = levels[startIndex - SceneList.FIRST_LEVEL_INDEX];
                if (chosen.Fault is not null) faults?.Add(chosen.Fault);
                if (chosen.Fault is not null && faults is null) throw new LevelFileException(chosen.Fault);
            }
        }
        else
        {
            // Play then brings the player back to the lobby and its message, not to a black screen.
            var build = content.Folder.BuildFile;
            levels = [new LevelEntry(build, content.Folder.Display(build), null, faults![^1])];
        }

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            DataFolder = options.SavesNothing ? null : options.DataDir,
            EchoLogToStderr = options.EchoLogToStderr,
            PassThreads = options.PassThreads,
        });
        engine.Log.Info(StartLine(options, levels, startIndex));
        UiTexts.Attach(engine, content.Texts);
        foreach (var warning in content.TextWarnings) engine.Log.Warning(warning);
        WarnOfLanguage(engine, content);
        if (options.LevelFile is not null) ProgressLock.Apply(engine);
        engine.Scenes.SetBuildList(SceneList.Create(content, levels));
        MissingGlyphs.Warn(engine.Log, content.Folder, levels);
        if (faults is { Count: > 0 })
        {
            foreach (var fault in faults) engine.Log.Error(fault);
            PersistentServices.Ensure(engine);
            engine.FindObjectOfType<ContentNotice>(includeInactive: true)!.Message = faults[0];
            startIndex = SceneList.LOBBY_INDEX;
        }
        options.BeforeFirstScene?.Invoke(new BootedGame(engine, content, levels, options));
        engine.Scenes.LoadSceneImmediately(startIndex);
        return engine;
    }

    /// <summary>A language the settings ask for but the game has no table of; a table that could not be read has said so already.</summary>
    private static void WarnOfLanguage(Engine engine, GameContent content)
    {
        string language = engine.Settings.Current.Language;
        var folder = Path.Combine(content.Folder.Root, TextCatalog.FOLDER);
        if (content.Texts.Has(language) || File.Exists(Path.Combine(folder, language + ".json"))) return;
        engine.Log.Warning($"The settings ask for the language \"{language}\", which has no table in {folder}; the pages are in English.");
    }

    /// <summary>The level files of the build list; none when it is broken and the fault was kept for the lobby.</summary>
    private static List<string>? ReadBuildList(GameContent content, List<string>? faults)
    {
        try
        {
            return BuildListFile.Read(content.Folder);
        }
        catch (LevelFileException e) when (faults is not null)
        {
            faults.Add(e.Message);
            return null;
        }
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
