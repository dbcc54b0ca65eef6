/*
 * Drives warriors by hand through a composed ArmyScene and checks what they show and do: the flash
 * on a hit, death, walking, the firing pose, the delay before a shot and the re-picking of a
 * target. GiveWarriors supplies warriors that belong to the army's formation, while LoneWarrior
 * instantiates the template and calls Init itself, so that the test makes the Move and
 * SetAttackingTarget calls. Time passes only when the host runs frames, so each test changes
 * something, steps a known number of frames and reads the result. The team's material is shared by
 * its warriors, and several tests check that it stays untouched.
 */
using Swarmhold.Game.Crowd;
using Swarmhold.Tests.Game.Bases;
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Crowd;

public class WarriorMobTests
{
    /// <summary>
    /// A tenth of a second is no whole number of these frames, so checks fall clearly before or
    /// after the end of a flash and rounding does not decide them.
    /// </summary>
    private const float Frame = 0.03f;
    private static readonly ColorRgba White = new(1, 1, 1, 1);
    private static readonly ColorRgba Black = new(0, 0, 0, 1);

    /// <summary>
    /// Reads the emission the mesh ends up with, not that of its material, because the flash is
    /// never written to the shared material and would not be seen there.
    /// </summary>
    private static ColorRgba Emission(WarriorMob w) => w.GetMesh()!.EffectiveEmission;

    [Fact]
    public void A_warrior_flashes_alone_for_a_tenth_of_a_second_and_dies_on_the_third_hit()
    {
        using var army = new ArmyScene().Compose();
        var host = army.Host;
        var pooled = army.AddMob(new Vec3(-5, 0, -5));
        // Puts the mob in the pool before the fight, so that the third hit below has one to bring
        // back.
        army.Pool(pooled);
        var warriors = army.GiveWarriors(2);
        var (hit, other) = (warriors[0], warriors[1]);
        host.RunFrames(1, Frame);

        hit.TakeDamage();
        Assert.Equal(2, hit.HP);
        Assert.Equal(White, Emission(hit));
        // Both keep the team's material: the flash is the hit body's alone, without a copy of it.
        Assert.Same(army.Teams.Materials[0].Material, hit.GetMesh()!.SharedMaterial);
        Assert.Same(army.Teams.Materials[0].Material, other.GetMesh()!.SharedMaterial);
        Assert.NotEqual(White, Emission(other));
        // An emission colour on the shared material would light up every warrior of the team at
        // once.
        Assert.False(army.Teams.Materials[0].Material.HasColor(WarriorMob.EMISSION_COLOR));

        host.RunFrames(3, Frame); // 0.09 s
        Assert.Equal(White, Emission(hit));
        host.RunFrames(1, Frame); // 0.12 s
        Assert.Equal(Black, Emission(hit));

        // The first flash is over by now, so this hit starts a new one and leaves 1 HP.
        hit.TakeDamage();
        Assert.Equal(White, Emission(hit));
        // Read before the fatal hit, since the returning mob is expected exactly one unit above
        // this spot.
        var deathPoint = hit.Transform.Position;
        hit.TakeDamage();

        Assert.Equal(0, hit.HP);
        // The death takes the warrior out of the formation within TakeDamage itself, with no frame
        // in between; its object goes only with the next frame, as the last assertion shows.
        Assert.Equal([other], army.Formation.GetWarriorsList());
        // Unlike the army's label, this count leaves the leader out: two warriors less one is 1.
        Assert.Equal(1, army.Leader.GetCurrentWarriorsAmount());
        Assert.True(pooled.SceneObject.ActiveSelf);
        Assert.Equal(deathPoint + new Vec3(0, 1, 0), pooled.Transform.Position);

        // A hit on the way out changes nothing.
        hit.TakeDamage();
        // Were the death to run a second time, the count could drop below the one survivor and
        // another mob could be called for.
        Assert.Equal(1, army.Leader.GetCurrentWarriorsAmount());
        host.RunFrames(1, Frame);
        Assert.False(hit.SceneObject.IsAlive);
    }

