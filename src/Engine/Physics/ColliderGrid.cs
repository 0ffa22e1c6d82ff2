using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Uniform grid over x/z. Each collider holds a slot in a packed entry array (its bounds and the query
/// stamp), and its slot is listed in every cell its bounds cover, so a query walks small arrays and touches
/// a collider object only once its bounds pass. The grid grows to take in new colliders (allocating only
/// then); colliders too far out or too large to bucket sensibly go to an overflow list every query visits.
/// </summary>
internal sealed class ColliderGrid
{
    public struct Entry
    {
        public float MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public int Stamp;
        public int Id;
        public bool IsTrigger;
        public Collider? Collider;

        // A copy of the collider's world shape, so the exact test does not have to visit the collider.
        public WorldShape Shape;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public readonly bool Touches(Vector3 min, Vector3 max) =>
            MinX <= max.X && MaxX >= min.X && MinY <= max.Y && MaxY >= min.Y && MinZ <= max.Z && MaxZ >= min.Z;
    }

    public const float DefaultCellSize = 4f;
    private const int MaxCellsPerAxis = 512;
    private const int MaxCellsPerCollider = 256;
    private const int GrowMargin = 8;
    private const float MaxCellCoordinate = 1e7f;

    private float _cellSize = DefaultCellSize;
    private float _inverse = 1f / DefaultCellSize;
    private int[]?[] _items = [];
    private int[] _counts = [];

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private int _freeSlot = -1;

    public float CellSize => _cellSize;
    public float Inverse => _inverse;
    public int OriginX { get; private set; }
    public int OriginZ { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public int[]?[] Items => _items;
    public int[] Counts => _counts;
    public Entry[] Entries => _entries;
    public List<int> Overflow { get; } = new();

    /// <summary>Goes up at every change of a collider in the grid.</summary>
    public int ChangeStamp { get; private set; }

    /// <summary>
    /// The change stamp of the last change every body must hear of: an overflow collider (listed in no cell)
    /// came, went, moved or changed, or the grid started over. A pair search older than this is stale.
    /// </summary>
    public int WakeAllStamp { get; private set; }

    // A collider came, goes, moved or changed: the pair searches of everyone listed in its cells (itself
    // included) are stale. Called before a change with the old cells and after it with the new ones.
    private void Touch(Collider c)
    {
        var stamp = ++ChangeStamp;
        if (c.InOverflow)
        {
            WakeAllStamp = stamp;
            return;
        }

        if (!c.InGrid) return;
        var entries = _entries;
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            var row = (z - OriginZ) * Width - OriginX;
            for (var x = c.CellX0; x <= c.CellX1; x++)
            {
                var index = row + x;
                var list = _items[index];
                var count = _counts[index];
                for (var k = 0; k < count; k++) entries[list![k]].Collider!.Pairs?.Forget();
            }
        }
    }

    /// <summary>Starts over with a new cell size; the caller inserts the colliders again.</summary>
    public void Reset(float cellSize)
    {
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        _items = [];
        _counts = [];
        WakeAllStamp = ++ChangeStamp;
        Array.Clear(_entries);
        _entryCount = 0;
        _freeSlot = -1;
        OriginX = OriginZ = Width = Depth = 0;
        Overflow.Clear();
    }

    public void Insert(Collider c)
    {
        var slot = _freeSlot;
        if (slot >= 0)
        {
            // Free slots chain through their Stamp field.
            _freeSlot = _entries[slot].Stamp;
        }
        else
        {
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entryCount * 2);
            slot = _entryCount++;
        }

        c.GridSlot = slot;
        _entries[slot] = new Entry { Collider = c, Id = c.Id, IsTrigger = c.IsTrigger };
        WriteBounds(c);
        Place(c);
        Touch(c);
    }

    public void Remove(Collider c)
    {
        var slot = c.GridSlot;
        if (slot < 0) return;
        Touch(c);
        Unplace(c);
        _entries[slot] = new Entry { Stamp = _freeSlot };
        _freeSlot = slot;
        c.GridSlot = -1;
    }

    public void SetTrigger(Collider c, bool isTrigger)
    {
        if (c.GridSlot < 0) return;
        _entries[c.GridSlot].IsTrigger = isTrigger;
        Touch(c);
    }

    /// <summary>Takes the new shape and bounds; the cells change only when the range covered does.</summary>
    public void Move(Collider c)
    {
        if (c.GridSlot < 0) return;
        // A move inside the same cells changes what it touches too: its cells are marked either way.
        Touch(c);
        WriteBounds(c);
        if (c.InGrid && TryCellRange(c.WorldBounds.Min, c.WorldBounds.Max, out var x0, out var z0, out var x1, out var z1) &&
            x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1)
            return;
        Unplace(c);
        Place(c);
        Touch(c);
    }

    private void WriteBounds(Collider c)
    {
        ref var e = ref _entries[c.GridSlot];
        var b = c.WorldBounds;
        e.Shape = c.Shape;
        e.MinX = b.Min.X;
        e.MinY = b.Min.Y;
        e.MinZ = b.Min.Z;
        e.MaxX = b.Max.X;
        e.MaxY = b.Max.Y;
        e.MaxZ = b.Max.Z;
    }

    private void Place(Collider c)
    {
        var slot = c.GridSlot;
        if (!TryCellRange(c.WorldBounds.Min, c.WorldBounds.Max, out var x0, out var z0, out var x1, out var z1) ||
            (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerCollider || !Cover(x0, z0, x1, z1))
        {
            c.InOverflow = true;
            Overflow.Add(slot);
            return;
        }

        c.InGrid = true;
        c.CellX0 = x0;
        c.CellZ0 = z0;
        c.CellX1 = x1;
        c.CellZ1 = z1;
        for (var z = z0; z <= z1; z++)
        {
            var row = (z - OriginZ) * Width - OriginX;
            for (var x = x0; x <= x1; x++) Add(row + x, slot);
        }
    }

    private void Unplace(Collider c)
    {
        var slot = c.GridSlot;
        if (c.InOverflow)
        {
            c.InOverflow = false;
            Overflow.Remove(slot);
            return;
        }

        if (!c.InGrid) return;
        c.InGrid = false;
        for (var z = c.CellZ0; z <= c.CellZ1; z++)
        {
            var row = (z - OriginZ) * Width - OriginX;
            for (var x = c.CellX0; x <= c.CellX1; x++) RemoveAt(row + x, slot);
        }
    }

    /// <summary>Cell range of a world box, unclamped; false when it is not finite or absurdly far out.</summary>
    public bool TryCellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        var fx0 = MathF.Floor(min.X * _inverse);
        var fz0 = MathF.Floor(min.Z * _inverse);
        var fx1 = MathF.Floor(max.X * _inverse);
        var fz1 = MathF.Floor(max.Z * _inverse);
        if (!(fx0 > -MaxCellCoordinate && fz0 > -MaxCellCoordinate && fx1 < MaxCellCoordinate && fz1 < MaxCellCoordinate) ||
            fx1 < fx0 || fz1 < fz0)
        {
            x0 = z0 = x1 = z1 = 0;
            return false;
        }

        x0 = (int)fx0;
        z0 = (int)fz0;
        x1 = (int)fx1;
        z1 = (int)fz1;
        return true;
    }

    /// <summary>The grid cells a world box touches, clamped to the grid; false when it touches none.</summary>
    public bool TryClampedRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (Width == 0) return false;
        // Clamp in floats first so huge or infinite query boxes cannot overflow the int conversion.
        var gx0 = (float)OriginX;
        var gz0 = (float)OriginZ;
        var gx1 = (float)(OriginX + Width - 1);
        var gz1 = (float)(OriginZ + Depth - 1);
        var fx0 = MathF.Floor(min.X * _inverse);
        var fz0 = MathF.Floor(min.Z * _inverse);
        var fx1 = MathF.Floor(max.X * _inverse);
        var fz1 = MathF.Floor(max.Z * _inverse);
        if (!(fx0 <= gx1 && fz0 <= gz1 && fx1 >= gx0 && fz1 >= gz0 && fx0 <= fx1 && fz0 <= fz1)) return false;
        x0 = (int)MathF.Max(fx0, gx0);
        z0 = (int)MathF.Max(fz0, gz0);
        x1 = (int)MathF.Min(fx1, gx1);
        z1 = (int)MathF.Min(fz1, gz1);
        return true;
    }

    private bool Cover(int x0, int z0, int x1, int z1)
    {
        if (Width > 0 && x0 >= OriginX && z0 >= OriginZ && x1 < OriginX + Width && z1 < OriginZ + Depth) return true;

        int nx0, nz0, nx1, nz1;
        if (Width == 0)
        {
            nx0 = x0;
            nz0 = z0;
            nx1 = x1;
            nz1 = z1;
        }
        else
        {
            nx0 = Math.Min(x0, OriginX);
            nz0 = Math.Min(z0, OriginZ);
            nx1 = Math.Max(x1, OriginX + Width - 1);
            nz1 = Math.Max(z1, OriginZ + Depth - 1);
        }

        if ((long)nx1 - nx0 + 1 > MaxCellsPerAxis || (long)nz1 - nz0 + 1 > MaxCellsPerAxis) return false;

        // Grow with a margin (up to the limit) so a world filling up gradually does not reallocate each time.
        var marginX = Math.Min(GrowMargin, (MaxCellsPerAxis - (nx1 - nx0 + 1)) / 2);
        var marginZ = Math.Min(GrowMargin, (MaxCellsPerAxis - (nz1 - nz0 + 1)) / 2);
        nx0 -= marginX;
        nx1 += marginX;
        nz0 -= marginZ;
        nz1 += marginZ;

        var width = nx1 - nx0 + 1;
        var depth = nz1 - nz0 + 1;
        var items = new int[]?[width * depth];
        var counts = new int[width * depth];
        for (var z = 0; z < Depth; z++)
        {
            var from = z * Width;
            var to = (z + OriginZ - nz0) * width + (OriginX - nx0);
            Array.Copy(_items, from, items, to, Width);
            Array.Copy(_counts, from, counts, to, Width);
        }

        _items = items;
        _counts = counts;
        OriginX = nx0;
        OriginZ = nz0;
        Width = width;
        Depth = depth;
        return true;
    }

    private void Add(int index, int slot)
    {
        var list = _items[index];
        var count = _counts[index];
        if (list is null)
        {
            list = new int[4];
            _items[index] = list;
        }
        else if (count == list.Length)
        {
            Array.Resize(ref list, count * 2);
            _items[index] = list;
        }

        list[count] = slot;
        _counts[index] = count + 1;
    }

    private void RemoveAt(int index, int slot)
    {
        var list = _items[index];
        if (list is null) return;
        var count = _counts[index];
        for (var i = 0; i < count; i++)
        {
            if (list[i] != slot) continue;
            // Order inside a cell does not matter: results are sorted by registration order.
            list[i] = list[count - 1];
            _counts[index] = count - 1;
            return;
        }
    }
}
