/*
 * Turns a level's ground and box obstacles into a flat, row-by-row array of cells, where the
 * grid's y is the world's z. Create sizes the grid, marks the walkable cells and then labels
 * regions, in that order, since labelling reads the marks and their count. Path queries then map
 * points to cells, compare regions to learn whether a goal can be reached, snap to the nearest
 * walkable cell when needed, and use the line-of-sight test to drop corners.
 */
using System.Numerics;

namespace Swarmhold.Platform.Navigation;

/// <summary>
/// Square cells over the ground rectangle. A cell is walkable when its centre lies on the ground
/// and outside every obstacle grown by the agent radius; walkable cells joined through the same
/// moves the search makes share a region number, so "reachable" is a lookup.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>
    /// Both arrays grow together and never shrink, so after a smaller rebuild they can be longer
    /// than CellCount; loops and bounds checks must use CellCount, not the array length.
    /// </summary>
    private bool[] _walkable = Array.Empty<bool>();
    private int[] _region = Array.Empty<int>();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int CellCount => Width * Height;
    public float CellSize { get; private set; }
    public Vector2 Origin { get; private set; }
    public Vector2 Max { get; private set; }
    public int WalkableCount { get; private set; }
    public int RegionCount { get; private set; }

    /// <summary>
    /// A grid passed as reuse is overwritten in place and returned, so whoever still holds it sees
    /// the new level.
    /// </summary>
    public static NavGrid Create(Vector2 min, Vector2 max, float cellSize, float agentRadius, IReadOnlyList<BoxCollider> obstacles, NavGrid? reuse)
    {
        var grid = reuse ?? new NavGrid();
        var size = max - min;
        double cells = Math.Ceiling(size.X / cellSize) * Math.Ceiling(size.Y / cellSize);
        // The extra 1% leaves room for rounding up to whole cells: 2000 x 2000 at 0.5 asks for
        // 16,000,000 cells, gets cells of about 1.973 instead, and ends with 1014 x 1014 =
        // 1,028,196, under the limit of 1,048,576.
        if (cells > NavigationWorld.MaxCells) cellSize = MathF.Sqrt(size.X * size.Y / NavigationWorld.MaxCells) * 1.01f;
        grid.CellSize = cellSize;
        grid.Origin = min;
        grid.Max = max;
        grid.Width = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        grid.Height = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        int count = grid.Width * grid.Height;
        if (grid._walkable.Length < count)
        {
            grid._walkable = new bool[count];
            grid._region = new int[count];
        }
        grid.MarkWalkable(agentRadius, obstacles);
        grid.LabelRegions();
        return grid;
    }

    public bool IsWalkable(int cell) => cell >= 0 && cell < CellCount && _walkable[cell];
    /// <summary>
    /// Gives -1 for a blocked cell. The index isn't checked, so it must come from this grid.
    /// </summary>
    public int RegionOf(int cell) => _region[cell];

    public bool Contains(Vector2 p) => p.X >= Origin.X && p.X <= Max.X && p.Y >= Origin.Y && p.Y <= Max.Y;

    public Vector2 Clamp(Vector2 p) => Vector2.Clamp(p, Origin, Max);

    public int CellAt(Vector2 p)
    {
        // Clamping puts the far edge in the last cell: on 20 columns of 0.5, an offset of 10
        // floors to 20 and becomes 19.
        int x = Math.Clamp((int)MathF.Floor((p.X - Origin.X) / CellSize), 0, Width - 1);
        int y = Math.Clamp((int)MathF.Floor((p.Y - Origin.Y) / CellSize), 0, Height - 1);
        return y * Width + x;
    }

    public Vector2 CentreOf(int cell) =>
        new(Origin.X + (cell % Width + 0.5f) * CellSize, Origin.Y + (cell / Width + 0.5f) * CellSize);

    /// <summary>The point of the cell nearest to <paramref name="p"/>, kept a hair inside the cell.</summary>
    public Vector2 ClosestPointIn(int cell, Vector2 p)
    {
        // The inset keeps rounding from placing the point in the neighbouring cell when it is
        // mapped back to one.
        float inset = CellSize * 1e-3f;
        var lo = new Vector2(Origin.X + cell % Width * CellSize + inset, Origin.Y + cell / Width * CellSize + inset);
        var hi = lo + new Vector2(CellSize - 2f * inset);
        // The last row and column can stick out past Max, hence the second clamp to the ground.
        return Clamp(Vector2.Clamp(p, lo, hi));
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (in the given region, or any when negative),
    /// searched in growing square rings around it; -1 when there is none.
    /// </summary>
    public int NearestWalkable(Vector2 p, int region)
    {
        var inside = Clamp(p);
        float offGrid = Vector2.Distance(p, inside);
        int cx = CellAt(inside) % Width, cy = CellAt(inside) / Width;
        int best = -1;
        float bestDistSq = float.MaxValue;
        int maxRing = Math.Max(Width, Height);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (best >= 0)
            {
                // The first hit need not be the nearest: a diagonal cell in ring 1 can be 1.41
                // cells away while one in ring 2 is just over 1. Cells of a ring are at least ring
                // - 1 cells from the clamped point, and at least that less offGrid from p, so the
                // search ends once this bound passes the best distance.
                float nearest = (ring - 1) * CellSize - offGrid;
                if (nearest > 0f && nearest * nearest > bestDistSq) break;
            }
            for (int y = cy - ring; y <= cy + ring; y++)
            {
                if (y < 0 || y >= Height) continue;
                bool edgeRow = y == cy - ring || y == cy + ring;
                // Rows between the top and bottom of a ring visit just its two side columns; the
                // cells between them belong to smaller rings.
                int step = edgeRow ? 1 : Math.Max(1, 2 * ring);
                for (int x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= Width) continue;
                    int cell = y * Width + x;
                    if (!_walkable[cell] || (region >= 0 && _region[cell] != region)) continue;
                    float d = Vector2.DistanceSquared(p, ClosestPointIn(cell, p));
                    if (d < bestDistSq)
                    {
                        bestDistSq = d;
                        best = cell;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>Whether the segment crosses walkable cells only, never squeezing diagonally past a blocked corner.</summary>
    public bool LineOfSight(Vector2 a, Vector2 b)
    {
        // From here on, positions are in cell units, so cell borders fall on whole numbers.
        float ax = (a.X - Origin.X) / CellSize, ay = (a.Y - Origin.Y) / CellSize;
        float bx = (b.X - Origin.X) / CellSize, by = (b.Y - Origin.Y) / CellSize;
        int x = Math.Clamp((int)MathF.Floor(ax), 0, Width - 1), y = Math.Clamp((int)MathF.Floor(ay), 0, Height - 1);
        int x1 = Math.Clamp((int)MathF.Floor(bx), 0, Width - 1), y1 = Math.Clamp((int)MathF.Floor(by), 0, Height - 1);
        if (!Open(x, y)) return false;
        float dx = bx - ax, dy = by - ay;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sy = dy > 0 ? 1 : dy < 0 ? -1 : 0;
        // tDelta is the share of the segment needed to cross one cell, tMax the share at which the
        // next border is met. From 0.5 to 2.5 along x, tDeltaX is 0.5 and tMaxX starts at 0.25. An
        // axis without movement gets infinity, so its border is never the nearer one.
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaY = sy != 0 ? MathF.Abs(1f / dy) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (x + 1 - ax) * tDeltaX : sx < 0 ? (ax - x) * tDeltaX : float.PositiveInfinity;
        float tMaxY = sy > 0 ? (y + 1 - ay) * tDeltaY : sy < 0 ? (ay - y) * tDeltaY : float.PositiveInfinity;
        // Bounds the walk should rounding carry it past the end cell; a diagonal step uses up two.
        int steps = Math.Abs(x1 - x) + Math.Abs(y1 - y) + 2;
        while ((x != x1 || y != y1) && steps-- > 0)
        {
            float diff = tMaxX - tMaxY;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a corner exactly: both side cells must be open.
                if (!Open(x + sx, y) || !Open(x, y + sy)) return false;
                x += sx; y += sy;
                tMaxX += tDeltaX; tMaxY += tDeltaY;
                steps--;
            }
            else if (diff < 0f)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                y += sy;
                tMaxY += tDeltaY;
            }
            if (!Open(x, y)) return false;
        }
        return true;
    }

    /// <summary>
    /// Outside the grid counts as blocked, so callers may probe neighbours without checking edges.
    /// </summary>
    public bool Open(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height && _walkable[y * Width + x];

    private void MarkWalkable(float agentRadius, IReadOnlyList<BoxCollider> obstacles)
    {
        int w = Width, h = Height;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = CentreOf(y * w + x);
                // Rounding up can leave the last centres off the ground: a width of 10.2 at 0.5
                // gives 21 columns, the last centred at 10.25. This pass also wipes the marks of
                // an earlier build, so it must come before the obstacles.
                _walkable[y * w + x] = c.X <= Max.X && c.Y <= Max.Y;
            }
        for (int i = 0; i < obstacles.Count; i++)
        {
            var box = obstacles[i];
            // Read at build time only: an obstacle switched on or off later changes nothing until
            // the next build.
            if (box.IsDestroyed || !box.SceneObject.ActiveInHierarchy) continue;
            var centre = box.WorldCenter;
            var half = box.WorldHalfExtents;
            float minX = centre.X - half.X - agentRadius, maxX = centre.X + half.X + agentRadius;
            float minZ = centre.Z - half.Z - agentRadius, maxZ = centre.Z + half.Z + agentRadius;
            // Cells whose centre lies strictly inside the grown box.
            int x0 = Math.Max(0, (int)MathF.Floor((minX - Origin.X) / CellSize - 0.5f));
            // Centres sit half a cell in, hence the 0.5. The range may take in a cell too many on
            // either side, which the test on the centre sorts out.
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling((maxX - Origin.X) / CellSize - 0.5f));
            int y0 = Math.Max(0, (int)MathF.Floor((minZ - Origin.Y) / CellSize - 0.5f));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling((maxZ - Origin.Y) / CellSize - 0.5f));
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var c = CentreOf(y * w + x);
                    // With a grown box from 2 to 3 and cells of 0.5, the centre at 1.75 stays open
                    // while 2.25 and 2.75 are blocked. A centre exactly on the border stays open.
                    if (c.X > minX && c.X < maxX && c.Y > minZ && c.Y < maxZ) _walkable[y * w + x] = false;
                }
        }
        int walkable = 0;
        for (int i = 0; i < w * h; i++) if (_walkable[i]) walkable++;
        WalkableCount = walkable;
    }

    /// <summary>Flood fill with the search's own moves, so two cells share a region exactly when a path joins them.</summary>
    private void LabelRegions()
    {
        int count = CellCount;
        // -1 stands for both blocked and not yet labelled, and clears labels left by an earlier
        // build.
        Array.Fill(_region, -1, 0, count);
        // A cell gets its label as it is pushed, so it is pushed once at most and WalkableCount
        // entries are enough.
        var stack = new int[Math.Max(16, WalkableCount)];
        int regions = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (!_walkable[seed] || _region[seed] >= 0) continue;
            int top = 0;
            stack[top++] = seed;
            _region[seed] = regions;
            while (top > 0)
            {
                int cell = stack[--top];
                int x = cell % Width, y = cell / Width;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        // Moves are allowed equally in both directions, so a region comes out the
                        // same whichever of its cells is the seed.
                        if ((dx | dy) == 0 || !CanMove(x, y, dx, dy)) continue;
                        int next = (y + dy) * Width + x + dx;
                        if (_region[next] >= 0) continue;
                        _region[next] = regions;
                        stack[top++] = next;
                    }
            }
            regions++;
        }
        RegionCount = regions;
    }

    /// <summary>A move to a neighbour; a diagonal one needs both cells beside it open.</summary>
    public bool CanMove(int x, int y, int dx, int dy)
    {
        if (!Open(x + dx, y + dy)) return false;
        // Going from (2, 2) to (3, 3) needs (3, 2) and (2, 3) open. LineOfSight keeps the same
        // rule at exact corners; change them together.
        if (dx != 0 && dy != 0) return Open(x + dx, y) && Open(x, y + dy);
        return true;
    }
}
