using System.Numerics;
using Domeworks.Engine;

/// <summary>
/// The design-time placement of a planet's props (run by tools/PlanetLayout; the game only loads its result).
/// Each kind's total is split over the ring zones by its shares (or by zone area when it has none); every prop
/// lands uniformly at random inside its zone with its whole footprint, clear of reserved ground and of every
/// footprint placed before it by the settings' minimum distance. Largest kinds go first. The same settings give
/// the same layout, to the last digit, on every machine: the random source is our own and positions are drawn
/// without trigonometry.
/// </summary>
public static class PlanetLayoutGenerator
{
    public const int MaxAttemptsPerProp = 4000;

    /// <summary>Positions are kept to the precision the layout file writes, so what was checked is what ships.</summary>
    private const double PositionStep = 1000.0;

    private const double YawStep = 10.0;

    public static PlanetLayout Generate(int planetId, PlanetGeneratorDataHolder settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.zoneAmount <= 0) throw new ArgumentException("zoneAmount must be at least 1.", nameof(settings));
        var inner = (double)settings.InnerRadius;
        var outer = (double)settings.planetRadius;
        if (!(outer > inner)) throw new ArgumentException($"planetRadius {outer} does not lie beyond the dome margin {inner}.", nameof(settings));

        var random = new LayoutRandom(settings.seed);
        var zoneWidth = (outer - inner) / settings.zoneAmount;
        var gap = Math.Max(0.0, settings.minimumDistanceBetweenProps);
        var placed = new List<PlacedProp>();
        var grid = new FootprintGrid(gap);

        foreach (var data in settings.AllGenerationData())
        {
            if (data.totalAmount <= 0 || (settings.propTypesToGenerate & data.planetPropType) == 0) continue;
            var variants = ReadVariants(data);
            var counts = data.useZoneDistribution && data.zoneDistributionPercentages.Count > 0
                ? ZoneCounts(data.totalAmount, data.zoneDistributionPercentages, settings.zoneAmount)
                : AreaCounts(data.totalAmount, inner, zoneWidth, settings.zoneAmount);

            for (var zone = 0; zone < counts.Length; zone++)
            {
                var zoneInner = inner + zone * zoneWidth;
                var zoneOuter = zoneInner + zoneWidth;
                for (var k = 0; k < counts[zone]; k++)
                {
                    var variant = variants[random.NextInt(variants.Count)];
                    var center = Place(variant, zone, zoneInner, zoneOuter, settings, grid, random);
                    var yaw = Math.Round(random.NextDouble() * 360.0 * YawStep) / YawStep;
                    var prop = new PlacedProp(
                        variant.Kind,
                        data.planetPropType,
                        variant.PropId,
                        new Vector3((float)center.X, data.offsetFromGround, (float)center.Y),
                        (float)yaw,
                        random.NextInt(int.MaxValue),
                        zone,
                        variant.Radius);
                    grid.Add(center, variant.Radius);
                    placed.Add(prop);
                }
            }
        }

