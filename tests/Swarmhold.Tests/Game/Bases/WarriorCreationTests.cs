/*
 * Follows a mob from its delivery at the base until it stands in the leader's formation as a
 * warrior. The leader's count rises at delivery, the mob is replaced by a warrior after 0.5 s, and
 * the warrior joins after 1 s; an instant delivery takes one frame for each of these two steps
 * instead. Tests add their mobs, call Compose, deliver inside a frame and then run the host for an
 * exact time. The later ones cover the army limit and switch off the leader or the base between
 * the steps.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Game.Crowd;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Bases;

public class WarriorCreationTests
{
    /// <summary>
    /// Queues the delivery to happen inside the next frame and runs that frame. On return the mob
    /// has been handed over and no further time has passed, so the frames a test runs afterwards
    /// measure the delay exactly.
    /// </summary>
    private static void DeliverInNextFrame(ArmyScene army, Mob mob, bool instant = false)
    {
        InFrame.On(army.Engine).Next(() => army.Deliver(mob, instant));
        army.Host.RunFrames(1);
    }

    [Fact]
    public void A_delivered_mob_is_counted_at_once_armed_after_half_a_second_in_its_place_and_joins_after_one_second()
    {
        using var army = new ArmyScene();
        var mob = army.AddMob(new Vec3(2, 0, 1));
        mob.Transform.Rotation = QuatMath.FromEuler(0, 45, 0);
        army.Compose();
        int changes = 0;
        army.Leader.OnWarriorsAmountChanged.Subscribe(() => changes++);
        var host = army.Host;
        host.RunFrames(1);

        DeliverInNextFrame(army, mob);
        Assert.Equal(1, army.Leader.GetCurrentWarriorsAmount());
        Assert.True(mob.SceneObject.ActiveSelf);

        host.RunFrames(29); // 29/60 s after the delivery frame: still a mob
        Assert.Empty(army.AllWarriors());
        Assert.True(mob.SceneObject.ActiveSelf);

        host.RunFrames(1); // 0.5 s
        Assert.False(mob.SceneObject.ActiveSelf);
        // The used mob is switched off and kept in the container's list, not destroyed.
        Assert.Equal([mob.SceneObject], army.Mobs._deactivatedMobs);
        var warrior = Assert.Single(army.AllWarriors(includeInactive: false));
        // The warrior takes over the mob's place and direction but has the scale of its own
        // template.
        Assert.Equal(new Vec3(2, 0, 1), warrior.Transform.Position);
        Assert.True(QuatMath.Angle(mob.Transform.Rotation, warrior.Transform.Rotation) < 0.01f);
        Assert.Equal(army.WarriorTemplate.LocalScale, warrior.Transform.LocalScale);
        var effect = army.Engine.FindObjectOfType<CreatingParticle>();
        Assert.NotNull(effect);
        Assert.Equal(new Vec3(2, 0, 1), effect.Transform.Position);
        Assert.Equal(army.Content.TeamColor(0), effect._sparks!.StartColor);
        // The warrior exists but only stands at the base: the formation is empty and no change has
        // been signalled, although the leader's count already includes it.
        Assert.Equal(0, army.Formation.GetWarriorsAmount());
        Assert.Equal(0, changes);

        // This brings the time to 59 frames, one short of the full second.
        host.RunFrames(29);
        Assert.Equal(0, army.Formation.GetWarriorsAmount());

        host.RunFrames(1); // 1 s
        Assert.Equal([warrior], army.Formation.GetWarriorsList());
        // The signal comes with the joining, not with the delivery. The count still reads 1, so
        // joining must not count the warrior a second time.
        Assert.Equal(1, changes);
        Assert.Equal(1, army.Leader.GetCurrentWarriorsAmount());
    }

    [Fact]
    public void A_new_warrior_wears_the_team_material_and_shares_the_leaders_attacker()
    {
        using var army = new ArmyScene();
        var mob = army.AddMob(new Vec3(1, 0, 1));
        army.Compose();
        DeliverInNextFrame(army, mob);
        army.Host.RunSeconds(0.5f);

        var warrior = Assert.Single(army.AllWarriors());
        // Both checks compare references: the warrior uses the very material of team 0 and the
        // very attacker of its leader, not equal copies.
        Assert.Same(army.Teams.Materials[0].Material, warrior.GetMesh()!.SharedMaterial);
        Assert.Same(army.Leader.GetAttacker(), warrior._attacker);
    }

    [Fact]
    public void A_warrior_handed_over_directly_shows_up_beside_the_leader_next_frame_without_effect_and_joins_the_frame_after()
    {
        // The leader stands far from the mobs, which are at z = -10, so a warrior placed where its
        // mob was would fail the distance check.
        using var army = new ArmyScene(leaderPosition: new System.Numerics.Vector2(5, 30));
        var mobs = new List<Mob>();
        for (int i = 0; i < 8; i++) mobs.Add(army.AddMob(new Vec3(i, 0, -10)));
        army.Compose();
        var host = army.Host;
        host.RunFrames(1);

        InFrame.On(army.Engine).Next(() => { foreach (var m in mobs) army.Deliver(m, instant: true); });
        host.RunFrames(1);
        // Off the ground, so a warrior put at ground height instead of the leader's shows.
        army.Leader.Transform.Position += new Vec3(0, 0.5f, 0);
        // All eight are counted in the delivery frame, before a single warrior exists.
        Assert.Equal(8, army.Leader.GetCurrentWarriorsAmount());
        Assert.Empty(army.AllWarriors());

        host.RunFrames(1);
        var warriors = army.AllWarriors();
        Assert.Equal(8, warriors.Count);
        var leader = army.Leader.Transform.Position;
        foreach (var w in warriors)
        {
            var p = w.Transform.Position;
            // Distance is measured on the ground only; the height has its own exact check.
            Assert.True(MathF.Sqrt((p.X - leader.X) * (p.X - leader.X) + (p.Z - leader.Z) * (p.Z - leader.Z)) <= 1f);
            // Placed after this frame's physics step, so still exactly at the leader's height.
            Assert.Equal(leader.Y, p.Y);
        }
        // An instant handover shows no creation effect, and the warriors are not yet in the
        // formation in the frame they appear.
        Assert.Null(army.Engine.FindObjectOfType<CreatingParticle>());
        Assert.Equal(0, army.Formation.GetWarriorsAmount());

        host.RunFrames(1);
        Assert.Equal(8, army.Formation.GetWarriorsAmount());
    }

    [Theory]
    [InlineData(47, 1, 48)]
    [InlineData(48, 1, 49)]   // 48 still gets one
    [InlineData(49, 1, 49)]   // full: no more
    [InlineData(48, 2, 49)]   // two mobs in one step at 48: the first one's count stops the second
    public void The_army_stops_at_49(int startCount, int delivered, int expectedCount)
    {
        using var army = new ArmyScene();
        var mobs = new List<Mob>();
        for (int i = 0; i < delivered; i++) mobs.Add(army.AddMob(new Vec3(i, 0, 1)));
        army.Compose();
        // Sets the count directly instead of recruiting dozens of warriors, so the formation
        // starts empty. That is why its final size is the difference, such as 49 - 48 = 1.
        army.Leader._botsAmount = startCount;

        // Every mob is delivered within the same frame. The second must already see the count
        // raised by the first, or two mobs at 48 would end at 50.
        InFrame.On(army.Engine).Next(() => { foreach (var m in mobs) army.Deliver(m); });
        // Just past the one second a warrior needs to join.
        army.Host.RunSeconds(1.1f);

        Assert.Equal(expectedCount, army.Leader.GetCurrentWarriorsAmount());
        Assert.Equal(expectedCount - startCount, army.Formation.GetWarriorsAmount());
        // A refused mob stays taken where it is, out of play.
        Assert.All(mobs, m => Assert.True(m.IsTaken));
    }

    [Fact]
    public void A_leader_that_dies_before_the_mob_is_armed_gets_nothing_and_the_mob_stays_taken_in_place()
    {
        using var army = new ArmyScene();
        var mob = army.AddMob(new Vec3(1, 0, 1));
        army.Compose();
        DeliverInNextFrame(army, mob);
        // Half of the 0.5 s before the mob is replaced, so the leader goes while there is no
        // warrior yet.
        army.Host.RunSeconds(0.25f);

        army.Leader.SceneObject.SetActive(false);
        army.Host.RunSeconds(1.5f);

        // Inactive warriors are included, so one created and then hidden would also fail the test.
        Assert.Empty(army.AllWarriors(includeInactive: true));
        Assert.True(mob.SceneObject.ActiveSelf);
        Assert.True(mob.IsTaken);
        Assert.Empty(army.Mobs._deactivatedMobs);
    }

    [Fact]
    public void A_leader_that_dies_while_the_warrior_stands_at_the_base_never_gets_it()
    {
        using var army = new ArmyScene();
        var mob = army.AddMob(new Vec3(1, 0, 1));
        army.Compose();
        DeliverInNextFrame(army, mob);
        // Between the two steps: the warrior was made at 0.5 s and would join at 1 s.
        army.Host.RunSeconds(0.75f);
        Assert.Single(army.AllWarriors());

        army.Leader.SceneObject.SetActive(false);
        army.Host.RunSeconds(0.5f);

        // The waiting warrior must be gone altogether, not merely switched off, and must not have
        // slipped into the formation of a dead leader.
        Assert.Empty(army.AllWarriors(includeInactive: true));
        Assert.Equal(0, army.Formation.GetWarriorsAmount());
    }

    [Fact]
    public void Switching_the_base_off_ends_creations_in_progress_and_refuses_new_ones()
    {
        using var army = new ArmyScene();
        var first = army.AddMob(new Vec3(1, 0, 1));
        var second = army.AddMob(new Vec3(2, 0, 1));
        army.Compose();
        DeliverInNextFrame(army, first);

        // The first mob is still waiting to be replaced when the base goes off, and the second is
        // delivered to a base that is already off, so both cases are covered in one run.
        army.Base.SceneObject.SetActive(false);
        army.Deliver(second);
        army.Host.RunSeconds(1.5f);

        Assert.Empty(army.AllWarriors(includeInactive: true));
        // Only the first mob was ever counted, and its count is not taken back when its creation
        // ends. The refused one adds nothing.
        Assert.Equal(1, army.Leader.GetCurrentWarriorsAmount());
        Assert.True(first.SceneObject.ActiveSelf);
    }
}
