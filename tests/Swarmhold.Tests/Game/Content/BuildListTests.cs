/*
 * Starts the game through GameBoot.Start on a temporary content folder and checks which scenes it
 * lists, which one opens and how a faulty file is reported. The constructor writes one good and
 * one broken level, so the build indexes are 0 Loading, 1 Lobby, 2 good and 3 broken; tests that
 * need another fault overwrite a file before they call Start. Without LobbyOnBadLevel a fault
 * found at start leaves Start as a LevelFileException, and with it the lobby opens and shows the
 * message. Scene changes need engine steps, so the tests step a few frames before they look at the
 * active scene.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Boot;
using Swarmhold.Game.LevelFiles;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Content;

/// <summary>A content folder of its own: the shipped team table and names, and a build list the test writes.</summary>
public sealed class BuildListTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folders, so tests that overwrite content cannot disturb one
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "swarmhold-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-data-" + Guid.NewGuid().ToString("N"));

    public BuildListTests()
    {
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(_root, "levels"));
        File.Copy(shipped.TeamsFile, Path.Combine(_root, "teams.json"));
        File.Copy(shipped.NicknamesFile, Path.Combine(_root, "nicknames.json"));
        File.WriteAllText(Path.Combine(_root, "levels", "good.json"), LevelFixture.SmallLevelJson());
        // Replace changes nothing when the text is not found, so the fixture has to keep "count":
        // 40 written just so; otherwise this level would be good and the fault tests would fail.
        File.WriteAllText(Path.Combine(_root, "levels", "broken.json"), LevelFixture.SmallLevelJson().Replace("\"count\": 40", "\"count\": -3"));
        File.WriteAllText(Path.Combine(_root, "levels", "build.json"), """{ "levels": ["good.json", "broken.json"] }""");
    }

    /// <summary>
    /// Leaves LobbyOnBadLevel unset, so tests that want the fault shown in the lobby build their
    /// own options.
    /// </summary>
    private GameStartOptions Options(string? level = null) => new()
    {
        Seed = 1,
        Level = level,
        ContentDir = _root,
        DataDir = _data,
        EchoLogToStderr = false,
    };

    [Fact]
    public void The_build_list_is_loading_lobby_then_the_levels_in_play_order()
    {
        var engine = GameBoot.Start(Options());
        var names = engine.Scenes.BuildList.Select(s => s.Name).ToArray();
        // Both files hold the level name Fixture, as they differ only in the count. The broken one
        // is listed under its file name instead.
        Assert.Equal(["Loading", "Lobby", "Fixture", "broken"], names);
        Assert.Equal("Loading", engine.Scenes.ActiveSceneName);
        engine.Step(1f / 60);
        engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("2")]
    [InlineData("Fixture")]
    [InlineData("fixture")]
    [InlineData("good")]
    public void A_level_is_chosen_by_build_index_scene_name_or_file_name(string level)
    {
        // The four rows reach good.json by index, by scene name in either case, and by file name
        // without its extension. No step is run, so the level has to be active as soon as Start
        // returns.
        var engine = GameBoot.Start(Options(level));
        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Choosing_a_broken_level_at_start_is_refused_with_its_one_line_fault()
    {
        // Index 3 is broken.json, whose count of -3 lies below the lower limit of 0.
        var e = Assert.Throws<LevelFileException>(() => GameBoot.Start(Options("3")));
        Assert.Equal("levels/broken.json: $.mobs[0].count: -3 is out of range (0 to 20000)", e.Message);
    }

    [Fact]
    public void In_a_window_a_broken_chosen_level_opens_the_lobby_with_its_fault_shown()
    {
        var engine = GameBoot.Start(new GameStartOptions
        {
            Seed = 1,
            Level = "3",
            ContentDir = _root,
            DataDir = _data,
            EchoLogToStderr = false,
            LobbyOnBadLevel = true,
        });
        // One step is enough here, while a plain start is given two to get from Loading to the
        // lobby.
        engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
        Assert.Equal(1, engine.Log.Errors);
        Assert.True(engine.FindObjectsOfType<UiText>().Exists(t => t.Text.Contains("$.mobs[0].count")), "the lobby shows the fault");
    }

    [Fact]
    public void Reaching_a_broken_level_in_play_goes_back_to_the_lobby_and_shows_what_is_wrong()
    {
        // Start accepts the list although index 3 is broken; that fault comes up when the level is
        // loaded.
        var engine = GameBoot.Start(Options("2"));
        engine.Scenes.LoadScene(3);
        // Four frames leave time for the load to fail and for the lobby to open and build its
        // text.
        for (int i = 0; i < 4; i++) engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
        Assert.Equal(1, engine.Log.Errors);
        Assert.Contains("levels/broken.json: $.mobs[0].count", engine.Log.FirstError);
        var shown = engine.FindObjectsOfType<UiText>().Exists(t => t.Text.Contains("$.mobs[0].count"));
        Assert.True(shown, "the lobby shows the fault");
    }

    /// <summary>A broken shared file, its message, and the scene Play opens in a window afterwards.</summary>
    public static TheoryData<string, string, string, string> SharedContentFaults => new()
    {
        { "teams.json", "{ \"teams\": [ { \"name\": \"Blue\", \"color\": \"#2f7cf6\" } ] }", "teams.json: $.teams: needs at least 8 teams, found 1", "Fixture" },
        { "teams.json", "{ \"teams\": 5 }", "teams.json: $.teams: expected an array, found a number", "Fixture" },
        { "nicknames.json", "{ \"nicknames\": [] }", "nicknames.json: $.nicknames: needs at least one nickname", "Fixture" },
        { "nicknames.json", "{ \"nicknames\": [\"  \"] }", "nicknames.json: $.nicknames[0]: empty nickname", "Fixture" },
        // Play comes back to the lobby and its message: there is no level to open.
        { "levels/build.json", "{ \"levels\": [] }", "levels/build.json: $.levels: needs at least one level", "Lobby" },
    };

    [Theory]
    [MemberData(nameof(SharedContentFaults))]
    public void Broken_shared_content_is_refused_with_its_one_line_fault(string file, string text, string message, string _)
    {
        // The constructor has already put a good file here, so this has to overwrite it before
        // Start reads the folder.
        File.WriteAllText(Path.Combine(_root, file), text);
        var e = Assert.Throws<LevelFileException>(() => GameBoot.Start(Options()));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_team_symbol_the_game_does_not_know_is_refused_by_name()
    {
        var path = Path.Combine(_root, "teams.json");
        // The square belongs to the third team of the shipped table, hence teams[2] in the
        // message. The rest of the table stays valid, so the symbol is the fault reported.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"square\"", "\"blob\""));
        var e = Assert.Throws<LevelFileException>(() => GameBoot.Start(Options()));
        Assert.Equal("teams.json: $.teams[2].symbol: \"blob\" is not a symbol (circle, triangle, square, diamond, star, hexagon, cross, heart)", e.Message);
    }

    [Theory]
    [MemberData(nameof(SharedContentFaults))]
    public void In_a_window_broken_shared_content_shows_its_fault_in_the_lobby_and_the_game_goes_on(string file, string text, string message, string afterPlay)
    {
        File.WriteAllText(Path.Combine(_root, file), text);
        var engine = GameBoot.Start(new GameStartOptions { Seed = 1, ContentDir = _root, DataDir = _data, EchoLogToStderr = false, LobbyOnBadLevel = true });
        // Start must not throw here; the fault is looked for in the log and on the screen once the
        // lobby is up.
        for (int i = 0; i < 3; i++) engine.Step(1f / 60);
        Assert.Equal("Lobby", engine.Scenes.ActiveSceneName);
        Assert.Equal(message, engine.Log.FirstError);
        Assert.True(engine.FindObjectsOfType<UiText>().Exists(t => t.Text == "Could not load " + message), "the lobby shows the fault");

        var play = engine.FindObjectByName("PlayButton")!.GetComponent<UiRect>()!;
        // A click takes two frames: the pointer is down for this step, and the release is seen by
        // the first step of the loop below.
        engine.Input.SetPointer(play.ScreenRect.Center, true);
        engine.Step(1f / 60);
        engine.Input.SetPointer(play.ScreenRect.Center, false);
        // Read before the release is stepped, so the loop ends on the first scene load that the
        // click causes. The cap of 300 frames, five seconds at 60 a second, keeps a dead button
        // from looping forever; the scene check then fails.
        int lobbyLoads = engine.Scenes.LoadCount;
        for (int i = 0; i < 300 && engine.Scenes.LoadCount == lobbyLoads; i++) engine.Step(1f / 60);
        // Gives the loaded scene time to settle, and in the empty build list case time to come
        // back to the lobby.
        for (int i = 0; i < 3; i++) engine.Step(1f / 60);
        Assert.Equal(afterPlay, engine.Scenes.ActiveSceneName);
        if (afterPlay == "Lobby")
        {
            Assert.True(engine.FindObjectsOfType<UiText>().Exists(t => t.Text == "Could not load " + message), "the lobby shows the fault again");
            return;
        }
        // The built-in team table and names stand in: every leader has a colour and a name of its own.
        var leaders = engine.FindObjectsOfType<Character>();
        // Two characters are expected from the fixture level; without this count the checks below
        // would pass on an empty list.
        Assert.Equal(2, leaders.Count);
        Assert.All(leaders, c => Assert.NotEqual(TeamMaterialsContainer.NeutralColor, c.GetCharacterColor()));
        // The nickname is checked for enemies alone.
        Assert.DoesNotContain(leaders, c => c.GetCharacterType() == Character.CharacterType.Enemy && c.GetNickname().Length == 0);
        Assert.Equal(0, engine.Log.Warnings);
    }

    public void Dispose()
    {
        // Each folder has its own try, so a failure on the first does not keep the second from
        // being deleted. DirectoryNotFoundException is an IOException, so a data folder that was
        // never created is passed over too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}
