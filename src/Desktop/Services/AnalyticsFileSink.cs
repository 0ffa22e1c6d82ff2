using System.Text;
using System.Text.Json;
using Domeworks.Desktop.Diagnostics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Services;

/// <summary>
/// Appends each analytics event as one JSON line to <c>analytics.jsonl</c> in the data folder. Events are
/// rare, so each line is written and flushed at once; a file that cannot be written is reported once and
/// then left alone.
/// </summary>
public sealed class AnalyticsFileSink : IAnalyticsSink, IDisposable
{
    private readonly Func<DateTime> _utcNow;
    private readonly MemoryStream _line = new();
    private FileStream? _file;
    private ILog? _log;

    public AnalyticsFileSink(string path, Func<DateTime>? utcNow = null)
    {
        Path = path;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path { get; }

    /// <summary>Where a failure to write is reported (the world's log once it exists).</summary>
    public void AttachLog(ILog log) => _log = log;

    public void Send(AnalyticsEvent analyticsEvent)
    {
        if (_file is null && !TryOpen()) return;
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", _utcNow());
            w.WriteString("channel", analyticsEvent.Channel);
            w.WriteString("name", analyticsEvent.Name);
            w.WritePropertyName("parameters");
            JsonValues.Write(w, analyticsEvent.Parameters);
            w.WriteEndObject();
        }

        _line.WriteByte((byte)'\n');
        try
        {
            _file!.Write(_line.GetBuffer(), 0, (int)_line.Length);
            _file.Flush();
        }
        catch (IOException ex)
        {
            Fail($"Analytics: could not append to {Path}: {ex.Message}");
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private bool _failed;

    private bool TryOpen()
    {
        if (_failed) return false;
        try
        {
            _file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail($"Analytics: could not open {Path}: {ex.Message}");
            return false;
        }
    }

    private void Fail(string message)
    {
        _failed = true;
        _file?.Dispose();
        _file = null;
        _log?.Write(LogLevel.Warning, message);
    }
}
