/*
 * Checks how the formation places an army around its leader and keeps the label with its size. A
 * warrior's slot is its index in the warriors list; the slot picks a point from the leader's point
 * list and a fixed random offset, and the warrior walks to the sum of both. Warriors left too far
 * behind are put on their point at set frames, so those tests count frames exactly. Joining and
 * leaving change the list, and with it the slots, the label's text and its pulse.
 */
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

public class WarriorsMoverTests
{
    [Fact]
    public void Slot_offsets_are_fixed_per_slot_in_every_level_and_reseed_the_shared_generator()
    {
        // Two different seeds, so that equal offsets can come only from the slot number.
        using var first = new ArmyScene(seed: 1).Compose();
        using var second = new ArmyScene(seed: 99).Compose();
        var a = first.Formation;
        var b = second.Formation;

        var slot0 = a.GetRandomOffset(0);
        // Moves the shared generator on between the two calls; the offset stays the same because
        // each call seeds the generator again.
        first.Engine.Random.Range(0f, 1f);
        Assert.Equal(slot0, a.GetRandomOffset(0));
        Assert.Equal(slot0, b.GetRandomOffset(0));
        Assert.NotEqual(slot0, a.GetRandomOffset(1));
        // The offset lies within a circle of radius 0.7 / 3, about 0.233, with a little room for
        // rounding.
        for (int i = 0; i < 49; i++) Assert.True(a.GetRandomOffset(i).Length() <= 0.7f / 3f + 1e-6f);

        // Draws after an offset continue from the slot's seed.
        a.GetRandomOffset(7);
        float next = first.Engine.Random.Range(0f, 1f);
        // Repeats the steps by hand: seed with the slot, draw one point in the circle, then one
        // number. The match shows that an offset takes exactly that one draw, so a further draw in
        // between would change what later users of the generator get.
        var reference = new GameRandom(7);
        reference.InsideUnitCircle();
        Assert.Equal(reference.Range(0f, 1f), next);
    }

    [Fact]
    public void Each_warrior_heads_for_its_own_point_shifted_by_its_slot_offset()
    {
        using var army = new ArmyScene().Compose();
        var warriors = army.GiveWarriors(3);
        // Two units apart, so their bodies do not push each other.
        Vec3 Start(int i) => army.Leader.Transform.Position + new Vec3(2 * i, 0, 6);
        for (int i = 0; i < warriors.Count; i++)
        {
            warriors[i].Transform.Position = Start(i);
            // Clears any speed from joining, so that the velocity read below comes from the single
            // frame alone.
            warriors[i]._rb!.Velocity = Vec3.Zero;
        }
        var points = army.Leader._warriorsPointList;

        army.Host.RunFrames(1, 0.02f);

        for (int i = 0; i < warriors.Count; i++)
        {
            var o = army.Formation.GetRandomOffset(i);
            var p = points[i].Transform.Position;
            var start = Start(i);
            // Measured from the starting place, since the body has already moved during the frame.
            // The offset is flat, so its Y is added to the world's Z. Only directions are
            // compared, not speeds.
            var wanted = Vec2.Normalize(new Vec2(p.X + o.X - start.X, p.Z + o.Y - start.Z));
            var v = warriors[i]._rb!.Velocity;
            var got = Vec2.Normalize(new Vec2(v.X, v.Z));
            Assert.True(Vec2.Distance(wanted, got) < 1e-4f, $"slot {i}: {got} instead of {wanted}");
        }
    }

    /// <summary>
    /// The limit is exclusive: at exactly 10 the warrior stays, at 10.01 it is moved.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(10.01f, true)]
    public void A_warrior_more_than_10_units_from_its_point_is_put_on_it_on_frames_that_are_multiples_of_20(float distance, bool moved)
    {
        using var army = new ArmyScene().Compose(); // composing ran frame 1
        var host = army.Host;
        var warrior = army.GiveWarriors(1)[0];
        warrior._rb!.IsKinematic = true; // stays where it is put, whatever it is told
        var point = army.Leader._warriorsPointList[0].Transform.Position;
        var away = point + new Vec3(distance, 0, 0);
        warrior.Transform.Position = away;

        host.RunFrames(19, 0.02f); // frames 1..19: no check
        Assert.Equal(away, warrior.Transform.Position);

        host.RunFrames(1, 0.02f); // frame 20
        // The warrior lands on the point itself, without its slot offset. The exact comparison
        // relies on the leader, and so the point, staying still through all the frames.
        Assert.Equal(moved ? point : away, warrior.Transform.Position);
    }

    [Fact]
    public void Removing_a_warrior_moves_the_later_ones_one_slot_forward_and_refreshes_the_label()
    {
        using var army = new ArmyScene().Compose();
        var warriors = army.GiveWarriors(3);
        // Three warriors and their leader make 4.
        Assert.Equal("4", army.Formation.GetWarriorsAmountText()!.Text);

        army.Leader.RemoveWarrior(warriors[1].SceneObject);

        // The order is kept, so the last warrior goes from slot 2 to slot 1 and from now on has
        // that slot's point and offset.
        Assert.Equal([warriors[0], warriors[2]], army.Formation.GetWarriorsList());
        Assert.Equal("3", army.Formation.GetWarriorsAmountText()!.Text);
        army.Host.RunFrames(1);
        Assert.False(warriors[1].SceneObject.IsAlive);
    }

