/*
 * Checks how an AI leader steers, sweeps up loose mobs, pushes them to its base and receives free
 * warriors. The nested Field puts a leader, its base and a crowd in a known pose; tests then
 * overwrite the mover's timers, path and flags and call FrameStep and PhysicsStep by hand.
 * FrameStep picks the heading and searches for mobs or lets them go, and PhysicsStep turns that
 * heading into velocity and pushes or delivers the listed mobs. The two steps share _direction and
 * _mobsInRange, so a test that calls PhysicsStep alone fills in what it depends on first.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Game.Common;
using Swarmhold.Game.Crowd;
using Swarmhold.Game.Locomotion;
using Swarmhold.Tests.Game.Characters;
using Vec3 = System.Numerics.Vector3;
using Type = Swarmhold.Game.Characters.Character.CharacterType;
using FightWith = Swarmhold.Game.Characters.Attacker.FightWith;

namespace Swarmhold.Tests.Game.Locomotion;

public class EnemyMoverTests
{
    private static readonly int IsMovingHash = Animator.StringToHash("IsMoving");

    /// <summary>An AI leader at the origin facing +z, its base 10 ahead; the mobs join the crowd after the leader, so none is given away at start.</summary>
    private sealed class Field : IDisposable
    {
        public Field(bool visible = true, params Vec3[] mobs)
        {
            Scene = new LeaderScene(frameSeconds: 0.02f);
            Base = Scene.AddBase(new Vec3(0, 0, 10), radius: 2f);
            Leader = Scene.AddLeader(Type.Enemy, 1, Vec3.Zero, Base, visible: visible);
            Mover = (EnemyMover)Leader._movable!;
            foreach (var p in mobs) Mobs.Add(Scene.AddMob(p));
            Scene.InitCrowd();
            // One frame is run so that the engine clock holds a 0.02 s step when the tests call
            // the mover directly.
            Scene.RunFrames(1);
            // Back to the start pose after the first frame's roaming.
            Leader.Transform.Position = Vec3.Zero;
            Model.LocalRotation = System.Numerics.Quaternion.Identity;
            Body.Velocity = Vec3.Zero;
        }

        public LeaderScene Scene { get; }
        public List<Mob> Mobs { get; } = new();
        public Base Base { get; }
        public Character Leader { get; }
        public EnemyMover Mover { get; }
        public Rigidbody Body => Leader.GetComponent<Rigidbody>()!;
        public Transform Model => Leader.GetParts()!.Model!.Transform;

        /// <summary>
        /// Puts a mob in the state a search would leave it in: listed by the mover and marked busy
        /// in the crowd. Both halves are needed, because tests check the list and the busy mark
        /// separately.
        /// </summary>
        public void Sweep(Mob mob)
        {
            Mover._mobsInRange.Add(mob.GetComponent<Rigidbody>()!);
            Scene.Mobs.AddBusyMob(mob.SceneObject);
        }

        /// <summary>A fight without an enemy: the state the attacker would be in.</summary>
        public void Fight() => Leader.GetAttacker()._currentTargetType = FightWith.Enemy;

        public void Dispose() => Scene.Dispose();
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void An_AI_leader_starts_with_one_or_two_warriors_on_the_way_seen_or_not(int seed, bool visible)
    {
        // Field is not used here because it adds the leader before the crowd starts. With the
        // crowd ready first, the new leader finds ten free mobs to draw its opening warriors from.
        using var scene = new LeaderScene(seed);
        for (int i = 0; i < 10; i++) scene.AddMob(new Vec3(20 + i, 0, 20));
        scene.InitCrowd();
        var leader = scene.AddLeader(Type.Enemy, 1, Vec3.Zero, visible: visible);

        Assert.InRange(leader.GetCurrentWarriorsAmount(), 1, 2);
        // A mob that becomes a warrior leaves the crowd's list, so two warriors leave eight mobs.
        Assert.Equal(10 - leader.GetCurrentWarriorsAmount(), scene.Mobs.GetMobsList().Count);
        var mover = (EnemyMover)leader._movable!;
        // Ceiling, search interval, spawn timer and noise offset differ from leader to leader, so
        // only their ranges can be checked; the five seeds vary the draws.
        Assert.InRange(mover._botsAmountClamp, 25, 34);
        Assert.InRange(mover._findingMobsTime, 0.4f, 0.5f);
        Assert.InRange(mover._spawnNewMobsRandomTimer, 1f, 3f);
        Assert.InRange(mover._noiseOffset, 0f, 100f);
        Assert.True(leader.IsMoving());
    }

    [Theory]
    [InlineData(30, 3, 2)]
    [InlineData(29, 3, 3)]
    [InlineData(32, 3, 0)]
    [InlineData(34, 2, 0)]
    public void Free_warriors_never_lift_the_army_over_the_ceiling(int bots, int drawn, int given)
    {
        using var field = new Field(true, new Vec3(20, 0, 20), new Vec3(21, 0, 20), new Vec3(22, 0, 20), new Vec3(23, 0, 20));
        // The ceiling is pinned at 32 in place of the leader's own draw. From 30 warriors a draw
        // of 3 is cut to 2, from 29 all 3 fit, and from 34, already over the ceiling, the answer
        // is 0 and not a negative number.
        field.Mover._botsAmountClamp = 32;
        field.Leader._botsAmount = bots;

        field.Mover.TrySpawnBots(drawn);

        Assert.Equal(bots + given, field.Leader.GetCurrentWarriorsAmount());
        Assert.Equal(4 - given, field.Scene.Mobs.GetMobsList().Count);
    }

    [Fact]
    public void A_free_warrior_drawn_from_the_swept_list_leaves_it_and_no_free_mob_means_no_warrior()
    {
        using var field = new Field(true, new Vec3(0, 0, 1));
        var mob = field.Mobs[0];
        field.Mover._mobsInRange.Add(mob.GetComponent<Rigidbody>()!);

        // The only free mob is also the one being swept. It has to leave the swept list as it
        // becomes a warrior, or the mover would go on pushing a mob that is already taken.
        field.Mover.TrySpawnBots(1);
        Assert.Empty(field.Mover._mobsInRange);
        Assert.True(mob.IsTaken);

        // Two more are asked for while the crowd is empty, so the army stays at one.
        field.Mover.TrySpawnBots(2);
        Assert.Equal(1, field.Leader.GetCurrentWarriorsAmount());
    }

    [Fact]
    public void An_unseen_leader_gets_warriors_on_its_timer_and_a_seen_one_none_with_the_timer_held()
    {
        var mobs = new Vec3[12];
        // The mobs stand at least 20 units away, so the warriors counted here come from the timer
        // and not from sweeping.
        for (int i = 0; i < mobs.Length; i++) mobs[i] = new Vec3(20 + i, 0, 20);
        using var field = new Field(true, mobs);
        var timer = field.Mover._spawnNewMobsRandomTimer;

        // Four seconds is longer than the longest timer, 3 seconds, so a timer that ran while the
        // leader is seen would have fired by now. The exact equality below shows that it did not
        // count down at all.
        field.Scene.RunSeconds(4f);
        Assert.Equal(0, field.Leader.GetCurrentWarriorsAmount());
        Assert.Equal(timer, field.Mover._spawnNewMobsRandomTimer);

        field.Leader.GetParts()!.Visible!.IsVisible = false;
        // The held timer resumes from its old value, and the extra 0.05 s carries it past zero.
        field.Scene.RunSeconds(timer + 0.05f);
        Assert.InRange(field.Leader.GetCurrentWarriorsAmount(), 1, 3);
        // The lower limit is 0.9 and not 1 because a freshly drawn timer may already have counted
        // down for the few frames left in the run.
        Assert.InRange(field.Mover._spawnNewMobsRandomTimer, 0.9f, 3f);
    }

    [Fact]
    public void A_fighting_leader_that_does_not_defend_stands_lets_its_mobs_go_and_stops_walking()
    {
        using var field = new Field(true, new Vec3(0, 0, 1));
        field.Sweep(field.Mobs[0]);
        field.Fight();
        field.Body.Velocity = Vec3.Zero;
        // Kept to show that a leader standing in a fight does not pick a new heading.
        var direction = field.Mover._direction;

        field.Mover.FrameStep(1.5f);
        field.Mover.PhysicsStep(1.5f);

        Assert.Empty(field.Mover._mobsInRange);
        Assert.False(field.Mobs[0].IsBusy);
        // The walking animation stops, yet IsMoving() below still answers true: for an AI leader
        // the two are separate, and code that reads one must not assume the other.
        Assert.False(field.Leader.GetParts()!.Animator!.GetBool(IsMovingHash));
        Assert.Equal(Vec3.Zero, field.Body.Velocity);
        Assert.Equal(direction, field.Mover._direction);
        Assert.True(field.Leader.IsMoving());
    }

    [Fact]
    public void A_defending_leader_that_fights_steers_to_its_defence_point_but_adds_no_force()
    {
        using var field = new Field();
        field.Leader.StartBaseDefence();
        // The point (3, 0, 4) is 5 away from the origin, so the expected unit heading is (0.6, 0,
        // 0.8).
        field.Mover._randomPositionAroundTargetBase = new Vec3(3, 0, 4);
        field.Fight();
        field.Body.Velocity = Vec3.Zero;

        field.Mover.FrameStep(1.5f);
        field.Mover.PhysicsStep(1.5f);

        Assert.True(Vec3.Distance(new Vec3(0.6f, 0, 0.8f), field.Mover._direction) < 1e-4f);
        Assert.True(Vec3.Distance(new Vec3(0.6f, 0, 0.8f), field.Model.Forward) < 1e-4f);
        Assert.True(field.Leader.GetParts()!.Animator!.GetBool(IsMovingHash));
        // Fighting holds back the drive even though the heading, the facing and the walking
        // animation follow the defence point.
        Assert.Equal(Vec3.Zero, field.Body.Velocity);
    }

    [Fact]
    public void Heading_for_a_point_without_a_path_goes_straight_and_drops_the_height()
    {
        using var field = new Field();
        field.Mover._isDefence = true;
        // The point (0, 4, 3) is 5 away, so normalising gives (0, 0.8, 0.6), and dropping the
        // height leaves (0, 0, 0.6).
        field.Mover._randomPositionAroundTargetBase = new Vec3(0, 4, 3);
        field.Mover._path.Corners.Clear();
        // On a frame number divisible by five FrameStep would ask for a path and fill the corners
        // that were just cleared, so the straight-line case needs some other frame.
        Assert.NotEqual(0, field.Scene.Engine.Time.FrameCount % 5);

        field.Mover.FrameStep(1.5f);

        // Normalised before the height is dropped, so the heading is shorter than one.
        Assert.True(Vec3.Distance(new Vec3(0, 0, 0.6f), field.Mover._direction) < 1e-4f);
        Assert.True(Vec3.Distance(Vec3.UnitZ, field.Model.Forward) < 1e-4f);
        // An AI moves at half the speed it is given: 2 × 0.5 × 0.6 makes a velocity of 0.6, so the
        // shortened heading also slows the leader.
        field.Mover.PhysicsStep(2f);
        Assert.True(Vec3.Distance(new Vec3(0, 0, 0.6f), field.Body.Velocity) < 1e-4f);
    }

    [Fact]
    public void The_path_is_asked_for_every_fifth_frame_and_its_second_corner_is_the_aim()
    {
        using var field = new Field();
        field.Mover._isDefence = true;
        field.Mover._randomPositionAroundTargetBase = new Vec3(10, 0, 0);
        // The first corner is the leader's own spot, so the aim is the second one, (0, 0, 5). The
        // heading is therefore +z although the target itself lies along +x.
        field.Mover._path.Corners.AddRange([Vec3.Zero, new Vec3(0, 0, 5), new Vec3(10, 0, 0)]);
        var agent = field.Leader.GetComponent<NavAgent>()!;

        field.Mover.FrameStep(1.5f);
        Assert.True(Vec3.Distance(Vec3.UnitZ, field.Mover._direction) < 1e-4f);

        // The engine runs the mover during these frames and the leader may shift, so the expected
        // heading below is worked out from the model's present position.
        field.Scene.Host.RunUntil(() => field.Scene.Engine.Time.FrameCount % 5 == 0, 1f, "a fifth frame", 0.02f);
        field.Mover.FrameStep(1.5f);
        // The agent serves the path request only; it must be disabled again afterwards.
        Assert.False(agent.Enabled);
        Assert.True(field.Mover._path.Corners.Count >= 2);
        var aim = field.Mover._path.Corners[1];
        Assert.True(Vec3.Distance(Vec3.Normalize(aim - field.Model.Position), field.Mover._direction) < 1e-3f);
    }

    [Fact]
    public void When_the_chased_base_falls_the_leader_heads_for_the_old_point_once_more_then_roams()
    {
        using var field = new Field();
        var target = field.Scene.AddBase(new Vec3(0, 0, 30), hp: 1);
        // The flag on the leader and the target in the mover describe the same chase, so both are
        // set here and both are checked once the base is down.
        field.Leader._isChasingEnemyBase = true;
        field.Mover.StartChaseEnemyBase(target);
        var point = field.Mover._randomPositionAroundTargetBase;
        // The chase aims at a random point within 3 units of the base on the ground plane, at the
        // height of the base.
        Assert.True(Vec3.Distance(Extentions.RemoveY(point), Extentions.RemoveY(target.Transform.Position)) <= 3f);
        Assert.Equal(target.Transform.Position.Y, point.Y);
        field.Mover._path.Corners.Clear();

        BaseDown(target);
        // This step notices the fallen base and clears the chase, but still steers to the old
        // point; roaming begins with the next step.
        field.Mover.FrameStep(1.5f);

        Assert.False(field.Leader._isChasingEnemyBase);
        Assert.Null(field.Mover._baseToChase);
        // Normalised first and flattened second, in the same order as the mover, so that the
        // lengths agree as well as the directions.
        var toPoint = Extentions.RemoveY(Vec3.Normalize(point - field.Model.Position));
        Assert.True(Vec3.Distance(toPoint, field.Mover._direction) < 1e-4f);

        field.Mover.FrameStep(1.5f);
        // Atan2 of X over Z gives the turn about the vertical axis from +z: a heading of (1, 0, 0)
        // comes out as 90 degrees. The model must face the way the leader roams.
        float a = MathF.Atan2(field.Mover._direction.X, field.Mover._direction.Z) * QuatMath.Rad2Deg;
        var roamed = QuatMath.FromEuler(0, a, 0);
        Assert.True(QuatMath.Angle(roamed, field.Model.LocalRotation) < 0.05f);
        Assert.Equal(1f, field.Mover._direction.Length(), 4);
    }

    [Fact]
    public void A_leader_still_defending_when_its_chase_ends_keeps_heading_for_its_point()
    {
        using var field = new Field();
        var target = field.Scene.AddBase(new Vec3(0, 0, 30), hp: 1);
        field.Mover.StartChaseEnemyBase(target);
        field.Mover._isDefence = true;
        // The point (-4, 0, 3) is 5 away, which gives the heading (-0.8, 0, 0.6).
        field.Mover._randomPositionAroundTargetBase = new Vec3(-4, 0, 3);
        field.Mover._path.Corners.Clear();
        BaseDown(target);

        field.Mover.FrameStep(1.5f);
        // The second step is where a leader that does not defend would start to roam; the defence
        // flag keeps this one on its point.
        field.Mover.FrameStep(1.5f);

        Assert.True(Vec3.Distance(new Vec3(-0.8f, 0, 0.6f), field.Mover._direction) < 1e-4f);
    }

    /// <summary>
    /// Hits the base until it is no longer active, so callers need not match the number of hits to
    /// its health.
    /// </summary>
    private static void BaseDown(Base b)
    {
        while (b.IsActive()) b.TakeDamage();
    }

    [Theory]
    [InlineData(0.9f, 360f)]
    [InlineData(0.1f, -432f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 270f)]
    [InlineData(1f, 360f)]
    [InlineData(0f, -540f)]
    public void The_roaming_heading_is_capped_at_360_degrees_with_no_lower_limit(float noise, float degrees)
    {
        // The cases fit (noise - 0.5) × 1080 with a cap at 360: 0.75 gives 270, 0.9 would give 432
        // and is cut to 360, while 0.1 gives -432 and stays as it is.
        Assert.Equal(degrees, EnemyMover.GetRoamingAngle(noise), 3);
    }

    [Fact]
    public void An_AI_sweeps_only_while_seen_and_searches_at_once_when_seen_again()
    {
        using var field = new Field(false, new Vec3(0, 0, 1));
        // A long spawn timer keeps the unseen leader from being given the mob as a free warrior
        // before the search is tested.
        field.Mover._spawnNewMobsRandomTimer = 100f;
        field.Mover._findingMobsTimer = 0f;

        // Thirty steps of 0.02 s make 0.6 s, more than the longest search interval of 0.5 s. The
        // search is thus overdue while the leader is hidden, and runs on the first step after it
        // is seen.
        for (int i = 0; i < 30; i++) field.Mover.FrameStep(1.5f);
        Assert.Empty(field.Mover._mobsInRange);

        field.Leader.GetParts()!.Visible!.IsVisible = true;
        field.Mover.FrameStep(1.5f);
        Assert.Single(field.Mover._mobsInRange);
        Assert.True(field.Mobs[0].IsBusy);
    }

    [Fact]
    public void A_full_army_stops_sweeping_but_keeps_pushing_what_it_has()
    {
        using var field = new Field(true, new Vec3(0, 0, 1), new Vec3(0.3f, 0, 1));
        field.Sweep(field.Mobs[0]);
        // An army of 49 is full. The search timer is set past its interval, so a missing sweep is
        // due to the full army and not to the timer.
        field.Leader._botsAmount = 49;
        field.Mover._findingMobsTimer = 1f;

        field.Mover.FrameStep(1.5f);
        var before = field.Mobs[0].Transform.Position;
        field.Mover.PhysicsStep(1.5f);

        Assert.Equal([field.Mobs[0].GetComponent<Rigidbody>()!], field.Mover._mobsInRange);
        Assert.True(field.Mobs[0].IsBusy);
        Assert.False(field.Mobs[1].IsBusy);
        // FrameStep may have turned the leader, so progress is measured along its present facing
        // and not along +z.
        Assert.True(Vec3.Dot(field.Mobs[0].Transform.Position - before, field.Model.Forward) > 0f);
    }

    [Fact]
    public void A_mob_behind_is_let_go_but_stays_listed_and_is_pushed_again_once_in_front()
    {
        using var field = new Field(true, new Vec3(0, 0, -0.5f));
        var mob = field.Mobs[0];
        field.Sweep(mob);
        // PhysicsStep is given only the speed, so the range that scales the push is set directly.
        field.Mover._pushingRange = 1.5f;

        field.Mover.PhysicsStep(1.5f);
        // Letting go clears the busy mark, so the mob is free for others, but an AI keeps the
        // entry in its list. A player's leader drops it from the list as well.
        Assert.Single(field.Mover._mobsInRange);
        Assert.False(mob.IsBusy);

        mob.Transform.Position = new Vec3(0, 0, 0.5f);
        field.Mover.PhysicsStep(1.5f);
        Assert.True(mob.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void An_AI_pushes_and_delivers_at_half_its_speed_with_its_own_low_factor()
    {
        using var field = new Field(true, new Vec3(0, 0, 1.5f), new Vec3(0.5f, 0, 8.5f));
        field.Sweep(field.Mobs[0]);
        field.Sweep(field.Mobs[1]);
        field.Mover._pushingRange = 1.5f;
        field.Body.Velocity = Vec3.Zero;
        field.Mover._direction = Vec3.UnitZ;

        field.Mover.PhysicsStep(2f);

        // Low factor 1.2 at the range, speed 2 × 0.5, 0.03 at a 50 Hz step.
        Assert.Equal(1.5f + 1.2f * 1f * 0.03f, field.Mobs[0].Transform.Position.Z, 5);
        // This mob is about 1.58 from the base centre at (0, 0, 10), inside the radius of 2, so
        // the same step delivers it.
        Assert.True(field.Mobs[1].IsTaken);
        Assert.Equal(1, field.Leader.GetCurrentWarriorsAmount());
        Assert.Equal(new Vec3(0, 0, 1f), field.Body.Velocity);
    }
}
