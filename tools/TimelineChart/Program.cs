/*
 * Reads a timeline CSV through Timeline and saves a PNG of three stacked panels that share the
 * same range of minutes. Timeline.Column returns one number per row in file order, so arrays of
 * different columns line up by index, and Line and MarkPlanets depend on that. Missing data
 * travels as NaN: an absent column or empty cell becomes NaN in Timeline, and Line leaves it out.
 * Quantities of another scale go on a panel's right axis. Bad arguments or an unreadable timeline
 * end with exit code 2.
 */
using System.Globalization;
using ScottPlot;

// dotnet run --project tools/TimelineChart -- timeline.csv chart.png
// Draws a --timeline CSV as three panels over game minutes: progress, the ledger, and frame cost.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: TimelineChart TIMELINE.csv OUT.png");
    return 2;
}

Timeline timeline;
try
{
    timeline = Timeline.Read(args[0]);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"error: {args[0]}: {ex.Message}");
    return 2;
}

var minutes = timeline.Column("minute");
var progress = Panel("Progress", "dome filled (%)");
// The column holds a fraction, so 0.42 is drawn as 42 on the percent axis.
Line(progress, minutes, Scaled(timeline.Column("domeFill"), 100), "dome filled %", Colors.SteelBlue, fill: true);
progress.Axes.SetLimitsY(0, 105);
var counts = progress.Axes.Right;
counts.Label.Text = "count";
Line(progress, minutes, timeline.Column("unlockedAreas"), "unlocked areas", Colors.DarkOrange, counts);
Line(progress, minutes, timeline.Column("upgradesBought"), "upgrade levels bought", Colors.SeaGreen, counts);
Line(progress, minutes, timeline.Column("population"), "population", Colors.MediumPurple, counts);
Line(progress, minutes, timeline.Column("deaths"), "deaths", Colors.Crimson, counts);

var ledger = Panel("Ledger", "money");
Line(ledger, minutes, timeline.Column("money"), "money", Colors.Gold, width: 3);
var amounts = ledger.Axes.Right;
amounts.Label.Text = "amount held";
Color[] palette = [Colors.DeepSkyBlue, Colors.SlateGray, Colors.RoyalBlue, Colors.Peru, Colors.DimGray];
var next = 0;
foreach (var name in new[] { "oxygen", "iron", "cobalt", "silicon", "carbon" })
{
    var values = timeline.Column(name);
    // A resource that never rises above zero gets no line or legend entry; NaN > 0 is false, so an
    // absent column is skipped too. The palette advances only for lines drawn: without cobalt,
    // silicon takes the third colour.
    if (values.Any(v => v > 0)) Line(ledger, minutes, values, name, palette[next++ % palette.Length], amounts);
}

Line(ledger, minutes, timeline.Column("bag"), "in the bag", Colors.Black, amounts, pattern: LinePattern.Dotted);

var cost = Panel("Frame cost", "sim ms p99 of the minute");
Line(cost, minutes, timeline.Column("simMsP99"), "sim ms p99", Colors.DarkSlateGray);
var fps = timeline.Column("fps");
// Guards the axis label as well as the line, so a timeline without frame rates shows no empty fps
// axis.
if (fps.Any(double.IsFinite))
{
    var fpsAxis = cost.Axes.Right;
    fpsAxis.Label.Text = "fps p50";
    Line(cost, minutes, fps, "fps p50", Colors.OliveDrab, fpsAxis);
}

cost.XLabel("game minute");
foreach (var plot in new[] { progress, ledger, cost })
{
    MarkPlanets(plot, minutes, timeline.Column("planet"), named: plot == progress);
    plot.ShowLegend(Alignment.UpperLeft);
    // The same limits on each panel keep a given minute at the same horizontal place. Max throws
    // on an empty array, hence the fixed 1 when there are no rows; a last minute of 30 gives a
    // right edge of 30.5.
    plot.Axes.SetLimitsX(0, minutes.Length == 0 ? 1 : minutes.Max() + 0.5);
}

var multiplot = new Multiplot(progress);
multiplot.AddPlot(ledger);
multiplot.AddPlot(cost);

// The full path is taken first because a bare file name has no directory part of its own.
var dir = Path.GetDirectoryName(Path.GetFullPath(args[1]));
if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
multiplot.SavePng(args[1], 1400, 1200);
Console.WriteLine($"{args[1]}: {minutes.Length} minutes drawn");
return 0;

