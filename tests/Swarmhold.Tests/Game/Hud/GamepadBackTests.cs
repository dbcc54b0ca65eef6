/*
 * Puts a small level into one of five states, presses Back once, and sorts where the player ends
 * up into lobby, paused or playing.
 */
using Swarmhold.Game.Flow;
using Swarmhold.Game.Hud;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Game.Hud;

/// <summary>The gamepad's B steps back wherever Escape does, and never pauses a running level.</summary>
public sealed class GamepadBackTests
{
    public enum Where { Playing, Paused, PausedSettings, LoseScreen, WinScreen }

    [Theory]
    [InlineData(Where.Playing, "playing")]
    [InlineData(Where.Paused, "playing")]
    [InlineData(Where.PausedSettings, "paused")]
    [InlineData(Where.LoseScreen, "lobby")]
    [InlineData(Where.WinScreen, "lobby")]
    public void B_steps_back_one_page(Where where, string after)
    {
        using var level = LevelFixture.FromJson(LevelFixture.SmallLevelJson());
        var menu = level.Engine.FindObjectOfType<PauseMenu>()!;
        var ui = level.Engine.FindObjectOfType<UIController>()!;
        level.RunUntil(() => menu.CanPause(), 5f, "the level has faded in");
        // Playing has no case: the level is left running, to show that Back does not pause it.
        switch (where)
        {
            case Where.Paused: menu.Pause(); break;
            case Where.PausedSettings: menu.Pause(); menu.OpenSettings(); break;
            case Where.LoseScreen: ui.ShowLoseScreen(); break;
            case Where.WinScreen: ui.ShowWinScreen(); break;
        }
        level.RunFrames(1);

        level.Engine.Input.PressKey(Key.Back);
        level.RunSeconds(1.5f);

        // The lobby is tested first, because the menu variable belongs to the level that was left.
        string state = level.Engine.Scenes.ActiveSceneName == SceneLoader.LOBBY_SCENE ? "lobby" : menu.IsPaused ? "paused" : "playing";
        Assert.Equal(after, state);
        // "paused" alone would not prove that the settings page has closed.
        Assert.False(menu.IsSettingsShown);
    }
}