        return new PlanetLayout(planetId, placed);
    }

    /// <summary>Largest-remainder split of <paramref name="total"/> by integer shares; one share per zone, missing ones 0.</summary>
    public static int[] ZoneCounts(int total, IReadOnlyList<int> percentages, int zoneAmount)
    {
        var shares = new long[zoneAmount];
        long sum = 0;
        for (var i = 0; i < zoneAmount && i < percentages.Count; i++)
        {
            shares[i] = Math.Max(0, percentages[i]);
            sum += shares[i];
        }

        var counts = new int[zoneAmount];
        if (sum == 0) return counts;
        var remainders = new long[zoneAmount];
        var given = 0;
        for (var i = 0; i < zoneAmount; i++)
        {
            counts[i] = (int)(total * shares[i] / sum);
            remainders[i] = total * shares[i] % sum;
            given += counts[i];
        }

        for (; given < total; given++)
        {
            var best = 0;
            for (var i = 1; i < zoneAmount; i++)
            {
                if (remainders[i] > remainders[best]) best = i;
            }

            counts[best]++;
            remainders[best] = -1;
        }

        return counts;
    }

    /// <summary>A kind without zone shares spreads by ground area: a ring's share is its area's share.</summary>
    public static int[] AreaCounts(int total, double inner, double zoneWidth, int zoneAmount)
    {
        // Ring i's area is proportional to 2 * inner + (2i + 1) * width; as whole thousandths the split stays exact.
        var weights = new List<int>(zoneAmount);
        for (var i = 0; i < zoneAmount; i++) weights.Add((int)Math.Round((2.0 * inner + (2 * i + 1) * zoneWidth) * 1000.0));
        return ZoneCounts(total, weights, zoneAmount);
    }

    private static Vector2D Place(Variant variant, int zone, double zoneInner, double zoneOuter, PlanetGeneratorDataHolder settings,
        FootprintGrid grid, LayoutRandom random)
    {
        var r = variant.Radius;
        var min = zoneInner + r;
        var max = zoneOuter - r;
        if (max < min) throw new InvalidOperationException($"A {variant.Kind} (footprint {r}) does not fit in zone {zone} ({zoneInner:0.##} to {zoneOuter:0.##}).");

        for (var attempt = 0; attempt < MaxAttemptsPerProp; attempt++)
        {
            // Uniform over the square, kept when inside the ring: uniform over the ring's area.
            var x = Snap((random.NextDouble() * 2.0 - 1.0) * max);
            var z = Snap((random.NextDouble() * 2.0 - 1.0) * max);
            var d = Math.Sqrt(x * x + z * z);
            if (d < min || d > max) continue;
            var p = new Vector2D(x, z);
            if (IsReserved(p, r, settings.reservedAreas)) continue;
            if (grid.Overlaps(p, r)) continue;
            return p;
        }

        throw new InvalidOperationException($"No free place for a {variant.Kind} in zone {zone} after {MaxAttemptsPerProp} attempts; lower its amount or footprint.");
    }

    private static bool IsReserved(Vector2D p, double radius, List<ReservedArea> areas)
    {
        for (var i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            var dx = p.X - a.Center.X;
            var dz = p.Y - a.Center.Y;
            var reach = radius + a.Radius;
            if (dx * dx + dz * dz < reach * reach) return true;
        }

        return false;
    }

    private static double Snap(double v) => Math.Round(v * PositionStep) / PositionStep;

    private static List<Variant> ReadVariants(PropGenerationData data)
    {
        var variants = new List<Variant>();
        foreach (var template in data.propTemplates)
        {
            if (template is null) continue;
            var prop = template.Build().GetComponent<PlanetProp>();
            if (prop is null) throw new InvalidOperationException($"Template '{template.Name}' carries no PlanetProp.");
            if (!(prop.Radius > 0f)) throw new InvalidOperationException($"Template '{template.Name}' has no footprint.");
            variants.Add(new Variant(template.Name, prop.PropId, prop.Radius));
        }

        if (variants.Count == 0) throw new InvalidOperationException($"No templates for {data.planetPropType}.");
        return variants;
    }

    private sealed record Variant(string Kind, PlanetPropId PropId, float Radius);

    private readonly record struct Vector2D(double X, double Y);

    /// <summary>Footprints placed so far in square cells, so each new one is tested against its neighbours only.</summary>
    private sealed class FootprintGrid(double gap)
    {
        private const double CellSize = 4.0;
        private readonly Dictionary<(int, int), List<(Vector2D Center, double Radius)>> _cells = new();
        private double _largestRadius;

        public void Add(Vector2D center, double radius)
        {
            var key = Cell(center);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<(Vector2D, double)>();
            list.Add((center, radius));
            _largestRadius = Math.Max(_largestRadius, radius);
        }

        public bool Overlaps(Vector2D p, double radius)
        {
            var reach = radius + _largestRadius + gap;
            var (cx0, cz0) = Cell(new Vector2D(p.X - reach, p.Y - reach));
            var (cx1, cz1) = Cell(new Vector2D(p.X + reach, p.Y + reach));
            for (var cx = cx0; cx <= cx1; cx++)
            {
                for (var cz = cz0; cz <= cz1; cz++)
                {
                    if (!_cells.TryGetValue((cx, cz), out var list)) continue;
                    foreach (var (c, r) in list)
                    {
                        var dx = p.X - c.X;
                        var dz = p.Y - c.Y;
                        var need = radius + r + gap;
                        if (dx * dx + dz * dz < need * need) return true;
                    }
                }
            }

            return false;
        }

        private static (int, int) Cell(Vector2D p) => ((int)Math.Floor(p.X / CellSize), (int)Math.Floor(p.Y / CellSize));
    }

    /// <summary>SplitMix64: exact integer steps, the same numbers on every runtime.</summary>
    private sealed class LayoutRandom(int seed)
    {
        private ulong _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL);

        public ulong Next()
        {
            unchecked
            {
                var z = _state += 0x9E3779B97F4A7C15UL;
                z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
                z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
                return z ^ (z >> 31);
            }
        }

        /// <summary>Uniform in [0, 1).</summary>
        public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

        /// <summary>Uniform in [0, <paramref name="maxExclusive"/>).</summary>
        public int NextInt(int maxExclusive) => maxExclusive <= 1 ? 0 : (int)(Next() % (ulong)maxExclusive);
    }
}
