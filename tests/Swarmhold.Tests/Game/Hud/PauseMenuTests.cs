/*
 * Drives the pause menu through keys, pointer and direct calls, and checks what they do to game
 * time, the panels and the selected button. Tests start from PlayingLevel, which waits until the
 * menu allows a pause. Press then sends a key and runs the single frame in which the menu reacts.
 * Frames go on running while game time is stopped, so a test can wait during a pause and compare
 * positions and clock before and after.
 */
using Swarmhold.Game.Hud;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class PauseMenuTests
{
    private static LevelFixture PlayingLevel(out PauseMenu menu)
    {
        var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        var found = level.Engine.FindObjectOfType<PauseMenu>();
        Assert.NotNull(found);
        menu = found;
        // A lambda cannot capture an out parameter, so the wait below uses a local.
        var m = found;
        level.RunUntil(() => m.CanPause(), 5f, "the level has faded in");
        return level;
    }

    private static void Press(LevelFixture level, Key key)
    {
        level.Engine.Input.PressKey(key);
        level.RunFrames(1);
    }

    /// <summary>
    /// Characters first, then mobs, so an index means the same figure in two lists taken while
    /// neither collection changes.
    /// </summary>
    private static List<Vec3> Positions(LevelFixture level)
    {
        var list = new List<Vec3>();
        foreach (var c in level.Characters) list.Add(c._mainCharacter!.Transform.Position);
        foreach (var m in level.Mobs) list.Add(m.Transform.Position);
        return list;
    }

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.Escape, Key.P)]
    public void A_key_pauses_the_level_and_a_key_resumes_it_without_anything_jumping(Key pause, Key resume)
    {
        using var level = PlayingLevel(out var menu);
        var engine = level.Engine;
        // The leader has to be running, or a level that failed to freeze could still look still.
        level.Steer(1f, 0f);
        level.RunSeconds(0.5f);

        Press(level, pause);
        Assert.True(menu.IsPaused);
        Assert.True(engine.Time.Paused);
        Assert.True(menu._panel!.ActiveInHierarchy);
        Assert.False(menu._pauseButton!.ActiveSelf);
        Assert.False(menu._ui!._joystickPanel!.ActiveSelf);
        // Selecting the resume button is what lets Enter resume without any pointer.
        Assert.Same(menu._resumeButton, engine.FindObjectOfType<EventSystem>()!.Selected);

        var before = Positions(level);
        double time = engine.Time.Time;
        level.RunSeconds(2f);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(time, engine.Time.Time);
        Assert.Equal(before, Positions(level));

        Press(level, resume);
        Assert.False(menu.IsPaused);
        Assert.False(engine.Time.Paused);
        Assert.False(menu._panel.ActiveSelf);
        Assert.True(menu._pauseButton.ActiveSelf);
        Assert.True(menu._ui._joystickPanel.ActiveSelf);
        Assert.Null(engine.FindObjectOfType<EventSystem>()!.Selected);
        // One ordinary frame of movement, not the two paused seconds at once.
        var after = Positions(level);
        // The resuming frame itself moves the figures, so a small step is allowed and only a leap
        // fails.
        for (int i = 0; i < before.Count; i++) Assert.True(Vec3.Distance(before[i], after[i]) < 0.5f, $"figure {i} jumped");
        level.RunSeconds(0.5f);
        // Half a second ran since the resume; 0.4 leaves room for rounding to whole frames.
        Assert.True(engine.Time.Time > time + 0.4);
        Assert.Equal("", level.LogErrors);
    }

    [Fact]
    public void The_hud_button_pauses_and_resume_is_pressed_with_enter()
    {
        using var level = PlayingLevel(out var menu);
        var rect = menu._pauseButton!.GetComponent<UiRect>()!;
        // A click needs the pointer down in one frame and up in a later one, so each state gets a
        // frame of its own.
        level.Engine.Input.SetPointer(rect.ScreenRect.Center, true);
        level.RunFrames(1);
        level.Engine.Input.SetPointer(rect.ScreenRect.Center, false);
        level.RunFrames(1);
        Assert.True(menu.IsPaused);

        Press(level, Key.Enter);

        Assert.False(menu.IsPaused);
        Assert.False(level.Engine.Time.Paused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_an_end_screen_escape_goes_to_the_lobby_and_does_not_pause(bool won)
    {
        using var level = PlayingLevel(out var menu);
        var ui = menu._ui!;
        if (won) ui.ShowWinScreen();
        else ui.ShowLoseScreen();

        // Escape and P are both tried, as either would pause a level in play.
        Press(level, Key.Escape);
        Press(level, Key.P);

        Assert.False(menu.IsPaused);
        Assert.False(level.Engine.Time.Paused);
        Assert.False(menu._pauseButton!.ActiveSelf);
        level.RunUntil(() => level.Engine.Scenes.ActiveSceneName == "Lobby", 5f, "the lobby is loaded");
    }

    [Fact]
    public void Restart_chosen_with_the_keys_reloads_the_level_and_time_runs_again()
    {
        using var level = PlayingLevel(out var menu);
        var engine = level.Engine;
        int loads = engine.Scenes.LoadCount;
        Press(level, Key.Escape);

        // Pausing selects Resume; one step down reaches Restart, and Enter presses it.
        Press(level, Key.Down);
        Press(level, Key.Enter);

        Assert.False(engine.Time.Paused);
        level.RunUntil(() => engine.Scenes.LoadCount > loads, 5f, "the level is loaded again");
        // The load count would rise for the lobby as well; the scene index tells that it is the
        // level.
        Assert.Equal(2, engine.Scenes.ActiveSceneIndex);
        double t = engine.Time.Time;
        level.RunFrames(10);
        Assert.True(engine.Time.Time > t);
        // Looks the menu up again, because the reload builds a new one.
        Assert.False(engine.FindObjectOfType<PauseMenu>()!.IsPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_and_the_social_sdk_covering_the_game_never_undo_each_other(bool pauseFirst)
    {
        using var level = PlayingLevel(out var menu);
        var engine = level.Engine;
        if (pauseFirst)
        {
            menu.Pause();
            engine.Social.SetGameShown(false);
            menu.Resume();
            // Resume lifts the pause alone: the covered game still holds the time scale at 0.
            Assert.Equal(0f, engine.Time.TimeScale);
            level.RunFrames(5);
            Assert.Equal(0f, engine.Time.DeltaTime);
        }
        else
        {
            engine.Social.SetGameShown(false);
            menu.Pause();
            engine.Social.SetGameShown(true);
            // The other way round, uncovering the game leaves the player's pause in force.
            Assert.True(engine.Time.Paused);
            level.RunFrames(5);
            Assert.Equal(0f, engine.Time.DeltaTime);
            menu.Resume();
        }
        // With both holds gone time must move. When the pause came second the game is shown
        // already, and this call only repeats it.
        engine.Social.SetGameShown(true);
        level.RunFrames(1);
        Assert.True(engine.Time.DeltaTime > 0f);
    }

    [Fact]
    public void The_settings_page_changes_and_saves_the_players_settings()
    {
        using var level = PlayingLevel(out var menu);
        var engine = level.Engine;
        menu.Pause();
        menu.OpenSettings();
        level.RunFrames(1);
        var panel = menu._settings!;
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.False(menu._panel!.ActiveSelf);

        // A step is worth 0.1 and the volumes start at 1: two steps down give 0.8 for the master,
        // three give 0.7 for the music.
        panel.MasterStep(-1);
        panel.MasterStep(-1);
        panel.MusicStep(-1);
        panel.MusicStep(-1);
        panel.MusicStep(-1);
        panel.ToggleShowFps();
        panel.NextFrameRateCap();
        panel.ToggleReduceMotion();
        level.RunFrames(1);

        var s = engine.Settings.Current;
        Assert.Equal(0.8f, s.MasterVolume, 4);
        Assert.True(s.ShowFps);
        Assert.True(s.ReduceMotion);
        Assert.Equal(120, s.FrameRateCap);
        Assert.Equal("On", panel._reduceMotionValue!.Text);
        Assert.Equal("80%", panel._masterValue!.Text);
        Assert.Equal("120 FPS", panel._frameRateValue!.Text);
        Assert.Equal(0.8f, panel._masterSlider!.Value, 4);
        // The music has its own row, apart from the master and the effects.
        Assert.Equal(0.7f, s.MusicVolume, 4);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.Equal("70%", panel._musicValue!.Text);
        Assert.Equal(0.7f, panel._musicSlider!.Value, 4);
        // Nothing here asked for a save, so the panel has to have written the file itself by now.
        Assert.False(engine.Settings.IsDirty);
        Assert.Contains("\"show_fps\": true", File.ReadAllText(engine.Settings.Path!));
        Assert.Contains("\"reduce_motion\": true", File.ReadAllText(engine.Settings.Path!));

        // Escape steps back to the pause panel first, then resumes.
        Press(level, Key.Escape);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(menu._panel.ActiveSelf);
        Assert.True(menu.IsPaused);
        Press(level, Key.Escape);
        Assert.False(menu.IsPaused);
    }
}
