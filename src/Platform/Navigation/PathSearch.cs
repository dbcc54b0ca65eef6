/*
 * Finds a shortest eight-way route between two grid cells, with cells numbered row by row as y *
 * width + x. Run opens the start, then pops the cheapest cell, closes it and opens or improves its
 * neighbours until the goal is popped or the heap is empty. It then writes the route into the
 * front of Cells, and its return value says how many entries belong to it. The buffers are shared
 * by all runs, so the next successful one overwrites the route.
 */
namespace Swarmhold.Platform.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> with an indexed binary heap. Every cell is closed at most once,
/// so a search ends after at most one visit per cell. Ties go to the cell nearer the goal, then to
/// the lower cell number, so the same query always finds the same path.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;

    private readonly float[] _g;
    private readonly float[] _h;
    private readonly int[] _parent;
    /// <summary>
    /// A cell is open or closed in the current search only if its stamp equals the current
    /// generation, so a new search need not clear the arrays.
    /// </summary>
    private readonly int[] _seen;
    private readonly int[] _closed;
    /// <summary>
    /// Position of each open cell in _heap; every move in the heap must update it, or a later cost
    /// improvement would sift the wrong entry.
    /// </summary>
    private readonly int[] _heapIndex;
    private readonly int[] _heap;
    private readonly int[] _cells;
    private int _heapCount;
    private int _generation;

    public PathSearch(int capacity)
    {
        Capacity = capacity;
        _g = new float[capacity];
        _h = new float[capacity];
        _parent = new int[capacity];
        _seen = new int[capacity];
        _closed = new int[capacity];
        _heapIndex = new int[capacity];
        _heap = new int[capacity];
        _cells = new int[capacity];
    }

    public int Capacity { get; }

    /// <summary>The cells of the last path found, start first.</summary>
    public ReadOnlySpan<int> Cells => _cells;

    /// <summary>Searches from <paramref name="start"/> to <paramref name="goal"/>; the number of cells on the path, 0 when there is none.</summary>
    public int Run(NavGrid grid, int start, int goal)
    {
        if (!grid.IsWalkable(start) || !grid.IsWalkable(goal)) return 0;
        // Zero marks a cell never stamped, so generations restart at 1 once the stamps are wiped.
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int w = grid.Width;
        int gx = goal % w, gy = goal / w;
        _heapCount = 0;
        Open(start, -1, 0f, Heuristic(start % w, start / w, gx, gy), gen);

        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _closed[cur] = gen;
            if (cur == goal)
            {
                found = true;
                break;
            }
            int x = cur % w, y = cur / w;
            float g = _g[cur];
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if ((dx | dy) == 0 || !grid.CanMove(x, y, dx, dy)) continue;
                    // With width 10, cell 23 is (3, 2), and dx 1, dy -1 gives 14, which is (4, 1).
                    // A step over a side edge would land in another row, so CanMove has to refuse
                    // it.
                    int next = cur + dy * w + dx;
                    if (_closed[next] == gen) continue;
                    float ng = g + (dx != 0 && dy != 0 ? Diagonal : 1f);
                    if (_seen[next] != gen) Open(next, cur, ng, Heuristic(x + dx, y + dy, gx, gy), gen);
                    else if (ng < _g[next])
                    {
                        _g[next] = ng;
                        _parent[next] = cur;
                        // The cell is seen but not closed, so it is still in the heap; its cost
                        // only fell, so it can only move up.
                        SiftUp(_heapIndex[next]);
                    }
                }
        }
        if (!found) return 0;

        int length = 0;
        // The start's parent of -1 ends the walk. Counting first lets the second walk fill from
        // the back, putting the start at index 0.
        for (int c = goal; c >= 0; c = _parent[c]) length++;
        int i = length;
        for (int c = goal; c >= 0; c = _parent[c]) _cells[--i] = c;
        return length;
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx), dy = Math.Abs(y - gy);
        int diag = Math.Min(dx, dy);
        // Octile distance: for 5 across and 2 down, 7 - 0.586 * 2 is about 5.83, the same as 3
        // straight steps and 2 diagonals.
        return dx + dy + (Diagonal - 2f) * diag;
    }

    private void Open(int cell, int parent, float g, float h, int gen)
    {
        _seen[cell] = gen;
        _g[cell] = g;
        _h[cell] = h;
        _parent[cell] = parent;
        _heap[_heapCount] = cell;
        _heapIndex[cell] = _heapCount;
        _heapCount++;
        // Sifting compares costs through Before, so _g and _h must be set by now.
        SiftUp(_heapCount - 1);
    }

    private bool Before(int a, int b)
    {
        float fa = _g[a] + _h[a], fb = _g[b] + _h[b];
        if (fa != fb) return fa < fb;
        if (_h[a] != _h[b]) return _h[a] < _h[b];
        return a < b;
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(cell, _heap[parent])) break;
            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        while (true)
        {
            int left = 2 * i + 1;
            if (left >= _heapCount) break;
            // The right child is read only when it lies inside the live heap; slots past
            // _heapCount hold leftovers.
            int child = left + 1 < _heapCount && Before(_heap[left + 1], _heap[left]) ? left + 1 : left;
            if (!Before(_heap[child], cell)) break;
            _heap[i] = _heap[child];
            _heapIndex[_heap[i]] = i;
            i = child;
        }
        _heap[i] = cell;
        _heapIndex[cell] = i;
    }
}
