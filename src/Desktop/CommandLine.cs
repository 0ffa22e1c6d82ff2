/*
 * Turns the argument list into an immutable DesktopOptions record, or into a message saying why it
 * was refused. Parse walks the arguments from left to right, sorts each name with IsFlag and
 * TakesValue, and replaces the record with a changed copy for each option it accepts. The first
 * unusable argument ends the walk through Fail, so a result carries either options or an error.
 * Option names are repeated in the two classifiers, the switches in Parse, ValueName and the Usage
 * text, and these have to be changed together.
 */
using System.Globalization;
using Domeworks.Engine;

namespace Domeworks.Desktop;

/// <summary>What the command line asked for. Defaults are a normal windowed run.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// Null when the option is absent, as with the other path options below; Parse refuses an empty
    /// value, so a path it sets has at least one character.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public bool Fast { get; init; }

    /// <summary>Stop after this many seconds of game time; null runs until quit.</summary>
    public double? Seconds { get; init; }

    public int Seed { get; init; } = 1;
    public bool Reset { get; init; }
    public string? Screenshot { get; init; }
    public string? Report { get; init; }

    /// <summary>A CSV of the run with one row a game minute.</summary>
    public string? Timeline { get; init; }
    public bool Autoplay { get; init; }
    public string? Record { get; init; }
    /// <summary>
    /// Parse refuses this together with Autoplay.
    /// </summary>
    public string? Input { get; init; }

    /// <summary>How the demo advertising network answers; offline also reports the network as unreachable.</summary>
    public DemoAdMode Ads { get; init; } = DemoAdMode.Fill;

    /// <summary>How the demo store answers; none asks the player (a headless run then buys, as nobody can click).</summary>
    public DemoStoreMode? Store { get; init; }

    /// <summary>No sound or music for this run; the player's switches are left as they are.</summary>
    public bool Mute { get; init; }

    /// <summary>Shows the frame overlay and a mixed-script sample line, to check the font.</summary>
    public bool DebugText { get; init; }

    public bool Help { get; init; }

    /// <summary>Multisampling for this run, over the graphics setting; null keeps the setting.</summary>
    public Rendering.MsaaMode? Msaa { get; init; }
}

/// <summary>Either options or the reason the command line was refused.</summary>
public readonly record struct CommandLineResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// A default-constructed result has neither options nor error and counts as not ok.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>Parses <c>domeworks</c> arguments: <c>--name value</c> or <c>--name=value</c>.</summary>
public static class CommandLine
{
    /// <summary>
    /// The same 2 that the Usage text lists for unusable arguments, so the two must stay equal.
    /// </summary>
    public const int UsageExitCode = 2;


    /// <summary>
    /// Written by hand and not derived from the parser: a new option, default or exit code has to
    /// be added here as well.
    /// </summary>
    public const string Usage = """
        Usage: domeworks [options]

          --data-dir DIR     saves, logs and analytics (default: the user's data folder)
          --headless         no window; same loop, nothing drawn
          --fast             fixed 1/60 s frames back to back (headless), or one per drawn frame
          --seconds N        stop after N seconds of game time
          --seed N           seed the random source (default 1)
          --reset            wipe saved data, log and analytics first
          --screenshot FILE  windowed: save a PNG of the last frame before exit
          --report FILE      write a JSON summary at exit
          --timeline FILE    write a CSV row every game minute (planet, dome, ledger, bag, areas, population,
                             upgrades, deaths, sim ms p99, fps)
          --autoplay         a built-in player drives the input
          --record FILE      write every input event (pointer and keys) to FILE as an input script
          --input FILE       play an input script instead of the mouse and keys (headless or windowed)
          --ads MODE         demo advertisements: fill (default), nofill (none to show) or offline (no network)
          --store MODE       demo store: ok (buys), decline (the player cancels) or unavailable (cannot be reached);
                             without it the window asks Buy/Cancel and a headless run buys
          --mute             no sound effects and no music for this run
          --msaa MODE        anti-aliasing for this run: auto (4x multisampling unless the renderer is a
                             software one, which gets an edge filter instead), on or off
          --debug-text       show the frame overlay and a font check line (F3 toggles the overlay)
          -h, --help         this text

        Window keys: F11 fullscreen, F3 overlay.
        The demo store charges nothing; its purchases are kept in demo-store.json in the data folder, which
        --reset leaves alone (like a store account), so restoring purchases can be tried after a reset.
        Exit codes: 0 done and saved, 1 error or data folder in use by another run, 2 unusable arguments,
        input script, record or timeline file, 3 the last save failed, 4 the report could not be written.
        An input script has one event a line, in game seconds and 1280x720 pixels from the top-left:
          "0.5 down 640 360", "0.6 move 700 360", "1.2 up 700 360", "2 key Space down".
        """;

    /// <summary>
    /// A repeated option overwrites the earlier one, so "--seed 3 --seed 5" runs with 5. Asking for
    /// help does not end the parsing, so "--help" followed by an unknown option still fails.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Requiring eq > 2 demands at least one character of name after the dashes; "--=x"
            // stays whole and is refused as an unknown option. Only the first equals sign splits,
            // so "--report=a=b.json" gives the value "a=b.json".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            if (IsFlag(name))
            {
                // A flag given as --flag=value is refused rather than silently dropping the value.
                if (inline is not null) return Fail($"{name} takes no value.");
                // The last arm stands for both "-h" and "--help". A flag added to IsFlag without
                // its own arm here would therefore switch on Help.
                o = name switch
                {
                    "--headless" => o with { Headless = true },
                    "--fast" => o with { Fast = true },
                    "--reset" => o with { Reset = true },
                    "--autoplay" => o with { Autoplay = true },
                    "--debug-text" => o with { DebugText = true },
                    "--mute" => o with { Mute = true },
                    _ => o with { Help = true },
                };
                continue;
            }

