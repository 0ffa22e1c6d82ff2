using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A* over the grid's cells (eight ways, no cutting past a blocked corner, octile distance), then string
/// pulling by line of sight. Every array is kept between searches and sized to the grid once; a generation
/// stamp marks which entries belong to the current search, so nothing is cleared or allocated per path.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    // A hair over the true distance: among equal paths the search runs on toward the goal instead of fanning out.
    private const float HeuristicWeight = 1.001f;

    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] _g = [];
    private int[] _parent = [];
    private uint[] _seen = [];
    private uint[] _closed = [];
    private int[] _heapSlot = [];
    private int[] _heap = [];
    private float[] _heapKey = [];
    private int _heapCount;
    private uint _generation;

    private int[] _cells = [];
    private Vector3[] _waypoints = [];

    /// <summary>Cells taken off the open list by the last search.</summary>
    public int Expanded { get; private set; }

    /// <summary>
    /// A path from <paramref name="startPoint"/> (inside cell <paramref name="start"/>) to
    /// <paramref name="goalPoint"/> (inside cell <paramref name="goal"/>) into <paramref name="path"/>; false
    /// when the goal cannot be reached.
    /// </summary>
    public bool Search(NavGrid grid, int start, int goal, Vector3 startPoint, Vector3 goalPoint, NavPath path)
    {
        path.Clear();
        Expanded = 0;
        if (!grid.IsWalkable(start) || !grid.IsWalkable(goal)) return false;
        if (grid.RegionOf(start) != grid.RegionOf(goal)) return false;

        if (start == goal)
        {
            path.Add(startPoint);
            path.Add(goalPoint);
            path.Complete();
            return true;
        }

        Prepare(grid.CellCount);
        var size = grid.Size;
        var gx = goal % size;
        var gz = goal / size;
        var gen = _generation;

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        Push(start, Heuristic(start % size, start / size, gx, gz));

        var found = false;
        while (_heapCount > 0)
        {
            var current = Pop();
            if (current == goal)
            {
                found = true;
                break;
            }

            _closed[current] = gen;
            Expanded++;
            var cx = current % size;
            var cz = current / size;
            var gCurrent = _g[current];
            for (var d = 0; d < 8; d++)
            {
                var nx = cx + StepX[d];
                var nz = cz + StepZ[d];
                if (!grid.IsWalkable(nx, nz)) continue;
                var diagonal = d >= 4;
                if (diagonal && (!grid.IsWalkable(nx, cz) || !grid.IsWalkable(cx, nz))) continue;
                var next = nz * size + nx;
                if (_closed[next] == gen) continue;
                var g = gCurrent + (diagonal ? Diagonal : 1f);
                if (_seen[next] != gen)
                {
                    _seen[next] = gen;
                    _g[next] = g;
                    _parent[next] = current;
                    Push(next, g + Heuristic(nx, nz, gx, gz));
                }
                else if (g < _g[next] - 1e-5f)
                {
                    _g[next] = g;
                    _parent[next] = current;
                    Decrease(next, g + Heuristic(nx, nz, gx, gz));
                }
            }
        }

        if (!found) return false;
        var count = Trace(goal);
        Pull(grid, count, startPoint, goalPoint, path);
        return true;
    }

    /// <summary>Sizes every array for a grid of <paramref name="cells"/> at once, so the first search allocates nothing.</summary>
    public void Reserve(int cells)
    {
        if (_g.Length < cells)
        {
            _g = new float[cells];
            _parent = new int[cells];
            _seen = new uint[cells];
            _closed = new uint[cells];
            _heapSlot = new int[cells];
            _heap = new int[cells];
            _heapKey = new float[cells];
            _cells = new int[cells];
            _waypoints = new Vector3[cells + 4];
            _generation = 0;
        }
    }

    private void Prepare(int cells)
    {
        Reserve(cells);
        if (++_generation == 0)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var straight = Math.Abs(dx - dz);
        return (Math.Min(dx, dz) * Diagonal + straight) * HeuristicWeight;
    }

    /// <summary>Writes the cells from start to goal into <see cref="_cells"/>; returns their count.</summary>
    private int Trace(int goal)
    {
        var count = 0;
        for (var c = goal; c >= 0; c = _parent[c]) _cells[count++] = c;
        Array.Reverse(_cells, 0, count);
        return count;
    }

    /// <summary>
    /// Waypoints are the start, the centres of the start cell, of every cell where the route turns and of the
    /// goal cell, then the goal: each sees the next. From each corner the route goes straight to the furthest
    /// waypoint it can see.
    /// </summary>
    private void Pull(NavGrid grid, int count, Vector3 startPoint, Vector3 goalPoint, NavPath path)
    {
        var w = 0;
        _waypoints[w++] = startPoint;
        _waypoints[w++] = grid.CellCenter(_cells[0]);
        for (var i = 1; i < count - 1; i++)
        {
            var a = _cells[i - 1];
            var b = _cells[i];
            var c = _cells[i + 1];
            if (b - a != c - b) _waypoints[w++] = grid.CellCenter(b);
        }

        _waypoints[w++] = grid.CellCenter(_cells[count - 1]);
        _waypoints[w++] = goalPoint;

        path.Add(startPoint);
        var anchor = startPoint;
        for (var k = 2; k < w; k++)
        {
            var target = _waypoints[k];
            if (grid.LineOfSight(anchor.X, anchor.Z, target.X, target.Z)) continue;
            anchor = _waypoints[k - 1];
            path.Add(anchor);
        }

        path.Add(goalPoint);
        path.Complete();
    }

    // ----- binary heap on f, with each cell's slot kept for decrease-key -----

    private void Push(int cell, float key)
    {
        var i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapSlot[cell] = i;
        Up(i);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapKey[0] = _heapKey[_heapCount];
            _heapSlot[_heap[0]] = 0;
            Down(0);
        }

        return top;
    }

    private void Decrease(int cell, float key)
    {
        var i = _heapSlot[cell];
        _heapKey[i] = key;
        Up(i);
    }

    private void Up(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heap[i] = _heap[parent];
            _heapKey[i] = _heapKey[parent];
            _heapSlot[_heap[i]] = i;
            i = parent;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
        _heapSlot[cell] = i;
    }

    private void Down(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heap[i] = _heap[child];
            _heapKey[i] = _heapKey[child];
            _heapSlot[_heap[i]] = i;
            i = child;
        }

        _heap[i] = cell;
        _heapKey[i] = key;
        _heapSlot[cell] = i;
    }
}