static Plot Panel(string title, string yLabel)
{
    var plot = new Plot();
    plot.Title(title);
    plot.YLabel(yLabel);
    return plot;
}

static void Line(Plot plot, double[] xs, double[] ys, string label, Color color, IYAxis? axis = null, bool fill = false,
    float width = 2, LinePattern? pattern = null)
{
    // Empty cells (a part of the game that was not there yet) are left out of the line.
    var keep = Enumerable.Range(0, Math.Min(xs.Length, ys.Length)).Where(i => double.IsFinite(ys[i])).ToArray();
    // Returning before the line is added also keeps the series out of the legend. Where some cells
    // are missing, the points on either side of the gap are joined by a straight segment.
    if (keep.Length == 0) return;
    var line = plot.Add.ScatterLine(keep.Select(i => xs[i]).ToArray(), keep.Select(i => ys[i]).ToArray(), color);
    line.LegendText = label;
    line.LineWidth = width;
    if (pattern is { } p) line.LinePattern = p;
    // Without an axis the line stays on the plot's default left one.
    if (axis is not null) line.Axes.YAxis = axis;
    if (fill)
    {
        line.FillY = true;
        line.FillYColor = color.WithAlpha(0.2);
    }
}

static double[] Scaled(double[] values, double by) => values.Select(v => v * by).ToArray();

// A line where the run moved to another planet; on the top panel named after it, labels above and below in
// turn so that two moves a minute apart stay readable.
static void MarkPlanets(Plot plot, double[] minutes, double[] planets, bool named)
{
    var moves = 0;
    // Starts at 1 because each row is compared with the one before; the planet the run began on
    // gets no mark.
    for (var i = 1; i < planets.Length; i++)
    {
        if (!double.IsFinite(planets[i]) || planets[i] == planets[i - 1]) continue;
        // Half a minute back puts the mark between the two rows: a move first seen in minute 12 is
        // drawn at 11.5.
        var line = plot.Add.VerticalLine(minutes[i] - 0.5, 1.5f, Colors.Gray, LinePattern.Dashed);
        if (!named) continue;
        line.Text = "to planet " + planets[i].ToString(CultureInfo.InvariantCulture);
        line.LabelOppositeAxis = moves++ % 2 == 1;
    }
}

/// <summary>The CSV's columns by name, as numbers (NaN where a cell is empty or not a number).</summary>
internal sealed class Timeline
{
    /// <summary>
    /// Maps a header name to its cell position in a row. Cells stay as text in _rows and are parsed
    /// on each call to Column.
    /// </summary>
    private readonly Dictionary<string, int> _index;
    private readonly List<string[]> _rows;

    private Timeline(Dictionary<string, int> index, List<string[]> rows)
    {
        _index = index;
        _rows = rows;
    }

    public static Timeline Read(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length < 2) throw new InvalidDataException("no rows: a timeline has a header and one row a game minute.");
        var header = Split(lines[0]);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        // If a header name occurs twice, the later column wins.
        for (var i = 0; i < header.Length; i++) index[header[i]] = i;
        // Only this column is required, as it is the x axis of each panel; another missing one
        // simply reads as NaN.
        if (!index.ContainsKey("minute")) throw new InvalidDataException("no 'minute' column: is this a --timeline file?");
        var rows = new List<string[]>();
        foreach (var line in lines.Skip(1))
        {
            if (line.Length > 0) rows.Add(Split(line));
        }

        return new Timeline(index, rows);
    }

    public double[] Column(string name)
    {
        // Keeps the length equal to the row count, so callers can pair the result with the minutes
        // without a check.
        if (!_index.TryGetValue(name, out var i)) return new double[_rows.Count].Select(_ => double.NaN).ToArray();
        // A row shorter than the header gives NaN for the cells it lacks.
        return _rows.Select(r => i < r.Length && double.TryParse(r[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN).ToArray();
    }

    // Fields are quoted only when they hold a comma or a quote.
    private static string[] Split(string line)
    {
        // A small state machine in which a comma ends a field only outside quotes: a,"b,c" gives a
        // and b,c. It sees one line at a time, so a quoted field cannot contain a line break.
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // This test has to come before the closing quote's: a doubled quote inside a
                // quoted field stands for one literal quote, and the extra step skips its second
                // half.
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    field.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    field.Append(c);
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else
            {
                field.Append(c);
            }
        }

        // No comma follows the last field, so it is added here; a line ending in a comma yields a
        // final empty field.
        fields.Add(field.ToString());
        return fields.ToArray();
    }
}
