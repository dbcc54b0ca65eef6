/*
 * Checks both directions between the game and the level editor. In the lobby, an EditorDoor
 * installed before the first scene makes the editor page available; a click there leaves an
 * EditorRequest in the door, and Take hands it over once. In a play-test, PlaytestLink runs a
 * level from a file and sets BackRequested when the player wants to return to the editor. The
 * files live in the folder of an EditorFixture, which goes when the test is disposed.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Game.RunSummary;
using Swarmhold.Qa.ScriptedPlayers;
using Swarmhold.Game.Editor;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Editor;

/// <summary>The lobby's way into the editor, and a play-test's way back to it.</summary>
public sealed class EditorLobbyTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and no
    /// level files carry over.
    /// </summary>
    private readonly EditorFixture _files = new();

    public void Dispose() => _files.Dispose();

    /// <summary>
    /// Lies inside the DataDir given to the game below. Nothing here creates it; a test that wants
    /// files in it must do so first.
    /// </summary>
    private string OwnLevels => _files.PathOf("data/levels");

    private Engine OpenLobby(bool withEditor)
    {
        // The door has to be in place before the first scene, because the lobby shows its editor
        // button only when there is an editor to open.
        var engine = GameBoot.Start(new GameStartOptions
        {
            Seed = 4,
            FromStart = true,
            DataDir = _files.PathOf("data"),
            EchoLogToStderr = false,
            BeforeFirstScene = withEditor ? game => EditorDoor.Install(game.Engine, OwnLevels) : null,
        });
        // 90 frames, or 1.5 s, bring the game from its start to the lobby; the assertion stops a
        // test that would otherwise click in the wrong scene.
        for (int i = 0; i < 90; i++) engine.Step(Frame);
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
        return engine;
    }

    private static void Click(Engine engine, string name) => UiClicks.QuickClick(engine, name, Frame);

    private static string Label(Engine engine, string button) =>
        engine.FindObjectByName(button)!.GetComponentInChildren<UiText>()!.Text;

    [Fact]
    public void Without_an_editor_to_open_the_lobby_offers_none()
    {
        var engine = OpenLobby(withEditor: false);
        Assert.Null(engine.FindObjectByName("EditorButton"));
    }

    [Fact]
    public void The_editor_page_lists_the_games_levels_and_the_players_own_and_each_asks_for_the_right_file()
    {
        // The files are there before the lobby opens. They are written out of order to show the
        // sorting, one is a leftover temporary file that must not be listed, and one already has
        // the name a copy of the first shipped level would take.
        Directory.CreateDirectory(OwnLevels);
        File.WriteAllText(Path.Combine(OwnLevels, "b-mine.json"), "{}");
        File.WriteAllText(Path.Combine(OwnLevels, "a-mine.json"), "{}");
        File.WriteAllText(Path.Combine(OwnLevels, ".a-mine.json.12.tmp"), "{}");
        File.WriteAllText(Path.Combine(OwnLevels, "01-first-sweep.json"), "{}");
        var engine = OpenLobby(withEditor: true);
        var door = EditorDoor.Of(engine)!;
        Click(engine, "EditorButton");

        var shipped = BuildListFile.Read(ContentFolder.Locate());
        Assert.Equal("1 First Sweep (easy)", Label(engine, "EditLevel0Button"));
        Assert.Equal(["01-first-sweep.json", "a-mine.json", "b-mine.json"], [Label(engine, "EditOwn0Button"), Label(engine, "EditOwn1Button"), Label(engine, "EditOwn2Button")]);
        // Three entries and no fourth: the temporary file was left out.
        Assert.Null(engine.FindObjectByName("EditOwn3Button"));

        // The game's own file is never saved over: its copy goes into the player's folder, under a name still free there.
        Click(engine, "EditLevel0Button");
        // The player's folder already holds 01-first-sweep.json, so the copy is to be saved with
        // -2 at the end.
        Assert.Equal(new EditorRequest(shipped[0], Path.Combine(OwnLevels, "01-first-sweep-2.json")), door.Take());
        Click(engine, "EditOwn1Button");
        Assert.Equal(new EditorRequest(Path.Combine(OwnLevels, "a-mine.json")), door.Take());
        Click(engine, "NewLevelButton");
        Assert.Equal(new EditorRequest(Path.Combine(OwnLevels, "level-1.json"), IsNew: true), door.Take());
        // Take empties the door, so a request cannot be acted on twice.
        Assert.Null(door.Take());

        engine.Input.PressKey(Key.Escape);
        engine.Step(Frame);
        Assert.True(engine.FindObjectByName("PlayButton")!.ActiveInHierarchy);
        Assert.False(engine.FindObjectByName("EditorPanel")!.ActiveInHierarchy);
    }

    private PlaytestLink Playtest(string json)
    {
        var file = _files.Write("playtest.json", json);
        return PlaytestLink.Start(file, contentDir: null, seed: 3, settings: null, echoLog: false);
    }

    private static void Run(PlaytestLink link, int frames)
    {
        // Stops at the request to go back, so the engine is not stepped after the play-test has
        // ended.
        for (int i = 0; i < frames && !link.BackRequested; i++) link.Engine.Step(Frame);
    }

    [Fact]
    public void Escape_while_the_level_runs_goes_back_but_in_the_pause_menu_it_resumes()
    {
        var link = Playtest(LevelFixture.SmallLevelJson());
        Run(link, 90);
        link.Engine.Input.PressKey(Key.P);
        Run(link, 2);
        Assert.True(link.Engine.Time.Paused);
        link.Engine.Input.PressKey(Key.Escape);
        Run(link, 2);
        Assert.False(link.Engine.Time.Paused);
        // The press that closes the pause menu must not count as leaving too; only the next one,
        // with the level running, does.
        Assert.False(link.BackRequested);

        link.Engine.Input.PressKey(Key.Escape);
        Run(link, 2);
        Assert.True(link.BackRequested);
    }

    [Theory]
    [InlineData("NextLevelButton", true)]
    [InlineData("LobbyButton", true)]
    [InlineData("RestartButton", false)]
    public void The_end_card_goes_back_to_the_editor_except_Restart_which_plays_again_and_no_progress_is_kept(string button, bool back)
    {
        var link = Playtest(LevelFixture.QuickWinLevelJson());
        var engine = link.Engine;
        var probe = new SceneProbe();
        var pilot = new Autopilot(null);
        // Lets the autopilot play for at most 60 s of game time until the end card's button shows.
        // The probe is refreshed first because the pilot decides from it.
        for (int i = 0; i < 60 * 60 && engine.FindObjectByName("NextLevelButton") is not { ActiveInHierarchy: true }; i++)
        {
            probe.Refresh(engine);
            pilot.BeforeFrame(engine, probe, Frame);
            engine.Step(Frame);
        }
        // The card comes in after the last explosion has been seen; its buttons take clicks once it is in.
        var ui = engine.FindObjectOfType<UIController>()!;
        for (int i = 0; i < 60 * 5 && !(ui._winCard!.IsReady || ui._loseCard!.IsReady); i++) engine.Step(Frame);
        Click(engine, button);
        // Taken before the frames in which a restart opens the level, so that the new load shows
        // as a higher count.
        int loads = engine.Scenes.LoadCount;
        Run(link, 180);
        Assert.Equal(back, link.BackRequested);
        if (!back)
        {
            Assert.True(engine.Scenes.LoadCount > loads, "the level opened again");
            Assert.Equal(SceneLoader.FIRST_LEVEL_INDEX, engine.Scenes.ActiveSceneIndex);
        }
        // Holds for all three buttons: a level won in a play-test leaves nothing in the stored
        // preferences.
        Assert.Empty(engine.Prefs.All);
    }
}
