using System.Globalization;
using System.Text;
using Domeworks.Engine;

namespace Domeworks.Desktop.Diagnostics;

/// <summary>
/// The game log: every line goes to <c>domeworks.log</c> with a UTC timestamp and its level; warnings and
/// errors also go to the console's error stream. A log that cannot be written never stops the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>A log past this size at start is moved to <c>domeworks.log.1</c>, so it cannot grow forever.</summary>
    public const long RotateBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter? _console;
    private readonly Func<DateTime> _utcNow;
    private StreamWriter? _file;

    public FileLog(string? path, TextWriter? console, Func<DateTime>? utcNow = null)
    {
        _console = console;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        if (path is null) return;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RotateBytes) File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OpenError = $"The log {path} could not be opened: {ex.Message}";
        }
    }

    /// <summary>Why the file could not be opened, or null.</summary>
    public string? OpenError { get; }

    public void Write(LogLevel level, string text)
    {
        var stamp = _utcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        var tag = level switch
        {
            LogLevel.Info => "INFO ",
            LogLevel.Warning => "WARN ",
            _ => "ERROR",
        };

        lock (_gate)
        {
            if (_file is not null)
            {
                try
                {
                    // Stack traces are several lines; each keeps the stamp so the file greps cleanly.
                    foreach (var line in text.AsSpan().EnumerateLines())
                    {
                        _file.Write(stamp);
                        _file.Write(' ');
                        _file.Write(tag);
                        _file.Write(' ');
                        _file.WriteLine(line);
                    }
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    _file = null;
                    _console?.WriteLine($"warning: the log file stopped accepting lines: {ex.Message}");
                }
            }

            if (level != LogLevel.Info && _console is not null)
            {
                _console.Write(level == LogLevel.Warning ? "warning: " : "error: ");
                _console.WriteLine(text);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
