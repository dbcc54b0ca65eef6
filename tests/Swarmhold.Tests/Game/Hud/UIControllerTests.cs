/*
 * Checks how the level HUD switches between play, the countdown after the player's leader falls,
 * and the win and lose screens. A test composes a fresh LevelScene, drives level.Ui directly or
 * through damage and key presses, then reads which panels are active, what the label says and
 * which scene was opened. Frames run through level.Host, so asserts that follow a call with no
 * frame in between see what the call did by itself.
 */
using Swarmhold.Game.Flow;
using Swarmhold.Tests.Game.Flow;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class UIControllerTests
{
    private const float Quarter = 0.25f;

    [Fact]
    public void The_countdown_shows_three_two_one_shrinking_then_brings_back_the_arrow_and_the_board()
    {
        using var level = new LevelScene().Compose();
        var actions = FrameAction.Create(level.Engine);
        var label = level.WaitingText;
        float start = label.Transform.LocalScale.X;
        actions.Next(() => level.Ui.EnableWaitingPanel(3f));

        var texts = new List<string>();
        var scales = new List<float>();
        // Three digits at five frames each make 15 frames: with quarter-second steps a digit stays
        // up for five frames, not four, before the next one replaces it.
        for (int i = 0; i < 15; i++)
        {
            level.Host.RunFrames(1, Quarter);
            texts.Add(label.Text);
            scales.Add(label.Transform.LocalScale.X);
            Assert.True(level.WaitingPanel.ActiveSelf);
            Assert.False(level.Leaderboard.SceneObject.ActiveSelf);
            Assert.False(level.ArrowsView.SceneObject.ActiveSelf);
        }
        Assert.Equal(["3", "3", "3", "3", "3", "2", "2", "2", "2", "2", "1", "1", "1", "1", "1"], texts);
        // A third of the frame time off per frame, back to the start scale for each digit.
        Assert.Equal(start - 0.25f / 3f, scales[0], 4);
        // Five steps take about 0.417 off the scale; scales[5] belongs to the first frame of the
        // digit 2 and has lost a single step again.
        Assert.Equal(start - 5 * 0.25f / 3f, scales[4], 4);
        Assert.Equal(start - 0.25f / 3f, scales[5], 4);

        // The sixteenth frame ends the wait, and the label must get its full scale back or the
        // next countdown would start smaller.
        level.Host.RunFrames(1, Quarter);
        Assert.False(level.WaitingPanel.ActiveSelf);
        Assert.True(level.Leaderboard.SceneObject.ActiveSelf);
        Assert.True(level.ArrowsView.SceneObject.ActiveSelf);
        Assert.Equal(new Vec3(start, start, start), label.Transform.LocalScale);
    }

    [Fact]
    public void A_wait_under_one_second_shows_no_digit_and_restores_the_hud_in_the_same_frame()
    {
        using var level = new LevelScene().Compose();
        level.WaitingText.Text = "";

        // No frame is run after this call, so the HUD has to be restored before it returns.
        level.Ui.EnableWaitingPanel(0.9f);

        Assert.Equal("", level.WaitingText.Text);
        Assert.False(level.WaitingPanel.ActiveSelf);
        Assert.True(level.Leaderboard.SceneObject.ActiveSelf);
        Assert.True(level.ArrowsView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_players_leader_falling_starts_the_countdown()
    {
        using var level = new LevelScene().Compose();
        var player = level.Player;
        // With no warriors and one point of health left, a single hit is enough to fell the
        // leader.
        player._botsAmount = 0;
        player.WoundTo(1);

        player.TakeDamage();

        Assert.True(level.WaitingPanel.ActiveSelf);
        Assert.Equal("3", level.WaitingText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_end_screen_hides_the_play_hud_and_the_other_screen(bool win)
    {
        using var level = new LevelScene().Compose();
        // The countdown panel and the opposite end screen are switched on first, so the asserts
        // below prove that they get hidden and were not merely off from the start.
        level.WaitingPanel.SetActive(true);
        (win ? level.LoseScreen : level.WinScreen).SetActive(true);

        if (win) level.Ui.ShowWinScreen();
        else level.Ui.ShowLoseScreen();

        Assert.Equal(win, level.WinScreen.ActiveSelf);
        Assert.Equal(!win, level.LoseScreen.ActiveSelf);
        Assert.False(level.JoystickPanel.ActiveSelf);
        Assert.False(level.WaitingPanel.ActiveSelf);
        Assert.False(level.Leaderboard.SceneObject.ActiveSelf);
        Assert.False(level.ArrowsView.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, Key.Enter, 3, 1)]
    [InlineData(true, Key.Escape, 1, 0)]
    [InlineData(false, Key.Enter, 2, 0)]
    [InlineData(false, Key.Escape, 1, 0)]
    public void End_screens_answer_enter_and_escape(bool win, Key key, int openedIndex, int counter)
    {
        using var level = new LevelScene().Compose();
        if (win) level.Ui.ShowWinScreen();
        else level.Ui.ShowLoseScreen();
        // Counted after the end screen is up, so the wait below ends only on a load that follows
        // the key press.
        int loads = level.Engine.Scenes.LoadCount;

        level.Engine.Input.PressKey(key);
        level.Host.RunUntil(() => level.Engine.Scenes.LoadCount != loads, 3f, "the chosen scene opens");

        Assert.Equal(openedIndex, level.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(counter, level.Engine.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
    }

    [Fact]
    public void Keys_do_nothing_while_no_end_screen_is_shown()
    {
        using var level = new LevelScene().Compose();
        int loads = level.Engine.Scenes.LoadCount;
        level.Engine.Input.PressKey(Key.Enter);
        // A frame between the two presses lets Enter be handled before Escape arrives; the 1.5
        // seconds afterwards leave time for a delayed load to show itself.
        level.Host.RunFrames(1);
        level.Engine.Input.PressKey(Key.Escape);
        level.Host.RunSeconds(1.5f);

        Assert.Equal(LevelScene.SCENE_INDEX, level.Engine.Scenes.ActiveSceneIndex);
        Assert.Equal(loads, level.Engine.Scenes.LoadCount);
        // HasKey tells a counter that was not written from one written as 0, which GetInt could
        // not.
        Assert.False(level.Engine.Prefs.HasKey(PrefsContainer.LEVELS_COUNTER));
    }

    [Fact]
    public void The_buttons_hand_the_choice_to_the_scene_loader()
    {
        using var level = new LevelScene().Compose();

        level.Ui.NextLevelButtonPressed();

        Assert.Equal(1, level.Engine.Prefs.GetInt(PrefsContainer.LEVELS_COUNTER));
        Assert.Equal(3, level.Engine.Prefs.GetInt(PrefsContainer.LAST_LEVEL));
    }
}
