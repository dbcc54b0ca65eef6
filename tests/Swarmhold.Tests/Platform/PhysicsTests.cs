/*
 * Tests the physics world: forces, drag, gravity, friction, contacts between spheres, walls, box
 * obstacles and the spatial hash that finds overlapping pairs. Body and Box place objects in a
 * fresh TestHost, and Steps advances the engine by an exact number of fixed steps without the
 * frame loop. Expected values come from closed formulas where there is one, and from brute-force
 * checks for crowds. Tests that destroy objects also run frames, because removal happens there and
 * not at the Destroy call.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

public class PhysicsTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// Gravity is off by default, so a body moves only by what the test gives it. At height 0.5
    /// with the default radius it just touches the ground at 0.
    /// </summary>
    private static Rigidbody Body(Engine engine, Vector3 position, float radius = 0.5f, float mass = 1f, bool gravity = false, bool trigger = false)
    {
        var obj = engine.CreateObject("body");
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = trigger;
        return body;
    }

    private static BoxCollider Box(Engine engine, Vector3 centre, Vector3 size)
    {
        var obj = engine.CreateObject("box");
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private static void Steps(Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Step(Step);
    }

    /// <summary>
    /// Covers the two force modes: VelocityChange acts at once, the default mode is gathered and
    /// applied by the next step.
    /// </summary>
    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(8f)]
    public void Velocity_change_ignores_mass_while_force_is_divided_by_it(float mass)
    {
        using var host = new TestHost();
        var body = Body(host.Engine, new Vector3(0, 5, 0), mass: mass);
        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(2, 0, 0), body.Velocity);

        body.Velocity = Vector3.Zero;
        body.AddForce(new Vector3(0, 0, 4));
        Assert.Equal(Vector3.Zero, body.Velocity);
        Steps(host.Engine, 1);
        // With mass 0.25 this is 4 / 0.25 × 0.02 = 0.32.
        Assert.Equal(4f / mass * Step, body.Velocity.Z, 5);

        // The force was used up by that step.
        Steps(host.Engine, 1);
        Assert.Equal(4f / mass * Step, body.Velocity.Z, 5);
        // Two full moves at the final speed, because a step updates the velocity before it moves
        // the body.
        Assert.Equal(2 * 4f / mass * Step * Step, body.Position.Z, 5);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(4f, 0.1f)]
    [InlineData(10f, 0.3f)]
    public void Drag_caps_the_speed_reached_by_a_constant_velocity_change_per_step(float drag, float perStep)
    {
        using var host = new TestHost();
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0), gravity: true);
        body.Drag = drag;
        // 60 seconds of steps, long enough for even the weakest drag to settle. With drag 1 and
        // 0.1 per step the speed ends at 0.1 / 0.02 = 5.
        for (int i = 0; i < 3000; i++)
        {
            body.AddForce(new Vector3(perStep, 0, 0), ForceMode.VelocityChange);
            host.Engine.Step(Step);
        }
        // v = (v + dv) / (1 + drag * dt) settles where v = dv / (drag * dt).
        float expected = perStep / (drag * Step);
        Assert.Equal(expected, body.Velocity.X, expected * 1e-3f);
        Assert.Equal(0f, body.Velocity.Y);
    }

    /// <summary>
    /// The resting height is ground + radius - centreY: in the last row -1 + 1 - 0.25 = -0.25. The
    /// sphere's lowest point touches the ground, not the object's origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 0.5f)]
    [InlineData(2f, 0.5f, 0f, 2.5f)]
    [InlineData(0f, 0.4f, 0.4f, 0f)]
    [InlineData(-1f, 1f, 0.25f, -0.25f)]
    public void Gravity_pulls_a_body_down_until_its_sphere_rests_on_the_ground(float ground, float radius, float centreY, float restY)
    {
        using var host = new TestHost();
        host.Engine.Physics.GroundHeight = ground;
        var body = Body(host.Engine, new Vector3(1, ground + 6, 2), radius: radius, gravity: true);
        body.Collider!.Center = new Vector3(0, centreY, 0);

        // 0.4 s of falling covers less than one of the six units, so the body is still in the air.
        Steps(host.Engine, 20);
        Assert.True(body.Velocity.Y < -1f, "falls");
        Assert.False(body.IsGrounded);

        Steps(host.Engine, 200);
        Assert.Equal(restY, body.Position.Y, 4);
        Assert.Equal(0f, body.Velocity.Y);
        Assert.True(body.IsGrounded);
        Assert.Equal(new Vector2(1, 2), new Vector2(body.Position.X, body.Position.Z));
    }

    [Fact]
    public void The_frame_loop_runs_the_world_on_the_fixed_step()
    {
        using var host = new TestHost();
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0));
        body.Velocity = new Vector3(1, 0, 0);
        host.RunSeconds(1f);
        // 60 frames of 1/60 s hold 50 fixed steps of 0.02 s.
        Assert.Equal(50 * Step, body.Position.X, 3);
    }

    /// <summary>
    /// The stop time is speed / (μ g): 2 / (0.5 × 9.81) ≈ 0.41 s. The body has no material of its
    /// own, and the ground's friction is expected to count in full, not halved.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 2f, 0.41f)]
    [InlineData(0.25f, 0.25f, 1f, 0.41f)]
    [InlineData(0.01f, 0.01f, 0.5f, 5.1f)]
    public void Dynamic_friction_stops_a_sliding_body_after_speed_over_mu_g(float dynamicFriction, float staticFriction, float speed, float stopSeconds)
    {
        using var host = new TestHost();
        var world = host.Engine.Physics;
        world.GroundMaterial = new PhysicsMaterial { DynamicFriction = dynamicFriction, StaticFriction = staticFriction };
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0), gravity: true);
        // Brings the body to rest on the ground before it gets its speed, so that friction acts
        // from the first sliding step.
        Steps(host.Engine, 2);
        body.Velocity = new Vector3(speed, 0, 0);

        // For a stop at 0.41 s this gives 18 steps, or 0.36 s; the second batch adds 6 and ends at
        // 0.48 s, so the stop is caught between the two.
        int before = (int)(stopSeconds * 0.9f / Step);
        Steps(host.Engine, before);
        Assert.True(body.Velocity.X > 0f, "still sliding shortly before the stop");
        Steps(host.Engine, (int)(stopSeconds * 0.2f / Step) + 2);
        Assert.Equal(0f, body.Velocity.X);
        // Distance under constant deceleration: v² / (2 μ g).
        Assert.Equal(speed * speed / (2 * dynamicFriction * 9.81f), body.Position.X, speed * 0.05f);
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.15f, true)]
    public void Static_friction_holds_a_resting_body_against_a_small_push(float pushPerStep, bool moves)
    {
        using var host = new TestHost();
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0), gravity: true);
        // Average of the body's and the ground's material: static 0.5 holds pushes up to 0.5 × 9.81 × 0.02 ≈ 0.098 per step.
        body.Collider!.Material = new PhysicsMaterial { DynamicFriction = 0.2f, StaticFriction = 0.9f };
        host.Engine.Physics.GroundMaterial = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0.1f };
        Steps(host.Engine, 2);
        // The small push must be absorbed at each step. If it built up, 50 pushes of 0.05 would
        // reach a speed of 2.5.
        for (int i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(pushPerStep, 0, 0), ForceMode.VelocityChange);
            host.Engine.Step(Step);
        }
        Assert.Equal(moves, body.Position.X > 0.01f);
    }

    [Fact]
    public void Friction_redrawn_between_steps_takes_effect_on_the_next_step()
    {
        using var host = new TestHost();
        // The test keeps this object and changes it later, so the collider has to read its
        // material live and not a value stored at assignment.
        var material = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f };
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0), gravity: true);
        body.Collider!.Material = material;
        host.Engine.Physics.GroundMaterial = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f };
        Steps(host.Engine, 2);
        body.Velocity = new Vector3(1, 0, 0);
        Steps(host.Engine, 10);
        Assert.Equal(1f, body.Velocity.X, 5);

        // Static friction stays 0; only the sliding friction changes, and the body is already
        // sliding.
        material.DynamicFriction = 1f;
        Steps(host.Engine, 1);
        // Average with the frictionless ground: 0.5 × 9.81 × 0.02.
        Assert.Equal(1f - 0.5f * 9.81f * Step, body.Velocity.X, 4);
    }

    /// <summary>
    /// The spheres are 0.6 apart but need 1, so 0.4 has to be made up. A's share is massB / (massA
    /// + massB): with masses 1 and 3 A moves 0.3 and B 0.1. A kinematic B does not move, so A takes
    /// the full 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 0.5f)]
    [InlineData(1f, 3f, false, 0.75f)]
    [InlineData(4f, 1f, false, 0.2f)]
    [InlineData(1f, 1f, true, 1f)]
    public void Overlapping_spheres_are_pushed_apart_by_mass(float massA, float massB, bool bKinematic, float shareOfA)
    {
        using var host = new TestHost();
        var a = Body(host.Engine, new Vector3(0, 0.5f, 0), mass: massA);
        var b = Body(host.Engine, new Vector3(0.6f, 0.5f, 0), mass: massB);
        b.IsKinematic = bKinematic;
        Steps(host.Engine, 1);

        float gap = b.Position.X - a.Position.X;
        Assert.Equal(1f, gap, 4);
        Assert.Equal(-0.4f * shareOfA, a.Position.X, 4);
        Assert.Equal(0.6f + 0.4f * (1 - shareOfA), b.Position.X, 4);
    }

    [Fact]
    public void Spheres_meeting_head_on_lose_their_closing_speed_but_keep_the_momentum()
    {
        using var host = new TestHost();
        var a = Body(host.Engine, new Vector3(0, 0.5f, 0), mass: 1f);
        // 0.01 closer than the two radii, so they are in contact from the first step.
        var b = Body(host.Engine, new Vector3(0.99f, 0.5f, 0), mass: 3f);
        a.Velocity = new Vector3(2, 0, 0);
        Steps(host.Engine, 1);
        // Equal speeds mean there is no bounce. The momentum of 2 spread over a total mass of 4
        // leaves both at 0.5.
        Assert.Equal(a.Velocity.X, b.Velocity.X, 5);
        Assert.Equal(2f, a.Velocity.X * 1f + b.Velocity.X * 3f, 4);
    }

    [Theory]
    [InlineData("trigger")]
    [InlineData("inactive")]
    [InlineData("removed")]
    public void Triggers_inactive_and_removed_bodies_take_no_part(string what)
    {
        using var host = new TestHost();
        var a = Body(host.Engine, new Vector3(0, 0.5f, 0), trigger: what == "trigger");
        var b = Body(host.Engine, new Vector3(0.3f, 0.5f, 0));
        b.Velocity = new Vector3(1, 0, 0);
        if (what == "inactive") a.SceneObject.SetActive(false);
        if (what == "removed")
        {
            host.Engine.Destroy(a.SceneObject);
            // The object leaves the world during a frame, not at the Destroy call.
            host.RunFrames(1);
            Assert.DoesNotContain(a, host.Engine.Physics.Bodies);
            // That frame may have moved b by its own speed, so b is put back to make the expected
            // position below hold for each case.
            b.Transform.Position = new Vector3(0.3f, 0.5f, 0);
        }
        Steps(host.Engine, 1);
        Assert.Equal(new Vector3(0, 0.5f, 0), a.Position);
        // Exactly one step of free motion: although the spheres overlap, b is neither pushed nor
        // slowed.
        Assert.Equal(0.3f + Step, b.Position.X, 5);
        Assert.Equal(1f, b.Velocity.X);
    }

    [Fact]
    public void Bodies_stay_in_the_order_they_were_added_when_others_are_destroyed()
    {
        using var host = new TestHost();
        var all = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) all.Add(Body(host.Engine, new Vector3(i * 3, 0.5f, 0)));
        // Takes out 0, 3, 6 and 9, leaving holes at the front and in the middle. Body 4 goes only
        // after a new one has been added, to mix removal with adding.
        for (int i = 0; i < 12; i += 3) host.Engine.Destroy(all[i].SceneObject);
        host.RunFrames(1);
        var late = Body(host.Engine, new Vector3(50, 0.5f, 0));
        host.Engine.Destroy(all[4].SceneObject);
        host.RunFrames(2);

        var expected = new List<Rigidbody>();
        for (int i = 0; i < 12; i++) if (i % 3 != 0 && i != 4) expected.Add(all[i]);
        expected.Add(late);
        // Order matters in this comparison: 1, 2, 5, 7, 8, 10, 11 and then the late one. Swapping
        // the last body into a hole would fail here.
        Assert.Equal(expected, host.Engine.Physics.Bodies);
    }

    /// <summary>
    /// The walls stand at ±10 and ±5, and the radius of 0.5 keeps the centre within ±9.5 and ±4.5.
    /// </summary>
    [Theory]
    [InlineData(-12f, 0f, -9.5f, 0f)]
    [InlineData(11f, 4.8f, 9.5f, 4.5f)]
    [InlineData(3f, -30f, 3f, -4.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Walls_keep_the_whole_sphere_inside(float x, float z, float expectedX, float expectedZ)
    {
        using var host = new TestHost();
        host.Engine.Physics.Walls = (new Vector2(-10, -5), new Vector2(10, 5));
        var body = Body(host.Engine, new Vector3(x, 0.5f, z));
        bool outX = MathF.Abs(x) > 9.5f, outZ = MathF.Abs(z) > 4.5f;
        // Only an axis that starts outside gets speed, directed further out, so the wall must
        // cancel it and the final velocity is zero in each row.
        body.Velocity = new Vector3(outX ? MathF.Sign(x) * 3 : 0, 0, outZ ? MathF.Sign(z) * 3 : 0);
        Steps(host.Engine, 1);
        Assert.Equal(expectedX, body.Position.X, 4);
        Assert.Equal(expectedZ, body.Position.Z, 4);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The box reaches 1 from its centre, so a face holds the sphere's centre at 1.5. At the corner
    /// the 0.5 is measured from (1, 1) along the diagonal: 1 + 0.5 / √2 = 1.3536.
    /// </summary>
    [Theory]
    [InlineData(-1.3f, 0f, -1.5f, 0f)]      // touching the -x face
    [InlineData(-0.6f, 0.2f, -1.5f, 0.2f)]  // centre inside, nearest face -x
    [InlineData(0.3f, 0.9f, 0.3f, 1.5f)]    // centre inside, nearest face +z
    [InlineData(1.2f, 1.2f, 1.3536f, 1.3536f)] // near the corner: pushed out along the diagonal
    public void Bodies_are_pushed_out_of_box_obstacles(float x, float z, float expectedX, float expectedZ)
    {
        using var host = new TestHost();
        Box(host.Engine, new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var body = Body(host.Engine, new Vector3(x, 0.5f, z));
        Steps(host.Engine, 1);
        Assert.Equal(expectedX, body.Position.X, 3);
        Assert.Equal(expectedZ, body.Position.Z, 3);
    }

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 1.2f)]
    public void Every_body_leaves_every_box_of_a_crowded_level(int seed, float radius)
    {
        using var host = new TestHost();
        var rng = new GameRandom(seed);
        var boxes = new List<BoxCollider>();
        // A lattice of boxes far enough apart that pushing out of one never pushes into another.
        for (int x = 0; x < 7; x++)
            for (int z = 0; z < 6; z++)
                boxes.Add(Box(host.Engine, new Vector3(x * 8 - 24, 1, z * 8 - 20), new Vector3(rng.Range(1f, 4f), 2, rng.Range(1f, 4f))));
        // Bodies on a jittered lattice, too far apart to push one another.
        var bodies = new List<Rigidbody>();
        for (float x = -28f; x <= 28f; x += 2.7f)
            for (float z = -24f; z <= 24f; z += 2.7f)
                bodies.Add(Body(host.Engine, new Vector3(x + rng.Range(-0.1f, 0.1f), radius, z + rng.Range(-0.1f, 0.1f)), radius));
        Steps(host.Engine, 1);
        // Confirms the spacing: with no pairs, only the boxes can have moved a body.
        Assert.Equal(0, host.Engine.Physics.LastPairCount);
        int touching = 0;

        foreach (var body in bodies)
            foreach (var box in boxes)
            {
                var p = body.Position;
                // The box point nearest to the body's centre. For a centre inside the box it is
                // the centre itself, so the distance is 0 and the check fails.
                var closest = Vector3.Clamp(p, box.WorldCenter - box.WorldHalfExtents, box.WorldCenter + box.WorldHalfExtents);
                float d = Vector3.Distance(p, closest);
                Assert.True(d >= radius - 1e-3f, $"body at {p} is {radius - d} deep in the box at {box.WorldCenter}");
                if (d < radius + 1e-3f) touching++;
            }
        Assert.True(touching > 10, $"only {touching} bodies met a box: the case tests nothing");
    }

    [Fact]
    public void A_body_whose_position_is_not_a_number_does_not_stop_the_others()
    {
        using var host = new TestHost();
        var broken = Body(host.Engine, new Vector3(float.NaN, 0.5f, 0));
        var a = Body(host.Engine, new Vector3(0, 0.5f, 0));
        var b = Body(host.Engine, new Vector3(0.5f, 0.5f, 0));
        Steps(host.Engine, 1);
        // The NaN body comes first in the list, yet the overlapping pair behind it is still
        // separated to the full distance of 1.
        Assert.Equal(1f, b.Position.X - a.Position.X, 4);
        // The broken position is left as it is, not reset.
        Assert.True(float.IsNaN(broken.Position.X));
    }

    [Fact]
    public void A_body_driven_into_a_box_stops_at_its_face()
    {
        using var host = new TestHost();
        Box(host.Engine, new Vector3(5, 1, 0), new Vector3(2, 2, 4));
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0), gravity: true);
        for (int i = 0; i < 300; i++)
        {
            // The push goes on after contact. If the face did not cancel the speed, 300 pushes
            // would add up to 150, or 3 units a step, enough to jump through the box.
            body.AddForce(new Vector3(0.5f, 0, 0), ForceMode.VelocityChange);
            host.Engine.Step(Step);
        }
        // The near face is at 5 - 1 = 4, less the radius of 0.5.
        Assert.Equal(3.5f, body.Position.X, 3);
    }

    [Fact]
    public void Frozen_tilt_turns_a_spinning_body_about_the_vertical_only()
    {
        using var host = new TestHost();
        var body = Body(host.Engine, new Vector3(0, 0.5f, 0));
        // Without this the spin would slow down and the angle after one second would not be exact.
        body.AngularDrag = 0f;
        body.AngularVelocity = new Vector3(3, MathF.PI / 2, 2);
        // 50 steps are one second, so the yaw of π/2 per second makes a quarter turn and forward
        // ends on +x. The spin about x and z must have no effect while tilt is frozen, as it is by
        // default.
        Steps(host.Engine, 50);
        var forward = body.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.X, 3);

        body.FreezeTilt = false;
        // Relies on the turn above: with forward along x, spinning about z lifts or lowers it. 0.4
        // rad gives a height of about 0.39.
        body.AngularVelocity = new Vector3(0, 0, 2);
        Steps(host.Engine, 10);
        Assert.True(MathF.Abs(body.Transform.Forward.Y) > 0.1f);
    }

    [Fact]
    public void Position_and_rotation_written_on_the_body_are_the_objects_transform()
    {
        using var host = new TestHost();
        var body = Body(host.Engine, Vector3.Zero);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        body.Position = new Vector3(3, 1, 2);
        body.Rotation = turn;
        Assert.Equal(new Vector3(3, 1, 2), body.SceneObject.Transform.Position);
        Assert.Equal(turn, body.SceneObject.Transform.Rotation);
    }

    [Fact]
    public void A_collider_added_before_its_body_still_shapes_it()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("late body");
        // The usual order is reversed: the collider exists before there is a body to attach to, so
        // the body has to pick it up when it is added.
        obj.AddComponent<SphereCollider>().Radius = 2f;
        var body = obj.AddComponent<Rigidbody>();
        Steps(host.Engine, 100);
        // Rests one radius above the ground, which shows that the collider's 2 is used.
        Assert.Equal(2f, body.Position.Y, 4);
    }

    [Fact]
    public void The_same_crowd_gives_bit_identical_results()
    {
        // Builds a new host and a new generator with the same seed on each call, so two runs share
        // no state and draw the same numbers in the same order.
        static Vector3[] Run()
        {
            using var host = new TestHost();
            var engine = host.Engine;
            engine.Physics.Walls = (new Vector2(-8, -8), new Vector2(8, 8));
            Box(engine, new Vector3(2, 1, 2), new Vector3(2, 2, 3));
            var rng = new GameRandom(7);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 300; i++)
            {
                var b = Body(engine, new Vector3(rng.Range(-8f, 8f), 0.5f, rng.Range(-8f, 8f)), rng.Range(0.3f, 0.6f), rng.Range(0.5f, 2f), gravity: true);
                b.Drag = 1f;
                b.Velocity = new Vector3(rng.Range(-2f, 2f), 0, rng.Range(-2f, 2f));
                bodies.Add(b);
            }
            for (int i = 0; i < 200; i++) engine.Step(Step);
            var result = new Vector3[bodies.Count];
            for (int i = 0; i < bodies.Count; i++) result[i] = bodies[i].Position;
            return result;
        }
        // Compares without tolerance, so any dependence on leftover state or on an unstable order
        // of pairs shows up after 200 steps of contacts.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_packed_crowd_spreads_out_until_no_sphere_sinks_deep_into_another()
    {
        using var host = new TestHost();
        var engine = host.Engine;
        engine.Physics.Walls = (new Vector2(-15, -15), new Vector2(15, 15));
        var rng = new GameRandom(3);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 400; i++)
        {
            // 400 circles of radius 0.4 cover about 201 square units but start on 100, so overlap
            // is certain; the walls enclose 900, room enough to spread.
            var b = Body(engine, new Vector3(rng.Range(-5f, 5f), 0.4f, rng.Range(-5f, 5f)), 0.4f, gravity: true);
            b.Drag = 5f;
            bodies.Add(b);
        }
        // Checks the starting condition, since a crowd without deep overlaps would make the final
        // check pass for nothing.
        Assert.True(DeepestOverlap(bodies) > 0.5f);
        Steps(engine, 300);
        float deepest = DeepestOverlap(bodies);
        // A tenth of a sphere's diameter: contacts in a crowd may stay slightly pressed together.
        Assert.True(deepest < 0.08f, $"deepest overlap {deepest}");
    }

    /// <summary>
    /// Compares all pairs. The 0.8 is twice the radius of 0.4, so this fits only a crowd of that
    /// size; the result is 0 when no two spheres overlap.
    /// </summary>
    private static float DeepestOverlap(List<Rigidbody> bodies)
    {
        float deepest = 0f;
        for (int i = 0; i < bodies.Count; i++)
            for (int j = i + 1; j < bodies.Count; j++)
                deepest = MathF.Max(deepest, 0.8f - Vector3.Distance(bodies[i].Position, bodies[j].Position));
        return deepest;
    }

    public static TheoryData<int, int, float, float, float> PairSets => new()
    {
        // seed, count, area half-width, min radius, max radius
        { 1, 200, 10f, 0.5f, 0.5f },
        { 2, 500, 15f, 0.2f, 0.8f },
        { 3, 300, 4f, 0.3f, 0.3f },      // packed: many pairs per sphere
        { 4, 150, 50f, 0.1f, 3f },       // sparse, very mixed sizes
        { 5, 2, 1f, 0.5f, 0.5f },
        { 6, 400, 1000f, 0.5f, 0.5f },   // far apart: cells hash onto shared buckets
    };

    /// <summary>
    /// Works on SpatialHash directly, without an engine, and compares its pairs with those found by
    /// testing each sphere against each other one.
    /// </summary>
    [Theory]
    [MemberData(nameof(PairSets))]
    public void The_spatial_hash_finds_exactly_the_overlapping_pairs(int seed, int count, float half, float minRadius, float maxRadius)
    {
        var rng = new GameRandom(seed);
        var centres = new Vector3[count];
        var radii = new float[count];
        for (int i = 0; i < count; i++)
        {
            centres[i] = new Vector3(rng.Range(-half, half), rng.Range(0f, 1.5f), rng.Range(-half, half));
            radii[i] = rng.Range(minRadius, maxRadius);
        }
        // A few giants, a few coincident centres.
        if (count > 10)
        {
            // In the area of half-width 10 this gives a radius of 4 beside the usual 0.5, so one
            // sphere reaches across many cells.
            radii[3] = half * 0.4f;
            radii[7] = half * 0.2f;
            // A distance of zero must still be reported, and only once.
            centres[9] = centres[8];
        }

        var hash = new SpatialHash();
        hash.FindPairs(centres, radii);
        var found = new HashSet<(int, int)>();
        foreach (var p in hash.Pairs)
        {
            // The smaller index comes first, so a pair has a single form and the set below can
            // spot a repeat.
            Assert.True(p.A < p.B);
            Assert.True(found.Add((p.A, p.B)), $"pair {p.A}-{p.B} reported twice");
        }

        var expected = new HashSet<(int, int)>();
        for (int i = 0; i < count; i++)
            for (int j = i + 1; j < count; j++)
            {
                float r = radii[i] + radii[j];
                // Strictly less: spheres that only touch are not a pair.
                if (Vector3.DistanceSquared(centres[i], centres[j]) < r * r) expected.Add((i, j));
            }
        Assert.Equal(expected.Count, found.Count);
        // Being a subset with an equal count means the two sets are the same: nothing missed,
        // nothing extra.
        Assert.Subset(expected, found);
    }
}
