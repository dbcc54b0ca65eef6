using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>One ring of a turned shape: its height, its half-widths across and front to back, and the colour of its corners.</summary>
internal readonly record struct Ring(float Y, float RadiusX, float RadiusZ, Color Paint)
{
    public Ring(float y, float radius, Color paint) : this(y, radius, radius, paint) { }
}

/// <summary>
/// Turned shapes: rings from the bottom up joined by bands of quads, with smooth normals worked
/// out from the neighbouring corners. A ring of radius 0 is a pole; two rings at the same height
/// with different paint make a sharp colour edge at no cost in triangles.
/// </summary>
internal static class Lathe
{
    public static void Add(MeshBuilder b, ReadOnlySpan<Ring> rings, int sides, Vector3 centre, float turn = 0f,
        bool capBottom = false, bool capTop = false)
    {
        int n = rings.Length;
        var p = new Vector3[n, sides];
        for (int r = 0; r < n; r++)
            for (int k = 0; k < sides; k++)
            {
                float a = turn + k * MathF.Tau / sides;
                p[r, k] = centre + new Vector3(MathF.Cos(a) * rings[r].RadiusX, rings[r].Y, MathF.Sin(a) * rings[r].RadiusZ);
            }
        var normals = new Vector3[n, sides];
        for (int r = 0; r < n; r++)
            for (int k = 0; k < sides; k++) normals[r, k] = Normal(rings, p, r, k, sides, centre);

        for (int r = 0; r + 1 < n; r++)
        {
            if (MathF.Abs(rings[r + 1].Y - rings[r].Y) < 1e-6f && rings[r].RadiusX == rings[r + 1].RadiusX) continue;
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                Corner(b, p, normals, rings, r, k, r + 1, k1, r, k1);
                Corner(b, p, normals, rings, r, k, r + 1, k, r + 1, k1);
            }
        }
        if (capBottom) Cap(b, rings[0], p, 0, sides, centre, up: false);
        if (capTop) Cap(b, rings[n - 1], p, n - 1, sides, centre, up: true);
    }

    private static void Corner(MeshBuilder b, Vector3[,] p, Vector3[,] normals, ReadOnlySpan<Ring> rings,
        int r0, int k0, int r1, int k1, int r2, int k2)
    {
        var a = p[r0, k0];
        var c = p[r1, k1];
        var d = p[r2, k2];
        // A corner of a pole ring stands on the others: no area, nothing to draw.
        if (Vector3.Cross(c - a, d - a).LengthSquared() < 1e-12f) return;
        b.Triangle(a, c, d, normals[r0, k0], normals[r1, k1], normals[r2, k2],
            rings[r0].Paint, rings[r1].Paint, rings[r2].Paint);
    }

    private static Vector3 Normal(ReadOnlySpan<Ring> rings, Vector3[,] p, int r, int k, int sides, Vector3 centre)
    {
        int n = rings.Length;
        var axis = centre + new Vector3(0, rings[r].Y, 0);
        if (rings[r].RadiusX < 1e-6f && rings[r].RadiusZ < 1e-6f)
        {
            // A pole points along the axis, away from the rest of the shape.
            int other = r > 0 ? r - 1 : Math.Min(1, n - 1);
            return rings[other].Y < rings[r].Y ? Vector3.UnitY : -Vector3.UnitY;
        }
        // Across the ring, and along the profile (the next distinct rings down and up).
        var around = p[r, (k + 1) % sides] - p[r, (k + sides - 1) % sides];
        int lo = r, hi = r;
        while (lo > 0 && Same(rings[lo - 1], rings[r])) lo--;
        while (hi < n - 1 && Same(rings[hi + 1], rings[r])) hi++;
        var down = lo > 0 ? p[lo - 1, k] : p[r, k];
        var up = hi < n - 1 ? p[hi + 1, k] : p[r, k];
        var along = up - down;
        if (along.LengthSquared() < 1e-12f) along = Vector3.UnitY;
        var normal = Vector3.Normalize(Vector3.Cross(around, along));
        var outward = p[r, k] - axis;
        return Vector3.Dot(normal, outward) < 0 ? -normal : normal;
    }

    private static bool Same(Ring a, Ring b) => MathF.Abs(a.Y - b.Y) < 1e-6f && a.RadiusX == b.RadiusX && a.RadiusZ == b.RadiusZ;

    /// <summary>A flat cap fanned from the ring's first corner: two triangles fewer than from a centre.</summary>
    private static void Cap(MeshBuilder b, Ring ring, Vector3[,] p, int r, int sides, Vector3 centre, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var first = p[r, 0];
        for (int k = 1; k + 1 < sides; k++)
        {
            var p0 = p[r, k];
            var p1 = p[r, k + 1];
            if (up) b.Triangle(first, p1, p0, n, n, n, ring.Paint, ring.Paint, ring.Paint);
            else b.Triangle(first, p0, p1, n, n, n, ring.Paint, ring.Paint, ring.Paint);
        }
    }
}

/// <summary>
/// Corner colours. A corner's alpha says how much of the instance's own colour it takes: opaque
/// white is the instance colour as it is, a grey a darker shade of it, and a clear colour is that
/// colour whatever the instance (skin, wood, steel, stone).
/// </summary>
internal static class Paint
{
    public static readonly Color Team = Color.White;

    /// <summary>The instance colour darkened (below 1) or lightened (above 1, up to 1 + the rest to white).</summary>
    public static Color Tint(float k)
    {
        byte v = (byte)Math.Clamp(MathF.Round(k * 255f), 0f, 255f);
        return new Color(v, v, v, (byte)255);
    }

    /// <summary>A colour of the mesh's own.</summary>
    public static Color Own(float r, float g, float b) => new(
        (byte)Math.Clamp(MathF.Round(r * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(g * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(b * 255f), 0f, 255f),
        (byte)0);

    public static Color Own(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)0);
}
