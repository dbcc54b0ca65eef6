using System.Numerics;
using Raylib_cs;

namespace Swarmhold.Desktop.Rendering.Meshes;

/// <summary>
/// Obstacles and team buildings, each filling the unit box of its object (centred on it).
/// Stone and wood are the meshes' own colours or shades of the instance colour; roofs and cloth
/// take the team colour.
/// </summary>
internal static class PropMeshes
{
    private static readonly Color Moss = Paint.Own(0x6E8F4A);
    private static readonly Color Plank = Paint.Own(0xB07A45);
    private static readonly Color PlankDark = Paint.Own(0x6E4525);
    private static readonly Color Stone = Paint.Own(0xC9C0B2);
    private static readonly Color StoneDark = Paint.Own(0x8E8477);
    private static readonly Color Door = Paint.Own(0x4A3020);
    private static readonly Color Window = Paint.Own(0x27262E);

    /// <summary>A faceted boulder: a squashed ball with each corner pushed in or out a little.</summary>
    public static MeshBuilder Rock(int seed = 7, int sides = 7, int rings = 4)
    {
        var b = new MeshBuilder();
        AddRock(b, Matrix4x4.Identity, seed, sides, rings, mossy: true);
        return b;
    }

    /// <summary>A boulder into <paramref name="b"/>, its unit box moved by <paramref name="m"/>.</summary>
    public static void AddRock(MeshBuilder b, Matrix4x4 m, int seed, int sides, int rings, bool mossy, Color? paint = null)
    {
        var p = new Vector3[rings + 1, sides];
        for (int r = 0; r <= rings; r++)
        {
            // Wide where it meets the ground, rounded over the top to a point.
            float t = r / (float)rings;
            float rad = r == rings ? 0f : 0.5f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(t, 1.6f))) * (r == 0 ? 0.92f : 1f);
            float y = -0.5f + t;
            for (int k = 0; k < sides; k++)
            {
                float a = (k + (r % 2) * 0.5f) * MathF.Tau / sides;
                float jitter = 0.82f + 0.3f * Hash01(seed, r * 31 + k);
                float dy = r == 0 || r == rings ? 0f : (Hash01(seed, r * 57 + k + 7) - 0.5f) * 0.08f;
                p[r, k] = Vector3.Transform(new Vector3(MathF.Cos(a) * rad * jitter, y + dy, MathF.Sin(a) * rad * jitter), m);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < sides; k++)
            {
                int k1 = (k + 1) % sides;
                // Rows are staggered by half a step, so the faces are triangles of both directions.
                var a = p[r, k]; var c = p[r, k1];
                var d = r % 2 == 0 ? p[r + 1, k] : p[r + 1, k1];
                var e = r % 2 == 0 ? p[r + 1, (k + sides - 1) % sides] : p[r + 1, k];
                Face(b, a, d, c, seed, r * 17 + k, mossy, paint);
                Face(b, a, e, d, seed, r * 17 + k + 101, mossy, paint);
            }
    }

    private static void Face(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, int seed, int n, bool mossy, Color? paint)
    {
        var cross = Vector3.Cross(c - a, d - a);
        if (cross.LengthSquared() < 1e-12f) return;
        var normal = Vector3.Normalize(cross);
        // Each facet a slightly different shade; moss on the ones facing the sky.
        b.Paint = mossy && normal.Y > 0.72f ? Moss : paint ?? Paint.Tint(0.82f + 0.2f * Hash01(seed, n));
        b.FlatTriangle(a, c, d);
    }

    /// <summary>A wooden crate: planked sides framed in darker wood.</summary>
    public static MeshBuilder Crate()
    {
        var b = new MeshBuilder();
        const float h = 0.5f, f = 0.36f;
        // Each face: a frame of four strips round a panel, seen from outside.
        void Side(Vector3 centre, Vector3 u, Vector3 v)
        {
            Vector3 P(float x, float y) => centre + u * x + v * y;
            b.Paint = PlankDark;
            b.FlatQuad(P(-h, -h), P(h, -h), P(h, -f), P(-h, -f));
            b.FlatQuad(P(-h, f), P(h, f), P(h, h), P(-h, h));
            b.FlatQuad(P(-h, -f), P(-f, -f), P(-f, f), P(-h, f));
            b.FlatQuad(P(f, -f), P(h, -f), P(h, f), P(f, f));
            b.Paint = Plank;
            b.FlatQuad(P(-f, -f), P(f, -f), P(f, f), P(-f, f));
        }
        // The face's normal is u × v, pointing out.
        Side(new Vector3(0, 0, h), Vector3.UnitX, Vector3.UnitY);
        Side(new Vector3(0, 0, -h), -Vector3.UnitX, Vector3.UnitY);
        Side(new Vector3(h, 0, 0), -Vector3.UnitZ, Vector3.UnitY);
        Side(new Vector3(-h, 0, 0), Vector3.UnitZ, Vector3.UnitY);
        Side(new Vector3(0, h, 0), Vector3.UnitX, -Vector3.UnitZ);
        return b;
    }

    /// <summary>A column on a plinth with a capital, in the instance colour.</summary>
    public static MeshBuilder Pillar()
    {
        var b = new MeshBuilder();
        Color dark = Paint.Tint(0.78f), mid = Paint.Tint(0.95f), light = Paint.Tint(1.08f);
        b.Paint = dark;
        b.Box(new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, -0.38f, 0.5f), bottom: false);
        Lathe.Add(b, [
            new Ring(-0.38f, 0.4f, mid),
            new Ring(0.36f, 0.34f, mid),
            new Ring(0.36f, 0.34f, light),
            new Ring(0.42f, 0.46f, light),
        ], 8, Vector3.Zero, MathF.PI / 8);
        b.Paint = light;
        b.Box(new Vector3(-0.5f, 0.42f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), bottom: true);
        return b;
    }

    /// <summary>A round stone tower with a pointed roof in the team colour.</summary>
    public static MeshBuilder Tower()
    {
        var b = new MeshBuilder();
        Lathe.Add(b, [
            new Ring(-0.5f, 0.36f, StoneDark),
            new Ring(-0.4f, 0.34f, Stone),
            new Ring(0.05f, 0.32f, Stone),
            new Ring(0.05f, 0.44f, Paint.Tint(0.7f)),
            new Ring(0.1f, 0.44f, Paint.Team),
            new Ring(0.5f, 0f, Paint.Tint(1.1f)),
        ], 8, Vector3.Zero, MathF.PI / 8);
        Front(b, 0.31f, -0.5f, -0.18f, 0.1f);
        b.Paint = Window;
        b.FlatQuad(new Vector3(0.05f, -0.06f, -0.301f), new Vector3(-0.05f, -0.06f, -0.301f), new Vector3(-0.05f, 0.0f, -0.301f), new Vector3(0.05f, 0.0f, -0.301f));
        return b;
    }

    /// <summary>A square keep with a hipped roof in the team colour.</summary>
    public static MeshBuilder Keep()
    {
        var b = new MeshBuilder();
        b.Paint = StoneDark;
        b.Box(new Vector3(-0.42f, -0.5f, -0.42f), new Vector3(0.42f, -0.4f, 0.42f), bottom: false);
        b.Paint = Stone;
        b.Box(new Vector3(-0.38f, -0.4f, -0.38f), new Vector3(0.38f, 0.16f, 0.38f), bottom: false);
        Roof(b, -0.46f, 0.46f, -0.46f, 0.46f, 0.16f, 0.5f, ridge: 0f);
        Front(b, 0.38f, -0.4f, -0.1f, 0.1f);
        return b;
    }

    /// <summary>A long hall with a gabled roof in the team colour, its door on the long side.</summary>
    public static MeshBuilder Hall()
    {
        var b = new MeshBuilder();
        b.Paint = StoneDark;
        b.Box(new Vector3(-0.48f, -0.5f, -0.34f), new Vector3(0.48f, -0.38f, 0.34f), bottom: false);
        b.Paint = Stone;
        b.Box(new Vector3(-0.44f, -0.38f, -0.3f), new Vector3(0.44f, 0.02f, 0.3f), bottom: false);
        Roof(b, -0.5f, 0.5f, -0.4f, 0.4f, 0.02f, 0.46f, ridge: 0.42f);
        Front(b, 0.3f, -0.38f, -0.06f, 0.09f);
        return b;
    }

    /// <summary>A roof over [x0, x1] × [z0, z1] from <paramref name="eaves"/> up to <paramref name="peak"/>; a ridge of half-length <paramref name="ridge"/> along x.</summary>
    private static void Roof(MeshBuilder b, float x0, float x1, float z0, float z1, float eaves, float peak, float ridge)
    {
        var e0 = new Vector3(x0, eaves, z0); var e1 = new Vector3(x1, eaves, z0);
        var e2 = new Vector3(x1, eaves, z1); var e3 = new Vector3(x0, eaves, z1);
        var r0 = new Vector3(-ridge, peak, 0); var r1 = new Vector3(ridge, peak, 0);
        b.Paint = Paint.Team;
        b.FlatQuad(e0, r0, r1, e1);           // front slope (−z)
        b.FlatQuad(e2, r1, r0, e3);           // back slope
        b.Paint = Paint.Tint(0.82f);
        b.FlatTriangle(e1, r1, e2);           // +x end
        b.FlatTriangle(e3, r0, e0);           // −x end
        // The underside of the overhang, seen from a low camera.
        b.Paint = Paint.Tint(0.45f);
        b.FlatQuad(e0, e1, e2, e3);
    }

    /// <summary>A door on the front (−z) face at depth <paramref name="face"/>.</summary>
    private static void Front(MeshBuilder b, float face, float bottom, float top, float halfWidth)
    {
        float z = -face - 0.006f;
        b.Paint = Door;
        b.FlatQuad(new Vector3(halfWidth, bottom, z), new Vector3(-halfWidth, bottom, z), new Vector3(-halfWidth, top, z), new Vector3(halfWidth, top, z));
    }

    /// <summary>A repeatable number in [0, 1) from a seed and an index.</summary>
    public static float Hash01(int seed, int n)
    {
        uint h = (uint)seed * 747796405u + (uint)n * 2891336453u + 12345u;
        h ^= h >> 16; h *= 0x7feb352d; h ^= h >> 15; h *= 0x846ca68b; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
