using System.Numerics;

namespace Domeworks.Engine;

/// <summary>
/// A square grid of fog alphas (255 fogged, 0 clear) over a disc of the ground, centred on the origin of
/// its owner. Writes touch only the cells a circle covers, and the rows they change are remembered, so the
/// front end re-sends only those rows of its texture.
/// </summary>
public sealed class FogMask
{
    private readonly byte[] _cells;
    private readonly bool[] _dirtyRows;
    private readonly int _discCellCount;
    private int _dirtyRowCount;
    private int _clearRadiusVersion = -1;
    private float _clearRadius;

    /// <param name="radius">Half the side of the covered square; the disc of this radius is the planet.</param>
    /// <param name="resolution">Cells along one side.</param>
    public FogMask(float radius, int resolution)
    {
        Radius = MathF.Max(radius, 0.01f);
        Resolution = Math.Max(resolution, 1);
        CellSize = Radius * 2f / Resolution;
        _cells = new byte[Resolution * Resolution];
        _dirtyRows = new bool[Resolution];
        var half = Resolution * 0.5f;
        for (var y = 0; y < Resolution; y++)
        {
            for (var x = 0; x < Resolution; x++)
            {
                var dx = x + 0.5f - half;
                var dy = y + 0.5f - half;
                if (dx * dx + dy * dy <= half * half) _discCellCount++;
            }
        }

        Reset(255);
    }

    public float Radius { get; }

    public int Resolution { get; }

    /// <summary>World size of one cell.</summary>
    public float CellSize { get; }

    /// <summary>Bumped on every change that altered a cell.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major, row 0 at the smallest z, column 0 at the smallest x.</summary>
    public ReadOnlySpan<byte> Cells => _cells;

    public int DirtyRowCount => _dirtyRowCount;

    public byte this[int x, int y] => _cells[y * Resolution + x];

    /// <summary>Every cell to one alpha.</summary>
    public void Reset(byte alpha)
    {
        Array.Fill(_cells, alpha);
        MarkDirty(0, Resolution - 1);
    }

    /// <summary>
    /// Sets the cells whose centres lie within <paramref name="radius"/> of <paramref name="local"/> (x and z,
    /// relative to the mask's centre) to <paramref name="alpha"/>. Only the circle's bounding box is visited,
    /// and only rows where a cell changed become dirty.
    /// </summary>
    public void SetAlpha(Vector3 local, float radius, byte alpha)
    {
        if (!(radius > 0f) || !float.IsFinite(local.X) || !float.IsFinite(local.Z)) return;
        var (cx, cy, r2, x0, x1, y0, y1) = Box(local, radius);
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var row = y * Resolution;
            var changed = false;
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - cx;
                if (dx * dx + dy * dy > r2 || _cells[row + x] == alpha) continue;
                _cells[row + x] = alpha;
                changed = true;
            }

