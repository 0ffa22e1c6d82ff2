/*
 * Checks the two outputs of FileLog: the file, where messages of all three levels used here must
 * appear stamped, and the console, which must leave out the info message. The path, console writer
 * and clock are passed in, so whole lines can be compared exactly. A log whose file cannot be
 * opened keeps the failure in OpenError and goes on writing to the console.
 */
using Domeworks.Desktop.Diagnostics;
using Domeworks.Engine;

namespace Domeworks.Desktop.Tests;

public class FileLogTests
{
    [Fact]
    public void Every_file_line_has_a_utc_stamp_and_level_and_the_console_gets_only_problems()
    {
        var dir = Directory.CreateTempSubdirectory("dw-log-").FullName;
        try
        {
            var path = Path.Combine(dir, "domeworks.log");
            var console = new StringWriter();
            var now = new DateTime(2030, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc);
            // The fixed clock makes the stamps predictable, and the block closes the log before
            // the file is read.
            using (var log = new FileLog(path, console, () => now))
            {
                log.Write(LogLevel.Info, "hello");
                log.Write(LogLevel.Warning, "watch out");
                // Mixes both kinds of line ending: each line of the message must get its own stamp
                // and level, keep its indent and carry no stray carriage return.
                log.Write(LogLevel.Error, "failed\n  at Somewhere()\r\n  at Elsewhere()");
            }

            var lines = File.ReadAllLines(path);
            Assert.Equal(
            [
                "2030-05-06T07:08:09.123Z INFO  hello",
                "2030-05-06T07:08:09.123Z WARN  watch out",
                "2030-05-06T07:08:09.123Z ERROR failed",
                "2030-05-06T07:08:09.123Z ERROR   at Somewhere()",
                "2030-05-06T07:08:09.123Z ERROR   at Elsewhere()",
            ], lines);

            var shown = console.ToString();
            Assert.DoesNotContain("hello", shown, StringComparison.Ordinal);
            Assert.Contains("warning: watch out", shown, StringComparison.Ordinal);
            Assert.Contains("error: failed", shown, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_still_reaches_the_console()
    {
        var console = new StringWriter();
        // The folder is never created, so opening the file fails.
        var missing = Path.Combine(Path.GetTempPath(), "dw-no-such-dir-" + Guid.NewGuid().ToString("N"), "domeworks.log");
        using var log = new FileLog(missing, console);
        Assert.NotNull(log.OpenError);
        log.Write(LogLevel.Error, "still seen");
        Assert.Contains("still seen", console.ToString(), StringComparison.Ordinal);
    }
}
