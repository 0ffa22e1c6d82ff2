using System.Globalization;
using System.Text;
using Domeworks.Engine;

namespace Domeworks.Desktop.Diagnostics;

/// <summary>
/// <c>--timeline</c>: one CSV row at the end of every game minute, the game's columns followed by the frame
/// cost of that minute (sim ms p99, and fps p50 when a window draws). Each row is flushed as it is written,
/// so a run that stops early keeps the minutes it played. Between rows it only records samples.
/// </summary>
public sealed class TimelineWriter : IDisposable
{
    public const double RowSeconds = 60.0;

    private readonly TextWriter _out;
    private readonly SampleBuffer _minuteSim = new(8192);
    private readonly SampleBuffer _minuteFps = new(8192);
    private readonly List<string> _values = new();
    private readonly StringBuilder _line = new();
    private int _rows;
    private bool _failed;

    /// <param name="output">Where the rows go; the writer owns it.</param>
    public TimelineWriter(TextWriter output)
    {
        _out = output;
        WriteLine(["minute", "gameSeconds", .. TimelineSample.Columns, "simMsP99", "fps"]);
        _out.Flush();
    }

    /// <summary>Rows written so far.</summary>
    public int Rows => _rows;

    /// <summary>Opens <paramref name="path"/> for writing (creating its folder); null with the reason when it cannot.</summary>
    public static TimelineWriter? Open(string path, out string? error)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            error = null;
            return new TimelineWriter(new StreamWriter(full, append: false, new UTF8Encoding(false)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the timeline {path}: {ex.Message}";
            return null;
        }
    }

    public void RecordDrawnFrame(float fps) => _minuteFps.Add(fps);

    /// <summary>After each tick: notes its cost, and writes a row for every game minute it finished.</summary>
    public void AfterTick(World world, double simMs)
    {
        _minuteSim.Add((float)simMs);
        while (world.Clock.Time >= (_rows + 1) * RowSeconds - 1e-6)
        {
            _rows++;
            WriteRow(world);
        }
    }

    public void Dispose() => _out.Dispose();

    private void WriteRow(World world)
    {
        _values.Clear();
        _values.Add(_rows.ToString(CultureInfo.InvariantCulture));
        _values.Add(world.Clock.Time.ToString("0.###", CultureInfo.InvariantCulture));
        var gameColumns = _values.Count + TimelineSample.Columns.Count;
        try
        {
            TimelineSample.Write(world, _values);
        }
        catch (Exception ex)
        {
            // A broken column must not stop the game; the row keeps its place with what it has.
            world.Log.Write(LogLevel.Error, $"Timeline: the game's columns failed: {ex.GetType().Name}: {ex.Message}");
        }

        while (_values.Count < gameColumns) _values.Add("");
        if (_values.Count > gameColumns) _values.RemoveRange(gameColumns, _values.Count - gameColumns);
        _values.Add(Stat(_minuteSim, 99, "0.####"));
        _values.Add(_minuteFps.Count == 0 ? "" : Stat(_minuteFps, 50, "0.#"));
        _minuteSim.Clear();
        _minuteFps.Clear();
        if (_failed) return;
        try
        {
            WriteLine(_values);
            _out.Flush();
        }
        catch (IOException ex)
        {
            _failed = true;
            world.Log.Write(LogLevel.Error, $"Timeline: writing stopped after {_rows - 1} rows: {ex.Message}");
        }
    }

    private static string Stat(SampleBuffer samples, double percent, string format) =>
        samples.Count == 0 ? "" : Percentiles.OfSorted(samples.SortedCopy(), percent).ToString(format, CultureInfo.InvariantCulture);

    private void WriteLine(IReadOnlyList<string> values)
    {
        _line.Clear();
        for (var i = 0; i < values.Count; i++)
        {
            if (i > 0) _line.Append(',');
            AppendField(values[i]);
        }

        _out.WriteLine(_line.ToString());
    }

    // Quoted only when it has to be.
    private void AppendField(string value)
    {
        if (value.AsSpan().IndexOfAny(",\"\n\r") < 0)
        {
            _line.Append(value);
            return;
        }

        _line.Append('"').Append(value.Replace("\"", "\"\"", StringComparison.Ordinal)).Append('"');
    }
}
