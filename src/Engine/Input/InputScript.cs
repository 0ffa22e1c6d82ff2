using System.Globalization;
using System.Numerics;
using System.Text;

namespace Domeworks.Engine;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    KeyDown,
    KeyUp,
    Wheel,
}

/// <summary>
/// One recorded input event at a game time, in pixels of a 1280×720 window with the origin top-left. A wheel
/// event carries its notches in <see cref="Amount"/> (positive away from the player).
/// </summary>
public readonly record struct InputEvent(double Time, InputEventKind Kind, Vector2 Position, Key Key = Key.None, float Amount = 0f);

/// <summary>
/// A play written as text, one event a line, '#' starting a comment:
/// "t down x y", "t move x y", "t up x y", "t key Name down|up", "t wheel x y notches". Used for bug reports and exact replays.
/// Lines may come in any time order; the events are kept sorted by time, events of one time in the order
/// they were written.
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Longest script read, 64 MB (bytes of a file, characters of a stream); a longer one is refused rather
    /// than held in memory.
    /// </summary>
    public const long MaxScriptChars = 64L * 1024 * 1024;

    /// <summary>Longest line read; real lines are a few dozen characters.</summary>
    public const int MaxLineLength = 1024;

    /// <summary>Most characters of a bad line an error quotes.</summary>
    public const int MaxEchoLength = 80;

    private static readonly Dictionary<string, Key> KeysByName = BuildKeyNames();

    private readonly List<InputEvent> _events = new();
    private bool _sorted = true;

    public IReadOnlyList<InputEvent> Events
    {
        get
        {
            EnsureSorted();
            return _events;
        }
    }

    public void Add(InputEvent e)
    {
        // Appending keeps the cost linear; an event out of order is sorted in once, when the list is read.
        if (_events.Count > 0 && _events[^1].Time > e.Time) _sorted = false;
        _events.Add(e);
    }

    /// <summary>Parses a script; a bad line is reported with its number and the parse fails.</summary>
    public static bool TryParse(string text, out InputScript script, out string? error) =>
        TryParse(new StringReader(text), out script, out error);

    /// <summary>
    /// Parses a script as it streams in, holding one line at a time: a line past <see cref="MaxLineLength"/>
    /// or a script past <paramref name="maxChars"/> is refused without reading on.
    /// </summary>
    public static bool TryParse(TextReader reader, out InputScript script, out string? error, long maxChars = MaxScriptChars)
    {
        script = new InputScript();
        error = null;
        var block = new char[16 * 1024];
        var line = new char[MaxLineLength];
        var length = 0;
        var lineNumber = 1;
        long total = 0;
        while (true)
        {
            var read = reader.Read(block, 0, block.Length);
            if (read == 0) break;
            total += read;
            if (total > maxChars)
            {
                error = $"the script is longer than {maxChars / (1024 * 1024)} MB";
                return false;
            }

            for (var i = 0; i < read; i++)
            {
                var c = block[i];
                if (c == '\n')
                {
                    if (!TryAddLine(script, line.AsSpan(0, length), lineNumber, out error)) return false;
                    length = 0;
                    lineNumber++;
                    continue;
                }

                if (length == line.Length)
                {
                    error = $"line {lineNumber} is longer than {MaxLineLength} characters: \"{Echo(line)}\"";
                    return false;
                }

                line[length++] = c;
            }
        }

        if (!TryAddLine(script, line.AsSpan(0, length), lineNumber, out error)) return false;
        script.EnsureSorted();
        return true;
    }

    private static bool TryAddLine(InputScript script, ReadOnlySpan<char> raw, int lineNumber, out string? error)
    {
        error = null;
        var line = raw;
        var hash = line.IndexOf('#');
        if (hash >= 0) line = line[..hash];
        line = line.Trim();
        if (line.IsEmpty) return true;
        var problem = TryParseLine(line.ToString(), out var e);
        if (problem is not null)
        {
            error = $"line {lineNumber}: {problem}: \"{Echo(raw.Trim())}\"";
            return false;
        }

        script.Add(e);
        return true;
    }

    /// <summary>At most <see cref="MaxEchoLength"/> characters of a line, control and other invisible characters escaped.</summary>
    internal static string Echo(ReadOnlySpan<char> text)
    {
        const string more = "...";
        var sb = new StringBuilder(MaxEchoLength + 8);
        // Where the text may be cut so that "..." still fits; never inside an escape.
        var cut = 0;
        foreach (var c in text)
        {
            if (sb.Length <= MaxEchoLength - more.Length) cut = sb.Length;
            switch (c)
            {
                case '\\': sb.Append(@"\\"); break;
                case '"': sb.Append("\\\""); break;
                case '\t': sb.Append(@"\t"); break;
                case '\r': sb.Append(@"\r"); break;
                case '\0': sb.Append(@"\0"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\uFFFD' or '\uFEFF')
                    {
                        sb.Append(c < 0x100 ? $"\\x{(int)c:X2}" : $"\\u{(int)c:X4}");
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }

            if (sb.Length > MaxEchoLength)
            {
                sb.Length = cut;
                return sb.Append(more).ToString();
            }
        }

        return sb.ToString();
    }

    private void EnsureSorted()
    {
        if (_sorted) return;
        // A stable sort: events of one time keep the order they were written in.
        var ordered = _events.OrderBy(e => e.Time).ToArray();
        _events.Clear();
        _events.AddRange(ordered);
        _sorted = true;
    }

    /// <summary>Null when the line is an event; otherwise what is wrong with it.</summary>
    private static string? TryParseLine(string line, out InputEvent e)
    {
        const string unreadable = "cannot read";
        e = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !TryNumber(parts[0], out var time) || time < 0) return unreadable;
        switch (parts[1].ToLowerInvariant())
        {
            case "down":
            case "move":
            case "up":
                if (parts.Length != 4 || !TryNumber(parts[2], out var x) || !TryNumber(parts[3], out var y)) return unreadable;
                var kind = parts[1].ToLowerInvariant() switch
                {
                    "down" => InputEventKind.PointerDown,
                    "move" => InputEventKind.PointerMove,
                    _ => InputEventKind.PointerUp,
                };
                e = new InputEvent(time, kind, new Vector2((float)x, (float)y));
                return null;
            case "wheel":
                if (parts.Length != 5 || !TryNumber(parts[2], out var wx) || !TryNumber(parts[3], out var wy) || !TryNumber(parts[4], out var notches))
                    return unreadable;
                e = new InputEvent(time, InputEventKind.Wheel, new Vector2((float)wx, (float)wy), Key.None, (float)notches);
                return null;
            case "key":
                if (parts.Length != 4) return unreadable;
                // By name only: a number or a list of names would turn into some other key.
                if (!KeysByName.TryGetValue(parts[2], out var key)) return "unknown key";
                var state = parts[3].ToLowerInvariant();
                if (state is not ("down" or "up")) return unreadable;
                e = new InputEvent(time, state == "down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, key);
                return null;
            default:
                return unreadable;
        }
    }

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is not (Key.None or Key.Count)) names[key.ToString()] = key;
        }

        return names;
    }

    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    public static string Format(InputEvent e)
    {
        var t = e.Time.ToString("0.######", CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"{t} key {e.Key} down",
            InputEventKind.KeyUp => $"{t} key {e.Key} up",
            InputEventKind.Wheel => string.Create(CultureInfo.InvariantCulture, $"{t} wheel {e.Position.X:0.#} {e.Position.Y:0.#} {e.Amount:0.###}"),
            _ => string.Create(CultureInfo.InvariantCulture,
                $"{t} {(e.Kind == InputEventKind.PointerDown ? "down" : e.Kind == InputEventKind.PointerMove ? "move" : "up")} {e.Position.X:0.#} {e.Position.Y:0.#}"),
        };
    }

    public string ToText()
    {
        var sb = new StringBuilder("# domeworks input: time (game seconds), event, x y in a 1280x720 window from the top-left\n");
        foreach (var e in Events) sb.Append(Format(e)).Append('\n');
        return sb.ToString();
    }

    /// <summary>From a reference-window point (top-left origin) to the engine's pointer (pixels, y up).</summary>
    public static Vector2 ToScreen(Vector2 reference, ScreenInfo screen) =>
        new(reference.X * screen.Width / ReferenceWidth, screen.Height - reference.Y * screen.Height / ReferenceHeight);

    public static Vector2 FromScreen(Vector2 screenYUp, ScreenInfo screen) =>
        new(screenYUp.X * ReferenceWidth / screen.Width, (screen.Height - screenYUp.Y) * ReferenceHeight / screen.Height);
}

