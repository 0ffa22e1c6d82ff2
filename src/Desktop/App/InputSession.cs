using Domeworks.Desktop.Input;
using Domeworks.Engine;

namespace Domeworks.Desktop.App;

/// <summary>
/// What feeds the world's input in one run: a script being played back (<c>--input</c>), which then owns
/// the input for the whole run, or the raw input of the window (or a test's source), which a recorder may
/// write down (<c>--record</c>). Recording while playing back writes the played part of the script.
/// </summary>
public sealed class InputSession : IDisposable
{
    private readonly InputScript? _script;
    private readonly InputScriptPlayer? _player;
    private readonly StreamWriter? _recordWriter;
    private readonly InputScriptRecorder? _recorder;
    private bool _finished;

    private InputSession(InputScript? script, string? inputPath, StreamWriter? recordWriter, string? recordPath)
    {
        _script = script;
        InputPath = inputPath;
        RecordPath = recordPath;
        if (script is not null) _player = new InputScriptPlayer(script);
        _recordWriter = recordWriter;
        if (recordWriter is not null) _recorder = new InputScriptRecorder(recordWriter);
    }

    /// <summary>True when a script drives the input: real mouse and keys are then ignored.</summary>
    public bool Playing => _player is not null;

    public bool Recording => _recorder is not null;

    public string? InputPath { get; }

    public string? RecordPath { get; }

    /// <summary>Events in the played script (0 without one).</summary>
    public int ScriptEvents => _script?.Events.Count ?? 0;

    /// <summary>Loads the script and opens the recording the options name; null with a reason when either cannot be.</summary>
    public static InputSession? Open(DesktopOptions options, out string? error)
    {
        error = null;
        InputScript? script = null;
        string? inputFull = null;
        if (options.Input is not null)
        {
            inputFull = Path.GetFullPath(options.Input);
            try
            {
                using var stream = new FileStream(inputFull, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024, FileOptions.SequentialScan);
                // A file says its size up front; a pipe or a device is cut off while it streams.
                if (stream.CanSeek && stream.Length > InputScript.MaxScriptChars)
                {
                    error = $"--input {options.Input}: the file is {stream.Length / (1024.0 * 1024.0):0.#} MB; "
                        + $"input scripts are limited to {InputScript.MaxScriptChars / (1024 * 1024)} MB";
                    return null;
                }

                using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
                if (!InputScript.TryParse(reader, out script, out var parseError))
                {
                    error = $"--input {options.Input}: not an input script: {parseError}";
                    return null;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error = $"--input {options.Input}: the file cannot be read ({ex.Message})";
                return null;
            }
        }

        StreamWriter? writer = null;
        string? recordFull = null;
        if (options.Record is not null)
        {
            recordFull = Path.GetFullPath(options.Record);
            if (inputFull is not null && string.Equals(recordFull, inputFull, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
            {
                // Writing the recording would wipe the very script being played.
                error = $"--record {options.Record}: this is the --input file; record to another file.";
                return null;
            }

            try
            {
                var dir = Path.GetDirectoryName(recordFull);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                writer = new StreamWriter(recordFull, append: false) { NewLine = "\n" };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                error = $"--record {options.Record}: the file cannot be written ({ex.Message})";
                return null;
            }
        }

        return new InputSession(script, inputFull, writer, recordFull);
    }

    /// <summary>
    /// Feeds the frame about to be ticked: due script events when playing, otherwise <paramref name="raw"/>
    /// (null: nothing new this frame), which the recorder sees exactly as the world gets it.
    /// </summary>
    public void BeforeTick(World world, RawInput? raw)
    {
        if (_player is not null)
        {
            _player.Apply(world);
            return;
        }

        if (raw is null) return;
        raw.ApplyTo(world.Input);
        _recorder?.Observe(world, raw.PointerDown, raw.PointerYUp, raw.Keys, raw.ScrollWheel);
    }

    /// <summary>Ends the recording: when a script was played, its events up to where the run stopped are what is written.</summary>
    public void Finish(World world, ILog log)
    {
        if (_finished) return;
        _finished = true;
        if (_recordWriter is null) return;
        try
        {
            var written = _recorder!.Written;
            if (_script is not null)
            {
                var end = world.Clock.Time;
                foreach (var e in _script.Events)
                {
                    if (e.Time >= end) break;
                    _recordWriter.Write(InputScript.Format(e));
                    _recordWriter.Write('\n');
                    written++;
                }
            }

            _recordWriter.Flush();
            log.Write(LogLevel.Info, $"Input recorded to {RecordPath} ({written} events).");
        }
        catch (IOException ex)
        {
            log.Write(LogLevel.Error, $"The input recording {RecordPath} could not be finished: {ex.Message}");
        }
    }

    public void Dispose()
    {
        try
        {
            _recordWriter?.Dispose();
        }
        catch (IOException)
        {
            // Already reported by Finish when it mattered; a second failure on close adds nothing.
        }
    }
}
