/*
 * Checks what the first frame of a level does when it composes the scene: leaders, bases, HUD
 * rows, arrow, camera and black overlay. A LevelScene is built first, and any change a test makes
 * to it comes before Compose, because wiring reads the scene as it stands then. The tests look at
 * the resulting lists, references and log, so they also pin the order of the steps. The overlay
 * test runs frames itself instead of calling Compose, to choose the frame length.
 */
using Swarmhold.Game.Characters;
using Swarmhold.Game.Flow;

namespace Swarmhold.Tests.Game.Flow;

public sealed class StartrupTests
{
    [Fact]
    public void First_frame_wires_every_leader_base_and_the_hud_in_scene_order()
    {
        using var level = new LevelScene(teams: 3).Compose();

        Assert.Equal(60, level.Engine.Time.TargetFrameRate);
        Assert.Equal(level.Leaders, level.Characters._allCharacters);
        Assert.Equal(level.LevelBases, level.Bases._allBases);
        // Nothing is asserted on the result; the call is the check, since a throw for an unwired
        // leader would fail the test.
        foreach (var leader in level.Leaders) leader.GetAttacker();
        Assert.True(level.PlayerBase.IsPlayerBase());
        Assert.Same(level.Player.SceneObject, level.CameraFollower._followingTarget);

        // One row per leader, in composition order, all reading "1" until the first re-rank.
        for (int i = 0; i < 3; i++)
        {
            var row = level.Leaderboard._createdPoints[i]!;
            Assert.Same(level.Leaders[i], row.RelatedCharacter);
            Assert.Equal("1", row.AmountText!.Text);
            Assert.Equal(level.TeamColor(i), row.BG!.Color);
            Assert.Same(level.Layout.Transform, row.Transform.Parent);
        }

        // The arrow exists and points at the player's base; the level clock is wired to the HUD.
        var arrow = Assert.Single(level.ArrowsView._arrowsToMove);
        // Assert.Single has already proved that there is one arrow and returned it.
        Assert.Same(level.PlayerBase.SceneObject, arrow.ObjectToPoint);
        Assert.Same(level.Ui, level.LevelEvents._ui);
        Assert.Same(level.CameraFollower, level.LevelEvents._camera);
        Assert.Single(level.Engine.FindObjectsOfType<EventSystem>());
        Assert.Equal(0, level.Engine.Log.Errors);
    }

    [Fact]
    public void The_level_starts_behind_the_black_overlay_which_fades_out_over_about_a_second()
    {
        using var level = new LevelScene();
        level.Host.RunFrames(1, 0.25f);

        // The fade's first pass ran inside the composition: black went to 1 − 0.25.
        Assert.True(level.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(new ColorRgba(0, 0, 0, 0.75f), level.Overlay.Color);

        // Three more passes of 0.25 use up the remaining 0.75; the other two show that alpha rests
        // at exactly 0 and does not go negative.
        level.Host.RunFrames(5, 0.25f);
        Assert.False(level.Overlay.SceneObject.ActiveSelf);
        Assert.Equal(0f, level.Overlay.Color.A);
    }

    [Fact]
    public void An_inactive_leader_is_still_wired_but_an_inactive_base_is_left_out()
    {
        using var level = new LevelScene(teams: 3);
        var sleeping = level.Leaders[2];
        // Both objects must be switched off before Compose, which is when active state decides who
        // is wired.
        sleeping.SceneObject.SetActive(false);
        level.LevelBases[1].SceneObject.SetActive(false);
        level.Compose();

        Assert.Contains(sleeping, level.Characters._allCharacters);
        sleeping.GetAttacker();
        Assert.Same(sleeping, level.Leaderboard._createdPoints[2]!.RelatedCharacter);
        // The remaining bases keep their order and close the gap, so an index in this list need
        // not match one in LevelBases.
        Assert.Equal([level.LevelBases[0], level.LevelBases[2]], level.Bases._allBases);
        Assert.Null(level.LevelBases[1]._levelEvents);
    }

    [Fact]
    public void A_scene_that_has_an_input_event_object_gets_no_second_one()
    {
        using var level = new LevelScene();
        level.Engine.CreateObject("Existing").AddComponent<EventSystem>();
        level.Compose();

        Assert.Single(level.Engine.FindObjectsOfType<EventSystem>());
    }

    [Fact]
    public void A_missing_service_stops_the_composition_at_the_step_that_needs_it_with_a_log_entry()
    {
        // Compose returns normally even though a step failed; the failure shows only in the log
        // and in what was left undone.
        using var level = new LevelScene(withSceneLoader: false).Compose();

        Assert.True(level.Engine.Log.Contains("has no SceneLoader"));
        // Leaders were wired before the scene loader was needed; nothing after it happened.
        Assert.Equal(level.Leaders, level.Characters._allCharacters);
        Assert.Empty(level.Bases._allBases);
        Assert.Null(level.LevelEvents._ui);
        Assert.True(level.Overlay.SceneObject.ActiveSelf);
        // Full black means the fade did not take even its first pass.
        Assert.Equal(ColorRgba.Black, level.Overlay.Color);
    }
}
