/*
 * Drives the lobby of a really booted game through its pointer, key and pad input, and checks the
 * pages, the focus, the saved progress and the level that opens. OpenLobby boots an engine on a
 * temporary data folder, applies the preferences a test needs and steps until the lobby is up and
 * faded in. The tests then click or press through the small helpers, which also step the frames,
 * and read the state back from the engine. Frames run only when a test steps them, so input has no
 * effect until then.
 */
using Swarmhold.Game.Boot;
using Swarmhold.Game.SceneBuilding;
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Flow;

/// <summary>The lobby as the game builds it: Play, the level choice, the settings page and Quit, by pointer, keys and pad.</summary>
public sealed class LobbyMenuTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own and saved
    /// settings do not carry over. Engines opened within one test share it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "swarmhold-lobby-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may never have been created, which is no failure.
        try { Directory.Delete(_data, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Sets the quit permission and the preferences before the first step, because the lobby is
    /// built from them. It allows ten frames to reach the lobby; the assert then reports a boot
    /// that did not get there.
    /// </summary>
    private Engine OpenLobby(bool window = false, params (string Key, int Value)[] prefs)
    {
        var engine = GameBoot.Start(new GameStartOptions { Seed = 4, FromStart = true, DataDir = _data, EchoLogToStderr = false });
        engine.CanQuit = window;
        foreach (var (key, value) in prefs) engine.Prefs.SetInt(key, value);
        for (int i = 0; i < 10 && engine.Scenes.ActiveSceneName != SceneLoader.LOBBY_SCENE; i++) engine.Step(Frame);
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
        // The fade in, and a frame for the layout.
        Run(engine, 1.2f);
        return engine;
    }

    private static void Run(Engine engine, float seconds)
    {
        // Rounds because the float quotient can fall just short of a whole number, and a bare cast
        // would then lose a frame. For example, 1.2 s gives 72 frames.
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) engine.Step(Frame);
    }

    private static void QuickClick(Engine engine, string name) => UiClicks.QuickClick(engine, name, Frame);

    /// <summary>
    /// Gives the key two frames to take effect before the caller reads the focus or the page.
    /// </summary>
    private static void Press(Engine engine, Key key)
    {
        engine.Input.PressKey(key);
        engine.Step(Frame);
        engine.Step(Frame);
    }

    /// <summary>
    /// Gives null when there is no event system or nothing is selected, so a comparison fails with
    /// a readable message.
    /// </summary>
    private static string? Focused(Engine engine) => engine.FindObjectOfType<EventSystem>()?.Selected?.SceneObject.Name;

    /// <summary>
    /// Steps at most 180 frames, three seconds, and returns at once if a level is already active.
    /// On a timeout it returns the index still active, so the caller's assert shows where the game
    /// got stuck.
    /// </summary>
    private static int RunUntilLevel(Engine engine)
    {
        for (int i = 0; i < 180; i++)
        {
            if (engine.Scenes.ActiveSceneIndex >= SceneList.FIRST_LEVEL_INDEX) return engine.Scenes.ActiveSceneIndex;
            engine.Step(Frame);
        }
        return engine.Scenes.ActiveSceneIndex;
    }

    /// <summary>
    /// Collects the living objects named like a level button, in the engine's own order, which the
    /// theory compares too. The two excluded names fit the same pattern but belong to the menu
    /// itself.
    /// </summary>
    private static List<string> LevelButtons(Engine engine)
    {
        var names = new List<string>();
        foreach (var obj in engine.Objects)
            if (obj.IsAlive && obj.Name.StartsWith("Level", StringComparison.Ordinal) && obj.Name.EndsWith("Button", StringComparison.Ordinal)
                && obj.Name != "LevelsButton" && obj.Name != "LevelsBackButton")
                names.Add(obj.Name);
        return names;
    }

    [Fact]
    public void Five_quick_clicks_on_play_open_the_level_once()
    {
        var engine = OpenLobby();
        var play = engine.FindObjectByName("PlayButton")!.GetComponent<UiRect>()!.ScreenRect.Center;
        // No frame is stepped between the clicks, so all five are queued before the lobby can
        // react to the first.
        for (int i = 0; i < 5; i++)
        {
            engine.Input.PressPointer(play);
            engine.Input.ReleasePointer(play);
        }

        // Taken before any frame has run, so the load that Play causes is counted against it.
        int loads = engine.Scenes.LoadCount;
        Assert.Equal(SceneList.FIRST_LEVEL_INDEX, RunUntilLevel(engine));
        // Runs on after the level has opened, so that a late second load or a second start report
        // would show up below.
        Run(engine, 1.5f);

        Assert.Equal(loads + 1, engine.Scenes.LoadCount);
        engine.Analytics.Flush();
        Assert.Single(engine.Analytics.Sent);
    }

    /// <summary>
    /// A record of 4 lists levels 2 to 4. Without a record, a saved level of 4 or a counter of 2,
    /// two moves on from level 2, reaches the same end. Lists stop at level 10, even for a counter
    /// of 9 or a record of 40. A saved level of 77 is not cut down that way: it counts for nothing,
    /// and only the first level is listed.
    /// </summary>
    public static TheoryData<int?, int?, int?, string[]> Reached => new()
    {
        // FURTHEST_LEVEL, LAST_LEVEL, LEVELS_COUNTER, level buttons listed
        { null, null, null, ["Level2Button"] },
        { 4, 2, 3, ["Level2Button", "Level3Button", "Level4Button"] },
        // Progress saved before the record was kept: the level to continue with, and each Next level.
        { null, 4, 2, ["Level2Button", "Level3Button", "Level4Button"] },
        { null, 2, 9, ["Level2Button", "Level3Button", "Level4Button", "Level5Button", "Level6Button", "Level7Button", "Level8Button", "Level9Button", "Level10Button"] },
        // A record past a build list that has shrunk lists what there is.
        { 40, null, null, ["Level2Button", "Level3Button", "Level4Button", "Level5Button", "Level6Button", "Level7Button", "Level8Button", "Level9Button", "Level10Button"] },
        { null, 77, null, ["Level2Button"] },
    };

    [Theory]
    [MemberData(nameof(Reached))]
    public void The_level_choice_lists_the_levels_reached_so_far(int? furthest, int? last, int? counter, string[] listed)
    {
        var prefs = new List<(string, int)>();
        // A null leaves the key absent, which is a different case from storing zero.
        if (furthest is { } f) prefs.Add((LevelsReached.FURTHEST_LEVEL, f));
        if (last is { } l) prefs.Add((PrefsContainer.LAST_LEVEL, l));
        if (counter is { } c) prefs.Add((PrefsContainer.LEVELS_COUNTER, c));
        var engine = OpenLobby(prefs: [.. prefs]);

        Assert.Equal(listed, LevelButtons(engine));
    }

    [Fact]
    public void A_level_from_the_choice_opens_and_leaves_the_progress_keys_as_they_were()
    {
        var engine = OpenLobby(prefs: [(LevelsReached.FURTHEST_LEVEL, 5), (PrefsContainer.LAST_LEVEL, 5), (PrefsContainer.LEVELS_COUNTER, 3)]);
        QuickClick(engine, "LevelsButton");
        var menu = engine.FindObjectOfType<LobbyMenu>()!;
        Assert.True(menu.IsLevelsShown);
        Assert.False(engine.FindObjectByName("PlayButton")!.ActiveInHierarchy);
        // Focus starts on the level Play would open.
        Assert.Equal("Level5Button", Focused(engine));

        // Level 3 lies below the saved level 5, so a choice that wrote progress would change the
        // keys checked below.
        QuickClick(engine, "Level3Button");

        Assert.Equal(3, RunUntilLevel(engine));
        var prefs = engine.Prefs;
        Assert.Equal((5, 3, 5), (prefs.GetInt(PrefsContainer.LAST_LEVEL), prefs.GetInt(PrefsContainer.LEVELS_COUNTER), prefs.GetInt(LevelsReached.FURTHEST_LEVEL)));
        Assert.False(prefs.HasKey(PrefsContainer.TUTORIAL_COMPLETED));
    }

    [Fact]
    public void Play_and_next_level_record_how_far_the_player_has_come()
    {
        // With the tutorial done and no level saved, Play opens index 3, the one after the first
        // level.
        var engine = OpenLobby(prefs: [(PrefsContainer.TUTORIAL_COMPLETED, 1)]);
        QuickClick(engine, "PlayButton");
        Assert.Equal(3, RunUntilLevel(engine));
        Assert.Equal(3, engine.Prefs.GetInt(LevelsReached.FURTHEST_LEVEL));
        Run(engine, 1.5f);

        engine.FindObjectOfType<UIController>()!.NextLevelButtonPressed();
        // Waits for index 3 to be left. RunUntilLevel would return at once here, since 3 already
        // counts as a level.
        for (int i = 0; i < 180 && engine.Scenes.ActiveSceneIndex == 3; i++) engine.Step(Frame);

        Assert.Equal(4, engine.Scenes.ActiveSceneIndex);
        Assert.Equal(4, engine.Prefs.GetInt(LevelsReached.FURTHEST_LEVEL));
        Assert.Equal(4, engine.Prefs.GetInt(PrefsContainer.LAST_LEVEL));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Back)]
    public void Settings_opens_the_pause_menu_s_page_and_escape_or_b_steps_back(Key back)
    {
        var engine = OpenLobby();
        var menu = engine.FindObjectOfType<LobbyMenu>()!;
        QuickClick(engine, "SettingsButton");
        Assert.True(menu.IsSettingsShown);
        Assert.Equal("BackButton", Focused(engine));

        // The value is read first and its opposite expected, so the test does not depend on the
        // default. The file must exist while the page is still open, which means the toggle itself
        // saves.
        bool fps = engine.Settings.Current.ShowFps;
        QuickClick(engine, "Show FPS Button");
        Assert.Equal(!fps, engine.Settings.Current.ShowFps);
        Assert.True(File.Exists(Path.Combine(_data, "settings.json")));

        // Closing the page must return the focus to the button that opened it, and must not leave
        // the lobby.
        Press(engine, back);
        Assert.False(menu.IsSettingsShown);
        Assert.True(engine.FindObjectByName("PlayButton")!.ActiveInHierarchy);
        Assert.Equal("SettingsButton", Focused(engine));
        Assert.Equal(SceneLoader.LOBBY_SCENE, engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Keys_and_pad_move_the_focus_through_the_lobby_s_buttons()
    {
        // The window flag makes Quit visible, so that the focus can land on it.
        var engine = OpenLobby(window: true, prefs: [(LevelsReached.FURTHEST_LEVEL, 3)]);
        Assert.Equal("PlayButton", Focused(engine));

        var seen = new List<string?>();
        // From Play, Left goes to Levels, Right back to Play and Right again to Settings. Up then
        // reaches Quit, and Tab wraps round to Levels and moves on to Play.
        foreach (var key in new[] { Key.Left, Key.Right, Key.Right, Key.Up, Key.Tab, Key.Tab })
        {
            Press(engine, key);
            seen.Add(Focused(engine));
        }
        Assert.Equal(["LevelsButton", "PlayButton", "SettingsButton", "QuitButton", "LevelsButton", "PlayButton"], seen);

        Press(engine, Key.Left);
        Press(engine, Key.Enter);
        Assert.True(engine.FindObjectOfType<LobbyMenu>()!.IsLevelsShown);
        Press(engine, Key.Back);
        Assert.False(engine.FindObjectOfType<LobbyMenu>()!.IsLevelsShown);
        Assert.Equal("LevelsButton", Focused(engine));
    }

    [Fact]
    public void Quit_is_offered_in_a_window_only_and_asks_the_host_to_close()
    {
        var headless = OpenLobby();
        Assert.False(headless.FindObjectByName("QuitButton")!.ActiveSelf);
        // Without permission to quit, even a direct request must leave the flag unset.
        headless.RequestQuit();
        Assert.False(headless.QuitRequested);

        var window = OpenLobby(window: true);
        Assert.True(window.FindObjectByName("QuitButton")!.ActiveInHierarchy);
        QuickClick(window, "QuitButton");
        Assert.True(window.QuitRequested);
    }
}
