using System.Numerics;

namespace Swarmhold.Platform.Maths;

/// <summary>
/// Rotation helpers that System.Numerics lacks. Euler angles are degrees, applied z first,
/// then x, then y (yaw last); forward is +z, up is +y, right is +x.
/// </summary>
public static class QuatMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        // A turn about x alone (most bones): the two identity products only ever turn a zero part
        // into +0, so that is written directly. Checked against the products for every float.
        if (BitConverter.SingleToInt32Bits(y) == 0 && BitConverter.SingleToInt32Bits(z) == 0 && float.IsFinite(x))
        {
            if (BitConverter.SingleToInt32Bits(x) == 0) return Quaternion.Identity;
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
            return new Quaternion(q.X == 0f ? 0f : q.X, 0f, 0f, q.W);
        }
        var qx = AboutAxis(Vector3.UnitX, x);
        var qy = AboutAxis(Vector3.UnitY, y);
        var qz = AboutAxis(Vector3.UnitZ, z);
        return qy * qx * qz;
    }

    /// <summary>
    /// A turn about a unit axis. A turn of exactly +0° is the identity bit for bit (sine +0,
    /// cosine 1), so it skips the trigonometry: posed bones mostly turn about one axis only.
    /// </summary>
    private static Quaternion AboutAxis(Vector3 axis, float degrees) =>
        BitConverter.SingleToInt32Bits(degrees) == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, degrees * Deg2Rad);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries of R = Ry * Rx * Rz (column-vector form).
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        float m12 = 2 * (yz - wx); // row 1 (y), column 2 (z)
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2 * (xz + wy), 1 - 2 * (xx + yy));
            z = MathF.Atan2(2 * (xy + wz), 1 - 2 * (xx + zz));
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2 * (xz - wy), 1 - 2 * (yy + zz));
            z = 0;
        }
        return new Vector3(Wrap360(x * Rad2Deg), Wrap360(y * Rad2Deg), Wrap360(z * Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 360f) d -= 360f;
        return d;
    }

    /// <summary>
    /// The rotation that turns +z onto <paramref name="forward"/> while keeping +y as close to
    /// <paramref name="up"/> as possible. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float len = forward.Length();
        if (len < 1e-9f) return Quaternion.Identity;
        var z = forward / len;
        var x = Vector3.Cross(up, z);
        float xl = x.Length();
        if (xl < 1e-9f)
        {
            // Forward parallel to up: pick any perpendicular right axis.
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
            xl = x.Length();
        }
        x /= xl;
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Normalised linear interpolation with the parameter clamped to [0, 1], along the short arc.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        // The ends come back untouched: renormalising would nudge a resting rotation every frame.
        if (!(t > 0f)) return a;
        if (t >= 1f) return b;
        if (Quaternion.Dot(a, b) < 0) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        return Quaternion.Normalize(q);
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(d) * Rad2Deg;
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Equal bit for bit (so +0 and -0 differ, and a NaN equals the same NaN): for caches of pure results.</summary>
    public static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
