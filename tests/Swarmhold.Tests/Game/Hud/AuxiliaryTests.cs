/*
 * Checks two small components on a bare TestHost: the free-look camera, driven by virtual mouse
 * and movement axes, and the updater that redraws a physics material's friction. Both depend on
 * frame counts, so the tests run exact numbers of frames and compare state afterwards.
 */
using Swarmhold.Game.Hud;
using Swarmhold.Tests.Support;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Game.Hud;

public sealed class AuxiliaryTests
{
    /// <summary>
    /// Mouse up gives negative pitch, hence the opposite signs of input and limit.
    /// </summary>
    [Theory]
    [InlineData(1f, -45f)]
    [InlineData(-1f, 45f)]
    public void Free_look_pitch_stops_at_its_limits_and_never_rolls(float mouseY, float limit)
    {
        using var host = new TestHost();
        var flow = host.Engine.CreateObject("Camera").AddComponent<CameraFlow>();
        host.Engine.Input.SetVirtualAxis(InputState.MouseY, mouseY);
        // Turning sideways as well matters: yaw combined with pitch is where an unwanted roll
        // could appear.
        host.Engine.Input.SetVirtualAxis(InputState.MouseX, 0.5f);

        host.RunFrames(60);

        Assert.Equal(limit, flow._rotationX);
        var euler = flow.Transform.LocalEulerAngles;
        // Euler angles may come back as 315 instead of -45, so values above 180 are shifted down
        // by 360 before comparing.
        Assert.Equal(limit, QuatMath.Wrap360(euler.X) > 180 ? QuatMath.Wrap360(euler.X) - 360 : euler.X, 2);
        // Shifting by 180 makes a roll just below 360 count as near zero: 359.9999 becomes
        // 179.9999, which is 0.0001 away.
        Assert.Equal(0f, MathF.Abs(QuatMath.Wrap360(euler.Z + 180f) - 180f), 3);
    }

    [Fact]
    public void Free_look_moves_a_fixed_step_per_frame_whatever_the_frame_length()
    {
        using var host = new TestHost();
        var flow = host.Engine.CreateObject("Camera").AddComponent<CameraFlow>();
        host.Engine.Input.SetVirtualAxis(InputState.Vertical, 1f);

        host.RunFrames(10, 1f / 30f);
        host.RunFrames(10, 1f / 120f);

        // Twenty steps of 0.025 make 0.5; movement scaled by frame time would make the first ten
        // steps four times as long as the last ten.
        Assert.Equal(20 * 0.025f, flow.Transform.Position.Z, 4);
    }

    [Fact]
    public void Friction_is_redrawn_every_thirtieth_frame_and_left_alone_between()
    {
        // A fixed seed makes the draws repeatable, so the inequality checks below cannot fail by
        // chance from run to run.
        using var host = new TestHost(seed: 7);
        var material = new PhysicsMaterial { DynamicFriction = 0.6f, StaticFriction = 0.6f };
        host.Engine.CreateObject("Floor").AddComponent<PhysicsMaterialUpdater>()._physicsMaterial = material;

        // The first frame is frame 0, a multiple of 30 too.
        host.RunFrames(1);
        var draws = new List<(float Dynamic, float Static)>();
        for (int frame = 1; frame <= 90; frame++)
        {
            var before = (material.DynamicFriction, material.StaticFriction);
            host.RunFrames(1);
            var after = (material.DynamicFriction, material.StaticFriction);
            if (frame % 30 == 0) draws.Add(after);
            else Assert.Equal(before, after);
        }

        // Frames 30, 60 and 90.
        Assert.Equal(3, draws.Count);
        foreach (var (dynamicFriction, staticFriction) in draws)
        {
            Assert.InRange(dynamicFriction, 0f, 0.01f);
            Assert.InRange(staticFriction, 0f, 0.01f);
            // The two frictions are drawn separately, not copied from one value.
            Assert.NotEqual(dynamicFriction, staticFriction);
        }
        Assert.NotEqual(draws[0], draws[1]);
    }
}
