/*
 * Drives one rigid body in a bare engine and checks where the physics walls leave it. Walls are
 * set before the body exists, and gravity is off so that motion stays in the XZ plane.
 */
using Swarmhold.Tests.Support;
using Vec2 = System.Numerics.Vector2;
using Vec3 = System.Numerics.Vector3;

namespace Swarmhold.Tests.Platform;

public class PhysicsWallsTests
{
    [Theory]
    [InlineData(1f, 0f, 9.5f, 0f)]
    [InlineData(-1f, 0f, -9.5f, 0f)]
    [InlineData(0f, 1f, 0f, 9.5f)]
    [InlineData(0f, -1f, 0f, -9.5f)]
    public void A_body_driven_at_a_wall_stops_at_its_collider_edge_and_loses_the_outward_speed(float dx, float dz, float x, float z)
    {
        using var host = new TestHost();
        var engine = host.Engine;
        engine.Physics.Walls = (new Vec2(-10, -10), new Vec2(10, 10));
        var obj = engine.CreateObject("Body");
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;

        // The wall takes the speed away, so it is set again before each frame; the zero checked
        // below is what the last frame left. A wall at 10 less the radius 0.5 gives 9.5.
        for (int i = 0; i < 120; i++)
        {
            body.Velocity = new Vec3(dx, 0, dz) * 20f;
            host.RunFrames(1);
        }

        Assert.Equal(new Vec3(x, obj.Transform.Position.Y, z), obj.Transform.Position);
        Assert.Equal(Vec3.Zero, body.Velocity);
    }

    [Fact]
    public void Without_walls_a_body_goes_where_it_is_driven()
    {
        using var host = new TestHost();
        var obj = host.Engine.CreateObject("Body");
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vec3(30, 0, 0);

        host.RunSeconds(1f);

        // One second at 30 should cover about 30 units; 25 leaves some slack.
        Assert.True(obj.Transform.Position.X > 25f);
    }
}
