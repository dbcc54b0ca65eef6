/*
 * Fires projectiles from a Shooter and counts fixed 0.02 s frames to see when they fly, hit,
 * vanish or are reused; one separate test checks the poses of a WeaponContainer. Most tests build
 * a Range, which owns the host, the shooter and a HitProbe target 10 units away. Fire spawns shots
 * from inside a frame, so one step has already run when it returns, and Run then plays the
 * remaining steps. The frame counts in the tests rest on that order and on the 0.4 a flight gains
 * per step.
 */
using Swarmhold.Game.Bases;
using Swarmhold.Game.Characters;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Characters;

public class ShooterTests
{
    // 0.02 s frames: a flight advances 0.4 per step, so t passes 1 in the third step and hits in the fourth.
    private const float Frame = 0.02f;
    private static readonly Vec3 Muzzle = new(0, 1, 0);

    private sealed class Range : IDisposable
    {
        public Range(bool recyclable = false)
        {
            Host = new TestHost();
            Host.Engine.Physics.Gravity = Vec3.Zero;
            Shooter = Host.Engine.CreateObject("Shooter").AddComponent<Shooter>();
            Shooter.Configure(new ObjectTemplate("Projectile", o => o.CreateChild("Tracer").AddComponent<MeshRenderer>()) { Recyclable = recyclable },
                new ObjectTemplate("Muzzle flash", o => o.AddComponent<ParticleEffect>().Lifetime = 0.05f) { Recyclable = recyclable });
            var target = Host.Engine.CreateObject("Target");
            target.Transform.Position = new Vec3(10, 0, 0);
            Target = target.AddComponent<HitProbe>();
            Host.RunFrames(1, Frame);
        }

        public TestHost Host { get; }
        public Shooter Shooter { get; }
        public HitProbe Target { get; }
        /// <summary>
        /// The newest shot. The list empties when a flight ends, so tests keep this in a local
        /// before they run the flight out.
        /// </summary>
        public SceneObject Projectile => Shooter._createdBullets[^1];

        /// <summary>Fires from inside a frame, as leaders and warriors do; the flight's first step runs in that frame.</summary>
        public void Fire(int shots = 1)
        {
            var trigger = Host.Engine.CreateObject("Trigger").AddComponent<FrameAction>();
            trigger.Action = () =>
            {
                for (int i = 0; i < shots; i++) Shooter.Spawn(Target.SceneObject, Muzzle);
            };
            Host.RunFrames(1, Frame);
        }

        public void Run(int frames, float delta = Frame) => Host.RunFrames(frames, delta);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Runs an action once, in its first frame.</summary>
    private sealed class FrameAction : Component
    {
        public Action? Action;

        protected override void OnFrame()
        {
            // The field is cleared before the call, so the action cannot run again in a later
            // frame, even if it throws.
            var action = Action;
            Action = null;
            action?.Invoke();
        }
    }

