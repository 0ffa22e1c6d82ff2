using Raylib_cs;

namespace Domeworks.Desktop.Rendering;

/// <summary>
/// Small tiling pictures the big surfaces read instead of computing their noise per pixel. Each is made
/// once at start-up from the same hash the shaders used, so the ground and the sky keep their look.
/// </summary>
internal static class ProceduralTextures
{
    /// <summary>Texels a side of the ground's noise tile.</summary>
    public const int GroundSize = 256;

    /// <summary>Lattice cells a side for the broad (red) and fine (green) patches and the pits (blue).</summary>
    public const int BroadCells = 16;

    public const int FineCells = 32;
    public const int PitCells = 16;

    /// <summary>Texels a side of the star tile, and texels per star cell.</summary>
    public const int StarSize = 512;

    public const int StarTexelsPerCell = 4;

    /// <summary>
    /// RGBA, rows of <see cref="GroundSize"/>: red the broad value noise, green the fine one, blue the pits
    /// (a few cells in seven hold a small soft hollow). Each channel tiles on its own lattice.
    /// </summary>
    public static byte[] GroundNoise()
    {
        var pixels = new byte[GroundSize * GroundSize * 4];
        for (var y = 0; y < GroundSize; y++)
        {
            for (var x = 0; x < GroundSize; x++)
            {
                var u = (x + 0.5) / GroundSize;
                var v = (y + 0.5) / GroundSize;
                var i = (y * GroundSize + x) * 4;
                pixels[i] = ToByte(ValueNoise(u * BroadCells, v * BroadCells, BroadCells));
                pixels[i + 1] = ToByte(ValueNoise(u * FineCells, v * FineCells, FineCells));
                pixels[i + 2] = ToByte(Pit(u * PitCells, v * PitCells));
                pixels[i + 3] = 255;
            }
        }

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

    /// <summary>Puts an RGBA tile on the GPU, repeating; mipmaps for the ground, which is seen at grazing angles.</summary>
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
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);

        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>Smoothed value noise over a lattice that wraps every <paramref name="period"/> cells.</summary>
    internal static double ValueNoise(double x, double y, int period)
    {
        var ix = Math.Floor(x);
        var iy = Math.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        fx = fx * fx * (3.0 - 2.0 * fx);
        fy = fy * fy * (3.0 - 2.0 * fy);
        var x0 = Wrap((int)ix, period);
        var y0 = Wrap((int)iy, period);
        var x1 = Wrap(x0 + 1, period);
        var y1 = Wrap(y0 + 1, period);
        var a = Lerp(Hash(x0, y0), Hash(x1, y0), fx);
        var b = Lerp(Hash(x0, y1), Hash(x1, y1), fx);
        return Lerp(a, b, fy);
    }

    /// <summary>A soft hollow in about one cell in seven, somewhere inside the cell (cell units).</summary>
    private static double Pit(double x, double y)
    {
        var best = 0.0;
        var cx = (int)Math.Floor(x);
        var cy = (int)Math.Floor(y);
        // A hollow near a cell's edge reaches into the next cell.
        for (var oy = -1; oy <= 1; oy++)
        {
            for (var ox = -1; ox <= 1; ox++)
            {
                var kx = Wrap(cx + ox, PitCells);
                var ky = Wrap(cy + oy, PitCells);
                if (Hash(kx + 17.0, ky + 17.0) < 0.86) continue;
                var centerX = cx + ox + 0.25 + 0.5 * Hash(kx + 3.1, ky + 3.1);
                var centerY = cy + oy + 0.25 + 0.5 * Hash(kx + 8.7, ky + 8.7);
                var d = Math.Sqrt((x - centerX) * (x - centerX) + (y - centerY) * (y - centerY)) * 0.8; // in world units
                best = Math.Max(best, 1.0 - SmoothStep(0.05, 0.13, d));
            }
        }

        return best;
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
