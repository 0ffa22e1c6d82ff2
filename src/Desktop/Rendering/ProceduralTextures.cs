using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Small tiling pictures the big surfaces read instead of computing their noise per pixel. Each is made
/// once at start-up from the same hash the shaders used, so the ground and the sky keep their look.
/// </summary>
internal static class ProceduralTextures
{
    /// <summary>Texels a side of the ground's noise tile, and the world units it covers before it repeats.</summary>
    public const int GroundSize = 512;

    public const float GroundTileUnits = 25.6f;

    /// <summary>
    /// Lattice cells a side for the broad (red) and fine (green) patches and the pits (blue): about 0.35 and
    /// 1.3 cells per unit, and pits on a 0.8-unit grid, all whole numbers across the tile so one read serves all three.
    /// </summary>
    public const int BroadCells = 9;

    public const int FineCells = 33;
    public const int PitCells = 32;

    /// <summary>Texels a side of the star tile, and texels per star cell.</summary>
    public const int StarSize = 512;

    public const int StarTexelsPerCell = 4;

    private const int GlTextureMinFilter = 0x2801;

    /// <summary>
    /// RGBA, rows of <see cref="GroundSize"/>: red the broad value noise, green the fine one, blue the pits
    /// (a few cells in seven hold a small soft hollow). The tile repeats seamlessly.
    /// </summary>
    public static byte[] GroundNoise()
    {
        var pixels = new byte[GroundSize * GroundSize * 4];
        var broad = Lattice(BroadCells);
        var fine = Lattice(FineCells);
        for (var y = 0; y < GroundSize; y++)
        {
            for (var x = 0; x < GroundSize; x++)
            {
                var u = (x + 0.5) / GroundSize;
                var v = (y + 0.5) / GroundSize;
                var i = (y * GroundSize + x) * 4;
                pixels[i] = ToByte(ValueNoise(broad, BroadCells, u * BroadCells, v * BroadCells));
                pixels[i + 1] = ToByte(ValueNoise(fine, FineCells, u * FineCells, v * FineCells));
                pixels[i + 3] = 255;
            }
        }

        AddPits(pixels);
        return pixels;
    }

    /// <summary>
    /// RGBA, rows of <see cref="StarSize"/>: red a star's brightness, green its tint (blue-white to warm),
    /// blue its twinkle phase. About one cell in fourteen holds a star, jittered inside it.
    /// </summary>
    public static byte[] Stars()
    {
        var pixels = new byte[StarSize * StarSize * 4];
        const int cells = StarSize / StarTexelsPerCell;
        for (var cy = 0; cy < cells; cy++)
        {
            for (var cx = 0; cx < cells; cx++)
            {
                var h = Hash(cx, cy);
                if (h <= 0.93) continue;
                var centerX = cx + 0.5 + (Hash(cx + 1.7, cy + 1.7) - 0.5) * 0.5;
                var centerY = cy + 0.5 + (Hash(cx + 4.3, cy + 4.3) - 0.5) * 0.5;
                var strength = (h - 0.93) / 0.07;
                // Never under a texel across, so the faintest stars are not lost between texel centres.
                var size = Math.Max(0.12 + 0.22 * strength, 0.2);
                var tint = Hash(cx + 5.1, cy + 5.1);
                for (var ty = 0; ty < StarTexelsPerCell; ty++)
                {
                    for (var tx = 0; tx < StarTexelsPerCell; tx++)
                    {
                        var px = cx * StarTexelsPerCell + tx;
                        var py = cy * StarTexelsPerCell + ty;
                        var dx = (px + 0.5) / StarTexelsPerCell - centerX;
                        var dy = (py + 0.5) / StarTexelsPerCell - centerY;
                        var star = (1.0 - SmoothStep(0.0, size, Math.Sqrt(dx * dx + dy * dy))) * (0.3 + 0.7 * strength);
                        if (star <= 0.0) continue;
                        var i = (py * StarSize + px) * 4;
                        pixels[i] = ToByte(star);
                        pixels[i + 1] = ToByte(tint);
                        pixels[i + 2] = ToByte(h);
                        pixels[i + 3] = 255;
                    }
                }
            }
        }

        return pixels;
    }

