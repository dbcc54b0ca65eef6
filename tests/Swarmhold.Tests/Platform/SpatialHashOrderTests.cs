/*
 * Checks that SpatialHash.FindPairs reports the same pairs in the same order as Reference, a plain
 * rebuild of the search on lists and dictionaries. Each test lays out spheres with Scatter,
 * sometimes changes a few positions or radii, and compares both lists, mostly through AssertOrder.
 * The order depends on cell width, bucket numbers, the limit for large spheres and the rounding of
 * distances, so Reference has to follow the hash in all of these.
 */
using System.Numerics;

namespace Swarmhold.Tests.Platform;

/// <summary>
/// The solver resolves pairs in the order the hash reports them, so a faster search must keep that
/// order exactly. The reference below builds it the slow, obvious way: spheres visited bucket by
/// bucket (ascending index inside a bucket); each meets the later spheres of its own cell, then the
/// cells right, up-left, up and up-right of it; the rare large sphere is matched last.
/// </summary>
public class SpatialHashOrderTests
{
    private enum Spread { Random, Armies, Borders, SameSpot }

    /// <summary>
    /// Radius 0.5 makes cells 1 wide, so 1500 spheres over 240 by 240 metres span some 57,600
    /// cells, far above the 4 × 1500 allowed for row-major numbering, and are hashed.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> Fixtures => new()
    {
        // name, seed, count, area centre (x = z), half-width, min radius, max radius
        { "scattered (hashed)", 1, 700, 0f, 60f, 0.28f, 0.45f },
        { "packed (row-major buckets)", 2, 300, 0f, 5f, 0.3f, 0.5f },
        { "negative coordinates only", 3, 400, -480f, 40f, 0.25f, 0.35f },
        { "far apart: cells share buckets", 4, 1500, 0f, 120f, 0.5f, 0.5f },
        { "mixed sizes, a few large", 5, 250, 0f, 30f, 0.1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Pairs_come_in_the_reference_order(string name, int seed, int count, float centre, float half, float minRadius, float maxRadius)
    {
        var (centres, radii) = Scatter(seed, count, centre, half, minRadius, maxRadius, Spread.Random);
        AssertOrder(name, centres, radii);
    }

    [Theory]
    [InlineData(1, 1400, 0f)]
    [InlineData(2, 900, -300f)]
    public void Armies_crowded_on_a_wide_ground_keep_the_order(int seed, int count, float centre)
    {
        // Half the spheres packed in eight crowds, the rest scattered: hashed buckets with many
        // pairs in every neighbour direction.
        var (centres, radii) = Scatter(seed, count, centre, 60f, 0.28f, 0.45f, Spread.Armies);
        AssertOrder("armies", centres, radii);
    }

    [Theory]
    [InlineData(600, 50f)] // hashed
    [InlineData(200, 4f)]  // row-major
    public void Spheres_on_cell_borders_keep_the_order(int count, float half)
    {
        // Radius 0.5 everywhere: cells are exactly 1 wide and centres sit on whole and half metres.
        var (centres, radii) = Scatter(7, count, 0f, half, 0.5f, 0.5f, Spread.Borders);
        AssertOrder("borders", centres, radii);
    }

    [Theory]
    [InlineData(600, 50f, 2f)]    // hashed, the large sphere covers a few cells
    [InlineData(600, 50f, 400f)]  // hashed, it covers more cells than there are spheres
    [InlineData(200, 4f, 3f)]     // row-major
    public void One_large_sphere_is_matched_after_the_rest(int count, float half, float largeRadius)
    {
        var (centres, radii) = Scatter(8, count, 0f, half, 0.3f, 0.4f, Spread.Random);
        // The mean radius is near 0.35, so only this sphere exceeds the limit of twice the mean.
        // Even 400 among 600 spheres lifts that limit only to about 2.03.
        radii[count / 2] = largeRadius;
        AssertOrder("large", centres, radii);
    }

    [Theory]
    [InlineData(600, 50f, false)] // hashed: such a sphere lands on the clamped edge cell
    [InlineData(200, 4f, false)]  // row-major: it falls outside the rectangle and takes no part
    [InlineData(200, 4f, true)]   // the far ones stretch the rectangle, so this one is hashed too
    public void Positions_that_are_not_numbers_or_far_away_keep_the_order(int count, float half, bool far)
    {
        var (centres, radii) = Scatter(9, count, 0f, half, 0.3f, 0.4f, Spread.Random);
        // A NaN coordinate fails the min and max comparisons, so it leaves the rectangle as it
        // was, and Cell sends it to -1,000,000,000.
        centres[5].X = float.NaN;
        centres[17].Z = float.NaN;
        centres[18] = new Vector3(float.NaN, 0f, float.NaN);
        if (far)
        {
            // Infinity and -1e12 do widen the rectangle, to about a billion cells each way, which
            // forces hashing even for 200 spheres.
            centres[40].X = float.PositiveInfinity;
            centres[41].X = float.PositiveInfinity;
            centres[60].Z = -1e12f;
        }
        AssertOrder("not numbers", centres, radii);
    }

    [Fact]
    public void Many_spheres_on_one_spot_meet_every_other_once_in_order()
    {
        var (centres, radii) = Scatter(10, 500, 0f, 40f, 0.3f, 0.3f, Spread.SameSpot);
        AssertOrder("same spot", centres, radii);
    }

    [Fact]
    public void A_reused_hash_gives_the_same_order_as_a_fresh_one()
    {
        var hash = new SpatialHash();
        var (big, bigRadii) = Scatter(11, 900, 0f, 70f, 0.28f, 0.45f, Spread.Random);
        hash.FindPairs(big, bigRadii);
        var (small, smallRadii) = Scatter(12, 300, 0f, 30f, 0.28f, 0.45f, Spread.Random);
        hash.FindPairs(small, smallRadii);
        Assert.Equal(Reference(small, smallRadii), Found(hash));
    }

    private static (Vector3[] Centres, float[] Radii) Scatter(int seed, int count, float centre, float half, float minRadius, float maxRadius, Spread spread)
    {
        var rng = new GameRandom(seed);
        var centres = new Vector3[count];
        var radii = new float[count];
        for (int i = 0; i < count; i++)
        {
            float x = centre + rng.Range(-half, half), z = centre + rng.Range(-half, half);
            if (spread == Spread.Borders)
            {
                // Snaps to the nearest half metre: 3.3 becomes 3.5.
                x = MathF.Round(x * 2f) * 0.5f;
                z = MathF.Round(z * 2f) * 0.5f;
            }
            else if (spread == Spread.Armies && i % 2 == 0)
            {
                // Even indices go round the eight crowds: i = 10 gives army 5, centred 12 along x
                // and 30 along z from the area centre.
                int army = i / 2 % 8;
                x = centre + (army - 4) * 12f + rng.Range(-2.5f, 2.5f);
                z = centre + (army % 3) * 15f + rng.Range(-2.5f, 2.5f);
            }
            else if (spread == Spread.SameSpot && i % 3 == 0)
            {
                // Only x and z are shared, so these spheres fill one cell; height is still random
                // and decides which of them touch.
                x = z = centre + 1f;
            }
            centres[i] = new Vector3(x, rng.Range(0f, 1f), z);
            radii[i] = rng.Range(minRadius, maxRadius);
        }
        return (centres, radii);
    }

    private static void AssertOrder(string name, Vector3[] centres, float[] radii)
    {
        var hash = new SpatialHash();
        hash.FindPairs(centres, radii);
        var expected = Reference(centres, radii);
        var found = Found(hash);
        // Two empty lists would be equal, so a layout without pairs must fail here.
        Assert.True(expected.Count > 0, $"{name}: the fixture has no pairs");
        Assert.Equal(expected, found);
    }

    private static List<(int, int)> Found(SpatialHash hash)
    {
        var found = new List<(int, int)>();
        foreach (var p in hash.Pairs) found.Add((p.A, p.B));
        return found;
    }

    private static List<(int, int)> Reference(Vector3[] centres, float[] radii)
    {
        var pairs = new List<(int, int)>();
        int n = centres.Length;
        double sum = 0;
        float maxRadius = 0f, minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            sum += radii[i];
            maxRadius = radii[i] > maxRadius ? radii[i] : maxRadius;
            if (centres[i].X < minX) minX = centres[i].X;
            if (centres[i].X > maxX) maxX = centres[i].X;
            if (centres[i].Z < minZ) minZ = centres[i].Z;
            if (centres[i].Z > maxZ) maxZ = centres[i].Z;
        }
        // Fewer than two spheres make no pair, and returning here keeps the mean below from
        // dividing by zero.
        if (n < 2) return pairs;
        float largeLimit = MathF.Max((float)(sum / n) * 2f, 1e-4f);
        var large = new List<int>();
        var normal = new List<int>();
        float maxNormal = 0f;
        for (int i = 0; i < n; i++)
        {
            if (maxRadius > largeLimit && radii[i] > largeLimit) large.Add(i);
            else
            {
                normal.Add(i);
                if (radii[i] > maxNormal) maxNormal = radii[i];
            }
        }
        // Cells are twice the widest normal radius, so two touching normal spheres lie at most one
        // cell apart on each axis and the direct neighbours are enough. The lower bound avoids
        // dividing by zero.
        float inverse = 1f / MathF.Max(maxNormal * 2f, 1e-3f);
        int Cell(float v)
        {
            float c = MathF.Floor(v * inverse);
            // The negated test also catches NaN. Clamping to a billion either way keeps the cast
            // defined and the widest span, 2,000,000,001, within an int.
            return !(c > -1e9f) ? -1_000_000_000 : c > 1e9f ? 1_000_000_000 : (int)c;
        }

        int x0 = Cell(minX), z0 = Cell(minZ), columns = Cell(maxX) - x0 + 1, rows = Cell(maxZ) - z0 + 1;
        // Row-major numbering needs at most four cells per normal sphere, or 256 if that is more.
        // The product is a long because both spans can reach two billion.
        bool dense = (long)columns * rows <= Math.Max(4L * normal.Count, 256L);
        // Grows through 7, 15, 31 until there are at least two buckets per normal sphere: 700
        // spheres give 2047.
        int mask = 3;
        while (mask + 1 < normal.Count * 2) mask = mask * 2 + 1;
        // Null means the cell lies outside the rectangle, which happens only with row-major
        // numbering and NaN positions.
        int? BucketOf(int x, int z)
        {
            if (dense)
            {
                int col = x - x0, row = z - z0;
                return col < 0 || col >= columns || row < 0 || row >= rows ? null : row * columns + col;
            }
            // Visits are sorted by this number, so the multipliers, shifts and mask shape the
            // expected order and must match the hash.
            uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u);
            h ^= h >> 15;
            h = unchecked(h * 0x2C1B3C6Du);
            h ^= h >> 12;
            return (int)(h & (uint)mask);
        }

        var cellOf = new Dictionary<int, (int X, int Z)>();
        var members = new Dictionary<(int, int), List<int>>();
        var visit = new List<(int Bucket, int Item)>();
        foreach (int i in normal)
        {
            var cell = (Cell(centres[i].X), Cell(centres[i].Z));
            var bucket = BucketOf(cell.Item1, cell.Item2);
            // A sphere without a bucket enters none of the three collections, so large spheres
            // miss it too.
            if (bucket is null) continue;
            cellOf[i] = cell;
            if (!members.TryGetValue(cell, out var list)) members[cell] = list = new List<int>();
            list.Add(i);
            visit.Add((bucket.Value, i));
        }
        // Sorts by bucket, then index, so cells sharing a bucket are interleaved: items 4 and 7 of
        // one and 5 of another are visited 4, 5, 7.
        visit.Sort();

        void Meet(int a, int b)
        {
            float rs = radii[a] + radii[b];
            // The negated comparison makes a NaN distance count as touching; spheres exactly rs
            // apart do not. The lower index goes first because i may meet an earlier sphere in a
            // neighbour cell.
            if (!(DistanceSquared(centres[a], centres[b]) >= rs * rs)) pairs.Add((Math.Min(a, b), Math.Max(a, b)));
        }

        foreach (var (_, i) in visit)
        {
            var (x, z) = cellOf[i];
            foreach (int j in members[(x, z)]) if (j > i) Meet(i, j);
            // Four of the eight neighbours suffice, since each pair of cells is searched from one
            // side: (2, 3) reaches (1, 4) through (-1, 1), while (1, 4) never looks back.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 1), (0, 1), (1, 1) })
                if (members.TryGetValue((x + dx, z + dz), out var around))
                    foreach (int j in around) Meet(i, j);
        }

        foreach (int l in large)
        {
            float reach = radii[l] + maxNormal;
            int lx0 = Cell(centres[l].X - reach), lx1 = Cell(centres[l].X + reach);
            int lz0 = Cell(centres[l].Z - reach), lz1 = Cell(centres[l].Z + reach);
            // With more cells than spheres, the spheres are walked in visit order instead of cell
            // by cell. That changes the order of pairs, so this choice is part of the expected
            // result. Radius 400 with cells about 0.8 wide covers some 1000 by 1000 cells and
            // comes here.
            if (((long)lx1 - lx0 + 1) * ((long)lz1 - lz0 + 1) > visit.Count)
            {
                foreach (var (_, i) in visit) Meet(l, i);
                continue;
            }
            for (int z = lz0; z <= lz1; z++)
                for (int x = lx0; x <= lx1; x++)
                    if (members.TryGetValue((x, z), out var inside))
                        foreach (int i in inside) Meet(l, i);
        }
        // The plain less-than leaves NaN distances out, unlike Meet, and the list is already in
        // ascending index order.
        for (int a = 0; a < large.Count; a++)
            for (int b = a + 1; b < large.Count; b++)
            {
                float rs = radii[large[a]] + radii[large[b]];
                if (DistanceSquared(centres[large[a]], centres[large[b]]) < rs * rs) pairs.Add((large[a], large[b]));
            }
        return pairs;
    }

    // Summed x, y, z in that order, as the hash does: a dot product may round differently.
    private static float DistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }
}
