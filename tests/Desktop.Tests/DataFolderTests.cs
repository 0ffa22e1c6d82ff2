/*
 * Tests where DataFolder puts the game's data and what its Reset deletes. Resolve receives the
 * environment as a lookup function and the platform as a flag, so the rules of both Windows and
 * Unix are checked on any machine without touching real variables. Reset is tried on real files in
 * a temporary folder.
 */
using Domeworks.Desktop;

namespace Domeworks.Desktop.Tests;

public class DataFolderTests
{
    /// <summary>
    /// The rows fix the order of choice. A folder from the command line wins and is used as it is,
    /// with no subfolder added. Otherwise Windows takes APPDATA, and other systems take
    /// XDG_DATA_HOME, then HOME, then the profile folder. An empty or relative XDG_DATA_HOME is
    /// passed over, and with nothing to go on the result is null.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, bool, string?, string?> Cases => new()
    {
        // command line, XDG_DATA_HOME, HOME, APPDATA, windows, profile folder, expected
        { null, "/xdg", "/home/ann", null, false, "/home/ann", "/xdg/domeworks" },
        { null, null, "/home/ann", null, false, "/profile", "/home/ann/.local/share/domeworks" },
        { null, "", "/home/ann", null, false, "/profile", "/home/ann/.local/share/domeworks" },
        { null, "relative/xdg", "/home/ann", null, false, null, "/home/ann/.local/share/domeworks" },
        { null, null, null, null, false, "/profile", "/profile/.local/share/domeworks" },
        { null, null, null, null, false, null, null },
        { null, "/xdg", "/home/ann", "C:/Users/ann/AppData/Roaming", true, "C:/Users/ann", "C:/Users/ann/AppData/Roaming/Domeworks" },
        { null, null, null, null, true, "/profile", "/profile/AppData/Roaming/Domeworks" },
        { "/given", "/xdg", "/home/ann", "C:/x", false, "/home/ann", "/given" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_the_data_folder(string? given, string? xdg, string? home, string? appData, bool windows, string? profile, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        var resolved = DataFolder.Resolve(given, name => env.GetValueOrDefault(name), windows, profile);
        // Path separators differ by platform, so they are made equal before comparing. A null
        // result stays null.
        Assert.Equal(expected, resolved?.Replace('\\', '/'));
    }

    [Fact]
    public void A_relative_command_line_folder_becomes_a_full_path()
    {
        // A relative folder typed by the user counts from the current directory, whereas a
        // relative XDG_DATA_HOME is ignored.
        var resolved = DataFolder.Resolve("saves", _ => null, false, "/home/ann");
        Assert.Equal(Path.GetFullPath("saves"), resolved);
    }

    [Fact]
    public void Reset_removes_the_save_its_journal_the_log_and_analytics_only()
    {
        var dir = Directory.CreateTempSubdirectory("dw-reset-").FullName;
        try
        {
            // Six of these must go and two must stay. The corrupt copy also begins with "save.db",
            // so deleting by that prefix would lose it.
            foreach (var name in (string[])["save.db", "save.db-wal", "save.db-shm", "domeworks.log", "domeworks.log.1", "analytics.jsonl", "save.db.corrupt-20250101000000", "notes.txt"])
            {
                File.WriteAllText(Path.Combine(dir, name), "x");
            }

            Assert.Empty(DataFolder.Reset(dir));

            // Sorted because GetFiles promises no order.
            var left = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order().ToArray();
            string[] expected = ["notes.txt", "save.db.corrupt-20250101000000"];
            Assert.Equal(expected, left);
            Assert.Empty(DataFolder.Reset(dir)); // nothing left to delete is not a failure
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
