/*
 * Checks what follows the end screens: Enter restarts the level after a loss and opens the next
 * one after a win. Both tests wait for a second level_start event; LevelScene refills its
 * references at each build, so the later asserts read the new level.
 */
namespace Swarmhold.Tests.Game.Flow;

public sealed class LevelProgressionTests
{
    /// <summary>
    /// Returns raw payloads, so two starts can be compared as whole strings.
    /// </summary>
    private static List<string> Starts(LevelScene level)
    {
        var starts = new List<string>();
        foreach (var (name, json) in level.Sent)
            if (name == "level_start") starts.Add(json);
        return starts;
    }

    [Fact]
    public void A_restart_after_a_loss_composes_the_same_level_again_and_reports_the_same_start()
    {
        using var level = new LevelScene(teams: 2).Compose();
        Tests.Game.Bases.BaseScene.Destroy(level.PlayerBase);
        Assert.True(level.LoseScreen.ActiveSelf);

        level.Engine.Input.PressKey(Key.Enter);
        // The first start came from Compose, so a count of two means the new level has composed.
        level.Host.RunUntil(() => Starts(level).Count == 2, 3f, "the restarted level reports its start");

        var starts = Starts(level);
        Assert.Equal(starts[0], starts[1]);
        Assert.Equal(LevelScene.SCENE_INDEX, level.Engine.Scenes.ActiveSceneIndex);
        Assert.False(level.LoseScreen.ActiveSelf);
        Assert.Equal(level.Leaders, level.Characters._allCharacters);
    }

    [Fact]
    public void The_level_after_a_win_reports_the_moved_on_counter_under_its_own_name()
    {
        using var level = new LevelScene(teams: 2).Compose();
        Tests.Game.Bases.BaseScene.Destroy(level.LevelBases[1]);
        Assert.True(level.WinScreen.ActiveSelf);

        level.Engine.Input.PressKey(Key.Enter);
        level.Host.RunUntil(() => Starts(level).Count == 2, 3f, "the next level reports its start");

        Assert.Equal(3, level.Engine.Scenes.ActiveSceneIndex);
        // The unset counter becomes 1 with the win, and the level name joins it to the scene name
        // at index 3.
        Assert.Contains("\"level_number\":1,\"levelName\":\"1_Scene3\"", Starts(level)[1]);
    }
}
