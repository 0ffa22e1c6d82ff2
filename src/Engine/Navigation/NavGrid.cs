using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// Square cells over the ground disc. A cell is walkable when its centre lies on the disc and no carved
/// footprint covers any of it. The grid is centred on the disc with a cell line through the centre, so cell
/// centres sit at a quarter of a cell off the disc's axes whatever the radius.
/// </summary>
internal sealed class NavGrid
{
    public const float CellSize = 0.5f;
    private const float HalfCell = CellSize * 0.5f;

    // Keeps a returned point inside its cell, so looking it up again finds the same cell.
    private const float Inset = 1e-3f;

    private byte[] _onDisc = [];
    private ushort[] _carved = [];
    private bool[] _walkable = [];
    private int[] _region = [];
    private int[] _stack = [];
    private bool _regionsDirty = true;

    public bool HasSurface { get; private set; }

    /// <summary>Cells along one edge.</summary>
    public int Size { get; private set; }

    public int CellCount => Size * Size;

    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    public Vector2 Center { get; private set; }
    public float Radius { get; private set; }

    /// <summary>Lays out a fresh grid (nothing carved) over the disc; arrays are reused when large enough.</summary>
    public void Reset(Vector2 center, float radius)
    {
        var half = (int)MathF.Ceiling(radius / CellSize);
        Size = Math.Max(half, 1) * 2;
        Center = center;
        Radius = radius;
        OriginX = center.X - Size * 0.5f * CellSize;
        OriginZ = center.Y - Size * 0.5f * CellSize;
        var n = CellCount;
        if (_onDisc.Length < n)
        {
            _onDisc = new byte[n];
            _carved = new ushort[n];
            _walkable = new bool[n];
            _region = new int[n];
            _stack = new int[n];
        }

        var r2 = radius * radius;
        for (var z = 0; z < Size; z++)
        {
            var dz = OriginZ + (z + 0.5f) * CellSize - center.Y;
            for (var x = 0; x < Size; x++)
            {
                var dx = OriginX + (x + 0.5f) * CellSize - center.X;
                var i = z * Size + x;
                var on = dx * dx + dz * dz <= r2;
                _onDisc[i] = on ? (byte)1 : (byte)0;
                _carved[i] = 0;
                _walkable[i] = on;
            }
        }

        HasSurface = true;
        _regionsDirty = true;
    }

    public void Clear()
    {
        HasSurface = false;
        Size = 0;
        _regionsDirty = true;
    }

