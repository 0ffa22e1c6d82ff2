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
/// </summary>
public sealed class InputScript
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly List<InputEvent> _events = new();

    public IReadOnlyList<InputEvent> Events => _events;

    public void Add(InputEvent e)
    {
        // Keep time order so playback can walk the list once.
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
    }

    /// <summary>Parses a script; a bad line is reported with its number and the parse fails.</summary>
    public static bool TryParse(string text, out InputScript script, out string? error)
    {
        script = new InputScript();
        error = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            if (!TryParseLine(line, out var e))
            {
                error = $"line {lineNumber}: cannot read \"{raw.Trim()}\"";
                return false;
            }

            script.Add(e);
        }

        return true;
    }

    private static bool TryParseLine(string line, out InputEvent e)
    {
        e = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !TryNumber(parts[0], out var time) || time < 0) return false;
        switch (parts[1].ToLowerInvariant())
        {
            case "down":
            case "move":
            case "up":
                if (parts.Length != 4 || !TryNumber(parts[2], out var x) || !TryNumber(parts[3], out var y)) return false;
                var kind = parts[1].ToLowerInvariant() switch
                {
                    "down" => InputEventKind.PointerDown,
                    "move" => InputEventKind.PointerMove,
                    _ => InputEventKind.PointerUp,
                };
                e = new InputEvent(time, kind, new Vector2((float)x, (float)y));
                return true;
            case "wheel":
                if (parts.Length != 5 || !TryNumber(parts[2], out var wx) || !TryNumber(parts[3], out var wy) || !TryNumber(parts[4], out var notches))
                    return false;
                e = new InputEvent(time, InputEventKind.Wheel, new Vector2((float)wx, (float)wy), Key.None, (float)notches);
                return true;
            case "key":
                if (parts.Length != 4 || !Enum.TryParse<Key>(parts[2], true, out var key) || key is Key.None or Key.Count) return false;
                var state = parts[3].ToLowerInvariant();
                if (state is not ("down" or "up")) return false;
                e = new InputEvent(time, state == "down" ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, key);
                return true;
            default:
                return false;
        }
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
        foreach (var e in _events) sb.Append(Format(e)).Append('\n');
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
    private int _next;
    private bool _pointerDown;

    public InputScriptPlayer(InputScript script) => _script = script;

    public bool Finished => _next >= _script.Events.Count;

    /// <summary>Applies every event due by the world's current game time.</summary>
    public void Apply(World world)
    {
        var events = _script.Events;
        while (_next < events.Count && events[_next].Time <= world.Clock.Time + TimeTolerance)
        {
            var e = events[_next++];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown: world.Input.SetKey(e.Key, true); break;
                case InputEventKind.KeyUp: world.Input.SetKey(e.Key, false); break;
                case InputEventKind.Wheel:
                    world.Input.SetPointer(_pointerDown, InputScript.ToScreen(e.Position, world.Screen));
                    world.Input.AddScrollWheel(e.Amount);
                    break;
                default:
                    _pointerDown = e.Kind != InputEventKind.PointerUp && (e.Kind == InputEventKind.PointerDown || _pointerDown);
                    world.Input.SetPointer(_pointerDown, InputScript.ToScreen(e.Position, world.Screen));
                    break;
            }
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