    private static void AssertNear(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_shot_flies_from_the_muzzle_to_above_the_target_and_hits_once_in_the_step_after_it_arrives()
    {
        using var range = new Range();
        var end = new Vec3(10, 0.7f, 0);

        range.Fire();
        var projectile = range.Projectile;
        // One step puts t at 0.4, so x is 4 and y is 1 - 0.4 * 0.3 = 0.88.
        AssertNear(Vec3.Lerp(Muzzle, end, 0.4f), projectile.Transform.Position);
        var forward = projectile.Transform.Forward;
        Assert.True(Vec3.Distance(Vec3.Normalize(end - Muzzle), forward) < 1e-4f);

        // Two more steps bring t to 0.8 and then 1.2, and the shot stands at the end point, not
        // beyond it; the hit waits for the next step.
        range.Run(2);
        AssertNear(end, projectile.Transform.Position);
        Assert.Equal(0, range.Target.Hits);

        range.Run(1);
        Assert.Equal(1, range.Target.Hits);
        Assert.False(projectile.IsAlive);
        Assert.Empty(range.Shooter._createdBullets);

        range.Run(10);
        Assert.Equal(1, range.Target.Hits);
    }

    [Fact]
    public void A_target_that_moves_away_is_still_hit_and_the_shot_ends_at_its_old_place()
    {
        using var range = new Range();
        range.Fire();
        var projectile = range.Projectile;

        // The end point was set when the shot was fired, so it still flies to (10, 0.7, 0), while
        // the hit goes to the target object wherever it now stands.
        range.Target.Transform.Position = new Vec3(-20, 0, 5);
        range.Run(2);
        Assert.Equal(new Vec3(10, 0.7f, 0), projectile.Transform.Position);
        range.Run(1);

        Assert.Equal(1, range.Target.Hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_target_switched_off_or_destroyed_mid_flight_takes_no_hit_and_the_shot_vanishes(bool destroy)
    {
        using var range = new Range();
        range.Fire();
        var projectile = range.Projectile;
        // The shot is now at 0.8, two steps short of its hit, so the target goes while the flight
        // is still open.
        range.Run(1);

        if (destroy) range.Host.Engine.Destroy(range.Target.SceneObject);
        else range.Target.SceneObject.SetActive(false);
        if (destroy) range.Run(1);
        range.Run(1);

        Assert.False(projectile.IsAlive);
        Assert.Empty(range.Shooter._createdBullets);
        // The target is switched on again so that a flight that had only paused would show up as a
        // hit.
        range.Target.SceneObject.SetActive(true);
        range.Run(5);
        Assert.Equal(0, range.Target.Hits);
    }

    [Fact]
    public void Removing_the_shooter_destroys_its_shots_in_flight_and_none_hits()
    {
        using var range = new Range();
        range.Fire(3);
        // Copied, because the shots are checked after the shooter that holds the list is
        // destroyed.
        var shots = range.Shooter._createdBullets.ToArray();

        range.Host.Engine.Destroy(range.Shooter.SceneObject);
        range.Run(1);

        Assert.All(shots, s => Assert.False(s.IsAlive));
        range.Run(5);
        Assert.Equal(0, range.Target.Hits);
    }

    [Fact]
    public void A_frame_without_time_holds_the_shot_where_it_is()
    {
        using var range = new Range();
        range.Fire();
        var projectile = range.Projectile;
        var before = projectile.Transform.Position;

        // With a delta of 0 the flight gains nothing and stays at 0.4, so the three normal frames
        // that follow take it to 0.8, 1.2 and the hit.
        range.Run(3, delta: 0f);
        Assert.Equal(before, projectile.Transform.Position);
        Assert.Equal(0, range.Target.Hits);

        range.Run(3);
        Assert.Equal(1, range.Target.Hits);
    }

    [Fact]
    public void Reused_shots_fly_and_hit_as_new_ones_do_and_each_flight_ends_with_its_own_shot()
    {
        using var plain = new Range();
        using var reusing = new Range(recyclable: true);
        var seen = new HashSet<SceneObject>();
        for (int round = 0; round < 4; round++)
        {
            foreach (var range in new[] { plain, reusing })
            {
                range.Fire(2);
                if (range == reusing) foreach (var b in range.Shooter._createdBullets) seen.Add(b);
                var positions = range.Shooter._createdBullets.Select(b => b.Transform.Position).ToList();
                AssertNear(Vec3.Lerp(Muzzle, new Vec3(10, 0.7f, 0), 0.4f), positions[0]);
                // After Fire, three frames complete both flights and the fourth is spare; the list
                // must be empty before the next round starts.
                range.Run(4);
                Assert.Empty(range.Shooter._createdBullets);
            }
            // Hits add up over the rounds, 2, 4, 6 and 8 in each range. The object names must
            // match in order too, so reuse may leave nothing extra in the engine.
            Assert.Equal(plain.Target.Hits, reusing.Target.Hits);
            Assert.Equal(plain.Host.Engine.Objects.Select(o => o.Name), reusing.Host.Engine.Objects.Select(o => o.Name));
        }
        Assert.Equal(8, reusing.Target.Hits);
        // Two shots in flight at a time: the same two objects serve every round.
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_slow_shot_is_cut_short_by_its_lifetime_and_deals_nothing()
    {
        using var range = new Range();
        range.Shooter._flyingSpeed = 1f;
        range.Fire();

        // 60 frames make 1.2 s of game time, enough for the lifetime to end the flight before a
        // hit is dealt.
        range.Run(60);

        Assert.Equal(0, range.Target.Hits);
        Assert.Empty(range.Shooter._createdBullets);
    }

    [Fact]
    public void No_target_no_shot()
    {
        using var range = new Range();
        range.Shooter.Spawn(null, Muzzle);

        Assert.Empty(range.Shooter._createdBullets);
    }

    [Fact]
    public void Two_fatal_shots_landing_in_one_frame_destroy_a_base_once()
    {
        using var scene = new LeaderScene(frameSeconds: Frame);
        var b = scene.AddBase(new Vec3(5, 0, 0), hp: 2);
        b.SetTeamID(1, false);
        var shooter = scene.Engine.CreateObject("Shooter").AddComponent<Shooter>();
        shooter.Configure(scene.Content.Projectile, null);
        int destroyed = 0;
        b.OnBaseDestroyed.Subscribe(() => destroyed++);
        scene.RunFrames(1);
        // This hit leaves the base one short of destruction, so either of the two shots alone
        // would be fatal.
        b.TakeDamage();

        var trigger = scene.Engine.CreateObject("Trigger").AddComponent<FrameAction>();
        // Both shots are spawned in one frame, so they advance together and land in the same
        // frame. The second finds a base already at 0 HP and must neither lower it further nor
        // raise OnBaseDestroyed again.
        trigger.Action = () =>
        {
            shooter.Spawn(b.SceneObject, Muzzle);
            shooter.Spawn(b.SceneObject, Muzzle);
        };
        scene.RunFrames(5);

        Assert.Equal(1, destroyed);
        Assert.False(b.IsActive());
        Assert.Equal(0, b.GetHP());
    }

    [Fact]
    public void The_weapon_goes_to_the_fighting_pose_and_back_exactly_to_the_idle_pose()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("Leader");
        var weapon = obj.AddComponent<WeaponContainer>();
        weapon._weapon = obj.CreateChild("Weapon");
        weapon._idlePoint = obj.CreateChild("Idle");
        weapon._idlePoint.Transform.LocalPosition = new Vec3(0.3f, 1f, 0);
        weapon._idlePoint.Transform.LocalRotation = QuatMath.FromEuler(0, 30, 0);
        weapon._fightingPoint = obj.CreateChild("Fighting");
        weapon._fightingPoint.Transform.LocalPosition = new Vec3(0, 1.2f, 0.4f);
        weapon._fightingPoint.Transform.LocalRotation = QuatMath.FromEuler(10, 0, 0);
        weapon._shotEndPoint = weapon._weapon.CreateChild("Muzzle");
        weapon._shotEndPoint.Transform.LocalPosition = new Vec3(0, 0, 0.5f);
        // The idle pose is applied first to get the exact position and rotation that the return
        // must restore.
        weapon.SetWeaponAtPoint(false);
        var idle = (weapon._weapon.Transform.Position, weapon._weapon.Transform.Rotation);

        weapon.SetWeaponAtPoint(true);
        Assert.Equal(weapon._fightingPoint.Transform.Position, weapon._weapon.Transform.Position);
        Assert.True(QuatMath.Angle(weapon._fightingPoint.Transform.Rotation, weapon._weapon.Transform.Rotation) < 0.01f);
        // A pitch of 10 degrees turns the muzzle offset (0, 0, 0.5) into (0, -0.5 * sin 10°, 0.5 *
        // cos 10°) = (0, -0.0868, 0.4924).
        Assert.True(Vec3.Distance(weapon._fightingPoint.Transform.Position + new Vec3(0, -0.0868f, 0.4924f), weapon.GetShootEndPointPosition()) < 1e-3f);

        weapon.SetWeaponAtPoint(false);
        Assert.Equal(idle, (weapon._weapon.Transform.Position, weapon._weapon.Transform.Rotation));
    }
}
