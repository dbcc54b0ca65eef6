using System.Numerics;

namespace Swarmhold.Platform.Physics;

/// <summary>Two sphere indices, A &lt; B.</summary>
public struct BodyPair
{
    public int A;
    public int B;
}

/// <summary>
/// Finds every pair of overlapping spheres through a uniform grid on the ground plane, so the
/// cost is linear in the number of spheres. Cells are as wide as the largest ordinary sphere, so a
/// sphere can only touch spheres of its own cell and the eight around it; each cell looks at
/// itself and four of those, so every pair is met once. When the spheres fill their bounding
/// rectangle well the cells map straight onto buckets row by row (neighbours sit side by side in
/// memory); a sparse spread hashes the cells into a table of twice the sphere count instead. The
/// rare sphere much larger than the rest is matched against the cells it covers rather than
/// widening every cell. The order of the pairs depends only on the input, and buffers are kept
/// between calls: a steady population allocates nothing.
/// </summary>
public sealed class SpatialHash
{
    private const float CellLimit = 1e9f;
    private const int Skipped = -2;
    private const int Large = -1;

    private struct Entry
    {
        public Vector4 Sphere;
        public int Item;
        public int Bucket;
    }

    private Vector4[] _items = new Vector4[16];
    private int[] _bucketOf = new int[16];
    private long[] _cellOf = new long[16];
    private Entry[] _entries = new Entry[16];
    // Hashed path only: each entry's cell (see Key), kept beside the entries rather than in them so
    // the row-major path's entries stay small.
    private long[] _entryCell = new long[16];
    private int[] _large = new int[4];
    private int[] _bucketStart = new int[3];
    private long[] _bucketCell = new long[2];
    private readonly PairBuffer _pairs = new();
    // A big scan is split into runs of entries over the pass threads, each run with its own
    // pairs, laid end to end in run order afterwards: the same pairs in the same order as one scan.
    private PairBuffer[] _runPairs = [];
    private readonly ScanJob _scan;
    private int _mask;
    private float _inverseCell;
    private bool _dense;
    private int _x0, _z0, _columns, _rows;

    public float CellSize { get; private set; }
    public int PairCount => _pairs.Count;
    public ReadOnlySpan<BodyPair> Pairs => _pairs.Items.AsSpan(0, _pairs.Count);

    private const int RunLength = 1024;

    public SpatialHash() => _scan = new ScanJob(this);

