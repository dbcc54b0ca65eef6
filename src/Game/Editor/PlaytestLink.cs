using Swarmhold.Game.Boot;

namespace Swarmhold.Game.Editor;

/// <summary>
/// A play-test's way back to the editor: Escape while the level runs (a paused level keeps Escape
/// for its menu), and every way out of the level but Restart: the end card's Next and Lobby, and
/// the pause menu's Lobby. Next opens a scene of its own, after the level, that only says so.
/// </summary>
public sealed class PlaytestLink : Component
{
    public const string RETURN_SCENE = "Back to the editor";

    public bool BackRequested { get; private set; }

    /// <summary>
    /// A game of the one level in <paramref name="levelFile"/>, as a level file is played: it moves
    /// no progress key, and it keeps nothing at all on disk, the player's own settings copied in.
    /// </summary>
    /// <exception cref="LevelFileException">The file is not a valid level (any more).</exception>
    public static PlaytestLink Start(string levelFile, string? contentDir, int seed, GameSettings? settings, bool echoLog = true)
    {
        PlaytestLink? link = null;
        var engine = GameBoot.Start(new GameStartOptions
        {
            Seed = seed,
            LevelFile = levelFile,
            ContentDir = contentDir,
            SavesNothing = true,
            EchoLogToStderr = echoLog,
            BeforeFirstScene = game => link = Install(game),
        });
        if (settings is not null) engine.Settings.Set(settings);
        return link!;
    }

    /// <summary>Puts the link and the return scene into a play-test's game before its level is built.</summary>
    private static PlaytestLink Install(BootedGame game)
    {
        var engine = game.Engine;
        var scenes = engine.Scenes.BuildList.ToList();
        scenes.Add(new SceneDefinition(RETURN_SCENE, _ => { }));
        engine.Scenes.SetBuildList(scenes);
        var holder = engine.CreateObject(nameof(PlaytestLink));
        var link = holder.AddComponent<PlaytestLink>();
        engine.KeepAcrossLoads(holder);
        return link;
    }

    protected override void OnFrame()
    {
        var scene = Engine.Scenes.ActiveSceneName;
        if (scene is SceneLoader.LOBBY_SCENE or RETURN_SCENE) BackRequested = true;
        // Runs before the level's own components: the pause menu has not yet taken this Escape.
        else if (Engine.Input.WasPressed(Key.Escape) && !Engine.Time.Paused) BackRequested = true;
    }
}