    /// <summary>
    /// Puts an RGBA tile on the GPU, repeating. With mipmaps (the ground, seen at grazing angles) each read
    /// takes the one nearest level: blending two levels doubles a software renderer's cost for nothing seen.
    /// </summary>
    public static unsafe Texture2D Upload(byte[] pixels, int size, bool mipmaps)
    {
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, (int)TextureFilters.LinearMipNearest);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>The hashed value at every lattice point of a tile <paramref name="period"/> cells a side.</summary>
    private static double[] Lattice(int period)
    {
        var values = new double[period * period];
        for (var y = 0; y < period; y++)
        {
            for (var x = 0; x < period; x++) values[y * period + x] = Hash(x, y);
        }

        return values;
    }

    /// <summary>Smoothed value noise over a lattice that wraps every <paramref name="period"/> cells.</summary>
    internal static double ValueNoise(double[] lattice, int period, double x, double y)
    {
        var ix = (int)Math.Floor(x);
        var iy = (int)Math.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3.0 - 2.0 * fx);
        fy = fy * fy * (3.0 - 2.0 * fy);
        var x0 = Wrap(ix, period);
        var y0 = Wrap(iy, period);
        var x1 = Wrap(x0 + 1, period);
        var y1 = Wrap(y0 + 1, period);
        var a = Lerp(lattice[y0 * period + x0], lattice[y0 * period + x1], fx);
        var b = Lerp(lattice[y1 * period + x0], lattice[y1 * period + x1], fx);
        return Lerp(a, b, fy);
    }

    /// <summary>A soft hollow (0.05 to 0.13 units across its rim) in about one pit cell in seven, somewhere inside it.</summary>
    private static void AddPits(byte[] pixels)
    {
        const double texelsPerCell = (double)GroundSize / PitCells;
        const double unitsPerCell = GroundTileUnits / PitCells;
        const int reach = (int)(0.13 / unitsPerCell * texelsPerCell) + 2;
        for (var cy = 0; cy < PitCells; cy++)
        {
            for (var cx = 0; cx < PitCells; cx++)
            {
                if (Hash(cx + 17.0, cy + 17.0) < 0.86) continue;
                var centerX = (cx + 0.25 + 0.5 * Hash(cx + 3.1, cy + 3.1)) * texelsPerCell;
                var centerY = (cy + 0.25 + 0.5 * Hash(cx + 8.7, cy + 8.7)) * texelsPerCell;
                for (var ty = (int)centerY - reach; ty <= (int)centerY + reach; ty++)
                {
                    for (var tx = (int)centerX - reach; tx <= (int)centerX + reach; tx++)
                    {
                        var dx = tx + 0.5 - centerX;
                        var dy = ty + 0.5 - centerY;
                        var d = Math.Sqrt(dx * dx + dy * dy) / texelsPerCell * unitsPerCell;
                        var pit = 1.0 - SmoothStep(0.05, 0.13, d);
                        if (pit <= 0.0) continue;
                        var i = (Wrap(ty, GroundSize) * GroundSize + Wrap(tx, GroundSize)) * 4 + 2;
                        pixels[i] = Math.Max(pixels[i], ToByte(pit));
                    }
                }
            }
        }
    }

    private static double Hash(double x, double y)
    {
        var s = Math.Sin(x * 127.1 + y * 311.7) * 43758.5453;
        return s - Math.Floor(s);
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static double Lerp(double a, double b, double t) => a + (b - a) * t;

    private static double SmoothStep(double e0, double e1, double x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0.0, 1.0);
        return t * t * (3.0 - 2.0 * t);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(v * 255.0 + 0.5, 0.0, 255.0);
}
