using System.Globalization;
using System.Text;
using System.Text.Json;
using Domeworks.Engine;

namespace Domeworks.Desktop.Window;

/// <summary>
/// Where the window was and how big, remembered in the data folder between runs. Size and position are
/// those of the plain window, also while it is fullscreen, so leaving fullscreen next time restores them.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>Smallest window that keeps the UI readable.</summary>
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>Share of the monitor a first window may take.</summary>
    public const float MonitorShare = 0.85f;

    /// <summary>At least this much of a remembered window must still lie on the monitor to grab it.</summary>
    private const int VisibleMargin = 64;

    /// <summary>The first window: the default size, or 85% of the monitor where that is smaller (an unknown monitor gives the default).</summary>
    public static (int Width, int Height) FirstSize(int monitorWidth, int monitorHeight, int defaultWidth, int defaultHeight)
    {
        var width = monitorWidth > 0 ? Math.Min(defaultWidth, (int)(monitorWidth * MonitorShare)) : defaultWidth;
        var height = monitorHeight > 0 ? Math.Min(defaultHeight, (int)(monitorHeight * MonitorShare)) : defaultHeight;
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>
    /// A remembered placement made to fit the monitor it opens on (a smaller screen, or one unplugged since):
    /// no larger than the monitor, and with a corner of it on the screen to take hold of.
    /// </summary>
    public WindowPlacement FitTo(int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return this;
        var width = Math.Clamp(Width, Math.Min(MinWidth, monitorWidth), monitorWidth);
        var height = Math.Clamp(Height, Math.Min(MinHeight, monitorHeight), monitorHeight);
        var x = Math.Clamp(X, monitorX - width + VisibleMargin, monitorX + monitorWidth - VisibleMargin);
        // The title bar must stay reachable: never above the top of the monitor.
        var y = Math.Clamp(Y, monitorY, monitorY + monitorHeight - VisibleMargin);
        return new WindowPlacement(x, y, width, height, Fullscreen);
    }

    public static string PathIn(string dataDir) => System.IO.Path.Combine(dataDir, FileName);

    /// <summary>The remembered placement; null when there is none or it cannot be read (which is logged, and the file is left).</summary>
    public static WindowPlacement? Load(string path, ILog log)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The window placement in {path} could not be read ({ex.Message}); the window opens at its first size.");
            return null;
        }

        var placement = Parse(text);
        if (placement is null) log.Write(LogLevel.Warning, $"The window placement in {path} is not readable; the window opens at its first size.");
        return placement;
    }

    /// <summary>Null unless the text holds a whole placement with a positive size.</summary>
    public static WindowPlacement? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("x", out var x) || !x.TryGetInt32(out var xv)) return null;
            if (!root.TryGetProperty("y", out var y) || !y.TryGetInt32(out var yv)) return null;
            if (!root.TryGetProperty("width", out var w) || !w.TryGetInt32(out var wv) || wv <= 0) return null;
            if (!root.TryGetProperty("height", out var h) || !h.TryGetInt32(out var hv) || hv <= 0) return null;
            var fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            return new WindowPlacement(xv, yv, wv, hv, fullscreen);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")}}}\n");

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
            log.Write(LogLevel.Warning, $"The window placement could not be saved to {path} ({ex.Message}).");
        }
    }
}
