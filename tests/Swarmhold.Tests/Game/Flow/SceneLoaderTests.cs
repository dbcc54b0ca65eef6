/*
 * Checks the scene loader's fades and the scene changes that wait for them. Each test opens a
 * scene of a small build list, starts a fade or a level change, mostly through the queued frame
 * action, and steps frames by hand. The fade tests read the overlay's alpha frame by frame; the
 * others read the stored progress, the active index and the load count, which stands at one after
 * the opening.
 */
using Swarmhold.Game.Flow;

namespace Swarmhold.Tests.Game.Flow;

public sealed class SceneLoaderTests
{
    /// <summary>
    /// A quarter is exact in binary floating point, so the alpha values can be compared without a
    /// tolerance.
    /// </summary>
    private const float Quarter = 0.25f;

    [Fact]
    public void Fade_from_black_steps_alpha_with_game_time_overshoots_once_then_switches_the_overlay_off()
    {
        using var scenes = new BuildListScene().Open(2);
        var overlay = scenes.Overlay;
        overlay.Color = ColorRgba.Black;
        bool called = false;
        scenes.Actions.Next(() => scenes.Loader.ToTransparentOverlay(() => called = true));

        var alphas = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            scenes.Host.RunFrames(1, Quarter);
            alphas.Add(overlay.Color.A);
            Assert.True(overlay.SceneObject.ActiveSelf);
        }
        // Each frame takes off its own 0.25. Reaching 0 does not end the fade: one more step goes
        // to -0.25, and only the sixth frame sets 0, switches the overlay off and runs the
        // callback.
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f, -0.25f], alphas);
        Assert.False(called);

        scenes.Host.RunFrames(1, Quarter);
        Assert.Equal(0f, overlay.Color.A);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.True(called);
    }

    [Fact]
    public void A_fade_from_black_without_a_callback_just_ends()
    {
        using var scenes = new BuildListScene().Open(2);
        scenes.Actions.Next(() => scenes.Loader.ToTransparentOverlay(null));
        scenes.Host.RunSeconds(1.5f);

        Assert.False(scenes.Overlay.SceneObject.ActiveSelf);
        // No routine left running shows that the fade ended by itself and does not wait for a
        // callback.
        Assert.Equal(0, scenes.Engine.Routines.RunningCount);
        Assert.Equal(0, scenes.Engine.Log.Errors);
    }

    [Fact]
    public void Fade_to_black_overshoots_once_then_ends_opaque_and_on_before_the_next_scene_loads()
    {
        using var scenes = new BuildListScene().Open(2);
        var overlay = scenes.Overlay;
        // An uneven colour shows that the fade changes only alpha: the same red, green and blue
        // are expected at the end.
        overlay.Color = new ColorRgba(0.1f, 0.2f, 0.3f, 0f);
        scenes.Actions.Next(() => scenes.Loader.RestartLevel());

        var alphas = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            scenes.Host.RunFrames(1, Quarter);
            alphas.Add(overlay.Color.A);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f], alphas);
        // Still only the opening load, although alpha has passed 1. The sixth frame sets alpha to
        // 1 and loads the scene.
        Assert.Equal(1, scenes.Engine.Scenes.LoadCount);

        scenes.Host.RunFrames(1, Quarter);
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f, 1f), overlay.Color);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(2, scenes.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Fades_stand_still_while_time_is_stopped()
    {
        using var scenes = new BuildListScene().Open(2);
        scenes.Actions.Next(() => scenes.Loader.GoLobby());
        // Two quarter steps bring alpha to 0.5. The 20 frames after the stop would be ample to
        // finish the fade if it ignored the time scale.
        scenes.Host.RunFrames(2, Quarter);
        scenes.Engine.Time.TimeScale = 0f;
        scenes.Host.RunFrames(20, Quarter);

        Assert.Equal(0.5f, scenes.Overlay.Color.A);
        Assert.Equal(2, scenes.Engine.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// From 5 the next level is 6. From 9, the last of ten scenes, it wraps to 2, the first level,
    /// and not to the loading scene at 0. With three scenes level 2 is the only one and follows
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 6)]
    [InlineData(10, 9, 2)]
    [InlineData(10, 2, 3)]
    [InlineData(3, 2, 2)]
    public void Next_level_counts_the_move_stores_the_next_index_at_once_and_wraps_after_the_last(int sceneCount, int from, int expected)
    {
        using var scenes = new BuildListScene(sceneCount).Open(from);

        scenes.Actions.Next(() => scenes.Loader.LoadNextLevel());
        // One frame in, the fade has only begun and the old scene is still active, yet counter and
        // next index are already stored.
        scenes.Host.RunFrames(1);
        Assert.Equal(1, scenes.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
        Assert.Equal(expected, scenes.Prefs.GetInt(PrefsContainer.LAST_LEVEL));
        Assert.Equal(from, scenes.Engine.Scenes.ActiveSceneIndex);

        scenes.RunUntilSceneChanges();
        Assert.Equal(expected, scenes.Engine.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void Next_level_adds_one_to_a_stored_counter()
    {
        using var scenes = new BuildListScene().Open(4);
        scenes.Prefs.SetInt(PrefsContainer.LEVELS_COUNTER, 41);

        // Called directly with no frame run, since the counter is written during the call itself.
        scenes.Loader.LoadNextLevel();

        Assert.Equal(42, scenes.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
    }

    [Fact]
    public void Restart_and_lobby_leave_the_progress_alone()
    {
        // Starts with both keys set, so that a restart or a return to the lobby that touched them
        // would show.
        using var scenes = new BuildListScene().Open(4);
        scenes.Prefs.SetInt(PrefsContainer.LEVELS_COUNTER, 3);
        scenes.Prefs.SetInt(PrefsContainer.LAST_LEVEL, 4);

        scenes.Actions.Next(() => scenes.Loader.RestartLevel());
        scenes.RunUntilSceneChanges();
        Assert.Equal(4, scenes.Engine.Scenes.ActiveSceneIndex);

        scenes.Actions.Next(() => scenes.Loader.GoLobby());
        scenes.RunUntilSceneChanges();
        Assert.Equal(SceneLoader.LOBBY_SCENE, scenes.Engine.Scenes.ActiveSceneName);

        Assert.Equal(3, scenes.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
        Assert.Equal(4, scenes.Prefs.GetInt(PrefsContainer.LAST_LEVEL));
        Assert.False(scenes.Prefs.HasKey(PrefsContainer.TUTORIAL_COMPLETED));
    }

    [Fact]
    public void A_second_choice_during_the_fade_is_ignored()
    {
        using var scenes = new BuildListScene().Open(5);
        // All three calls fall in the same frame, after the first has started its fade. Had the
        // others counted, the counter would be 2 or the lobby would open.
        scenes.Actions.Next(() =>
        {
            scenes.Loader.LoadNextLevel();
            scenes.Loader.LoadNextLevel();
            scenes.Loader.GoLobby();
        });

        scenes.RunUntilSceneChanges();
        // Runs on past the length of another fade, so a delayed second change would raise the load
        // count above two.
        scenes.Host.RunSeconds(1.5f);

        Assert.Equal(1, scenes.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
        Assert.Equal(6, scenes.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(2, scenes.Engine.Scenes.LoadCount);
    }
}