    /// <summary>Fills <see cref="Pairs"/> with every (a, b), a &lt; b, whose spheres overlap (distance &lt; ra + rb).</summary>
    public void FindPairs(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii)
    {
        int n = Math.Min(centres.Length, radii.Length);
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            _items[i] = new Vector4(centres[i], radii[i]);
            _bucketOf[i] = 0;
        }
        Run(n);
    }

    /// <summary>The world's entry: the first <paramref name="count"/> bodies; those that do not collide are left out.</summary>
    internal void FindPairs(BodyState[] states, int count, FrameWorkers? workers = null)
    {
        EnsureCapacity(count);
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref states[i];
            _items[i] = new Vector4(s.Centre, s.Radius);
            _bucketOf[i] = s.Collides ? 0 : Skipped;
        }
        Run(count, workers);
    }

    private void Run(int n, FrameWorkers? workers = null)
    {
        _pairs.Count = 0;
        var items = _items;
        var bucketOf = _bucketOf;

        // One pass for the mean and largest radius and the bounds.
        double sum = 0;
        int used = 0;
        float maxRadius = 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            if (bucketOf[i] == Skipped) continue;
            var p = items[i];
            sum += p.W;
            used++;
            if (p.W > maxRadius) maxRadius = p.W;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
        if (used < 2) return;
        float largeLimit = MathF.Max((float)(sum / used) * 2f, 1e-4f);
        float maxNormal = maxRadius;
        int largeCount = 0;
        if (maxRadius > largeLimit)
        {
            maxNormal = 0f;
            for (int i = 0; i < n; i++)
            {
                if (bucketOf[i] == Skipped) continue;
                float r = items[i].W;
                if (r > largeLimit)
                {
                    bucketOf[i] = Large;
                    _large[largeCount++] = i;
                }
                else if (r > maxNormal) maxNormal = r;
            }
        }
        CellSize = MathF.Max(maxNormal * 2f, 1e-3f);
        _inverseCell = 1f / CellSize;

        int normalCount = used - largeCount;
        int tableSize = 0;
        _dense = false;
        if (normalCount > 0)
        {
            int cx0 = Cell(minX), cx1 = Cell(maxX), cz0 = Cell(minZ), cz1 = Cell(maxZ);
            long denseCells = ((long)cx1 - cx0 + 1) * ((long)cz1 - cz0 + 1);
            _dense = denseCells <= Math.Max(4L * normalCount, 256L);
            if (_dense)
            {
                _x0 = cx0;
                _z0 = cz0;
                _columns = cx1 - cx0 + 1;
                _rows = cz1 - cz0 + 1;
                tableSize = (int)denseCells;
            }
            else
            {
                tableSize = 4;
                while (tableSize < normalCount * 2) tableSize <<= 1;
                _mask = tableSize - 1;
            }
        }
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[Math.Max(tableSize + 1, _bucketStart.Length * 2)];
        var start = _bucketStart;
        Array.Clear(start, 0, tableSize + 1);

        // Counting sort by bucket, filled from the back so each bucket keeps ascending indices.
        if (_dense)
        {
            for (int i = 0; i < n; i++)
            {
                if (bucketOf[i] < 0) continue;
                int b = Bucket(Cell(items[i].X), Cell(items[i].Z));
                bucketOf[i] = b;
                // Only a position that is not a number falls outside the bounds: it takes no part.
                if (b >= 0) start[b]++;
                else normalCount--;
            }
        }
        else CountHashed(n, start);
        // Running total in a register: each bucket's end, before the fill below turns it into its start.
        int total = 0;
        for (int b = 0; b <= tableSize; b++)
        {
            total += start[b];
            start[b] = total;
        }
        if (_dense) FillDense(n, start);
        else FillHashed(n, start);

        if (workers is not null && normalCount >= FrameWorkers.SplitFrom) _scan.Run(normalCount, workers);
        else Scan(0, normalCount, _pairs);

        for (int k = 0; k < largeCount; k++) MatchLarge(_large[k], maxNormal, normalCount);
        for (int a = 0; a < largeCount; a++)
            for (int b = a + 1; b < largeCount; b++)
            {
                var p = items[_large[a]];
                var q = items[_large[b]];
                float rs = p.W + q.W;
                if (DistanceSquared(p, q) < rs * rs) AddPair(_large[a], _large[b]);
            }
    }

    /// <summary>
    /// Row-major buckets: a cell's own entries and its right neighbour's are one run of entries,
    /// and the three cells above it are another.
    /// </summary>
    private void Scan(int from, int to, PairBuffer into)
    {
        if (_dense) ScanDense(from, to, into);
        else ScanHashed(from, to, into);
    }

    private void ScanDense(int from, int to, PairBuffer into)
    {
        var entries = _entries;
        var start = _bucketStart;
        int columns = _columns, rows = _rows;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref entries[k];
            int b = e.Bucket;
            int row = b / columns;
            int col = b - row * columns;
            bool right = col + 1 < columns;
            int end = start[right ? b + 2 : b + 1];
            for (int f = k + 1; f < end; f++) Test(in e, in entries[f], into);
            if (row + 1 >= rows) continue;
            int lo = b + columns - (col > 0 ? 1 : 0);
            int hi = b + columns + (right ? 1 : 0);
            end = start[hi + 1];
            for (int f = start[lo]; f < end; f++) Test(in e, in entries[f], into);
        }
    }

    /// <summary>
    /// Every sphere's cell and bucket on the hashed path. Most buckets hold a single cell, so each
    /// keeps that cell's key, or a mark once a second cell shares it: looking at a neighbour cell
    /// then costs one compare, and only shared buckets check every entry's cell.
    /// </summary>
    private void CountHashed(int n, int[] start)
    {
        int tableSize = _mask + 1;
        if (_bucketCell.Length < tableSize) _bucketCell = new long[Math.Max(tableSize, _bucketCell.Length * 2)];
        var keys = _bucketCell;
        var items = _items;
        var bucketOf = _bucketOf;
        var cellOf = _cellOf;
        int mask = _mask;
        for (int i = 0; i < n; i++)
        {
            if (bucketOf[i] < 0) continue;
            int x = Cell(items[i].X), z = Cell(items[i].Z);
            int b = Hash(x, z, mask);
            long key = Key(x, z);
            bucketOf[i] = b;
            cellOf[i] = key;
            // An empty bucket keeps a stale key from an earlier call: harmless, its run is empty.
            if (start[b]++ == 0) keys[b] = key;
            else if (keys[b] != key) keys[b] = SharedBucket;
        }
    }

    private void FillDense(int n, int[] start)
    {
        var items = _items;
        var bucketOf = _bucketOf;
        var entries = _entries;
        for (int i = n - 1; i >= 0; i--)
        {
            int b = bucketOf[i];
            if (b < 0) continue;
            ref var e = ref entries[--start[b]];
            e.Sphere = items[i];
            e.Item = i;
            e.Bucket = b;
        }
    }

    private void FillHashed(int n, int[] start)
    {
        var items = _items;
        var bucketOf = _bucketOf;
        var cellOf = _cellOf;
        var entries = _entries;
        var entryCell = _entryCell;
        for (int i = n - 1; i >= 0; i--)
        {
            int b = bucketOf[i];
            if (b < 0) continue;
            int slot = --start[b];
            ref var e = ref entries[slot];
            e.Sphere = items[i];
            e.Item = i;
            e.Bucket = b;
            entryCell[slot] = cellOf[i];
        }
    }

    private void ScanHashed(int from, int to, PairBuffer into)
    {
        var entries = _entries;
        var entryCell = _entryCell;
        var start = _bucketStart;
        var keys = _bucketCell;
        int mask = _mask;
        for (int k = from; k < to; k++)
        {
            ref readonly var e = ref entries[k];
            long cell = entryCell[k];
            int end = start[e.Bucket + 1];
            // Own cell: only the entries after this one, so each pair once.
            if (keys[e.Bucket] != SharedBucket)
            {
                for (int f = k + 1; f < end; f++) Test(in e, in entries[f], into);
            }
            else
            {
                for (int f = k + 1; f < end; f++)
                    if (entryCell[f] == cell) Test(in e, in entries[f], into);
            }
            int x = (int)(cell >> 32), z = (int)cell;
            Neighbour(in e, x + 1, z, mask, into);
            Neighbour(in e, x - 1, z + 1, mask, into);
            Neighbour(in e, x, z + 1, mask, into);
            Neighbour(in e, x + 1, z + 1, mask, into);
        }
    }

    private void Neighbour(in Entry e, int x, int z, int mask, PairBuffer into)
    {
        int b = Hash(x, z, mask);
        long key = _bucketCell[b];
        long cell = Key(x, z);
        if (key == cell)
        {
            int end = _bucketStart[b + 1];
            for (int f = _bucketStart[b]; f < end; f++) Test(in e, in _entries[f], into);
        }
        else if (key == SharedBucket)
        {
            int end = _bucketStart[b + 1];
            var entryCell = _entryCell;
            for (int f = _bucketStart[b]; f < end; f++)
                if (entryCell[f] == cell) Test(in e, in _entries[f], into);
        }
    }

    // Cells stay within ±(CellLimit + 1), so the mark is never a cell's key.
    private const long SharedBucket = long.MaxValue;

    private static long Key(int x, int z) => (long)x << 32 | (uint)z;

    private static float DistanceSquared(Vector4 a, Vector4 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    private static void Test(in Entry a, in Entry b, PairBuffer into)
    {
        float rs = a.Sphere.W + b.Sphere.W;
        if (DistanceSquared(a.Sphere, b.Sphere) >= rs * rs) return;
        if (a.Item < b.Item) into.Add(a.Item, b.Item);
        else into.Add(b.Item, a.Item);
    }

    private void MatchLarge(int large, float maxNormal, int normalCount)
    {
        var p = _items[large];
        float reach = p.W + maxNormal;
        int x0 = Cell(p.X - reach), x1 = Cell(p.X + reach);
        int z0 = Cell(p.Z - reach), z1 = Cell(p.Z + reach);
        long cells = ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1);
        var entries = _entries;
        if (cells > normalCount)
        {
            for (int f = 0; f < normalCount; f++) TestLarge(large, in entries[f]);
            return;
        }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                int b = Bucket(x, z);
                if (b < 0) continue;
                int end = _bucketStart[b + 1];
                for (int f = _bucketStart[b]; f < end; f++)
                    if (_dense || _entryCell[f] == Key(x, z)) TestLarge(large, in entries[f]);
            }
    }

    private void TestLarge(int large, in Entry other)
    {
        var p = _items[large];
        float rs = p.W + other.Sphere.W;
        if (DistanceSquared(p, other.Sphere) >= rs * rs) return;
        if (large < other.Item) AddPair(large, other.Item);
        else AddPair(other.Item, large);
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        if (!(c > -CellLimit)) c = -CellLimit;
        else if (c > CellLimit) c = CellLimit;
        return (int)c;
    }

    /// <summary>The bucket of a cell; -1 for a cell outside the dense rectangle, which holds no sphere.</summary>
    private int Bucket(int x, int z)
    {
        if (_dense)
        {
            int col = x - _x0, row = z - _z0;
            if ((uint)col >= (uint)_columns || (uint)row >= (uint)_rows) return -1;
            return row * _columns + col;
        }
        return Hash(x, z, _mask);
    }

    private static int Hash(int x, int z, int mask)
    {
        uint h = unchecked((uint)x * 0x9E3779B1u ^ (uint)z * 0x85EBCA77u);
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        return (int)(h & (uint)mask);
    }

    private void AddPair(int a, int b) => _pairs.Add(a, b);

    /// <summary>Pairs found so far, kept between calls.</summary>
    private sealed class PairBuffer
    {
        public BodyPair[] Items = new BodyPair[64];
        public int Count;

        public void Add(int a, int b)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = new BodyPair { A = a, B = b };
        }

        public void Reserve(int n)
        {
            if (Items.Length < n) Array.Resize(ref Items, n);
        }

        public void Append(PairBuffer other)
        {
            int n = Count + other.Count;
            if (n > Items.Length) Array.Resize(ref Items, Math.Max(n, Items.Length * 2));
            Array.Copy(other.Items, 0, Items, Count, other.Count);
            Count = n;
        }
    }

    /// <summary>The scan of a big crowd, a run of entries at a time.</summary>
    private sealed class ScanJob(SpatialHash hash) : IRangeJob
    {
        public void Reserve(int runs)
        {
            if (hash._runPairs.Length >= runs) return;
            int old = hash._runPairs.Length;
            Array.Resize(ref hash._runPairs, runs);
            for (int r = old; r < runs; r++)
            {
                hash._runPairs[r] = new PairBuffer();
                hash._runPairs[r].Reserve(PairsPerSphere * RunLength);
            }
        }

        public void Run(int entries, FrameWorkers workers)
        {
            int runs = (entries + RunLength - 1) / RunLength;
            Reserve(runs);
            workers.For(entries, RunLength, this);
            for (int r = 0; r < runs; r++) hash._pairs.Append(hash._runPairs[r]);
        }

        void IRangeJob.Run(int from, int to)
        {
            var into = hash._runPairs[from / RunLength];
            into.Count = 0;
            hash.Scan(from, to, into);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="n"/> spheres ahead (items, buckets of either kind, and pairs
    /// for a packed crowd), so a population that has been this big once searches without growing.
    /// </summary>
    public void Reserve(int n)
    {
        if (n <= _reserved) return;
        // Doubled, so a population built one body at a time makes room a few times, not every time.
        n = Math.Max(n, _reserved * 2);
        _reserved = n;
        EnsureCapacity(n);
        int dense = Math.Max(4 * n, 256) + 1;
        if (_bucketStart.Length < dense) _bucketStart = new int[dense];
        int hashed = 4;
        while (hashed < n * 2) hashed <<= 1;
        if (_bucketCell.Length < hashed) _bucketCell = new long[hashed];
        _pairs.Reserve(PairsPerSphere * n);
        if (n >= FrameWorkers.SplitFrom) _scan.Reserve((n + RunLength - 1) / RunLength);
    }

    // A packed crowd touches about three neighbours a sphere.
    private const int PairsPerSphere = 4;
    private int _reserved;

    private void EnsureCapacity(int n)
    {
        if (_items.Length >= n) return;
        int size = Math.Max(n, _items.Length * 2);
        _items = new Vector4[size];
        _bucketOf = new int[size];
        _cellOf = new long[size];
        _entryCell = new long[size];
        _entries = new Entry[size];
        _large = new int[size];
    }
}