/// <summary>Feeds a script into a world: call <see cref="Apply"/> before each tick.</summary>
public sealed class InputScriptPlayer
{
    // Times are written with six decimals; this absorbs the rounding without reaching the next frame.
    private const double TimeTolerance = 1e-5;

    private readonly InputScript _script;
    private readonly bool[] _keyChanged = new bool[(int)Key.Count];
    private int _next;
    private bool _pointerDown;

    public InputScriptPlayer(InputScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>
    /// Applies the events due by the world's current game time. A key changes at most once a frame and the
    /// pointer is pressed and released at most once: the rest waits for the next frame. While game time
    /// stands still (the pause menu), everything done there was recorded at one time, and it must still
    /// arrive press by press.
    /// </summary>
    public void Apply(World world)
    {
        var events = _script.Events;
        Array.Clear(_keyChanged);
        var pressed = false;
        var released = false;
        while (_next < events.Count && events[_next].Time <= world.Clock.Time + TimeTolerance)
        {
            var e = events[_next];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                case InputEventKind.KeyUp:
                    if (e.Key is > Key.None and < Key.Count)
                    {
                        if (_keyChanged[(int)e.Key]) return;
                        _keyChanged[(int)e.Key] = true;
                    }

                    world.Input.SetKey(e.Key, e.Kind == InputEventKind.KeyDown);
                    break;
                case InputEventKind.Wheel:
                    world.Input.SetPointer(_pointerDown, InputScript.ToScreen(e.Position, world.Screen));
                    world.Input.AddScrollWheel(e.Amount);
                    break;
                default:
                    var down = e.Kind != InputEventKind.PointerUp && (e.Kind == InputEventKind.PointerDown || _pointerDown);
                    if (down && !_pointerDown)
                    {
                        if (pressed) return;
                        pressed = true;
                    }
                    else if (!down && _pointerDown)
                    {
                        if (released) return;
                        released = true;
                    }

                    _pointerDown = down;
                    world.Input.SetPointer(_pointerDown, InputScript.ToScreen(e.Position, world.Screen));
                    break;
            }

            _next++;
        }
    }
}

