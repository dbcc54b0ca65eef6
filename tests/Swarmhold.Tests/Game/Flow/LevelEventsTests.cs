/*
 * Checks how a level ends and what it reports. Each test composes a small LevelScene, then
 * destroys bases, changes focus or time, or calls LevelEvents directly, and reads the outcome from
 * the end screens, the camera follower and the analytics events sent. Base 0 is the player's, and
 * the number of teams decides how many falls it takes to end the level.
 */
using System.Text.Json;
using Swarmhold.Game.Flow;
using Swarmhold.Tests.Game.Bases;

namespace Swarmhold.Tests.Game.Flow;

public sealed class LevelEventsTests
{
    /// <summary>
    /// Keeps the result of each level_finish payload in the order sent and skips other events, so
    /// comparing the whole list also catches a result that is reported twice.
    /// </summary>
    private static string[] Results(LevelScene level)
    {
        var results = new List<string>();
        foreach (var (name, json) in level.Sent)
            if (name == "level_finish") results.Add(JsonDocument.Parse(json).RootElement.GetProperty("result").GetString()!);
        return results.ToArray();
    }

    [Fact]
    public void The_win_comes_only_when_the_players_base_is_the_last_one_standing()
    {
        using var level = new LevelScene(teams: 3).Compose();

        // Two bases, 0 and 2, still stand after this fall, so nothing may be decided yet. The next
        // fall leaves the player's alone.
        BaseScene.Destroy(level.LevelBases[1]);
        Assert.False(level.WinScreen.ActiveSelf);
        Assert.Empty(Results(level));

        BaseScene.Destroy(level.LevelBases[2]);
        Assert.True(level.WinScreen.ActiveSelf);
        Assert.False(level.LoseScreen.ActiveSelf);
        Assert.False(level.JoystickPanel.ActiveSelf);
        Assert.True(level.CameraFollower._isGameEnded);
        Assert.Equal(["win"], Results(level));
    }

    [Fact]
    public void Losing_the_players_base_shows_the_lose_screen_once_and_a_later_fall_changes_nothing()
    {
        using var level = new LevelScene(teams: 3).Compose();

        BaseScene.Destroy(level.PlayerBase);
        Assert.True(level.LoseScreen.ActiveSelf);
        Assert.False(level.WinScreen.ActiveSelf);
        Assert.False(level.JoystickPanel.ActiveSelf);
        Assert.Same(level.PlayerBase.SceneObject, level.CameraFollower._followingTarget);
        Assert.True(level.CameraFollower._isGameEnded);
        Assert.Equal(["lose"], Results(level));

        // This leaves base 2 as the last one standing, which would decide the level had the loss
        // not already done so.
        BaseScene.Destroy(level.LevelBases[1]);
        Assert.False(level.WinScreen.ActiveSelf);
        Assert.Equal(["lose"], Results(level));
    }

    // The win shows the screen before turning the camera; the loss turns the camera first.
    // With the second collaborator missing, only the first one has acted.
    [Fact]
    public void The_win_shows_the_screen_before_the_camera_turns()
    {
        using var level = new LevelScene(teams: 2).Compose();
        level.LevelEvents._camera = null;

        // The call stops at the missing camera. No result has been sent by then, so the report
        // belongs after both steps.
        Assert.Throws<InvalidOperationException>(() => level.LevelEvents.OnLastBaseStanding(level.PlayerBase));
        Assert.True(level.WinScreen.ActiveSelf);
        Assert.Empty(Results(level));
    }

    [Fact]
    public void The_loss_turns_the_camera_before_the_screen_shows()
    {
        using var level = new LevelScene(teams: 2).Compose();
        level.LevelEvents._ui = null;

        // The throw comes from the missing UI. The camera already follows the player's base, while
        // the screen and the report are still to come.
        Assert.Throws<InvalidOperationException>(level.LevelEvents.PlayerLose);
        Assert.True(level.CameraFollower._isGameEnded);
        Assert.Same(level.PlayerBase.SceneObject, level.CameraFollower._followingTarget);
        Assert.False(level.LoseScreen.ActiveSelf);
        Assert.Empty(Results(level));
    }

    [Fact]
    public void A_registry_that_counts_one_base_but_returns_none_logs_something_wrong_and_decides_nothing()
    {
        using var level = new LevelScene(teams: 2).Compose();

        level.LevelEvents.OnLastBaseStanding(null);

        Assert.True(level.Engine.Log.Contains("SOMETHING WRONG"));
        Assert.False(level.WinScreen.ActiveSelf);
        Assert.False(level.CameraFollower._isGameEnded);
        Assert.Empty(Results(level));
    }

    [Fact]
    public void Losing_focus_reports_leave_with_whole_seconds_and_play_goes_on()
    {
        using var level = new LevelScene(teams: 2).Compose();
        // 598 frames of 0.1 s make 59.8 s, and the composing frame adds a little. The payload must
        // then say 59: the fraction is cut off, where rounding would give 60.
        level.Host.RunFrames(598, 0.1f);
        Assert.InRange(level.LevelEvents._gameTimer, 59.8f, 59.95f);

        level.Engine.SetFocus(false);
        var payload = JsonDocument.Parse(level.Sent[^1].Json).RootElement;
        Assert.Equal("leave", payload.GetProperty("result").GetString());
        Assert.Equal(59, payload.GetProperty("time").GetInt32());
        Assert.Equal(100, payload.GetProperty("progress").GetInt32());

        // Coming back into focus sends no further result, and one more frame must still move the
        // clock.
        level.Engine.SetFocus(true);
        Assert.Equal(["leave"], Results(level));
        float before = level.LevelEvents._gameTimer;
        level.Host.RunFrames(1, 0.1f);
        Assert.True(level.LevelEvents._gameTimer > before);
    }

    [Fact]
    public void The_clock_stands_still_while_time_is_stopped()
    {
        using var level = new LevelScene(teams: 2).Compose();
        float before = level.LevelEvents._gameTimer;
        // With the time scale at zero the timer gains nothing over the 30 frames, so the two
        // floats can be compared exactly.
        level.Engine.Time.TimeScale = 0f;
        level.Host.RunFrames(30);
        Assert.Equal(before, level.LevelEvents._gameTimer);
    }

    [Fact]
    public void Without_an_analytics_controller_the_end_screen_still_shows_and_nothing_is_sent()
    {
        using var level = new LevelScene(teams: 2, withAnalytics: false).Compose();

        // With two teams one fall is enough to win.
        BaseScene.Destroy(level.LevelBases[1]);

        Assert.True(level.WinScreen.ActiveSelf);
        Assert.Empty(level.Sent);
        Assert.Equal(0, level.Engine.Log.Errors);
    }
}
