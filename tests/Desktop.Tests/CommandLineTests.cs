/*
 * Checks CommandLine.Parse on both of its outcomes. The rows of Valid must give no error and
 * options equal to the expected ones, while the refused rows must give no options and an error
 * that starts with the stated text. Two further tests cover what a single row does not show: which
 * error is reported when there are several, and a pair of options that are fine alone but not
 * together. Every test makes its own call to Parse and shares no state with the others.
 */
using Domeworks.Desktop;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// A row sets just the members that differ from the defaults, and since the whole object is
    /// compared it also proves that the other options were left alone. That needs DesktopOptions to
    /// compare by value. The rows fix some finer rules too: a value is split off at the first '=',
    /// so "--data-dir=/a=b" gives "/a=b"; "-7" after --seed is a value and not an option; and a
    /// repeated option takes its last value, so seeds 1 and 2 give 2.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> Valid => new()
    {
        { [], new DesktopOptions() },
        {
            ["--headless", "--fast", "--seconds", "10", "--data-dir", "/tmp/dw", "--report", "r.json"],
            new DesktopOptions { Headless = true, Fast = true, Seconds = 10, DataDir = "/tmp/dw", Report = "r.json" }
        },
        { ["--seconds=2.5", "--seed=-7"], new DesktopOptions { Seconds = 2.5, Seed = -7 } },
        { ["--seed", "-7"], new DesktopOptions { Seed = -7 } },
        { ["--reset", "--screenshot", "shot.png"], new DesktopOptions { Reset = true, Screenshot = "shot.png" } },
        { ["--data-dir=/a=b"], new DesktopOptions { DataDir = "/a=b" } },
        {
            ["--autoplay", "--record", "in.rec"],
            new DesktopOptions { Autoplay = true, Record = "in.rec" }
        },
        {
            ["--record", "in.rec", "--input", "out.rec"],
            new DesktopOptions { Record = "in.rec", Input = "out.rec" }
        },
        { ["--seed", "1", "--seed", "2"], new DesktopOptions { Seed = 2 } },
        { ["-h"], new DesktopOptions { Help = true } },
        { ["--debug-text"], new DesktopOptions { DebugText = true } },
        { ["--timeline", "t.csv"], new DesktopOptions { Timeline = "t.csv" } },
        { ["--ads", "nofill"], new DesktopOptions { Ads = DemoAdMode.NoFill } },
        { ["--ads=offline", "--headless"], new DesktopOptions { Ads = DemoAdMode.Offline, Headless = true } },
        { ["--ads", "offline", "--ads", "fill"], new DesktopOptions { Ads = DemoAdMode.Fill } },
        { ["--store", "ok"], new DesktopOptions { Store = DemoStoreMode.Ok } },
        { ["--store=decline", "--mute"], new DesktopOptions { Store = DemoStoreMode.Decline, Mute = true } },
        { ["--store", "unavailable", "--headless"], new DesktopOptions { Store = DemoStoreMode.Unavailable, Headless = true } },
        { ["--msaa", "off"], new DesktopOptions { Msaa = MsaaMode.Off } },
        { ["--msaa=on", "--fast"], new DesktopOptions { Msaa = MsaaMode.On, Fast = true } },
        { ["--msaa", "off", "--msaa", "auto"], new DesktopOptions { Msaa = MsaaMode.Auto } },
    };

    [Theory]
    [MemberData(nameof(Valid))]
    public void Accepts_valid_command_lines(string[] args, DesktopOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        // Compares all options at once, so an option that leaks into another member fails here as
        // well.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// An option name is not swallowed as a value: "--data-dir --headless" reports a missing value,
    /// yet "--seconds -3" gets as far as the number check. NaN and 1e999, which is too large for a
    /// double, are refused like zero. 99999999999 is whole but outside the 32-bit range, so it gets
    /// the same message as 1.5. Mode words are case-sensitive, which is why "Fill" and "On" fail.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fullscreen" }, "Unknown option '--fullscreen'")]
    [InlineData(new[] { "-x" }, "Unknown option '-x'")]
    [InlineData(new[] { "play" }, "Unexpected argument 'play'")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value (DIR)")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value (DIR)")]
    [InlineData(new[] { "--report=" }, "--report needs a value (FILE)")]
    [InlineData(new[] { "--seconds" }, "--seconds needs a value (N)")]
    [InlineData(new[] { "--seconds", "ten" }, "--seconds: 'ten' is not a positive number of seconds")]
    [InlineData(new[] { "--seconds", "0" }, "--seconds: '0' is not a positive number of seconds")]
    [InlineData(new[] { "--seconds", "-3" }, "--seconds: '-3' is not a positive number of seconds")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds: 'NaN' is not a positive number of seconds")]
    [InlineData(new[] { "--seconds", "1e999" }, "--seconds: '1e999' is not a positive number of seconds")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5' is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed: '99999999999' is not a whole number")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--ads" }, "--ads needs a value (MODE)")]
    [InlineData(new[] { "--ads", "--headless" }, "--ads needs a value (MODE)")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads: 'sometimes' is not one of fill, nofill, offline")]
    [InlineData(new[] { "--ads", "Fill" }, "--ads: 'Fill' is not one of fill, nofill, offline")]
    [InlineData(new[] { "--store" }, "--store needs a value (MODE)")]
    [InlineData(new[] { "--store", "ask" }, "--store: 'ask' is not one of ok, decline, unavailable")]
    [InlineData(new[] { "--mute=yes" }, "--mute takes no value")]
    [InlineData(new[] { "--msaa" }, "--msaa needs a value (MODE)")]
    [InlineData(new[] { "--msaa", "4x" }, "--msaa: '4x' is not one of on, off, auto")]
    [InlineData(new[] { "--msaa", "On" }, "--msaa: 'On' is not one of on, off, auto")]
    public void Refuses_bad_command_lines_with_a_clear_message(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        // A refusal must leave Options null, so that a caller cannot start the game on half-read
        // arguments.
        Assert.False(result.Ok);
        Assert.Null(result.Options);
        // Just the start is compared, which leaves Parse free to add further text after the
        // message.
        Assert.StartsWith(message, result.Error);
    }

    [Fact]
    public void The_first_error_wins_even_after_valid_options()
    {
        // Both "x" and "--bogus" are wrong. The error has to name the one that comes first in the
        // arguments, and the valid --headless before it must not hide it.
        var result = CommandLine.Parse(["--headless", "--seed", "x", "--bogus"]);
        Assert.StartsWith("--seed: 'x'", result.Error);
    }

    [Fact]
    public void The_built_in_player_and_a_played_script_cannot_share_the_finger()
    {
        // Each option is well formed here, so the refusal can come just from the combination. The
        // Valid rows show that --record may go with either of them.
        var result = CommandLine.Parse(["--autoplay", "--input", "a.txt"]);
        Assert.Null(result.Options);
        Assert.StartsWith("--autoplay and --input cannot be used together.", result.Error);
    }
}
