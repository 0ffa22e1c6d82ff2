using System.Globalization;
using System.Numerics;
using System.Text;
using Domeworks.Engine;

/// <summary>One placed prop of a laid-out planet.</summary>
/// <param name="Kind">The name of the template it was made from ("rock", "tree", ...).</param>
/// <param name="Yaw">Turn about the vertical, degrees.</param>
/// <param name="MeshSeed">Variation of the model.</param>
/// <param name="Zone">The ring zone it lies in, innermost 0.</param>
/// <param name="Radius">Its footprint on the ground.</param>
public sealed record PlacedProp(
    string Kind,
    PlanetPropType PropType,
    PlanetPropId PropId,
    Vector3 Position,
    float Yaw,
    int MeshSeed,
    int Zone,
    float Radius);

/// <summary>The props of one planet as the layout tool placed them; the game builds its props from this.</summary>
public sealed class PlanetLayout
{
    public PlanetLayout(int planetId, IReadOnlyList<PlacedProp> props)
    {
        PlanetId = planetId;
        Props = props;
    }

    public int PlanetId { get; }

    public IReadOnlyList<PlacedProp> Props { get; }

    public int CountOf(string kind)
    {
        var n = 0;
        for (var i = 0; i < Props.Count; i++)
        {
            if (Props[i].Kind == kind) n++;
        }

        return n;
    }
}

/// <summary>
/// The text form of a laid-out planet: one prop a line, fields separated by single spaces, numbers in the
/// invariant culture, '#' starts a comment line. Reading skips (and reports) lines it cannot use, so a damaged
/// file loses only those props.
/// </summary>
public static class PlanetLayoutFormat
{
    public const string Header = "# Planet layout, written by tools/PlanetLayout from the planet's layout settings. Regenerate, do not edit.";
    public const string Columns = "# prop kind type propId x y z yaw meshSeed zone radius";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string Write(PlanetLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var sb = new StringBuilder(layout.Props.Count * 64 + 256);
        sb.Append(Header).Append('\n');
        sb.Append(Columns).Append('\n');
        sb.Append("planet ").Append(layout.PlanetId.ToString(Invariant)).Append('\n');
        foreach (var p in layout.Props)
        {
            sb.Append("prop ").Append(p.Kind)
                .Append(' ').Append(((int)p.PropType).ToString(Invariant))
                .Append(' ').Append(((int)p.PropId).ToString(Invariant))
                .Append(' ').Append(Number(p.Position.X))
                .Append(' ').Append(Number(p.Position.Y))
                .Append(' ').Append(Number(p.Position.Z))
                .Append(' ').Append(Number(p.Yaw))
                .Append(' ').Append(p.MeshSeed.ToString(Invariant))
                .Append(' ').Append(p.Zone.ToString(Invariant))
                .Append(' ').Append(Number(p.Radius))
                .Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>The layout in <paramref name="text"/>; none when it names no planet. Bad prop lines are logged and skipped.</summary>
    public static PlanetLayout? Parse(string? text, string source = "layout")
    {
        if (string.IsNullOrEmpty(text))
        {
            Log.Error($"PlanetLayout {source}: empty.");
            return null;
        }

        int? planetId = null;
        var props = new List<PlacedProp>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f[0] == "planet" && f.Length == 2 && int.TryParse(f[1], NumberStyles.Integer, Invariant, out var id))
            {
                planetId = id;
                continue;
            }

            if (f[0] == "prop" && TryParseProp(f, out var prop))
            {
                props.Add(prop);
                continue;
            }

            Log.Error($"PlanetLayout {source}: line {lineNumber} is not a layout line and was skipped.");
        }

        if (planetId is null)
        {
            Log.Error($"PlanetLayout {source}: no planet line.");
            return null;
        }

        return new PlanetLayout(planetId.Value, props);
    }

    private static bool TryParseProp(string[] f, out PlacedProp prop)
    {
        prop = null!;
        if (f.Length != 11) return false;
        if (!int.TryParse(f[2], NumberStyles.Integer, Invariant, out var type) ||
            !int.TryParse(f[3], NumberStyles.Integer, Invariant, out var propId) ||
            !TryFloat(f[4], out var x) || !TryFloat(f[5], out var y) || !TryFloat(f[6], out var z) ||
            !TryFloat(f[7], out var yaw) ||
            !int.TryParse(f[8], NumberStyles.Integer, Invariant, out var seed) ||
            !int.TryParse(f[9], NumberStyles.Integer, Invariant, out var zone) ||
            !TryFloat(f[10], out var radius) || radius < 0f)
        {
            return false;
        }

        if (!Enum.IsDefined((PlanetPropId)propId) || type <= 0 || (type & ~(int)AllTypes) != 0) return false;
        prop = new PlacedProp(f[1], (PlanetPropType)type, (PlanetPropId)propId, new Vector3(x, y, z), yaw, seed, zone, radius);
        return true;
    }

    private const PlanetPropType AllTypes = PlanetPropType.Oxygen | PlanetPropType.Plant | PlanetPropType.Tree | PlanetPropType.Building |
                                            PlanetPropType.IronDeposit | PlanetPropType.CobaltDeposit | PlanetPropType.SiliconDeposit;

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, Invariant, out value) && float.IsFinite(value);

    // Never "-0": the same layout must always read back as the same text.
    private static string Number(float v)
    {
        var text = ((double)v).ToString("0.###", Invariant);
        return text == "-0" ? "0" : text;
    }
}