    [Fact]
    public void A_second_hit_during_a_flash_does_not_lengthen_it()
    {
        using var army = new ArmyScene().Compose();
        var warrior = army.GiveWarriors(1)[0];
        // Keeps both hits far from a death, so that only the flash is at work.
        warrior.HP = 5;
        var host = army.Host;

        warrior.TakeDamage();
        host.RunFrames(2, Frame); // 0.06 s
        // If this hit started the time afresh, the flash would last until 0.16 s and the check at
        // 0.12 s would still read white.
        warrior.TakeDamage();
        host.RunFrames(1, Frame); // 0.09 s
        Assert.Equal(White, Emission(warrior));
        host.RunFrames(1, Frame); // 0.12 s: when the first flash was due to end
        Assert.Equal(Black, Emission(warrior));
    }

    [Fact]
    public void Hits_on_warriors_and_on_their_base_allocate_nothing_once_warm()
    {
        // Base and warriors get far more hit points than the loop takes away, so that no death or
        // fall of the base mixes its own work into the measurement.
        using var army = new ArmyScene(baseHp: 100000).Compose();
        var warriors = army.GiveWarriors(6);
        foreach (var w in warriors) w.HP = 100000;
        var host = army.Host;
        // Runs before the measuring starts, so that first-time costs are not counted.
        host.RunFrames(5, Frame);

        // Each frame a flash on one warrior; every tenth a hit on the base, whose alarms overlap.
        long allocated = ThreadAllocation.Least(200, i =>
        {
            // With six warriors each is hit every sixth frame, 0.18 s apart, so its flash has
            // ended and every hit starts a new one, while the flashes of neighbours overlap.
            warriors[i % warriors.Count].TakeDamage();
            if (i % 10 == 0) army.Base.TakeDamage();
            host.RunFrames(1, Frame);
        });

        Assert.Equal(0, allocated);
        // A flash that gave a mesh its own material would show here as a different instance.
        Assert.All(warriors, w => Assert.Same(army.Teams.Materials[0].Material, w.GetMesh()!.SharedMaterial));
    }

    [Fact]
    public void A_warrior_dying_with_an_empty_pool_brings_no_mob_back()
    {
        using var army = new ArmyScene();
        // This mob is in play and not in the pool, and it is the only one, so a death that reached
        // for any mob at all would move it or change the list.
        var inPlay = army.AddMob(new Vec3(3, 0, 3));
        army.Compose();
        var warrior = army.GiveWarriors(1)[0];

        // A new warrior has 3 HP, so the third hit kills it.
        for (int i = 0; i < 3; i++) warrior.TakeDamage();

        Assert.Empty(army.Formation.GetWarriorsList());
        Assert.Equal([inPlay.SceneObject], army.Mobs.GetMobsList());
        Assert.Equal(new Vec3(3, 0, 3), inPlay.Transform.Position);
    }

    /// <summary>
    /// Gives a warrior that has been through Init but not through GiveWarriors. Init must come
    /// before the test uses it, since that is where it gets its leader, team material and attacker.
    /// </summary>
    private static WarriorMob LoneWarrior(ArmyScene army, Vec3 position)
    {
        var obj = army.Engine.Instantiate(army.WarriorTemplate, position);
        var warrior = obj.GetComponent<WarriorMob>()!;
        warrior.Init(army.Mobs, army.Leader, army.Teams.Materials[0].Material, army.Leader.GetAttacker());
        return warrior;
    }

    /// <summary>A vector along x whose squared length, as the warrior computes it, is exactly <paramref name="squared"/>.</summary>
    private static Vec3 DirectionWithSquaredLength(float squared)
    {
        float x = MathF.Sqrt(squared);
        // The square of a rounded root can miss the wanted value by a bit, so x is moved to the
        // neighbouring float until x * x matches. The threshold test needs this: one bit above 0.1
        // would turn a standing warrior into a walking one.
        for (int i = 0; i < 8 && x * x != squared; i++) x = x * x < squared ? MathF.BitIncrement(x) : MathF.BitDecrement(x);
        var v = new Vec3(x, 0, 0);
        // Stops the test here if eight steps found no exact match, instead of letting it check the
        // wrong side of the threshold.
        Assert.Equal(squared, v.LengthSquared());
        return v;
    }

