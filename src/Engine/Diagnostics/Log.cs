/*
 * Collects diagnostic messages as level-and-text lines, tallies them by level and passes each on
 * to an optional second log. The static entry point looks up the current world's log on each call.
 * Searches read the stored lines, which the tallies don't depend on.
 */
namespace Domeworks.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text);

public interface ILog
{
    void Write(LogLevel level, string text);
}

/// <summary>Keeps every line (for tests and the run report) and forwards to an optional sink.</summary>
public sealed class CapturingLog : ILog
{
    private readonly List<LogLine> _lines = new();
    private readonly ILog? _forward;

    public CapturingLog(ILog? forward = null) => _forward = forward;

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Capture can be switched off for long runs where only counts matter.</summary>
    public bool KeepLines { get; set; } = true;

    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void Write(LogLevel level, string text)
    {
        switch (level)
        {
            case LogLevel.Info: InfoCount++; break;
            case LogLevel.Warning: WarningCount++; break;
            // Any value other than Info or Warning, even an undefined one, counts as an error.
            default: ErrorCount++; break;
        }

        // With KeepLines off, only Info lines are dropped: three Info and one Error give InfoCount
        // 3 but one stored line.
        if (KeepLines || level != LogLevel.Info) _lines.Add(new LogLine(level, text));
        _forward?.Write(level, text);
    }

    /// <summary>
    /// Matches the whole text, case-sensitively; a null level accepts any.
    /// </summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var line in _lines)
        {
            if (line.Text == text && (level is null || line.Level == level)) return true;
        }

        return false;
    }

    public int Count(string text)
    {
        var n = 0;
        foreach (var line in _lines)
        {
            if (line.Text == text) n++;
        }

        return n;
    }

    /// <summary>
    /// Runs lazily over the live list, so storing a line during enumeration makes the next step
    /// throw.
    /// </summary>
    public IEnumerable<string> TextsAt(LogLevel level)
    {
        foreach (var line in _lines)
        {
            if (line.Level == level) yield return line.Text;
        }
    }

    /// <summary>
    /// Empties the stored lines only; the counters keep their totals.
    /// </summary>
    public void Clear() => _lines.Clear();
}

/// <summary>Static debug log of the current world.</summary>
public static class Log
{
    public static void Info(string text) => World.CurrentLog.Write(LogLevel.Info, text);
    public static void Warning(string text) => World.CurrentLog.Write(LogLevel.Warning, text);
    public static void Error(string text) => World.CurrentLog.Write(LogLevel.Error, text);
}
