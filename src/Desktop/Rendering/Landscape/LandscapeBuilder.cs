/*
 * Turns a LandscapeKey into static triangle meshes, cut into chunks with bounding spheres. Build
 * first walks the field's outline with Perimeter and gives each rim point a distance to the coast.
 * Cliffs, Shore, Water and Trees then share that list by index, and Shore starts from the foot
 * points that Cliffs returns. The drawing steps ask the one Chunks object for the mesh builder
 * that covers a position, near ones by ground square and far ones by direction. Finish closes the
 * run by wrapping the filled builders as LandscapeChunk. Variation comes from Hash and Noise on
 * the key's seed plus a constant.
 */
using System.Numerics;
using Raylib_cs;
using Swarmhold.Desktop.Rendering.Meshes;
using Swarmhold.Platform.Input;
using Swarmhold.Platform.Maths;
using Swarmhold.Platform.Scene;

namespace Swarmhold.Desktop.Rendering.Landscape;

/// <summary>What a landscape is made from; the same key always gives the same land.</summary>
internal readonly record struct LandscapeKey(Vector2 Size, ColorRgba Ground, float Depth, int Seed);

/// <summary>
/// The field and the world round it, from the field's size alone: grass with gentle patches of
/// tone, a low stone kerb, a rocky cliff down to a shore of grass and sand with trees and boulders,
/// the sea out to the horizon and a few islands far off. Everything is static, in the meshes' own
/// colours, cut into chunks the renderer can leave out when the camera does not see them.
/// </summary>
internal static class LandscapeBuilder
{
    /// <summary>
    /// Upper limit for the side of a field cell. Field rounds the cell count up, so a width of 41
    /// gives 17 cells of about 2.41.
    /// </summary>
    public const float Cell = 2.5f;
    /// <summary>
    /// Width of the strip between the field proper and the rim. The grass runs under it, the kerb
    /// stands in it, and the cliffs start at its outer edge.
    /// </summary>
    public const float Kerb = 0.5f;
    public const float ChunkSize = 18f;
    /// <summary>
    /// Distance of the last sea row, measured from the rim itself and not from the coast.
    /// </summary>
    public const float FarReach = 400f;

    private static readonly Color Sand = Paint.Own(0xDCC892);
    private static readonly Color WetSand = Paint.Own(0xB9A473);
    private static readonly Color Foam = Paint.Own(0xEEF6F4);
    private static readonly Color Shallow = Paint.Own(0x4FC3C8);
    private static readonly Color Sea = Paint.Own(0x2A88B8);
    private static readonly Color Deep = Paint.Own(0x1E5F96);
    private static readonly Color Bark = Paint.Own(0x6B4A30);
    private static readonly Color Pine = Paint.Own(0x2E6B3C);
    private static readonly Color PineLight = Paint.Own(0x3F8748);
    private static readonly Color Leaf = Paint.Own(0x5E9E3E);
    private static readonly Color LeafLight = Paint.Own(0x79B24A);
    private static readonly Color Stone = Paint.Own(0xB8B0A4);
    private static readonly Color StoneCap = Paint.Own(0xD6CFC3);
    private static readonly Color Cliff = Paint.Own(0x8F7D68);
    private static readonly Color Boulder = Paint.Own(0x9A958E);

    public static List<LandscapeChunk> Build(LandscapeKey key)
    {
        var land = new Chunks();
        var k = key;
        float hx = k.Size.X * 0.5f, hz = k.Size.Y * 0.5f;
        Field(land, k, hx + Kerb, hz + Kerb);
        KerbWall(land, hx, hz);
        // Samples about 2 apart, with six extra directions at each corner. The later steps index
        // this list and the coast array together, so the two must keep the same length and order.
        var rim = Perimeter(hx + Kerb, hz + Kerb, 2f, 6);
        var coast = new float[rim.Count];
        // Noise of 0 to 1 puts the coast 8.5 to 14.5 from the rim, changing over stretches of
        // about 18 along the outline. Points that fan round one corner share Along, so the coast
        // keeps one distance there and bends in an arc.
        for (int i = 0; i < rim.Count; i++)
            coast[i] = 8.5f + 6f * Noise(k.Seed + 11, rim[i].Along / 18f, 0.5f);
        var cliffFoot = Cliffs(land, k, rim);
        Shore(land, k, rim, cliffFoot, coast);
        Water(land, k, rim, coast);
        Trees(land, k, rim, coast);
        Islands(land, k);
        return land.Finish();
    }