/// <summary>Writes what the front end feeds into the world, as a script; call <see cref="Observe"/> before each tick.</summary>
public sealed class InputScriptRecorder
{
    private readonly TextWriter _writer;
    private readonly bool[] _keys = new bool[(int)Key.Count];
    private bool _down;
    private Vector2 _last = new(float.NaN, float.NaN);

    public InputScriptRecorder(TextWriter writer)
    {
        _writer = writer;
        _writer.Write("# domeworks input: time (game seconds), event, x y in a 1280x720 window from the top-left\n");
    }

    public int Written { get; private set; }

    public void Observe(World world, bool pointerDown, Vector2 pointerYUp, ReadOnlySpan<bool> keysDown, float scrollWheel = 0f)
    {
        var t = world.Clock.Time;
        var reference = InputScript.FromScreen(pointerYUp, world.Screen);
        if (pointerDown != _down)
        {
            Write(new InputEvent(t, pointerDown ? InputEventKind.PointerDown : InputEventKind.PointerUp, reference));
            _down = pointerDown;
            _last = reference;
        }
        else if (pointerDown && Vector2.DistanceSquared(reference, _last) > 0.25f)
        {
            Write(new InputEvent(t, InputEventKind.PointerMove, reference));
            _last = reference;
        }

        // The wheel scrolls what lies under the pointer, so its event carries where the pointer was.
        if (scrollWheel != 0f && float.IsFinite(scrollWheel)) Write(new InputEvent(t, InputEventKind.Wheel, reference, Key.None, scrollWheel));

        for (var k = 1; k < (int)Key.Count && k < keysDown.Length; k++)
        {
            if (keysDown[k] == _keys[k]) continue;
            _keys[k] = keysDown[k];
            Write(new InputEvent(t, keysDown[k] ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, (Key)k));
        }
    }

    private void Write(InputEvent e)
    {
        _writer.Write(InputScript.Format(e));
        _writer.Write('\n');
        Written++;
    }

    public void Flush() => _writer.Flush();
}
