using System.Numerics;

namespace Swarmhold.Platform.Navigation;

/// <summary>
/// The walkable grid of a level, built from the ground rectangle and the box obstacles grown by
/// the agent radius. Queries run A* over the grid (eight neighbours, no cutting past a blocked
/// corner), then drop every corner that a straight line can skip. Each query reuses the grid's
/// buffers and allocates nothing.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Larger levels get coarser cells rather than an unbounded grid.</summary>
    internal const int MaxCells = 1 << 20;

    private NavGrid? _grid;
    private PathSearch? _search;
    private Vector2[] _points = new Vector2[64];

    public bool IsBuilt { get; private set; }
    public Vector2 Min { get; private set; }
    public Vector2 Max { get; private set; }
    public float CellSize => _grid?.CellSize ?? 0f;
    public float AgentRadius { get; private set; }

    internal NavGrid? Grid => _grid;

    public void Build(Vector2 min, Vector2 max, IReadOnlyList<BoxCollider> obstacles, float cellSize = 0.5f, float agentRadius = 0.5f)
    {
        if (!(cellSize > 0f) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be a positive number.");
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            throw new ArgumentException("The ground rectangle must be finite.");
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        Min = lo;
        Max = hi;
        AgentRadius = MathF.Max(0f, float.IsFinite(agentRadius) ? agentRadius : 0f);
        _grid = NavGrid.Create(lo, hi, cellSize, AgentRadius, obstacles, _grid);
        if (_search is null || _search.Capacity < _grid.CellCount) _search = new PathSearch(_grid.CellCount);
        // A path crosses each cell at most once: room for the longest, so a query in play allocates nothing.
        EnsurePoints(_grid.CellCount + 2);
        IsBuilt = true;
    }

    internal void Clear() => IsBuilt = false;

    /// <summary>
    /// Fills <paramref name="path"/> with corners from <paramref name="from"/> to the reachable point
    /// nearest <paramref name="to"/>; false (and an empty path) when nothing is reachable. Without a
    /// built grid the path is the straight line.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        var corners = path.Corners;
        corners.Clear();
        if (!IsBuilt || _grid is null || _search is null)
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }
        if (!IsFinite(from) || !IsFinite(to)) return false;
        var grid = _grid;
        if (grid.WalkableCount == 0) return false;

        var start2 = new Vector2(from.X, from.Z);
        var target2 = new Vector2(to.X, to.Z);
        int start = grid.CellAt(grid.Clamp(start2));
        bool snapped = !grid.Contains(start2) || !grid.IsWalkable(start);
        if (!grid.IsWalkable(start)) start = grid.NearestWalkable(start2, -1);
        if (start < 0) return false;
        int region = grid.RegionOf(start);

        var clampedTarget = grid.Clamp(target2);
        int goal = grid.CellAt(clampedTarget);
        Vector2 end;
        if (grid.IsWalkable(goal) && grid.RegionOf(goal) == region) end = clampedTarget;
        else
        {
            goal = grid.NearestWalkable(target2, region);
            if (goal < 0) return false;
            end = grid.ClosestPointIn(goal, target2);
        }

        int cells = _search.Run(grid, start, goal);
        if (cells == 0) return false;

        // Points: the agent, the snapped start when it stood off the grid, the cells, the end.
        EnsurePoints(cells + 3);
        int n = 0;
        _points[n++] = start2;
        if (snapped) _points[n++] = grid.CentreOf(start);
        var cellPath = _search.Cells;
        for (int i = 1; i < cells - 1; i++) _points[n++] = grid.CentreOf(cellPath[i]);
        _points[n++] = end;

        corners.Add(from);
        int anchor = 0;
        if (snapped)
        {
            corners.Add(Corner(_points[1], to.Y));
            anchor = 1;
        }
        int k = anchor + 1;
        while (k < n - 1)
        {
            if (grid.LineOfSight(_points[anchor], _points[k + 1])) k++;
            else
            {
                corners.Add(Corner(_points[k], to.Y));
                anchor = k;
                k = anchor + 1;
            }
        }
        corners.Add(Corner(_points[n - 1], to.Y));
        return true;
    }

    private static Vector3 Corner(Vector2 p, float y) => new(p.X, y, p.Y);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void EnsurePoints(int n)
    {
        if (_points.Length < n) _points = new Vector2[Math.Max(n, _points.Length * 2)];
    }
}