    /// <summary>Adds (+1) or takes back (−1) a footprint over every cell it covers.</summary>
    public void Stamp(in NavFootprint footprint, int delta)
    {
        if (!HasSurface) return;
        footprint.Bounds(out var minX, out var minZ, out var maxX, out var maxZ);
        var x0 = Math.Max(CellX(minX), 0);
        var z0 = Math.Max(CellZ(minZ), 0);
        var x1 = Math.Min(CellX(maxX), Size - 1);
        var z1 = Math.Min(CellZ(maxZ), Size - 1);
        for (var z = z0; z <= z1; z++)
        {
            var cz = OriginZ + (z + 0.5f) * CellSize;
            for (var x = x0; x <= x1; x++)
            {
                var cx = OriginX + (x + 0.5f) * CellSize;
                if (!footprint.OverlapsCell(cx, cz, HalfCell)) continue;
                var i = z * Size + x;
                var count = _carved[i] + delta;
                _carved[i] = (ushort)Math.Clamp(count, 0, ushort.MaxValue);
                _walkable[i] = _onDisc[i] != 0 && _carved[i] == 0;
            }
        }

        _regionsDirty = true;
    }

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);

    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    public bool InGrid(int x, int z) => (uint)x < (uint)Size && (uint)z < (uint)Size;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && _walkable[z * Size + x];

    public bool IsWalkable(int index) => _walkable[index];

    public bool IsWalkableAt(float x, float z) => HasSurface && IsWalkable(CellX(x), CellZ(z));

    /// <summary>How many footprints cover the cell (0 when none, or outside the grid).</summary>
    public int CarveCount(int x, int z) => InGrid(x, z) ? _carved[z * Size + x] : 0;

    public Vector3 CellCenter(int index)
    {
        var x = index % Size;
        var z = index / Size;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, 0f, OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The connected part of the walkable ground a walkable cell belongs to (labels change with carving).</summary>
    public int RegionOf(int index)
    {
        if (_regionsDirty) LabelRegions();
        return _region[index];
    }

    /// <summary>
    /// True when the straight segment crosses only walkable cells. Passing exactly through a cell corner needs
    /// both cells beside the corner, so a walker never squeezes between two diagonal blocked cells.
    /// </summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        var x = CellX(ax);
        var z = CellZ(az);
        var ex = CellX(bx);
        var ez = CellZ(bz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;

        var dx = bx - ax;
        var dz = bz - az;
        var stepX = ex > x ? 1 : ex < x ? -1 : 0;
        var stepZ = ez > z ? 1 : ez < z ? -1 : 0;
        var steps = Math.Abs(ex - x) + Math.Abs(ez - z);
        for (var i = 0; i < steps && (x != ex || z != ez); i++)
        {
            // Fraction of the segment at which it leaves the cell across x and across z, from the cell lines
            // themselves so long segments do not drift.
            var tx = stepX == 0 || x == ex ? float.PositiveInfinity
                : (OriginX + (stepX > 0 ? x + 1 : x) * CellSize - ax) / dx;
            var tz = stepZ == 0 || z == ez ? float.PositiveInfinity
                : (OriginZ + (stepZ > 0 ? z + 1 : z) * CellSize - az) / dz;
            var diff = tx - tz;
            if (float.IsFinite(diff) && MathF.Abs(diff) < 1e-5f)
            {
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                i++;
            }
            else if (diff < 0f)
            {
                x += stepX;
            }
            else
            {
                z += stepZ;
            }

            if (!IsWalkable(x, z)) return false;
        }

        return true;
    }

    /// <summary>
    /// The walkable point nearest to (px, pz) on the ground, within <paramref name="maxDistance"/>; the point
    /// itself when it stands on a walkable cell. Searches rings of cells outward and stops once no nearer
    /// cell can follow.
    /// </summary>
    public bool Nearest(float px, float pz, float maxDistance, out Vector3 point, out int cell)
    {
        point = default;
        cell = -1;
        if (!HasSurface || !(maxDistance >= 0f) || !float.IsFinite(px) || !float.IsFinite(pz)) return false;
        var cx = CellX(px);
        var cz = CellZ(pz);
        if (IsWalkable(cx, cz))
        {
            point = new Vector3(px, 0f, pz);
            cell = cz * Size + cx;
            return true;
        }

        var best = float.PositiveInfinity;
        var maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        // Rings wholly outside the grid hold nothing: start at the first that reaches it.
        var gap = Math.Max(Math.Max(-cx, cx - (Size - 1)), Math.Max(-cz, cz - (Size - 1)));
        for (var k = Math.Max(1, gap); k <= maxRing; k++)
        {
            if ((k - 1) * CellSize > best) break;
            var z0 = Math.Max(cz - k, 0);
            var z1 = Math.Min(cz + k, Size - 1);
            for (var z = z0; z <= z1; z++)
            {
                if (z == cz - k || z == cz + k)
                {
                    var x0 = Math.Max(cx - k, 0);
                    var x1 = Math.Min(cx + k, Size - 1);
                    for (var x = x0; x <= x1; x++) Consider(x, z, px, pz, ref best, ref point, ref cell);
                }
                else
                {
                    if (cx - k >= 0) Consider(cx - k, z, px, pz, ref best, ref point, ref cell);
                    if (cx + k < Size) Consider(cx + k, z, px, pz, ref best, ref point, ref cell);
                }
            }
        }

        return cell >= 0 && best <= maxDistance;
    }

    private void Consider(int x, int z, float px, float pz, ref float best, ref Vector3 point, ref int cell)
    {
        var i = z * Size + x;
        if (!_walkable[i]) return;
        var x0 = OriginX + x * CellSize;
        var z0 = OriginZ + z * CellSize;
        var qx = Math.Clamp(px, x0 + Inset, x0 + CellSize - Inset);
        var qz = Math.Clamp(pz, z0 + Inset, z0 + CellSize - Inset);
        var dx = qx - px;
        var dz = qz - pz;
        var d = MathF.Sqrt(dx * dx + dz * dz);
        if (d >= best) return;
        best = d;
        point = new Vector3(qx, 0f, qz);
        cell = i;
    }

    private void LabelRegions()
    {
        _regionsDirty = false;
        var n = CellCount;
        Array.Fill(_region, 0, 0, n);
        var next = 0;
        for (var seed = 0; seed < n; seed++)
        {
            if (!_walkable[seed] || _region[seed] != 0) continue;
            next++;
            var top = 0;
            _stack[top++] = seed;
            _region[seed] = next;
            while (top > 0)
            {
                var i = _stack[--top];
                var x = i % Size;
                var z = i / Size;
                // Eight ways, diagonals only where both sides are open, as the search moves.
                for (var dz = -1; dz <= 1; dz++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        var nx = x + dx;
                        var nz = z + dz;
                        if (!IsWalkable(nx, nz)) continue;
                        if (dx != 0 && dz != 0 && (!IsWalkable(x + dx, z) || !IsWalkable(x, z + dz))) continue;
                        var j = nz * Size + nx;
                        if (_region[j] != 0) continue;
                        _region[j] = next;
                        _stack[top++] = j;
                    }
                }
            }
        }
    }
}
