/*
 * Generates the layout text of each listed planet and compares it with the file in the output
 * folder, then writes the file if it differs or, with --check, only reports it. The folder comes
 * from --out or from a walk up from the working directory to the solution file. The exit code is 0
 * when the files are current or were written, 1 when a check finds a stale one or generation
 * fails, and 2 for bad arguments or no folder.
 */
using System.Text;

namespace Domeworks.Tools;

/// <summary>
/// Lays out the props of every planet from its layout settings and writes the result where the game embeds it
/// (src/Game/content/planets/planetN.layout). Run it after changing a planet's prop settings or a prop's
/// footprint, and commit the files it writes. With --check it writes nothing and fails when a file is stale.
/// </summary>
internal static class Program
{
    private static readonly int[] Planets = [PlanetContent.EmberId, PlanetContent.GlaciaId];

    private static int Main(string[] args)
    {
        var check = false;
        string? outDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check":
                    check = true;
                    break;
                // As the last argument, --out has no value, fails this condition and falls through
                // to the usage message.
                case "--out" when i + 1 < args.Length:
                    outDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: PlanetLayout [--out DIR] [--check]");
                    return 2;
            }
        }

        outDir ??= DefaultOutputDirectory();
        if (outDir is null)
        {
            Console.Error.WriteLine("Cannot find the repository (Domeworks.slnx) above the working directory; pass --out DIR.");
            return 2;
        }

        var stale = 0;
        foreach (var planetId in Planets)
        {
            var settings = PlanetPropContent.GeneratorSettings(planetId)!;
            string text;
            try
            {
                text = PlanetLayoutFormat.Write(PlanetLayoutGenerator.Generate(planetId, settings));
            }
            catch (InvalidOperationException ex)
            {
                // Stops at the first planet that cannot be laid out; files written for planets
                // before it stay written.
                Console.Error.WriteLine($"planet {planetId}: {ex.Message}");
                return 1;
            }

            var path = Path.Combine(outDir, PlanetProps.FileNameOf(planetId));
            // Line ends are normalised so that a checkout with CRLF does not count as stale. A
            // missing file gives null, which equals no text, so it is written or reported like a
            // changed one.
            var current = File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal) : null;
            if (current == text)
            {
                Console.WriteLine($"{path}: up to date");
                continue;
            }

            if (check)
            {
                Console.Error.WriteLine($"{path}: stale, regenerate with tools/PlanetLayout");
                // Counts and goes on, so one check names each stale file. Without --check the
                // count stays 0.
                stale++;
                continue;
            }

            Directory.CreateDirectory(outDir);
            File.WriteAllText(path, text, new UTF8Encoding(false));
            Console.WriteLine($"{path}: written");
        }

        return stale == 0 ? 0 : 1;
    }

    private static string? DefaultOutputDirectory()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            // The nearest folder with the solution file wins: started in /repo/tools/PlanetLayout,
            // the third step finds /repo.
            if (File.Exists(Path.Combine(dir.FullName, "Domeworks.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "content", "planets");
        }

        return null;
    }
}
