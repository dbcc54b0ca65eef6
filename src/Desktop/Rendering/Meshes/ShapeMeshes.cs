/*
 * Builds low-poly solids and flat ground shapes as triangles, each in a fresh MeshBuilder. The
 * round solids are put together from a sphere band, a tapering side and a flat cap, all stepping
 * round the y axis with Circle; box, ring and quad place their corners directly. Corners go in
 * counter-clockwise seen from outside, the order MeshBuilder expects before it reverses them for
 * raylib. Calls share no state, and Paint stays white here, so Upload gives these meshes no colour
 * array.
 */
using System.Numerics;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>
/// Low-poly unit shapes, centred on the object's origin: box 1×1×1; sphere of diameter 1;
/// cylinder and capsule of diameter 1 and height 2; cone of diameter 1 and height 1 (apex up);
/// disc and ring of diameter 1 lying on the x–z plane facing up (ring inner diameter 0.8).
/// Kept around 100–150 triangles per figure so software GL keeps up with a full battle.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>
    /// Default for the sphere, capsule, cylinder and cone: one step every 45 degrees. Triangle
    /// counts grow with it; at 8 the sphere has 5 × 8 × 2 − 16 = 64, the 16 being the triangles
    /// skipped at the two poles.
    /// </summary>
    public const int Slices = 8;

    public static MeshBuilder Box()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h, y * h, z * h);
        b.FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // +z
        b.FlatQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // -z
        b.FlatQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // +x
        b.FlatQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // -x
        b.FlatQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));     // +y
        b.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // -y
        return b;
    }

    public static MeshBuilder Sphere(int rings = 5, int slices = Slices)
    {
        var b = new MeshBuilder();
        AddSphereBand(b, 0.5f, Vector3.Zero, 0f, MathF.PI, rings, slices);
        return b;
    }

    public static MeshBuilder Capsule(int capRings = 2, int slices = Slices)
    {
        var b = new MeshBuilder();
        const float r = 0.5f;
        // Cap centres at ±0.5 plus the radius of 0.5 reach ±1, which gives the height of 2. Both
        // bands meet the side at polar angle π/2, where sphere and side normals are horizontal, so
        // the joints show no crease.
        AddSphereBand(b, r, new Vector3(0, 0.5f, 0), 0f, MathF.PI / 2, capRings, slices);
        AddSphereBand(b, r, new Vector3(0, -0.5f, 0), MathF.PI / 2, MathF.PI, capRings, slices);
        AddSide(b, r, r, -0.5f, 0.5f, slices, smooth: true);
        return b;
    }

    public static MeshBuilder Cylinder(int slices = Slices)
    {
        var b = new MeshBuilder();
        AddSide(b, 0.5f, 0.5f, -1f, 1f, slices, smooth: true);
        // The cap repeats the rim positions with a vertical normal, so MeshBuilder keeps them
        // apart from the side's corners and the edge stays hard in the light.
        AddCap(b, 0.5f, 1f, up: true, slices);
        AddCap(b, 0.5f, -1f, up: false, slices);
        return b;
    }

    public static MeshBuilder Cone(int slices = Slices)
    {
        var b = new MeshBuilder();
        AddSide(b, 0.5f, 0f, -0.5f, 0.5f, slices, smooth: true);
        AddCap(b, 0.5f, -0.5f, up: false, slices);
        return b;
    }

    public static MeshBuilder Disc(int segments = 16)
    {
        var b = new MeshBuilder();
        AddCap(b, 0.5f, 0f, up: true, segments);
        return b;
    }

    public static MeshBuilder Ring(float innerFraction = 0.8f, int segments = 24)
    {
        var b = new MeshBuilder();
        // With the default fraction the band runs from radius 0.4 to 0.5.
        float ro = 0.5f, ri = 0.5f * innerFraction;
        for (int i = 0; i < segments; i++)
        {
            var (c0, s0) = Circle(i, segments);
            var (c1, s1) = Circle(i + 1, segments);
            var o0 = new Vector3(c0 * ro, 0, s0 * ro);
            var o1 = new Vector3(c1 * ro, 0, s1 * ro);
            var i0 = new Vector3(c0 * ri, 0, s0 * ri);
            var i1 = new Vector3(c1 * ri, 0, s1 * ri);
            b.Triangle(i0, o1, o0, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            b.Triangle(i0, i1, o1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
        }
        return b;
    }

    /// <summary>A 1×1 square on the x–z plane facing up; the flat shader cuts discs and rings out of it.</summary>
    public static MeshBuilder Quad()
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        Vector3 a = new(-0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), p = new(-0.5f, 0, 0.5f), q = new(0.5f, 0, -0.5f);
        b.Triangle(a, p, c, n, n, n);
        b.Triangle(a, c, q, n, n, n);
        return b;
    }

    private static (float Cos, float Sin) Circle(int i, int n)
    {
        // Angle 0 lies on +x and a quarter turn on +z: i = 2 of 8 gives (0, 1) up to rounding.
        // Callers also pass i = n, which closes the last slice at a full turn.
        float a = i * MathF.Tau / n;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Sphere surface between two polar angles (0 = top), smooth normals.</summary>
    private static void AddSphereBand(MeshBuilder b, float r, Vector3 centre, float from, float to, int rings, int slices)
    {
        for (int ring = 0; ring < rings; ring++)
        {
            float t0 = from + (to - from) * ring / rings;
            float t1 = from + (to - from) * (ring + 1) / rings;
            for (int s = 0; s < slices; s++)
            {
                var (c0, s0) = Circle(s, slices);
                var (c1, s1) = Circle(s + 1, slices);
                // On a unit sphere the normal is also the offset from the centre, so these four
                // serve as normals and, scaled by r, as positions.
                var n00 = Polar(t0, c0, s0); var n01 = Polar(t0, c1, s1);
                var n10 = Polar(t1, c0, s0); var n11 = Polar(t1, c1, s1);
                // Counter-clockwise from outside: around +y the angle grows from +x towards +z.
                if (MathF.Sin(t0) > 1e-4f)
                    b.Triangle(centre + n00 * r, centre + n01 * r, centre + n11 * r, n00, n01, n11);
                // At a pole two of the corners coincide. Triangle, unlike FlatTriangle, does not
                // drop empty triangles, so each half is left out here when its ring has shrunk to
                // a point.
                if (MathF.Sin(t1) > 1e-4f)
                    b.Triangle(centre + n00 * r, centre + n11 * r, centre + n10 * r, n00, n11, n10);
            }
        }
    }

    private static Vector3 Polar(float theta, float cos, float sin) =>
        new(MathF.Sin(theta) * cos, MathF.Cos(theta), MathF.Sin(theta) * sin);

    /// <summary>Side of a cylinder or cone from <paramref name="y0"/> (radius r0) up to y1 (radius r1).</summary>
    private static void AddSide(MeshBuilder b, float r0, float r1, float y0, float y1, int slices, bool smooth)
    {
        // Upward tilt of the normals, so y1 must differ from y0. A cylinder gives 0; the cone
        // gives 0.5 / 1 = 0.5, leaning its normals towards the apex.
        float slope = (r0 - r1) / (y1 - y0);
        for (int s = 0; s < slices; s++)
        {
            var (c0, s0) = Circle(s, slices);
            var (c1, s1) = Circle(s + 1, slices);
            var a = new Vector3(c0 * r0, y0, s0 * r0);
            var bb = new Vector3(c1 * r0, y0, s1 * r0);
            var c = new Vector3(c1 * r1, y1, s1 * r1);
            var d = new Vector3(c0 * r1, y1, s0 * r1);
            var na = Vector3.Normalize(new Vector3(c0, slope, s0));
            var nb = Vector3.Normalize(new Vector3(c1, slope, s1));
            // Both edges take the mean direction, so the slice shades as one flat face.
            if (!smooth) na = nb = Vector3.Normalize(na + nb);
            b.Triangle(a, c, bb, na, nb, nb);
            // With a top radius of 0, c and d are the same apex point and the first triangle
            // already covers the slice.
            if (r1 > 1e-5f) b.Triangle(a, d, c, na, na, nb);
        }
    }

    private static void AddCap(MeshBuilder b, float r, float y, bool up, int slices)
    {
        var centre = new Vector3(0, y, 0);
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        for (int s = 0; s < slices; s++)
        {
            var (c0, s0) = Circle(s, slices);
            var (c1, s1) = Circle(s + 1, slices);
            var p0 = new Vector3(c0 * r, y, s0 * r);
            var p1 = new Vector3(c1 * r, y, s1 * r);
            // The angle grows from +x towards +z, which is clockwise seen from above, so the
            // upward cap takes the rim corners in reverse.
            if (up) b.Triangle(centre, p1, p0, n, n, n);
            else b.Triangle(centre, p0, p1, n, n, n);
        }
    }
}
