/*
 * Checks the analytics messages a level sends, by name and by exact JSON text. Composing a
 * LevelScene sends level_start; destroying the player's base or losing focus sends level_finish.
 * Both messages take the level number from the saved counter at the moment they are sent, so the
 * order of setting the counter and composing the scene matters. The last test covers which
 * AnalyticsController is the registered one.
 */
using System.Text.Json;
using Swarmhold.Game.Flow;
using Swarmhold.Tests.Game.Bases;

namespace Swarmhold.Tests.Game.Flow;

public sealed class AnalyticsReportTests
{
    [Fact]
    public void The_first_level_start_ever_sends_the_compact_payload_in_field_order()
    {
        using var level = new LevelScene().Compose();

        var (name, json) = Assert.Single(level.Sent);
        Assert.Equal("level_start", name);
        Assert.Equal(
            "{\"level_number\":0,\"levelName\":\"0_Meadow\",\"level_diff\":\"normal\",\"level_loop\":1,\"level_count\":0," +
            "\"level_random\":false,\"level_type\":\"normal\",\"game_mode\":\"classic\"}",
            json);
    }

    [Fact]
    public void A_loss_reports_lose_with_truncated_time_then_progress_and_continue()
    {
        using var level = new LevelScene(teams: 2).Compose();
        // Set after Compose, so only the finish message sees 7.
        level.Engine.Prefs.SetInt(PrefsContainer.LEVELS_COUNTER, 7);
        // Time is cut and not rounded: 42.7 is sent as 42.
        level.LevelEvents._gameTimer = 42.7f;

        BaseScene.Destroy(level.PlayerBase);

        var (name, json) = level.Sent[^1];
        Assert.Equal("level_finish", name);
        Assert.Equal(
            "{\"level_number\":7,\"levelName\":\"7_Meadow\",\"level_diff\":\"normal\",\"level_loop\":1,\"level_count\":7," +
            "\"level_random\":false,\"level_type\":\"normal\",\"game_mode\":\"classic\"," +
            "\"result\":\"lose\",\"time\":42,\"progress\":100,\"_continue\":0}",
            json);
    }

    // The start divides by S − 1, the finish by S − 2.
    [Theory]
    [InlineData(12, 25, 3, 3)]
    [InlineData(12, 30, 3, 4)]
    [InlineData(12, 0, 1, 1)]
    [InlineData(12, 10, 1, 2)]
    public void Level_loop_uses_a_different_divisor_at_start_and_at_finish(int scenes, int counter, int startLoop, int finishLoop)
    {
        using var level = new LevelScene(scenes: scenes);
        // The counter must be set before Compose, which sends the start message. Losing focus then
        // sends the finish. With 12 scenes the divisors are 11 and 10, so a counter of 30 gives 30
        // / 11 + 1 = 3 at the start and 30 / 10 + 1 = 4 at the finish, in whole numbers.
        level.Engine.Prefs.SetInt(PrefsContainer.LEVELS_COUNTER, counter);
        level.Compose();
        level.Engine.SetFocus(false);

        var start = JsonDocument.Parse(level.Sent[0].Json).RootElement;
        var finish = JsonDocument.Parse(level.Sent[1].Json).RootElement;
        Assert.Equal(startLoop, start.GetProperty("level_loop").GetInt32());
        Assert.Equal(finishLoop, finish.GetProperty("level_loop").GetInt32());
        Assert.Equal($"{counter}_Meadow", finish.GetProperty("levelName").GetString());
    }

    [Fact]
    public void A_level_opened_without_a_build_list_still_reports_instead_of_dividing_by_zero()
    {
        // One scene would make the divisors 0 at the start and -1 at the finish; both messages
        // must still go out with loop 1.
        using var level = new LevelScene(scenes: 1);
        level.Compose();
        level.Engine.SetFocus(false);

        Assert.Equal(2, level.Sent.Count);
        Assert.Equal(1, JsonDocument.Parse(level.Sent[0].Json).RootElement.GetProperty("level_loop").GetInt32());
        Assert.Equal(1, JsonDocument.Parse(level.Sent[1].Json).RootElement.GetProperty("level_loop").GetInt32());
        Assert.Equal(0, level.Engine.Log.Errors);
    }

    [Fact]
    public void The_controller_loaded_last_is_the_registered_one()
    {
        using var host = new Swarmhold.Tests.Support.TestHost();
        var engine = host.Engine;
        // Instance is static, so a controller left registered by another test would show up here.
        Assert.Null(AnalyticsController.Instance);

        var first = engine.CreateObject("First").AddComponent<AnalyticsController>();
        host.RunFrames(1);
        Assert.Same(first, AnalyticsController.Instance);
        // The first controller still exists, so the newer one has to take its place.
        var second = engine.CreateObject("Second").AddComponent<AnalyticsController>();
        host.RunFrames(1);
        Assert.Same(second, AnalyticsController.Instance);
    }
}
