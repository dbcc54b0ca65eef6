/*
 * Checks how the player's leader turns with the joystick, sweeps up mobs in front of it, pushes
 * them and delivers them to its base. Field builds the scene, and the tests either call FrameStep
 * and PhysicsStep directly or feed virtual axes and let the engine run. FrameStep looks for mobs
 * and drops those left too far behind, each on its own timer; PhysicsStep pushes, releases or
 * hands over the mobs in _mobsInRange. A swept mob is recorded twice, in that list and by its busy
 * mark, and the tests check that the two stay in step.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Locomotion;
using Swarmhold.Tests.Game.Characters;
using Vec3 = System.Numerics.Vector3;
using Quat = System.Numerics.Quaternion;
using Type = Swarmhold.Game.Characters.Character.CharacterType;

namespace Swarmhold.Tests.Game.Locomotion;

public class PlayerMoverTests
{
    /// <summary>A player's leader at the origin facing +z, its base 10 ahead, and mobs placed before the crowd starts.</summary>
    private sealed class Field : IDisposable
    {
        public Field(params Vec3[] mobs)
        {
            Scene = new LeaderScene(frameSeconds: 0.02f);
            foreach (var p in mobs) Mobs.Add(Scene.AddMob(p));
            Scene.InitCrowd();
            Base = Scene.AddBase(new Vec3(0, 0, 10), radius: 2f);
            Leader = Scene.AddLeader(Type.Player, 0, Vec3.Zero, Base);
            Mover = (PlayerMover)Leader._movable!;
            // One frame so that the clock reads the 0.02 s step outside the engine's own calls.
            Scene.RunFrames(1);
        }

        public LeaderScene Scene { get; }
        public List<Mob> Mobs { get; } = new();
        public Base Base { get; }
        public Character Leader { get; }
        public PlayerMover Mover { get; }

        /// <summary>
        /// Moves the search timer well past its 0.2 s interval, so that a single step is sure to
        /// search, whatever time has gone by before.
        /// </summary>
        public void Search(float range = 1.5f)
        {
            Mover._findingMobsTimer = 1f;
            Mover.FrameStep(range);
        }

        /// <summary>
        /// Lists the mob and marks it busy without a search, so a mob can also start where a search
        /// would not pick it up, such as behind the leader or far ahead.
        /// </summary>
        public void Sweep(Mob mob)
        {
            Mover._mobsInRange.Add(mob.GetComponent<Rigidbody>()!);
            Scene.Mobs.AddBusyMob(mob.SceneObject);
        }

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(0.9f, 0.2f, true)]
    [InlineData(1f, 0f, false)]
    [InlineData(-1f, 0f, false)]
    [InlineData(0f, -1f, false)]
    [InlineData(0f, 1.5f, false)]
    public void The_search_picks_up_mobs_in_front_within_range_and_marks_them_busy(float x, float z, bool picked)
    {
        using var field = new Field(new Vec3(x, 0, z));
        var mob = field.Mobs[0];

        // A mob must be strictly in front and strictly within the range of 1.5: (0.9, 0.2) is just
        // ahead and gets picked, while (1, 0), exactly abeam, and (0, 1.5), exactly at the range,
        // are left alone.
        field.Search();

        Assert.Equal(picked, field.Mover._mobsInRange.Contains(mob.GetComponent<Rigidbody>()!));
        Assert.Equal(picked, mob.IsBusy);
    }

    [Fact]
    public void The_search_takes_mobs_another_leader_pushes_but_never_taken_ones_or_one_twice()
    {
        using var field = new Field(new Vec3(0, 0, 1), new Vec3(0.2f, 0, 1));
        field.Mobs[0].IsBusy = true;
        field.Mobs[1].IsTaken = true;

        field.Search();
        // The second search meets the first mob again while it is listed, and must not add it
        // twice, or it would be pushed twice in a step.
        field.Search();

        Assert.Equal([field.Mobs[0].GetComponent<Rigidbody>()!], field.Mover._mobsInRange);
    }

    [Fact]
    public void The_search_runs_every_fifth_of_a_second_only()
    {
        using var field = new Field(new Vec3(0, 0, 1));
        field.Mover._findingMobsTimer = 0f;

        // One step brings the timer from 0 to 0.02 s only, so no search is due yet.
        field.Mover.FrameStep(1.5f);
        Assert.Empty(field.Mover._mobsInRange);

        // One step short of the interval: the next 0.02 s reaches 0.2 s, the search runs and the
        // timer starts again from 0.
        field.Mover._findingMobsTimer = 0.2f - 0.02f;
        field.Mover.FrameStep(1.5f);
        Assert.Single(field.Mover._mobsInRange);
        Assert.Equal(0f, field.Mover._findingMobsTimer);
    }

    [Theory]
    [InlineData(48, true)]
    [InlineData(49, false)]
    public void A_full_army_sweeps_nothing_and_lets_go_of_what_it_pushed(int bots, bool sweeping)
    {
        using var field = new Field(new Vec3(0, 0, 1), new Vec3(0, 0, 0.5f));
        field.Sweep(field.Mobs[1]);
        // At 48 there is room for one more warrior, so sweeping goes on and both mobs end up
        // listed. At 49 the list is emptied and the busy marks go with it, whereas a full AI
        // leader keeps the mobs it has.
        field.Leader._botsAmount = bots;

        field.Search();

        Assert.Equal(sweeping ? 2 : 0, field.Mover._mobsInRange.Count);
        Assert.Equal(sweeping, field.Mobs[0].IsBusy);
        Assert.Equal(sweeping, field.Mobs[1].IsBusy);
    }

    [Theory]
    [InlineData(0.999f, true)]
    [InlineData(1.001f, false)]
    public void A_mob_left_behind_beyond_the_limit_is_let_go_at_the_next_check(float share, bool kept)
    {
        const float range = 1.5f;
        // The limit applies to the squared distance, 1.2 × range². For a range of 1.5 that is 2.7,
        // or about 1.643 units; the two shares put the mob just inside and just outside.
        float distance = MathF.Sqrt(1.2f * range * range * share);
        // The factors 0.6 and 0.8 place the mob behind and to the side at exactly this ground
        // distance, and the height of 7 must not count.
        using var field = new Field(new Vec3(distance * 0.6f, 7f, -distance * 0.8f));
        var mob = field.Mobs[0];
        field.Sweep(mob);

        // Makes the check for left-behind mobs due in this step. PhysicsStep is not called,
        // because it would let go of a mob behind the leader at any distance.
        field.Mover._removementBusyBotsTimer = 0.1f;
        field.Mover.FrameStep(range);

        Assert.Equal(kept, field.Mover._mobsInRange.Count == 1);
        Assert.Equal(kept, mob.IsBusy);
    }

    [Theory]
    [InlineData(0f, 6.5f)]
    [InlineData(0.75f, 4.25f)]
    [InlineData(1.5f, 2f)]
    [InlineData(3f, 2f)]
    public void Pushing_is_fastest_at_the_leader_and_falls_to_the_low_speed_at_the_range(float distance, float speed)
    {
        using var field = new Field(new Vec3(0, 0, distance));
        var mob = field.Mobs[0];
        mob.Transform.Rotation = QuatMath.FromEuler(0, 90, 0);
        field.Sweep(mob);
        field.Mover._pushingRange = 1.5f;

        // The speed falls in a straight line from 6.5 at the leader to 2 at the range: at 0.75,
        // halfway, it is 6.5 - 2.25 = 4.25. Beyond the range it stays at 2.
        field.Mover.PhysicsStep(1f);

        // At a 50 Hz step a mob moves speed × movement speed × 0.03 along the leader's facing.
        Assert.Equal(distance + speed * 0.03f, mob.Transform.Position.Z, 5);
        Assert.Equal(0f, mob.Transform.Position.X);
        // In one step the mob turns a fifth of the way towards the leader's facing.
        var turned = QuatMath.Lerp(QuatMath.FromEuler(0, 90, 0), Quat.Identity, 0.2f);
        Assert.True(QuatMath.Angle(turned, mob.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_mob_that_falls_behind_the_leader_is_let_go_at_once_one_abeam_is_still_pushed()
    {
        // Clear of the leader's body, which would otherwise shove them apart in the first frame.
        using var field = new Field(new Vec3(0, 0, -1f), new Vec3(1, 0, 0));
        field.Sweep(field.Mobs[0]);
        field.Sweep(field.Mobs[1]);
        field.Mover._pushingRange = 1.5f;

        field.Mover.PhysicsStep(1f);

        // The mob behind loses its list entry as well as its busy mark. The one at (1, 0, 0) would
        // not be picked up by a search, but once swept it is kept and pushed.
        Assert.Equal([field.Mobs[1].GetComponent<Rigidbody>()!], field.Mover._mobsInRange);
        Assert.False(field.Mobs[0].IsBusy);
        Assert.True(field.Mobs[1].Transform.Position.Z > 0f);
    }

    [Theory]
    [InlineData(8f, false)]
    [InlineData(8.01f, true)]
    public void Only_a_mob_strictly_inside_the_base_radius_is_delivered(float z, bool delivered)
    {
        using var field = new Field(new Vec3(0, 0, z));
        var mob = field.Mobs[0];
        field.Sweep(mob);
        field.Mover._pushingRange = 1.5f;

        // A speed of 0 keeps the mobs where they are, so the edge is tested exactly: the base
        // centre is at z = 10 with radius 2, so z = 8 is 2 away and stays out, while 8.01 is 1.99
        // away and counts.
        field.Mover.PhysicsStep(0f);

        Assert.Equal(delivered, mob.IsTaken);
        Assert.Equal(delivered ? 1 : 0, field.Leader.GetCurrentWarriorsAmount());
        Assert.Equal(!delivered, field.Scene.Mobs.GetMobsList().Contains(mob.SceneObject));
        Assert.Equal(!delivered, field.Mover._mobsInRange.Count == 1);
        // Handed over, it stays busy: it never walks again.
        Assert.True(mob.IsBusy);
    }

    [Fact]
    public void Two_mobs_arriving_together_at_48_arm_one_and_take_both_out_of_play()
    {
        using var field = new Field(new Vec3(0, 0, 8.5f), new Vec3(0.5f, 0, 8.5f));
        field.Sweep(field.Mobs[0]);
        field.Sweep(field.Mobs[1]);
        // One short of the limit of 49, so the first delivery fills the army while the second mob
        // is still to be handled in the same step.
        field.Leader._botsAmount = 48;

        field.Mover.PhysicsStep(0f);
        field.Scene.RunSeconds(1.2f);

        Assert.Equal(49, field.Leader.GetCurrentWarriorsAmount());
        // The 48 were set as a bare number, so the warriors list holds only the one who came from
        // a delivery. The second mob arms nobody but is still taken out of the crowd.
        Assert.Single(field.Leader.GetWarriorsList());
        Assert.All(field.Mobs, m => Assert.True(m.IsTaken));
        Assert.Empty(field.Scene.Mobs.GetMobsList());
    }

    [Fact]
    public void A_mob_another_leader_has_handed_over_is_dropped_not_delivered_again()
    {
        using var field = new Field(new Vec3(0, 0, 8.5f));
        var mob = field.Mobs[0];
        field.Sweep(mob);
        // Takes the mob out of the crowd while this leader still lists it, as happens when two
        // leaders push the same mob.
        field.Scene.Mobs.RemoveBot(mob.SceneObject);

        field.Mover.PhysicsStep(0f);

        Assert.Empty(field.Mover._mobsInRange);
        Assert.Equal(0, field.Leader.GetCurrentWarriorsAmount());
    }

    [Fact]
    public void The_joystick_turns_the_model_smoothly_and_drives_the_body()
    {
        using var field = new Field();
        var input = field.Scene.Engine.Input;
        var model = field.Leader.GetParts()!.Model!.Transform;
        var isMoving = Animator.StringToHash("IsMoving");
        input.SetVirtualAxis("Horizontal", 1f);
        input.SetVirtualAxis("Vertical", 0f);

        field.Scene.RunFrames(1);
        Assert.True(field.Leader.IsMoving());
        Assert.True(field.Leader.GetParts()!.Animator!.GetBool(isMoving));
        float firstTurn = QuatMath.Angle(Quat.Identity, model.LocalRotation);
        // The full turn is 90 degrees; a first frame of 20 to 30 shows that the model eases into
        // it and does not snap round.
        Assert.InRange(firstTurn, 20f, 30f);

        field.Scene.RunSeconds(1f);
        Assert.True(Vec3.Distance(Vec3.UnitX, model.Forward) < 0.01f);
        Assert.True(field.Leader.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void A_resting_joystick_keeps_the_facing_adds_no_speed_and_still_pushes_the_swept_mobs()
    {
        using var field = new Field(new Vec3(0, 0, 1));
        var input = field.Scene.Engine.Input;
        input.SetVirtualAxis("Horizontal", 0f);
        input.SetVirtualAxis("Vertical", 0f);
        var model = field.Leader.GetParts()!.Model!.Transform;
        model.LocalRotation = QuatMath.FromEuler(0, 30, 0);
        var mob = field.Mobs[0];
        // Puts the mob one unit ahead along the turned facing, so the dot product below starts at
        // 1 and grows only if the mob is pushed.
        mob.Transform.Position = model.Forward;
        field.Sweep(mob);
        // Switched on beforehand, so the assert below shows that the resting joystick turns it
        // off.
        field.Leader.GetParts()!.Animator!.SetBool(Animator.StringToHash("IsMoving"), true);

        field.Scene.RunFrames(3);

        Assert.False(field.Leader.IsMoving());
        Assert.False(field.Leader.GetParts()!.Animator!.GetBool(Animator.StringToHash("IsMoving")));
        Assert.True(QuatMath.Angle(QuatMath.FromEuler(0, 30, 0), model.LocalRotation) < 0.01f);
        Assert.Equal(Vec3.Zero, field.Leader.GetComponent<Rigidbody>()!.Velocity);
        Assert.True(Vec3.Dot(mob.Transform.Position, model.Forward) > 1.1f);
    }
}