    /// <summary>
    /// The threshold applies to the squared length and is exclusive: 0.1 is a distance of about
    /// 0.316 and still stands, 0.11 is about 0.332 and walks.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, false)]   // exactly 0.1: not walking, faces the leader's way, "IsMoving" follows the leader
    [InlineData(0.1f, true, true)]
    [InlineData(0.11f, false, true)]
    public void A_warrior_walks_only_beyond_the_threshold(float squaredLength, bool leaderMoving, bool expectMoving)
    {
        using var army = new ArmyScene().Compose();
        var warrior = LoneWarrior(army, new Vec3(0, 0, -10));
        var body = warrior._rb!;
        var direction = DirectionWithSquaredLength(squaredLength);
        var leaderForward = new Vec3(0, 0, -1);
        bool walking = squaredLength > 0.1f;

        warrior.Move(direction, 0.675f, leaderForward, leaderMoving, isFighting: false);

        var horizontal = new Vec3(body.Velocity.X, 0, body.Velocity.Z);
        // The given speed holds whatever the length of the direction: a vector about 0.332 long
        // still gives 0.675 along x. Vertical velocity is left out of the comparison.
        Assert.True(Vec3.Distance(walking ? new Vec3(0.675f, 0, 0) : Vec3.Zero, horizontal) < 1e-5f);
        var expectedFacing = walking ? Vec3.UnitX : leaderForward;
        var towards = QuatMath.LookRotation(expectedFacing, Vec3.UnitY);
        float before = QuatMath.Angle(System.Numerics.Quaternion.Identity, towards);
        // The turn need not be finished after one call, so the check asks only that the body has
        // come clearly nearer to the expected facing than an unturned one.
        Assert.True(QuatMath.Angle(body.Rotation, towards) < before - 1f);
        Assert.Equal(expectMoving, warrior.GetAnimator()!.GetBool(WarriorMob.IS_MOVING_HASH));
    }

    [Fact]
    public void A_fighting_warrior_is_not_turned_by_its_walk_and_shows_the_firing_pose()
    {
        using var army = new ArmyScene().Compose();
        var warrior = LoneWarrior(army, new Vec3(0, 0, -10));
        var rotation = warrior._rb!.Rotation;

        // A squared length of 9 is far beyond the walking threshold, so without the fight this
        // call would turn the body towards x.
        warrior.Move(new Vec3(3, 0, 0), 0.675f, Vec3.UnitX, false, isFighting: true);

        Assert.Equal(rotation, warrior._rb.Rotation);
        Assert.True(warrior.GetAnimator()!.GetBool(WarriorMob.IS_FIRING_HASH));
        Assert.True(warrior.GetAnimator()!.GetBool(WarriorMob.IS_MOVING_HASH));
    }

    [Fact]
    public void Warriors_animate_at_slightly_different_paces()
    {
        using var army = new ArmyScene().Compose();
        // Never goes through Init, so its pace serves as the base that the others are compared
        // with.
        var fresh = army.Engine.Instantiate(army.WarriorTemplate).GetComponent<WarriorMob>()!;
        float pace = fresh.GetAnimator()!.GetFloat(WarriorMob.MOVEMENT_SPEED);
        var speeds = new HashSet<float>();
        for (int i = 0; i < 10; i++)
        {
            var w = LoneWarrior(army, Vec3.Zero);
            float speed = w.GetAnimator()!.GetFloat(WarriorMob.MOVEMENT_SPEED);
            Assert.InRange(speed / pace, 0.8f, 1.2f);
            speeds.Add(speed);
        }
        // Asks for more than five different values in ten, which shows a pace drawn for each
        // warrior and still allows a few repeats.
        Assert.True(speeds.Count > 5);
    }

    [Fact]
    public void A_new_target_gets_no_shot_before_its_random_delay_and_the_first_on_the_frame_after()
    {
        using var army = new ArmyScene().Compose();
        int shots = 0;
        var warrior = LoneWarrior(army, new Vec3(0, 0, -10));
        // The template's callback only counts, so shots is the number of bullets built.
        warrior._shooter!.Configure(new ObjectTemplate("Bullet", _ => shots++), null);
        var target = army.Engine.CreateObject("Target");
        target.Transform.Position = new Vec3(0, 0, -15);
        warrior.Move(Vec3.Zero, 0.675f, Vec3.UnitZ, false, isFighting: true);

        warrior.SetAttackingTarget(target);
        // SetAttackingTarget has drawn the delay by now, and the test reads it back to work out
        // how many frames must stay quiet.
        float delay = warrior._timeBeforeShooting;
        Assert.InRange(delay, 0.1f, 1.0f);
        int quietFrames = 0;
        // Counts down by repeated subtraction, as a frame timer does, so that rounding adds up the
        // same way. A delay of 0.1 goes 0.1, 0.07, 0.04, 0.01 and gives 4 quiet frames, with the
        // shot on the fifth.
        for (float t = delay; t > 0; t -= Frame) quietFrames++;

        army.Host.RunFrames(quietFrames, Frame);
        Assert.Equal(0, shots);
        army.Host.RunFrames(1, Frame);
        Assert.Equal(1, shots);
        Assert.Same(target, warrior._target.Alive);
    }

