/*
 * Draws up to two text lines in the window's top-left corner, each on a translucent box. Draw
 * compares the rounded readings with the last ones and on a change calls Format, which rewrites
 * the shared buffer and its length; other frames reuse the text already there. While the readout
 * is hidden nothing is formatted.
 */
using System.Numerics;
using Domeworks.Desktop.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Domeworks.Desktop.UI;

/// <summary>
/// A corner readout of frame rate, simulation time and drawn objects (F3), and with <c>--debug-text</c> a line
/// mixing CJK and Latin to check the font. The numbers are formatted into a fixed buffer, and only when
/// they change.
/// </summary>
internal sealed class DebugOverlay
{
    public const string FontCheckLine = "级 3   金钱 +500   关卡 2 奖励:   增加房屋容量 4 To 6 → Çà ü ß 95%";

    /// <summary>
    /// With non-negative readings the line needs at most 56 characters. Longer labels must still
    /// fit, because Append throws when the buffer is full.
    /// </summary>
    private readonly char[] _buffer = new char[96];
    private int _length;
    /// <summary>
    /// -1 differs from any non-negative reading, so the first visible draw formats the line.
    /// </summary>
    private int _fps = -1;
    private int _simTenths = -1;
    private int _objects = -1;

    public bool Visible { get; set; }

    public bool ShowFontCheck { get; set; }

    public void Draw(GameFont font, int fps, double simMs, int objects)
    {
        if (!Visible && !ShowFontCheck) return;
        var y = 8f;
        if (Visible)
        {
            // Comparing tenths ignores changes too small to show: 4.26 ms becomes 43 and is shown
            // as 4.3.
            var simTenths = (int)Math.Round(simMs * 10);
            if (fps != _fps || simTenths != _simTenths || objects != _objects)
            {
                _fps = fps;
                _simTenths = simTenths;
                _objects = objects;
                Format();
            }

            var text = _buffer.AsSpan(0, _length);
            var size = 20f;
            var width = font.LineWidth(text, size);
            UiDrawMode.Shapes();
            Raylib.DrawRectangle(6, 6, (int)width + 12, (int)font.LineHeight(size) + 4, new RlColor(0, 0, 0, 140));
            font.DrawLine(text, new Vector2(12, y), size, new RlColor(180, 255, 190, 255));
            y += font.LineHeight(size) + 8;
        }

        if (ShowFontCheck)
        {
            var size = 28f;
            var width = font.LineWidth(FontCheckLine, size);
            UiDrawMode.Shapes();
            Raylib.DrawRectangle(6, (int)y - 2, (int)width + 12, (int)font.LineHeight(size) + 4, new RlColor(0, 0, 0, 140));
            font.DrawLine(FontCheckLine, new Vector2(12, y), size, RlColor.White);
        }
    }

    private void Format()
    {
        // n is the write position; each piece moves it on, and its final value becomes the length
        // Draw uses.
        var span = _buffer.AsSpan();
        var n = 0;
        Append(span, ref n, "fps ");
        _fps.TryFormat(span[n..], out var w);
        n += w;
        Append(span, ref n, "   sim ");
        (_simTenths / 10).TryFormat(span[n..], out w);
        n += w;
        span[n++] = '.';
        (_simTenths % 10).TryFormat(span[n..], out w);
        n += w;
        Append(span, ref n, " ms   objects ");
        _objects.TryFormat(span[n..], out w);
        n += w;
        _length = n;
    }

    private static void Append(Span<char> span, ref int n, string text)
    {
        text.AsSpan().CopyTo(span[n..]);
        n += text.Length;
    }
}