    [Fact]
    public void An_army_larger_than_its_points_wraps_round_them_further_out()
    {
        using var army = new ArmyScene(points: 2).Compose();
        var host = army.Host;
        var warriors = army.GiveWarriors(5);
        foreach (var w in warriors)
        {
            // Kinematic and far beyond 10 units from any point, the warriors stay put until the
            // catch-up frame places all five at once.
            w._rb!.IsKinematic = true;
            w.Transform.Position = new Vec3(100, 0, 100);
        }

        host.RunFrames(20, 0.02f); // through frame 20, a catch-up frame

        var centre = army.Leader.Transform.Position;
        var points = army.Leader._warriorsPointList;
        for (int i = 0; i < warriors.Count; i++)
        {
            var p = points[i % 2].Transform.Position;
            // Integer division gives the ring: slots 0 and 1 stand at the points themselves, slots
            // 2 and 3 at 1.5 times the distance from the leader, slot 4 at twice the distance
            // behind point 0.
            var expected = centre + (p - centre) * (1f + 0.5f * (i / 2));
            Assert.True(Vec3.Distance(expected, warriors[i].Transform.Position) < 1e-4f, $"slot {i}");
        }
        Assert.Equal(0, army.Engine.Log.Errors);
    }

    [Fact]
    public void The_label_reads_the_army_with_its_leader_and_pulses_on_every_change()
    {
        using var army = new ArmyScene().Compose();
        var host = army.Host;
        var label = army.Formation.GetWarriorsAmountText()!;
        var curve = army.Formation.GetTextScalingCurve()!;
        Assert.Equal("1", label.Text);
        // Lets any pulse from the start run out, so that the scale is back to one before the first
        // change.
        host.RunSeconds(0.5f);
        Assert.Equal(Vec3.One, label.Transform.LocalScale);

        // Warriors join inside a frame, from the base's routine.
        InFrame.On(army.Engine).Next(() => army.GiveWarriors(1));
        host.RunFrames(1);
        Assert.Equal("2", label.Text);
        // The curve is read at five times the elapsed time, and the frame in which the warrior
        // joins already counts as the first.
        Assert.Equal(curve.Evaluate(TestHost.FrameSeconds * 5), label.Transform.LocalScale.X, 4);
        host.RunFrames(2);
        Assert.Equal(curve.Evaluate(3 * TestHost.FrameSeconds * 5), label.Transform.LocalScale.X, 4);

        // A change during the pulse starts it again from the beginning.
        InFrame.On(army.Engine).Next(() => army.GiveWarriors(1));
        host.RunFrames(1);
        Assert.Equal("3", label.Text);
        // A pulse that simply went on would be at its fourth frame here, not its first.
        Assert.Equal(curve.Evaluate(TestHost.FrameSeconds * 5), label.Transform.LocalScale.X, 4);

        // 0.3 s takes the curve's time to 1.5, by which the pulse has ended and the scale is
        // exactly one again.
        host.RunSeconds(0.3f);
        Assert.Equal(Vec3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_change_while_the_leader_is_switched_off_changes_the_text_without_a_pulse()
    {
        using var army = new ArmyScene().Compose();
        var formation = army.Formation;
        var label = formation.GetWarriorsAmountText()!;
        var warrior = army.GiveWarriors(1)[0];
        // Waits for the pulse of the joining to end, so that a changed scale below could come only
        // from the removal.
        army.Host.RunSeconds(0.5f);

        army.Leader.SceneObject.SetActive(false);
        formation.RemoveWarrior(warrior.SceneObject);

        Assert.Equal("1", label.Text);
        Assert.Equal(Vec3.One, label.Transform.LocalScale);
        // Either no pulse is held at all or the one held has finished; both mean that the removal
        // started none.
        Assert.True(formation._textPulse is null || formation._textPulse.IsOver);
        Assert.Equal(0, army.Engine.Log.Warnings);
    }

    [Fact]
    public void Init_multiplies_the_formation_speed_by_the_leaders()
    {
        using var army = new ArmyScene().Compose();
        // The product, 0.675, is the walking speed the warrior tests pass to Move.
        Assert.Equal(0.45f * 1.5f, army.Formation.GetMovementSpeed(), 5);
    }

    /// <summary>
    /// Takes values below zero, on both sides of 50 and far above, and compares each with plain
    /// formatting in the invariant culture, so the machine's language plays no part.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(1234)]
    public void The_army_label_reads_the_number_whether_or_not_its_text_was_made_beforehand(int value) =>
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), WarriorsMover.AmountText(value));
}
