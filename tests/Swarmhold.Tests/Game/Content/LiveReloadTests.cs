/*
 * Changes a level file while an engine is running and checks what the next opening of that level
 * shows. LiveReloadTests boots the game on a temporary content folder with Start, rewrites the
 * file, asks for a load and steps frames until it has taken effect. The number of mobs tells which
 * version of the file is being played, so each rewrite uses a new count. InMemoryLevelTests
 * instead puts a parsed level straight into the build list and loads it twice.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>A level file is read again each time its level opens: from the lobby, by Restart, and by F5 while it is played.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so a file broken by one test is not
    /// seen by the next.
    /// </summary>
    private readonly TempContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The level these tests expect at SceneLoader.FIRST_LEVEL_INDEX.
    /// </summary>
    private string LevelPath => _content.PathOf("levels/good.json");

    private void WriteLevel(int mobs) => File.WriteAllText(LevelPath, LevelFixture.SmallLevelJson(mobs));

    /// <summary>
    /// With null the game starts from the beginning and the test opens the level itself; with a
    /// name it starts in that level.
    /// </summary>
    private Engine Start(string? level) => GameBoot.Start(new GameStartOptions
    {
        Seed = 1,
        Level = level,
        FromStart = level is null,
        ContentDir = _content.Root,
        DataDir = _content.DataDir,
        EchoLogToStderr = false,
        LobbyOnBadLevel = true,
    });

    private static void Run(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++) engine.Step(Frame);
    }

    /// <summary>
    /// Counts inactive mobs too, so the total can be compared with the count in the file.
    /// </summary>
    private static int Mobs(Engine engine) => engine.FindObjectsOfType<Mob>(includeInactive: true).Count;

    /// <summary>
    /// An object that is missing and one that is no longer alive both count as no fault shown.
    /// </summary>
    private static bool FaultShown(Engine engine) => engine.FindObjectByName("ContentFault") is { IsAlive: true };

    [Fact]
    public void A_level_broken_at_start_opens_from_the_lobby_once_mended_and_its_fault_is_shown_no_more()
    {
        // Relies on the fixture's default text holding this exact count; otherwise nothing would
        // be replaced and the level would open.
        File.WriteAllText(LevelPath, LevelFixture.SmallLevelJson().Replace("\"count\": 40", "\"count\": -3"));
        var engine = Start(null);
        Run(engine, 3);
        engine.Scenes.LoadScene(SceneLoader.FIRST_LEVEL_INDEX);
        Run(engine, 3);
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
        Assert.True(FaultShown(engine), "the lobby shows the fault");

        WriteLevel(30);
        engine.Scenes.LoadScene(SceneLoader.FIRST_LEVEL_INDEX);
        Run(engine, 2);
        Assert.Equal(SceneLoader.FIRST_LEVEL_INDEX, engine.Scenes.ActiveSceneIndex);
        Assert.Equal(30, Mobs(engine));

        engine.Scenes.LoadScene(SceneLoader.LOBBY_SCENE);
        Run(engine, 2);
        Assert.False(FaultShown(engine), "the old fault is gone");
    }

    [Fact]
    public void Restart_plays_the_file_as_it_stands_now()
    {
        var engine = Start("2");
        Run(engine, 2);
        Assert.Equal(40, Mobs(engine));
        WriteLevel(25);
        int loads = engine.Scenes.LoadCount;
        engine.FindObjectOfType<SceneLoader>()!.RestartLevel();
        // The restart may take some frames to load, so this steps until the load count moves, for
        // at most 200 frames or about 3.3 seconds.
        for (int i = 0; i < 200 && engine.Scenes.LoadCount == loads; i++) engine.Step(Frame);
        Assert.Equal(SceneLoader.FIRST_LEVEL_INDEX, engine.Scenes.ActiveSceneIndex);
        Assert.Equal(25, Mobs(engine));
    }

    [Fact]
    public void F5_reloads_the_level_at_once_but_not_while_it_is_paused_and_a_file_broken_meanwhile_goes_to_the_lobby_with_its_fault()
    {
        var engine = Start("2");
        Run(engine, 90);
        WriteLevel(25);

        engine.FindObjectOfType<PauseMenu>()!.Pause();
        engine.Input.PressDevice(LevelReload.RELOAD_KEY);
        Run(engine, 2);
        // The file already says 25, so 40 mobs mean the key did nothing during the pause.
        Assert.Equal(40, Mobs(engine));

        engine.FindObjectOfType<PauseMenu>()!.Resume();
        int loads = engine.Scenes.LoadCount;
        engine.Input.PressDevice(LevelReload.RELOAD_KEY);
        Run(engine, 2);
        // Exactly one more load after two frames: a single press must not reload on each frame.
        Assert.Equal(loads + 1, engine.Scenes.LoadCount);
        Assert.Equal(25, Mobs(engine));

        File.WriteAllText(LevelPath, "{ \"name\": ");
        engine.Input.PressDevice(LevelReload.RELOAD_KEY);
        Run(engine, 3);
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
        Assert.True(FaultShown(engine), "the lobby shows why the level did not open");
    }
}

/// <summary>A level made in memory has no file behind it: it opens, and opens again, as it was made.</summary>
public sealed class InMemoryLevelTests
{
    [Fact]
    public void A_level_made_in_memory_opens_and_restarts_as_made()
    {
        var content = GameContent.Load((string?)null);
        var level = Swarmhold.Game.LevelFiles.LevelLoader.LoadText(LevelFixture.SmallLevelJson(25), content.TeamCount, "made.json");
        using var data = new TempContentFolder();
        var engine = new Engine(new EngineOptions { Seed = 1, DataFolder = data.DataDir, EchoLogToStderr = false });
        engine.Scenes.SetBuildList(Swarmhold.Game.SceneBuilding.SceneList.Create(content, [Swarmhold.Game.SceneBuilding.LevelEntry.InMemory("made.json", level)]));

        // The second round opens the same level object again; 25 mobs once more show that playing
        // it did not use it up.
        for (int round = 0; round < 2; round++)
        {
            engine.Scenes.LoadSceneImmediately(SceneLoader.FIRST_LEVEL_INDEX);
            for (int i = 0; i < 3; i++) engine.Step(1f / 60f);
            Assert.Equal(SceneLoader.FIRST_LEVEL_INDEX, engine.Scenes.ActiveSceneIndex);
            Assert.Equal(25, engine.FindObjectsOfType<Mob>(includeInactive: true).Count);
            Assert.Equal(0, engine.Log.Errors);
        }
    }
}
