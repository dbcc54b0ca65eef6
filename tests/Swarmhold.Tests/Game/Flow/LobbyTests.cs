/*
 * Checks the lobby within a build list of scenes: how it opens and fades in, which level Play
 * chooses and how long the fade out takes. Preferences are set before the lobby opens, and Play is
 * pressed through the queued frame action, so it runs inside a frame as in the game. The tests
 * then step until the scene changes and read the active index and the log.
 */
using Swarmhold.Game.Flow;

namespace Swarmhold.Tests.Game.Flow;

public sealed class LobbyTests
{
    [Fact]
    public void The_loading_scene_opens_the_lobby_which_fades_in_from_black()
    {
        using var scenes = new BuildListScene().Open(0);
        scenes.Host.RunFrames(1);
        Assert.Equal(SceneLoader.LOBBY_SCENE, scenes.Engine.Scenes.ActiveSceneName);

        // The fade has begun by this frame but has barely moved, hence an alpha strictly between
        // 0.9 and 1.
        scenes.Host.RunFrames(1);
        var overlay = scenes.Overlay;
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.True(overlay.Color.A is > 0.9f and < 1f);
        Assert.Single(scenes.Engine.FindObjectsOfType<EventSystem>());

        scenes.Host.RunSeconds(1.2f);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Equal(0f, overlay.Color.A);
    }

    [Fact]
    public void A_lobby_that_has_an_input_event_object_gets_no_second_one()
    {
        using var scenes = new BuildListScene().Open(1);
        // Added before the first frame runs, so the lobby finds it when it starts.
        scenes.Engine.CreateObject("Existing").AddComponent<EventSystem>();
        scenes.Host.RunFrames(2);

        Assert.Single(scenes.Engine.FindObjectsOfType<EventSystem>());
    }

    /// <summary>
    /// With ten scenes the levels are 2 to 9. A saved level in that range wins over the tutorial
    /// key; one outside it, such as 10 or 1, falls back to 2 with a warning, even when the tutorial
    /// is done. Without a saved level the mere presence of the tutorial key gives 3, whatever its
    /// value, 0 included.
    /// </summary>
    public static TheoryData<int?, int?, int, bool> Choices => new()
    {
        // LAST_LEVEL, TUTORIAL_COMPLETED, opened build index, warned
        { null, null, 2, false },
        { 5, null, 5, false },
        { 5, 1, 5, false },
        { 9, null, 9, false },
        { null, 0, 3, false },
        { null, 7, 3, false },
        { 12, null, 2, true },
        { 10, 1, 2, true },
        { 1, null, 2, true },
        { -3, null, 2, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void Play_opens_the_saved_level_else_the_one_after_the_tutorial_else_the_first(int? lastLevel, int? tutorial, int expected, bool warned)
    {
        using var scenes = new BuildListScene(10);
        if (lastLevel is { } l) scenes.Prefs.SetInt(PrefsContainer.LAST_LEVEL, l);
        if (tutorial is { } t) scenes.Prefs.SetInt(PrefsContainer.TUTORIAL_COMPLETED, t);
        scenes.Open(1);
        scenes.Host.RunSeconds(1.2f);

        // The lobby's look asks for the choice too, to name the level.
        Assert.Equal(expected, scenes.Lobby.GetLevelToContinue());
        scenes.Actions.Next(() => scenes.Lobby.PlayGameButtonPressed());
        scenes.RunUntilSceneChanges();

        Assert.Equal(expected, scenes.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(warned, scenes.Engine.Log.Contains("is not a level of the build list"));
        // The choice has been made more than once by now, yet the warning may be logged only once.
        Assert.Equal(warned ? 1 : 0, scenes.Engine.Log.Warnings);
        // The lobby only reads the progress.
        Assert.Equal(lastLevel.HasValue, scenes.Prefs.HasKey(PrefsContainer.LAST_LEVEL));
        Assert.False(scenes.Prefs.HasKey(PrefsContainer.LEVELS_COUNTER));
    }

    [Fact]
    public void Play_fades_to_black_for_about_a_second_before_the_level_opens()
    {
        using var scenes = new BuildListScene().Open(1);
        scenes.Host.RunSeconds(1.2f);
        var overlay = scenes.Overlay;

        scenes.Actions.Next(() => scenes.Lobby.PlayGameButtonPressed());
        int frames = scenes.RunUntilSceneChanges();

        // At 60 frames a second the fade takes 60 steps, then one that overshoots and one that
        // loads, about 62. The range leaves room for float rounding.
        Assert.InRange(frames, 61, 63);
        Assert.Equal(1f, overlay.Color.A);
        Assert.True(overlay.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_level_after_the_tutorial_play_opens_the_first_level()
    {
        // Three scenes end at index 2, so index 3, the one after the tutorial, does not exist.
        using var scenes = new BuildListScene(3);
        scenes.Prefs.SetInt(PrefsContainer.TUTORIAL_COMPLETED, 1);
        scenes.Open(1);

        scenes.Actions.Next(() => scenes.Lobby.PlayGameButtonPressed());
        scenes.RunUntilSceneChanges();

        Assert.Equal(2, scenes.Engine.Scenes.ActiveSceneIndex);
        Assert.True(scenes.Engine.Log.Contains("no level after the tutorial"));
    }
}
