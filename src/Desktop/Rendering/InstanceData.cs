using System.Numerics;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Rendering;

namespace Swarmhold.Desktop.Rendering;

/// <summary>
/// Builds the per-instance matrix the shaders read. The scene is left-handed and raylib is
/// right-handed, so every world matrix is followed by a z mirror. The matrix's projective row
/// is always (0, 0, 0, 1) for our objects, so it carries the instance's colour instead; the
/// shaders restore it.
/// </summary>
internal static class InstanceData
{
    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>World matrix in the scene's row-vector form: scale, then rotation, then translation.</summary>
    public static Matrix4x4 World(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        // The same as scale × rotation × translation, without two full matrix products per instance.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.M41 = position.X; m.M42 = position.Y; m.M43 = position.Z;
        return m;
    }

    /// <summary>
    /// A lit instance: each colour channel holds the base colour in whole 255ths plus the
    /// emission in the fraction; the fourth value is alpha.
    /// </summary>
    public static Matrix4x4 Lit(in Matrix4x4 world, ColorRgba color, ColorRgba emission) =>
        Pack(world, new Vector4(
            PackChannel(color.R, emission.R),
            PackChannel(color.G, emission.G),
            PackChannel(color.B, emission.B),
            Math.Clamp(color.A, 0f, 1f)));

    /// <summary>Flat shapes (cut out by the shader) for ground sprites, shadows and particles.</summary>
    public static Matrix4x4 Flat(in Matrix4x4 world, ColorRgba color, FlatCut cut, float inner) =>
        Pack(world, new Vector4(
            PackChannel(color.R, inner),
            PackChannel(color.G, (int)cut * 0.25f),
            PackChannel(color.B, 0f),
            Math.Clamp(color.A, 0f, 1f)));

    /// <summary>A team badge facing the camera: the symbol goes in the blue channel's fraction.</summary>
    public static Matrix4x4 Badge(in Matrix4x4 world, ColorRgba color, TeamSymbol symbol) =>
        Pack(world, new Vector4(
            PackChannel(color.R, 0f),
            PackChannel(color.G, (int)FlatCut.Badge * 0.25f),
            PackChannel(color.B, Math.Clamp((int)symbol, 0, 7) / 8f),
            Math.Clamp(color.A, 0f, 1f)));

    public static float PackChannel(float whole, float fraction) =>
        MathF.Round(Math.Clamp(whole, 0f, 1f) * 255f) + Math.Clamp(fraction, 0f, 1f) * 0.99f;

    public static (float Whole, float Fraction) UnpackChannel(float packed)
    {
        float w = MathF.Floor(packed);
        return (w / 255f, (packed - w) / 0.99f);
    }

    private static Matrix4x4 Pack(in Matrix4x4 world, Vector4 data)
    {
        // world × MirrorZ negates the third column; the projective column stays (0, 0, 0, 1).
        var mirrored = world;
        mirrored.M13 = -world.M13; mirrored.M23 = -world.M23; mirrored.M33 = -world.M33; mirrored.M43 = -world.M43;
        var m = Matrix4x4.Transpose(mirrored);
        m.M41 = data.X; m.M42 = data.Y; m.M43 = data.Z; m.M44 = data.W;
        return m;
    }
}

/// <summary>How the flat shader cuts the unit square.</summary>
internal enum FlatCut { Square = 0, Disc = 1, SoftDisc = 2, Badge = 3 }