            if (!TakesValue(name))
            {
                // Anything starting with a dash is reported by name without its inline value, so
                // "--foo=3" names only "--foo"; a bare word is reported as an unexpected argument.
                return arg.StartsWith('-') ? Fail($"Unknown option '{name}'.") : Fail($"Unexpected argument '{arg}'.");
            }

            string value;
            if (inline is not null)
            {
                // An inline value skips the double-dash test below, so "--report=--x" is the way
                // to pass a value that starts with two dashes.
                value = inline;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
                value = args[++i];
            }
            else
            {
                // A missing value becomes empty so that it shares one refusal with "--seed=" and
                // with an empty argument. A single dash does not count as missing, which lets
                // "--seed -5" through.
                value = "";
            }

            if (value.Length == 0) return Fail($"{name} needs a value ({ValueName(name)}).");

            switch (name)
            {
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--screenshot": o = o with { Screenshot = value }; break;
                case "--report": o = o with { Report = value }; break;
                case "--timeline": o = o with { Timeline = value }; break;
                case "--record": o = o with { Record = value }; break;
                case "--input": o = o with { Input = value }; break;
                case "--ads":
                    var mode = ParseAdMode(value);
                    if (mode is null) return Fail($"{name}: '{value}' is not one of fill, nofill, offline.");
                    o = o with { Ads = mode.Value };
                    break;
                case "--store":
                    var store = ParseStoreMode(value);
                    if (store is null) return Fail($"{name}: '{value}' is not one of ok, decline, unavailable.");
                    o = o with { Store = store.Value };
                    break;
                case "--msaa":
                    // Null means the word was not recognised and is refused here, because a null
                    // Msaa in the options already means keeping the graphics setting.
                    var msaa = Rendering.AntiAliasing.Parse(value);
                    if (msaa is null) return Fail($"{name}: '{value}' is not one of on, off, auto.");
                    o = o with { Msaa = msaa.Value };
                    break;
                case "--seconds":
                    // The invariant culture reads "1.5" the same on every system, and an exponent
                    // works too: "1e3" is 1000. TryParse also accepts NaN and infinity, which the
                    // finite test turns away before they can become a run length.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                        || !double.IsFinite(seconds) || seconds <= 0)
                    {
                        return Fail($"{name}: '{value}' is not a positive number of seconds.");
                    }

                    o = o with { Seconds = seconds };
                    break;
                // Only "--seed" arrives here, as every other name in TakesValue has its own case.
                // A new value option without a case would be parsed as the seed.
                default:
                    // A leading sign is the only extra allowed: "-5" passes, while "3.0", "1,000"
                    // and "3000000000", which is too large for an int, are refused.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return Fail($"{name}: '{value}' is not a whole number.");
                    }

                    o = o with { Seed = seed };
                    break;
            }
        }

        // Both would steer the same finger.
        if (o.Autoplay && o.Input is not null) return Fail("--autoplay and --input cannot be used together.");
        // The clash above is tested after the loop, so it is caught in either order. Other
        // combinations pass, such as "--headless" with "--screenshot".
        return new CommandLineResult(o, null);
    }

    /// <summary>
    /// Matching is exact and case-sensitive, so "--Fast" is an unknown option.
    /// </summary>
    private static bool IsFlag(string name) =>
        name is "-h" or "--help" or "--headless" or "--fast" or "--reset" or "--autoplay" or "--debug-text" or "--mute";

    /// <summary>
    /// A name missing from this list is refused before the value switch in Parse is reached, even
    /// if it has a case there.
    /// </summary>
    private static bool TakesValue(string name) =>
        name is "--data-dir" or "--screenshot" or "--report" or "--timeline" or "--record" or "--input" or "--seconds" or "--seed" or "--ads" or "--store" or "--msaa";

    /// <summary>
    /// Supplies the placeholder for the missing-value message, in the same words as Usage; names
    /// not listed are shown as FILE.
    /// </summary>
    private static string ValueName(string name) => name switch
    {
        "--data-dir" => "DIR",
        "--seconds" or "--seed" => "N",
        "--ads" or "--store" or "--msaa" => "MODE",
        _ => "FILE",
    };

    /// <summary>
    /// Returns null for an unknown word instead of falling back to Fill, so a typo stops the run
    /// with a message.
    /// </summary>
    private static DemoAdMode? ParseAdMode(string value) => value switch
    {
        "fill" => DemoAdMode.Fill,
        "nofill" => DemoAdMode.NoFill,
        "offline" => DemoAdMode.Offline,
        _ => null,
    };

    /// <summary>
    /// Null here means an unknown word, whereas a null Store in the options means none was given;
    /// Parse has to refuse it before assigning, or a typo would look like an absent option.
    /// </summary>
    private static DemoStoreMode? ParseStoreMode(string value) => value switch
    {
        "ok" => DemoStoreMode.Ok,
        "decline" => DemoStoreMode.Decline,
        "unavailable" => DemoStoreMode.Unavailable,
        _ => null,
    };

    /// <summary>
    /// Leaves the options null, which is what makes Ok false.
    /// </summary>
    private static CommandLineResult Fail(string message) =>
        new(null, message + " Try --help.");
}
