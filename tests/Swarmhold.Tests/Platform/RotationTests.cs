/*
 * Checks QuatMath's Euler conversion, look rotation and Lerp. Angles are in degrees, +Z is forward
 * and +Y is up. Rotations are mostly compared through the angle between them, or by where they
 * take an axis, because different quaternions or Euler triples can describe the same turn. The
 * checks on the Euler shortcut compare raw bits instead.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

public class RotationTests
{
    /// <summary>
    /// A NaN in the result fails too, because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> ForwardCases()
    {
        // The sine is 0.5 and the cosine about 0.866, so a pitch of +30° tips forward downward, to
        // (0, -0.5, 0.866).
        float s30 = MathF.Sin(30 * QuatMath.Deg2Rad), c30 = MathF.Cos(30 * QuatMath.Deg2Rad);
        // Trace (0, 90, 90) on X: the roll takes X to Y and the yaw about Y leaves it there. With
        // the yaw first, X would go to -Z and the roll would leave it there, so the row tells the
        // two orders apart.
        return new()
        {
            { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
            { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
            { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
            { new(30, 0, 0), Vector3.UnitZ, new(0, -s30, c30) },
            { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
            { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
            { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
            // z first, then x, then y: the roll is applied before the pitch and the yaw
            { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
            { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
            { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        };
    }

    [Theory]
    [MemberData(nameof(ForwardCases))]
    public void Euler_angles_turn_axes_like_the_scene_expects(Vector3 euler, Vector3 axis, Vector3 expected) =>
        Near(expected, Vector3.Transform(axis, QuatMath.FromEuler(euler)));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 0)]
    [InlineData(330, 135, 200)]
    [InlineData(80, 10, 350)]
    [InlineData(275, 90, 45)]
    public void Euler_angles_come_back_as_they_went_in(float x, float y, float z)
    {
        var back = QuatMath.ToEuler(QuatMath.FromEuler(x, y, z));
        // Compares the rotations first, which holds whichever triple ToEuler picks.
        Assert.True(QuatMath.Angle(QuatMath.FromEuler(x, y, z), QuatMath.FromEuler(back)) < 0.05f);
        // With a pitch between 90 and 270 the same rotation also has a triple with a pitch outside
        // that range, so the angles themselves are compared only where they are expected back
        // unchanged.
        if (x is < 90 or > 270) Near(new Vector3(x, y, z), back, 0.02f);
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -45, 0, 0, 315, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var back = QuatMath.ToEuler(QuatMath.FromEuler(x, y, z));
        foreach (var (expected, actual) in new[] { (ex, back.X), (ey, back.Y), (ez, back.Z) })
        {
            // Both ends are allowed, since rounding can put a zero angle just below 360.
            // AngleApart then treats the two as neighbours.
            Assert.InRange(actual, 0f, 360f);
            Assert.True(AngleApart(expected, actual) < 0.02f, $"expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// Shortest distance around the circle. For 0 and 359.99 the sum is -359.99 + 540 = 180.01, and
    /// taking off 180 leaves 0.01. The 540 keeps the value positive before the second remainder, as
    /// % in C# keeps the sign.
    /// </summary>
    private static float AngleApart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Fact]
    public void Straight_up_or_down_keeps_the_whole_rotation_in_the_angles()
    {
        // At a pitch of 90° yaw and roll turn about the same line, so 30 and 20 cannot be told
        // apart afterwards. Only the whole rotation is compared.
        var q = QuatMath.FromEuler(90, 30, 20);
        var back = QuatMath.ToEuler(q);
        Assert.True(QuatMath.Angle(q, QuatMath.FromEuler(back)) < 0.1f);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(3, 0, 4)]
    [InlineData(1, 1, 1)]
    [InlineData(-2, -5, 0.5f)]
    public void A_look_rotation_points_forward_along_the_direction_and_keeps_up_upward(float x, float y, float z)
    {
        var dir = new Vector3(x, y, z);
        var q = QuatMath.LookRotation(dir);
        // The directions need not have unit length: (3, 0, 4) has length 5 and must give (0.6, 0,
        // 0.8).
        Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(up.Y > 0, $"up {up}");
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 1e-4f); // no roll
    }

    [Theory]
    [InlineData(0)]
    [InlineData(37)]
    [InlineData(90)]
    [InlineData(200)]
    [InlineData(359)]
    public void A_look_along_a_yawed_forward_gives_that_yaw_back(float yaw)
    {
        var yawed = QuatMath.FromEuler(0, yaw, 0);
        // Builds the direction from a known yaw, so the look rotation can be checked against that
        // yaw and not only against a direction.
        var looked = QuatMath.LookRotation(Vector3.Transform(Vector3.UnitZ, yawed), Vector3.UnitY);
        Assert.True(QuatMath.Angle(yawed, looked) < 0.01f);
        Assert.Equal(yaw, QuatMath.ToEuler(looked).Y, 0.01f);
    }

    [Fact]
    public void Look_rotation_edge_cases_do_not_break()
    {
        // A zero vector has no direction to look along, and identity is the agreed answer.
        Assert.Equal(Quaternion.Identity, QuatMath.LookRotation(Vector3.Zero));
        // Here forward is parallel to up, so their cross product is zero and gives no sideways
        // axis; normalising it would produce NaN.
        var up = QuatMath.LookRotation(Vector3.UnitY, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.False(float.IsNaN(up.W));
    }

    [Fact]
    public void Lerp_is_normalised_clamped_and_takes_the_short_way()
    {
        var a = QuatMath.FromEuler(0, 10, 0);
        var b = QuatMath.FromEuler(0, 350, 0);
        // 10° and 350° lie 20° apart through zero, so the middle is identity. The long way round
        // would give 180°.
        var mid = QuatMath.Lerp(a, -b, 0.5f); // -b is the same rotation
        Assert.Equal(1f, mid.Length(), 1e-5f);
        Assert.True(QuatMath.Angle(Quaternion.Identity, mid) < 0.01f);
        // A factor below 0 counts as 0 and must return the start exactly, while one above 1 counts
        // as 1 and lands on the end.
        Assert.Equal(a, QuatMath.Lerp(a, b, -3f));
        Assert.Equal(a, QuatMath.Lerp(a, b, 0f)); // a frame without time leaves the rotation exactly as it was
        Assert.True(QuatMath.Angle(b, QuatMath.Lerp(a, b, 5f)) < 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NegativeZero, 0f, 1e-30f)]
    [InlineData(1e-30f, float.NegativeZero, -1e-30f)]
    [InlineData(-150f, 0f, -0.5f)]
    [InlineData(-35f, 0f, 0f)]
    [InlineData(12.5f, float.NegativeZero, 0.25f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(10f, 20f, 30f)]
    public void Euler_angles_give_the_very_bits_of_the_three_axis_turns_composed(float x, float y, float z)
    {
        // The shortcut for turns of +0° must not move a single bit, signed zeros included.
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * QuatMath.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * QuatMath.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * QuatMath.Deg2Rad);
        // In System.Numerics the right-hand factor of a product is applied first, so this turns
        // about z, then x, then y.
        var expected = qy * qx * qz;

        var actual = QuatMath.FromEuler(x, y, z);

        Assert.Equal(Bits(expected), Bits(actual));
    }

    /// <summary>
    /// Float equality treats +0 and -0 as equal. Comparing the bits as integers tells them apart.
    /// </summary>
    private static int[] Bits(Quaternion q) =>
        [BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W)];
}
