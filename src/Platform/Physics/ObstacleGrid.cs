using System.Numerics;

namespace Swarmhold.Platform.Physics;

/// <summary>
/// Which box obstacles lie near each cell of a coarse grid over them, so a body looks only at
/// the boxes near its centre instead of every box of the level. Rebuilt each step (obstacles are
/// few), reusing its buffers.
/// </summary>
internal sealed class ObstacleGrid
{
    private const int MaxCells = 4096;

    private int[] _cellStart = new int[65];
    private int[] _boxes = new int[64];
    private float _x0, _z0, _inverseCell;
    private int _columns, _rows;

    public int Count { get; private set; }

    /// <summary>Indexes the boxes, each grown by <paramref name="reach"/> on the ground plane.</summary>
    public void Build(Vector3[] boxMin, Vector3[] boxMax, int count, float reach)
    {
        Count = count;
        if (count == 0) return;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, boxMin[i].X - reach);
            minZ = MathF.Min(minZ, boxMin[i].Z - reach);
            maxX = MathF.Max(maxX, boxMax[i].X + reach);
            maxZ = MathF.Max(maxZ, boxMax[i].Z + reach);
        }
        float width = MathF.Max(maxX - minX, 1e-3f), depth = MathF.Max(maxZ - minZ, 1e-3f);
        float cell = MathF.Max(MathF.Sqrt(width * depth / MaxCells), 0.5f);
        if (!float.IsFinite(cell)) cell = float.MaxValue;
        // Grow the cells until the whole rectangle fits the table (long thin spreads need it).
        while ((long)(width / cell + 1) * (long)(depth / cell + 1) > MaxCells) cell *= 1.5f;
        _x0 = minX;
        _z0 = minZ;
        _inverseCell = 1f / cell;
        _columns = (int)(width * _inverseCell) + 1;
        _rows = (int)(depth * _inverseCell) + 1;
        int cells = _columns * _rows;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);

        int total = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < count; i++)
            {
                Range(boxMin[i].X - reach, boxMax[i].X + reach, _x0, _columns, out int c0, out int c1);
                Range(boxMin[i].Z - reach, boxMax[i].Z + reach, _z0, _rows, out int r0, out int r1);
                for (int r = r0; r <= r1; r++)
                    for (int c = c0; c <= c1; c++)
                    {
                        int cellIndex = r * _columns + c;
                        if (pass == 0) _cellStart[cellIndex + 1]++;
                        else _boxes[_cellStart[cellIndex]++] = i;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
                total = _cellStart[cells];
                if (_boxes.Length < total) _boxes = new int[Math.Max(total, _boxes.Length * 2)];
            }
        }
        // The fill pass moved each start to the next cell's; shift back.
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>The boxes that a sphere centred at (x, z), no wider than the reach, may touch.</summary>
    public ReadOnlySpan<int> Near(float x, float z)
    {
        float fc = (x - _x0) * _inverseCell, fr = (z - _z0) * _inverseCell;
        // Also false for a position that is not a number.
        if (!(fc >= 0f && fr >= 0f && fc < _columns && fr < _rows)) return ReadOnlySpan<int>.Empty;
        int cell = (int)fr * _columns + (int)fc;
        return _boxes.AsSpan(_cellStart[cell], _cellStart[cell + 1] - _cellStart[cell]);
    }

    private void Range(float lo, float hi, float origin, int size, out int first, out int last)
    {
        first = Math.Clamp((int)MathF.Floor((lo - origin) * _inverseCell), 0, size - 1);
        last = Math.Clamp((int)MathF.Floor((hi - origin) * _inverseCell), 0, size - 1);
    }
}