            if (changed) MarkDirty(y, y);
        }
    }

    /// <summary>
    /// <see cref="SetAlpha"/> for the disc at <paramref name="local"/>, when the disc of the same radius at
    /// <paramref name="previous"/> holds <paramref name="alpha"/> already (a circle that follows a walker): the
    /// cells well inside the old disc are not visited again. The cells and rows changed are the same.
    /// </summary>
    public void SetAlphaMoved(Vector3 previous, Vector3 local, float radius, byte alpha)
    {
        if (!(radius > 0f) || !float.IsFinite(local.X) || !float.IsFinite(local.Z)) return;
        if (!float.IsFinite(previous.X) || !float.IsFinite(previous.Z))
        {
            SetAlpha(local, radius, alpha);
            return;
        }

        var (cx, cy, r2, x0, x1, y0, y1) = Box(local, radius);
        var px = (previous.X + Radius) / CellSize;
        var py = (previous.Z + Radius) / CellSize;
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var row = y * Resolution;

            // The old disc's cells in this row, less one at each end: inside it by a margin no rounding reaches.
            var skip0 = int.MaxValue;
            var skip1 = int.MinValue;
            var pdy = y + 0.5f - py;
            var half2 = r2 - pdy * pdy;
            if (half2 > 4f)
            {
                var half = MathF.Sqrt(half2) - 1f;
                skip0 = (int)MathF.Ceiling(px - 0.5f - half);
                skip1 = (int)MathF.Floor(px - 0.5f + half);
            }

            var changed = false;
            for (var x = x0; x <= x1; x++)
            {
                if (x >= skip0 && x <= skip1)
                {
                    x = skip1;
                    continue;
                }

                var dx = x + 0.5f - cx;
                if (dx * dx + dy * dy > r2 || _cells[row + x] == alpha) continue;
                _cells[row + x] = alpha;
                changed = true;
            }

            if (changed) MarkDirty(y, y);
        }
    }

    /// <summary>
    /// A circle in grid coordinates (cell i spans [i, i + 1)): its centre, its radius squared and the cells
    /// of its bounding box that lie on the grid.
    /// </summary>
    private (float Cx, float Cy, float R2, int X0, int X1, int Y0, int Y1) Box(Vector3 local, float radius)
    {
        var cx = (local.X + Radius) / CellSize;
        var cy = (local.Z + Radius) / CellSize;
        var r = radius / CellSize;
        return (cx, cy, r * r,
            Math.Max(0, (int)MathF.Floor(cx - r)), Math.Min(Resolution - 1, (int)MathF.Ceiling(cx + r)),
            Math.Max(0, (int)MathF.Floor(cy - r)), Math.Min(Resolution - 1, (int)MathF.Ceiling(cy + r)));
    }

    /// <summary>The alpha of the cell under a point (x and z relative to the centre); 255 outside the grid.</summary>
    public byte AlphaAt(Vector3 local)
    {
        var x = (int)MathF.Floor((local.X + Radius) / CellSize);
        var y = (int)MathF.Floor((local.Z + Radius) / CellSize);
        return (uint)x < (uint)Resolution && (uint)y < (uint)Resolution ? _cells[y * Resolution + x] : (byte)255;
    }

    /// <summary>The share (0..1) of the disc's cells that are more clear than fogged.</summary>
    public float ClearedShare()
    {
        if (_discCellCount == 0) return 0f;
        var half = Resolution * 0.5f;
        var cleared = 0;
        for (var y = 0; y < Resolution; y++)
        {
            var dy = y + 0.5f - half;
            for (var x = 0; x < Resolution; x++)
            {
                var dx = x + 0.5f - half;
                if (dx * dx + dy * dy <= half * half && _cells[y * Resolution + x] < 128) cleared++;
            }
        }

        return (float)cleared / _discCellCount;
    }

    /// <summary>
    /// The radius of the disc round the centre in which every cell is wholly clear (alpha 0): the distance
    /// to the nearest point of the nearest cell holding any fog, so nothing inside it has fog to draw.
    /// Infinity when no cell holds fog. Worked out again only after a change.
    /// </summary>
    public float ClearRadius()
    {
        if (_clearRadiusVersion == Version) return _clearRadius;
        _clearRadiusVersion = Version;
        var half = Resolution * 0.5f;
        var best = float.PositiveInfinity; // in cells, squared
        for (var y = 0; y < Resolution; y++)
        {
            // Distance from the centre to the row's nearest edge.
            var dy = Gap(y, half);
            var dy2 = dy * dy;
            if (dy2 >= best) continue;
            var row = y * Resolution;
            for (var x = 0; x < Resolution; x++)
            {
                if (_cells[row + x] == 0) continue;
                var dx = Gap(x, half);
                var d2 = dx * dx + dy2;
                if (d2 < best) best = d2;
            }
        }

        _clearRadius = float.IsPositiveInfinity(best) ? best : MathF.Sqrt(best) * CellSize;
        return _clearRadius;
    }

    /// <summary>How far cell <paramref name="i"/> (spanning [i, i + 1)) lies from the centre line at <paramref name="half"/>, in cells.</summary>
    private static float Gap(int i, float half) => i + 1 <= half ? half - (i + 1) : i >= half ? i - half : 0f;

    /// <summary>Marks every row for the next upload.</summary>
    public void MarkAllDirty() => MarkDirty(0, Resolution - 1);

    /// <summary>
    /// Hands the next run of changed rows at or after <paramref name="fromRow"/> to an uploader and forgets
    /// them; false when no changed row is left. Call in a loop, starting at 0, with the row after each run.
    /// </summary>
    public bool TakeDirtyRun(int fromRow, out int first, out int count)
    {
        first = 0;
        count = 0;
        if (_dirtyRowCount == 0) return false;
        var y = Math.Max(fromRow, 0);
        while (y < Resolution && !_dirtyRows[y]) y++;
        if (y >= Resolution) return false;
        first = y;
        while (y < Resolution && _dirtyRows[y])
        {
            _dirtyRows[y] = false;
            y++;
        }

        count = y - first;
        _dirtyRowCount -= count;
        return true;
    }

    private void MarkDirty(int first, int last)
    {
        Version++;
        for (var y = first; y <= last; y++)
        {
            if (_dirtyRows[y]) continue;
            _dirtyRows[y] = true;
            _dirtyRowCount++;
        }
    }
}
