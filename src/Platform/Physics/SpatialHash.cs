using System.Numerics;

namespace Swarmhold.Platform;

/// <summary>Two sphere indices, A &lt; B.</summary>
public struct BodyPair
{
    public int A;
    public int B;
}

/// <summary>
/// Finds every pair of overlapping spheres through a uniform grid on the ground plane, hashed
/// into a table rebuilt each step, so the cost is linear in the number of spheres. Cells are as
/// wide as the largest ordinary sphere; the rare sphere much larger than the rest is matched
/// against the cells it covers instead of widening every cell. Pairs come out in a fixed order
/// (by first index), so the same input always gives the same list. Buffers are kept between
/// calls: a steady population allocates nothing.
/// </summary>
public sealed class SpatialHash
{
    private const float CellLimit = 1e9f;

    private int[] _bucketStart = new int[3];
    private int[] _cursor = new int[2];
    private int[] _entryBody = new int[16];
    private int[] _cellX = new int[16];
    private int[] _cellZ = new int[16];
    private int[] _large = new int[4];
    private BodyPair[] _pairs = new BodyPair[64];
    private int _mask;
    private float _inverseCell;

    public float CellSize { get; private set; }
    public int PairCount { get; private set; }
    public ReadOnlySpan<BodyPair> Pairs => _pairs.AsSpan(0, PairCount);

    /// <summary>Fills <see cref="Pairs"/> with every (a, b), a &lt; b, whose spheres overlap (distance &lt; ra + rb).</summary>
    public void FindPairs(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii)
    {
        int n = centres.Length;
        PairCount = 0;
        if (n < 2) return;

        double sum = 0;
        for (int i = 0; i < n; i++) sum += radii[i];
        float largeLimit = MathF.Max((float)(sum / n) * 2f, 1e-4f);
        float maxNormal = 0f;
        for (int i = 0; i < n; i++)
            if (radii[i] <= largeLimit && radii[i] > maxNormal) maxNormal = radii[i];
        CellSize = MathF.Max(maxNormal * 2f, 1e-3f);
        _inverseCell = 1f / CellSize;

        EnsureCapacity(n);
        int tableSize = 4;
        while (tableSize < n * 2) tableSize <<= 1;
        if (_bucketStart.Length < tableSize + 1)
        {
            _bucketStart = new int[tableSize + 1];
            _cursor = new int[tableSize];
        }
        _mask = tableSize - 1;
        Array.Clear(_bucketStart, 0, tableSize + 1);

        // Counting sort of the ordinary spheres by bucket; each bucket keeps ascending indices.
        int largeCount = 0;
        int normalCount = 0;
        for (int i = 0; i < n; i++)
        {
            if (radii[i] > largeLimit)
            {
                _large[largeCount++] = i;
                _cellX[i] = int.MinValue;
                continue;
            }
            int cx = Cell(centres[i].X), cz = Cell(centres[i].Z);
            _cellX[i] = cx;
            _cellZ[i] = cz;
            _bucketStart[Hash(cx, cz) + 1]++;
            normalCount++;
        }
        for (int b = 0; b < tableSize; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
            _cursor[b] = _bucketStart[b];
        }
        for (int i = 0; i < n; i++)
        {
            if (_cellX[i] == int.MinValue) continue;
            int b = Hash(_cellX[i], _cellZ[i]);
            _entryBody[_cursor[b]++] = i;
        }

        for (int i = 0; i < n; i++)
        {
            int cx = _cellX[i];
            if (cx == int.MinValue) continue;
            int cz = _cellZ[i];
            var ci = centres[i];
            float ri = radii[i];
            for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = cx + dx, nz = cz + dz;
                int b = Hash(nx, nz);
                int end = _bucketStart[b + 1];
                for (int e = _bucketStart[b]; e < end; e++)
                {
                    int j = _entryBody[e];
                    if (j <= i || _cellX[j] != nx || _cellZ[j] != nz) continue;
                    float rs = ri + radii[j];
                    if (Vector3.DistanceSquared(ci, centres[j]) < rs * rs) AddPair(i, j);
                }
            }
        }

        for (int k = 0; k < largeCount; k++) MatchLarge(_large[k], centres, radii, maxNormal, normalCount);
        for (int a = 0; a < largeCount; a++)
        for (int b = a + 1; b < largeCount; b++)
        {
            int i = _large[a], j = _large[b];
            float rs = radii[i] + radii[j];
            if (Vector3.DistanceSquared(centres[i], centres[j]) < rs * rs) AddPair(i, j);
        }
    }

    private void MatchLarge(int large, ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, float maxNormal, int normalCount)
    {
        var c = centres[large];
        float r = radii[large];
        float reach = r + maxNormal;
        int x0 = Cell(c.X - reach), x1 = Cell(c.X + reach);
        int z0 = Cell(c.Z - reach), z1 = Cell(c.Z + reach);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        if (cells > normalCount)
        {
            for (int j = 0; j < centres.Length; j++)
            {
                if (_cellX[j] == int.MinValue) continue;
                TestLarge(large, j, centres, radii);
            }
            return;
        }
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int b = Hash(x, z);
            int end = _bucketStart[b + 1];
            for (int e = _bucketStart[b]; e < end; e++)
            {
                int j = _entryBody[e];
                if (_cellX[j] == x && _cellZ[j] == z) TestLarge(large, j, centres, radii);
            }
        }
    }

    private void TestLarge(int large, int other, ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii)
    {
        float rs = radii[large] + radii[other];
        if (Vector3.DistanceSquared(centres[large], centres[other]) >= rs * rs) return;
        if (large < other) AddPair(large, other);
        else AddPair(other, large);
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        if (!(c > -CellLimit)) c = -CellLimit;
        else if (c > CellLimit) c = CellLimit;
        return (int)c;
    }

    private int Hash(int x, int z)
    {
        uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (int)(h & (uint)_mask);
    }

    private void AddPair(int a, int b)
    {
        if (PairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[PairCount++] = new BodyPair { A = a, B = b };
    }

    private void EnsureCapacity(int n)
    {
        if (_entryBody.Length >= n) return;
        int size = Math.Max(n, _entryBody.Length * 2);
        _entryBody = new int[size];
        _cellX = new int[size];
        _cellZ = new int[size];
        _large = new int[size];
    }
}