    [Fact]
    public void The_spine_is_twisted_60_degrees_each_frame_only_while_fighting()
    {
        using var army = new ArmyScene().Compose();
        var warrior = LoneWarrior(army, Vec3.Zero);
        var spine = warrior.GetSpine()!.Transform;

        army.Host.RunFrames(1);
        Assert.Equal(0f, spine.LocalEulerAngles.Y, 3);

        // Move carries the fighting state into the warrior; the same call with isFighting false
        // takes the twist away again below.
        warrior.Move(Vec3.Zero, 0.675f, Vec3.UnitZ, false, isFighting: true);
        // Its own object serves as the target, so the scene needs nobody else.
        warrior.SetAttackingTarget(warrior.SceneObject);
        army.Host.RunFrames(1);
        Assert.Equal(60f, spine.LocalEulerAngles.Y, 3);
        // The rig poses the spine afresh each frame, so the twist never adds up.
        army.Host.RunFrames(1);
        Assert.Equal(60f, spine.LocalEulerAngles.Y, 3);

        warrior.Move(Vec3.Zero, 0.675f, Vec3.UnitZ, false, isFighting: false);
        army.Host.RunFrames(1);
        Assert.Equal(0f, spine.LocalEulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(2, true)]    // a leader with an army: fire moves onto its warriors after 0.5 s
    [InlineData(0, false)]   // a leader alone stays the target
    public void A_targeted_leader_with_warriors_is_re_picked_after_half_a_second(int rivalWarriors, bool repicked)
    {
        using var army = new ArmyScene();
        army.AddRival(new Vec2(100, 100), new Vec2(80, 80));
        army.Compose();
        var rival = army.Rival;
        var rivalArmy = army.GiveWarriors(rivalWarriors, rival);
        var warrior = LoneWarrior(army, new Vec3(70, 0, 70));
        // Set by hand because no fight was started in the scene; the warrior was given this same
        // attacker in Init.
        army.Leader.GetAttacker()._targetCharacter = rival;
        warrior.Move(Vec3.Zero, 0.675f, Vec3.UnitZ, false, isFighting: true);
        warrior.SetAttackingTarget(rival.SceneObject);

        // 29 frames stay just short of the half second and two more go past it, so the result does
        // not hang on the exact frame.
        army.Host.RunFrames(29);
        Assert.Same(rival.SceneObject, warrior._target.Alive);
        army.Host.RunFrames(2);

        if (repicked) Assert.Contains(warrior._target.Alive!.GetComponent<WarriorMob>()!, rivalArmy);
        else Assert.Same(rival.SceneObject, warrior._target.Alive);
    }

    [Fact]
    public void The_flash_shows_on_the_team_coloured_body_even_when_the_template_had_made_its_own_copy()
    {
        using var army = new ArmyScene().Compose();
        var obj = army.Engine.Instantiate(army.WarriorTemplate);
        var warrior = obj.GetComponent<WarriorMob>()!;
        warrior.GetMesh()!.Material.Color = ColorRgba.White; // a template touching its own copy early
        // Comes after the mesh got its own copy, so Init has to put the team's material in the
        // copy's place for the colour check to hold.
        warrior.Init(army.Mobs, army.Leader, army.Teams.Materials[0].Material, army.Leader.GetAttacker());

        warrior.TakeDamage();

        Assert.Equal(army.Teams.Materials[0].Material.Color, warrior.GetMesh()!.EffectiveMaterial!.Color);
        Assert.Equal(White, warrior.GetMesh()!.EffectiveEmission);
        Assert.False(army.Teams.Materials[0].Material.HasColor(WarriorMob.EMISSION_COLOR));
    }
}
