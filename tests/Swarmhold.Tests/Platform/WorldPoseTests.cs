/*
 * Compares two ways of getting the same result and demands identical float bits. The hierarchy
 * test builds a three-level chain plus a separate object, applies one change, then checks
 * GetWorldPose and GetWorldBounds against the separate properties. The remaining tests check
 * QuatMath.FromEuler for a turn about x alone, using ThroughProducts as the reference for finite
 * angles and expecting NaN for the others. The SameBits overloads do the comparing, so a tolerance
 * must not be brought in there.
 */
using System.Numerics;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// The one-walk world pose and bounds are used by the visibility pass in place of the property
/// walks: they must give the very same bits, or what the crowd sees (and so does) would drift.
/// </summary>
public class WorldPoseTests
{
    /// <summary>
    /// Compares bit patterns because float equality takes +0 and -0 as the same, while these tests
    /// must tell them apart.
    /// </summary>
    private static void SameBits(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.X), BitConverter.SingleToInt32Bits(actual.X));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Y), BitConverter.SingleToInt32Bits(actual.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.Z), BitConverter.SingleToInt32Bits(actual.Z));
    }

    private static void SameBits(Quaternion expected, Quaternion actual)
    {
        SameBits(new Vector3(expected.X, expected.Y, expected.Z), new Vector3(actual.X, actual.Y, actual.Z));
        Assert.Equal(BitConverter.SingleToInt32Bits(expected.W), BitConverter.SingleToInt32Bits(actual.W));
    }

    /// <summary>
    /// Takes all three parts from one GetWorldPose call and holds each against the property that
    /// yields it alone.
    /// </summary>
    private static void MatchesWalk(Transform t)
    {
        t.GetWorldPose(out var position, out var rotation, out var scale);
        SameBits(t.Position, position);
        SameBits(t.Rotation, rotation);
        SameBits(t.LossyScale, scale);
    }

    /// <summary>
    /// One alteration of the hierarchy per test case. None has no branch in the switch below, so it
    /// checks the chain as built.
    /// </summary>
    public enum Change { None, MoveRoot, TurnMiddle, ScaleRoot, Reparent, ReparentKeepLocal, Unparent }

    [Theory]
    [InlineData(Change.None)]
    [InlineData(Change.MoveRoot)]
    [InlineData(Change.TurnMiddle)]
    [InlineData(Change.ScaleRoot)]
    [InlineData(Change.Reparent)]
    [InlineData(Change.ReparentKeepLocal)]
    [InlineData(Change.Unparent)]
    public void World_pose_and_bounds_equal_the_walked_ones_bit_for_bit(Change change)
    {
        using var host = new TestHost();
        var root = host.Engine.CreateObject("root");
        var middle = host.Engine.CreateObject("middle");
        var leaf = host.Engine.CreateObject("leaf");
        var other = host.Engine.CreateObject("other");
        // Parents are set before the local values, so the numbers below are the final local pose
        // of each object and no reparenting recomputes them.
        middle.Transform.SetParent(root.Transform, worldPositionStays: false);
        leaf.Transform.SetParent(middle.Transform, worldPositionStays: false);
        root.Transform.LocalPosition = new Vector3(3.1f, 0.2f, -7.7f);
        root.Transform.LocalRotation = QuatMath.FromEuler(0f, 37.3f, 0f);
        // Uneven scale above turned children makes the order of the scale and rotation steps
        // matter to the result.
        root.Transform.LocalScale = new Vector3(1.3f, 0.9f, 1.1f);
        middle.Transform.LocalPosition = new Vector3(0f, 0.75f, 0.1f);
        middle.Transform.LocalRotation = QuatMath.FromEuler(-23.9f, 0f, 0f);
        leaf.Transform.LocalPosition = new Vector3(0.36f, 0.6f, -0.02f);
        leaf.Transform.LocalRotation = QuatMath.FromEuler(11f, 5f, -3f);
        leaf.Transform.LocalScale = new Vector3(0.15f, 0.54f, 0.15f);
        other.Transform.LocalPosition = new Vector3(-5f, 1f, 2f);
        other.Transform.LocalRotation = QuatMath.FromEuler(10f, -80f, 0f);
        var renderer = leaf.AddComponent<MeshRenderer>();
        // The centre is off the object's origin, so the world centre depends on the leaf's
        // rotation and scale as well as its position.
        renderer.BoundsCentre = new Vector3(0f, -0.3f, 0.05f);
        renderer.BoundsRadius = 1.4f;

        switch (change)
        {
            case Change.MoveRoot: root.Transform.Position += new Vector3(0.013f, 0f, -0.4f); break;
            case Change.TurnMiddle: middle.Transform.LocalRotation = QuatMath.FromEuler(61f, 0f, 0f); break;
            // The negative x factor mirrors the whole chain, so signs must come through the scale
            // and the bounds radius identically too.
            case Change.ScaleRoot: root.Transform.LocalScale = new Vector3(-2f, 0.5f, 3f); break;
            // Leaves worldPositionStays at its default, whereas the next case passes false and so
            // keeps the local pose under the new parent.
            case Change.Reparent: middle.Transform.SetParent(other.Transform); break;
            case Change.ReparentKeepLocal: middle.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case Change.Unparent: leaf.Transform.SetParent(null); break;
        }

        // All four are checked, since a change to one object also moves those below it: moving the
        // root must reach the leaf.
        foreach (var t in new[] { root.Transform, middle.Transform, leaf.Transform, other.Transform }) MatchesWalk(t);
        renderer.GetWorldBounds(out var centre, out float radius);
        SameBits(renderer.WorldBoundsCentre, centre);
        Assert.Equal(BitConverter.SingleToInt32Bits(renderer.WorldBoundsRadius), BitConverter.SingleToInt32Bits(radius));
    }

    /// <summary>The products a turn about x alone used to go through, identity factors included.</summary>
    private static Quaternion ThroughProducts(float pitch)
    {
        // Tests the bits and not pitch == 0, which would also be true for -0. Only +0 takes the
        // identity; -0 goes through the axis-angle call and keeps its sign up to the products.
        var qx = BitConverter.SingleToInt32Bits(pitch) == 0
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * QuatMath.Deg2Rad);
        // Multiplying by the identity is not idle at bit level: each component is a sum with zero
        // terms, and -0 + 0 gives +0. Dropping a factor could change the sign of a zero.
        return Quaternion.Identity * qx * Quaternion.Identity;
    }

    // Bit patterns, so that +0 and -0 are two cases.
    [Theory]
    [InlineData(0x00000000)] // +0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest positive
    [InlineData(unchecked((int)0x80000001))] // smallest negative
    [InlineData(unchecked((int)0x8DA24260))] // -1e-30
    [InlineData(0x40C00000)] // 6
    [InlineData(unchecked((int)0xC20C0000))] // -35
    [InlineData(unchecked((int)0xC3160000))] // -150
    [InlineData(0x43340000)] // 180
    [InlineData(unchecked((int)0xC3B40000))] // -360
    [InlineData(0x44341000)] // 720.25
    [InlineData(unchecked((int)0xFF7FC99E))] // -3.4e38
    public void A_turn_about_x_alone_is_the_same_bits_as_the_full_products(int pitchBits)
    {
        float pitch = BitConverter.Int32BitsToSingle(pitchBits);
        SameBits(ThroughProducts(pitch), QuatMath.FromEuler(pitch, 0f, 0f));
    }

    [Fact]
    public void A_turn_about_x_alone_matches_the_products_over_a_sweep()
    {
        // The fixed seed gives the same angles on each run, so a failure can be repeated.
        var random = new Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            // Every sign and exponent, finite ones only (others take the general path).
            float pitch = BitConverter.Int32BitsToSingle(random.Next(int.MinValue, int.MaxValue));
            // Skips patterns whose exponent bits are all ones, which are the infinities and NaNs:
            // about 1 in 256, or some 780 of the 200,000.
            if (!float.IsFinite(pitch)) continue;
            SameBits(ThroughProducts(pitch), QuatMath.FromEuler(pitch, 0f, 0f));
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_turn_by_no_number_still_gives_no_number(float pitch)
    {
        var q = QuatMath.FromEuler(pitch, 0f, 0f);
        // The sine and cosine of such an angle are NaN, and in a turn about x they land in X and
        // W.
        Assert.True(float.IsNaN(q.X) && float.IsNaN(q.W));
    }
}
