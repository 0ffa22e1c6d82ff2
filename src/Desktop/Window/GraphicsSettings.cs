using System.Text;
using System.Text.Json;
using Domeworks.Desktop.Rendering;
using Domeworks.Engine;

namespace Domeworks.Desktop.Window;

/// <summary>
/// How the window draws, kept in the data folder: the multisampling choice, the edge filter used where
/// there is no multisampling, and whether a slow renderer may draw the 3D pass at a lower resolution.
/// A missing file is written with the defaults, so it can be found and edited.
/// </summary>
public sealed record GraphicsSettings(MsaaMode Msaa = MsaaMode.Auto, bool Fxaa = true, bool AdaptiveResolution = true)
{
    public const string FileName = "graphics.json";

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>The stored settings; the defaults when there are none, and for any value that cannot be read (logged).</summary>
    public static GraphicsSettings Load(string path, ILog log)
    {
        string text;
        try
        {
            if (!File.Exists(path))
            {
                var defaults = new GraphicsSettings();
                defaults.Save(path, log);
                return defaults;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The graphics settings in {path} could not be read ({ex.Message}); the defaults are used.");
            return new GraphicsSettings();
        }

        var settings = Parse(text, out var unreadable);
        if (unreadable) log.Write(LogLevel.Warning, $"Some graphics settings in {path} are not readable; those use their defaults.");
        return settings;
    }

    /// <summary>Each value on its own: one that cannot be read keeps its default and sets <paramref name="unreadable"/>.</summary>
    public static GraphicsSettings Parse(string text, out bool unreadable)
    {
        unreadable = false;
        var settings = new GraphicsSettings();
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                unreadable = true;
                return settings;
            }

            if (root.TryGetProperty("msaa", out var msaa))
            {
                var mode = msaa.ValueKind == JsonValueKind.String ? AntiAliasing.Parse(msaa.GetString()) : null;
                if (mode is null) unreadable = true;
                else settings = settings with { Msaa = mode.Value };
            }

            if (ReadBool(root, "fxaa", ref unreadable) is { } fxaa) settings = settings with { Fxaa = fxaa };
            if (ReadBool(root, "adaptiveResolution", ref unreadable) is { } adaptive) settings = settings with { AdaptiveResolution = adaptive };
            return settings;
        }
        catch (JsonException)
        {
            unreadable = true;
            return settings;
        }
    }

    public string ToJson() =>
        $"{{\"msaa\": \"{AntiAliasing.Name(Msaa)}\", \"fxaa\": {Bool(Fxaa)}, \"adaptiveResolution\": {Bool(AdaptiveResolution)}}}\n";

    /// <summary>Written to a side file and moved over the old one, so a crash never leaves half a file. Failures are logged.</summary>
    public void Save(string path, ILog log)
    {
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, ToJson(), new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The graphics settings could not be saved to {path} ({ex.Message}).");
        }
    }

    private static bool? ReadBool(JsonElement root, string name, ref bool unreadable)
    {
        if (!root.TryGetProperty(name, out var value)) return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        unreadable = true;
        return null;
    }

    private static string Bool(bool value) => value ? "true" : "false";
}