    /// <summary>The height of the sea below the field.</summary>
    public static float WaterLevel(LandscapeKey k) => -k.Depth - 0.3f;

    private static void Field(Chunks land, LandscapeKey k, float ax, float az)
    {
        // ax and az already include the kerb strip. At least two cells are made each way, however
        // small the field.
        int nx = Math.Max(2, (int)MathF.Ceiling(2f * ax / Cell)), nz = Math.Max(2, (int)MathF.Ceiling(2f * az / Cell));
        var ground = new Vector3(k.Ground.R, k.Ground.G, k.Ground.B);
        var dirt = new Vector3(0.56f, 0.47f, 0.33f);
        // The colour depends on position alone, so neighbouring cells get the same colour at a
        // shared corner and no seam shows, even between two chunks.
        Color At(float x, float z)
        {
            float broad = Noise(k.Seed, x / 16f, z / 16f);
            float fine = Noise(k.Seed + 5, x / 4.5f, z / 4.5f);
            float worn = Noise(k.Seed + 8, x / 9f, z / 9f);
            // 0 at the centre and 1 on the outline. Darkening starts only at 0.92 and reaches 0.06
            // × 0.08 × 12, about 0.058, at the very edge.
            float edge = MathF.Max(MathF.Abs(x) / ax, MathF.Abs(z) / az);
            float shade = 0.84f + 0.24f * broad + 0.07f * fine - 0.06f * MathF.Max(0f, edge - 0.92f) * 12f;
            // Sunny patches lean yellow, shady ones blue-green; here and there the grass is worn to earth.
            var c = ground * shade * new Vector3(1f + 0.12f * (broad - 0.5f), 1f, 1f - 0.16f * (broad - 0.5f));
            // Earth shows only where worn passes 0.7 and is strongest from 0.9 on: worn 0.8 mixes
            // in 27.5% dirt, 0.9 mixes in 55%.
            c = Vector3.Lerp(c, dirt * (0.9f + 0.2f * fine), 0.55f * Math.Clamp((worn - 0.7f) / 0.2f, 0f, 1f));
            return Paint.Own(c.X, c.Y, c.Z);
        }
        var up = Vector3.UnitY;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = -ax + 2f * ax * i / nx, x1 = -ax + 2f * ax * (i + 1) / nx;
                float z0 = -az + 2f * az * j / nz, z1 = -az + 2f * az * (j + 1) / nz;
                // The cell's centre picks the chunk, so both its triangles land in one mesh.
                var b = land.At(new Vector3((x0 + x1) * 0.5f, 0, (z0 + z1) * 0.5f));
                Vector3 p00 = new(x0, 0, z0), p10 = new(x1, 0, z0), p11 = new(x1, 0, z1), p01 = new(x0, 0, z1);
                Color c00 = At(x0, z0), c10 = At(x1, z0), c11 = At(x1, z1), c01 = At(x0, z1);
                // This corner order makes the cross product point up, in line with the normals
                // given.
                b.Triangle(p00, p01, p11, up, up, up, c00, c01, c11);
                b.Triangle(p00, p11, p10, up, up, up, c00, c11, c10);
            }
        Tufts(land, k, ax, az, ground);
    }

    /// <summary>Tufts of grass and a few flowers scattered over the field: texture at a glance, a few triangles each.</summary>
    private static void Tufts(Chunks land, LandscapeKey k, float ax, float az, Vector3 ground)
    {
        // One candidate per 2.3 square. The running id feeds the hashes, so changing the step or
        // the loop order reshuffles the whole scatter.
        const float step = 2.3f;
        var dark = ground * 0.78f;
        var light = ground * 1.08f + new Vector3(0.02f, 0.02f, 0f);
        Color[] petals = [Paint.Own(0xF4F1E6), Paint.Own(0xF2D14B), Paint.Own(0xE889B5)];
        int id = 0;
        for (float x = -ax + step * 0.5f; x < ax - 0.5f; x += step)
            for (float z = -az + step * 0.5f; z < az - 0.5f; z += step, id++)
            {
                // One draw decides what grows: below 0.3 a dark tuft, up to 0.5 a light one, above
                // 0.955 flowers, and nothing in between. The same value also sets the tuft's
                // height and turn.
                float h = Hash(k.Seed + 50, id);
                var at = new Vector3(x + (Hash(k.Seed + 51, id) - 0.5f) * step, 0f, z + (Hash(k.Seed + 52, id) - 0.5f) * step);
                var b = land.At(at);
                if (h < 0.5f)
                {
                    float r = 0.16f + 0.14f * Hash(k.Seed + 53, id);
                    var c = h < 0.3f ? dark : light;
                    var tone = Paint.Own(c.X, c.Y, c.Z);
                    // With h 0.4 and r 0.23 the tuft rises 0.1 + 1.1 × 0.23 × 0.4, about 0.2, and
                    // closes to a point.
                    Lathe.Add(b, [new Ring(0f, r, tone), new Ring(0.1f + 1.1f * r * h, 0f, tone)], 3, at, h * 9f);
                }
                else if (h > 0.955f)
                {
                    // The remainder keeps the index in range should the hash come out as exactly
                    // 1, which would otherwise give 3.
                    var petal = petals[(int)(Hash(k.Seed + 54, id) * petals.Length) % petals.Length];
                    for (int f = 0; f < 3; f++)
                    {
                        // Numbering by id * 3 + f gives the three flowers of a cell different
                        // places. The lift of 0.025 keeps them from flickering against the grass
                        // at height 0.
                        var spot = at + new Vector3((Hash(k.Seed + 55, id * 3 + f) - 0.5f) * 0.7f, 0.025f, (Hash(k.Seed + 56, id * 3 + f) - 0.5f) * 0.7f);
                        b.Paint = petal;
                        const float s = 0.09f;
                        b.FlatQuad(spot + new Vector3(-s, 0, 0), spot + new Vector3(0, 0, s), spot + new Vector3(s, 0, 0), spot + new Vector3(0, 0, -s));
                    }
                }
            }
    }

    /// <summary>A low stone kerb on the field's edge, with a cap and a post every few metres.</summary>
    private static void KerbWall(Chunks land, float hx, float hz)
    {
        const float h = 0.28f, cap = 0.1f, w = 0.42f;
        // Builds one side from a straight line plus the direction in which the wall gets its
        // thickness. On the -x and -z sides the line lies on the rim and that direction points
        // back towards the field, so the wall stays inside the kerb strip.
        void Run(Vector3 from, Vector3 to, Vector3 outward)
        {
            float length = Vector3.Distance(from, to);
            // Pieces are at most 10 long, so a long side is spread over several chunks: a length
            // of 41 becomes five pieces of 8.2.
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / 10f));
            var along = Vector3.Normalize(to - from);
            for (int p = 0; p < pieces; p++)
            {
                var a = from + along * (length * p / pieces);
                var c = from + along * (length * (p + 1) / pieces);
                var b = land.At((a + c) * 0.5f);
                var lo = Vector3.Min(a, c + outward * w);
                var hi = Vector3.Max(a, c + outward * w);
                b.Paint = Stone;
                b.Box(lo, hi + new Vector3(0, h, 0), bottom: false);
                b.Paint = StoneCap;
                // The cap overhangs the wall by 0.04 on both sides, which is why this box needs
                // its underside.
                b.Box(Vector3.Min(a - outward * 0.04f, c + outward * (w + 0.04f)) + new Vector3(0, h, 0),
                    Vector3.Max(a - outward * 0.04f, c + outward * (w + 0.04f)) + new Vector3(0, h + cap, 0), bottom: true);
            }
            // The spacing is fitted so that posts stand at both ends: a length of 41 gives seven
            // gaps of about 5.86 and eight posts. The 0.01 lets the last post through when the
            // summed steps round slightly past the end.
            for (float s = 0; s <= length + 0.01f; s += length / MathF.Max(1f, MathF.Round(length / 6f)))
            {
                var at = from + along * s + outward * (w * 0.5f);
                var b = land.At(at);
                b.Paint = StoneCap;
                var half = new Vector3(0.3f, 0, 0.3f);
                b.Box(at - half, at + half + new Vector3(0, 0.62f, 0), bottom: false);
            }
        }
        // The two runs along x cover the corners, and the two along z stop at the field's own
        // edge, so the walls do not overlap there.
        Run(new Vector3(-hx - Kerb, 0, hz), new Vector3(hx + Kerb, 0, hz), Vector3.UnitZ);
        Run(new Vector3(-hx - Kerb, 0, -hz - Kerb), new Vector3(hx + Kerb, 0, -hz - Kerb), Vector3.UnitZ);
        Run(new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), Vector3.UnitX);
        Run(new Vector3(-hx - Kerb, 0, -hz), new Vector3(-hx - Kerb, 0, hz), Vector3.UnitX);
    }

    /// <summary>A point on the field's outline with the way out from it; the corners fan round.</summary>
    internal readonly record struct RimPoint(Vector3 Point, Vector3 Out, float Along);

    /// <summary>
    /// Returns a closed loop whose last point joins the first, so users wrap the index. A 30 by 30
    /// outline with step 2 and six corner steps gives 4 × (15 + 6) = 84 points.
    /// </summary>
    internal static List<RimPoint> Perimeter(float ax, float az, float step, int cornerSteps)
    {
        var rim = new List<RimPoint>();
        Vector3[] corners = [new(ax, 0, az), new(ax, 0, -az), new(-ax, 0, -az), new(-ax, 0, az)];
        float along = 0f;
        for (int side = 0; side < 4; side++)
        {
            var from = corners[(side + 3) % 4];
            var to = corners[side];
            var dir = Vector3.Normalize(to - from);
            var outward = new Vector3(-dir.Z, 0, dir.X);
            float length = Vector3.Distance(from, to);
            int n = Math.Max(1, (int)MathF.Round(length / step));
            // The side's end point is left out here because the corner fan adds it with c = 0. The
            // fan in turn stops short of the next side's direction, which that side's first point
            // supplies.
            for (int i = 0; i < n; i++)
            {
                rim.Add(new RimPoint(from + dir * (length * i / n), outward, along));
                along += length / n;
            }
            // Round the corner: the same point, the outward way turning a quarter.
            var nextDir = Vector3.Normalize(corners[(side + 1) % 4] - to);
            var nextOut = new Vector3(-nextDir.Z, 0, nextDir.X);
            for (int c = 0; c < cornerSteps; c++)
            {
                float t = c / (float)cornerSteps;
                // Normalising keeps offsets along Out true to length; halfway round, the plain
                // blend would be only about 0.71 long. Along stands still because the point does
                // not move.
                rim.Add(new RimPoint(to, Vector3.Normalize(Vector3.Lerp(outward, nextOut, t)), along));
            }
        }
        return rim;
    }

    /// <summary>Jagged rock from the kerb down to the shore; gives the foot of each column.</summary>
    private static Vector3[] Cliffs(Chunks land, LandscapeKey k, List<RimPoint> rim)
    {
        int n = rim.Count;
        var top = new Vector3[n];
        var mid = new Vector3[n];
        var foot = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var r = rim[i];
            float j = Hash(k.Seed + 3, i);
            top[i] = r.Point;
            // The middle row lies 0.25 to 0.7 out and 45 to 60% of the way down. The foot lies 0.9
            // to 1.5 out, so the rock leans outward all the way.
            mid[i] = r.Point + r.Out * (0.25f + 0.45f * j) + new Vector3(0, -k.Depth * (0.45f + 0.15f * Hash(k.Seed + 4, i)), 0);
            foot[i] = r.Point + r.Out * (0.9f + 0.6f * Hash(k.Seed + 5, i)) + new Vector3(0, -k.Depth, 0);
        }
        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var b = land.At(top[i]);
            b.Paint = Shade(Cliff, 0.88f + 0.2f * Hash(k.Seed + 6, i));
            // Round a corner top[i] and top[i1] are the same point, so this quad narrows to a
            // triangle.
            b.FlatQuad(top[i], mid[i], mid[i1], top[i1]);
            b.Paint = Shade(Cliff, 0.78f + 0.2f * Hash(k.Seed + 7, i));
            b.FlatQuad(mid[i], foot[i], foot[i1], mid[i1]);
        }
        return foot;
    }

    /// <summary>Grass at the foot of the cliff, then sand sloping under the sea.</summary>
    private static void Shore(Chunks land, LandscapeKey k, List<RimPoint> rim, Vector3[] foot, float[] coast)
    {
        int n = rim.Count;
        float water = WaterLevel(k);
        var grass = new Vector3(k.Ground.R, k.Ground.G, k.Ground.B) * 0.82f;
        var grassColor = Paint.Own(grass.X, grass.Y, grass.Z);
        var dryGrass = Paint.Own(grass.X * 1.1f + 0.05f, grass.Y * 1.02f + 0.03f, grass.Z * 0.9f);
        var rows = new Vector3[5][];
        var paints = new[] { grassColor, grassColor, dryGrass, Sand, WetSand };
        for (int r = 0; r < 5; r++) rows[r] = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var p = rim[i];
            float wobble = 0.15f * Hash(k.Seed + 9, i);
            rows[0][i] = foot[i];
            rows[1][i] = p.Point + p.Out * 3.2f + new Vector3(0, -k.Depth + wobble, 0);
            // The coast is at least 8.5 out, so this row is at least 6.7 out and stays beyond the
            // row at 3.2. A much smaller coast value would fold the strips over each other.
            rows[2][i] = p.Point + p.Out * (coast[i] - 1.8f) + new Vector3(0, -k.Depth - 0.05f, 0);
            rows[3][i] = p.Point + p.Out * coast[i] + new Vector3(0, water + 0.1f, 0);
            // The sand drops from 0.1 above the water to 0.7 below it over 2.6, so it meets the
            // surface about 0.33 past the coast value.
            rows[4][i] = p.Point + p.Out * (coast[i] + 2.6f) + new Vector3(0, water - 0.7f, 0);
        }
        for (int r = 0; r < 4; r++)
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                var b = land.At(rows[r][i]);
                // Each strip blends from its own row's colour to the next row's, and sharing the
                // row points leaves no gap between strips.
                Quad(b, rows[r][i], rows[r + 1][i], rows[r + 1][i1], rows[r][i1], paints[r], paints[r + 1], paints[r + 1], paints[r]);
            }
    }

    /// <summary>The sea: foam at the waterline, shallows, then open water to the horizon.</summary>
    private static void Water(Chunks land, LandscapeKey k, List<RimPoint> rim, float[] coast)
    {
        int n = rim.Count;
        float y = WaterLevel(k);
        // Offsets from the coast, except the last. The first is negative so that the water's inner
        // edge hides under the sand.
        float[] reach = [-0.6f, 2.5f, 6f, 18f, FarReach];
        Color[] paints = [Shallow, Shallow, Sea, Deep, Deep];
        var rows = new Vector3[reach.Length][];
        for (int r = 0; r < reach.Length; r++)
        {
            rows[r] = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var p = rim[i];
                float off = r == reach.Length - 1 ? reach[r] : coast[i] + reach[r];
                rows[r][i] = p.Point + p.Out * off + new Vector3(0, y, 0);
            }
        }
        for (int r = 0; r + 1 < reach.Length; r++)
            for (int i = 0; i < n; i++)
            {
                int i1 = (i + 1) % n;
                // The last band stretches to the horizon and goes to the far sectors. In a near
                // chunk it would swell that chunk's sphere so much that it could hardly be left
                // out of view.
                var b = r + 2 < reach.Length ? land.At(rows[r][i]) : land.FarAt(rows[r][i]);
                Quad(b, rows[r][i], rows[r + 1][i], rows[r + 1][i1], rows[r][i1], paints[r], paints[r + 1], paints[r + 1], paints[r], smooth: true);
            }
        // A band of foam where the sea meets the sand.
        for (int i = 0; i < n; i++)
        {
            int i1 = (i + 1) % n;
            var p0 = rim[i]; var p1 = rim[i1];
            // Raised 0.02 so the foam does not flicker against the water under it.
            var lift = new Vector3(0, y + 0.02f, 0);
            var a = p0.Point + p0.Out * (coast[i] + 0.2f) + lift;
            var c = p0.Point + p0.Out * (coast[i] + 1.0f + 0.5f * Hash(k.Seed + 12, i)) + lift;
            // Uses the neighbour's hash number, so the outer edges of two adjoining foam pieces
            // meet.
            var d = p1.Point + p1.Out * (coast[i1] + 1.0f + 0.5f * Hash(k.Seed + 12, i1)) + lift;
            var e = p1.Point + p1.Out * (coast[i1] + 0.2f) + lift;
            Quad(land.At(a), a, c, d, e, Foam, Shallow, Shallow, Foam, smooth: true);
        }
    }

    /// <summary>Pines and round trees on the shore's grass, boulders on the sand and in the shallows.</summary>
    private static void Trees(Chunks land, LandscapeKey k, List<RimPoint> rim, float[] coast)
    {
        float water = WaterLevel(k);
        int n = rim.Count;
        for (int i = 0; i < n; i++)
        {
            var p = rim[i];
            for (int row = 0; row < 2; row++)
            {
                int id = i * 2 + row;
                // Keeps about 72% of the inner row's candidates and 45% of the outer row's, given
                // evenly spread hashes.
                if (Hash(k.Seed + 20, id) > (row == 0 ? 0.72f : 0.45f)) continue;
                float room = coast[i] - 4.2f;
                // The largest offset is 2.6 + 0.9 × room. For a coast of 8.5 that is 6.47, still
                // inside the grass, which turns to sand from 6.7.
                float off = 2.6f + (row == 0 ? 0.3f : 0.55f) * room + 0.35f * room * Hash(k.Seed + 21, id);
                var side = Vector3.Cross(p.Out, Vector3.UnitY) * (Hash(k.Seed + 22, id) - 0.5f) * 1.6f;
                var at = p.Point + p.Out * off + side + new Vector3(0, -k.Depth, 0);
                float size = 0.8f + 0.6f * Hash(k.Seed + 23, id);
                var b = land.At(at);
                if (Hash(k.Seed + 24, id) < 0.6f) PineTree(b, at, size, Hash(k.Seed + 25, id));
                else RoundTree(b, at, size, k.Seed + id);
            }
            if (Hash(k.Seed + 30, i) < 0.16f)
            {
                // Half sunk at the waterline, or on the sand.
                float off = coast[i] + 0.8f * (Hash(k.Seed + 31, i) * 2f - 0.4f);
                var at = p.Point + p.Out * off + new Vector3(0, water - 0.2f, 0);
                float s = 0.9f + 1.6f * Hash(k.Seed + 32, i);
                // Row-vector order: scale first, then turn, then move. Another order would skew
                // the rock or swing it round the world's origin.
                var m = Matrix4x4.CreateScale(s * 1.3f, s * 0.9f, s) * Matrix4x4.CreateRotationY(Hash(k.Seed + 33, i) * 6f)
                        * Matrix4x4.CreateTranslation(at + new Vector3(0, s * 0.45f, 0));
                PropMeshes.AddRock(land.At(at), m, k.Seed + i, 6, 3, mossy: true, Shade(Boulder, 0.85f + 0.25f * Hash(k.Seed + 34, i)));
            }
        }
    }

    private static void PineTree(MeshBuilder b, Vector3 at, float size, float tone)
    {
        var pine = Shade(Pine, 0.9f + 0.2f * tone);
        var light = Shade(PineLight, 0.9f + 0.2f * tone);
        Lathe.Add(b, [new Ring(0f, 0.14f * size, Bark), new Ring(0.6f * size, 0.11f * size, Bark)], 3, at);
        // The lower cone starts below the trunk's top and the second cone below the first one's
        // tip, so no gap shows between them. The extra 0.5 turn keeps their edges from lining up.
        Lathe.Add(b, [new Ring(0.45f * size, 0.95f * size, pine), new Ring(1.7f * size, 0f, light)], 6, at, tone * 2f);
        Lathe.Add(b, [new Ring(1.25f * size, 0.7f * size, pine), new Ring(2.55f * size, 0f, light)], 6, at, tone * 2f + 0.5f);
    }

    private static void RoundTree(MeshBuilder b, Vector3 at, float size, int seed)
    {
        Lathe.Add(b, [new Ring(0f, 0.16f * size, Bark), new Ring(0.9f * size, 0.12f * size, Bark)], 3, at);
        var m = Matrix4x4.CreateScale(1.7f * size, 1.5f * size, 1.7f * size) * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.45f * size, 0));
        PropMeshes.AddRock(b, m, seed, 6, 3, mossy: false, Shade(Hash(seed, 1) < 0.5f ? Leaf : LeafLight, 0.9f + 0.2f * Hash(seed, 2)));
    }

    /// <summary>A few wooded islands far out, so the sea does not end in a bare line.</summary>
    private static void Islands(Chunks land, LandscapeKey k)
    {
        float water = WaterLevel(k);
        float reach = MathF.Max(k.Size.X, k.Size.Y) * 0.5f;
        for (int i = 0; i < 7; i++)
        {
            // Each island keeps to the first 60% of its own seventh of the circle, so two
            // neighbours are at least about 20 degrees apart as seen from the centre.
            float angle = (i + 0.6f * Hash(k.Seed + 40, i)) * MathF.Tau / 7f;
            float distance = reach + 80f + 140f * Hash(k.Seed + 41, i);
            var at = new Vector3(MathF.Cos(angle) * distance, water, MathF.Sin(angle) * distance);
            float w = 18f + 24f * Hash(k.Seed + 42, i);
            float h = 9f + 8f * Hash(k.Seed + 43, i);
            // Half under water, so only the dome shows.
            var m = Matrix4x4.CreateScale(w, h, w * 0.7f) * Matrix4x4.CreateRotationY(angle) * Matrix4x4.CreateTranslation(at);
            // The island and its trees go into the sector of its centre, so they are shown or left
            // out together.
            var far = land.FarAt(at);
            PropMeshes.AddRock(far, m, k.Seed + 100 + i, 8, 4, mossy: true, Shade(Cliff, 1.05f));
            for (int t = 0; t < 4; t++)
            {
                // Offsets as shares of the island's size, kept near the middle. With h = 10 a
                // trunk stands 4.2 above the water at the centre and about 3.1 at the extreme u
                // 0.25, v 0.2.
                float u = (Hash(k.Seed + 44, i * 8 + t) - 0.5f) * 0.5f, v = (Hash(k.Seed + 45, i * 8 + t) - 0.5f) * 0.4f;
                // The dome's height there, a little sunk so the trunk stands in it.
                float top = at.Y + h * (0.5f - 1.1f * (u * u + v * v)) - 0.8f;
                // Repeats the island's own scale, 0.7 included, and its turn, so the trees follow
                // the rock. Both places must change together.
                var spot = Vector3.Transform(new Vector3(u * w, 0, v * w * 0.7f), Matrix4x4.CreateRotationY(angle)) + at;
                PineTree(far, spot with { Y = top }, 2.6f, Hash(k.Seed + 46, t));
            }
        }
    }

    /// <summary>
    /// Corners go round the outline in order, and the split runs from a to d.
    /// </summary>
    private static void Quad(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Vector3 e, Color pa, Color pc, Color pd, Color pe, bool smooth = false)
    {
        Tri(b, a, c, d, pa, pc, pd, smooth);
        Tri(b, a, d, e, pa, pd, pe, smooth);
    }

    private static void Tri(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, Color pa, Color pc, Color pd, bool smooth)
    {
        var cross = Vector3.Cross(c - a, d - a);
        // Skips slivers with next to no area, since normalising a zero cross product would give
        // NaN normals.
        if (cross.LengthSquared() < 1e-10f) return;
        // The smooth case takes a straight-up normal, so flat water is lit evenly across its
        // triangles.
        var n = smooth ? Vector3.UnitY : Vector3.Normalize(cross);
        if (n.Y < 0) n = -n;
        // Either way round: keep the face looking up.
        if (Vector3.Cross(c - a, d - a).Y >= 0) b.Triangle(a, c, d, n, n, n, pa, pc, pd);
        else b.Triangle(a, d, c, n, n, n, pa, pd, pc);
    }

    /// <summary>
    /// A factor above 1 brightens. Clamping before the cast stops a bright channel from wrapping:
    /// 250 × 1.1 = 275 becomes 255. Alpha is kept.
    /// </summary>
    private static Color Shade(Color c, float k) => new(
        (byte)Math.Clamp(MathF.Round(c.R * k), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * k), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(c.B * k), 0f, 255f), c.A);

    /// <summary>
    /// Callers shift the seed by a constant for each choice, so that, say, a tree's size does not
    /// follow its position.
    /// </summary>
    private static float Hash(int seed, int n) => PropMeshes.Hash01(seed, n);

    /// <summary>Smooth value noise in [0, 1].</summary>
    internal static float Noise(int seed, float x, float y)
    {
        // Floor, not a plain cast, keeps the pattern running through zero: -0.3 falls in cell -1
        // with a fraction of 0.7.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Eases the fraction so the slope is zero at the cell borders and no creases show: 0.25
        // becomes about 0.156.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // Mixes both grid coordinates into one hash number. Overflow is expected and simply wraps.
        float V(int i, int j) => Hash(seed, unchecked(i * 73856093 ^ j * 19349663));
        float a = V(x0, y0), b = V(x0 + 1, y0), c = V(x0, y0 + 1), d = V(x0 + 1, y0 + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Builders by chunk of the ground plan, and by sector for the open sea and the islands.</summary>
    private sealed class Chunks
    {
        private const int FarSectors = 12;
        private readonly Dictionary<(int, int), MeshBuilder> _near = new();
        private readonly MeshBuilder[] _far = Enumerable.Range(0, FarSectors).Select(_ => new MeshBuilder()).ToArray();

        /// <summary>Far out, by the direction from the centre: a camera sees only some of it.</summary>
        public MeshBuilder FarAt(Vector3 p)
        {
            // The angle as a share of a turn, shifted to lie between 0.5 and 1.5 so the index
            // cannot be negative. Towards +x it is 1, giving 12 % 12 = sector 0; towards -x it
            // gives 18 % 12 = sector 6.
            float a = MathF.Atan2(p.Z, p.X) / MathF.Tau + 1f;
            return _far[(int)(a * FarSectors) % FarSectors];
        }

        public MeshBuilder At(Vector3 p)
        {
            // Floor keeps the squares on either side of zero apart: x = -5 goes to column -1,
            // where a cast would put it in column 0.
            var key = ((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));
            // Made on first request, so a builder can exist without triangles, as when a tuft's
            // place stays bare. Finish drops those.
            if (!_near.TryGetValue(key, out var b)) _near[key] = b = new MeshBuilder();
            return b;
        }

        public List<LandscapeChunk> Finish()
        {
            var list = new List<LandscapeChunk>();
            // Sorted because a dictionary promises no order; the list then comes out the same on
            // each build.
            foreach (var (_, b) in _near.OrderBy(e => e.Key))
                if (b.TriangleCount > 0) list.Add(LandscapeChunk.Of(b));
            foreach (var b in _far)
                if (b.TriangleCount > 0) list.Add(LandscapeChunk.Of(b));
            return list;
        }
    }
}

/// <summary>One piece of landscape and the sphere that holds it.</summary>
internal sealed record LandscapeChunk(MeshBuilder Mesh, Vector3 Centre, float Radius)
{
    /// <summary>
    /// Needs at least one position, or min and max keep their starting extremes. The sphere is
    /// worked out once, so triangles added to the builder later may fall outside it.
    /// </summary>
    public static LandscapeChunk Of(MeshBuilder b)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in b.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Half the box's diagonal reaches its corners, so the sphere holds each vertex: a box of
        // 18 × 4 × 18 gives a radius of about 12.9.
        return new LandscapeChunk(b, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }
}
